/*
 * Paints banner strips and the ad card with direct raylib calls, so Draw has to run inside an open
 * drawing frame and whatever is painted later lies on top. The class keeps nothing between frames
 * but its colours: each call reads the ads from AdStandIn and works out positions from the window
 * size. Draw and HandlePointer therefore need the same width and height, or presses miss what is
 * shown. Captions go through CentredText, which measures and places them, and then Text, which
 * draws them.
 */
using System.Globalization;
using System.Numerics;
using Morphstrike.Platform.Services.Ads;
using Morphstrike.UI;
using Raylib_cs;
using Rect = System.Drawing.RectangleF;

namespace Morphstrike.Ads;

/// <summary>
/// Draws the advertising stand-in over the game, after the interface: banner strips in their views,
/// and the card that is up, dimming the game under it. Positions come from <see cref="AdOverlayLayout"/>,
/// so <see cref="HandlePointer"/> hits exactly what is drawn.
/// </summary>
public static class AdOverlayPainter
{
    /// <summary>
    /// Alpha 170 of 255 is about two thirds black, so the game stays visible under a card.
    /// </summary>
    private static readonly Color Dim = new(0, 0, 0, 170);
    private static readonly Color BannerFill = new(24, 32, 48, 235);
    private static readonly Color CardFill = new(236, 238, 242, 255);
    private static readonly Color Accent = new(232, 120, 36, 255);
    /// <summary>
    /// Replaces Accent on rewarded cards, for both the title band and the progress bar.
    /// </summary>
    private static readonly Color Reward = new(52, 168, 96, 255);
    private static readonly Color Ink = new(28, 30, 36, 255);
    private static readonly Color Muted = new(96, 102, 114, 255);

    public static void Draw(AdStandIn ads, int width, int height)
    {
        foreach (var (view, placement) in ads.Banners)
        {
            DrawBanner(AdOverlayLayout.Banner(view.Position, width, height), placement);
        }

        // The card comes after the banners so that its dimming covers them too.
        if (ads.Card is { } card)
        {
            DrawCard(card, width, height);
        }
    }

    /// <summary>
    /// Gives the overlay the pointer first. Returns true while a card is up, so the app keeps the press
    /// (and the hover) away from the game under it.
    /// </summary>
    public static bool HandlePointer(AdStandIn ads, Vector2 pointer, bool pressed, int width, int height)
    {
        // Only a press is passed on to the layout; mere hovering changes nothing and just gets the
        // answer below.
        if (pressed)
        {
            AdOverlayLayout.Press(ads, pointer.X, pointer.Y, width, height);
        }

        return ads.Card is not null;
    }

    private static void DrawBanner(Rect strip, int placement)
    {
        Raylib.DrawRectangleRec(ToRaylib(strip), BannerFill);
        Raylib.DrawRectangleRec(new Rectangle(strip.X, strip.Y, 6, strip.Height), Accent);
        // Text height follows the strip: one 90 pixels high gives 34.2, cut to 34.
        var size = (int)(strip.Height * 0.38f);
        CentredText($"AD  |  banner, placement {Number(placement)}", strip.X + (strip.Width / 2), strip.Y + (strip.Height / 2), size, Color.RayWhite);
    }

