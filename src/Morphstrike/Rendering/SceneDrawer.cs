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

    public SceneDrawer(Renderer renderer) => _renderer = renderer;

    /// <summary>Used when the scene has no atmosphere of its own.</summary>
    public SceneLighting DefaultLighting { get; set; } = SceneLighting.Midday;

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
            FindSea(runtime);
        }

        (lighting, var view) = UnderwaterAir.Choose(InSea(camera.Transform.Position), lighting, camera.View, _water);
        var particles = runtime.GetSystem<ParticleSystemManager>()?.Systems;
        _renderer.SceneTime = runtime.Clock.Time;
        _renderer.Render(view, list.CollectMoving(), lighting, width, height, _batch, particles);
        LastView = view;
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
