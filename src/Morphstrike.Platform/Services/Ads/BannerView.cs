namespace Morphstrike.Platform.Services.Ads;

/// <summary>
/// A slot on screen that holds at most one banner. It is plain data owned by whoever created it, so a
/// banner can still be hidden through it after that owner's scene is gone.
/// </summary>
public sealed class BannerView
{
    public BannerView(string name, BannerPosition position)
    {
        Name = name;
        Position = position;
    }

    public string Name { get; }

    public BannerPosition Position { get; }

    public override string ToString() => Name;
}
