/*
 * Checks that settings made on Rigidbody, the colliders and the scene object arrive in the Jitter
 * bodies and shapes behind them. One theory runs the rows of Table: it puts a crate to sleep on
 * the ground, changes one setting, steps once and compares. The other spawns a copy, alters it,
 * removes it and spawns again, to see that nothing of the first use is left. The helpers at the
 * end lead from a scene object to its Jitter body or shape.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Morphstrike.Platform.Diagnostics;
using Morphstrike.Platform.Headless;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Tests.Physics;

/// <summary>
/// Steps look only at what reported a change, so every authored setting of a rigid body or a
/// collider must report its own. Each row builds a crate resting asleep on the ground (or takes the
/// static ground itself), changes one setting, steps once, and reads the Jitter side directly: the
/// body's own API is left alone after the change, because it brings the body up to date by itself
/// and would hide a setting that stopped reporting.
/// </summary>
public sealed class ReportedChangeTests
{
    /// <summary>
    /// Shape selects the crate to build; "ground" builds a box crate but hands the ground to Change
    /// and Check. Check also gets the scene, for rows that need the pair filter or a step of their
    /// own.
    /// </summary>
    private sealed record Row(string Shape, Action<SceneObject> Change, Action<PhysicsTestScene, SceneObject> Check);

    /// <summary>
    /// Expected numbers are derived. Damping is drag · dt / (1 + drag · dt) with dt = 0.02, so a
    /// drag of 2 gives 0.04 / 1.04. A capsule's Length leaves out its round ends: height 2 with
    /// radius 0.25 gives 1.5, and height 3 with radius 0.5 gives 2. A centre other than zero, or a
    /// capsule along axis 0, wraps the shape in a TransformedShape. The layer rows rely on the
    /// ignored pair (0, 7) that the test sets up.
    /// </summary>
    private static readonly Dictionary<string, Row> Table = new()
    {
        ["mass"] = new("box", o => Body(o).mass = 4f, (_, o) => Assert.Equal(4f, JitterOf(o).Mass, 4)),
        ["kinematic flag"] = new("box", o => Body(o).isKinematic = true, (_, o) => Assert.Equal(MotionType.Kinematic, JitterOf(o).MotionType)),
        ["gravity"] = new("box", o => Body(o).useGravity = false, (_, o) => Assert.False(JitterOf(o).AffectedByGravity)),
        ["drag"] = new("box", o => Body(o).drag = 2f, (_, o) => Assert.Equal(0.04f / 1.04f, JitterOf(o).Damping.linear, 5)),
        ["angular drag"] = new("box", o => Body(o).angularDrag = 3f, (_, o) => Assert.Equal(0.06f / 1.06f, JitterOf(o).Damping.angular, 5)),
        ["frozen rotation"] = new("box", o => Body(o).freezeRotation = true, (_, o) => Assert.Equal(MotionAxes.Linear, JitterOf(o).AllowedMotion)),
        ["interpolation"] = new("box", o => Body(o).interpolate = true, CheckInterpolated),
        ["box size"] = new("box", o => o.GetComponent<BoxCollider>()!.size = new Vector3(2, 1, 3), (_, o) => Assert.Equal(new Vector3(2, 1, 3), (Vector3)Inner(o).As<BoxShape>().Size)),
        ["box centre"] = new("box", o => o.GetComponent<BoxCollider>()!.center = new Vector3(0, 0.25f, 0), (_, o) => Assert.Equal(new Vector3(0, 0.25f, 0), (Vector3)Assert.IsAssignableFrom<TransformedShape>(ShapeOf(o)).Translation)),
        ["sphere radius"] = new("sphere", o => o.GetComponent<SphereCollider>()!.radius = 0.75f, (_, o) => Assert.Equal(0.75f, Inner(o).As<SphereShape>().Radius)),
        ["sphere centre"] = new("sphere", o => o.GetComponent<SphereCollider>()!.center = new Vector3(0.5f, 0, 0), (_, o) => Assert.Equal(new Vector3(0.5f, 0, 0), (Vector3)Assert.IsAssignableFrom<TransformedShape>(ShapeOf(o)).Translation)),
        ["capsule radius"] = new("capsule", o => o.GetComponent<CapsuleCollider>()!.radius = 0.25f, (_, o) => Assert.Equal((0.25f, 1.5f), Capsule(o))),
        ["capsule height"] = new("capsule", o => o.GetComponent<CapsuleCollider>()!.height = 3f, (_, o) => Assert.Equal((0.5f, 2f), Capsule(o))),
        ["capsule direction"] = new("capsule", o => o.GetComponent<CapsuleCollider>()!.direction = 0, (_, o) => Assert.IsAssignableFrom<TransformedShape>(ShapeOf(o))),
        ["capsule centre"] = new("capsule", o => o.GetComponent<CapsuleCollider>()!.center = new Vector3(0, 0, 1), (_, o) => Assert.Equal(new Vector3(0, 0, 1), (Vector3)Assert.IsAssignableFrom<TransformedShape>(ShapeOf(o)).Translation)),
        ["trigger flag"] = new("box", o => Collider(o).isTrigger = true, (s, o) => Assert.False(Collides(s, o))),
        ["friction"] = new("box", o => Collider(o).friction = 0.05f, (_, o) => Assert.Equal(0.05f, JitterOf(o).Friction)),
        ["bounciness"] = new("box", o => Collider(o).bounciness = 0.6f, (_, o) => Assert.Equal(0.6f, JitterOf(o).Restitution)),
        ["material"] = new("box", o => Collider(o).Material = new PhysicsMaterial(0.9f, 0.4f), (_, o) => Assert.Equal((0.9f, 0.4f), (JitterOf(o).Friction, JitterOf(o).Restitution))),
        ["layer"] = new("box", o => o.Layer = 7, (s, o) => Assert.False(Collides(s, o))),
        ["collider enabled"] = new("box", o => Collider(o).Enabled = false, (_, o) => Assert.Empty(JitterOf(o).Shapes)),
        ["rigid body enabled"] = new("box", o => Body(o).Enabled = false, (_, o) => Assert.Equal((true, MotionType.Static), (Collider(o).Body!.IsStatic, JitterOf(o).MotionType))),
        ["ground size"] = new("ground", o => o.GetComponent<BoxCollider>()!.size = new Vector3(50, 2, 50), (_, o) => Assert.Equal(new Vector3(50, 2, 50), (Vector3)Inner(o).As<BoxShape>().Size)),
        ["ground friction"] = new("ground", o => Collider(o).friction = 0.8f, (_, o) => Assert.Equal(0.8f, JitterOf(o).Friction)),
        ["ground layer"] = new("ground", o => o.Layer = 7, (s, o) => Assert.False(Collides(s, s.Runtime.Find("Crate")!))),
    };

    /// <summary>
    /// Taken from the table's keys, so a new row becomes a test case without further work.
    /// </summary>
    public static TheoryData<string> Settings => new(Table.Keys);

    [Theory]
    [MemberData(nameof(Settings))]
    public void A_setting_changed_on_a_resting_body_reaches_Jitter_at_the_next_step(string setting)
    {
        var row = Table[setting];
        using var scene = new PhysicsTestScene();
        scene.Ground();
        // Set before the crate settles, so that moving to layer 7 is the only change under test.
        // An ignored pair also keeps the pair filter installed in Jitter, which Collides reads in
        // every row.
        scene.Physics.IgnoreLayerCollision(0, 7);
        var crate = row.Shape switch
        {
            "sphere" => scene.Sphere("Crate", new Vector3(0, 0.5f, 0)),
            "capsule" => Capsule(scene),
            _ => scene.Box("Crate", new Vector3(0, 0.5f, 0)),
        };
        scene.Step(200);
        // Both checks guard the starting point: the crate must be asleep, so that the change alone
        // has to bring it up to date, and must still collide, or the rows that expect no collision
        // would prove nothing.
        Assert.False(JitterOf(crate).IsActive);
        Assert.True(Collides(scene, crate));
        var changed = row.Shape == "ground" ? scene.Runtime.Find("Ground")! : crate;

        row.Change(changed);
        scene.Step();

        row.Check(scene, changed);
    }

    public static TheoryData<string> ReuseRows => new() { "rigid body settings", "collider shape and material", "layer" };

    /// <summary>A copy changed at run time, removed and made again from its template carries the template's settings into Jitter.</summary>
    [Theory]
    [MemberData(nameof(ReuseRows))]
    public void A_reused_copy_reaches_Jitter_with_its_templates_settings(string what)
    {
        var log = new RecordingLog();
        var sim = new Simulation(50, log: log);
        using var physics = PhysicsWorld.For(sim.Runtime);
        var template = new SceneObject("Crate") { Layer = 3 };
        var rb = template.AddComponent<Rigidbody>();
        rb.mass = 3f;
        rb.drag = 0.5f;
        rb.useGravity = false;
        var box = template.AddComponent<BoxCollider>();
        box.size = new Vector3(2, 1, 1);
        box.friction = 0.7f;
        box.bounciness = 0.25f;

        var first = sim.Runtime.Spawn(template, Vector3.Zero, Quaternion.Identity);
        sim.Step();
        // From here on, the settings are moved away from the template's, including the centre,
        // which the template leaves at its default.
        var firstBody = Body(first);
        firstBody.mass = 7f;
        firstBody.drag = 0f;
        firstBody.useGravity = true;
        firstBody.isKinematic = true;
        var firstBox = first.GetComponent<BoxCollider>()!;
        firstBox.size = Vector3.One;
        firstBox.center = new Vector3(0, 1, 0);
        firstBox.friction = 0.1f;
        firstBox.bounciness = 0.9f;
        first.Layer = 5;
        sim.Step();
        // Proves that the altered values had reached Jitter; otherwise finding the template's
        // values later would say nothing about a reset.
        Assert.Equal(7f, JitterOf(first).Mass, 4);

        sim.Runtime.Remove(first);
        sim.Step();
        var next = sim.Runtime.Spawn(template, Vector3.Zero, Quaternion.Identity);
        // The runtime must hand back the same instance, as a new object could not carry anything
        // over.
        Assert.Same(first, next);
        sim.Step();

        var jitter = JitterOf(next);
        switch (what)
        {
            case "rigid body settings":
                Assert.Equal(3f, jitter.Mass, 4);
                Assert.Equal(MotionType.Dynamic, jitter.MotionType);
                Assert.False(jitter.AffectedByGravity);
                // The template's drag of 0.5 over a step of 0.02 s gives 0.01, hence 0.01 / 1.01.
                Assert.Equal(0.01f / 1.01f, jitter.Damping.linear, 5);
                break;
            case "collider shape and material":
                // The exact type matters: a centre left over from the first use would give a
                // TransformedShape here.
                Assert.Equal(new Vector3(2, 1, 1), (Vector3)Assert.IsType<ColliderBoxShape>(ShapeOf(next)).Size);
                Assert.Equal((0.7f, 0.25f), (jitter.Friction, jitter.Restitution));
                break;
            default:
                Assert.Equal(3, next.Layer);
                // Layer alone could be right while the collider still applied 5 from the first
                // use, so both are read.
                Assert.Equal(3, next.GetComponent<BoxCollider>()!.AppliedLayer);
                break;
        }
    }

    private static SceneObject Capsule(PhysicsTestScene scene)
    {
        var obj = scene.Runtime.CreateObject("Crate");
        // A capsule of height 2 just touches the ground with its centre at y = 1; its rotation is
        // frozen so that it stands still and falls asleep instead of toppling.
        obj.Transform.Position = new Vector3(0, 1f, 0);
        obj.AddComponent<CapsuleCollider>();
        obj.AddComponent<Rigidbody>().freezeRotation = true;
        return obj;
    }

    private static void CheckInterpolated(PhysicsTestScene scene, SceneObject crate)
    {
        // Pushed along, an interpolated body shows the start of the step at a fraction of 0.
        // Through Jitter itself: the rigid body's own calls would bring its settings up to date.
        var jitter = JitterOf(crate);
        jitter.Velocity = new Vector3(5, 0, 0);
        // The crate is asleep after the settling steps and would not move in PhysicsStep without
        // this.
        jitter.SetActivationState(true);
        var before = crate.Transform.Position.X;
        scene.Physics.PhysicsStep(0.02f);
        // At 5 units per second a step of 0.02 s covers up to 0.1; the limit of 0.05 leaves room
        // for friction. This also shows that the body really moved before the pose is set back.
        Assert.True(crate.Transform.Position.X > before + 0.05f);
        scene.Physics.AfterPhysics(0f);
        Assert.Equal(before, crate.Transform.Position.X, 4);
    }

    private static Rigidbody Body(SceneObject obj) => obj.GetComponent<Rigidbody>()!;

    private static Collider Collider(SceneObject obj) => obj.GetComponent<Collider>()!;

    /// <summary>The Jitter body of the object's collider, or of its rigid body once the collider takes no part.</summary>
    private static RigidBody JitterOf(SceneObject obj) => Collider(obj).Body?.Jitter ?? Body(obj).Body!.Jitter;

    private static RigidBodyShape ShapeOf(SceneObject obj) => Collider(obj).Shape!;

    /// <summary>
    /// Takes off the wrapper that an offset or a turn adds, so size checks work with and without
    /// one.
    /// </summary>
    private static RigidBodyShape Inner(SceneObject obj) => ShapeOf(obj) is TransformedShape t ? (RigidBodyShape)t.OriginalShape : ShapeOf(obj);

    private static (float Radius, float Length) Capsule(SceneObject obj)
    {
        var capsule = Inner(obj).As<CapsuleShape>();
        return (capsule.Radius, capsule.Length);
    }

    /// <summary>Whether Jitter's broad phase lets the crate and the ground form contacts.</summary>
    private static bool Collides(PhysicsTestScene scene, SceneObject crate)
    {
        // Asks the filter directly, without waiting for a contact. It needs a filter to be
        // installed, and both objects must still have a shape.
        var ground = scene.Runtime.Find("Ground")!;
        return scene.Physics.Jitter.BroadPhaseFilter!.Filter(ShapeOf(crate), ShapeOf(ground));
    }
}

internal static class ShapeCasts
{
    /// <summary>
    /// A wrong shape fails as an assertion that names the actual type, and derived shapes such as
    /// ColliderBoxShape are accepted as their base.
    /// </summary>
    public static T As<T>(this RigidBodyShape shape)
        where T : RigidBodyShape => Assert.IsAssignableFrom<T>(shape);
}
