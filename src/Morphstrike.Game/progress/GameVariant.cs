namespace Morphstrike.Game.Progress;

/// <summary>The two component families; each keeps its own saved progress.</summary>
public enum GameVariant
{
    VLM,
    QRX,
}
