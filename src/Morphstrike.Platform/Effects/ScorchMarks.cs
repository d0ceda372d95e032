using System.Numerics;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Rendering;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Effects;

/// <summary>
/// The dark marks blasts leave on the ground: a fixed number of flat decals, all made when the first
/// blast needs one and then reused, so a long fight never grows the scene nor allocates for a blast. A mark stays for its lifetime
/// and fades out over the last part of it; when every mark is in use the oldest one is moved to the
/// new blast. Marks run on game time, so a paused game keeps them. A scene switch takes the marks with
/// the scene; the next blast makes them again.
/// </summary>
public sealed class ScorchMarks : IRuntimeSystem
{
    /// <summary>Marks in use at once.</summary>
    public const int Capacity = 24;

    /// <summary>The share of a mark's life, at its end, over which it fades away.</summary>
    public const float FadeShare = 0.3f;

    /// <summary>How far a mark sits above the surface it lies on.</summary>
    public const float Lift = 0.03f;

    public static readonly Color Haze = new(0.08f, 0.07f, 0.06f, 0.16f);
    public static readonly Color Char = new(0.05f, 0.045f, 0.04f, 0.3f);
    public static readonly Color Core = new(0.025f, 0.022f, 0.02f, 0.5f);

    private readonly Runtime _runtime;
    private readonly Mark[] _marks = new Mark[Capacity];

    private ScorchMarks(Runtime runtime) => _runtime = runtime;

