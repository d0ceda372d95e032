using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Effects;

/// <summary>
/// Simulates every enabled emitter on an active object inside each fixed physics step, then delivers
/// the step's hits, so hit handlers see every emitter already moved and may change the world. Emitters
/// run on game time: frozen at time scale 0 because there are no steps. The collision world is set by
/// whoever connects physics, or found among the runtime's services; without one particles fly through.
/// </summary>
public sealed class ParticleSystemManager : IRuntimeSystem
{
    private readonly Runtime _runtime;
    private readonly List<ParticleSystem> _systems = new();
    private ParticleSystem[] _pass = Array.Empty<ParticleSystem>();

    private ParticleSystemManager(Runtime runtime) => _runtime = runtime;

    public IParticleCollisionWorld? CollisionWorld { get; set; }

    public int SystemCount => _systems.Count;

    /// <summary>The emitters being simulated, for drawing their particles.</summary>
    public IReadOnlyList<ParticleSystem> Systems => _systems;

    /// <summary>The runtime's manager, added on first use.</summary>
    public static ParticleSystemManager For(Runtime runtime)
    {
        var manager = runtime.GetSystem<ParticleSystemManager>();
        if (manager is null)
        {
            manager = new ParticleSystemManager(runtime);
            runtime.AddSystem(manager);
        }

        return manager;
    }

    public void PhysicsStep(float stepSeconds)
    {
        var world = CollisionWorld ?? _runtime.Services.Get<IParticleCollisionWorld>();
        if (_pass.Length < _systems.Count)
        {
            _pass = new ParticleSystem[Math.Max(_systems.Count, _pass.Length * 2)];
        }

        var count = _systems.Count;
        _systems.CopyTo(_pass);
        for (var i = 0; i < count; i++)
        {
            var s = _pass[i];
            try
            {
                s.Simulate(stepSeconds, world);
            }
            catch (Exception e)
            {
                _runtime.Log.Error($"ParticleSystem on '{s.SceneObject.Name}' failed to simulate: {e}");
            }
        }

        for (var i = 0; i < count; i++)
        {
            _pass[i].DeliverHits();
        }

        Array.Clear(_pass, 0, count);
    }

    internal void Register(ParticleSystem system)
    {
        if (!_systems.Contains(system))
        {
            _systems.Add(system);
        }
    }

    internal void Unregister(ParticleSystem system) => _systems.Remove(system);
}
