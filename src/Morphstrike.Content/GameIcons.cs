namespace Morphstrike.Content;

/// <summary>
/// The icons the desktop draws in code, one for every game button and HUD readout. The built-in
/// assets hold a sprite for each (<see cref="Platform.UI.Sprite.AddIconsTo"/>), and the desktop's
/// painter draws them by these names.
/// </summary>
public static class GameIcons
{
    public const string Kick = "kick";
    public const string Punch = "punch";
    public const string Stomp = "stomp";
    public const string Aim = "aim";
    public const string Fire = "fire";
    public const string Missile = "missile";
    public const string Shark = "shark";
    public const string Plane = "plane";
    public const string Robot = "robot";
    public const string Pause = "pause";
    public const string Play = "play";
    public const string Coins = "coins";
    public const string Health = "health";
    public const string Time = "time";
    public const string Download = "download";

    public static readonly IReadOnlyList<string> All = new[]
    {
        Kick, Punch, Stomp, Aim, Fire, Missile, Shark, Plane, Robot, Pause, Play, Coins, Health, Time, Download,
    };
}