    private static void DrawCard(AdCard card, int width, int height)
    {
        Raylib.DrawRectangle(0, 0, width, height, Dim);
        var box = AdOverlayLayout.Card(width, height);
        var rewarded = card.Kind == AdCardKind.RewardedVideo;
        var colour = rewarded ? Reward : Accent;
        Raylib.DrawRectangleRounded(ToRaylib(box), 0.05f, 8, CardFill);

        var band = new Rect(box.X, box.Y, box.Width, box.Height * 0.2f);
        Raylib.DrawRectangleRounded(ToRaylib(band), 0.25f, 8, colour);
        // Squares off the lower half of the band, whose four corners were just rounded, so only
        // its top corners stay round and it meets the card body in a straight edge.
        Raylib.DrawRectangleRec(new Rectangle(band.X, band.Y + (band.Height / 2), band.Width, band.Height / 2), colour);

        // Text sizes are written for a window 720 high and scale with height alone: at 1080 the
        // unit is 1.5 and the 36 title becomes 54.
        var unit = height / 720f;
        var title = rewarded ? "Rewarded video" : "Advertisement";
        Text(title, new Vector2(box.X + (28 * unit), band.Y + (band.Height / 2) - (18 * unit)), 36 * unit, Color.RayWhite);

        var midX = box.X + (box.Width / 2);
        var seconds = card.CountdownSeconds;
        // The countdown shows while whole seconds remain; at 0 the wording switches to the
        // finished state.
        var headline = rewarded
            ? (seconds > 0 ? $"Reward in {Number(seconds)} s" : "Reward earned")
            : (seconds > 0 ? $"Closes in {Number(seconds)}" : "Closing");
        CentredText(headline, midX, box.Y + (box.Height * 0.45f), (int)(54 * unit), Ink);

        var note = rewarded
            ? "Watch to the end for the reward; closing early gives none."
            : "The game is paused while this is up.";
        CentredText(note, midX, box.Y + (box.Height * 0.62f), (int)(20 * unit), Muted);
        CentredText($"placement {Number(card.Placement)}", midX, box.Y + (box.Height * 0.72f), (int)(20 * unit), Muted);

        // A tenth of the card is left free on each side, which centres the track.
        var track = new Rect(box.X + (box.Width * 0.1f), box.Y + (box.Height * 0.84f), box.Width * 0.8f, 14 * unit);
        Raylib.DrawRectangleRounded(ToRaylib(track), 1f, 6, new Color(210, 214, 222, 255));
        // Clamped so the bar stops at the track's end once the time is over: 3 s of 5 fills 0.6 of
        // it, 7 s of 5 fills all of it.
        var done = Math.Clamp(card.ElapsedSeconds / card.DurationSeconds, 0f, 1f);
        if (done > 0f)
        {
            Raylib.DrawRectangleRounded(new Rectangle(track.X, track.Y, track.Width * done, track.Height), 1f, 6, colour);
        }

        DrawClose(AdOverlayLayout.Close(width, height));
    }

    private static void DrawClose(Rect close)
    {
        Raylib.DrawRectangleRounded(ToRaylib(close), 0.3f, 6, new Color(255, 255, 255, 70));
        var inset = close.Width * 0.28f;
        var thickness = MathF.Max(2f, close.Width * 0.09f);
        var a = new Vector2(close.Left + inset, close.Top + inset);
        var b = new Vector2(close.Right - inset, close.Bottom - inset);
        Raylib.DrawLineEx(a, b, thickness, Color.RayWhite);
        Raylib.DrawLineEx(new Vector2(a.X, b.Y), new Vector2(b.X, a.Y), thickness, Color.RayWhite);
    }

    /// <summary>
    /// Measures with the same font, size and spacing that Text draws with; if these differed, the
    /// text would sit off centre. A caption 200 wide around 640 starts at 540.
    /// </summary>
    private static void CentredText(string text, float centreX, float centreY, int size, Color colour)
    {
        var textWidth = Raylib.MeasureTextEx(UIPainter.InterfaceFont(), text, size, Spacing(size)).X;
        Text(text, new Vector2(centreX - (textWidth / 2f), centreY - (size / 2f)), size, colour);
    }

    /// <summary>Text in the interface's font, so the stand-in's cards read like the rest of the game.</summary>
    private static void Text(string text, Vector2 at, float size, Color colour) =>
        Raylib.DrawTextEx(UIPainter.InterfaceFont(), text, at, size, Spacing(size), colour);

    /// <summary>
    /// Letter gaps grow with the text: 1 pixel at size 32, half a pixel at 16.
    /// </summary>
    private static float Spacing(float size) => size / 32f;

    private static Rectangle ToRaylib(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
