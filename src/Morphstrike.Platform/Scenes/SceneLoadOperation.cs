using Morphstrike.Platform.Timing;

namespace Morphstrike.Platform.Scenes;

/// <summary>
/// An asynchronous scene load. Progress runs 0..1 and the engine switches to the scene at the end of
/// the frame in which it completes. A load of a scene nobody holds fails: it never completes and the
/// current scene goes on.
/// </summary>
public sealed class SceneLoadOperation : IAsyncOperation
{
    internal SceneLoadOperation(string sceneName, SceneDefinition? definition, int buildIndex, int frames)
    {
        SceneName = sceneName;
        Definition = definition;
        BuildIndex = buildIndex;
        FramesLeft = frames;
        TotalFrames = Math.Max(1, frames);
    }

    public string SceneName { get; }

    public bool IsDone { get; internal set; }

    public float Progress { get; internal set; }

    public bool Failed => Definition is null;

    internal SceneDefinition? Definition { get; }

    internal int BuildIndex { get; }

    internal int FramesLeft { get; set; }

    internal int TotalFrames { get; }
}
