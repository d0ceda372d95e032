using Morphstrike.Platform.Scenes;

namespace Morphstrike.Game.Startup;

/// <summary>A control that opens a scene named in its binding, replacing the running one.</summary>
public sealed class SceneButton : Component
{
    [Bindable]
    public void LoadScene(string sceneName) => Runtime?.Scenes.LoadScene(sceneName);
}
