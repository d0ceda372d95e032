using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.UI;

namespace Morphstrike.Platform.Input;

/// <summary>
/// The desktop's rule on top of what the look component asks: while no look component is enabled, or
/// a dialog or screen is up, the cursor is free and shown so the mouse can always reach the interface.
/// Otherwise the game's own lock and visibility stand.
/// </summary>
public static class CursorPolicy
{
    public static CursorState Resolve(Runtime runtime)
    {
        var input = runtime.Services.Get<VirtualInput>();
        if (input is null)
        {
            return new CursorState(false, true);
        }

        var looks = new List<ILookControl>();
        runtime.FindComponents(looks);
        var modal = runtime.GetSystem<UISystem>()?.IsModalUp ?? false;
        if (looks.Count == 0 || modal)
        {
            return new CursorState(false, true);
        }

        return new CursorState(input.CursorLocked, input.CursorVisible && !input.CursorLocked);
    }
}
