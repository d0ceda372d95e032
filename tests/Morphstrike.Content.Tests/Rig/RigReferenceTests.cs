/*
 * Opens each built level headlessly and checks the robot and its cameras as the running game finds
 * them. Every test takes a level name from LevelOpener.Levels, opens a fresh game and starts from
 * an object found by tag, the player or the main camera. Most tests only read references, flags
 * and layers, which the fight scripts rely on without creating them. The last one also steps the
 * simulation to see the view pass to the orbit camera and back. Since the same assertions run on
 * every level, differences between levels show up as checks on the VLM types.
 */
using System.Numerics;
using Morphstrike.Content.Levels;
using Morphstrike.Content.Levels.Rig;
using Morphstrike.Game.Cameras;
using Morphstrike.Game.Combat;
using Morphstrike.Game.Player;
using Morphstrike.Platform.Effects;
using Morphstrike.Platform.Input;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Rendering;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Content.Tests.Rig;

/// <summary>The robot's set-up as the game reads it from a level: nothing the fight needs is missing after the round trip.</summary>
public sealed class RigReferenceTests
{
    public static TheoryData<string> Levels => LevelOpener.Levels;

    [Theory]
    [MemberData(nameof(Levels))]
    public void Three_guns_each_with_a_muzzle_flash_then_a_barrel_end_all_hidden(string level)
    {
        using var game = LevelOpener.Open(level);
        var pc = Controller(game);

        var guns = pc.gunMesh!.Children;
        Assert.Equal(3, guns.Count);
        // Children are read by position, so their order is part of the contract: 0 is the flash
        // and 1 is the barrel end. Inserting another child before either of them breaks this even
        // if both names are still present.
        foreach (var gun in guns)
        {
            Assert.False(gun.ActiveSelf, $"{gun.Name} is shown only in aim mode");
            Assert.Equal("MuzzleFlash", gun.GetChild(0).Name);
            Assert.False(gun.GetChild(0).GetComponent<ParticleSystem>()!.playOnAwake);
            Assert.Equal("BarrelEnd", gun.GetChild(1).Name);
            // Both points are converted to the gun's own space, so the comparison holds however
            // the robot stands in the level. Only Z counts: a barrel end at 0.9 with a flash at
            // 0.7 would pass, equal values would not.
            var along = gun.Transform.InverseTransformPoint(gun.GetChild(1).Transform.Position).Z;
            Assert.True(along > gun.Transform.InverseTransformPoint(gun.GetChild(0).Transform.Position).Z, "the barrel end is past the flash");
        }

        // The bullet origin has to be the very transform under the currently selected gun, not one
        // at the same position, otherwise shots would leave from a different gun than the one in
        // use.
        Assert.Same(guns[pc.currentGun].GetChild(1).Transform, pc.bulletGunPoint);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Both_bullet_emitters_hurt_by_script_and_see_only_the_aims_layers(string level)
    {
        using var game = LevelOpener.Open(level);
        var pc = Controller(game);

        Assert.Equal(2, pc.bullets.Length);
        foreach (var emitter in pc.bullets)
        {
            var script = emitter.GetComponent<BulletScript>()!;
            // Comparing two booleans checks both directions: the Velmora level must use the VLM
            // script, and any other level must not.
            Assert.Equal(level == VelmoraLevel.SceneName, script is VLM_BulletScript);
            Assert.Equal(RobotRig.BulletDamage, script.damage);
            var particles = emitter.GetComponent<ParticleSystem>()!;
            // Damage by script needs both flags: without collision nothing is hit, and without
            // messages the script is never told about a hit.
            Assert.True(particles.collisionEnabled && particles.sendCollisionMessages);
            Assert.Equal(513, particles.collisionLayers);
            Assert.False(particles.IsPlaying, "no stream before fire is held");
        }

        // This is the same mask as on the emitters above. If one changed alone, the aim could rest
        // on something the bullets pass through, or the reverse.
        Assert.Equal(513, pc.layerMask);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_missile_flies_on_its_own_layer_which_never_meets_the_robot(string level)
    {
        using var game = LevelOpener.Open(level);
        var pc = Controller(game);

        var missile = pc.missile!;
        Assert.Equal(RobotRig.ShotsLayer, missile.Layer);
        // A separate layer is only half of the rule. The pair of layers must also be ignored by
        // the physics world, which is asserted below; otherwise a missile launched from the robot
        // could collide with it.
        Assert.NotEqual(LevelLayers.Player, missile.Layer);
        Assert.False(missile.GetComponent<Rigidbody>()!.useGravity);
        Assert.NotNull(missile.GetComponent<SphereCollider>());
        var mover = missile.GetComponent<MissileMover>()!;
        Assert.Equal(RobotRig.MissileDamage, mover.damage);
        Assert.NotNull(mover.collisionEffect);
        Assert.True(PhysicsWorld.For(game.Runtime).GetIgnoreLayerCollision(RobotRig.ShotsLayer, LevelLayers.Player));

        // Bombs exist only on the VLM controller, so for other controllers this block is skipped
        // and the test ends with the missile checks. Unlike the missile, the bomb must fall, hence
        // the opposite gravity expectation.
        if (pc is VLM_PlayerController vlm)
        {
            Assert.Equal(RobotRig.ShotsLayer, vlm.bomb!.Layer);
            Assert.True(vlm.bomb.GetComponent<Rigidbody>()!.useGravity);
            Assert.Equal(2, vlm.bombSpwaner.Length);
            // Spawn points must be direct children of the player object, so that they move and
            // turn with the robot.
            Assert.All(vlm.bombSpwaner, p => Assert.Same(pc.SceneObject, p.Parent));
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Melee_effects_aim_pose_and_aim_anchor_are_set_and_hidden_until_used(string level)
    {
        using var game = LevelOpener.Open(level);
        var pc = Controller(game);

        // The four fields may be null by type, so each is checked for presence before its state is
        // read. An inactive effect parented to the player follows it while hidden and appears in
        // the right place once activated.
        foreach (var effect in new[] { pc.KickEffect, pc.punchEffect, pc.stompParticles, pc.stompObj })
        {
            Assert.NotNull(effect);
            Assert.False(effect!.ActiveSelf, effect.Name);
            Assert.Same(pc.SceneObject, effect.Parent);
        }

        Assert.NotNull(pc.playerUperBody);
        Assert.NotNull(pc.playerUperArm);
        Assert.NotNull(pc.dumyUperRotation);
        Assert.Equal(2, pc.camTargetObject.Length);
        var anchor = pc.camTargetObject[1];
        Assert.Same(pc.SceneObject, anchor.Parent);
        // The position is compared within a tenth of a millimetre, taking a unit as a metre,
        // because the coordinates are floats that have passed through scene data.
        Assert.True(Vector3.Distance(RobotRig.AimAnchor, anchor.Transform.LocalPosition) < 1e-4f);
        // Behind and over the left shoulder, so the robot stands right of the crosshair, clear of the target and the aim toggle.
        Assert.True(anchor.Transform.LocalPosition.Z < 0f && anchor.Transform.LocalPosition.X < 0f, "over the left shoulder, behind");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_main_camera_carries_every_look_component_with_only_the_follow_running(string level)
    {
        using var game = LevelOpener.Open(level);
        var camera = game.Runtime.FindWithTag("MainCamera")!;

        // The three components are alternatives for driving one camera, so exactly one may start
        // enabled; two enabled at once would both write its transform.
        Assert.True(camera.GetComponent<SmoothFollow>()!.Enabled);
        Assert.False(camera.GetComponent<CameraSmoothFollow>()!.Enabled);
        Assert.False(camera.GetComponent<SmoothMouseLook>()!.Enabled);
        Assert.NotNull(camera.GetComponent<InputControl>());
        Assert.NotNull(camera.GetComponent<ShakeObject>());
        Assert.Same(camera.Transform, Controller(game).mainCam);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_orbit_camera_is_authored_hidden_and_outranks_the_main_camera(string level)
    {
        using var game = LevelOpener.Open(level);
        var main = game.Runtime.FindWithTag("MainCamera")!.GetComponent<Camera>()!;
        var orbit = Orbit(game);

        Assert.False(orbit.ActiveSelf);
        // Priority decides which live camera is shown, so a strictly higher value lets the orbit
        // take over just by being activated, with the main camera left on.
        Assert.True(orbit.GetComponent<Camera>()!.priority > main.priority);
        var rotate = orbit.GetComponent<RotateCam>()!;
        Assert.Same(game.Runtime.FindWithTag("Player"), rotate.target);
        Assert.NotNull(rotate.camPosition);
        // The orbit has the higher priority yet the main camera is active, which shows that a
        // hidden camera does not compete.
        Assert.Same(main, SceneRenderList.Of(game.Runtime).ActiveCamera);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_shown_orbit_camera_replaces_the_main_view_and_hiding_it_gives_the_view_back(string level)
    {
        using var game = LevelOpener.Open(level);
        var main = game.Runtime.FindWithTag("MainCamera")!.GetComponent<Camera>()!;
        var orbit = Orbit(game);
        var list = SceneRenderList.Of(game.Runtime);

        // The object is activated before the rotation starts, and frames are stepped before the
        // list is read, so the result reflects a camera that has already been moved by its
        // component.
        orbit.SetActive(true);
        orbit.GetComponent<RotateCam>()!.StartRotation();
        game.Sim.Step(30);

        var active = list.ActiveCamera!;
        Assert.Same(orbit.GetComponent<Camera>(), active);
        Assert.Equal(orbit.Transform.Position, active.View.Position);
        // The distance check rules out a false pass in which the orbit is active but still sits at
        // the main camera's position.
        Assert.True(Vector3.Distance(main.View.Position, active.View.Position) > 1f, "the orbit sees from elsewhere");

        orbit.SetActive(false);
        // One frame is enough for the main camera to return, and nothing on it has to be switched
        // back on.
        game.Sim.Step();
        Assert.Same(main, list.ActiveCamera);
    }

    /// <summary>The orbit camera is hidden, so the finder of live objects cannot see it.</summary>
    private static SceneObject Orbit(HeadlessGame game) => game.Runtime.Roots.Single(o => o.Name == "TransformationCamera");

    /// <summary>
    /// Asking for the base type also finds a VLM_PlayerController, which is why the missile test
    /// can narrow the result with a pattern match.
    /// </summary>
    private static PlayerController Controller(HeadlessGame game) => game.Runtime.FindWithTag("Player")!.GetComponent<PlayerController>()!;
}