    /// <summary>Marks on the ground now.</summary>
    public int LiveCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _marks.Length; i++)
            {
                if (IsLive(i))
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>The runtime's marks, added on first use.</summary>
    public static ScorchMarks For(Runtime runtime)
    {
        var marks = runtime.GetSystem<ScorchMarks>();
        if (marks is null)
        {
            marks = new ScorchMarks(runtime);
            runtime.AddSystem(marks);
        }

        return marks;
    }

    /// <summary>Builds every mark's decal now, hidden, so not even the first blast of the scene builds any.</summary>
    public void Prepare() => MakeAll();

    /// <summary>The mark object in slot <paramref name="slot"/> while it lies on the ground, else null.</summary>
    public SceneObject? MarkAt(int slot) => IsLive(slot) ? _marks[slot].Root : null;

    /// <summary>
    /// Lays a mark of <paramref name="radius"/> on the surface through <paramref name="point"/> facing
    /// <paramref name="normal"/>, for <paramref name="lifetime"/> seconds: in a free slot, or in the
    /// oldest mark's when none is free. Returns the mark's object.
    /// </summary>
    public SceneObject Place(Vector3 point, Vector3 normal, float radius, float lifetime)
    {
        var slot = FreeOrOldest();
        ref var mark = ref _marks[slot];
        if (mark.Root is null || mark.Root.IsRemoved)
        {
            MakeAll();
        }

        var up = normal.LengthSquared() > 1e-8f ? Vector3.Normalize(normal) : Vector3.UnitY;
        var tilt = TiltTo(up);

        // Each slot has its own turn, so marks side by side are not copies.
        var turn = Rotation.AngleAxis(slot * 137.5f, Vector3.UnitY);
        var root = mark.Root!;
        root.Transform.Position = point + (up * Lift);
        root.Transform.Rotation = tilt * turn;
        root.Transform.LocalScale = new Vector3(radius, 1f, radius);
        mark.PlacedAt = _runtime.Clock.Time;
        mark.Lifetime = MathF.Max(lifetime, 1e-3f);
        mark.Live = true;
        Tint(ref mark, 1f);
        root.SetActive(true);
        return root;
    }

    /// <summary>Fades marks near the end of their life and takes away those past it.</summary>
    void IRuntimeSystem.Animate(float deltaSeconds) => Update();

    /// <summary>The same as each frame's pass; for callers that move time themselves.</summary>
    public void Update()
    {
        var now = _runtime.Clock.Time;
        for (var i = 0; i < _marks.Length; i++)
        {
            ref var mark = ref _marks[i];
            if (!mark.Live)
            {
                continue;
            }

            if (mark.Root is null || mark.Root.IsRemoved)
            {
                mark.Live = false;
                continue;
            }

            var age = (float)(now - mark.PlacedAt);
            if (age >= mark.Lifetime - 1e-6f)
            {
                mark.Live = false;
                mark.Root.SetActive(false);
                continue;
            }

            var fadeFrom = mark.Lifetime * (1f - FadeShare);
            Tint(ref mark, age <= fadeFrom ? 1f : 1f - ((age - fadeFrom) / (mark.Lifetime - fadeFrom)));
        }
    }

    private bool IsLive(int slot) => slot >= 0 && slot < _marks.Length && _marks[slot].Live && _marks[slot].Root is { IsRemoved: false };

    private int FreeOrOldest()
    {
        var oldest = 0;
        for (var i = 0; i < _marks.Length; i++)
        {
            if (!IsLive(i))
            {
                return i;
            }

            if (_marks[i].PlacedAt < _marks[oldest].PlacedAt)
            {
                oldest = i;
            }
        }

        return oldest;
    }

    /// <summary>
    /// Makes every mark that is missing at once, so only the first blast of a scene builds decals and
    /// the blasts after it, however many, allocate nothing.
    /// </summary>
    private void MakeAll()
    {
        for (var i = 0; i < _marks.Length; i++)
        {
            ref var mark = ref _marks[i];
            if (mark.Root is null || mark.Root.IsRemoved)
            {
                mark.Live = false;
                Make(ref mark);
            }
        }
    }

    private void Make(ref Mark mark)
    {
        var root = _runtime.CreateObject("ScorchMark");

        // A faint haze, a ring of soot and a darker heart, each a little off the others' centre: a burn, not a coin.
        mark.Haze = Disc(_runtime, root, "Haze", new Vector3(-0.1f, -0.002f, 0.06f), 1.3f, Haze);
        mark.Outer = Disc(_runtime, root, "Soot", Vector3.Zero, 1f, Char);
        mark.Inner = Disc(_runtime, root, "Char", new Vector3(0.12f, 0.002f, -0.08f), 0.55f, Core);
        mark.Root = root;
        root.SetActive(false);
    }

    private static MeshRenderer Disc(Runtime runtime, SceneObject root, string name, Vector3 at, float size, Color color)
    {
        var disc = runtime.CreateObject(name, root);
        disc.Transform.LocalPosition = at;
        disc.Transform.LocalScale = new Vector3(size * 2f, 0.01f, size * 2f);
        var renderer = disc.AddComponent<MeshRenderer>();
        renderer.shape = PrimitiveShape.Cylinder;
        renderer.color = color;
        renderer.castsShadow = false;
        return renderer;
    }

    private static void Tint(ref Mark mark, float strength)
    {
        if (mark.Haze is not null)
        {
            mark.Haze.color = Haze with { A = Haze.A * strength };
        }

        if (mark.Outer is not null)
        {
            mark.Outer.color = Char with { A = Char.A * strength };
        }

        if (mark.Inner is not null)
        {
            mark.Inner.color = Core with { A = Core.A * strength };
        }
    }

    /// <summary>The turn that takes straight up onto <paramref name="up"/>.</summary>
    private static Quaternion TiltTo(Vector3 up)
    {
        var dot = Vector3.Dot(Vector3.UnitY, up);
        if (dot > 0.9999f)
        {
            return Quaternion.Identity;
        }

        if (dot < -0.9999f)
        {
            return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        }

        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, up));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }

    private struct Mark
    {
        public SceneObject? Root;
        public MeshRenderer? Haze;
        public MeshRenderer? Outer;
        public MeshRenderer? Inner;
        public double PlacedAt;
        public float Lifetime;
        public bool Live;
    }
}
