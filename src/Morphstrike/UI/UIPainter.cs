/*
 * Paints the interface over the finished 3D picture, once a frame. Draw has the UI system lay
 * itself out, walks its draw list and gives each object a screen rectangle; DrawObject then picks
 * a drawing routine for each enabled component. Nearly all routines take their colour through
 * Tint, so a disabled or pressed control looks it. The state is static and shared by all calls:
 * the sprite textures, the font, its outline atlas and what a worker prepared of them.
 * PrepareInterfaceFont may run before the window is open, but drawing and Unload need it open.
 */
using System.Numerics;
using Morphstrike.Platform.Device;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.Services.Minimap;
using Morphstrike.Platform.UI;
using OutlinedFont = Morphstrike.Rendering.OutlinedFont;
using ShippedFonts = Morphstrike.Rendering.ShippedFonts;
using static Morphstrike.UI.PaintCalls;
using Raylib = Raylib_cs.Raylib;
using Font = Raylib_cs.Font;
using RlColor = Raylib_cs.Color;
using RlImage = Raylib_cs.Image;
using Rectangle = Raylib_cs.Rectangle;
using Texture2D = Raylib_cs.Texture2D;
using TextureFilter = Raylib_cs.TextureFilter;
using UIImage = Morphstrike.Platform.UI.Image;
using UIColor = Morphstrike.Platform.Mathematics.Color;

namespace Morphstrike.UI;

/// <summary>
/// Draws the interface with Raylib 2D, after the 3D pass: world canvases as billboards at their
/// projected position (so they read the right way round from any side), then screen canvases in draw
/// order. Fonts and sprite textures are loaded on first use on the window's thread.
/// </summary>
public static class UIPainter
{
    /// <summary>
    /// Glyphs are rasterised once at this size and scaled to every text size. It also sets the
    /// outline radius (64 / 14), which must stay within FontPadding for PrepareFont to grow an
    /// outline.
    /// </summary>
    private const int FontLoadSize = 64;

    /// <summary>Text is outlined by 1/14 of its size (at least a pixel, so exactly from size 14 up).</summary>
    private const float OutlineRatio = 14f;

    /// <summary>Room around each glyph in the atlas for the outline, 64/14 ≈ 4.6 texels, grown into it.</summary>
    private const int FontPadding = 6;

    /// <summary>
    /// Keyed by reference, so each sprite object has its own entry. A sprite that failed to load is
    /// kept as a texture with id 0, so it is not decoded again each frame.
    /// </summary>
    private static readonly Dictionary<Sprite, Texture2D> Textures = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Scratch list reused by every minimap draw to avoid an allocation a frame; its contents
    /// matter only within DrawMinimap.
    /// </summary>
    private static readonly List<MinimapMarker> Markers = new();
    private static Font? _font;
    private static OutlinedFont? _outlined;
    /// <summary>
    /// Tells "not tried yet" from "tried, and there is none", since _outlined is null in both
    /// cases.
    /// </summary>
    private static bool _outlineTried;
    /// <summary>
    /// Set from PrepareInterfaceFont until TakePrepared or Unload takes it; whichever does must use
    /// or free the result.
    /// </summary>
    private static Task<PreparedFont?>? _prepared;
    /// <summary>
    /// The grown outline between the font's upload and the first large outlined text. The painter
    /// owns it meanwhile, so Unload frees it if no such text came.
    /// </summary>
    private static RlImage? _preparedOutline;
    private static Morphstrike.Platform.Diagnostics.ILog? _log;

