namespace Morphstrike;

/// <summary>The windowed game: Raylib window, renderer, input devices and audio around the same runtime as headless.</summary>
public static class WindowApp
{
    public static int Run(GameHost host)
    {
        throw new InvalidOperationException("the window is not wired up yet");
    }
}
