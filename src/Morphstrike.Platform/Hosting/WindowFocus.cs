namespace Morphstrike.Platform.Hosting;

/// <summary>Whether the game's window has the keyboard focus; the window sets it each frame, headless runs leave it focused.</summary>
public sealed class WindowFocus
{
    public bool Focused { get; set; } = true;
}
