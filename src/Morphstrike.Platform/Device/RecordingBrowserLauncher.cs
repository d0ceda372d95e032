namespace Morphstrike.Platform.Device;

/// <summary>Keeps the addresses it was asked to open, for tests and headless runs that must not start a browser.</summary>
public sealed class RecordingBrowserLauncher : IBrowserLauncher
{
    private readonly List<Uri> _opened = new();

    public IReadOnlyList<Uri> Opened => _opened;

    public void Open(Uri address) => _opened.Add(address);
}
