/*
 * Assembles one variant's menu as a scene definition; the buttons act only later, through bindings
 * to components of the scene. Build picks style and accent from the variant, lays the backdrop,
 * then fills one canvas. The MainMenu component has to exist before the buttons, because their
 * bindings target it, while its loading dialog and bar are assigned at the end, once they exist.
 */
using System.Numerics;
using Morphstrike.Content;
using Morphstrike.Content.Levels;
using Morphstrike.Content.Levels.Missions;
using Morphstrike.Content.Scenes.Startup;
using Morphstrike.Game.Menus;
using Morphstrike.Game.Progress;
using Morphstrike.Game.Startup;
using Morphstrike.Platform.Audio;
using Morphstrike.Platform.Content;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Rendering;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.UI;

namespace Morphstrike.Content.Scenes.Menus;

/// <summary>
/// A variant's menu, "VLM_MainMenu" or "QRX_MainMenu": the city's colours behind the title, play,
/// the guns (the gun selection, which opens free play), more games, rate us, and the loading dialog
/// whose bar follows the load of the level.
/// </summary>
public static class VariantMenuScene
{
    public static readonly string VelmoraName = VariantProfile.VLM.MenuScene;

    public static readonly string QuorixanName = VariantProfile.QRX.MenuScene;

    /// <summary>
    /// The hub's pack buttons take the scene they open from the same MenuScene value, so both sides
    /// agree on the name.
    /// </summary>
    public static string NameOf(GameVariant variant) => VariantProfile.For(variant).MenuScene;

    public static SceneDefinition Build(GameVariant variant, AssetLibrary assets)
    {
        // Only VLM is tested for, so any other value gets Quorixan's style here and Quorixan's
        // subtitle below; a further variant needs both choices extended.
        var style = variant == GameVariant.VLM ? VelmoraLevel.Style : QuorixanLevel.Style;
        var b = new SceneBuilder(NameOf(variant));
        Backdrop(b, style);

        MenuMusic.AddTo(b, assets);
        var kit = new HudKit(b, VariantProfile.For(variant).Accent);
        var canvas = kit.Canvas("Menu");
        canvas.Add<AudioSource>(a => a.clip = assets.Get<AudioClip>(AudioPresets.Click));
        MainMenu menu = canvas.AddTwin<MainMenu>(variant);
        menu.startBtnSound = assets.Get<AudioClip>(AudioPresets.Transformation);

        var title = kit.Label("Title", canvas, new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(1000f, 110f), "MORPHSTRIKE", 96f, color: kit.Accent);
        title.effect = TextEffect.Shadow;
        kit.Label("Subtitle", canvas, new Vector2(0.5f, 0f), new Vector2(0f, 184f), new Vector2(900f, 50f), variant == GameVariant.VLM ? "Velmora: the coast at noon" : "Quorixan: the harbour at dusk", 36f);

        kit.Button("PlayButton", canvas, Centre, new Vector2(0f, 60f), new Vector2(340f, 86f), "Play", primary: true, GameIcons.Play, Binding.To(menu, nameof(MainMenu.PlayButton)));
        kit.Button("MoreGamesButton", canvas, new Vector2(0f, 1f), new Vector2(40f, -40f), new Vector2(260f, 64f), "More games", primary: false, null, Binding.To(menu, nameof(MainMenu.MoreGamesButton)));
        kit.Button("RateUsButton", canvas, new Vector2(1f, 1f), new Vector2(-40f, -40f), new Vector2(260f, 64f), "Rate us", primary: false, null, Binding.To(menu, nameof(MainMenu.RateUsButton)));

        // Back to the hub, which the main pack keeps loaded, to reach the other variant or the catalogue.
        var opener = canvas.Add<SceneButton>();
        kit.Button("HubButton", canvas, new Vector2(0f, 0f), new Vector2(40f, 40f), new Vector2(200f, 60f), "Hub", primary: false, null, Binding.To(opener, nameof(SceneButton.LoadScene), MainMenuScene.Name));

        var guns = GunSelectionPanel.AddTo(b, variant, kit, assets);
        // The switch hides the canvas that holds the guns button itself, and its click source
        // comes from the guns panel instead of the canvas. The panel must therefore be built
        // first.
        var gunsOpener = canvas.Add<PanelSwitch>(s => s.hide = new[] { canvas });
        gunsOpener.click = guns.GetComponent<AudioSource>();
        kit.Button("GunsButton", canvas, Centre, new Vector2(0f, 160f), new Vector2(340f, 70f), "Guns", primary: false, GameIcons.Aim, Binding.To(gunsOpener, nameof(PanelSwitch.Show), guns));

        var (loading, card, _) = kit.Dialog("LoadingDialog", canvas, new Vector2(520f, 180f));
        kit.Label("LoadingText", card, new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(480f, 50f), "Loading the city...", 32f);
        var (_, bar) = kit.Bar("LoadingBar", card, new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(440f, 30f), kit.Accent);
        // The bar starts empty and goes to the menu together with its dialog; nothing in this
        // method moves it afterwards.
        bar.FillAmount = 0f;
        menu.LoadingDailog = loading;
        menu.loadingSlider = bar;
        return b.Build();
    }

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>Sea, shore and a few buildings in the level's palette, so the menu already says which city this is.</summary>
    private static void Backdrop(SceneBuilder b, LevelStyle style)
    {
        b.Add("Sun", euler: new Vector3(style.SunPitch, style.SunYaw, 0f)).Add<Atmosphere>(a =>
        {
            a.sunColor = style.SunColor;
            a.ambientColor = style.Ambient;
            a.groundColor = style.GroundBounce;
            a.skyTopColor = style.SkyTop;
            a.horizonColor = style.Horizon;
        });
        var camera = b.Add("Main Camera", new Vector3(0f, 6f, -16f)).Tagged("MainCamera");
        camera.Transform.LookAt(new Vector3(0f, 7f, 30f));
        camera.Add<Camera>(c => c.farClipDistance = 200f);
        // The cube is 2 high and centred at -1, so its top lies at height 0, where the buildings
        // stand. It reaches to z 51 while the sea starts at z 50, 0.4 lower, so no gap opens
        // between them.
        Shape(b, "Shore", PrimitiveShape.Cube, new Vector3(0f, -1f, 18f), new Vector3(140f, 2f, 66f), style.Shore);
        Shape(b, "Sea", PrimitiveShape.Quad, new Vector3(0f, -0.4f, 100f), new Vector3(260f, 1f, 100f), style.Sea);
        var x = -30f;
        var i = 0;
        while (x < 30f)
        {
            // The remainder gives an uneven skyline that is the same on each build: x runs from
            // -30 to 24 in seven steps, with heights 6, 13, 9, 16, 12, 8 and 15.
            var height = 6f + (i * 7 % 11);
            // Centring at half the height puts the base at 0. The factor 1.6 turns steps of 9 into
            // 14.4, leaving 7.4 between blocks 7 wide. The remainder reuses colours when the
            // palette has fewer than seven, but it needs at least one.
            Shape(b, "Building", PrimitiveShape.Cube, new Vector3(x * 1.6f, height / 2f, 34f), new Vector3(7f, height, 7f), style.Buildings[i % style.Buildings.Length]);
            x += 9f;
            i++;
        }
    }

    private static void Shape(SceneBuilder b, string name, PrimitiveShape shape, Vector3 at, Vector3 scale, Color color) =>
        b.Shape(name, shape, at, scale, color, isStatic: true);
}
