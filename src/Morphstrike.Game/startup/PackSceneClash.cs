using Morphstrike.Platform.Content.Packs;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Game.Startup;

/// <summary>
/// Scenes open by name, so a pack whose scene has the name of a built-in scene or of a scene of
/// another loaded pack would make that name mean two things. Such a pack is refused.
/// </summary>
public static class PackSceneClash
{
    /// <summary>A description of the first clash of <paramref name="pack"/>'s scenes, or null when there is none.</summary>
    public static string? Find(Runtime runtime, ContentPackLoader packs, ContentPack pack)
    {
        foreach (var name in pack.SceneNames)
        {
            if (runtime.Scenes.BuildIndexOf(name) >= 0)
            {
                return $"its scene \"{name}\" is built into the game";
            }

            foreach (var other in packs.LoadedPacks)
            {
                if (!ReferenceEquals(other, pack) && other.SceneNames.Contains(name, StringComparer.Ordinal))
                {
                    return $"its scene \"{name}\" is already loaded from the pack {other.Name}";
                }
            }
        }

        return null;
    }
}
