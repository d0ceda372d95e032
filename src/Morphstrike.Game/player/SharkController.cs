using Morphstrike.Platform.Scenes;

namespace Morphstrike.Game.Player;

/// <summary>
/// A hook for what keeps the shark a sea animal. Velmora's twin switches the body's gravity as the
/// scene reports the shark crossing onto ground and back; Quorixan's twin does nothing, and its
/// scene switches the body's weight itself (<see cref="SeaWeight"/>).
/// </summary>
public abstract class SharkController : Component
{
}
