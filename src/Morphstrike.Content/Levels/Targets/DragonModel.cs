/*
 * Assembles a dragon from primitives, with its animator, sound, health and one of two weapons. The
 * bazooka flag given to Create picks both the weapon parts and the events put on the attack clip,
 * and the two must agree because the events call the weapon's methods by name. CreateController
 * has Flap generate the flying and attacking clips, whose curves find the wings, tail, head and
 * jaw by the object names that Create gives them. FireBreath and HealthBar each build a child and
 * return the piece that the dragon's components need.
 */
using System.Numerics;
using Morphstrike.Game.Combat;
using Morphstrike.Game.Enemies;
using Morphstrike.Game.Progress;
using Morphstrike.Platform.Animation;
using Morphstrike.Platform.Audio;
using Morphstrike.Platform.Effects;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Rendering;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.UI;

namespace Morphstrike.Content.Levels.Targets;

/// <summary>
/// A dragon: a long body, neck and head with jaws, two wings that flap, a tail and glowing eyes. Its
/// controller flaps in "Fly" and, on "attack", plays one attack (head forward, jaws open) that repeats
/// while "attack" keeps coming and gives way to "Fly" once "fly" comes instead. The attack's events
/// either launch the bazooka ("FireMissile") or switch the fire breath ("EnableFire", "DisableFire").
/// </summary>
public static class DragonModel
{
    public const string Name = "Dragon";
    public const string FlyState = "Fly";
    public const string AttackState = "Attack";
    public const string FireName = "DragonFire";

    public const float Health = 100f;
    public const float FireDamage = 3f;
    /// <summary>
    /// In seconds. The event times below have to fall inside it, and before the attack's exit point
    /// at 0.98 of the clip, about 2.35.
    /// </summary>
    public const float AttackLength = 2.4f;
    public const float BazookaTime = 0.9f;
    /// <summary>
    /// With the off time of 1.9, the fire burns for 1.4 seconds of each attack.
    /// </summary>
    public const float FireOnTime = 0.5f;
    public const float FireOffTime = 1.9f;

    /// <summary>
    /// Half the depth is 3, so the muzzles at z 3.8 and the mouth at 5.2 lie ahead of the front
    /// face. Keep that gap when changing the size, or shots would start inside the dragon.
    /// </summary>
    public static readonly Vector3 ColliderSize = new(3f, 2.4f, 6f);

    /// <summary>Bazooka muzzles beside the head, clear in front of the dragon's box.</summary>
    public static readonly Vector3[] Muzzles = { new(-2.2f, 0.3f, 3.8f), new(2.2f, 0.3f, 3.8f) };

    /// <summary>The mouth, where the fire breath leaves; in front of the dragon's box, so its flames never stop on it.</summary>
    public static readonly Vector3 Mouth = new(0f, 0.6f, 5.2f);

