using System.Globalization;
using System.Numerics;
using Morphstrike.Content.Levels.Missions;
using Morphstrike.Content.Levels.Rig;
using Morphstrike.Game.Menus;
using Morphstrike.Game.Player;
using Morphstrike.Game.Progress;
using Morphstrike.Platform.Audio;
using Morphstrike.Platform.Content;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Rendering;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.UI;

namespace Morphstrike.Content.Scenes.Menus;

/// <summary>
/// The gun selection inside a variant's menu: the three guns on a turntable in front of the menu's
/// camera (a drag anywhere over the middle of the screen turns it), an information card per gun that
/// says what the robot's gun set-up makes of it, the browse, buy and select buttons, the price and
/// the loading panel. Gun 1 is unlocked from the start; guns 2 and 3 are bought with a plain unlock.
/// </summary>
public static class GunSelectionPanel
{
    /// <summary>The price on the buy buttons of guns 2 and 3.</summary>
    public static readonly float[] Prices = { 0f, 300f, 600f };

    /// <summary>Where the turntable stands: in front of the menu camera, a little below its eye line.</summary>
    public static readonly Vector3 TurntablePosition = new(0f, 5.9f, -9f);

    /// <summary>The guns are shown this much larger than in the robot's fist.</summary>
    public const float DisplayScale = 2.2f;

    /// <summary>Degrees of turntable yaw per pixel of drag.</summary>
    public const float DragDegreesPerPixel = 0.3f;

    /// <summary>Adds the panel, hidden, and returns it; showing it starts the selection at gun 1.</summary>
    internal static SceneObject AddTo(SceneBuilder b, GameVariant variant, HudKit kit, AssetLibrary assets)
    {
        var (turntable, tilt) = Turntable(b);
        var canvas = kit.Canvas("GunSelection", sortOrder: 1);
        canvas.Add<AudioSource>(a => a.clip = assets.Get<AudioClip>(AudioPresets.Click));
        GunSelection selection = canvas.AddTwin<GunSelection>(variant);

        var pad = kit.Element("TurntablePad", canvas, new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(760f, 420f));
        pad.Add<Panel>(p =>
        {
            p.color = new Color(1f, 1f, 1f, 0.02f);
            p.borderColor = new Color(1f, 1f, 1f, 0.1f);
            p.borderWidth = 1f;
            p.roundness = 0.08f;
        });
        TouchAim aim = pad.AddTwin<TouchAim>(variant);
        aim.objectToRotateH = turntable.Transform;
        aim.objectToRotateV = tilt.Transform;
        aim.smoothing = DragDegreesPerPixel;
        aim.minOrbitY = -20f;
        aim.maxOrbitY = 35f;

        var title = kit.Label("GunTitle", canvas, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(900f, 70f), "Choose your gun", 56f, color: kit.Accent);
        title.effect = TextEffect.Shadow;
        kit.Label("DragHint", canvas, new Vector2(0.5f, 0f), new Vector2(0f, 100f), new Vector2(900f, 36f), "Drag to turn the gun", 24f, color: HudKit.Muted);

        var sound = Binding.To(selection, nameof(GunSelection.PlayButtonSound));
        kit.Button("BackButton", canvas, new Vector2(0f, 0f), new Vector2(30f, 30f), new Vector2(200f, 60f), "Back", primary: false, null, Binding.To(selection, nameof(GunSelection.BackButton)));
        var left = kit.Button("LeftButton", canvas, new Vector2(0f, 0.5f), new Vector2(50f, 60f), new Vector2(96f, 96f), "<", primary: false, null, sound, Binding.To(selection, nameof(GunSelection.LeftButton)));
        var right = kit.Button("RightButton", canvas, new Vector2(1f, 0.5f), new Vector2(-50f, 60f), new Vector2(96f, 96f), ">", primary: false, null, sound, Binding.To(selection, nameof(GunSelection.RightButton)));
        left.interactable = false;

        var buy = kit.Button("BuyButton", canvas, new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(300f, 76f), "Buy", primary: true, null, Binding.To(selection, nameof(GunSelection.UnlockGunViaMoney)));
        var select = kit.Button("SelectButton", canvas, new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(300f, 76f), "Select", primary: true, GameIcons.Play, Binding.To(selection, nameof(GunSelection.SelectGun)));

        // The price sits over the buy button and goes with it.
        var price = kit.Label("PriceText", buy.SceneObject, new Vector2(0.5f, 0f), new Vector2(0f, -64f), new Vector2(400f, 56f), GunSelection.PriceText(Prices[1]), 44f, color: Color.FromHex("#ffd23f"));
        buy.SceneObject.Hidden();
        select.SceneObject.Hidden();

        var guns = new SceneObject[GunModels.Designs.Count];
        for (var i = 0; i < guns.Length; i++)
        {
            guns[i] = Display(b, variant, kit, canvas, tilt, i);
        }

        var (loading, card, _) = kit.Dialog("GunLoadingDialog", canvas, new Vector2(520f, 160f));
        kit.Label("GunLoadingText", card, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(480f, 60f), "Loading...", 36f);

        selection.guns = guns;
        selection.leftButton = left;
        selection.rightButton = right;
        selection.buyBtn = buy;
        selection.selectButton = select;
        selection.priceText = price;
        selection.LoadingDailog = loading;
        return canvas.Hidden();
    }

