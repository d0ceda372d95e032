using System.Numerics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Navigation;

/// <summary>
/// Navigation of one runtime: the walkable graph joined from the enabled <see cref="WalkableNetwork"/>s,
/// and the agents and obstacles on it. Agents move in the navigation phase of the frame, after the
/// per-frame calls and the delayed calls (which set destinations, speeds, stops and resumes) and
/// before animation, so what a component asks for in its frame takes effect in that same frame.
/// </summary>
public sealed class NavigationSystem : IRuntimeSystem
{
    private readonly List<WalkableNetwork> _networks = new();
    private readonly List<NavigationAgent> _agents = new();
    private readonly List<NavigationObstacle> _obstacles = new();
    private NavigationGraph? _graph;
    private Spot[] _spots = Array.Empty<Spot>();
    private int _spotCount;

    private NavigationSystem(Runtime runtime) => Runtime = runtime;

    public Runtime Runtime { get; }

    public ReadOnlyItems<NavigationAgent> Agents => new(_agents);

    public ReadOnlyItems<NavigationObstacle> Obstacles => new(_obstacles);

    /// <summary>The graph of the enabled networks, built on first use after a network came or went.</summary>
    public NavigationGraph Graph => _graph ??= Build();

    /// <summary>The navigation of a runtime, created on first use and registered as a system and a service.</summary>
    public static NavigationSystem For(Runtime runtime)
    {
        var existing = runtime.GetSystem<NavigationSystem>();
        if (existing is not null)
        {
            return existing;
        }

        var system = new NavigationSystem(runtime);
        runtime.AddSystem(system);
        runtime.Services.Register(system);
        return system;
    }

    /// <summary>Whether an enabled agent stands in the strip ahead of a position (length along the heading, half width across it).</summary>
    public bool AnyAgentAhead(Vector3 position, Vector3 heading, float length, float halfWidth)
    {
        foreach (var agent in _agents)
        {
            var offset = agent.Transform.Position - position;
            var ahead = (offset.X * heading.X) + (offset.Z * heading.Z);
            if (ahead <= 0f || ahead >= length)
            {
                continue;
            }

            var across = (offset.X * heading.Z) - (offset.Z * heading.X);
            if (MathF.Abs(across) < halfWidth + agent.radius)
            {
                return true;
            }
        }

        return false;
    }

    public void Navigate(float deltaSeconds)
    {
        foreach (var obstacle in _obstacles)
        {
            obstacle.Track(deltaSeconds);
        }

        if (!(deltaSeconds > 0f))
        {
            return;
        }

        // Where every agent stands, side by side for the agents' avoidance, which looks at all of them:
        // read once here and again after each agent's own step, so each agent sees the others exactly
        // where their transforms say, having walked this frame or not.
        var count = ReadsSpots ? _agents.Count : 0;
        if (_spots.Length < count)
        {
            Array.Resize(ref _spots, Math.Max(count, _spots.Length * 2));
        }

        for (var i = 0; i < count; i++)
        {
            _spots[i] = new Spot(_agents[i].Transform.Position, _agents[i].radius);
        }

        _spotCount = count;
        for (var i = 0; i < _agents.Count; i++)
        {
            var agent = _agents[i];
            agent.Walk(deltaSeconds, this, i);
            if (i < _spotCount)
            {
                _spots[i] = new Spot(agent.Transform.Position, agent.radius);
            }
        }

        _spotCount = 0;
    }

    /// <summary>Whether avoidance reads the phase's spots (the game always does) or every other agent's transform, as tests compare.</summary>
    internal bool ReadsSpots { get; set; } = true;

    /// <summary>The agents as the navigation phase last read them, by their place in <see cref="Agents"/>; empty outside that phase.</summary>
    internal ReadOnlySpan<Spot> Spots => _spots.AsSpan(0, _spotCount);

    /// <summary>An agent's position and radius as its avoidance sees it.</summary>
    internal readonly struct Spot(Vector3 position, float radius)
    {
        public readonly Vector3 Position = position;
        public readonly float Radius = radius;
    }

    internal void AddNetwork(WalkableNetwork network)
    {
        if (!_networks.Contains(network))
        {
            _networks.Add(network);
            _graph = null;
        }
    }

    internal void RemoveNetwork(WalkableNetwork network)
    {
        if (_networks.Remove(network))
        {
            _graph = null;
        }
    }

    internal void Add(NavigationAgent agent)
    {
        if (!_agents.Contains(agent))
        {
            _agents.Add(agent);

            // A list that changes during the phase no longer matches the spots: the rest of the phase reads transforms.
            _spotCount = 0;
        }
    }

    internal void Remove(NavigationAgent agent)
    {
        if (_agents.Remove(agent))
        {
            _spotCount = 0;
        }
    }

    internal void Add(NavigationObstacle obstacle)
    {
        if (!_obstacles.Contains(obstacle))
        {
            _obstacles.Add(obstacle);
        }
    }

    internal void Remove(NavigationObstacle obstacle) => _obstacles.Remove(obstacle);

    private NavigationGraph Build()
    {
        var nodes = new List<Vector3>();
        var edges = new List<(int, int, float)>();
        foreach (var network in _networks)
        {
            var offset = nodes.Count;
            foreach (var p in network.points)
            {
                nodes.Add(network.Transform.TransformPoint(p));
            }

            foreach (var link in network.links)
            {
                if ((uint)link.from >= (uint)network.points.Count || (uint)link.to >= (uint)network.points.Count)
                {
                    Runtime.Log.Error($"Walkable network '{network.SceneObject.Name}': link {link.from}-{link.to} names a point it does not have; it is left out");
                    continue;
                }

                edges.Add((offset + link.from, offset + link.to, link.halfWidth));
            }
        }

        return new NavigationGraph(nodes, edges);
    }
}
