using System.Numerics;
using Morphstrike.Platform.Animation;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Effects;

/// <summary>
/// An emitter of billboard particles, simulated in the fixed physics step so that its hits, and the
/// damage the game derives from them, do not depend on the frame rate. Particles leave from a cone
/// along the emitter's current forward. Showing or spawning the object plays it when
/// <see cref="playOnAwake"/> is set; hiding it clears its particles.
/// <para>
/// With collisions on, each particle's path through a step is cast against the colliders on
/// <see cref="collisionLayers"/>. After the step every component of this object is told once per
/// struck object (<c>OnParticleHit</c>, disabled components included), however many particles hit it;
/// <see cref="GetCollisionEvents"/> then lists that object's hits of this step. Particles live in
/// preallocated arrays, so neither emitting nor hits allocate.
/// </para>
/// </summary>
public sealed class ParticleSystem : Component
{
    /// <summary>Gravity the particles feel at a gravity modifier of 1, in units per second squared.</summary>
    public static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    public float duration = 5f;
    public bool looping = true;
    public bool playOnAwake = true;
    public int maxParticles = 1000;

    public float startLifetime = 5f;
    public float startSpeed = 5f;
    public float startSize = 1f;
    public Color startColor = Color.White;

    /// <summary>Multiplies the start size over the particle's life (0..1); null keeps it.</summary>
    public Curve<float>? sizeOverLifetime;

    /// <summary>Multiplies the start colour over the particle's life; null keeps it.</summary>
    public ColorGradient? colorOverLifetime;

    public float gravityModifier;
    public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.World;

    public float rateOverTime = 10f;
    public List<ParticleBurst> bursts = new();

    /// <summary>Half-angle of the cone particles leave in in degrees; 0 shoots straight along forward.</summary>
    public float shapeAngle = 25f;

    /// <summary>Radius of the disc across the cone's base (or of the ring) that particles start from.</summary>
    public float shapeRadius = 0.1f;

    public ParticleShape shape = ParticleShape.Cone;

    /// <summary>Share of its speed a particle loses per second (air drag); 0 keeps it.</summary>
    public float damping;

    /// <summary>Spread of start sizes: each particle's size is the start size times 1 ± this.</summary>
    public float sizeJitter;

    public ParticleLook look = ParticleLook.Soft;

    /// <summary>For streaks: how many seconds of travel the streak behind a particle shows.</summary>
    public float stretch = 0.03f;

    /// <summary>Drawn adding light rather than covering what is behind: fire, sparks, tracers.</summary>
    public bool additive;

    public bool collisionEnabled;

    /// <summary>Layers whose colliders stop particles (bit n for layer n).</summary>
    public int collisionLayers = -1;

    /// <summary>A particle that hits something ends there; otherwise it bounces.</summary>
    public bool killOnCollision = true;

    /// <summary>Share of the speed kept along the normal by a bounce.</summary>
    public float bounce = 0.5f;

    /// <summary>Whether the object's components hear about hits.</summary>
    public bool sendCollisionMessages = true;

    /// <summary>Each particle that crosses a <see cref="SplashSurface"/> throws up a small splash there: bullets going into the sea.</summary>
    public bool splashOnWater;

    // The buffers stay with a reused copy: only the counts below say what in them is live.
    [KeptOnReuse]
    private Vector3[] _position = Array.Empty<Vector3>();
    [KeptOnReuse]
    private Vector3[] _velocity = Array.Empty<Vector3>();
    [KeptOnReuse]
    private float[] _age = Array.Empty<float>();
    [KeptOnReuse]
    private float[] _lifetime = Array.Empty<float>();
    [KeptOnReuse]
    private float[] _seed = Array.Empty<float>();
    private long _emitted;
    [KeptOnReuse]
    private ParticleCollisionEvent[] _events = Array.Empty<ParticleCollisionEvent>();
    [KeptOnReuse]
    private SceneObject[] _struck = Array.Empty<SceneObject>();
    private int _count;
    private int _eventCount;
    private int _struckCount;
    private double _time;
    private double _emitDebt;
    private bool _emitting;
    private bool _playing;

    /// <summary>True from <see cref="Play"/> until stopped, cleared, or a run that does not loop has ended and its particles died.</summary>
    public bool IsPlaying => _playing;

    public bool IsEmitting => _emitting;

    public int ParticleCount => _count;

    /// <summary>Particles emitted since the emitter was made, however they ended; a gun's shot count.</summary>
    public long EmittedTotal => _emitted;

    /// <summary>Seconds into the current run (loop).</summary>
    public float Time => (float)_time;

