using System.Numerics;
using Morphstrike.Game.Combat;
using Morphstrike.Game.Progress;
using Morphstrike.Platform.Animation;
using Morphstrike.Platform.Audio;
using Morphstrike.Platform.Content;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Rendering;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.Services.Minimap;
using Morphstrike.Platform.UI;

namespace Morphstrike.Content.Levels.Targets;

/// <summary>
/// What every target of one level shares: its look, the templates its weapons spawn (bullet,
/// bazooka missile, explosion, impact puff), the wreck material and clip, and the sounds. Each
/// asset is made once per level, so a scene carries one copy however many targets use it.
/// </summary>
public sealed class TargetKit
{
    /// <summary>Where the soldiers aim on the player: its chest, so shots do not end in the ground at its feet.</summary>
    public const float AimHeight = 2.2f;

    public const string AimPointName = "AimPoint";

    /// <summary>How much bigger a dragon's death blast is than a vehicle's.</summary>
    public const float DragonBlastScale = 1.5f;

    private readonly Dictionary<string, Material> _glows = new();

    public TargetKit(SceneBuilder builder, GameVariant variant, AssetLibrary assets, SceneObject player)
    {
        Builder = builder;
        Variant = variant;
        Look = TargetLook.For(variant);
        Player = player;
        Prefix = VariantProfile.For(variant).Prefix;
        Gunfire = assets.Get<AudioClip>(AudioPresets.Gunfire);
        Engine = assets.Get<AudioClip>(AudioPresets.EngineLoop);
        Swim = assets.Get<AudioClip>(AudioPresets.SwimLoop);
        Wings = assets.Get<AudioClip>(AudioPresets.Jet);
        var boom = assets.Get<AudioClip>(AudioPresets.Explosion);
        AimPoint = builder.Add(AimPointName, new Vector3(0f, AimHeight, 0f), player).OnLayer(LevelLayers.Player);
        Explosion = TargetEffects.Explosion(builder, Prefix + "Explosion", boom, 1f);
        SmallBlast = TargetEffects.Explosion(builder, Prefix + "SoldierBlast", boom, 0.5f);
        DragonBlast = TargetEffects.Explosion(builder, Prefix + "DragonBlast", boom, DragonBlastScale);
        Impact = TargetEffects.Impact(builder, Prefix + "MissileImpact", boom);
        Bullet = ProjectileTemplates.Bullet(builder, variant);
        Bazooka = ProjectileTemplates.Bazooka(builder, variant, Impact);
        Wreck = new Material { name = Prefix + "Wreck", color = Color.FromHex("#26221f") };
        WreckClip = VehicleModel.WreckClip(Prefix + "Wreck");
        SoldierController = SoldierModel.CreateController(Prefix);
    }

    public SceneBuilder Builder { get; }

    public GameVariant Variant { get; }

    public TargetLook Look { get; }

    public SceneObject Player { get; }

    /// <summary>The player's chest point, which soldiers and dragons engage.</summary>
    public SceneObject AimPoint { get; }

    public string Prefix { get; }

    public AudioClip? Gunfire { get; }

    public AudioClip? Engine { get; }

    public AudioClip? Swim { get; }

    public AudioClip? Wings { get; }

    public SceneObject Explosion { get; }

    public SceneObject SmallBlast { get; }

    /// <summary>A dragon's death: the vehicles' explosion, grown to the beast's size.</summary>
    public SceneObject DragonBlast { get; }

    public SceneObject Impact { get; }

    public SceneObject Bullet { get; }

    public SceneObject Bazooka { get; }

    public Material Wreck { get; }

    public AnimationClip WreckClip { get; }

    public AnimatorController SoldierController { get; }

    /// <summary>A colour that shows at full strength in any light (eyes, lamps, tracers), made once per name.</summary>
    public Material Glow(string name, Color color)
    {
        if (!_glows.TryGetValue(name, out var material))
        {
            material = new Material { name = Prefix + name, color = color, glow = 1f };
            _glows[name] = material;
        }

        return material;
    }

    /// <summary>A drawn part with no collider; moving parts of targets are never static.</summary>
    public static SceneObject Part(SceneObject parent, string name, PrimitiveShape shape, Vector3 position, Vector3 size, Color color, Vector3 euler = default, Material? material = null)
    {
        var part = new SceneObject(name);
        part.SetParent(parent, keepWorldPose: false);
        part.Transform.LocalPosition = position;
        if (euler != Vector3.Zero)
        {
            part.Transform.LocalRotation = Rotation.Euler(euler);
        }

        part.Transform.LocalScale = size;
        part.Add<MeshRenderer>(r =>
        {
            r.shape = shape;
            r.color = color;
            r.castsShadow = size.Y > 0.3f || size.X > 1f;
            r.material = material;
        });
        return part;
    }

    /// <summary>The hidden reward text over a target, a world canvas that faces the camera as the player reads it.</summary>
    public static SceneObject RewardText(SceneObject parent, float height, int amount)
    {
        var text = new SceneObject("+" + amount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        text.SetParent(parent, keepWorldPose: false);
        text.Transform.LocalPosition = new Vector3(0f, height, 0f);
        text.Add<Canvas>(c =>
        {
            c.mode = CanvasMode.World;
            c.worldSize = new Vector2(160f, 48f);
            c.worldUnitsPerPixel = 0.02f;
        });
        var label = new SceneObject("Label");
        label.SetParent(text, keepWorldPose: false);
        label.Add<UIRect>(r => r.Stretch());
        label.Add<Text>(t =>
        {
            t.text = text.Name;
            t.fontSize = 40f;
            t.color = Color.FromHex("#ffd23f");
        });
        text.SetActive(false);
        return text;
    }

    /// <summary>A red map dot: the targets of the running mission show where the fight is.</summary>
    public static void MapDot(SceneObject target, float size = 8f) => target.Add<MinimapItem>(m =>
    {
        m.color = Color.FromHex("#ff3b2f");
        m.size = size;
    });
}
