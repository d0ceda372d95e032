using Morphstrike.Platform.Effects;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Bench.Effects;

/// <summary>What a gun's damage code does per report: read the events into a reused list.</summary>
internal sealed class HitTally : Component
{
    private readonly List<ParticleCollisionEvent> _events = new(256);

    public int Hits { get; private set; }

    protected override void OnParticleHit(SceneObject other)
    {
        Hits++;
        GetComponent<ParticleSystem>()!.GetCollisionEvents(other, _events);
    }
}
