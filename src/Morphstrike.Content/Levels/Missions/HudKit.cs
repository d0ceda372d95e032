/*
 * Builds the user-interface objects that a level's dialogs and HUD are assembled from, all in the
 * one accent colour given at construction. Element is the base: it adds a child with a placed
 * UIRect, and the label, icon, button and bar helpers put their graphics on top of it. Objects are
 * created through the shared SceneBuilder as each method is called, so the order of calls is the
 * order in which siblings are added. The caller makes a canvas first, passes it or one of its
 * descendants as the parent, and wires the returned components to the game code.
 */
using System.Numerics;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.UI;

namespace Morphstrike.Content.Levels.Missions;

/// <summary>The pieces the level interface and the variant menus are made of: cards, labels, bars and icon buttons in one look.</summary>
internal sealed class HudKit
{
    /// <summary>
    /// Partly see-through (alpha 0.86), and shared by dialog cards, round buttons and bar backs, so
    /// a change here alters them together.
    /// </summary>
    public static readonly Color CardFill = new(0.06f, 0.07f, 0.1f, 0.86f);
    public static readonly Color Muted = Color.FromHex("#c9cdd6");

    private readonly SceneBuilder _b;

    public HudKit(SceneBuilder b, Color accent)
    {
        _b = b;
        Accent = accent;
    }

    /// <summary>The variant's colour: card borders, primary buttons, the countdown.</summary>
    public Color Accent { get; }

    /// <summary>
    /// Makes a root object with no parent; everything else the kit builds needs a parent, which
    /// starts from here.
    /// </summary>
    public SceneObject Canvas(string name, int sortOrder = 0)
    {
        var canvas = _b.Add(name);
        canvas.AddComponent<Canvas>().sortOrder = sortOrder;
        return canvas;
    }

    /// <summary>
    /// Callers that want a stretched rectangle pass zeros here and then call Stretch on the UIRect.
    /// </summary>
    public SceneObject Element(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = _b.Add(name, parent: parent);
        o.AddComponent<UIRect>().Place(anchor, position, size);
        return o;
    }

    /// <summary>A full-screen dimmer with a centred card; the dimmer is the modal panel that takes Esc.</summary>
    public (SceneObject Screen, SceneObject Card, Panel Modal) Dialog(string name, SceneObject parent, Vector2 size)
    {
        // The screen is stretched over its parent instead of placed, so it skips Element; only the
        // card has a fixed size.
        var screen = _b.Add(name, parent: parent);
        screen.AddComponent<UIRect>().Stretch(0);
        var dim = screen.AddComponent<Panel>();
        dim.color = new Color(0f, 0f, 0f, 0.45f);
        dim.roundness = 0f;
        dim.modal = true;
        var card = Element(name + "Card", screen, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var panel = card.AddComponent<Panel>();
        panel.color = CardFill;
        panel.borderColor = Accent;
        panel.borderWidth = 2f;
        panel.roundness = 0.12f;
        // The screen comes back hidden while the card can still be filled; the caller keeps Screen
        // to show it later and Modal to set its escapeControl.
        return (screen.Hidden(), card, dim);
    }

    public Text Label(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize, TextAlign align = TextAlign.MiddleCenter, Color? color = null)
    {
        var t = Element(name, parent, anchor, position, size).AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.alignment = align;
        t.color = color ?? Color.White;
        return t;
    }

    public Image Icon(string name, SceneObject parent, Vector2 anchor, Vector2 position, float size, string icon, Color color)
    {
        var image = Element(name, parent, anchor, position, new Vector2(size, size)).AddComponent<Image>();
        image.sprite = Sprite.Icon(icon);
        image.color = color;
        // Icons do not take pointer hits, so a click on a button's icon still reaches the button.
        image.raycastTarget = false;
        return image;
    }

    /// <summary>A rounded button with a label and, when given, an icon; its clicks call the bindings in order.</summary>
    public Button Button(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size, string label, bool primary, string? icon, params Binding[] clicks)
    {
        var o = Element(name, parent, anchor, position, size);
        var back = o.AddComponent<Panel>();
        back.color = primary ? Accent : new Color(0.18f, 0.2f, 0.26f, 0.95f);
        back.borderColor = primary ? Color.White : Accent;
        back.borderWidth = 2f;
        back.roundness = 0.5f;
        var button = o.AddComponent<Button>();
        foreach (var click in clicks)
        {
            button.onClick.bindings.Add(click);
        }

        // Room kept for the icon. At height 56 the icon is 33.6 wide and textLeft is 39.6; without
        // an icon it stays 0 and the label is centred on the whole button.
        var textLeft = 0f;
        if (icon is not null)
        {
            Icon(name + "Icon", o, new Vector2(0f, 0.5f), new Vector2(10f, 0f), size.Y * 0.6f, icon, Color.White);
            textLeft = size.Y * 0.6f + 6f;
        }

        // Moving the label right by half of textLeft and narrowing it by all of it keeps its right
        // edge in place. The font follows the height up to 26: a height of 44 gives about 21, and
        // 56 would give 26.9 but is capped.
        Label(name + "Label", o, new Vector2(0.5f, 0.5f), new Vector2(textLeft / 2f, 0f), new Vector2(size.X - textLeft - 12f, size.Y), label, Math.Min(26f, size.Y * 0.48f));
        return button;
    }

    /// <summary>A round icon button, for the HUD.</summary>
    public Button RoundButton(string name, SceneObject parent, Vector2 anchor, Vector2 position, float size, string icon, string action, params Binding[] clicks)
    {
        var o = Element(name, parent, anchor, position, new Vector2(size, size));
        var back = o.AddComponent<Panel>();
        back.color = CardFill;
        back.roundness = 1f;
        back.borderColor = Accent;
        back.borderWidth = 2f;
        var button = o.AddComponent<Button>();
        // Besides its click bindings the button carries an action name, which the labelled buttons
        // above do not set.
        button.action = action;
        foreach (var click in clicks)
        {
            button.onClick.bindings.Add(click);
        }

        Icon(name + "Icon", o, new Vector2(0.5f, 0.5f), Vector2.Zero, size * 0.6f, icon, Color.White);
        return button;
    }

    /// <summary>A bar: a dark rounded back and a horizontal fill image, which is what the game code moves.</summary>
    public (SceneObject Fill, Image Image) Bar(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size, Color fill)
    {
        var back = Element(name, parent, anchor, position, size);
        var backPanel = back.AddComponent<Panel>();
        backPanel.roundness = 0.5f;
        backPanel.color = CardFill;
        backPanel.raycastTarget = false;
        // The zero placement is only a start; Stretch then ties the fill to the back, so it
        // follows the size of the bar.
        var o = Element(name + "Fill", back, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        o.GetComponent<UIRect>()!.Stretch(4);
        var image = o.AddComponent<Image>();
        image.color = fill;
        image.fillMethod = ImageFill.Horizontal;
        image.raycastTarget = false;
        // Both are returned because callers keep the object and its image in different fields.
        return (o, image);
    }
}
