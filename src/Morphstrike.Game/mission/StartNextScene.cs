using System.Collections;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.Timing;

namespace Morphstrike.Game.Mission;

/// <summary>Splash and intro scenes: after a set time the next scene replaces this one.</summary>
public abstract class StartNextScene : Component
{
    public int mNextScene = 1;

    public float mPlaySceneInSeconds = 6f;

    protected override void OnFirstFrame() => StartRoutine(Next());

    private IEnumerator Next()
    {
        yield return Wait.Seconds(mPlaySceneInSeconds);
        Runtime!.Scenes.LoadScene(mNextScene);
    }
}
