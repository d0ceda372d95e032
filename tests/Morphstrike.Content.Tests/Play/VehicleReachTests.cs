/*
 * Checks sight lines and shark movement against the real level geometry. The first test casts
 * lines from the air to each mission target and gathers the hidden ones. The other two put the
 * player in shark form, place it by level coordinates and step the physics, watching gravity and
 * height around the sea surface. In both, the body is made non-kinematic after placement so that
 * the simulation can move it.
 */
using System.Numerics;
using Morphstrike.Content.Levels;
using Morphstrike.Content.Tests.Targets;
using Morphstrike.Game.Combat;
using Morphstrike.Game.Player;
using Morphstrike.Platform.Input;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Content.Tests.Play;

/// <summary>What the vehicles can reach in the authored levels, and what keeps the sharks in the sea.</summary>
public sealed class VehicleReachTests
{
    /// <summary>Where a plane may fire from: 30 units off in one of eight directions and 20 up, as a strafing run starts.</summary>
    private static readonly Vector3[] AirOffsets = Enumerable.Range(0, 8)
        .Select(i => new Vector3(30f * MathF.Sin(i * MathF.PI / 4f), 20f, 30f * MathF.Cos(i * MathF.PI / 4f))).ToArray();

    /// <summary>
    /// A target passes if at least one of the eight directions gives a clear line. Failures are
    /// collected over all missions, so one run names each hidden target.
    /// </summary>
    [Fact]
    public void Every_target_of_every_velmora_mission_is_in_the_planes_sight_from_the_air()
    {
        using var f = new LevelFixture(VelmoraLevel.SceneName);
        var physics = PhysicsWorld.For(f.Runtime);
        var blind = new List<string>();
        for (var mission = 0; mission < f.Groups.Count; mission++)
        {
            // Groups are shown one at a time and hidden again at the end of the pass, so the
            // targets of one mission cannot block the lines to those of another.
            var group = f.Show(mission);
            f.Game.Sim.Step();
            foreach (var target in group.Children.ToList())
            {
                var aim = InputScript.AimPoint(target);
                // The line runs from the air point to the aim point and must hit the target
                // itself. Hitting something else counts as hidden, and so does hitting nothing.
                // For i = 2 the offset is (30, 20, 0), a line about 36 units long.
                var seen = AirOffsets.Any(o => physics.Linecast(aim + o, aim, LevelLayers.AimMask, out var hit) && IsPartOf(hit.SceneObject, target));
                if (!seen)
                {
                    blind.Add($"mission {mission}: {target.Name} at {aim}");
                }
            }

            group.SetActive(false);
        }

        Assert.True(blind.Count == 0, "hidden from the air: " + string.Join("; ", blind));
    }

    /// <summary>
    /// Moves one shark from sea to air, back to sea and onto land, so gravity is seen to switch in
    /// both directions and not just to start out right.
    /// </summary>
    [Theory]
    [InlineData("VLM_GamePlay")]
    [InlineData("QRX_GamePlay")]
    public void A_shark_out_of_the_sea_falls_and_swims_weightless_in_it(string level)
    {
        using var f = new LevelFixture(level);
        var player = f.Player;
        var body = player.GetComponent<Rigidbody>()!;
        var inSea = new Vector3(0f, CoastalLevel.SeaBedY + 4f, 100f);
        f.PlacePlayer(inSea);
        body.isKinematic = false;
        // Called once only; the later placements move the same transformed player, with a short
        // run after each for the gravity flag to follow.
        player.GetComponent<PlayerController>()!.ActuallTransform();
        f.Seconds(0.5);
        Assert.False(body.useGravity, "under water the shark has no weight");

        f.PlacePlayer(new Vector3(0f, 6f, 100f));
        body.isKinematic = false;
        f.Seconds(0.2);
        Assert.True(body.useGravity, "above the surface it falls");

        // Going back under water checks that the weight is taken off again after a fall has put it
        // on.
        f.PlacePlayer(inSea);
        body.isKinematic = false;
        f.Seconds(0.2);
        Assert.False(body.useGravity);

        f.PlacePlayer(new Vector3(-60f, 2f, -100f));
        body.isKinematic = false;
        f.Seconds(0.2);
        Assert.True(body.useGravity, "on the quays it falls");
        // Only a VLM_SharkController gets the grounded check; with another controller the gravity
        // assertion above is the whole test on land.
        if (player.GetComponent<SharkController>() is VLM_SharkController vlm)
        {
            Assert.True(vlm.isGrounded);
        }
    }

