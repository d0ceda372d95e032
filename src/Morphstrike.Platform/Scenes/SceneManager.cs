using Morphstrike.Platform.Diagnostics;

namespace Morphstrike.Platform.Scenes;

/// <summary>
/// Knows every scene the game can open: the build list by index and name, and the scenes of loaded
/// content packs by name. Single loads switch at the end of the frame; asynchronous loads report
/// progress and switch at the end of the frame in which they complete, which takes a fixed number of
/// frames so that runs repeat exactly.
/// </summary>
public sealed class SceneManager
{
    /// <summary>Frames an asynchronous scene load takes before it completes.</summary>
    public const int AsyncLoadFrames = 3;

    private readonly List<BuildEntry> _buildList = new();
    private readonly List<ISceneSource> _sources = new();
    private readonly List<SceneLoadOperation> _asyncLoads = new();
    private readonly Runtime _runtime;
    private readonly ILog _log;
    private (SceneDefinition Definition, int BuildIndex)? _requested;

    internal SceneManager(Runtime runtime, ILog log)
    {
        _runtime = runtime;
        _log = log;
    }

    /// <summary>Raised after a scene switch, with the new scene.</summary>
    public event Action<Scene>? SceneOpened;

    public Scene? ActiveScene { get; private set; }

    public int BuildCount => _buildList.Count;

    /// <summary>Appends a built-in scene; its build index is its position.</summary>
    public int AddToBuild(SceneDefinition scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        _buildList.Add(new BuildEntry(scene.Name, scene, null));
        return _buildList.Count - 1;
    }

