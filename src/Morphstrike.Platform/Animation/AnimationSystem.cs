using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Animation;

/// <summary>
/// Evaluates every enabled animator and clip player on an active object in the frame's animation
/// phase, in the order they were enabled. The first animator of a runtime adds the system, so scenes
/// and tests need no set-up; animation stands still at time scale 0 because the phase gets a zero delta.
/// </summary>
public sealed class AnimationSystem : IRuntimeSystem
{
    private readonly List<Animator> _animators = new();
    private readonly List<LegacyAnimation> _players = new();
    private Animator[] _animatorPass = Array.Empty<Animator>();
    private LegacyAnimation[] _playerPass = Array.Empty<LegacyAnimation>();

    public int AnimatorCount => _animators.Count;

    /// <summary>Clip players (<see cref="LegacyAnimation"/>) enabled on active objects, playing or not.</summary>
    public int ClipPlayerCount => _players.Count;

    /// <summary>The runtime's animation system, added on first use.</summary>
    public static AnimationSystem For(Runtime runtime)
    {
        var system = runtime.GetSystem<AnimationSystem>();
        if (system is null)
        {
            system = new AnimationSystem();
            runtime.AddSystem(system);
        }

        return system;
    }

    public void Animate(float deltaSeconds)
    {
        // Events may enable, disable or remove animators; this pass works on a snapshot.
        var count = Snapshot(_animators, ref _animatorPass);
        for (var i = 0; i < count; i++)
        {
            var a = _animatorPass[i];
            if (a.IsActiveAndEnabled)
            {
                a.Evaluate(deltaSeconds);
            }
        }

        count = Snapshot(_players, ref _playerPass);
        for (var i = 0; i < count; i++)
        {
            var p = _playerPass[i];
            if (p.IsActiveAndEnabled)
            {
                p.Evaluate(deltaSeconds);
            }
        }
    }

    internal void Register(Animator animator)
    {
        if (!_animators.Contains(animator))
        {
            _animators.Add(animator);
        }
    }

    internal void Unregister(Animator animator) => _animators.Remove(animator);

    internal void Register(LegacyAnimation player)
    {
        if (!_players.Contains(player))
        {
            _players.Add(player);
        }
    }

    internal void Unregister(LegacyAnimation player) => _players.Remove(player);

    private static int Snapshot<T>(List<T> source, ref T[] pass)
    {
        if (pass.Length < source.Count)
        {
            pass = new T[Math.Max(source.Count, pass.Length * 2)];
        }

        source.CopyTo(pass);
        Array.Clear(pass, source.Count, pass.Length - source.Count);
        return source.Count;
    }
}
