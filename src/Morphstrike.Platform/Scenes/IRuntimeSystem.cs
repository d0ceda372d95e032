namespace Morphstrike.Platform.Scenes;

/// <summary>
/// An engine service that owns its data and takes part in fixed phases of the frame (physics,
/// animation, input, audio). Phases a system does not need are left as they are.
/// </summary>
public interface IRuntimeSystem
{
    /// <summary>Phase 0: sample devices or a script, deliver pointer events.</summary>
    void SampleInput()
    {
    }

    /// <summary>Inside each fixed step, after the components' per-step calls: simulate and report contacts.</summary>
    void PhysicsStep(float stepSeconds)
    {
    }

    /// <summary>After the frame's steps (also when there were none): write interpolated poses.</summary>
    void AfterPhysics(float stepFraction)
    {
    }

    /// <summary>After the delayed calls and routines, before animation: move navigation agents.</summary>
    void Navigate(float deltaSeconds)
    {
    }

    /// <summary>Phase 7: evaluate animation, apply root motion, raise animation events.</summary>
    void Animate(float deltaSeconds)
    {
    }

    /// <summary>Last thing in the frame, after removals and a scene switch.</summary>
    void EndFrame()
    {
    }
}