    public static void Draw(Runtime runtime, int width, int height)
    {
        var ui = runtime.GetSystem<UISystem>();
        if (ui is null)
        {
            return;
        }

        // Kept for the font loading, which happens deep inside text drawing where no runtime is
        // passed along.
        _log ??= runtime.Log;
        // The size goes in before Layout, so a resized window is laid out at its new size in this
        // same frame.
        ui.SetScreenSize(width, height);
        ui.Layout();
        // By index: the list is handed out as an interface, whose enumerator would be a new object a frame.
        var drawList = ui.DrawList;
        for (var i = 0; i < drawList.Count; i++)
        {
            var item = drawList[i];
            if (item.Canvas.mode == CanvasMode.World)
            {
                // Without a projector, or when the canvas position cannot be projected, the item
                // is left out for this frame.
                if (ui.Projector is not { } projector || !projector.Project(item.Canvas.Transform.Position, out var origin, out var ppu))
                {
                    continue;
                }

                // Screen pixels per canvas pixel: 50 pixels per world unit times 0.01 units per
                // canvas pixel gives 0.5, so an item 200 wide is drawn 100 wide. The item's
                // rectangle is an offset from the projected origin.
                var s = ppu * item.Canvas.worldUnitsPerPixel;
                var r = item.Rect;
                DrawObject(runtime, item.Object, new RectF(origin.X + (r.X * s), origin.Y + (r.Y * s), r.Width * s, r.Height * s), s);
            }
            else
            {
                DrawObject(runtime, item.Object, item.Rect, item.Scale);
            }
        }

        // The gamepad's focus: a bright ring just outside the control, over everything.
        if (ui.ShownFocus is { } focused && ui.TryGetScreenRect(focused, out var f))
        {
            // Five pixels out on every side, hence ten more in width and height, whatever the
            // canvas scale.
            var ring = new RectF(f.X - 5f, f.Y - 5f, f.Width + 10f, f.Height + 10f);
            DrawRectangleRoundedLinesEx(Rect(ring), 0.5f, 8, 4f, new RlColor(255, 236, 120, 255));
        }
    }

    /// <summary>Frees what the painter loaded; call before closing the window.</summary>
    public static void Unload()
    {
        foreach (var t in Textures.Values)
        {
            Raylib.UnloadTexture(t);
        }

        Textures.Clear();
        // Raylib's built-in font belongs to Raylib and goes with the window, so only a font loaded
        // here is freed.
        if (_font is { } f && f.Texture.Id != Raylib.GetFontDefault().Texture.Id)
        {
            Raylib.UnloadFont(f);
        }

        _outlined?.Dispose();
        _outlined = null;
        // Cleared with the rest so that a later first use builds the atlas again.
        _outlineTried = false;
        _font = null;
        if (_preparedOutline is { } grown)
        {
            Raylib.UnloadImage(grown);
            _preparedOutline = null;
        }

        if (_prepared is { } task)
        {
            // Prepared but never drawn with (a run that ended before its first text).
            _prepared = null;
            // Waits for a worker that is still running, because its glyphs and outline can only be
            // freed once they exist.
            if (task.GetAwaiter().GetResult() is { } unused)
            {
                unused.Glyphs.Discard();
                if (unused.Outline is { } outline)
                {
                    Raylib.UnloadImage(outline);
                }
            }
        }
        _log = null;
    }

    public static RlColor ToRaylib(UIColor c) => new(c.RByte, c.GByte, c.BByte, c.AByte);

    /// <summary>
    /// Components are drawn in their order on the object, later ones over earlier ones. The
    /// Selectable is looked up through the parents, so a label inside a disabled button greys along
    /// with it.
    /// </summary>
    private static void DrawObject(Runtime runtime, SceneObject obj, RectF rect, float scale)
    {
        var selectable = obj.GetComponentInParent<Selectable>();
        foreach (var c in obj.Components)
        {
            if (!c.Enabled)
            {
                continue;
            }

            // Cases are tried from the top, so the guarded drag-pad case must stay above the plain
            // image case. A missing DeviceServices gives null, which counts as desktop.
            switch (c)
            {
                // The aim-mode touch panel takes drags everywhere but draws no frame of its own on the desktop.
                case UIImage when obj.GetComponent<DragPad>() is not null && runtime.Services.Get<DeviceServices>()?.IsPhone != true:
                    break;
                case UIImage image:
                    DrawImage(image, rect, scale, selectable);
                    break;
                case Slider slider:
                    DrawSlider(slider, rect);
                    break;
                case MoveStick stick:
                    DrawStick(stick, rect);
                    break;
                case MinimapView view:
                    DrawMinimap(runtime, view, rect, scale);
                    break;
                case Text text:
                    DrawText(text, rect, scale, selectable);
                    break;
            }
        }

        // On the desktop each control that a key presses wears that key in its corner.
        if (obj.GetComponent<Selectable>() is { } own && own.Enabled && KeyHints.For(own.action, runtime.Services.Get<Morphstrike.Game.Startup.KeyBindings>()) is { } hint
            && runtime.Services.Get<DeviceServices>()?.IsPhone != true)
        {
            // Uses the object's own Selectable, not a parent's, so a button's child images do not
            // repeat the badge. It comes after the components and so lies on top of them.
            DrawKeyHint(hint, rect, scale);
        }
    }

