namespace Morphstrike.Platform.Device;

/// <summary>
/// The two data folders the game knows by name, both inside one data folder that belongs to this
/// user: the persistent data path (what a phone keeps across updates) and the application data path.
/// Paths have no trailing separator, so callers can append "/DLC/" and the like.
/// </summary>
public sealed class DataPaths
{
    public const string PersistentFolderName = "PersistentData";
    public const string ApplicationFolderName = "ApplicationData";

    public DataPaths(string dataFolder)
    {
        DataFolder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataFolder));
        PersistentDataPath = Path.Combine(DataFolder, PersistentFolderName);
        ApplicationDataPath = Path.Combine(DataFolder, ApplicationFolderName);
    }

    /// <summary>Holds both named folders and the game's own files (saved progress, logs, analytics).</summary>
    public string DataFolder { get; }

    public string PersistentDataPath { get; }

    public string ApplicationDataPath { get; }

    /// <summary>
    /// The per-user folder used when no data folder is set: the local application data folder
    /// (on Linux $XDG_DATA_HOME or ~/.local/share) followed by "Morphstrike". Without a home folder
    /// it falls back to a folder next to the executable.
    /// </summary>
    public static string DefaultDataFolder()
    {
        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        return Path.Combine(string.IsNullOrEmpty(root) ? AppContext.BaseDirectory : root, "Morphstrike");
    }

    public void EnsureCreated()
    {
        Directory.CreateDirectory(PersistentDataPath);
        Directory.CreateDirectory(ApplicationDataPath);
    }
}
