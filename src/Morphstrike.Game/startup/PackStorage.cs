using System.Text.RegularExpressions;
using Morphstrike.Platform.Device;
using Morphstrike.Platform.Diagnostics;

namespace Morphstrike.Game.Startup;

/// <summary>
/// Where content packs live on the device. Phones keep them under the persistent data path so they
/// survive app updates; everywhere else they go under the application data path. Every component that
/// stores or loads a pack asks here, so they all agree on one folder.
/// </summary>
public static partial class PackStorage
{
    /// <summary>The folder name appended to the base path, with both slashes: the folder path ends in one.</summary>
    public const string FolderSuffix = "/DLC/";

    /// <summary>The pack folder for this device, created when missing.</summary>
    public static string Folder(DeviceServices device)
    {
        var folder = FolderPath(device);
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>The pack folder for this device, whether or not it exists yet.</summary>
    public static string FolderPath(DeviceServices device)
    {
        ArgumentNullException.ThrowIfNull(device);
        var basePath = device.Platform == DevicePlatform.Android ? device.Paths.PersistentDataPath : device.Paths.ApplicationDataPath;
        return basePath + FolderSuffix;
    }

    /// <summary>The stored file of a pack: the folder followed directly by the name, no extension added.</summary>
    public static string FilePath(string folder, string fileName) => folder + fileName;

    /// <summary>
    /// Deletes what killed runs left in the pack folders: the "NAME.GUID.part" files a download or a store
    /// writes before it renames the whole body into place. A finished transfer never leaves one, so every
    /// such file at the start is a leftover. Other files are not touched.
    /// </summary>
    public static void RemoveLeftovers(DataPaths paths, ILog log)
    {
        ArgumentNullException.ThrowIfNull(paths);
        ArgumentNullException.ThrowIfNull(log);
        foreach (var basePath in new[] { paths.ApplicationDataPath, paths.PersistentDataPath })
        {
            var folder = basePath + FolderSuffix;
            if (!Directory.Exists(folder))
            {
                continue;
            }

            foreach (var file in Directory.EnumerateFiles(folder, "*.part"))
            {
                if (!PartialFile().IsMatch(Path.GetFileName(file)))
                {
                    continue;
                }

                try
                {
                    File.Delete(file);
                    log.Info($"Removed the partial pack file {file} a stopped run left behind");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    log.Error($"The partial pack file {file} couldn't be removed: {e.Message}");
                }
            }
        }
    }

    [GeneratedRegex(@"\.[0-9a-f]{32}\.part\z", RegexOptions.CultureInvariant)]
    private static partial Regex PartialFile();
}
