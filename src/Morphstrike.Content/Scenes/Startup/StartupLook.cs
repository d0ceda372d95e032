/*
 * Holds the palette and the building blocks that the start-up scenes import with a static using.
 * Element is the base of the interface parts: Card, Label and Button each make one and add their
 * components, and Title is a Label. The calls add to the SceneBuilder they are given and keep
 * nothing here in between, so the order of calls is the order in which siblings are added. A
 * colour or size changed here changes each screen that uses it.
 */
using System.Numerics;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Rendering;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.UI;

namespace Morphstrike.Content.Scenes.Startup;

/// <summary>
/// The look the start-up screens share: a coastal backdrop, rounded dark cards with an accent border,
/// large outlined texts and rounded buttons, so consent, loader and hub read as one game.
/// </summary>
internal static class StartupLook
{
    public static readonly Color Accent = Color.FromHex("#f28c28");
    public static readonly Color Steel = Color.FromHex("#4f7cac");
    public static readonly Color Teal = Color.FromHex("#2a9d8f");
    public static readonly Color Sand = Color.FromHex("#d9c49a");
    /// <summary>
    /// An off-white, not the platform's Color.White, which Label falls back to when no colour is
    /// given.
    /// </summary>
    public static readonly Color White = Color.FromHex("#f1ede4");
    public static readonly Color Terracotta = Color.FromHex("#c8643c");
    public static readonly Color Muted = Color.FromHex("#c9cdd6");

    /// <summary>Sun, camera and a strip of shore and sea behind the interface.</summary>
    public static void Backdrop(SceneBuilder b, Vector3 cameraAt, Vector3 cameraEuler)
    {
        b.Add("Sun", euler: new Vector3(40, -35, 0)).Add<Atmosphere>();
        b.Add("Main Camera", cameraAt, euler: cameraEuler).Tagged("MainCamera").Add<Camera>(c => c.farClipDistance = 160f);
        // The shore ends at z 30 and the sea begins at z 25. Lying 0.05 lower keeps the sea under
        // the shore in that overlap, where equal heights would flicker.
        Shape(b, "Shore", PrimitiveShape.Quad, new Vector3(0, 0, 10), new Vector3(120, 1, 40), Sand, isStatic: true);
        Shape(b, "Sea", PrimitiveShape.Quad, new Vector3(0, -0.05f, 55), new Vector3(200, 1, 60), Teal, isStatic: true);
        // Each entry is x, z and height, in that order.
        var towers = new[] { (-22f, 26f, 9f), (-14f, 30f, 14f), (16f, 28f, 11f), (25f, 24f, 7f), (-30f, 20f, 5f) };
        foreach (var (x, z, h) in towers)
        {
            // The entry (-22, 26, 9) gives a tower centred at 4.5, so it stands on 0, and a roof
            // 0.6 thick centred at 9.3, which rests on the top at 9 and juts out 0.2 on each side.
            Shape(b, $"Tower {x}", PrimitiveShape.Cube, new Vector3(x, h / 2f, z), new Vector3(5, h, 5), White, isStatic: true, shadow: true);
            Shape(b, $"Roof {x}", PrimitiveShape.Cube, new Vector3(x, h + 0.3f, z), new Vector3(5.4f, 0.6f, 5.4f), Terracotta, isStatic: true);
        }
    }

    /// <summary>A drawn primitive of the start-up scenes, casting no shadow unless asked to.</summary>
    public static SceneObject Shape(SceneBuilder b, string name, PrimitiveShape shape, Vector3 position, Vector3 scale, Color color, bool isStatic = false, bool shadow = false, SceneObject? parent = null, Vector3 euler = default) =>
        b.Shape(name, shape, position, scale, color, parent, euler, isStatic, shadow);

    public static SceneObject Canvas(SceneBuilder b, string name)
    {
        var canvas = b.Add(name);
        canvas.Add<Canvas>();
        return canvas;
    }

    /// <summary>
    /// The anchor is a fraction of the parent, from (0, 0) at the top left to (1, 1) at the bottom
    /// right, and y grows downwards: (1, 1) with (-40, -40) keeps an element 40 in from the bottom
    /// right corner.
    /// </summary>
    public static SceneObject Element(SceneBuilder b, string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = b.Add(name, parent: parent);
        obj.Add<UIRect>(r => r.Place(anchor, position, size));
        return obj;
    }

    /// <summary>A rounded dark card with the accent border.</summary>
    public static SceneObject Card(SceneBuilder b, string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size, bool modal = false)
    {
        var card = Element(b, name, parent, anchor, position, size);
        card.Add<Panel>(p =>
        {
            p.borderColor = Accent;
            p.borderWidth = 3f;
            p.roundness = 0.12f;
            p.modal = modal;
        });
        return card;
    }

    /// <summary>
    /// Returns the text component instead of its object, so callers can hand it straight to a
    /// script that changes the text later.
    /// </summary>
    public static Text Label(SceneBuilder b, string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize, TextAlign align = TextAlign.MiddleCenter, Color? color = null)
    {
        var obj = Element(b, name, parent, anchor, position, size);
        return obj.Add<Text>(t =>
        {
            t.text = text;
            t.fontSize = fontSize;
            t.alignment = align;
            t.color = color ?? Color.White;
        });
    }

    /// <summary>A rounded button with a short label; <paramref name="primary"/> fills it with the accent colour.</summary>
    public static Button Button(SceneBuilder b, string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size, string label, bool primary, Binding click, string action = "")
    {
        var obj = Element(b, name, parent, anchor, position, size);
        obj.Add<Panel>(p =>
        {
            p.color = primary ? Accent : new Color(0.12f, 0.14f, 0.19f, 0.92f);
            p.borderColor = primary ? White : Accent;
            p.borderWidth = 2f;
            p.roundness = 0.5f;
        });
        var button = obj.Add<Button>(x => x.action = action);
        button.onClick.bindings.Add(click);
        // The font is half the button's height, capped at 30: a height of 44 gives 22, and from 60
        // up it stays at 30. The label takes the button's full size, so its text centres on the
        // button.
        Label(b, name + "Label", obj, new Vector2(0.5f, 0.5f), Vector2.Zero, size, label, MathF.Min(30f, size.Y * 0.5f));
        return button;
    }

    /// <summary>The game's name in large outlined letters.</summary>
    public static void Title(SceneBuilder b, SceneObject canvas, float y, float fontSize)
    {
        // The box is 1.3 times as high as the font, so 80 gives 104, but its width stays at 1000
        // whatever the font size.
        Label(b, "Title", canvas, new Vector2(0.5f, 0f), new Vector2(0, y), new Vector2(1000, fontSize * 1.3f), "MORPHSTRIKE", fontSize, color: Accent);
    }
}
