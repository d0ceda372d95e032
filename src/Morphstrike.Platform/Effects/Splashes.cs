using System.Numerics;
using Morphstrike.Platform.Animation;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Effects;

/// <summary>
/// White water where things cross the sea's surface: a crown of droplets thrown up that fall back, a
/// few heavy puffs of spray, and a ring of foam spreading over the water. A fixed number of splash
/// emitters is made the first time each is needed and then reused, the oldest moved to the newest
/// crossing when all are in use, so a long fight never grows the scene. A scene switch takes the
/// emitters with the scene; the next splash makes them again.
/// <para>
/// Each physics step, after the bodies have moved, every awake dynamic body is checked against the
/// <see cref="SplashSurface"/>s: where its path through the step (its pose less one step of its
/// velocity, to its pose) passes the water's height over a surface fast enough, a splash is placed at
/// the crossing, sized by the body's mass. Bullets that are particles ask for their own splashes
/// (<see cref="ParticleSystem.splashOnWater"/>). Nothing is stored per body, so the check costs a few
/// comparisons a body and allocates nothing.
/// </para>
/// </summary>
public sealed class Splashes : IRuntimeSystem
{
    /// <summary>Splashes showing at once.</summary>
    public const int Capacity = 12;

    /// <summary>Slower than this across the water (units a second, up or down), a body slips in without a splash: a swimmer at the surface, a wreck settling.</summary>
    public const float MinCrossingSpeed = 2f;

    /// <summary>The size of a bullet's splash.</summary>
    public const float BulletSize = 0.45f;

    public static readonly Color Spray = new(1f, 1f, 1f, 0.95f);
    public static readonly Color Foam = new(0.96f, 0.98f, 1f, 0.85f);

    private readonly Runtime _runtime;
    private readonly List<SplashSurface> _surfaces = new();
    private readonly Slot[] _slots = new Slot[Capacity];

    private Splashes(Runtime runtime) => _runtime = runtime;

    /// <summary>Surfaces that splash now.</summary>
    public int SurfaceCount => _surfaces.Count;