    public static SceneObject Create(TargetKit kit, SceneObject parent, Vector3 position, bool bazooka)
    {
        var look = kit.Look;
        // The body is built with its head towards local +Z and then turned half round, so it faces
        // the parent's -Z. Positions below are in the dragon's own space.
        var dragon = kit.Builder.Add(Name, position, parent, new Vector3(0f, 180f, 0f)).Tagged(Tags.AIDragon).OnLayer(LevelLayers.Ground);
        TargetKit.Part(dragon, "Torso", PrimitiveShape.Sphere, Vector3.Zero, new Vector3(2.4f, 2f, 4.6f), look.Dragon);
        TargetKit.Part(dragon, "Belly", PrimitiveShape.Sphere, new Vector3(0f, -0.45f, 0.2f), new Vector3(1.8f, 1.2f, 3.6f), look.DragonWing);
        TargetKit.Part(dragon, "Neck", PrimitiveShape.Cube, new Vector3(0f, 0.55f, 2.6f), new Vector3(0.8f, 0.8f, 2.2f), look.Dragon, new Vector3(-20f, 0f, 0f));
        // An object of its own, so that turning it carries skull, horn, eyes and jaw together.
        // Flap addresses it as "Head" and the jaw as "Head/Jaw"; a new name or parent here needs
        // the same change there.
        var head = kit.Builder.Add("Head", new Vector3(0f, 1f, 3.9f), dragon);
        TargetKit.Part(head, "Skull", PrimitiveShape.Cube, new Vector3(0f, 0.1f, 0.3f), new Vector3(1f, 0.6f, 1.3f), look.Dragon);
        TargetKit.Part(head, "Horn", PrimitiveShape.Cube, new Vector3(0f, 0.5f, -0.1f), new Vector3(0.15f, 0.5f, 0.15f), look.DragonWing, new Vector3(-35f, 0f, 0f));
        var eye = kit.Glow("DragonEye", look.DragonEye);
        // One box makes both eyes: at 1.06 wide against the skull's 1, it shows 0.03 on each side.
        TargetKit.Part(head, "Eyes", PrimitiveShape.Cube, new Vector3(0f, 0.3f, 0.6f), new Vector3(1.06f, 0.14f, 0.2f), look.DragonEye, material: eye);
        var jaw = kit.Builder.Add("Jaw", new Vector3(0f, -0.2f, 0f), head);
        TargetKit.Part(jaw, "LowerJaw", PrimitiveShape.Cube, new Vector3(0f, 0f, 0.5f), new Vector3(0.8f, 0.2f, 1.1f), look.DragonWing);
        foreach (var (side, x) in new[] { ("Left", -1f), ("Right", 1f) })
        {
            // The wing object is the hinge, set at the body's side. The membrane reaches from 0.1
            // to 5.1 outward of it, so turning the hinge sweeps the whole wing; x mirrors the
            // layout for the other side.
            var wing = kit.Builder.Add(side + "Wing", new Vector3(x * 1f, 0.7f, 0.4f), dragon);
            TargetKit.Part(wing, "Membrane", PrimitiveShape.Cube, new Vector3(x * 2.6f, 0f, -0.4f), new Vector3(5f, 0.1f, 2.6f), look.DragonWing);
            TargetKit.Part(wing, "Spar", PrimitiveShape.Cube, new Vector3(x * 2.6f, 0.05f, 0.8f), new Vector3(5.2f, 0.2f, 0.25f), look.Dragon);
        }

        // The hinge sits at the rear of the body and both tail pieces extend behind it, so the
        // tail swings from its root.
        var tail = kit.Builder.Add("Tail", new Vector3(0f, 0f, -2.2f), dragon);
        TargetKit.Part(tail, "TailBase", PrimitiveShape.Cube, new Vector3(0f, 0f, -1.2f), new Vector3(0.7f, 0.6f, 2.6f), look.Dragon);
        TargetKit.Part(tail, "TailTip", PrimitiveShape.Cube, new Vector3(0f, 0f, -3f), new Vector3(0.9f, 0.1f, 1.2f), look.DragonWing);

        dragon.Add<BoxCollider>(c => c.size = ColliderSize);
        dragon.Add<Rigidbody>(r =>
        {
            // Kinematic and without gravity, so the dragon stays in the air and is moved by code
            // rather than by forces.
            r.isKinematic = true;
            r.useGravity = false;
            r.mass = 600f;
        });
        // Each dragon gets a controller of its own. The flag must be the one that chooses the
        // weapon below, or the attack would call methods whose component or fire object is absent.
        dragon.Add<Animator>(a => a.controller = CreateController(kit.Prefix + (bazooka ? "BazookaDragon" : "FireDragon"), bazooka));
        dragon.Add<AudioSource>(a =>
        {
            a.clip = kit.Wings;
            a.spatial = true;
            a.loop = true;
            a.volume = 0.3f;
            // A pitch near half slows and deepens the looping wing sound to suit a large animal.
            a.pitch = 0.55f;
            a.playWhenEnabled = true;
        });
        TargetKit.MapDot(dragon, 12f);

        DragonAI ai = dragon.AddTwin<DragonAI>(kit.Variant);
        ai.target = kit.AimPoint;
        DragonHealth health = dragon.AddTwin<DragonHealth>(kit.Variant);
        health.health = Health;
        // What is kept is the red fill image, not the whole bar.
        health.healthbar = HealthBar(dragon);
        health.ShowupText = TargetKit.RewardText(dragon, 3.4f, DragonHealth.Reward);
        health.blast = kit.DragonBlast;
        // A dragon carries one weapon: either the bazooka component with its muzzles, or a fire
        // breath handed to the AI.
        if (bazooka)
        {
            DragonWithBazooka gun = dragon.AddTwin<DragonWithBazooka>(kit.Variant);
            gun.bazooka = kit.Bazooka;
            foreach (var at in Muzzles)
            {
                var muzzle = kit.Builder.Add("Bazooka Muzzle", at, dragon);
                // Turned 90 degrees about X, the upright cylinder lies along the dragon's length.
                // It sits 0.9 behind the muzzle's origin.
                TargetKit.Part(muzzle, "Tube", PrimitiveShape.Cylinder, new Vector3(0f, 0f, -0.9f), new Vector3(0.4f, 0.7f, 0.4f), look.Gun, new Vector3(90f, 0f, 0f));
                gun.muzzle.Add(muzzle);
            }
        }
        else
        {
            ai.DragonFire = FireBreath(kit, dragon);
        }

        return dragon;
    }

