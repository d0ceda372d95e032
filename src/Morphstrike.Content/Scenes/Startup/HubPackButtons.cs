using System.Numerics;
using Morphstrike.Content.Scenes.Menus;
using Morphstrike.Game.Progress;
using Morphstrike.Game.Startup;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.UI;
using static Morphstrike.Content.Scenes.Startup.StartupLook;
using Color = Morphstrike.Platform.Mathematics.Color;

namespace Morphstrike.Content.Scenes.Startup;

/// <summary>
/// The hub's two pack cards, one per variant: the pack button (a tile whose picture says download or
/// play), a line about the city, and under it the download display (status text, slider, percentage)
/// and the offline notice. Each button's address and expected hash come from the settings.
/// </summary>
public static class HubPackButtons
{
    public const string VelmoraButton = "VelmoraPackButton";
    public const string QuorixanButton = "QuorixanPackButton";
    public const string CatalogueButton = "CatalogueButton";

    public static readonly Vector2 CardSize = new(340, 260);

    /// <summary>Adds both cards to the pack area and the way into the catalogue screen under them.</summary>
    public static (DLCButton Velmora, DLCButtonActionOnStartUp Quorixan) AddTo(SceneBuilder b, SceneObject area, SceneObject hub)
    {
        var velmora = PackCard<DLCButton>(b, area, "Velmora", VelmoraButton, new Vector2(0f, 0.5f), "The coast at noon", VariantProfile.VLM,
            PackSettings.VelmoraPackUrl, PackSettings.VelmoraPackHash);
        var quorixan = PackCard<DLCButtonActionOnStartUp>(b, area, "Quorixan", QuorixanButton, new Vector2(1f, 0.5f), "The harbour at dusk", VariantProfile.QRX,
            PackSettings.QuorixanPackUrl, PackSettings.QuorixanPackHash);

        var opener = hub.Add<SceneButton>();
        Button(b, CatalogueButton, hub, new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(300, 64), "More packs", false,
            Binding.To(opener, nameof(SceneButton.LoadScene), CatalogueScene.Name));
        return (velmora, quorixan);
    }

    private static T PackCard<T>(SceneBuilder b, SceneObject area, string city, string buttonName, Vector2 anchor, string line, VariantProfile variant, string urlSetting, string hashSetting)
        where T : PackButton, new()
    {
        var card = Card(b, city + "Card", area, anchor, Vector2.Zero, CardSize);
        Label(b, city + "Title", card, new Vector2(0.5f, 0f), new Vector2(0, 10), new Vector2(300, 44), city, 34, color: variant.Accent);

        // The tile's back is a sibling drawn first, so the button's own image is the picture alone.
        Element(b, buttonName + "Back", card, new Vector2(0.5f, 0f), new Vector2(0, 54), new Vector2(84, 84)).Add<Panel>(p =>
        {
            p.color = new Color(0.12f, 0.14f, 0.19f, 0.95f);
            p.borderColor = variant.Accent;
            p.borderWidth = 3f;
            p.roundness = 0.3f;
            p.raycastTarget = false;
        });
        var tile = Element(b, buttonName, card, new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(72, 72));
        tile.Add<Image>(i => i.color = White);
        tile.Add<Button>();
        var pack = tile.Add<T>(c =>
        {
            c.nextSceneName = variant.MenuScene;
            c.availableImage = Sprite.Icon(GameIcons.Play);
            c.downloadImage = Sprite.Icon(GameIcons.Download);
        });
        b.FromSetting(pack, nameof(PackButton.dlcUrl), urlSetting);
        b.FromSetting(pack, nameof(PackButton.expectedPackHash), hashSetting);

        Label(b, city + "Line", card, new Vector2(0.5f, 0f), new Vector2(0, 142), new Vector2(320, 28), line, 22, color: Muted);

        var loading = Element(b, city + "Loading", card, new Vector2(0.5f, 1f), new Vector2(0, -6), new Vector2(324, 80)).Hidden();
        loading.Add<Panel>(p =>
        {
            p.color = new Color(0.02f, 0.03f, 0.05f, 0.92f);
            p.roundness = 0.2f;
        });
        var status = Label(b, city + "LoadingText", loading, new Vector2(0.5f, 0f), new Vector2(0, 4), new Vector2(312, 44), "Downloading " + city + "...", 18);
        // A display only: the frame sets its value from the progress, so a drag never sticks. Left
        // interactable so it is drawn in the city's colour rather than greyed out.
        var slider = Element(b, city + "Slider", loading, new Vector2(0f, 1f), new Vector2(10, -10), new Vector2(236, 22)).Add<Slider>(s => s.fillColor = variant.Accent);
        var percent = Label(b, city + "Percentage", loading, new Vector2(1f, 1f), new Vector2(-8, -6), new Vector2(70, 30), "0%", 22, TextAlign.MiddleRight);

        var offline = Card(b, city + "Offline", card, new Vector2(0.5f, 1f), new Vector2(0, -6), new Vector2(324, 80)).Hidden();
        Label(b, city + "OfflineText", offline, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 70), "No internet connection. Connect and press again.", 20);

        pack.loading = loading;
        pack.loadingText = status;
        pack.progressSlider = slider;
        pack.percentageText = percent;
        pack.internetPanel = offline;
        return pack;
    }
}