    /// <summary>
    /// Appends a built-in scene that is read the first time it is opened or looked up, so a start
    /// reads only the scene it opens. <paramref name="read"/> must give a scene of this name; what it
    /// throws reaches whoever asked for the scene.
    /// </summary>
    public int AddToBuild(string name, Func<SceneDefinition> read)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(read);
        _buildList.Add(new BuildEntry(name, null, read));
        return _buildList.Count - 1;
    }

    public void AddSource(ISceneSource source)
    {
        if (!_sources.Contains(source))
        {
            _sources.Add(source);
        }
    }

    public void RemoveSource(ISceneSource source) => _sources.Remove(source);

    /// <summary>
    /// Finds a scene by name: built-in first, then loaded packs in the order they were loaded. A pack's
    /// scene is read the first time it is found; one that cannot be read is not found.
    /// </summary>
    public bool TryFind(string name, out SceneDefinition scene, out int buildIndex) => TryFind(name, out scene, out buildIndex, out _);

    /// <summary>
    /// As <see cref="TryFind(string, out SceneDefinition, out int)"/>; when the scene is there but
    /// cannot be read, <paramref name="error"/> says why (it names the pack and the scene).
    /// </summary>
    public bool TryFind(string name, out SceneDefinition scene, out int buildIndex, out string? error)
    {
        error = null;
        buildIndex = BuildIndexOf(name);
        if (buildIndex >= 0)
        {
            scene = BuildScene(buildIndex);
            return true;
        }

        foreach (var source in _sources)
        {
            if (source.TryGetScene(name, out scene, out error))
            {
                return true;
            }

            if (error is not null)
            {
                // Names do not repeat across packs: the scene is this one, and it cannot be opened.
                break;
            }
        }

        scene = null!;
        return false;
    }

    /// <summary>The build index of a built-in scene by name, or -1 when it is not built in; reads nothing.</summary>
    public int BuildIndexOf(string name)
    {
        for (var i = 0; i < _buildList.Count; i++)
        {
            if (_buildList[i].Name == name)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Replaces the running scene at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        if (TryFind(name, out var scene, out var index, out var error))
        {
            _requested = (scene, index);
        }
        else
        {
            _log.Error(NotLoaded(name, error));
        }
    }

    public void LoadScene(int buildIndex)
    {
        if (buildIndex >= 0 && buildIndex < _buildList.Count)
        {
            _requested = (BuildScene(buildIndex), buildIndex);
        }
        else
        {
            _log.Error($"Scene with build index {buildIndex} couldn't be loaded: the build has {_buildList.Count} scenes");
        }
    }

    /// <summary>Starts an asynchronous load. A second request for a scene already loading returns the same operation.</summary>
    public SceneLoadOperation LoadSceneAsync(string name)
    {
        foreach (var op in _asyncLoads)
        {
            if (op.SceneName == name)
            {
                return op;
            }
        }

        if (!TryFind(name, out var scene, out var index, out var error))
        {
            _log.Error(NotLoaded(name, error));
            return new SceneLoadOperation(name, null, -1, 0);
        }

        var load = new SceneLoadOperation(name, scene, index, AsyncLoadFrames);
        _asyncLoads.Add(load);
        return load;
    }

    public SceneLoadOperation LoadSceneAsync(int buildIndex) =>
        buildIndex >= 0 && buildIndex < _buildList.Count
            ? LoadSceneAsync(_buildList[buildIndex].Name)
            : new SceneLoadOperation($"#{buildIndex}", null, buildIndex, 0);

    /// <summary>Opens a scene at once, outside the frame (app start, tests).</summary>
    public void Open(string name)
    {
        if (!TryFind(name, out var scene, out var index, out var error))
        {
            throw new InvalidOperationException(error is null ? $"no scene named '{name}'" : $"scene '{name}' cannot be opened: {error}");
        }

        Switch(scene, index);
    }

    public void Open(int buildIndex) => Switch(BuildScene(buildIndex), buildIndex);

    /// <summary>Asynchronous loads advance and a requested switch happens; called by the runtime at the end of a frame.</summary>
    internal void EndOfFrame()
    {
        SceneLoadOperation? completed = null;
        for (var i = 0; i < _asyncLoads.Count; i++)
        {
            var op = _asyncLoads[i];
            op.FramesLeft--;
            if (op.FramesLeft <= 0)
            {
                op.Progress = 1f;
                op.IsDone = true;
                completed ??= op;
            }
            else
            {
                op.Progress = 0.9f * (op.TotalFrames - op.FramesLeft) / op.TotalFrames;
            }
        }

        if (completed is not null)
        {
            _asyncLoads.RemoveAll(static o => o.IsDone);
            Switch(completed.Definition!, completed.BuildIndex);
            return;
        }

        if (_requested is { } request)
        {
            _requested = null;
            Switch(request.Definition, request.BuildIndex);
        }
    }

    private static string NotLoaded(string name, string? error) =>
        $"Scene '{name}' couldn't be loaded: {error ?? "it is neither built in nor in a loaded content pack"}";

    private SceneDefinition BuildScene(int buildIndex)
    {
        var entry = _buildList[buildIndex];
        if (entry.Scene is { } scene)
        {
            return scene;
        }

        scene = entry.Read!();
        if (scene.Name != entry.Name)
        {
            throw new InvalidOperationException($"the built-in scene '{entry.Name}' was read as '{scene.Name}'");
        }

        _buildList[buildIndex] = entry with { Scene = scene, Read = null };
        return scene;
    }

    private void Switch(SceneDefinition scene, int buildIndex)
    {
        _requested = null;
        _runtime.ClearScene();
        var active = new Scene(scene.Name, buildIndex, scene.Origin);
        ActiveScene = active;
        _runtime.Instantiate(scene.Roots, scene.Origin);
        _log.Info($"Scene opened: {scene.Name}" + (buildIndex >= 0 ? $" (build index {buildIndex})" : string.Empty));
        SceneOpened?.Invoke(active);
    }

    /// <summary>A built-in scene: read already, or read on first use.</summary>
    private readonly record struct BuildEntry(string Name, SceneDefinition? Scene, Func<SceneDefinition>? Read);
}