    /// <summary>Flapping flight and the attack, with the events of the dragon's weapon on the attack.</summary>
    public static AnimatorController CreateController(string name, bool bazooka)
    {
        // No lunge and no jaw angle here, yet the curves are still written, so flight holds head
        // and jaw at zero.
        var fly = Flap(name + "Fly", 1f, 38f, 0f, 0f);
        fly.loop = true;
        var attack = Flap(name + "Attack", AttackLength, 24f, 25f, 30f);
        attack.loop = false;
        if (bazooka)
        {
            // Using nameof ties the event to the real method, so renaming it cannot leave a stale
            // string behind.
            attack.AddEvent(BazookaTime, nameof(DragonWithBazooka.FireMissile));
        }
        else
        {
            attack.AddEvent(FireOnTime, nameof(DragonAI.EnableFire)).AddEvent(FireOffTime, nameof(DragonAI.DisableFire));
        }

        var c = new AnimatorController { name = name, defaultState = FlyState }.AddTrigger("fly").AddTrigger("attack");
        c.AddState(FlyState, fly);
        c.AddState(AttackState, attack, loop: false);
        // No exit time is set, so an attack can cut into a flap at any point.
        c.AddTransition(FlyState, AttackState, 0.25f).When(AnimatorConditionMode.Trigger, "attack");
        // Repeats the attack when the trigger comes again, but only from 0.98 of the clip on. The
        // fire's off event at 1.9 seconds has passed by then, so the breath stops before each new
        // round.
        var again = c.AddTransition(AttackState, AttackState, 0.1f).When(AnimatorConditionMode.Trigger, "attack");
        again.hasExitTime = true;
        again.exitTime = 0.98f;
        again.canTransitionToSelf = true;
        // The same exit point lets the attack play nearly to its end before the dragon goes back
        // to flying.
        var back = c.AddTransition(AttackState, FlyState, 0.3f).When(AnimatorConditionMode.Trigger, "fly");
        back.hasExitTime = true;
        back.exitTime = 0.98f;
        return c;
    }

    /// <summary>Wings flap about the body's long axis; an attack also lunges the head and opens the jaw.</summary>
    private static AnimationClip Flap(string name, float length, float flap, float lunge, float jaw)
    {
        var clip = new AnimationClip { name = name, length = length };
        // A whole number of beats brings the wings back level at the end, so the clip joins up
        // with itself. One beat lasts about 0.9 seconds: a length of 1 gives 1 beat, and 2.4 gives
        // 2.67, rounded to 3. The minimum of 1 keeps very short clips flapping.
        var beats = MathF.Max(1f, MathF.Round(length / 0.9f));
        // Twenty-four steps leave eight per beat in the three-beat attack, enough to follow the
        // sine.
        const int samples = 24;
        var left = new Curve<Vector3> { interpolation = CurveInterpolation.Smooth };
        var right = new Curve<Vector3> { interpolation = CurveInterpolation.Smooth };
        var tail = new Curve<Vector3> { interpolation = CurveInterpolation.Smooth };
        var head = new Curve<Vector3> { interpolation = CurveInterpolation.Smooth };
        var mouth = new Curve<Vector3> { interpolation = CurveInterpolation.Smooth };
        for (var i = 0; i <= samples; i++)
        {
            var phase = (float)i / samples;
            var t = length * phase;
            var beat = MathF.Sin(2f * MathF.PI * beats * phase);
            // The wings lie on opposite sides of the hinge axis, so opposite angles move them up
            // and down together.
            left.keys.Add(new CurveKey<Vector3>(t, new Vector3(0f, 0f, -flap * beat)));
            right.keys.Add(new CurveKey<Vector3>(t, new Vector3(0f, 0f, flap * beat)));
            // The tail nods with every wing beat but sways sideways just once per clip.
            tail.keys.Add(new CurveKey<Vector3>(t, new Vector3(6f * beat, 12f * MathF.Sin(2f * MathF.PI * phase), 0f)));
            // Half a sine: 0 at both ends and 1 in the middle. In the attack the jaw reaches 30
            // degrees and the head 12.5 at 1.2 seconds; when the fire starts at 0.5 and stops at
            // 1.9, the jaw stands at about 18.
            var open = MathF.Sin(MathF.PI * phase);
            head.keys.Add(new CurveKey<Vector3>(t, new Vector3(lunge * open * 0.5f, 0f, 0f)));
            mouth.keys.Add(new CurveKey<Vector3>(t, new Vector3(jaw * open, 0f, 0f)));
        }

        clip.Child("LeftWing").rotation = left;
        clip.Child("RightWing").rotation = right;
        clip.Child("Tail").rotation = tail;
        clip.Child("Head").rotation = head;
        clip.Child("Head/Jaw").rotation = mouth;
        return clip;
    }