    private static void DrawKeyHint(string hint, RectF rect, float scale)
    {
        var font = InterfaceFont();
        // Never below 10 pixels, to stay readable: at scale 0.5 the 7.5 becomes 10.
        var size = MathF.Max(10f, 15f * scale);
        var spacing = size / 20f;
        var measured = Raylib.MeasureTextEx(font, hint, size, spacing);
        var pad = 4f * scale;
        var w = measured.X + (2 * pad);
        var h = size + pad;
        // Sits in the bottom right corner and hangs over it by two scaled pixels. At scale 1 the
        // box is 15 + 4 = 19 high, and the text starts 2 below its top, which centres it.
        var box = new Rectangle(rect.Right - w + (2 * scale), rect.Bottom - h + (2 * scale), w, h);
        DrawRectangleRounded(box, 0.4f, 6, new RlColor(16, 18, 24, 215));
        DrawRectangleRoundedLinesEx(box, 0.4f, 6, MathF.Max(1f, scale), new RlColor(255, 255, 255, 140));
        DrawTextEx(font, hint, new Vector2(box.X + pad, box.Y + (pad / 2f)), size, spacing, RlColor.RayWhite);
    }

    /// <summary>
    /// Disabled is tested before pressed, so a disabled control never shows as pressed. Disabled
    /// turns (0.9, 0.6, 0.3, 1) into grey 0.6 at alpha 0.45; pressed darkens the colour to 70% and
    /// keeps its alpha.
    /// </summary>
    private static RlColor Tint(UIColor c, Selectable? s)
    {
        if (s is null)
        {
            return ToRaylib(c);
        }

        if (!s.interactable)
        {
            var grey = (c.R + c.G + c.B) / 3f;
            return ToRaylib(new UIColor(grey, grey, grey, c.A * 0.45f));
        }

        return s.IsPressed ? ToRaylib(new UIColor(c.R * 0.7f, c.G * 0.7f, c.B * 0.7f, c.A)) : ToRaylib(c);
    }

    /// <summary>
    /// The first match wins: radial fill, icon, texture, panel, plain rectangle. A partial fill
    /// shrinks an icon or panel into the smaller area, while a texture is cropped to it.
    /// </summary>
    private static void DrawImage(UIImage image, RectF rect, float scale, Selectable? owner)
    {
        var color = Tint(image.color, owner);
        var sprite = image.ActiveSprite;
        var fill = image.FillAmount;
        // A vertical fill rises from the bottom: height 100 at fill 0.25 gives the lowest 25.
        // Radial keeps the whole rectangle and applies its fill as an angle below.
        var area = image.fillMethod switch
        {
            ImageFill.Horizontal => rect with { Width = rect.Width * fill },
            ImageFill.Vertical => new RectF(rect.X, rect.Bottom - (rect.Height * fill), rect.Width, rect.Height * fill),
            _ => rect,
        };

        if (image.fillMethod == ImageFill.Radial)
        {
            var radius = MathF.Min(rect.Width, rect.Height) * 0.5f;
            if (fill > 0f)
            {
                // Angles run clockwise on screen from the right, so -90 starts at the top; fill
                // 0.25 ends at 0, the right-hand side.
                DrawCircleSector(rect.Center, radius, -90f, -90f + (360f * fill), 48, color);
            }

            return;
        }

        if (area.Width <= 0f || area.Height <= 0f)
        {
            return;
        }

        if (sprite is { IconName: { } icon })
        {
            IconPainter.Draw(icon, area, color);
            return;
        }

        // When the bytes do not decode, TextureOf gives null and the image falls through to a
        // panel or a flat rectangle.
        if (sprite is { ImageBytes: not null } && TextureOf(sprite) is { } tex)
        {
            var src = new Rectangle(0, 0, tex.Width, tex.Height);
            if (image.fillMethod == ImageFill.Horizontal)
            {
                src.Width *= fill;
            }
            else if (image.fillMethod == ImageFill.Vertical)
            {
                // Takes the same share of the texture as of the area, so the picture is not
                // squeezed. For a 64 high texture at 0.25 that is the bottom 16 rows, from row 48.
                src.Y += tex.Height * (1f - fill);
                src.Height *= fill;
            }

            DrawTexturePro(tex, src, Rect(area), Vector2.Zero, 0f, color);
            return;
        }

        if (image is Panel panel)
        {
            var roundness = Math.Clamp(panel.roundness, 0f, 1f);
            DrawRectangleRounded(Rect(area), roundness, 8, color);
            if (panel.borderWidth > 0f && panel.borderColor.A > 0f)
            {
                DrawRectangleRoundedLinesEx(Rect(area), roundness, 8, panel.borderWidth * scale, Tint(panel.borderColor, owner));
            }

            return;
        }

        DrawRectangleRec(Rect(area), color);
    }

