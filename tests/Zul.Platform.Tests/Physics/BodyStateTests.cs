/*
 * Runs the physics world in small scenes and checks how bodies behave when their state changes:
 * kinematic and back, parented and released, collisions ignored, joints made and destroyed, scenes
 * swapped. The tests place bodies with DynamicBox and Ground, advance time with Steps, and then
 * compare poses with ranges wide enough for solver error. The second class goes through the host's
 * scene loading and frame time, to check that kept bodies outlive their scene and that
 * interpolation smooths motion between fixed steps.
 */
namespace Zul.Platform.Tests.PhysicsWorld;

public sealed class BodyStateTests : PhysicsTest
{
    /// <summary>
    /// Without friction the ground does not slow the truck, so the velocity set by the test decides
    /// how it moves.
    /// </summary>
    static readonly PhysicsMaterial Ice = new("ice") { Friction = 0f };

    /// <summary>A long flatbed truck sliding on ice (the test steers it by velocity) with a bed collider on a child.</summary>
    static (Rigidbody Truck, Transform Bed) Truck()
    {
        var truck = new GameObject("Truck") { Layer = 13 };
        truck.Transform.Position = new Vector3(0, 0.6f, 0);
        var chassis = truck.AddComponent<BoxCollider>();
        // Half the height is 0.6, the same as the truck's starting height, so the chassis begins
        // standing exactly on the ground at y = 0.
        chassis.Size = new Vector3(2.4f, 1.2f, 8f);
        chassis.Material = Ice;
        var rb = truck.AddComponent<Rigidbody>();
        rb.Mass = 4000f;
        var bed = new GameObject("Bed") { Layer = 13 };
        bed.Transform.SetParent(truck.Transform, false);
        // The bed's centre is at 0.6 + 0.7 = 1.3 and it is 0.2 thick, so its top is at 1.4. A car
        // 1.2 high rests there with its centre near 2.0.
        bed.Transform.LocalPosition = new Vector3(0, 0.7f, -1f);
        // The child gets a collider but no Rigidbody; it moves with the truck as its parent.
        var bedBox = bed.AddComponent<BoxCollider>();
        bedBox.Size = new Vector3(2.4f, 0.2f, 5f);
        return (rb, bed.Transform);
    }

    [Fact]
    public void A_frozen_car_parented_to_a_moving_bed_rides_on_it_and_can_be_let_go()
    {
        Ground(material: Ice);
        var (truck, bed) = Truck();
        var car = DynamicBox("Car", new Vector3(0, 2.2f, -1f), new Vector3(1.8f, 1.2f, 4f), mass: 1200f, layer: 13);
        car.Interpolation = RigidbodyInterpolation.Interpolate;
        Steps(100);
        Assert.InRange(car.Position.Y, 1.9f, 2.1f); // resting on the bed (bed top at 1.9 + half height 0.6)

        // Freeze it onto the bed the way the tow truck does.
        car.Interpolation = RigidbodyInterpolation.None;
        car.IsKinematic = true;
        // The mass is cut to almost nothing so that the load does not weigh on the truck; the
        // height check after the drive depends on it.
        car.Mass = 0.01f;
        car.Transform.SetParent(bed, true);
        // Read after parenting, because just then is the pose relative to the bed. It is the
        // reference for whether the car slid during the drive.
        var local = car.Transform.LocalPosition;
        var localRot = car.Transform.LocalRotation;

        // Drive the truck: forward, then a turn.
        for (int i = 0; i < 250; i++)
        {
            var fwd = truck.Transform.Forward;
            // The velocity is set again before each step, since contacts would change it. The
            // vertical part is kept, leaving gravity and the ground to decide the height. The turn
            // begins after the first 101 steps.
            truck.Velocity = fwd * 8f + new Vector3(0, truck.Velocity.Y, 0);
            truck.AngularVelocity = i > 100 ? new Vector3(0, 0.4f, 0) : Vector3.Zero;
            Steps(1);
        }
        Assert.True(truck.Position.Length() > 25f, $"the truck went only to {truck.Position}");
        Assert.True(Vector3.Distance(local, car.Transform.LocalPosition) < 0.01f, $"car slid on the bed to {car.Transform.LocalPosition}");
        // The dot product of two equal rotations is 1, so this allows hardly any twist against the
        // bed.
        Assert.True(Quaternion.Dot(localRot, car.Transform.LocalRotation) > 0.9999f);
        Assert.True(Vector3.Distance(car.Transform.Position, car.Position) < 0.05f, "the car's body follows its transform");
        Assert.InRange(truck.Position.Y, 0.5f, 0.7f); // the frozen car does not press the truck into the ground
        Assert.True(MathF.Abs(Vector3.Dot(truck.Transform.Up, Vector3.UnitY)) > 0.99f, "the truck stays upright");

        // Let go: dynamic again with its own mass, unparented; it settles on the stopped bed.
        truck.Velocity = Vector3.Zero;
        truck.AngularVelocity = Vector3.Zero;
        // A few steps with the truck stopped before the release, so the car is not let go from a
        // moving bed.
        Steps(5);
        car.Interpolation = RigidbodyInterpolation.Interpolate;
        car.IsKinematic = false;
        car.Mass = 1200f;
        car.Transform.SetParent(null, true);
        // Taken after the car is unparented, so the settling check starts from its pose in the
        // world at the moment of release.
        var before = car.Transform.Position;
        Steps(100);
        Assert.Equal(1200f, car.Mass);
        Assert.True(Vector3.Distance(before, car.Transform.Position) < 0.15f, "the released car stays on the bed");
    }

