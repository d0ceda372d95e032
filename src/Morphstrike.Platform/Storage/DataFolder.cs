namespace Morphstrike.Platform.Storage;

/// <summary>
/// The check that the data folder can hold the game's files before anything is written there: it
/// is created when missing and a file is written in it and removed again. A folder that fails
/// (a path through a file, a device, no write access, a full or read-only disk) stops the start with
/// a <see cref="DataFolderException"/> naming the folder and the reason.
/// </summary>
public static class DataFolder
{
    /// <summary>The file the check writes; it removes itself when closed, and a leftover is overwritten next time.</summary>
    public const string ProbeFileName = ".write-check";

    /// <exception cref="DataFolderException">The folder cannot be made or written.</exception>
    public static void Prepare(string folder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        Guard(folder, () =>
        {
            Directory.CreateDirectory(folder);
            using var probe = new FileStream(Path.Combine(folder, ProbeFileName), FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            probe.WriteByte(0);
            probe.Flush(flushToDisk: true);
        });
    }

    /// <summary>Runs a step that makes folders inside the data folder, turning a file system failure into the same refusal.</summary>
    /// <exception cref="DataFolderException">The step failed on the file system.</exception>
    public static void Guard(string folder, Action step)
    {
        ArgumentNullException.ThrowIfNull(step);
        try
        {
            step();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new DataFolderException(folder, e.Message, e);
        }
    }
}

/// <summary>The data folder cannot hold the game's files; the app stops with this message.</summary>
public sealed class DataFolderException : Exception
{
    public DataFolderException(string folder, string reason, Exception inner)
        : base($"the data folder {folder} cannot be used: {reason}. Choose another one with --data-dir DIR", inner)
    {
        Folder = folder;
    }

    public string Folder { get; }
}
