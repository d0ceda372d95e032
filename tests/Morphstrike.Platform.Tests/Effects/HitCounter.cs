using Morphstrike.Platform.Effects;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Tests.Effects;

/// <summary>Counts particle hits per struck object and keeps the first event of each, as the game's damage code will.</summary>
public sealed class HitCounter : Component
{
    private readonly List<ParticleCollisionEvent> _events = new(64);

    public int Hits { get; private set; }

    public int Events { get; private set; }

    public ParticleCollisionEvent? First { get; private set; }

    public Dictionary<string, int> ByObject { get; } = new();

    protected internal override void OnParticleHit(SceneObject other)
    {
        Hits++;
        var system = GetComponent<ParticleSystem>()!;
        Events += system.GetCollisionEvents(other, _events);
        First ??= _events[0];
        ByObject[other.Name] = ByObject.TryGetValue(other.Name, out var n) ? n + 1 : 1;
    }
}