    /// <summary>
    /// Full throttle with the stick held back from the sea bed: the shark leaps out of the water, but
    /// its climb is weaker than its fall, so it drops back and keeps breaking the surface without
    /// flying off. Each step is checked, from the first to the last of twenty seconds.
    /// </summary>
    [Theory]
    [InlineData("VLM_GamePlay")]
    [InlineData("QRX_GamePlay")]
    public void A_shark_driven_out_of_the_water_comes_back_into_it(string level)
    {
        // Measured from the sea surface, not from the world's zero height.
        const float HighestLeap = 25f;
        using var f = new LevelFixture(level);
        var player = f.Player;
        var body = player.GetComponent<Rigidbody>()!;
        f.PlacePlayer(new Vector3(-120f, CoastalLevel.SeaBedY + 3f, 90f));
        // The quarter turn is applied inside the level's own rotation, so the shark faces along
        // the level's X axis, with its start at -120 leaving a long run of sea ahead.
        player.Transform.Rotation = f.Level.Transform.Rotation * Platform.Mathematics.Rotation.Euler(0f, 90f, 0f);
        // The body gets the same rotation as the transform, so the physics starts from the heading
        // set above.
        body.Rotation = player.Transform.Rotation;
        body.isKinematic = false;
        player.GetComponent<PlayerController>()!.ActuallTransform();
        f.Seconds(0.5);

        var vehicle = player.GetComponent<PlaneController>()!;
        // Throttle and stick are set once and not touched again, so the whole run is flown on
        // constant input.
        vehicle.PlaneForward(1f);
        f.Runtime.Services.Get<VirtualInput>()!.SetAxis(InputNames.Vertical, -1f);
        var surface = CoastalLevel.SeaSurfaceY;
        var highest = float.MinValue;
        var leaps = 0;
        var backIn = 0;
        var above = false;
        // 20 × 60 = 1200 frames, twenty seconds at sixty frames a second.
        for (var step = 0; step < 20 * 60; step++)
        {
            f.Game.Sim.Step();
            var y = player.Transform.Position.Y;
            highest = MathF.Max(highest, y);
            // Leaps and returns are counted with a margin of one unit either side of the surface.
            // A height of surface + 0.4 changes nothing, so bobbing at the waterline is not taken
            // for a leap. The shark starts submerged, which is why the flag starts false, and a
            // return can only follow a leap.
            if (!above && y > surface + 1f)
            {
                above = true;
                leaps++;
            }
            else if (above && y < surface - 1f)
            {
                above = false;
                backIn++;
            }
        }

        Assert.True(leaps > 0, $"the shark never broke the surface (highest {highest})");
        Assert.True(backIn > 0, $"the shark left the water and never came back (highest {highest})");
        Assert.True(highest < surface + HighestLeap, $"the shark leapt to {highest}, more than {HighestLeap} above the surface");
    }

    /// <summary>
    /// Climbs from the hit object through its parents, because the collider that was struck may sit
    /// on a child of the target. Passing the root without a match means the hit was something else.
    /// </summary>
    private static bool IsPartOf(SceneObject hit, SceneObject target)
    {
        for (var o = hit; o is not null; o = o.Parent)
        {
            if (o == target)
            {
                return true;
            }
        }

        return false;
    }
}
