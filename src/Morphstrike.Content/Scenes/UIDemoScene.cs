/*
 * Assembles a scene description with a camera, some minimap markers and a canvas full of controls,
 * and returns it from Build without running anything. The canvas object is made first, because the
 * rest of the interface hangs from it and its UIDemoAnimator collects references to the parts as
 * they are made: the player transform, countdown fill, counter text, slider and dial fill.
 * Interface objects pass through Element, which gives them their rectangle; Label, Icon and
 * ControlButton build on it. Anchors run from (0, 0) at the top left to (1, 1) at the bottom
 * right, so offsets from the right or bottom edge are negative.
 */
using System.Numerics;
using Morphstrike.Content;
using Morphstrike.Game.Demo;
using Morphstrike.Platform.Rendering;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.Services.Minimap;
using Morphstrike.Platform.UI;
using Color = Morphstrike.Platform.Mathematics.Color;

namespace Morphstrike.Content.Scenes;

/// <summary>
/// The interface demo: a HUD in the game's layout (bars, coins, minimap, pause, stick, drag pad,
/// action and form buttons) and a card with a text, a button, a slider and a dial.
/// </summary>
public static class UIDemoScene
{
    public const string Name = "UIDemo";

    /// <summary>
    /// Shared highlight colour: the countdown and dial fills, the card border, the demo button and
    /// the rims of the round control buttons take it from here, so one change recolours them
    /// together.
    /// </summary>
    public static readonly Color Accent = new(1f, 0.62f, 0.15f);

