namespace Morphstrike.Platform.Content;

/// <summary>Scene data that cannot be loaded: an unknown type, field or operation, a dangling reference, bad JSON.</summary>
public sealed class SceneDataException : Exception
{
    public SceneDataException(string message)
        : base(message)
    {
    }

    public SceneDataException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
