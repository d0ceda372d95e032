using System.Numerics;
using Morphstrike.Game.Startup;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.UI;
using static Morphstrike.Content.Scenes.Startup.StartupLook;
using Color = Morphstrike.Platform.Mathematics.Color;

namespace Morphstrike.Content.Scenes.Startup;

/// <summary>
/// The catalogue screen, opened from the hub: the packs the catalogue text names, each with its bar
/// and download button, in a list that scrolls when it is longer than the card; the scenes of the
/// loaded packs as buttons that open them; a status line and the way back to the hub.
/// </summary>
public static class CatalogueScene
{
    public const string Name = "Catalogue";

    public const string PackList = "PackList";
    public const string SceneList = "SceneList";
    public const string EntryTemplate = "PackEntry";
    public const string SceneTemplate = "SceneEntry";

    /// <summary>Rows shown at once in each list; longer lists scroll.</summary>
    public const int VisibleRows = 6;

    public const float RowHeight = 58f;

    public static SceneDefinition Build(Platform.Content.AssetLibrary assets)
    {
        var b = new SceneBuilder(Name);
        Backdrop(b, new Vector3(-4, 6, -14), new Vector3(14, 10, 0));
        var screen = Canvas(b, "CatalogueScreen");
        var catalogue = screen.Add<DLCCatalogue>();
        b.FromSetting(catalogue, nameof(DLCCatalogue.dlcListUrl), PackSettings.DlcListUrl);

        Label(b, "CatalogueTitle", screen, new Vector2(0.5f, 0f), new Vector2(0, 24), new Vector2(1000, 70), "MORE PACKS", 56, color: Accent);
        catalogue.statusText = Label(b, "CatalogueStatus", screen, new Vector2(0.5f, 0f), new Vector2(0, 96), new Vector2(1100, 36), "", 22, color: White);

        var listHeight = (VisibleRows * (RowHeight + 8f)) + 8f;
        var (packs, packScroll) = List(b, screen, "Packs", new Vector2(0f, 0f), new Vector2(40, 140), new Vector2(700, listHeight), PackList);
        var (scenes, sceneScroll) = List(b, screen, "Scenes", new Vector2(1f, 0f), new Vector2(-40, 140), new Vector2(440, listHeight), SceneList);
        catalogue.dlcRootContainer = packs;
        catalogue.sceneContainer = scenes;
        catalogue.dlcTemplate = Entry(b);
        catalogue.sceneTemplate = SceneButton(b);

        Button(b, "ShowScenesButton", screen, new Vector2(1f, 1f), new Vector2(-40, -40), new Vector2(300, 64), "Show scenes", true,
            Binding.To(catalogue, nameof(DLCCatalogue.ShowScenes)));
        Button(b, "RefreshButton", screen, new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(260, 64), "Refresh", false,
            Binding.To(catalogue, nameof(DLCCatalogue.ShowDLC)));
        var opener = screen.Add<Game.Startup.SceneButton>();
        Button(b, "BackButton", screen, new Vector2(0f, 1f), new Vector2(40, -40), new Vector2(220, 64), "Back", false,
            Binding.To(opener, nameof(Game.Startup.SceneButton.LoadScene), MainMenuScene.Name), "Escape");

        // The pack list is built as soon as the screen opens.
        screen.Add<SceneStartTrigger>(t => t.onSceneStart.bindings.Add(Binding.To(catalogue, nameof(DLCCatalogue.ShowDLC))));
        _ = packScroll;
        _ = sceneScroll;
        return b.Build();
    }

    /// <summary>A card with a heading, a laid-out list inside it and up/down controls that scroll it.</summary>
    private static (SceneObject Content, ListScroller Scroller) List(SceneBuilder b, SceneObject screen, string title, Vector2 anchor, Vector2 position, Vector2 size, string contentName)
    {
        var card = Card(b, title + "Card", screen, anchor, position, size + new Vector2(0, 56));
        Label(b, title + "Heading", card, new Vector2(0f, 0f), new Vector2(20, 8), new Vector2(300, 40), title, 30, TextAlign.MiddleLeft, Accent);
        var content = b.Add(contentName, parent: card);
        content.Add<UIRect>(r => r.Place(new Vector2(0.5f, 1f), Vector2.Zero, size));
        content.Add<ListLayout>(l =>
        {
            l.spacing = 8f;
            l.padding = 8f;
        });
        var scroller = card.Add<ListScroller>(s =>
        {
            s.content = content;
            s.visibleCount = VisibleRows;
        });
        Button(b, title + "Up", card, new Vector2(1f, 0f), new Vector2(-84, 8), new Vector2(64, 40), "Up", false, Binding.To(scroller, nameof(ListScroller.ScrollUp)));
        Button(b, title + "Down", card, new Vector2(1f, 0f), new Vector2(-12, 8), new Vector2(64, 40), "Down", false, Binding.To(scroller, nameof(ListScroller.ScrollDown)));
        return (content, scroller);
    }

    /// <summary>The template of a pack entry: its name, a bar, and a download button bound to the entry itself.</summary>
    private static SceneObject Entry(SceneBuilder b)
    {
        var entry = b.Template(EntryTemplate);
        entry.Add<UIRect>(r => r.Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0, RowHeight)));
        var back = entry.Add<Panel>(p =>
        {
            p.roundness = 0.3f;
            p.raycastTarget = false;
        });
        var dlc = entry.Add<DLC>();
        var name = b.Add("EntryName", parent: entry);
        name.Add<UIRect>(r => r.Place(new Vector2(0f, 0.5f), new Vector2(16, 0), new Vector2(300, 44)));
        var nameText = name.Add<Text>(t =>
        {
            t.fontSize = 24;
            t.alignment = TextAlign.MiddleLeft;
            t.wrap = false;
        });
        var bar = b.Add("EntryBar", parent: entry);
        bar.Add<UIRect>(r => r.Place(new Vector2(1f, 0.5f), new Vector2(-190, 0), new Vector2(170, 20)));
        // A display only, drawn in colour; the entry sets its value.
        var slider = bar.Add<Slider>(s => s.fillColor = Accent);
        var download = Button(b, "DownloadButton", entry, new Vector2(1f, 0.5f), new Vector2(-10, 0), new Vector2(160, 44), "Download", true,
            Binding.To(dlc, nameof(DLC.Download)));
        dlc.nameText = nameText;
        dlc.backGround = back;
        dlc.progressBar = slider;
        dlc.downloadButton = download;
        dlc.availableColor = new Color(0.16f, 0.19f, 0.26f, 0.95f);
        dlc.downloadedColor = new Color(0.10f, 0.40f, 0.36f, 0.95f);
        return entry;
    }

    /// <summary>The template of a scene button: a text and a button; the catalogue adds its click action.</summary>
    private static SceneObject SceneButton(SceneBuilder b)
    {
        var entry = b.Template(SceneTemplate);
        entry.Add<UIRect>(r => r.Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0, RowHeight)));
        entry.Add<Panel>(p =>
        {
            p.color = new Color(0.16f, 0.19f, 0.26f, 0.95f);
            p.borderColor = Accent;
            p.borderWidth = 2f;
            p.roundness = 0.5f;
        });
        entry.Add<Button>();
        var label = b.Add("SceneName", parent: entry);
        label.Add<UIRect>(r => r.Stretch(6));
        label.Add<Text>(t => t.fontSize = 24);
        return entry;
    }
}