    /// <summary>
    /// The animator's fields are filled along the way, so a part that moves or is renamed here must
    /// still be assigned to the animator before the final Build call.
    /// </summary>
    public static SceneDefinition Build()
    {
        var b = new SceneBuilder(Name);
        b.Add("Main Camera", new Vector3(0, 3, -8)).Add<Camera>();
        var canvas = b.Add("DemoCanvas");
        canvas.AddComponent<Canvas>();
        var animator = canvas.AddComponent<UIDemoAnimator>();

        var player = b.Add("Player");
        // The tag comes from the minimap's own constant rather than a literal, so the two cannot
        // drift apart.
        player.Tag = Minimap.PlayerTag;
        animator.player = player.Transform;
        var items = new (string Name, Vector3 At, Color Color, string Icon)[]
        {
            ("Soldier", new(20, 0, 30), new Color(0.85f, 0.2f, 0.2f), ""),
            ("Soldier2", new(-35, 0, 10), new Color(0.85f, 0.2f, 0.2f), ""),
            ("Dragon", new(40, 0, -40), new Color(0.7f, 0.3f, 1f), ""),
            ("Mission", new(-10, 0, -60), new Color(1f, 0.85f, 0.2f), ""),
            ("Shark", new(-60, 0, 55), new Color(0.3f, 0.8f, 1f), GameIcons.Shark),
        };
        // An item with an icon name gets a marker of size 12, one without gets 10. The positions
        // lie on the ground plane at y = 0, on different sides of the player.
        foreach (var (name, at, color, icon) in items)
        {
            var o = b.Add(name);
            o.Transform.Position = at;
            var item = o.AddComponent<MinimapItem>();
            item.color = color;
            item.icon = icon;
            item.size = icon.Length > 0 ? 12f : 10f;
        }

        // Health bar, top left.
        var healthBack = Element(b, "HealthBar", canvas, new(0, 0), new(24, 24), new(320, 28));
        healthBack.AddComponent<Panel>().roundness = 0.5f;
        // The zero anchor, offset and size are placeholders: Stretch on the next line fits the
        // fill to its parent bar with a margin of 4, so resizing the bar needs no change here.
        var health = Element(b, "HealthFill", healthBack, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        health.GetComponent<UIRect>()!.Stretch(4);
        var healthFill = health.AddComponent<Image>();
        healthFill.color = new Color(0.9f, 0.2f, 0.2f);
        healthFill.fillMethod = ImageFill.Horizontal;
        healthFill.FillAmount = 0.72f;
        // The bar ends at x = 24 + 320 = 344, so the icon starts 6 further on. At 32 high from y =
        // 22 it shares the bar's centre line, y = 38, since the bar is 28 high from y = 24.
        Icon(b, "HealthIcon", canvas, new(0, 0), new(350, 22), 32, GameIcons.Health, new Color(0.95f, 0.3f, 0.3f));

        // Countdown bar, top centre.
        var timeBack = Element(b, "CountdownBar", canvas, new(0.5f, 0), new(0, 24), new(360, 20));
        timeBack.AddComponent<Panel>().roundness = 0.5f;
        var time = Element(b, "CountdownFill", timeBack, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        time.GetComponent<UIRect>()!.Stretch(3);
        var timeFill = time.AddComponent<Image>();
        timeFill.color = Accent;
        timeFill.fillMethod = ImageFill.Horizontal;
        // Keeps the image itself, not its object, because the fill amount is what shows the
        // remaining time.
        animator.bar = timeFill;

        // Minimap, coins under it, pause in the corner.
        Element(b, "Minimap", canvas, new(1, 0), new(-96, 20), new(180, 180)).AddComponent<MinimapView>();
        Icon(b, "CoinsIcon", canvas, new(1, 0), new(-230, 212), 30, GameIcons.Coins, new Color(1f, 0.82f, 0.2f));
        Label(b, "Coins", canvas, new(1, 0), new(-96, 210), new(120, 36), "1250", 30, TextAlign.MiddleRight);
        ControlButton(b, "PauseButton", canvas, new(1, 0), new(-20, 20), 56, GameIcons.Pause, UIActions.Pause, null);

        // Move stick and drag pad.
        var stick = Element(b, "MoveStick", canvas, new(0, 1), new(40, -40), new(200, 200));
        stick.AddComponent<MoveStick>();
        var pad = Element(b, "AimPad", canvas, new(0.5f, 0.5f), new(-60, 40), new(420, 260));
        var padImage = pad.AddComponent<Panel>();
        // The fill is 6 % white and the border 25 %, so the drag area can be seen without hiding
        // the scene behind it.
        padImage.color = new Color(1f, 1f, 1f, 0.06f);
        padImage.borderColor = new Color(1f, 1f, 1f, 0.25f);
        padImage.borderWidth = 2f;
        pad.AddComponent<DragPad>();
        Label(b, "AimPadLabel", pad, new(0.5f, 1f), new(0, -10), new(400, 30), "drag to look", 20, TextAlign.LowerCenter);

        // Action arc, bottom right, and form buttons above it.
        ControlButton(b, "FireButton", canvas, new(1, 1), new(-40, -40), 130, GameIcons.Fire, GameActions.Fire, "FireBullets");
        ControlButton(b, "MissileButton", canvas, new(1, 1), new(-190, -50), 92, GameIcons.Missile, GameActions.Missile, "FireMissile");
        ControlButton(b, "KickButton", canvas, new(1, 1), new(-300, -40), 80, GameIcons.Kick, GameActions.Kick, null);
        ControlButton(b, "PunchButton", canvas, new(1, 1), new(-160, -170), 80, GameIcons.Punch, GameActions.Punch, null);
        ControlButton(b, "StompButton", canvas, new(1, 1), new(-40, -190), 80, GameIcons.Stomp, GameActions.Stomp, null);
        ControlButton(b, "SharkButton", canvas, new(1, 0.5f), new(-30, -125), 64, GameIcons.Shark, GameActions.Shark, null);
        // Uses the returned Button to switch this one off, so the demo also shows a control that
        // cannot be pressed.
        ControlButton(b, "PlaneButton", canvas, new(1, 0.5f), new(-30, -55), 64, GameIcons.Plane, GameActions.Plane, null).interactable = false;
        ControlButton(b, "RobotButton", canvas, new(1, 0.5f), new(-30, 15), 64, GameIcons.Robot, GameActions.Robot, null);
        ControlButton(b, "AimButton", canvas, new(0, 1), new(260, -200), 72, GameIcons.Aim, GameActions.Aim, null);

        // The demo card.
        var card = Element(b, "DemoCard", canvas, new(0, 0.5f), new(24, -40), new(360, 250));
        var cardPanel = card.AddComponent<Panel>();
        cardPanel.borderColor = Accent;
        cardPanel.borderWidth = 2f;
        cardPanel.roundness = 0.12f;
        Label(b, "Title", card, new(0.5f, 0), new(0, 12), new(330, 40), "Interface demo", 30, TextAlign.MiddleCenter);
        var counter = Label(b, "Counter", card, new(0, 0), new(16, 60), new(330, 56), "Pressed 0 times. Long texts wrap inside their box.", 20, TextAlign.UpperLeft);
        var press = Element(b, "DemoButton", card, new(0, 1), new(16, -16), new(150, 52));
        var pressPanel = press.AddComponent<Panel>();
        pressPanel.color = Accent;
        pressPanel.roundness = 0.4f;
        var button = press.AddComponent<Button>();
        // Label returns the scene object, so the Text has to be fetched from it before the
        // animator can rewrite the message.
        animator.counter = counter.GetComponent<Text>();
        // The press is bound by method name; nameof keeps that name correct when CountPress is
        // renamed.
        button.onClick.bindings.Add(Binding.To(animator, nameof(UIDemoAnimator.CountPress)));
        Icon(b, "DemoButtonIcon", press, new(0, 0.5f), new(8, 0), 34, GameIcons.Play, Color.White);
        Label(b, "DemoButtonLabel", press, new(1, 0.5f), new(-12, 0), new(100, 40), "Press", 24, TextAlign.MiddleRight);
        // The slider ends at x = 16 + 220 = 236, and the dial's left edge is at 360 - 20 - 90 =
        // 250, so a wider slider would soon run under the dial.
        var slider = Element(b, "DemoSlider", card, new(0, 0), new(16, 130), new(220, 26)).AddComponent<Slider>();
        slider.Value = 0.65f;
        animator.slider = slider;
        var dialBack = Element(b, "Dial", card, new(1, 1), new(-20, -20), new(90, 90));
        var dialBackImage = dialBack.AddComponent<Image>();
        dialBackImage.color = new Color(1f, 1f, 1f, 0.15f);
        dialBackImage.fillMethod = ImageFill.Radial;
        var dial = Element(b, "DialFill", dialBack, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        dial.GetComponent<UIRect>()!.Stretch(6);
        var dialImage = dial.AddComponent<Image>();
        dialImage.color = Accent;
        dialImage.fillMethod = ImageFill.Radial;
        dialImage.raycastTarget = false;
        animator.dial = dialImage;
        animator.bar ??= timeFill;
        return b.Build();
    }

    /// <summary>
    /// Creates the object under its parent and adds its UIRect at once, which is why callers may
    /// fetch that component with the null-forgiving operator and stretch it.
    /// </summary>
    private static SceneObject Element(SceneBuilder rt, string name, SceneObject parent, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var o = rt.Add(name, parent: parent);
        o.AddComponent<UIRect>().Place(anchor, offset, size);
        return o;
    }

    /// <summary>
    /// Returns the object rather than the Text; a caller that wants to change the text later
    /// fetches the component. The size is the box the text is aligned in.
    /// </summary>
    private static SceneObject Label(SceneBuilder rt, string name, SceneObject parent, Vector2 anchor, Vector2 offset, Vector2 size, string text, float fontSize, TextAlign align)
    {
        var o = Element(rt, name, parent, anchor, offset, size);
        var t = o.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.alignment = align;
        return o;
    }

    /// <summary>
    /// Makes a square image from an icon name. It is no raycast target, so an icon lying on a
    /// button does not take the touch meant for the button.
    /// </summary>
    private static void Icon(SceneBuilder rt, string name, SceneObject parent, Vector2 anchor, Vector2 offset, float size, string icon, Color color)
    {
        var image = Element(rt, name, parent, anchor, offset, new(size, size)).AddComponent<Image>();
        image.sprite = Sprite.Icon(icon);
        image.color = color;
        image.raycastTarget = false;
    }

    /// <summary>
    /// Makes a round button with an accent rim and returns its Button for further settings. The
    /// icon is a centred child at 60 % of the size, so a button of 130 gets an icon of 78. A null
    /// virtualButton is stored as an empty string.
    /// </summary>
    private static Button ControlButton(SceneBuilder rt, string name, SceneObject parent, Vector2 anchor, Vector2 offset, float size, string icon, string action, string? virtualButton)
    {
        var o = Element(rt, name, parent, anchor, offset, new(size, size));
        var back = o.AddComponent<Panel>();
        back.roundness = 1f;
        back.borderColor = Accent;
        back.borderWidth = 2f;
        var b = o.AddComponent<Button>();
        b.action = action;
        b.virtualButton = virtualButton ?? "";
        Icon(rt, name + "Icon", o, new(0.5f, 0.5f), Vector2.Zero, size * 0.6f, icon, Color.White);
        return b;
    }
}
