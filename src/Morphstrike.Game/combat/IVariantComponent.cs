using Morphstrike.Game.Progress;

namespace Morphstrike.Game.Combat;

/// <summary>
/// A component of one of the two families. Hits look targets up through their family, so a Velmora
/// missile only ever reaches Velmora soldiers, cars and dragons, never a Quorixan twin on the same object.
/// </summary>
public interface IVariantComponent
{
    GameVariant Variant { get; }
}