    /// <summary>Splashes still throwing or showing water.</summary>
    public int LiveCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _slots.Length; i++)
            {
                if (IsLive(i))
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>Splashes placed since the runtime started, however they ended.</summary>
    public long PlacedTotal { get; private set; }

    /// <summary>
    /// The runtime's splashes, added on first use. The physics world is made first, so the check
    /// runs after each step has moved the bodies.
    /// </summary>
    public static Splashes For(Runtime runtime)
    {
        var splashes = runtime.GetSystem<Splashes>();
        if (splashes is null)
        {
            PhysicsWorld.For(runtime);
            splashes = new Splashes(runtime);
            runtime.AddSystem(splashes);
        }

        return splashes;
    }

    /// <summary>The splash object in <paramref name="slot"/> while it shows, else null.</summary>
    public SceneObject? SplashAt(int slot) => IsLive(slot) ? _slots[slot].Root : null;

    /// <summary>Where the splash in <paramref name="slot"/> was placed and how big it is, while it shows.</summary>
    public bool Placed(int slot, out Vector3 point, out float size)
    {
        point = default;
        size = 0f;
        if (!IsLive(slot))
        {
            return false;
        }

        point = _slots[slot].Root!.Transform.Position;
        size = _slots[slot].Size;
        return true;
    }

    /// <summary>
    /// Whether the path from <paramref name="from"/> to <paramref name="to"/> passes a surface's water
    /// height over that surface, and where.
    /// </summary>
    public bool Crosses(Vector3 from, Vector3 to, out Vector3 point)
    {
        point = default;
        for (var i = 0; i < _surfaces.Count; i++)
        {
            var surface = _surfaces[i];
            var h = surface.Height;
            var above = from.Y >= h;
            if (above == (to.Y >= h) || from.Y == to.Y)
            {
                continue;
            }

            var t = (from.Y - h) / (from.Y - to.Y);
            var at = Vector3.Lerp(from, to, t);
            at.Y = h;
            if (surface.Covers(at))
            {
                point = at;
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Throws up a splash of <paramref name="size"/> (1 for a missile) at <paramref name="point"/> on the
    /// water: in a free emitter, or in the oldest one's when none is free. Returns the splash's object.
    /// </summary>
    public SceneObject Place(Vector3 point, float size)
    {
        var slot = FreeOrOldest();
        ref var s = ref _slots[slot];
        if (s.Root is null || s.Root.IsRemoved)
        {
            Make(ref s);
        }

        var root = s.Root!;
        root.Transform.Position = point;
        s.Size = MathF.Max(size, 0.05f);
        s.Serial = ++PlacedTotal;
        root.SetActive(true);
        Shape(ref s);
        s.Crown!.Stop(clear: true);
        s.Puffs!.Stop(clear: true);
        s.Ring!.Stop(clear: true);
        s.Crown.Play();
        s.Puffs.Play();
        s.Ring.Play();
        return root;
    }

    /// <summary>The size of the splash a body of <paramref name="mass"/> makes: 1 for a missile, bigger for a soldier, bigger still for a car or the robot.</summary>
    public static float SizeFor(float mass) => Math.Clamp(0.7f + (0.3f * MathF.Log2(1f + MathF.Max(mass, 0f))), 0.6f, 2.4f);

    void IRuntimeSystem.PhysicsStep(float stepSeconds)
    {
        if (_surfaces.Count == 0 || _runtime.GetSystem<PhysicsWorld>() is not { } world)
        {
            return;
        }

        var count = world.RigidBodySlots;
        for (var i = 0; i < count; i++)
        {
            if (!world.MovingBody(i, out var position, out var velocity, out var mass) || MathF.Abs(velocity.Y) < MinCrossingSpeed)
            {
                continue;
            }

            if (Crosses(position - (velocity * stepSeconds), position, out var point))
            {
                Place(point, SizeFor(mass));
            }
        }
    }

    internal void Add(SplashSurface surface)
    {
        if (!_surfaces.Contains(surface))
        {
            _surfaces.Add(surface);
        }
    }

    internal void Remove(SplashSurface surface) => _surfaces.Remove(surface);

    private static bool Playing(ref Slot s) =>
        (s.Crown?.IsPlaying ?? false) || (s.Puffs?.IsPlaying ?? false) || (s.Ring?.IsPlaying ?? false);

    private bool IsLive(int slot) =>
        slot >= 0 && slot < _slots.Length && _slots[slot].Root is { IsRemoved: false, ActiveInHierarchy: true } && Playing(ref _slots[slot]);

    private int FreeOrOldest()
    {
        var oldest = 0;
        for (var i = 0; i < _slots.Length; i++)
        {
            if (!IsLive(i))
            {
                return i;
            }

            if (_slots[i].Serial < _slots[oldest].Serial)
            {
                oldest = i;
            }
        }

        return oldest;
    }

    private void Make(ref Slot s)
    {
        // The emitters stay shown between splashes, with nothing to draw: showing an object again
        // would allocate, a stopped emitter costs nothing.
        var root = _runtime.CreateObject("Splash");

        // Every part's forward points up, so the cones throw upwards and the ring lies on the water.
        s.Crown = Part(root, "Crown", p =>
        {
            p.startLifetime = 0.95f;
            p.startColor = Spray;
            p.shapeAngle = 24f;
            p.gravityModifier = 1.5f;
            p.damping = 0.4f;
            p.sizeJitter = 0.4f;
            p.sizeOverLifetime = new Curve<float>(CurveInterpolation.Smooth, new CurveKey<float>(0f, 0.8f), new CurveKey<float>(1f, 1.6f));
            p.colorOverLifetime = ColorGradient.Of(new GradientKey(0f, Color.White), new GradientKey(0.6f, Color.White with { A = 0.8f }), new GradientKey(1f, Color.White with { A = 0f }));
            p.maxParticles = 32;
        });
        s.Puffs = Part(root, "Spray", p =>
        {
            p.startLifetime = 0.7f;
            p.startColor = Spray;
            p.shapeAngle = 12f;
            p.gravityModifier = 0.9f;
            p.damping = 1.5f;
            p.sizeJitter = 0.3f;
            p.sizeOverLifetime = new Curve<float>(CurveInterpolation.Smooth, new CurveKey<float>(0f, 0.6f), new CurveKey<float>(1f, 1.8f));
            p.colorOverLifetime = ColorGradient.Of(new GradientKey(0f, Color.White), new GradientKey(0.5f, Color.White with { A = 0.75f }), new GradientKey(1f, Color.White with { A = 0f }));
            p.maxParticles = 8;
        });
        s.Ring = Part(root, "Foam", p =>
        {
            p.shape = ParticleShape.Ring;
            p.startLifetime = 1.2f;
            p.startColor = Foam;
            p.shapeAngle = 4f;
            p.damping = 2.8f;
            p.sizeJitter = 0.3f;
            p.sizeOverLifetime = new Curve<float>(CurveInterpolation.Smooth, new CurveKey<float>(0f, 0.7f), new CurveKey<float>(1f, 2.2f));
            p.colorOverLifetime = ColorGradient.Of(new GradientKey(0f, Color.White), new GradientKey(0.5f, Color.White with { A = 0.6f }), new GradientKey(1f, Color.White with { A = 0f }));
            p.maxParticles = 24;
        });
        s.Root = root;
    }

    /// <summary>Sizes a slot's parts to its splash.</summary>
    private static void Shape(ref Slot s)
    {
        var size = s.Size;
        var speed = MathF.Sqrt(size);
        Throw(s.Crown!, count: 30, speed: 9.5f * speed, particle: 0.5f * size, radius: 0.3f * size);
        Throw(s.Puffs!, count: 7, speed: 4.5f * speed, particle: 1.4f * size, radius: 0.25f * size);
        Throw(s.Ring!, count: 22, speed: 3.5f * speed, particle: 1f * size, radius: 0.5f * size);
    }

    private static void Throw(ParticleSystem p, int count, float speed, float particle, float radius)
    {
        p.startSpeed = speed;
        p.startSize = particle;
        p.shapeRadius = radius;
        p.bursts[0] = new ParticleBurst(0f, count);
    }

    private ParticleSystem Part(SceneObject root, string name, Action<ParticleSystem> look)
    {
        var part = _runtime.CreateObject(name, root);
        part.Transform.LocalRotation = Rotation.Euler(-90f, 0f, 0f);
        var p = part.AddComponent<ParticleSystem>();
        p.playOnAwake = false;
        p.looping = false;
        p.duration = 0.1f;
        p.rateOverTime = 0f;
        p.bursts.Add(new ParticleBurst(0f, 1));
        look(p);
        return p;
    }

    private struct Slot
    {
        public SceneObject? Root;
        public ParticleSystem? Crown;
        public ParticleSystem? Puffs;
        public ParticleSystem? Ring;
        public long Serial;
        public float Size;
    }
}
