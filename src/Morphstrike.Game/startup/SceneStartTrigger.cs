using Morphstrike.Platform.Scenes;

namespace Morphstrike.Game.Startup;

/// <summary>
/// Raises its event once, before the scene's first frame: how a scene starts an operation by itself
/// that is otherwise bound to a control (the loader starting to look for its pack).
/// </summary>
public sealed class SceneStartTrigger : Component
{
    public SceneEvent onSceneStart = new();

    protected override void OnFirstFrame() => onSceneStart.Invoke(null, Runtime?.Log);
}
