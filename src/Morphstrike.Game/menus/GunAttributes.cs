using Morphstrike.Game.Progress;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.Storage;

namespace Morphstrike.Game.Menus;

/// <summary>
/// One gun on the gun-selection turntable: its number, whether it can be picked yet, and the price
/// its buy button shows. Guns 2 and 3 read their saved unlock flag; gun 1 keeps its authored lock.
/// </summary>
public abstract class GunAttributes : Component
{
    /// <summary>Gun number, 1 to 3.</summary>
    public int gunNumb = 1;

    public bool locked = true;

    /// <summary>Shown on the buy button's label; buying takes no coins.</summary>
    public float price = 2f;

    /// <summary>The variant whose unlock flags this display reads.</summary>
    public abstract VariantProfile Profile { get; }

    /// <summary>
    /// The flag is read when the display is first shown rather than before its first frame: the panel
    /// shows a gun and reads its lock in the same call, so a later read would offer a bought gun for sale.
    /// </summary>
    protected override void OnCreated()
    {
        if (gunNumb == 1 || Runtime?.Services.Get<IProgressStore>() is not { } store)
        {
            return;
        }

        if (new SavedProgress(store).GetInt(Profile.Keys.Gun(gunNumb)) == 1)
        {
            locked = false;
        }
    }
}
