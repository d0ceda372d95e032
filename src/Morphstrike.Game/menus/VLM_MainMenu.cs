using Morphstrike.Game.Progress;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Game.Menus;

/// <summary>The Velmora menu: it leaves the banner as the hub left it.</summary>
public sealed class VLM_MainMenu : MainMenu
{
    /// <summary>Set when this menu starts; the next Velmora level shows its story and clears it.</summary>
    public static bool FromMenu;

    public override VariantProfile Profile => VariantProfile.VLM;

    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void RegisterReset() => Runtime.RegisterStaticReset(() => FromMenu = false);

    protected override void RaiseFromMenu() => FromMenu = true;
}
