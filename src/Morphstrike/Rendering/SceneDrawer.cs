using Morphstrike.Platform.Effects;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Rendering;
using Morphstrike.Platform.Scenes;
using static Raylib_cs.Raylib;

namespace Morphstrike.Rendering;

/// <summary>
/// Draws a running scene: its active camera, its atmosphere, its moving renderers item by item and its
/// static renderers baked into a <see cref="StaticBatch"/>, rebaked whenever static renderers come or go
/// (in practice once per scene load). Call between BeginDrawing and the screen UI. While the camera
/// is inside one of the scene's sea volumes the haze and the background are the water's colour
/// (<see cref="UnderwaterAir"/>).
/// </summary>
public sealed class SceneDrawer : IDisposable
{
    private readonly Renderer _renderer;
    private StaticBatch? _batch;
    private StaticBake? _ahead;
    private SceneRenderList? _bakedFrom;
    private int _bakedVersion = -1;
    private readonly List<BoxCollider> _seaVolumes = new();
    private Color _water = UnderwaterAir.DefaultWater;
    private CameraView? _overview;
    private FigurePart[] _parts = new FigurePart[64];

    /// <summary>The 16:9 frame the overview is fitted to, in pixels.</summary>
    private const int FitWidth = 1600;

    private const int FitHeight = 900;

    /// <summary>Room left around the picture's edges, in pixels.</summary>
    private const float FitMargin = 24f;

    /// <summary>How high the tallest buildings stand, in units: the box is fitted with its corners raised to here too, so the far edge keeps its roofs in the frame.</summary>
    private const float Skyline = 30f;

    /// <summary>How the rim walls at a level's edge are named.</summary>
    private const string RimPrefix = "Rim";

    public SceneDrawer(Renderer renderer) => _renderer = renderer;

    /// <summary>
    /// Begins baking the static geometry of the runtime's scene now, on workers, so the next frame's
    /// step runs while it is made and the frame's draw only uploads it (<see cref="StaticBake"/>). The
    /// draw bakes afresh instead if the static geometry changed in between. Call between frames, on
    /// the thread that draws. A generator that fails here fails again where it always did, in the
    /// draw's own bake: nothing is begun ahead then.
    /// </summary>
    public void BakeAhead(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        try
        {
            _ahead = StaticBake.Begin(SceneRenderList.Of(runtime));
        }
        catch (Exception)
        {
            _ahead = null;
        }
    }

    /// <summary>Whether the static batch drawn now came from a bake begun ahead (<see cref="BakeAhead"/>).</summary>
    internal bool BatchBakedAhead { get; private set; }

    /// <summary>Used when the scene has no atmosphere of its own.</summary>
    public SceneLighting DefaultLighting { get; set; } = SceneLighting.Midday;

    /// <summary>
    /// For screenshots only, never in play: draw from high above the level, looking down on the whole
    /// of the ground the player can reach, centred on it, instead of from the scene's camera
    /// (<see cref="PlayableArea"/>, <see cref="OverviewOf(System.Numerics.Vector3, float, float)"/>).
    /// </summary>
    public bool Overview { get; set; }

    /// <summary>The view of the last frame drawn, for projecting markers in the UI pass.</summary>
    public CameraView? LastView { get; private set; }

