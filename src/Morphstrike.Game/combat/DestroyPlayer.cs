using Morphstrike.Game.Progress;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Game.Combat;

/// <summary>
/// A marker that scenes may carry on deadly scenery. It reacts to nothing: every harm to the player
/// goes through the game manager, never through touching this object.
/// </summary>
public abstract class DestroyPlayer : Component, IVariantComponent
{
    public abstract GameVariant Variant { get; }
}
