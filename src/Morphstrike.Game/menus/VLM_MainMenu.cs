using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.Settings;

namespace Morphstrike.Game.Menus;

/// <summary>The Velmora menu: it leaves the banner as the hub left it.</summary>
public sealed class VLM_MainMenu : MainMenu
{
    /// <summary>Set when this menu starts; the next Velmora level shows its story and clears it.</summary>
    public static bool FromMenu;

    protected override string GamePlayScene => "VLM_GamePlay";

    protected override string MenuEventName => "Velmora_Main Menu";

    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void RegisterReset() => Runtime.RegisterStaticReset(() => FromMenu = false);

    protected override string RateUsUrl(GameSettings settings) => settings.RateUsUrlVLM;

    protected override void RaiseFromMenu() => FromMenu = true;
}
