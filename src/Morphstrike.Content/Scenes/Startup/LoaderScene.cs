/*
 * Lays out the loading screen and wires it to an AssetsLoadingScript component, which does the
 * work at run time. The component is added first, because the start trigger and the retry button
 * both bind to its LoadDLCButton method, so first try and retry take the same path. The panels,
 * texts and bars are made next and assigned to its fields at the end; a new control needs both
 * steps.
 */
using System.Numerics;
using Morphstrike.Game.Startup;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.Settings;
using Morphstrike.Platform.UI;
using static Morphstrike.Content.Scenes.Startup.StartupLook;
using Color = Morphstrike.Platform.Mathematics.Color;

namespace Morphstrike.Content.Scenes.Startup;

/// <summary>
/// The loader scene: it starts looking for the main pack as soon as it opens, shows the download with
/// a moving status text and slider, then a slideshow of how to play under a filling bar. A retry card
/// appears only when loading has stopped.
/// </summary>
public static class LoaderScene
{
    public const string Name = "Loader";

    /// <summary>How to play, one short instruction per slide.</summary>
    public static readonly IReadOnlyList<string> Instructions = new[]
    {
        "Walk with the stick on the left, or W A S D on a keyboard.",
        "Kick, punch and stomp with the buttons on the right: J, K and L.",
        "Fire with the big button or Space. E launches a missile, and only missiles stop sharks.",
        "Press 1 to become a shark and swim, 2 to fly as a plane in Velmora, 3 to walk again.",
        "Step into a glowing ring to take a mission, then clear every target before the countdown ends.",
    };

    public static SceneDefinition Build()
    {
        var b = new SceneBuilder(Name);
        Backdrop(b, new Vector3(6, 5, -12), new Vector3(10, -12, 0));

        var screen = Canvas(b, "LoaderScreen");
        // ToList gives each built scene its own list, so a change to it leaves the shared
        // Instructions alone.
        var loader = screen.Add<AssetsLoadingScript>(l => l.Instructions = Instructions.ToList());
        b.FromSetting(loader, nameof(AssetsLoadingScript.dlcUrl), SettingNames.PackUrl);
        b.FromSetting(loader, nameof(AssetsLoadingScript.expectedPackHash), SettingNames.MainPackHash);
        screen.Add<SceneStartTrigger>(t => t.onSceneStart.bindings.Add(Binding.To(loader, nameof(AssetsLoadingScript.LoadDLCButton))));

        Title(b, screen, 70, 80);

        // Shares its place with the retry card below, both centred and 30 up. Both start hidden,
        // and showing them together would draw one over the other.
        var panel = Card(b, "DownloadingPanel", screen, new Vector2(0.5f, 0.5f), new Vector2(0, -30), new Vector2(640, 190)).Hidden();
        // The first status text stands until the component changes it; Texts must hold at least
        // one entry, or building the scene throws.
        var status = Label(b, "DownloadingStatus", panel, new Vector2(0.5f, 0f), new Vector2(0, 30), new Vector2(580, 50), DownloadingText.Texts[0], 34);
        panel.Add<DownloadingText>(d => d.Downloading = status);
        // The slider is hidden on its own as well as through its panel, so both must be shown
        // before it can be seen. It takes no input, since it only displays progress.
        var slider = Element(b, "ProgressSlider", panel, new Vector2(0.5f, 1f), new Vector2(0, -44), new Vector2(540, 30)).Hidden().Add<Slider>(s => s.interactable = false);

        var slides = Card(b, "Slideshow", screen, new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(900, 170));
        var text = Label(b, "Instruction", slides, new Vector2(0.5f, 0f), new Vector2(0, 18), new Vector2(840, 86), "Getting the game ready", 30);
        var barBack = Element(b, "FillBarBack", slides, new Vector2(0.5f, 1f), new Vector2(0, -30), new Vector2(780, 26));
        barBack.Add<Panel>(p =>
        {
            p.roundness = 0.5f;
            p.color = new Color(0.02f, 0.03f, 0.05f, 0.9f);
        });
        // The fill is a child of its dark back, so it moves with it. Progress shows through the
        // fill amount, not the size, and 0 leaves the bar empty at first.
        var fill = b.Add("FillBar", parent: barBack);
        fill.Add<UIRect>(r => r.Stretch(4));
        var bar = fill.Add<Image>(i =>
        {
            i.color = Accent;
            i.fillMethod = ImageFill.Horizontal;
            i.fillAmount = 0f;
            i.raycastTarget = false;
        });

        var retry = Card(b, "RetryControl", screen, new Vector2(0.5f, 0.5f), new Vector2(0, -30), new Vector2(640, 220)).Hidden();
        var message = Label(b, "RetryMessage", retry, new Vector2(0.5f, 0f), new Vector2(0, 24), new Vector2(580, 90), "", 28);
        Button(b, "RetryButton", retry, new Vector2(0.5f, 1f), new Vector2(0, -28), new Vector2(260, 64), "Retry", true,
            Binding.To(loader, nameof(AssetsLoadingScript.LoadDLCButton)));

        loader.ShowText = text;
        loader.FillBar = bar;
        loader.downloadingPanel = panel;
        loader.progressSlider = slider;
        loader.retryControl = retry;
        loader.retryMessage = message;
        return b.Build();
    }
}