    private static void DrawSlider(Slider slider, RectF rect)
    {
        var trackH = MathF.Max(4f, rect.Height * 0.4f);
        var track = new RectF(rect.X, rect.Center.Y - (trackH * 0.5f), rect.Width, trackH);
        DrawRectangleRounded(Rect(track), 1f, 8, Tint(slider.backgroundColor, slider));
        var t = slider.NormalizedValue;
        if (t > 0f)
        {
            DrawRectangleRounded(Rect(track with { Width = track.Width * t }), 1f, 8, Tint(slider.fillColor, slider));
        }

        // The handle's centre runs from the left edge to the right edge, so at either end half of
        // it reaches past the rectangle.
        DrawCircleV(new Vector2(rect.X + (rect.Width * t), rect.Center.Y), rect.Height * 0.5f, Tint(slider.handleColor, slider));
    }

    private static void DrawStick(MoveStick stick, RectF rect)
    {
        var radius = MathF.Min(rect.Width, rect.Height) * 0.5f * stick.rimFraction;
        var c = rect.Center;
        DrawCircleV(c, radius, new RlColor(20, 24, 30, 110));
        DrawRing(c, radius - 3f, radius, 0, 360, 48, new RlColor(255, 255, 255, 150));
        // Stick up is positive but screen Y grows downwards, hence the minus. At full deflection
        // the knob's far edge is at 0.6 + 0.38 = 0.98 of the radius, just inside the rim.
        var knob = c + (new Vector2(stick.StickValue.X, -stick.StickValue.Y) * radius * 0.6f);
        DrawCircleV(knob, radius * 0.38f, stick.IsPressed ? new RlColor(255, 170, 60, 230) : new RlColor(235, 235, 240, 200));
    }

    private static void DrawMinimap(Runtime runtime, MinimapView view, RectF rect, float scale)
    {
        var c = rect.Center;
        var radius = MathF.Min(rect.Width, rect.Height) * 0.5f;
        DrawCircleV(c, radius, ToRaylib(view.backgroundColor));
        DrawRing(c, radius * 0.5f, radius * 0.5f + 1f, 0, 360, 48, new RlColor(255, 255, 255, 40));
        Minimap.Of(runtime).Markers(Markers, view.range);
        foreach (var m in Markers)
        {
            // The radius is reduced by half the marker's size, so a dot at position length 1
            // touches the rim from inside: radius 100 and size 10 give 95.
            var p = c + (m.Position * (radius - (m.Size * scale * 0.5f)));
            var size = m.Size * scale;
            // An empty icon name, or one IconPainter cannot draw, falls back to a dot. An icon's
            // box is twice as wide as the dot would be.
            if (m.Icon.Length > 0 && IconPainter.CanDraw(m.Icon))
            {
                IconPainter.Draw(m.Icon, new RectF(p.X - size, p.Y - size, size * 2f, size * 2f), ToRaylib(m.Color));
            }
            else
            {
                DrawCircleV(p, size * 0.5f, ToRaylib(m.Color));
            }
        }

        var tip = 9f * scale;
        // The corners go top, left, right, because Raylib culls triangles that are not given
        // counter-clockwise. Drawn after the markers so the player stays visible.
        DrawTriangle(c + new Vector2(0, -tip), c + new Vector2(-tip * 0.7f, tip * 0.7f), c + new Vector2(tip * 0.7f, tip * 0.7f), ToRaylib(view.playerColor));
        DrawRing(c, radius - (3f * scale), radius, 0, 360, 64, ToRaylib(view.borderColor));
    }

