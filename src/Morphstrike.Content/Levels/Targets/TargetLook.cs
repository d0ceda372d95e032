using Morphstrike.Game.Progress;
using Morphstrike.Platform.Mathematics;

namespace Morphstrike.Content.Levels.Targets;

/// <summary>
/// The colours of a level's enemies and vehicles. Each kind reads by its shape and one accent, so the
/// player can tell a soldier from a truck at the follow camera's distance: Velmora's enemies wear olive
/// and khaki, Quorixan's dark red.
/// </summary>
public sealed record TargetLook(
    Color Uniform,
    Color Trousers,
    Color Helmet,
    Color Skin,
    Color Accent,
    Color Gun,
    Color Armour,
    Color ArmourTrim,
    Color Shark,
    Color SharkBelly,
    Color Dragon,
    Color DragonWing,
    Color DragonEye,
    Color[] TrafficColours)
{
    public static readonly TargetLook Velmora = new(
        Uniform: Color.FromHex("#7a8a40"),
        Trousers: Color.FromHex("#b59f6b"),
        Helmet: Color.FromHex("#4f5a2a"),
        Skin: Color.FromHex("#d8b48c"),
        Accent: Color.FromHex("#e0462e"),
        Gun: Color.FromHex("#1e1f22"),
        Armour: Color.FromHex("#5d6438"),
        ArmourTrim: Color.FromHex("#e0462e"),
        Shark: Color.FromHex("#5f6f7c"),
        SharkBelly: Color.FromHex("#e8ecef"),
        Dragon: Color.FromHex("#3f7a3a"),
        DragonWing: Color.FromHex("#9c3b2a"),
        DragonEye: Color.FromHex("#ffd23f"),
        TrafficColours: new[] { Color.FromHex("#e8e3d6"), Color.FromHex("#2f6fb0"), Color.FromHex("#e0b030"), Color.FromHex("#c0392b") });

    public static readonly TargetLook Quorixan = new(
        Uniform: Color.FromHex("#92261f"),
        Trousers: Color.FromHex("#4a1616"),
        Helmet: Color.FromHex("#2a2a2e"),
        Skin: Color.FromHex("#c9a27e"),
        Accent: Color.FromHex("#f0a030"),
        Gun: Color.FromHex("#151517"),
        Armour: Color.FromHex("#3a2626"),
        ArmourTrim: Color.FromHex("#b8281e"),
        Shark: Color.FromHex("#3d4a48"),
        SharkBelly: Color.FromHex("#b9c2bd"),
        Dragon: Color.FromHex("#8e1a1a"),
        DragonWing: Color.FromHex("#3a1010"),
        DragonEye: Color.FromHex("#ffb020"),
        TrafficColours: new[] { Color.FromHex("#8a8f96"), Color.FromHex("#2f5a78"), Color.FromHex("#b08a3e"), Color.FromHex("#c8c4b8") });

    public static TargetLook For(GameVariant variant) => variant == GameVariant.VLM ? Velmora : Quorixan;
}