    [Fact]
    public void Switching_kinematic_stops_forces_from_moving_the_body_and_back()
    {
        Physics.Gravity = Vector3.Zero;
        var rb = DynamicBox("Crate", Vector3.Zero, Vector3.One, mass: 2f);
        rb.IsKinematic = true;
        Steps(1);
        // A push on a kinematic body is dropped, not saved up.
        rb.AddForce(new Vector3(100, 0, 0), ForceMode.Impulse);
        Steps(10);
        Assert.Equal(0f, rb.Position.X, 3);

        rb.IsKinematic = false;
        rb.AddForce(new Vector3(4, 0, 0), ForceMode.Impulse);
        Steps(10);
        // An impulse of 4 on a mass of 2 gives a speed of 2. Had the earlier impulse of 100 been
        // kept, it would be 52.
        Assert.Equal(2f, rb.Velocity.X, 2);
        Assert.True(rb.Position.X > 0.3f);

        // A kinematic body driven by MovePosition pushes a dynamic one.
        var pusher = DynamicBox("Pusher", new Vector3(-3, 0, 0), Vector3.One, mass: 1f);
        pusher.IsKinematic = true;
        rb.Velocity = Vector3.Zero;
        rb.Position = new Vector3(0, 0, 0);
        for (int i = 0; i < 60; i++)
        {
            // The pusher moves 0.1 per step from -3 to 2.9. Two unit boxes touch when their
            // centres are 1 apart, so contact comes at about step 20 and the crate is pushed ahead
            // from there.
            pusher.MovePosition(new Vector3(-3 + i * 0.1f, 0, 0));
            Steps(1);
        }
        Assert.True(rb.Position.X > 1.5f, $"the crate was pushed to {rb.Position.X}");
        // The transform ends exactly on the last target: a kinematic body is not held back by what
        // it pushes.
        Assert.Equal(-3 + 59 * 0.1f, pusher.Transform.Position.X, 3);
    }

