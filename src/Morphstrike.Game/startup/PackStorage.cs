using Morphstrike.Platform.Device;

namespace Morphstrike.Game.Startup;

/// <summary>
/// Where content packs live on the device. Phones keep them under the persistent data path so they
/// survive app updates; everywhere else they go under the application data path. Every component that
/// stores or loads a pack asks here, so they all agree on one folder.
/// </summary>
public static class PackStorage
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
}