    /// <summary>Draws the frame; false (and just the default sky colour) when the scene has no active camera.</summary>
    public bool Draw(Runtime runtime, int width, int height)
    {
        var list = SceneRenderList.Of(runtime);
        var lighting = list.ActiveAtmosphere?.Lighting ?? DefaultLighting;
        var camera = list.ActiveCamera;
        if (camera is null)
        {
            ClearBackground(lighting.SkyHorizon.ToRaylib());
            LastView = null;
            return false;
        }

        if (!ReferenceEquals(list, _bakedFrom) || list.StaticVersion != _bakedVersion)
        {
            _batch?.Dispose();
            var ahead = _ahead;
            _ahead = null;
            if (ahead is not null && ahead.RemakeMovedDetails())
            {
                // A detail's frame moved since the bake began: its items are made again now, as they would have been.
                ahead = null;
            }

            // Collected once for the bake's check, the batch and the overview alike.
            var hasStatic = list.StaticCount > 0;
            var statics = hasStatic ? list.CollectStatic() : default;
            BatchBakedAhead = hasStatic && ahead is not null && ahead.Matches(list, statics);
            _batch = !hasStatic ? null : BatchBakedAhead ? StaticBatch.Build(ahead!) : StaticBatch.Build(statics);
            _bakedFrom = list;
            _bakedVersion = list.StaticVersion;
            _overview = !Overview ? null
                : PlayableArea(runtime) is { } area ? OverviewOf(area.Middle, area.HalfX, area.HalfZ)
                : OverviewOf(hasStatic ? statics : list.CollectStatic());
            FindSea(runtime);
        }

        (lighting, var view) = Overview && _overview is { } above
            ? (lighting, above)
            : UnderwaterAir.Choose(InSea(camera.Transform.Position), lighting, camera.View, _water);
        var particles = runtime.GetSystem<ParticleSystemManager>()?.Systems;
        _renderer.SceneTime = runtime.Clock.Time;
        var moving = list.CollectMoving();
        _renderer.Render(view, moving, lighting, width, height, _batch, particles, FiguresOf(list.MovingRenderers));
        LastView = view;
        return true;
    }

    /// <summary>
    /// Each moving renderer's figure, for drawing a figure's parts together (<see cref="FigureOf"/>).
    /// Looked up every frame, so a part that is torn off or re-parented is seen at once.
    /// </summary>
    public ReadOnlySpan<FigurePart> FiguresOf(ReadOnlySpan<MeshRenderer> renderers)
    {
        if (_parts.Length < renderers.Length)
        {
            _parts = new FigurePart[Math.Max(renderers.Length, _parts.Length * 2)];
        }

        for (var i = 0; i < renderers.Length; i++)
        {
            _parts[i] = new FigurePart(FigureOf(renderers[i].SceneObject), renderers[i]);
        }

        return _parts.AsSpan(0, renderers.Length);
    }

    /// <summary>
    /// The object a part belongs to as a figure: the nearest one above it (or itself) that is animated
    /// (a soldier, a civilian, the robot, a parked car that rocks when hit), else the nearest physics
    /// body (a car in the traffic), else its hierarchy's top (a prop). A level keeps its cars and
    /// crowds under plain group objects; without the body the whole group would be one figure, far
    /// more parts than a palette holds, and never merged.
    /// </summary>
    public static SceneObject FigureOf(SceneObject part)
    {
        SceneObject? body = null;
        var at = part;
        while (true)
        {
            // One pass over each object's components: this runs for every moving part every frame.
            foreach (var component in at.Components)
            {
                if (component is Morphstrike.Platform.Animation.Animator or Morphstrike.Platform.Animation.LegacyAnimation)
                {
                    return at;
                }

                if (component is Rigidbody)
                {
                    body ??= at;
                }
            }

            if (at.Parent is not { } parent)
            {
                return body ?? at;
            }

            at = parent;
        }
    }

