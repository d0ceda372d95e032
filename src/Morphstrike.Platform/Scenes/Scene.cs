namespace Morphstrike.Platform.Scenes;

/// <summary>The running scene: which definition it came from.</summary>
public sealed class Scene
{
    internal Scene(string name, int buildIndex, object? origin)
    {
        Name = name;
        BuildIndex = buildIndex;
        Origin = origin;
    }

    public string Name { get; }

    /// <summary>Index in the build list, or -1 for a scene of a content pack.</summary>
    public int BuildIndex { get; }

    public object? Origin { get; }
}
