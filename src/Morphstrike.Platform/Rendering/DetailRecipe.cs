using Morphstrike.Platform.Content;

namespace Morphstrike.Platform.Rendering;

/// <summary>
/// The code that turns a <see cref="GeneratedDetail"/>'s inputs (a seed, a size, a colour, places to
/// keep clear) into static draw items: the windows, roofs and street furniture of a level, made when
/// the level is drawn instead of stored part by part. A recipe ships with the game's code and is
/// referred to by name from the built-in asset library, so scene data can pick one but never name
/// code of its own. The same inputs give the same items in every build.
/// </summary>
public abstract class DetailRecipe : Asset
{
    /// <summary>
    /// Adds the items of <paramref name="detail"/> in world coordinates to <paramref name="into"/>.
    /// Inputs out of the recipe's range add nothing rather than a flood of parts.
    /// </summary>
    public abstract void Generate(GeneratedDetail detail, List<DrawItem> into);
}
