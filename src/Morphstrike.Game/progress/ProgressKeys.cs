using System.Globalization;

namespace Morphstrike.Game.Progress;

/// <summary>
/// Every saved-progress key of the game, and the only place a key is spelt out. VLM keys are bare names,
/// QRX keys carry the prefix "QRX_". The constants are the keys that are the same whatever the variant
/// (the two shared by both variants and the start-up flags that belong to neither); everything else is
/// taken from the variant's table, <see cref="For"/>.
/// </summary>
public sealed class ProgressKeys
{
    /// <summary>Unlocked level count, shared by both variants.</summary>
    public const string UnlockLevels = "UnlockLevels";

    /// <summary>Free-kill mode unlocked, shared by both variants.</summary>
    public const string FreeKill = "FreeKill";

    /// <summary>The first content-pack button's pack is on the device.</summary>
    public const string Velmora = "Velmora";

    /// <summary>The second content-pack button's pack is on the device.</summary>
    public const string Brontel = "Brontel";

    /// <summary>The loader loads the content pack at once only when this is exactly 1. Not the same key as <see cref="IsFirstTime"/>.</summary>
    public const string IsFirsttime = "IsFirsttime";

    /// <summary>Consent given at start-up. Not the same key as <see cref="IsFirsttime"/>.</summary>
    public const string IsFirstTime = "IsFirstTime";

    /// <summary>The VLM family's keys.</summary>
    public static readonly ProgressKeys VLM = new(GameVariant.VLM, string.Empty);

    /// <summary>The QRX family's keys.</summary>
    public static readonly ProgressKeys QRX = new(GameVariant.QRX, "QRX_");

    private readonly string _gunPrefix;

    private ProgressKeys(GameVariant variant, string prefix)
    {
        Variant = variant;
        Prefix = prefix;
        _gunPrefix = prefix + "Gun";
        Score = prefix + "score";
        CurrentGun = prefix + "CurrentGun";
        Start = prefix + "Start";
        HealthLevel = prefix + "healthLevel";
        GunLevel = prefix + "gunLevel";
        CurrentLevel = prefix + "CurrentLevel";
        ShowHelp = prefix + "showHelp";
        Gun2 = Gun(2);
        Gun3 = Gun(3);
    }

    public GameVariant Variant { get; }

    /// <summary>"" for VLM, "QRX_" for QRX.</summary>
    public string Prefix { get; }

    /// <summary>Coin balance.</summary>
    public string Score { get; }

    /// <summary>Index of the carried gun: gun number minus one.</summary>
    public string CurrentGun { get; }

    /// <summary>Played-before flag: 0 puts the player at spawn point 0.</summary>
    public string Start { get; }

    /// <summary>Health upgrade level, 0 to 3.</summary>
    public string HealthLevel { get; }

    /// <summary>Gun upgrade level, 0 to 3.</summary>
    public string GunLevel { get; }

    /// <summary>The variant's level counter, from 0.</summary>
    public string CurrentLevel { get; }

    /// <summary>Help dialog dismissed.</summary>
    public string ShowHelp { get; }

    /// <summary>Gun 2 unlocked flag, the key that buying gun 2 writes.</summary>
    public string Gun2 { get; }

    /// <summary>Gun 3 unlocked flag, the key that buying gun 3 writes.</summary>
    public string Gun3 { get; }

    public static ProgressKeys For(GameVariant variant) => variant switch
    {
        GameVariant.VLM => VLM,
        GameVariant.QRX => QRX,
        _ => throw new ArgumentOutOfRangeException(nameof(variant), variant, "not a game variant"),
    };

    /// <summary>
    /// The unlock flag of a gun as the gun displays read it: "Gun" + number ("QRX_Gun" + number in QRX).
    /// Gun 1 is always available and has no flag, so asking for it is a mistake.
    /// </summary>
    public string Gun(int number)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(number, 2);
        return _gunPrefix + number.ToString(CultureInfo.InvariantCulture);
    }
}
