using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Rendering;

/// <summary>
/// Marks a scene whose 3D is only a backdrop behind its interface (the consent dialog over the coast).
/// When the game starts on such a scene, its first frame shows the interface over the sky's horizon
/// colour while the 3D renderer is still being made, and the 3D then comes out of that colour over
/// <see cref="seconds"/> from the first frame it is drawn in, as out of the haze. A scene without one
/// is drawn whole from its first frame.
/// </summary>
public sealed class BackdropFadeIn : Component
{
    /// <summary>How long the 3D takes to come out of the horizon colour.</summary>
    public float seconds = DefaultSeconds;

    public const float DefaultSeconds = 0.4f;

    /// <summary>The first enabled one on an active object of the runtime's scenes, or null.</summary>
    public static BackdropFadeIn? Find(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        foreach (var root in runtime.Roots)
        {
            foreach (var fade in root.GetComponentsInChildren<BackdropFadeIn>())
            {
                if (fade.IsActiveAndEnabled)
                {
                    return fade;
                }
            }
        }

        return null;
    }

    /// <summary>True when the scene, once opened, has one enabled on an object that starts active.</summary>
    public static bool In(SceneDefinition scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        foreach (var root in scene.Roots)
        {
            foreach (var fade in root.GetComponentsInChildren<BackdropFadeIn>())
            {
                if (fade.Enabled && StartsActive(fade.SceneObject))
                {
                    return true;
                }
            }
        }

        return false;
    }

    private static bool StartsActive(SceneObject obj)
    {
        for (var at = obj; at is not null; at = at.Parent)
        {
            if (!at.ActiveSelf)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// How much of the horizon colour still covers the 3D, from 1 (all of it) to 0 (none), <paramref name="elapsed"/>
    /// seconds after the first frame the 3D was drawn in: it eases out and in, so neither end jumps.
    /// A fade of no length is over at once.
    /// </summary>
    public static float Cover(double elapsed, float seconds)
    {
        if (!(elapsed > 0))
        {
            return 1f;
        }

        if (!(seconds > 0f) || elapsed >= seconds)
        {
            return 0f;
        }

        var t = (float)(elapsed / seconds);
        return 1f - (t * t * (3f - (2f * t)));
    }
}
