namespace Morphstrike.Game.Player;

/// <summary>
/// The virtual buttons the game reads, by the names the on-screen controls, the desktop and the
/// scripts press. <see cref="InputControl"/> publishes a flag for each; the shooting reads
/// <see cref="FireBullets"/> and <see cref="FireMissile"/> directly. The axes are the engine's
/// (<see cref="Platform.Input.InputNames"/>).
/// </summary>
public static class ButtonNames
{
    public const string FireBullets = "FireBullets";
    public const string FireMissile = "FireMissile";
    public const string Fire = "Fire";
    public const string Zoom = "Zoom";
    public const string Left = "Left";
    public const string Right = "Right";
    public const string Forward = "Forward";
    public const string Back = "Back";
    public const string Reload = "Reload";
    public const string FireMode = "Fire Mode";
    public const string Jump = "Jump";
    public const string Crouch = "Crouch";
    public const string Prone = "Prone";
    public const string Sprint = "Sprint";
    public const string LeanLeft = "Lean Left";
    public const string LeanRight = "Lean Right";
    public const string Use = "Use";
    public const string ToggleCamera = "Toggle Camera";
    public const string ThrowGrenade = "Throw Grenade";
    public const string MeleeAttack = "Melee Attack";
    public const string ToggleFlashlight = "Toggle Flashlight";
    public const string HolsterWeapon = "Holster Weapon";
    public const string DropWeapon = "Drop Weapon";
    public const string BulletTime = "Bullet Time";
    public const string ToggleDeadzoneAiming = "Toggle Deadzone Aiming";
    public const string Help = "Help";
    public const string MainMenu = "Main Menu";
    public const string Pause = "Pause";
    public const string SelectNextWeapon = "Select Next Weapon";
    public const string SelectPreviousWeapon = "Select Previous Weapon";
    public const string SelectNextGrenade = "Select Next Grenade";

    /// <summary>"Select Weapon 0" to "Select Weapon 9", by slot.</summary>
    public static readonly IReadOnlyList<string> SelectWeapon = Enumerable.Range(0, 10).Select(i => $"Select Weapon {i}").ToArray();
}