    public ParticleView Particles => new(this);

    /// <summary>Objects struck in the last physics step, each once.</summary>
    public int StruckCount => _struckCount;

    public SceneObject GetStruck(int index) => _struck[index];

    /// <summary>
    /// Starts a run from its beginning: the run time, the emitting and the bursts start again at the
    /// emitter's current pose; particles already flying keep flying. A playing emitter that is moved
    /// and played again shows the effect at the new place.
    /// </summary>
    public void Play()
    {
        _time = 0;
        _emitDebt = 0;
        _emitting = true;
        _playing = true;
        if (Runtime is { } runtime && IsActiveAndEnabled)
        {
            ParticleSystemManager.For(runtime).Register(this);

            // Bursts at time 0 leave at once, so a replayed hit effect shows where it was just moved.
            EmitBursts(-1.0, 0.0);
        }
    }

    /// <summary>Stops emitting; live particles fly on and die out.</summary>
    public void Stop()
    {
        _emitting = false;
        _playing = false;
    }

    /// <summary>Stops emitting and, with <paramref name="clear"/>, removes the live particles too.</summary>
    public void Stop(bool clear)
    {
        Stop();
        if (clear)
        {
            Clear();
        }
    }

    /// <summary>Removes every live particle; emitting goes on if it was running.</summary>
    public void Clear()
    {
        _count = 0;
        _eventCount = 0;
        _struckCount = 0;
    }

    /// <summary>Emits particles now, whether or not the emitter is playing.</summary>
    public void Emit(int count)
    {
        var rotation = Transform.Rotation;
        var origin = Transform.Position;
        var random = SpreadRandom();
        for (var i = 0; i < count; i++)
        {
            if (!Spawn(origin, rotation, random))
            {
                break;
            }
        }

        if (Runtime is { } runtime && IsActiveAndEnabled)
        {
            ParticleSystemManager.For(runtime).Register(this);
        }
    }

    /// <summary>
    /// Fills <paramref name="events"/> (cleared first; the caller owns and reuses it) with this step's hits
    /// on <paramref name="other"/> and returns how many there are.
    /// </summary>
    public int GetCollisionEvents(SceneObject other, List<ParticleCollisionEvent> events)
    {
        events.Clear();
        for (var i = 0; i < _eventCount; i++)
        {
            if (ReferenceEquals(_events[i].Other, other))
            {
                events.Add(_events[i]);
            }
        }

        return events.Count;
    }

    /// <summary>
    /// Sizes the particle buffers for <see cref="maxParticles"/> now, so the first run of an effect
    /// kept hidden until it is needed (a barrel's fire) allocates nothing on the frame it starts.
    /// </summary>
    public void Prepare()
    {
        var capacity = Math.Max(0, maxParticles);
        if (_position.Length < capacity)
        {
            Reserve(capacity);
        }
    }

    /// <summary><see cref="Prepare"/> for every system on <paramref name="effect"/> and below it, shown or hidden.</summary>
    public static void PrepareAll(SceneObject? effect)
    {
        if (effect is null)
        {
            return;
        }

        foreach (var system in effect.GetComponentsInChildren<ParticleSystem>())
        {
            system.Prepare();
        }
    }

    protected internal override void OnEnabled()
    {
        ParticleSystemManager.For(Runtime!).Register(this);
        if (playOnAwake)
        {
            Play();
        }
    }

    protected internal override void OnDisabled()
    {
        Runtime?.GetSystem<ParticleSystemManager>()?.Unregister(this);
        Clear();
        _emitting = false;
        _playing = false;
    }

    protected internal override void OnRemoved() => Runtime?.GetSystem<ParticleSystemManager>()?.Unregister(this);