    private static void DrawText(Text text, RectF rect, float scale, Selectable? owner)
    {
        if (string.IsNullOrEmpty(text.text))
        {
            return;
        }

        var font = InterfaceFont();
        var size = MathF.Max(6f, text.fontSize * scale);
        var spacing = size / 20f;
        // The layout is cached per element, so unchanged text is not wrapped or measured again;
        // size and spacing must match those drawn with below.
        var layout = TextLayout.Of(text, font, size, spacing, rect.Width);
        var lines = layout.Lines;
        var lineH = size * 1.1f;
        var total = lines.Count * lineH;
        // Relies on the alignment values running row by row, three to a row: 5 gives column 2 and
        // row 1, right and middle.
        var col = (int)text.alignment % 3;
        var row = (int)text.alignment / 3;
        var y = row switch { 0 => rect.Y, 1 => rect.Center.Y - (total * 0.5f), _ => rect.Bottom - total };
        var color = Tint(text.color, owner);
        // The effect fades with the tinted text, so a disabled text does not keep a full-strength
        // outline.
        var effect = ToRaylib(text.effectColor with { A = text.effectColor.A * (color.A / 255f) });
        var outline = MathF.Max(1f, size / 14f);
        // Below size 14 the one-pixel minimum is a larger share of the text than the atlas has
        // grown in, so small text takes the eight-copy way, as does any text when there is no
        // atlas.
        var grown = text.effect == TextEffect.Outline && size >= OutlineRatio ? OutlinedInterfaceFont() : null;
        for (var n = 0; n < lines.Count; n++)
        {
            var line = lines[n];
            var w = layout.Widths[n];
            var x = col switch { 0 => rect.X, 1 => rect.Center.X - (w * 0.5f), _ => rect.Right - w };
            var at = new Vector2(x, y);
            if (grown is not null)
            {
                // From this size up the outline is a fixed share of the text, drawn from the grown atlas at once.
                DrawTextEx(grown.OutlineFont, line, at, size, spacing, effect);
            }
            else if (text.effect == TextEffect.Outline)
            {
                // Eight copies, 45 degrees apart, each moved by the outline width; together they
                // form the rim around the text drawn last.
                for (var i = 0; i < 8; i++)
                {
                    var a = i * MathF.PI / 4f;
                    DrawTextEx(font, line, at + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * outline), size, spacing, effect);
                }
            }
            else if (text.effect == TextEffect.Shadow)
            {
                // Right and down by one and a half outline widths: 3 pixels at size 28.
                DrawTextEx(font, line, at + new Vector2(outline, outline) * 1.5f, size, spacing, effect);
            }

            DrawTextEx(font, line, at, size, spacing, color);
            y += lineH;
        }
    }

    /// <summary>
    /// Starts the interface font's work that needs no window on a worker: its glyphs rasterised into
    /// an atlas and the outline atlas grown from it (most of what the first frame with text would
    /// otherwise wait for). The first use then only uploads the two atlases.
    /// </summary>
    public static void PrepareInterfaceFont() => _prepared ??= Task.Run(PrepareFont);

    /// <summary>The interface's font (the shipped DejaVu Sans Bold), loaded on first use; <see cref="Unload"/> frees it.</summary>
    internal static Font InterfaceFont()
    {
        // Waits here if the worker has not finished. Both ways upload to the GPU, so the first
        // call needs the open window's thread.
        _font ??= TakePrepared() ?? ShippedFonts.Load(ShippedFonts.Bold, FontLoadSize, _log, FontPadding);
        return _font.Value;
    }

    /// <summary>
    /// Runs on a worker, so it must make no GL calls; it only produces images in memory. Null makes
    /// InterfaceFont load the font the direct way.
    /// </summary>
    private static unsafe PreparedFont? PrepareFont()
    {
        if (ShippedFonts.Rasterise(ShippedFonts.Read(ShippedFonts.Bold), FontLoadSize, ShippedFonts.Codepoints(), FontPadding) is not { } glyphs)
        {
            return null;
        }

        const float radius = FontLoadSize / OutlineRatio;
        // An outline wider than the padding would run into neighbouring glyphs in the atlas, so
        // none is grown then and OutlinedInterfaceFont tries its own build.
        RlImage? outline = radius <= FontPadding ? OutlinedFont.Grow(glyphs.Atlas, glyphs.Recs, glyphs.Count, glyphs.Padding, radius) : null;
        return new PreparedFont(glyphs, outline);
    }

    /// <summary>The prepared font uploaded, or null (then it loads as it always did) when there is none or it failed.</summary>
    private static Font? TakePrepared()
    {
        if (_prepared is not { } task)
        {
            return null;
        }

        // Cleared before the wait so the result is taken only once; if the worker threw, the next
        // call loads the font directly.
        _prepared = null;
        if (task.GetAwaiter().GetResult() is not { } prepared)
        {
            return null;
        }

        var font = ShippedFonts.Upload(prepared.Glyphs);
        if (font.Texture.Id == 0)
        {
            // The upload failed, so nothing will use the outline image and it is freed here.
            if (prepared.Outline is { } unused)
            {
                Raylib.UnloadImage(unused);
            }

            return null;
        }

        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _log?.Info($"Text: drawn in the shipped font {ShippedFonts.Bold}");
        _preparedOutline = prepared.Outline;
        return font;
    }

    /// <summary>The interface font with its outline atlas, built on first use; null when it cannot be (then outlines are drawn direction by direction).</summary>
    private static OutlinedFont? OutlinedInterfaceFont()
    {
        if (!_outlineTried)
        {
            // Set before the work, so a failed build is not repeated for every text.
            _outlineTried = true;
            // Must come before _preparedOutline is read, because taking the prepared font is what
            // fills that field.
            var font = InterfaceFont();
            if (_preparedOutline is { } grown)
            {
                // Let go before the hand-over, so Unload does not free the same image as well.
                _preparedOutline = null;
                _outlined = OutlinedFont.FromGrown(font, grown, FontLoadSize / OutlineRatio);
            }
            else
            {
                _outlined = font.Texture.Id == Raylib.GetFontDefault().Texture.Id ? null : OutlinedFont.Build(font, FontLoadSize / OutlineRatio);
            }
        }

        return _outlined;
    }

    /// <summary>
    /// Needs a sprite with ImageBytes, which DrawImage checks first. Gives null for a sprite that
    /// did not load, now or on an earlier call.
    /// </summary>
    private static Texture2D? TextureOf(Sprite sprite)
    {
        if (Textures.TryGetValue(sprite, out var t))
        {
            return t.Id == 0 ? null : t;
        }

        var image = Raylib.LoadImageFromMemory(".png", sprite.ImageBytes!);
        // An image of width 0 means the decoding failed; the default texture has id 0, which marks
        // the failure in the cache.
        t = image.Width > 0 ? Raylib.LoadTextureFromImage(image) : default;
        // The pixels are on the GPU by now, so the copy in memory can go.
        Raylib.UnloadImage(image);
        if (t.Id != 0)
        {
            Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        }

        Textures[sprite] = t;
        return t.Id == 0 ? null : t;
    }

    private static Rectangle Rect(RectF r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>The interface font's glyphs and outline atlas, made on a worker, waiting for their upload.</summary>
    private sealed record PreparedFont(ShippedFonts.RasterisedFont Glyphs, RlImage? Outline);
}
