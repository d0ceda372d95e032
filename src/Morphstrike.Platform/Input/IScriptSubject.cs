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

    /// <summary>Extra facts for a status line ("health 50"), or empty.</summary>
    string Describe();
}

/// <summary>The fallback subject: the first active object tagged "Player", with nothing more to say.</summary>
public sealed class TaggedScriptSubject(Runtime runtime) : IScriptSubject
{
    public const string PlayerTag = "Player";

    public SceneObject? Form => runtime.FindWithTag(PlayerTag);

    public string Describe() => string.Empty;
}
