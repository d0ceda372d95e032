namespace Morphstrike.Fuzzing;

/// <summary>
/// A fresh folder per input with the data folder inside it. After the input has run, nothing may have
/// appeared beside the data folder: every file the game writes belongs inside it.
/// </summary>
public sealed class Sandbox : IDisposable
{
    public const string DataFolderName = "data";

    public Sandbox()
    {
        Root = Directory.CreateTempSubdirectory("morphstrike-fuzz-").FullName;
        DataFolder = Path.Combine(Root, DataFolderName);
        Directory.CreateDirectory(DataFolder);
    }

    public string Root { get; }

    public string DataFolder { get; }

    public string Data(string name) => Path.Combine(DataFolder, name);

    /// <summary>Throws when anything other than the data folder is in the root.</summary>
    public void CheckNothingOutside()
    {
        var outside = Directory.GetFileSystemEntries(Root).Where(e => Path.GetFileName(e) != DataFolderName).ToArray();
        if (outside.Length > 0)
        {
            throw new FuzzViolation("written outside the data folder: " + string.Join(", ", outside.Select(Path.GetFileName)));
        }
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary folder is harmless; the next input gets its own.
        }
    }
}
