namespace Morphstrike.Platform.Device;

/// <summary>Hands an already checked web address to whatever shows it; tests record instead.</summary>
public interface IBrowserLauncher
{
    void Open(Uri address);
}
