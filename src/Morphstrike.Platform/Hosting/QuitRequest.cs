namespace Morphstrike.Platform.Hosting;

/// <summary>
/// The player's wish to leave the game (the hub's Quit). The frame loop ends the run after the frame
/// in which it was asked for, the way closing the window does, so the host's orderly exit runs.
/// </summary>
public sealed class QuitRequest
{
    public bool Requested { get; private set; }

    public void Request() => Requested = true;
}
