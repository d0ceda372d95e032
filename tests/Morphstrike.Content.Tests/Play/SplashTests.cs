/*
 * Fires real missiles and bullets in loaded levels and reads the Splashes service of the same
 * runtime to see what they left on the water. The sea tests work out the crossing point by
 * geometry, step the simulation, then compare the placed splash with that point. The street test
 * runs the opposite case, where a shot ends on land and the splash total must stay at zero. Each
 * test opens its own fixture, so counts start fresh.
 */
using System.Numerics;
using Morphstrike.Content.Levels;
using Morphstrike.Content.Tests.Targets;
using Morphstrike.Game.Combat;
using Morphstrike.Game.Player;
using Morphstrike.Platform.Effects;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Content.Tests.Play;

/// <summary>White water in the levels as the game loads them: missiles and bullets going into the sea splash where they cross it, shots over land do not.</summary>
public sealed class SplashTests
{
    /// <summary>
    /// A missile launched 10 units above the sea, 40° below level: at 80 units a second (its launch
    /// impulse on a body of mass 1) it covers the 15.6 units to the water in its tenth fixed step of
    /// 0.02 s, which the level's clock runs in the eleventh frame after the spawn.
    /// </summary>
    private const int CrossingFrame = 11;

    /// <summary>
    /// Together with the dive pitch this fixes the path length to the water, 10 / sin 40° = 15.6
    /// units, so changing either one moves the crossing frame.
    /// </summary>
    private const float LaunchHeight = 10f;

    private const float DivePitch = 40f;

    public static TheoryData<string, float, float> SeaShots => new()
    {
        // level, x and z in the level's own frame, over open water
        { VelmoraLevel.SceneName, -60f, 110f },
        { VelmoraLevel.SceneName, 70f, 95f },
        { QuorixanLevel.SceneName, -80f, 120f },
        { QuorixanLevel.SceneName, 90f, 100f },
    };

    public static TheoryData<string> Levels => Rig.LevelOpener.Levels;

