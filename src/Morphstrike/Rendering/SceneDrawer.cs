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
    private SceneRenderList? _bakedFrom;
    private int _bakedVersion = -1;
    private readonly List<BoxCollider> _seaVolumes = new();
    private Color _water = UnderwaterAir.DefaultWater;
    private CameraView? _overview;

    public SceneDrawer(Renderer renderer) => _renderer = renderer;

    /// <summary>Used when the scene has no atmosphere of its own.</summary>
    public SceneLighting DefaultLighting { get; set; } = SceneLighting.Midday;

    /// <summary>
    /// For screenshots only, never in play: draw from high above the level, looking down on the whole
    /// of its static geometry, instead of from the scene's camera (<see cref="OverviewOf"/>).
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
            _batch = list.StaticCount > 0 ? StaticBatch.Build(list.CollectStatic()) : null;
            _bakedFrom = list;
            _bakedVersion = list.StaticVersion;
            _overview = Overview ? OverviewOf(list.CollectStatic()) : null;
            FindSea(runtime);
        }

        (lighting, var view) = Overview && _overview is { } above
            ? (lighting, above)
            : UnderwaterAir.Choose(InSea(camera.Transform.Position), lighting, camera.View, _water);
        var particles = runtime.GetSystem<ParticleSystemManager>()?.Systems;
        _renderer.SceneTime = runtime.Clock.Time;
        _renderer.Render(view, list.CollectMoving(), lighting, width, height, _batch, particles);
        LastView = view;
        return true;
    }

    /// <summary>
    /// A view from above and to the south of the level's middle, pitched down about 55° and drawn back
    /// until the level's corners fit a 16:9 frame. The middle and size come from where most static parts stand (the 2nd to 98th percentile
    /// of their positions on the ground), so one far-off backdrop or a sea to the horizon does not
    /// shrink the level to a speck. Null when there is nothing static.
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
        var back = System.Numerics.Vector3.Normalize(new System.Numerics.Vector3(0f, 1.4f, -1f));
        var distance = MathF.Max(halfX, halfZ);
        for (var tries = 0; tries < 60; tries++, distance *= 1.1f)
        {
            var view = CameraView.LookAt(middle + (back * distance), middle, 60f, 1f, distance * 8f);
            if (Fits(view, middle, halfX, halfZ))
            {
                return view;
            }
        }

        return CameraView.LookAt(middle + (back * distance), middle, 60f, 1f, distance * 8f);
    }

    /// <summary>Whether the four ground corners of the box around the middle fall inside a 16:9 frame.</summary>
    private static bool Fits(in CameraView view, System.Numerics.Vector3 middle, float halfX, float halfZ)
    {
        const int w = 1600;
        const int h = 900;
        for (var corner = 0; corner < 4; corner++)
        {
            var at = middle + new System.Numerics.Vector3((corner & 1) == 0 ? -halfX : halfX, 0f, (corner & 2) == 0 ? -halfZ : halfZ);
            var p = Projection.WorldToScreen(view, at, w, h);
            if (!p.InFront || p.Position.X < 0f || p.Position.X > w || p.Position.Y < 0f || p.Position.Y > h)
            {
                return false;
            }
        }

        return true;
    }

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
