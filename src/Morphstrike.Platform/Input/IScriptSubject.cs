using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Input;

/// <summary>
/// Who a script's "walkto" and "status" steps play: the object the player moves now, and a few words
/// on its state for the log. A game registers its own on the runtime's services; without one, the
/// first active object tagged "Player" is used.
/// </summary>
public interface IScriptSubject
{
    SceneObject? Form { get; }

    /// <summary>The physics layers of what the player cannot walk through (walls), which "walkto" looks ahead for; 0 walks straight.</summary>
    int WalkObstacleMask { get; }

    /// <summary>The layers of what the player walks on; "walkto" does not step where none lies just ahead (a quay's edge). 0 checks nothing.</summary>
    int WalkGroundMask { get; }

    /// <summary>Whether a named object is down and finished with (a dead soldier lying for its last seconds); the bot steps pass it by.</summary>
    bool IsDown(SceneObject candidate);

    /// <summary>Extra facts for a status line ("health 50"), or empty.</summary>
    string Describe();
}

/// <summary>The fallback subject: the first active object tagged "Player", with nothing more to say.</summary>
public sealed class TaggedScriptSubject(Runtime runtime) : IScriptSubject
{
    public const string PlayerTag = "Player";

    public SceneObject? Form => runtime.FindWithTag(PlayerTag);

    public int WalkObstacleMask => 0;

    public int WalkGroundMask => 0;

    public bool IsDown(SceneObject candidate) => false;

    public string Describe() => string.Empty;
}
