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

        for (var i = 0; i < _agents.Count; i++)
        {
            _agents[i].Walk(deltaSeconds, this);
        }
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
        }
    }

    internal void Remove(NavigationAgent agent) => _agents.Remove(agent);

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