    /// <summary>One physics step: emitting, motion, lifetime and collisions. Hits are delivered afterwards by the manager.</summary>
    internal void Simulate(float dt, IParticleCollisionWorld? world)
    {
        _eventCount = 0;
        _struckCount = 0;
        var rotation = Transform.Rotation;
        var origin = Transform.Position;
        if (_emitting)
        {
            Emit(dt, origin, rotation);
        }

        var gravity = Gravity * gravityModifier * dt;
        var collide = collisionEnabled && world is not null;
        var local = simulationSpace == ParticleSimulationSpace.Local;
        var toWorld = local ? Transform.LocalToWorld : Matrix4x4.Identity;
        var splashes = splashOnWater && Runtime is { } runtime ? runtime.GetSystem<Splashes>() : null;
        if (splashes is { SurfaceCount: 0 })
        {
            splashes = null;
        }

        var i = 0;
        while (i < _count)
        {
            _age[i] += dt;
            if (_age[i] >= _lifetime[i])
            {
                Kill(i);
                continue;
            }

            _velocity[i] += gravity;
            if (damping > 0f)
            {
                _velocity[i] *= MathF.Max(0f, 1f - (damping * dt));
            }

            var from = _position[i];
            var to = from + (_velocity[i] * dt);
            if (collide)
            {
                var worldFrom = local ? Vector3.Transform(from, toWorld) : from;
                var worldTo = local ? Vector3.Transform(to, toWorld) : to;
                if (world!.CastSegment(worldFrom, worldTo, collisionLayers, out var hit) && hit.Struck is not null)
                {
                    Splash(splashes, worldFrom, hit.Point);
                    var worldVelocity = local ? Vector3.TransformNormal(_velocity[i], toWorld) : _velocity[i];
                    Record(new ParticleCollisionEvent(hit.Struck, hit.Point, hit.Normal, worldVelocity));
                    if (killOnCollision)
                    {
                        Kill(i);
                        continue;
                    }

                    Bounce(i, hit, local);
                    i++;
                    continue;
                }
            }

            if (splashes is not null)
            {
                Splash(splashes, local ? Vector3.Transform(from, toWorld) : from, local ? Vector3.Transform(to, toWorld) : to);
            }

            _position[i] = to;
            i++;
        }

        if (_playing && !_emitting && !looping && _count == 0)
        {
            _playing = false;
        }
    }

    /// <summary>A bullet's splash where its path through the step, up to anything it struck, crosses the water.</summary>
    private static void Splash(Splashes? splashes, Vector3 from, Vector3 to)
    {
        if (splashes is not null && splashes.Crosses(from, to, out var wet))
        {
            splashes.Place(wet, Splashes.BulletSize);
        }
    }

    /// <summary>Tells this object's components about this step's struck objects, once each.</summary>
    internal void DeliverHits()
    {
        if (!sendCollisionMessages || _struckCount == 0)
        {
            return;
        }

        var components = SceneObject.Components;
        for (var s = 0; s < _struckCount; s++)
        {
            var other = _struck[s];
            var count = components.Count;
            for (var c = 0; c < count && c < components.Count; c++)
            {
                var component = components[c];
                try
                {
                    component.OnParticleHit(other);
                }
                catch (Exception e)
                {
                    Runtime?.Log.Error($"{component.GetType().Name}.OnParticleHit on '{SceneObject.Name}' failed: {e}");
                }
            }
        }
    }

    internal Vector3 WorldPosition(int i) =>
        simulationSpace == ParticleSimulationSpace.Local ? Transform.TransformPoint(_position[i]) : _position[i];

    internal float SizeOf(int i) =>
        startSize * (1f + (sizeJitter * ((2f * _seed[i]) - 1f))) * (sizeOverLifetime?.Evaluate(_age[i] / _lifetime[i]) ?? 1f);

    /// <summary>Share of its life the particle has lived, 0 to 1.</summary>
    internal float LifeOf(int i) => _age[i] / _lifetime[i];

    internal float SeedOf(int i) => _seed[i];

    internal Color ColorOf(int i)
    {
        if (colorOverLifetime is null)
        {
            return startColor;
        }

        var g = colorOverLifetime.Evaluate(_age[i] / _lifetime[i]);
        return new Color(startColor.R * g.R, startColor.G * g.G, startColor.B * g.B, startColor.A * g.A);
    }

    internal Vector3 VelocityOf(int i) => _velocity[i];

    private void Emit(float dt, Vector3 origin, Quaternion rotation)
    {
        // Steps are floats of 0.02 s; the margin makes 25 of them one run of 0.5 s.
        const double margin = 1e-6;
        var before = _time;
        _time += dt;
        var end = _time;
        if (!looping && end >= duration - margin)
        {
            end = duration;
            _emitting = false;
        }

        var random = SpreadRandom();
        // The margin keeps a rate of 10 over fifty float steps of 0.02 s from coming out at 9.
        _emitDebt += Math.Max(0f, rateOverTime) * (end - before);
        while (_emitDebt >= 1.0 - 1e-6)
        {
            _emitDebt -= 1.0;
            if (!Spawn(origin, rotation, random))
            {
                _emitDebt = 0;
                break;
            }
        }

        EmitBursts(before, end);
        if (looping && duration > 0f && _time >= duration - margin)
        {
            _time = Math.Max(0.0, _time - duration);
            EmitBursts(-1.0, _time);
        }
    }

