using Morphstrike.Game.Progress;

namespace Morphstrike.Game.Enemies;

/// <summary>Civilians exist only in Velmora.</summary>
public sealed class VLM_CiviliansAI : CiviliansAI
{
    public override GameVariant Variant => GameVariant.VLM;
}
