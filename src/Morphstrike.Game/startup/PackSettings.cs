using Morphstrike.Platform.Settings;

namespace Morphstrike.Game.Startup;

/// <summary>
/// The settings of the packs beyond the main one: where each hub button's pack and the catalogue text
/// are downloaded from, and the content hash the build recorded for each button pack. The defaults
/// point at the files the build wrote next to the executable, so a fresh clone plays with no server.
/// </summary>
public static class PackSettings
{
    public const string VelmoraPackUrl = "velmoraPackUrl";
    public const string VelmoraPackHash = "velmoraPackHash";
    public const string QuorixanPackUrl = "quorixanPackUrl";
    public const string QuorixanPackHash = "quorixanPackHash";

    /// <summary>Address of the catalogue text.</summary>
    public const string DlcListUrl = "dlcListUrl";

    /// <summary>File names of the packs and of the catalogue text in the folder the build writes them to.</summary>
    public const string VelmoraPackFile = "velmora.pack";
    public const string QuorixanPackFile = "quorixan.pack";
    public const string CatalogueFile = "catalogue.txt";

    /// <summary>Adds the pack settings with defaults inside <paramref name="defaults"/>'s folder.</summary>
    public static SettingsRegistry AddTo(SettingsRegistry registry, PackDefaults defaults)
    {
        ArgumentNullException.ThrowIfNull(registry);
        ArgumentNullException.ThrowIfNull(defaults);
        return registry
            .Add(VelmoraPackUrl, SettingRules.PackAddress, defaults.AddressOf(VelmoraPackFile))
            .Add(VelmoraPackHash, SettingRules.PackHash, defaults.VelmoraPackHash)
            .Add(QuorixanPackUrl, SettingRules.PackAddress, defaults.AddressOf(QuorixanPackFile))
            .Add(QuorixanPackHash, SettingRules.PackHash, defaults.QuorixanPackHash)
            .Add(DlcListUrl, SettingRules.PackAddress, defaults.AddressOf(CatalogueFile));
    }
}

/// <summary>
/// Where the build's packs are and the hashes it recorded for the button packs (empty accepts any
/// pack that loads).
/// </summary>
/// <param name="PacksFolder">A full local path of the folder holding the packs.</param>
public sealed record PackDefaults(string PacksFolder, string VelmoraPackHash = "", string QuorixanPackHash = "")
{
    /// <summary>The file address of a file in the packs folder.</summary>
    public string AddressOf(string fileName) => new Uri(Path.Combine(Path.GetFullPath(PacksFolder), fileName)).AbsoluteUri;

    /// <summary>The packs folder next to the running executable, without recorded hashes.</summary>
    public static PackDefaults BesideExecutable() => new(Path.Combine(AppContext.BaseDirectory, "content", "packs"));
}