    /// <summary>The fire breath: a stream from the mouth that hurts the player and never a dragon, with one spark effect replayed where it lands.</summary>
    private static SceneObject FireBreath(TargetKit kit, SceneObject dragon)
    {
        // Attached to the dragon, not the head, so the stream keeps its direction while the head
        // lunges.
        var fire = kit.Builder.Add(FireName, Mouth, dragon, new Vector3(15f, 0f, 0f));
        fire.Add<ParticleSystem>(p =>
        {
            // At 70 particles a second living 0.9 seconds, about 63 are alive at once, well under
            // the limit of 160. At speed 16 each can travel about 14 units.
            p.rateOverTime = 70f;
            p.startSpeed = 16f;
            p.startLifetime = 0.9f;
            p.startSize = 0.8f;
            p.startColor = TargetEffects.Flame;
            p.colorOverLifetime = ColorGradient.Of(new GradientKey(0f, TargetEffects.Core), new GradientKey(0.5f, TargetEffects.Flame), new GradientKey(1f, TargetEffects.Ember with { A = 0f }));
            p.shapeAngle = 9f;
            p.shapeRadius = 0.2f;
            p.collisionEnabled = true;
            // The mask takes every layer except triggers and water, so flames pass through those
            // two and end on anything else.
            p.collisionLayers = ~((1 << LevelLayers.Triggers) | (1 << LevelLayers.Water));
            p.killOnCollision = true;
            p.maxParticles = 160;
        });
        // A child of the dragon rather than of the fire, so switching the fire off does not cut
        // short sparks that are still flying.
        var hit = kit.Builder.Add("FireHit", Vector3.Zero, dragon);
        TargetEffects.Sparks(hit, 12, playOnAwake: false);
        BulletScript gun = fire.AddTwin<BulletScript>(kit.Variant);
        gun.damage = FireDamage;
        gun.isDragon = true;
        gun.hitEffect = hit;
        // Starts switched off, once all is wired up, so no flame shows before the attack's event
        // asks for it.
        fire.SetActive(false);
        return fire;
    }

    /// <summary>The dragon's world-space health bar: a red fill that empties from the right.</summary>
    private static Image HealthBar(SceneObject dragon)
    {
        var canvas = new SceneObject("HealthBar");
        // The local pose is kept, so the offset below counts from the dragon and the bar travels
        // with it.
        canvas.SetParent(dragon, keepWorldPose: false);
        canvas.Transform.LocalPosition = new Vector3(0f, 2.6f, 0f);
        canvas.Add<Canvas>(c =>
        {
            c.mode = CanvasMode.World;
            // At 0.02 units per pixel, 160 by 16 pixels make a bar 3.2 units wide and 0.32 high.
            c.worldSize = new Vector2(160f, 16f);
            c.worldUnitsPerPixel = 0.02f;
        });
        var back = new SceneObject("Back");
        back.SetParent(canvas, keepWorldPose: false);
        back.Add<UIRect>(r => r.Stretch());
        back.Add<Image>(i =>
        {
            i.color = new Color(0.08f, 0.08f, 0.1f, 0.8f);
            i.raycastTarget = false;
        });
        var fill = new SceneObject("Fill");
        fill.SetParent(back, keepWorldPose: false);
        // The inset of 2 leaves a dark rim of the backing visible round the fill.
        fill.Add<UIRect>(r => r.Stretch(2f));
        // This image is returned because its fillAmount is what shows the health: 1 is full, and
        // lower values shorten the bar.
        return fill.Add<Image>(i =>
        {
            i.color = Color.FromHex("#e2342a");
            i.fillMethod = ImageFill.Horizontal;
            i.fillAmount = 1f;
            i.raycastTarget = false;
        });
    }
}
