using Morphstrike.Game.Startup;
using Morphstrike.Input;
using Morphstrike.Platform.UI;
using Raylib_cs;

namespace Morphstrike.UI;

/// <summary>
/// The key a desktop player presses for an on-screen control's action, as the small badge in the
/// control's corner shows it ("J", "Space", "Esc"); built from the desktop bindings, so a rebound key
/// shows as it is bound.
/// </summary>
public static class KeyHints
{
    /// <summary>Each key's name, made once: the badges are drawn every frame and must not allocate.</summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<KeyboardKey, string> Names = new();

    /// <summary>The hint of an action, or null when no key acts through it; the player's own key when one is bound.</summary>
    public static string? For(string action, KeyBindings? keys = null)
    {
        if (string.IsNullOrEmpty(action))
        {
            return null;
        }

        // Esc presses pause when no dialog is up; the pause button shows it.
        var lookup = action == UIActions.Pause ? UIActions.Escape : action;
        // By index: the list is an interface, whose enumerator would be a new object every call.
        var actions = DesktopBindings.ActionKeys;
        for (var i = 0; i < actions.Count; i++)
        {
            var (key, bound) = actions[i];
            if (bound == lookup)
            {
                return Name(keys is null ? key : DesktopBindings.KeyNamed(keys.KeyOf(bound)) ?? key);
            }
        }

        return null;
    }

    public static string Name(KeyboardKey key) => Names.GetOrAdd(key, static k => NameOf(k));

    private static string NameOf(KeyboardKey key) => key switch
    {
        >= KeyboardKey.Zero and <= KeyboardKey.Nine => ((char)('0' + (key - KeyboardKey.Zero))).ToString(),
        >= KeyboardKey.A and <= KeyboardKey.Z => key.ToString(),
        KeyboardKey.Escape => "Esc",
        KeyboardKey.Space => "Space",
        KeyboardKey.Enter => "Enter",
        KeyboardKey.Tab => "Tab",
        KeyboardKey.LeftShift or KeyboardKey.RightShift => "Shift",
        KeyboardKey.LeftControl or KeyboardKey.RightControl => "Ctrl",
        _ => key.ToString(),
    };
}
