using System.Numerics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Navigation;

/// <summary>
/// Something that navigation agents walk around or wait for: a disc of <see cref="radius"/> on the
/// ground around this object (a player's body, a car). It is not part of the walkable graph; agents
/// see it where it is each frame.
/// </summary>
public sealed class NavigationObstacle : Component
{
    public float radius = 1f;

    /// <summary>
    /// Agents ignore it while it stands still: for vehicles that themselves stop for agents, so an
    /// agent never waits for a car that waits for it.
    /// </summary>
    public bool ignoredWhileStill;

    private Vector3 _last;
    private bool _seen;

    /// <summary>Ground speed over the last navigation frame.</summary>
    public float Speed { get; private set; }

    /// <summary>Whether agents must keep clear of it now.</summary>
    public bool Blocks => !ignoredWhileStill || Speed > 0.3f;

    internal void Track(float deltaSeconds)
    {
        var p = Transform.Position;
        if (_seen && deltaSeconds > 0f)
        {
            var dx = p.X - _last.X;
            var dz = p.Z - _last.Z;
            Speed = MathF.Sqrt((dx * dx) + (dz * dz)) / deltaSeconds;
        }

        _seen = true;
        _last = p;
    }

    protected internal override void OnEnabled()
    {
        if (Runtime is { } runtime)
        {
            _seen = false;
            NavigationSystem.For(runtime).Add(this);
        }
    }

    protected internal override void OnDisabled() => Runtime?.GetSystem<NavigationSystem>()?.Remove(this);

    protected internal override void OnRemoved() => Runtime?.GetSystem<NavigationSystem>()?.Remove(this);
}