    /// <summary>
    /// Steps one frame at a time up to the crossing, so a splash that comes early fails just as a
    /// late or missing one does.
    /// </summary>
    [Theory]
    [MemberData(nameof(SeaShots))]
    public void A_missile_fired_into_the_sea_throws_up_white_water_where_it_crosses_on_its_pinned_frame(string level, float x, float z)
    {
        using var f = new LevelFixture(level);
        var splashes = Splashes.For(f.Runtime);
        Assert.Equal(1, splashes.SurfaceCount);
        var surface = CoastalLevel.SeaSurfaceY;
        var launch = f.World(new Vector3(x, surface + LaunchHeight, z));
        // World is used here on a direction, not a place, which relies on it mapping the origin to
        // itself.
        var heading = Vector3.Normalize(f.World(new Vector3(0f, 0f, 1f)));
        var down = MathF.Tan(DivePitch * Mathx.Deg2Rad);
        var direction = Vector3.Normalize(heading + new Vector3(0f, -down, 0f));
        // With down = tan 40° = 0.839, the normalised direction drops 0.839 / 1.305 = 0.643 per
        // unit travelled. Dividing the height of 10 by that gives 15.6 units along the path, which
        // ends on the surface.
        var expected = launch + (direction * (LaunchHeight / (down / MathF.Sqrt(1f + (down * down)))));
        // Anything solid on the way would burst the missile early, so a badly chosen sea position
        // fails here with the blocker's name rather than later as a missing splash.
        Assert.False(PhysicsWorld.For(f.Runtime).Linecast(launch, expected, LevelLayers.AimMask, out var blocked), $"the shot's path is open water, not {blocked.Collider?.SceneObject?.Name}");

        var missile = f.Runtime.Spawn(Missile(f), launch, Rotation.LookRotation(direction));
        var before = splashes.PlacedTotal;
        // Runs frames 1 to 10, each of which must leave the missile above the surface and the
        // total unchanged. The single step after the loop is frame 11.
        for (var frame = 1; frame < CrossingFrame; frame++)
        {
            f.Game.Sim.Step();
            Assert.True(missile.Transform.Position.Y > surface, $"the missile is above the water on frame {frame}");
            Assert.Equal(before, splashes.PlacedTotal);
        }

        f.Game.Sim.Step();
        Assert.Equal(before + 1, splashes.PlacedTotal);
        // Single throws unless exactly one slot of the pool is in use, so a second splash cannot
        // go unnoticed.
        var slot = Enumerable.Range(0, Splashes.Capacity).Single(i => splashes.SplashAt(i) is not null);
        Assert.True(splashes.Placed(slot, out var at, out var size));
        Assert.Equal(surface, at.Y, 3);
        // Only the horizontal distance is compared, since the height was checked just before. The
        // 0.6 allows for the missile moving 1.6 units in a fixed step.
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(expected.X, expected.Z)) < 0.6f, $"the splash is at {at}, the missile crossed near {expected}");
        Assert.Equal(Splashes.SizeFor(1f), size, 3);

        // White water goes up over the crossing, then falls back and dies out.
        var crown = splashes.SplashAt(slot)!.Children.Single(c => c.Name == "Crown").GetComponent<ParticleSystem>()!;
        Assert.True(crown.ParticleCount > 0);
        Assert.True(crown.startColor.R > 0.9f && crown.startColor.G > 0.9f && crown.startColor.B > 0.9f, "the spray is white");
        f.Game.Sim.Step(20);
        Assert.True(Highest(crown) > surface + 1f, "the crown rises over the water");
        f.Seconds(3.0);
        // LiveCount falls back as splashes die out, while PlacedTotal keeps counting up, so the
        // pair shows that the splash ended and that no second one was placed.
        Assert.Equal(0, splashes.LiveCount);
        Assert.Equal(before + 1, splashes.PlacedTotal);
    }

    /// <summary>
    /// Drops a missile straight down on the first mission start point, checking first by raycast
    /// that the ground there lies higher than the sea.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void A_missile_fired_into_the_street_bursts_there_with_no_splash(string level)
    {
        using var f = new LevelFixture(level);
        var splashes = Splashes.For(f.Runtime);
        var site = f.Level.Children.Single(c => c.Name == "MissionStartPoints").GetChild(0).Transform.Position;
        var launch = site + new Vector3(0f, 12f, 0f);
        Assert.True(PhysicsWorld.For(f.Runtime).Raycast(launch, -Vector3.UnitY, 20f, LevelLayers.AimMask, out var ground));
        Assert.True(ground.Point.Y > CoastalLevel.SeaSurfaceY, "the site is on land");

        // The forward direction is vertical, so an up vector of Z is given; an up vector along Y
        // would be parallel to it and leave the roll undefined.
        var missile = f.Runtime.Spawn(Missile(f), launch, Rotation.LookRotation(-Vector3.UnitY, Vector3.UnitZ));
        var frames = 0;
        // The missile stops being live when it bursts. The limit of 60 frames keeps a miss from
        // looping on, and the assertion after the loop then reports it.
        while (missile.IsLive && frames < 60)
        {
            f.Game.Sim.Step();
            frames++;
        }

        Assert.False(missile.IsLive, "the missile struck the ground");
        // The scorch mark shows that the missile burst on the ground and did not merely expire.
        Assert.Equal(1, ScorchMarks.For(f.Runtime).LiveCount);
        // Thirty more frames give a late splash the time to appear before the zero counts are
        // checked.
        f.Game.Sim.Step(30);
        Assert.Equal(0L, splashes.PlacedTotal);
        Assert.Equal(0, splashes.LiveCount);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_robots_bullets_splash_where_they_go_into_the_sea(string level)
    {
        using var f = new LevelFixture(level);
        var splashes = Splashes.For(f.Runtime);
        var gun = f.Player.GetComponent<PlayerController>()!.bullets[0].GetComponent<ParticleSystem>()!;
        Assert.True(gun.splashOnWater);
        var surface = CoastalLevel.SeaSurfaceY;
        var from = f.World(new Vector3(-60f, surface + 4f, 110f));
        gun.Transform.Position = from;
        gun.Transform.Rotation = Rotation.LookRotation(Vector3.Normalize(f.World(new Vector3(0f, -1f, 1f))));
        // The gun points 45° down from 4 units above the water, so the bullet travels 4 × √2 =
        // 5.66 units and goes in 4 units ahead of the muzzle.
        var crossing = from + (Vector3.Normalize(f.World(new Vector3(0f, -1f, 1f))) * (4f * MathF.Sqrt(2f)));
        // Particles already in flight are cleared first, so the one emitted next is the only
        // bullet that can account for the splash.
        gun.Stop(clear: true);
        gun.Emit(1);
        f.Game.Sim.Step(10);

        Assert.Equal(1L, splashes.PlacedTotal);
        var slot = Enumerable.Range(0, Splashes.Capacity).Single(i => splashes.SplashAt(i) is not null);
        Assert.True(splashes.Placed(slot, out var at, out var size));
        Assert.Equal(surface, at.Y, 3);
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(crossing.X, crossing.Z)) < 0.6f, $"the splash is at {at}, the bullet crossed near {crossing}");
        Assert.Equal(Splashes.BulletSize, size, 3);
    }

    private static SceneObject Missile(LevelFixture f) => f.Player.GetComponent<PlayerController>()!.missile!;

    /// <summary>
    /// Gives the height of the topmost live particle. With no particles it returns float.MinValue,
    /// so the check that the crown rises fails instead of passing on an empty system.
    /// </summary>
    private static float Highest(ParticleSystem p)
    {
        var view = p.Particles;
        var top = float.MinValue;
        for (var i = 0; i < view.Count; i++)
        {
            top = MathF.Max(top, view.Position(i).Y);
        }

        return top;
    }
}
