using Morphstrike.Platform.Effects;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Game.Demo;

/// <summary>
/// Sits on a particle stream: where the stream strikes something, one spark effect is moved to the
/// hit and replayed (never spawned), the way the game's guns show their hits.
/// </summary>
public sealed class HitSparks : Component
{
    public ParticleSystem? sparks;

    private readonly List<ParticleCollisionEvent> _events = new();
    private ParticleSystem? _stream;

    /// <summary>Objects struck so far, counted once per object per physics step.</summary>
    public int Hits { get; private set; }

    protected override void OnFirstFrame() => _stream = GetComponent<ParticleSystem>();

    protected override void OnParticleHit(SceneObject other)
    {
        Hits++;
        if (_stream is null || sparks is null || _stream.GetCollisionEvents(other, _events) == 0)
        {
            return;
        }

        sparks.Transform.Position = _events[0].Point + (_events[0].Normal * 0.05f);
        sparks.Play();
    }
}
