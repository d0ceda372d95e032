using System.Numerics;
using Morphstrike.Content.Scenes.Menus;
using Morphstrike.Game.Ads;
using Morphstrike.Game.Menus;
using Morphstrike.Game.Startup;
using Morphstrike.Platform.Audio;
using Morphstrike.Platform.Content;
using Morphstrike.Platform.Rendering;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.UI;
using static Morphstrike.Content.Scenes.Startup.StartupLook;

namespace Morphstrike.Content.Scenes.Startup;

/// <summary>
/// The hub, held by the main content pack: the robot on the shore as title art, the store controls,
/// a pack card per variant in the middle and the way into the catalogue of further packs.
/// </summary>
public static class MainMenuScene
{
    public const string Name = "MainMenu";

    /// <summary>The empty area the content-pack buttons go into.</summary>
    public const string PackButtonsArea = "PackButtons";

    /// <summary>The text that shows the build's version.</summary>
    public const string VersionLabelName = "VersionLabel";

    public static SceneDefinition Build(AssetLibrary assets)
    {
        var b = new SceneBuilder(Name);

        // The banner manager comes first so that it has registered before the hub asks for the banner.
        b.Add("BannerManager").Add<BannerManager>();

        Backdrop(b, new Vector3(0, 5, -13), new Vector3(12, 0, 0));
        Robot(b, new Vector3(-6.5f, 0, 0));

        MenuMusic.AddTo(b, assets);
        var hub = Canvas(b, "HubMenu");
        hub.Add<AudioSource>(a => a.clip = assets.Get<AudioClip>(AudioPresets.Click));
        var menu = hub.Add<MM>();

        Title(b, hub, 86, 88);
        Label(b, "Subtitle", hub, new Vector2(0.5f, 0f), new Vector2(0, 200), new Vector2(900, 40), "Walk. Swim. Fly. Strike.", 30, color: White);
        var packs = Element(b, PackButtonsArea, hub, new Vector2(0.5f, 0.5f), new Vector2(150, 50), new Vector2(720, 260));
        HubPackButtons.AddTo(b, packs, hub);

        Button(b, "MoreGamesButton", hub, new Vector2(0f, 1f), new Vector2(40, -40), new Vector2(260, 64), "More games", false,
            Binding.To(menu, nameof(MM.MoreGames)));
        Button(b, "RateUsButton", hub, new Vector2(1f, 1f), new Vector2(-40, -40), new Vector2(260, 64), "Rate us", true,
            Binding.To(menu, nameof(MM.RateUs)));

        // The build's version, small in the bottom right corner under "Rate us".
        var version = Label(b, VersionLabelName, hub, new Vector2(1f, 1f), new Vector2(-14, -10), new Vector2(360, 22), string.Empty, 15, TextAlign.LowerRight, Muted);
        version.SceneObject.Add<VersionLabel>(v => v.label = version);

        var settings = hub.Add<SettingsScreen>();
        Button(b, SettingsPanel.OpenButtonName, hub, new Vector2(0f, 0f), new Vector2(40, 86), new Vector2(220, 60), "Settings", false,
            Binding.To(settings, nameof(SettingsScreen.Open)));
        SettingsPanel.AddTo(b, hub, settings, Accent);
        return b.Build();
    }

    /// <summary>The robot of the title art: steel blue with orange accents, turned towards the camera.</summary>
    private static void Robot(SceneBuilder b, Vector3 at)
    {
        var robot = b.Add("TitleRobot", at, euler: new Vector3(0, 160, 0));
        robot.Transform.LocalScale = new Vector3(1.5f);
        Part(b, robot, "Torso", PrimitiveShape.Cube, new Vector3(0, 2.4f, 0), new Vector3(1.6f, 1.5f, 0.9f), Steel);
        Part(b, robot, "Head", PrimitiveShape.Cube, new Vector3(0, 3.55f, 0), new Vector3(0.8f, 0.65f, 0.75f), Steel);
        Part(b, robot, "Visor", PrimitiveShape.Cube, new Vector3(0, 3.6f, 0.36f), new Vector3(0.6f, 0.18f, 0.1f), Accent);
        Part(b, robot, "Left Shoulder", PrimitiveShape.Sphere, new Vector3(-1.05f, 2.95f, 0), new Vector3(0.7f), Accent);
        Part(b, robot, "Right Shoulder", PrimitiveShape.Sphere, new Vector3(1.05f, 2.95f, 0), new Vector3(0.7f), Accent);
        Part(b, robot, "Left Arm", PrimitiveShape.Capsule, new Vector3(-1.15f, 2.0f, 0), new Vector3(0.4f, 0.6f, 0.4f), Steel);
        Part(b, robot, "Right Arm", PrimitiveShape.Capsule, new Vector3(1.15f, 2.0f, 0), new Vector3(0.4f, 0.6f, 0.4f), Steel);
        Part(b, robot, "Hips", PrimitiveShape.Cube, new Vector3(0, 1.45f, 0), new Vector3(1.2f, 0.4f, 0.7f), Accent);
        Part(b, robot, "Left Leg", PrimitiveShape.Cylinder, new Vector3(-0.4f, 0.65f, 0), new Vector3(0.45f, 0.65f, 0.45f), Steel);
        Part(b, robot, "Right Leg", PrimitiveShape.Cylinder, new Vector3(0.4f, 0.65f, 0), new Vector3(0.45f, 0.65f, 0.45f), Steel);
    }

    private static void Part(SceneBuilder b, SceneObject robot, string name, PrimitiveShape shape, Vector3 at, Vector3 scale, Platform.Mathematics.Color color) =>
        Shape(b, name, shape, at, scale, color, shadow: true, parent: robot);
}