    /// <summary>Bursts whose time lies in (from, to] of the run.</summary>
    private void EmitBursts(double from, double to)
    {
        if (bursts.Count == 0)
        {
            return;
        }

        var rotation = Transform.Rotation;
        var origin = Transform.Position;
        var random = SpreadRandom();
        foreach (var burst in bursts)
        {
            if (burst.time > from && burst.time <= to)
            {
                for (var k = 0; k < burst.count && Spawn(origin, rotation, random); k++)
                {
                }
            }
        }
    }

    private bool Spawn(Vector3 origin, Quaternion rotation, GameRandom? random)
    {
        var capacity = Math.Max(0, maxParticles);
        if (_count >= capacity)
        {
            return false;
        }

        if (_position.Length < capacity)
        {
            Reserve(capacity);
        }

        // A direction inside the cone and a start point on the disc across its base.
        var u1 = random?.Value() ?? 0.5f;
        var u2 = random?.Value() ?? 0f;
        var u3 = random?.Value() ?? 0f;
        var phi = 2f * MathF.PI * u2;
        Vector3 localDir;
        Vector3 localOffset;
        if (shape == ParticleShape.Ring)
        {
            // Straight out from the ring's centre, tilted towards forward by up to the shape angle.
            var lift = Math.Clamp(shapeAngle, 0f, 90f) * Mathx.Deg2Rad * u1;
            localDir = new Vector3(MathF.Cos(lift) * MathF.Cos(phi), MathF.Cos(lift) * MathF.Sin(phi), MathF.Sin(lift));
            localOffset = new Vector3(shapeRadius * MathF.Cos(phi), shapeRadius * MathF.Sin(phi), 0f);
        }
        else
        {
            var theta = Math.Clamp(shapeAngle, 0f, 180f) * Mathx.Deg2Rad * MathF.Sqrt(u1);
            localDir = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Sin(theta) * MathF.Sin(phi), MathF.Cos(theta));
            var r = shapeRadius * MathF.Sqrt(u3);
            localOffset = new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), 0f);
        }

        var i = _count++;
        if (simulationSpace == ParticleSimulationSpace.Local)
        {
            _position[i] = localOffset;
            _velocity[i] = localDir * startSpeed;
        }
        else
        {
            _position[i] = origin + Vector3.Transform(localOffset, rotation);
            _velocity[i] = Vector3.Transform(localDir, rotation) * startSpeed;
        }

        _age[i] = 0f;
        _lifetime[i] = MathF.Max(startLifetime, 1e-3f);

        // A spread from the count of particles so far (golden-ratio steps), which draws nothing from a random source.
        var golden = _emitted * 0.6180339887498949;
        _seed[i] = (float)(golden - Math.Floor(golden));
        _emitted++;
        return true;
    }

    private void Reserve(int capacity)
    {
        Array.Resize(ref _position, capacity);
        Array.Resize(ref _velocity, capacity);
        Array.Resize(ref _age, capacity);
        Array.Resize(ref _lifetime, capacity);
        Array.Resize(ref _seed, capacity);
    }

    /// <summary>Swaps the last live particle into the dead one's slot.</summary>
    private void Kill(int i)
    {
        var last = --_count;
        _position[i] = _position[last];
        _velocity[i] = _velocity[last];
        _age[i] = _age[last];
        _lifetime[i] = _lifetime[last];
        _seed[i] = _seed[last];
    }

    /// <summary>The runtime's random source, which every emitter draws its spread from.</summary>
    private GameRandom? SpreadRandom() => Runtime?.Random;

    private void Bounce(int i, in ParticleCastHit hit, bool local)
    {
        var n = Mathx.Normalized(hit.Normal);
        var v = _velocity[i];
        var along = Vector3.Dot(v, n);
        if (local)
        {
            // Bouncing in a moving frame is rare for effects; stop at the surface instead of reflecting.
            _velocity[i] = Vector3.Zero;
            return;
        }

        _velocity[i] = v - ((1f + Math.Clamp(bounce, 0f, 1f)) * along * n);
        _position[i] = hit.Point + (n * 1e-3f);
    }

    private void Record(in ParticleCollisionEvent e)
    {
        if (_eventCount == _events.Length)
        {
            Array.Resize(ref _events, Math.Max(16, _events.Length * 2));
        }

        _events[_eventCount++] = e;
        for (var s = 0; s < _struckCount; s++)
        {
            if (ReferenceEquals(_struck[s], e.Other))
            {
                return;
            }
        }

        if (_struckCount == _struck.Length)
        {
            Array.Resize(ref _struck, Math.Max(4, _struck.Length * 2));
        }

        _struck[_struckCount++] = e.Other;
    }
}