    /// <summary>
    /// The overview of a scene without rim walls (<see cref="PlayableArea"/> gives the levels' own):
    /// its middle and size come from where most static parts stand (the 2nd to 98th percentile of
    /// their positions on the ground), so one far-off backdrop or a sea to the horizon does not shrink
    /// the level to a speck. Null when there is nothing static.
    /// </summary>
    public static CameraView? OverviewOf(ReadOnlySpan<DrawItem> statics)
    {
        if (statics.Length == 0)
        {
            return null;
        }

        // Only what shows: an unseen part (a trigger's stand-in, a hidden marker) says nothing of where the level is.
        var xs = new List<float>(statics.Length);
        var zs = new List<float>(statics.Length);
        foreach (ref readonly var item in statics)
        {
            if (item.Color.A > 0f)
            {
                xs.Add(item.World.Translation.X);
                zs.Add(item.World.Translation.Z);
            }
        }

        if (xs.Count == 0)
        {
            return null;
        }

        xs.Sort();
        zs.Sort();
        float At(List<float> sorted, float share) => sorted[(int)((sorted.Count - 1) * share)];
        var minX = At(xs, 0.02f);
        var maxX = At(xs, 0.98f);
        var minZ = At(zs, 0.02f);
        var maxZ = At(zs, 0.98f);
        // The percentile box grown by a fifth, so the parts beyond it still show at the edges.
        var halfX = MathF.Max((maxX - minX) * 0.6f, 10f);
        var halfZ = MathF.Max((maxZ - minZ) * 0.6f, 10f);
        var middle = new System.Numerics.Vector3((minX + maxX) * 0.5f, 0f, (minZ + maxZ) * 0.5f);
        return OverviewOf(middle, halfX, halfZ);
    }

    /// <summary>
    /// The view from above and to the south of <paramref name="middle"/>, pitched down about 55°, with
    /// the picture of the box of half sizes <paramref name="halfX"/> by <paramref name="halfZ"/> around
    /// it, from the ground up to <see cref="Skyline"/>, in the middle of a 16:9 frame: the camera slides
    /// over the ground until the box's corners sit as far from the left as from the right edge and
    /// from the top as from the bottom, and draws back until they all fit.
    /// </summary>
    public static CameraView OverviewOf(System.Numerics.Vector3 middle, float halfX, float halfZ)
    {
        var back = System.Numerics.Vector3.Normalize(new System.Numerics.Vector3(0f, 1.4f, -1f));
        var distance = MathF.Max(halfX, halfZ);
        var view = CameraView.LookAt(middle + (back * distance), middle, 60f, 1f, distance * 8f);
        for (var tries = 0; tries < 60; tries++, distance *= 1.1f)
        {
            var slide = System.Numerics.Vector3.Zero;
            for (var step = 0; step < 12; step++)
            {
                var aim = middle + slide;
                view = CameraView.LookAt(aim + (back * distance), aim, 60f, 1f, distance * 8f);
                if (!Picture(view, middle, halfX, halfZ, out var lo, out var hi))
                {
                    break;
                }

                // Screen pixels to ground units near the middle: the frame spans 2·d·tan 30° up the
                // view, the ground foreshortened by the 55° pitch; a picture low in the frame wants
                // the camera further back, one to the right wants it further right.
                var unit = 2f * distance * MathF.Tan(MathF.PI / 6f) / FitHeight;
                var off = ((lo + hi) * 0.5f) - new System.Numerics.Vector2(FitWidth * 0.5f, FitHeight * 0.5f);
                if (MathF.Abs(off.X) < 0.5f && MathF.Abs(off.Y) < 0.5f)
                {
                    break;
                }

                slide += new System.Numerics.Vector3(off.X * unit, 0f, -off.Y * unit / 0.82f);
            }

            if (Fits(view, middle, halfX, halfZ))
            {
                return view;
            }
        }

        return view;
    }

    /// <summary>The screen box of the four ground corners, and the same raised to <see cref="Skyline"/>, in a <see cref="FitWidth"/> by <see cref="FitHeight"/> frame; false when one is behind the eye.</summary>
    private static bool Picture(in CameraView view, System.Numerics.Vector3 middle, float halfX, float halfZ, out System.Numerics.Vector2 lo, out System.Numerics.Vector2 hi)
    {
        lo = new System.Numerics.Vector2(float.MaxValue);
        hi = new System.Numerics.Vector2(float.MinValue);
        for (var corner = 0; corner < 8; corner++)
        {
            var at = middle + new System.Numerics.Vector3((corner & 1) == 0 ? -halfX : halfX, (corner & 4) == 0 ? 0f : Skyline, (corner & 2) == 0 ? -halfZ : halfZ);
            var p = Projection.WorldToScreen(view, at, FitWidth, FitHeight);
            if (!p.InFront)
            {
                return false;
            }

            lo = System.Numerics.Vector2.Min(lo, p.Position);
            hi = System.Numerics.Vector2.Max(hi, p.Position);
        }

        return true;
    }