    /// <summary>What the gun selection tells of gun <paramref name="index"/>: only what its set-up in the robot makes different.</summary>
    public static IReadOnlyList<string> Facts(int index)
    {
        var emitter = RobotRig.EmitterOf(index);
        var n = CultureInfo.InvariantCulture;
        return new[]
        {
            index == 0 ? "Heavy tracers" : "Fast light tracers",
            string.Create(n, $"Reach {emitter.Reach:0} m, spread {emitter.Spread:0.0} deg"),
            RobotRig.HasMissiles(index) ? "Missiles: yes" : "Missiles: none",
            string.Create(n, $"{RobotRig.FireRate:0} shots a second"),
            "Damage from gun upgrades",
        };
    }

    /// <summary>The turntable's yaw and, under it, its tilt, with a pedestal that turns with it.</summary>
    private static (SceneObject Yaw, SceneObject Tilt) Turntable(SceneBuilder b)
    {
        var turntable = b.Add("GunTurntable", TurntablePosition, euler: new Vector3(0f, 25f, 0f));
        b.Shape("Pedestal", PrimitiveShape.Cylinder, new Vector3(0f, -1f, 0f), new Vector3(3f, 0.08f, 3f), Color.FromHex("#1d2129"), turntable);
        b.Shape("PedestalRim", PrimitiveShape.Cylinder, new Vector3(0f, -0.92f, 0f), new Vector3(3.1f, 0.02f, 3.1f), Color.FromHex("#9aa3b2"), turntable, shadow: false);
        var tilt = b.Add("GunTilt", Vector3.Zero, turntable, euler: new Vector3(5f, 0f, 0f));
        return (turntable, tilt);
    }

    /// <summary>One gun display: the model, its attributes and its information card, all hidden until browsed to.</summary>
    private static SceneObject Display(SceneBuilder b, GameVariant variant, HudKit kit, SceneObject canvas, SceneObject tilt, int index)
    {
        var design = GunModels.Designs[index];
        var number = index + 1;
        var display = b.Add("Gun " + number, Vector3.Zero, tilt).Hidden();

        // Lying across the view with its barrel to the right, centred on the turntable.
        var holder = b.Add("Model", Vector3.Zero, display, euler: new Vector3(0f, 90f, 0f));
        holder.Transform.LocalScale = new Vector3(DisplayScale);
        var model = GunModels.Build(b, holder, index, kit.Accent);
        model.Transform.LocalPosition = new Vector3(0f, 0f, -design.Barrel / 2f);

        GunAttributes attributes = display.AddTwin<GunAttributes>(variant);
        attributes.gunNumb = number;
        attributes.price = Prices[index];
        attributes.locked = number != 1;

        var card = kit.Element("GunCard " + number, canvas, new Vector2(1f, 0f), new Vector2(-24f, 150f), new Vector2(410f, 210f)).Hidden();
        card.Add<Panel>(p =>
        {
            p.color = HudKit.CardFill;
            p.borderColor = kit.Accent;
            p.borderWidth = 2f;
            p.roundness = 0.12f;
        });
        kit.Label("GunName", card, new Vector2(0.5f, 0f), new Vector2(0f, 12f), new Vector2(380f, 40f), $"Gun {number}: {design.Name}", 30f, color: kit.Accent);
        var facts = Facts(index);
        for (var i = 0; i < facts.Count; i++)
        {
            kit.Label("Fact " + i, card, new Vector2(0f, 0f), new Vector2(18f, 58f + (i * 29f)), new Vector2(380f, 28f), facts[i], 22f, TextAlign.MiddleLeft);
        }

        display.Add<GunCard>(c => c.card = card);
        return display;
    }
}
