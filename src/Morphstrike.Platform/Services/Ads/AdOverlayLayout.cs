using System.Drawing;

namespace Morphstrike.Platform.Services.Ads;

/// <summary>
/// Where the advert overlays sit in a window of a given size, shared by the painter and the pointer
/// handling so that what is drawn is what can be clicked. Sizes follow the window's height, as the
/// interface does from its 1280×720 reference.
/// </summary>
public static class AdOverlayLayout
{
    public static RectangleF Banner(BannerPosition position, int width, int height)
    {
        var stripHeight = MathF.Round(height * 0.09f);
        return new RectangleF(0, position == BannerPosition.Top ? 0 : height - stripHeight, width, stripHeight);
    }

    public static RectangleF Card(int width, int height)
    {
        var cardHeight = height * 0.62f;
        var cardWidth = MathF.Min(width * 0.9f, cardHeight * 1.5f);
        return new RectangleF((width - cardWidth) / 2f, (height - cardHeight) / 2f, cardWidth, cardHeight);
    }

    /// <summary>The close control: a square in the card's top-right corner.</summary>
    public static RectangleF Close(int width, int height)
    {
        var card = Card(width, height);
        var size = MathF.Round(height * 0.07f);
        var margin = size * 0.3f;
        return new RectangleF(card.Right - size - margin, card.Top + margin, size, size);
    }

    /// <summary>
    /// A pointer press while a card is up: the close control closes it, and the press never reaches
    /// the game, which lies under the card. Returns whether the overlay took the press.
    /// </summary>
    public static bool Press(AdStandIn ads, float x, float y, int width, int height)
    {
        if (ads.Card is null)
        {
            return false;
        }

        if (Close(width, height).Contains(x, y))
        {
            ads.CloseCard();
        }

        return true;
    }
}
