using Morphstrike.Platform.Scenes;

namespace Morphstrike.Content.Tests.Packs;

/// <summary>A registered component for packs read with the real scene document reader.</summary>
public sealed class Beacon : Component
{
    public int range;
}