    /// <summary>
    /// Where the player can go: the ground box that the level's rim walls (the invisible solid boxes
    /// named "Rim…" that keep everything inside the world) enclose, its middle on the ground, or null
    /// for a scene without them.
    /// </summary>
    public static (System.Numerics.Vector3 Middle, float HalfX, float HalfZ)? PlayableArea(Runtime runtime)
    {
        var min = new System.Numerics.Vector3(float.MaxValue);
        var max = new System.Numerics.Vector3(float.MinValue);
        var found = false;
        void Visit(SceneObject obj)
        {
            if (!obj.ActiveInHierarchy)
            {
                return;
            }

            if (obj.Name.StartsWith(RimPrefix, StringComparison.Ordinal) && obj.GetComponent<BoxCollider>() is { isTrigger: false } box && obj.GetComponent<MeshRenderer>() is null)
            {
                var world = obj.Transform.LocalToWorld;
                for (var corner = 0; corner < 8; corner++)
                {
                    var local = box.center + (box.size * 0.5f * new System.Numerics.Vector3((corner & 1) == 0 ? -1f : 1f, (corner & 2) == 0 ? -1f : 1f, (corner & 4) == 0 ? -1f : 1f));
                    var at = System.Numerics.Vector3.Transform(local, world);
                    min = System.Numerics.Vector3.Min(min, at);
                    max = System.Numerics.Vector3.Max(max, at);
                }

                found = true;
            }

            for (var i = 0; i < obj.ChildCount; i++)
            {
                Visit(obj.GetChild(i));
            }
        }

        foreach (var root in runtime.Roots)
        {
            Visit(root);
        }

        if (!found || max.X - min.X < 1f || max.Z - min.Z < 1f)
        {
            return null;
        }

        var middle = new System.Numerics.Vector3((min.X + max.X) * 0.5f, 0f, (min.Z + max.Z) * 0.5f);
        return (middle, (max.X - min.X) * 0.5f, (max.Z - min.Z) * 0.5f);
    }

    /// <summary>Whether the corners of the box around the middle, on the ground and at <see cref="Skyline"/>, fall inside a 16:9 frame, <see cref="FitMargin"/> in from its edges.</summary>
    private static bool Fits(in CameraView view, System.Numerics.Vector3 middle, float halfX, float halfZ) =>
        Picture(view, middle, halfX, halfZ, out var lo, out var hi) && lo.X >= FitMargin && lo.Y >= FitMargin && hi.X <= FitWidth - FitMargin && hi.Y <= FitHeight - FitMargin;

    /// <summary>The sea volumes and the water's colour, looked up with the scene's static shapes.</summary>
    private void FindSea(Runtime runtime)
    {
        _seaVolumes.Clear();
        foreach (var sea in runtime.FindAllWithTag(UnderwaterAir.SeaTag))
        {
            if (sea.GetComponent<BoxCollider>() is { } box)
            {
                _seaVolumes.Add(box);
            }
        }

        _water = runtime.FindWithTag("water")?.GetComponent<MeshRenderer>()?.EffectiveColor ?? UnderwaterAir.DefaultWater;
    }

    private bool InSea(System.Numerics.Vector3 eye)
    {
        foreach (var volume in _seaVolumes)
        {
            if (!volume.SceneObject.IsRemoved && UnderwaterAir.Contains(volume, eye))
            {
                return true;
            }
        }

        return false;
    }

    public void Dispose()
    {
        _batch?.Dispose();
        _batch = null;
    }
}