    [Fact]
    public void A_mesh_collider_is_solid_ground()
    {
        var mesh = new Mesh("plane")
        {
            Vertices = [new(-10, 0, -10), new(10, 0, -10), new(10, 0, 10), new(-10, 0, 10)],
        };
        // Counter-clockwise from above in a left-handed world.
        mesh.SetTriangles(0, [0, 2, 1, 0, 3, 2]);
        var go = new GameObject("Terrain");
        go.AddComponent<MeshCollider>().Mesh = mesh;
        var rb = DynamicBox("Crate", new Vector3(1, 2, 1), Vector3.One, mass: 5f);
        Steps(100);
        // The mesh lies at y = 0, so a unit crate rests with its centre at 0.5.
        Assert.InRange(rb.Position.Y, 0.45f, 0.55f);
        Assert.True(Physics.Raycast(new Vector3(-5, 3, 2), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal("Terrain", hit.Collider.Name);
        // The normal points up, which follows from the winding of the triangles.
        Assert.True(hit.Normal.Y > 0.99f);
    }

    [Fact]
    public void Ignored_collisions_and_switched_off_detection_let_bodies_pass()
    {
        var ground = Ground();
        var a = DynamicBox("A", new Vector3(0, 3, 0), Vector3.One);
        var b = DynamicBox("B", new Vector3(5, 3, 0), Vector3.One);
        // Two different ways through the ground: A ignores this one pair of colliders, while B has
        // its detection switched off altogether.
        Physics.IgnoreCollision(a.GetComponent<BoxCollider>()!, ground.GetComponent<BoxCollider>()!);
        b.DetectCollisions = false;
        Steps(60);
        Assert.True(a.Position.Y < -2f, "A falls through the ground it ignores");
        Assert.True(b.Position.Y < -2f, "B detects nothing");
    }

    [Fact]
    public void A_ball_joint_holds_two_bodies_together_and_lets_go()
    {
        Physics.Gravity = Vector3.Zero;
        var a = DynamicBox("A", new Vector3(0, 0, 0), Vector3.One, mass: 2f);
        var b = DynamicBox("B", new Vector3(0, 0, -2f), Vector3.One, mass: 1f);
        Steps(1);
        // The joint sits halfway between the centres, 1 from each, so the bodies should stay about
        // 2 apart while it holds.
        var joint = Physics.ConnectBallSocket(a, b, new Vector3(0, 0, -1f));
        Assert.NotNull(joint);
        Assert.True(joint!.IsConnected);
        // Only A is pushed. Its momentum of 2 * 3 = 6 is shared by a total mass of 3, so the pair
        // should travel at about 2.
        a.Velocity = new Vector3(0, 0, 3f);
        Steps(50);
        Assert.True(a.Position.Z > 1f);
        Assert.True(joint.Error < 0.05f, $"joint opened by {joint.Error}");
        Assert.InRange(Vector3.Distance(a.Position, b.Position), 1.9f, 2.1f);
        joint.Destroy();
        Assert.False(joint.IsAlive);
        // B is stopped and A sent off again. Without the joint the gap grows from about 2 by 3 per
        // second, while a joint still in force would keep it at 2.
        b.Velocity = Vector3.Zero;
        a.Velocity = new Vector3(0, 0, 3f);
        Steps(50);
        Assert.True(Vector3.Distance(a.Position, b.Position) > 4f);
    }
}

public sealed class PhysicsSceneTests : PhysicsTest
{
    /// <summary>
    /// Scene builders are coroutines; this one finishes in a single pass. The slab is 1 thick and
    /// centred at -0.5, so its top is at y = 0.
    /// </summary>
    static IEnumerator Yard(SceneBuildContext ctx)
    {
        var g = new GameObject("YardGround");
        g.Transform.Position = new Vector3(0, -0.5f, 0);
        g.AddComponent<BoxCollider>().Size = new Vector3(50, 1, 50);
        yield break;
    }

    static IEnumerator Empty(SceneBuildContext ctx)
    {
        _ = new GameObject("Nothing");
        yield break;
    }

    [Fact]
    public void A_scene_change_takes_its_colliders_away_and_kept_objects_stay_in_the_world()
    {
        SceneManager.Register("yard", Yard);
        SceneManager.Register("empty", Empty);
        Host.LoadScene("yard");
        var crate = DynamicBox("Crate", new Vector3(0, 3, 0), Vector3.One);
        // Has to come before the next scene is loaded, or the crate would be taken away with the
        // yard.
        EngineObject.DontDestroyOnLoad(crate.GameObject);
        Steps(100);
        Assert.InRange(crate.Position.Y, 0.4f, 0.6f);
        Assert.True(Physics.Raycast(new Vector3(5, 5, 5), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal("YardGround", hit.Collider.Name);

        Host.LoadScene("empty");
        Steps(2);
        Assert.False(Physics.Raycast(new Vector3(5, 5, 5), -Vector3.UnitY, out _, 10f), "the old scene's ground went with it");
        // The kept crate is still simulated (and now falls, with nothing under it).
        Steps(30);
        Assert.True(crate.Position.Y < 0f);
        // The ray starts 5 above the crate and points down, so hitting it shows that its collider,
        // and not just its body, survived the change.
        Assert.True(Physics.Raycast(crate.Position + new Vector3(0, 5, 0), -Vector3.UnitY, out hit, 10f));
        Assert.Same(crate.GetComponent<BoxCollider>(), hit.Collider);
        Assert.Equal(0, Host.Engine.ExceptionCount);
    }

    [Fact]
    public void Interpolated_bodies_move_every_frame_between_fixed_steps()
    {
        Physics.Gravity = Vector3.Zero;
        // A frame of 1/60 s is shorter than the fixed step of 0.02 s, so some frames contain no
        // step. One second has 60 frames but about 50 steps, which leaves about 10 frames in which
        // an uninterpolated body stands still.
        Host.FrameTime = 1f / 60f;
        var smooth = DynamicBox("Smooth", Vector3.Zero, Vector3.One);
        smooth.Interpolation = RigidbodyInterpolation.Interpolate;
        var rough = DynamicBox("Rough", new Vector3(0, 0, 5), Vector3.One);
        Steps(2);
        smooth.Velocity = new Vector3(6, 0, 0);
        rough.Velocity = new Vector3(6, 0, 0);
        float lastSmooth = smooth.Transform.Position.X, lastRough = rough.Transform.Position.X;
        int smoothStalls = 0, roughStalls = 0;
        for (int i = 0; i < 60; i++)
        {
            Steps(1);
            // At a speed of 6 a smoothed body moves about 0.1 per frame, so progress under 0.0001
            // counts as a stall and not as slow motion.
            if (smooth.Transform.Position.X <= lastSmooth + 1e-4f) smoothStalls++;
            if (rough.Transform.Position.X <= lastRough + 1e-4f) roughStalls++;
            lastSmooth = smooth.Transform.Position.X;
            lastRough = rough.Transform.Position.X;
        }
        Assert.True(roughStalls > 5, "without interpolation some frames see no step");
        Assert.Equal(0, smoothStalls);
        // The physics pose runs ahead of the smoothed transform by less than one step.
        Assert.InRange(smooth.Position.X - smooth.Transform.Position.X, -1e-4f, 6f * 0.02f + 1e-3f);
    }
}
