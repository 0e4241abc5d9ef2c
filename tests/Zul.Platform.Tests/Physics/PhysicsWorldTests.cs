/*
 * Checks rigid bodies, colliders and spatial queries through the public physics API, using small
 * scenes whose results can be worked out by hand. A test places boxes, runs some fixed steps so
 * that the world takes in the scene, then reads back positions, velocities, query hits or journal
 * lines. Expected distances come from box centres less half their sizes. The last tests feed in
 * NaN, infinite, negative or huge values and check that the old value or a limit holds and that
 * the log does not repeat itself.
 */
namespace Zul.Platform.Tests.PhysicsWorld;

public sealed class PhysicsWorldTests : PhysicsTest
{
    [Fact]
    public void A_box_falls_onto_the_ground_and_rests_there()
    {
        Ground();
        var rb = DynamicBox("Crate", new Vector3(0, 3, 0), Vector3.One, mass: 20f);
        // 150 steps are 3 s, while the 2.5 m fall takes about 0.7 s, so the rest of the time is
        // left for the crate to settle. Its centre then lies half its height above the ground, at
        // 0.5.
        Steps(150);
        Assert.InRange(rb.Transform.Position.Y, 0.45f, 0.55f);
        Assert.True(rb.Velocity.Length() < 0.05f);
        Assert.True(MathF.Abs(rb.Transform.Rotation.W) > 0.999f, "a box dropped flat stays flat");
    }

    [Fact]
    public void Forces_impulses_and_velocity_changes_follow_their_modes()
    {
        Physics.Gravity = Vector3.Zero;
        var light = DynamicBox("Light", new Vector3(0, 10, 0), Vector3.One, mass: 1f);
        var heavy = DynamicBox("Heavy", new Vector3(10, 10, 0), Vector3.One, mass: 4f);
        Steps(1);

        // An impulse is divided by mass and shows in Velocity at once, with no step between: 4 / 1
        // kg gives 4 m/s, 4 / 4 kg gives 1 m/s.
        light.AddForce(new Vector3(4, 0, 0), ForceMode.Impulse);
        heavy.AddForce(new Vector3(4, 0, 0), ForceMode.Impulse);
        Assert.Equal(4f, light.Velocity.X, 3);
        Assert.Equal(1f, heavy.Velocity.X, 3);

        // VelocityChange ignores mass, so both bodies gain the same 2 m/s, again without a step.
        light.AddForce(new Vector3(0, 0, 2), ForceMode.VelocityChange);
        heavy.AddForce(new Vector3(0, 0, 2), ForceMode.VelocityChange);
        Assert.Equal(2f, light.Velocity.Z, 3);
        Assert.Equal(2f, heavy.Velocity.Z, 3);

        // A force of 50 N for one step of 0.02 s changes a 1 kg body's speed by 1 m/s.
        light.Velocity = Vector3.Zero;
        light.AddForce(new Vector3(0, 50, 0));
        Steps(1);
        Assert.Equal(1f, light.Velocity.Y, 2);
        // The light body still carries 1 m/s from the step before and the heavy one its earlier
        // impulses; both start from zero so that the next readings show the acceleration alone.
        light.Velocity = Vector3.Zero;
        heavy.Velocity = Vector3.Zero;
        // Acceleration leaves mass out but still works over the step: 50 x 0.02 s = 1 m/s for the
        // 1 kg and the 4 kg body alike.
        light.AddForce(new Vector3(0, 50, 0), ForceMode.Acceleration);
        heavy.AddForce(new Vector3(0, 50, 0), ForceMode.Acceleration);
        Steps(1);
        Assert.Equal(1f, light.Velocity.Y, 2);
        Assert.Equal(1f, heavy.Velocity.Y, 2);
    }

    [Fact]
    public void Raycasts_hit_the_nearest_collider_and_respect_masks_and_triggers()
    {
        Ground();
        var wall = StaticBox("Wall", new Vector3(0, 1, 5), new Vector3(4, 2, 0.5f), layer: 8);
        StaticBox("Zone", new Vector3(0, 1, 2), new Vector3(4, 2, 1f), trigger: true);
        Steps(1);

        // Without a trigger argument the ray also hits triggers. The zone is 1 m deep around z =
        // 2, so its near face is at 1.5, ahead of the wall.
        Assert.True(Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var hit, 100f));
        Assert.Equal("Zone", hit.Collider.Name);
        Assert.Equal(1.5f, hit.Distance, 3);

        // With triggers ignored the ray passes the zone and meets the wall's near face at 5 - 0.25
        // = 4.75.
        Assert.True(Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out hit, 100f, queryTriggers: QueryTriggerInteraction.Ignore));
        Assert.Same(wall, hit.Collider);
        Assert.Equal(4.75f, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 1, 4.75f), hit.Point);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, hit.Normal) < 1e-3f);

        // Two ways to miss the same wall: a 4 m reach ends short of 4.75, and the inverted mask
        // leaves out layer 8, where the wall lives. The ray runs level 1 m above the ground, so
        // the ground cannot be hit instead.
        Assert.False(Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out _, 4f, queryTriggers: QueryTriggerInteraction.Ignore));
        Assert.False(Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out _, 100f, ~LayerMask.GetMask(8), QueryTriggerInteraction.Ignore));

        Assert.True(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out hit, 10f));
        Assert.Equal("Ground", hit.Collider.Name);
        Assert.Equal(5f, hit.Distance, 3);

        // The zone was created after the wall, yet comes first: the expected order is by distance
        // along the ray, not by creation.
        var all = Physics.RaycastAll(new Vector3(0, 1, -1), Vector3.UnitZ, 100f);
        Assert.Equal(new[] { "Zone", "Wall" }, all.Select(h => h.Collider.Name).ToArray());
    }

    [Fact]
    public void Sphere_casts_report_the_first_contact_and_pass_what_they_start_in()
    {
        Ground();
        StaticBox("Wall", new Vector3(0, 1, 5), new Vector3(4, 2, 1f));
        Steps(1);

        Assert.True(Physics.SphereCast(new Vector3(0, 1, 0), 0.5f, Vector3.UnitZ, out var hit, 100f));
        Assert.Equal("Wall", hit.Collider.Name);
        // Distance is how far the sphere's centre travels, while Point lies on the surface. The
        // wall's face is at 4.5, so a sphere of radius 0.5 stops after 4 m and touches at z = 4.5.
        Assert.Equal(4f, hit.Distance, 2);
        Assert.Equal(4.5f, hit.Point.Z, 2);
        Assert.True(hit.Normal.Z < -0.99f);

        // Starting inside the ground: the cast passes it and finds the wall.
        Assert.True(Physics.SphereCast(new Vector3(0, 0.2f, 0), 0.5f, Vector3.UnitZ, out hit, 100f));
        Assert.Equal("Wall", hit.Collider.Name);

        // The sphere reaches z = 4.7, past the wall's face at 4.5, but its lowest point is y =
        // 0.5, clear of the ground. Lowered to y = 0.1 it dips below zero and finds the ground as
        // well.
        var near = Physics.OverlapSphere(new Vector3(0, 1, 4.2f), 0.5f);
        Assert.Equal(new[] { "Wall" }, near.Select(c => c.Name).ToArray());
        Assert.Equal(2, Physics.OverlapSphere(new Vector3(0, 0.1f, 4.2f), 0.5f).Length);
        Assert.Empty(Physics.OverlapSphere(new Vector3(0, 3, 0), 0.5f));
    }

    [Fact]
    public void Child_colliders_make_one_compound_body_with_their_offsets_and_turns()
    {
        Physics.Gravity = Vector3.Zero;
        var root = new GameObject("Body");
        var rb = root.AddComponent<Rigidbody>();
        var arm = new GameObject("Arm");
        arm.Transform.SetParent(root.Transform, false);
        arm.Transform.LocalPosition = new Vector3(2, 0, 0);
        arm.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var box = arm.AddComponent<BoxCollider>();
        box.Size = new Vector3(4, 1, 1); // turned: 1 wide along X, 4 long along Z
        Steps(1);

        Assert.Same(rb, box.AttachedRigidbody);
        // The quarter turn about Y swaps the X and Z lengths. Around x = 2 that gives 1.5 to 2.5
        // along X and -2 to 2 along Z.
        Assert.True(box.GetWorldBounds(out var min, out var max));
        Assert.Equal(1.5f, min.X, 2);
        Assert.Equal(2.5f, max.X, 2);
        Assert.Equal(-2f, min.Z, 2);
        Assert.Equal(2f, max.Z, 2);
        // The centre of mass follows the shape.
        Assert.Equal(2f, rb.WorldCenterOfMass.X, 3);

        // The body carries the child along.
        rb.Velocity = new Vector3(0, 1, 0);
        Steps(50);
        Assert.Equal(1f, root.Transform.Position.Y, 2);
        // At z = 1.5 the ray would miss an unturned box, which ends at 0.5, so a hit proves the
        // rotation reached the world. After 1 s at 1 m/s the top is at 1.5, hence 5 - 1.5 = 3.5.
        Assert.True(Physics.Raycast(new Vector3(2, 5, 1.5f), -Vector3.UnitY, out var hit, 10f));
        Assert.Same(box, hit.Collider);
        Assert.Equal(3.5f, hit.Distance, 2);
    }

    [Fact]
    public void Moving_a_dynamic_body_by_its_transform_teleports_it()
    {
        Ground();
        var rb = DynamicBox("Crate", new Vector3(0, 0.5f, 0), Vector3.One);
        Steps(20);
        // The steps before this let the body settle first. The checks read the body's own
        // Position, so they show that the written transform reached the simulation and was not
        // overwritten by the old pose.
        rb.Transform.Position = new Vector3(10, 0.5f, 3);
        Steps(5);
        Assert.Equal(10f, rb.Position.X, 2);
        Assert.Equal(3f, rb.Position.Z, 2);
        Assert.Equal(0.5f, rb.Position.Y, 1);
    }

    [Fact]
    public void Static_colliders_moved_by_code_move_in_the_world()
    {
        var wall = StaticBox("Wall", new Vector3(0, 1, 5), Vector3.One);
        Steps(1);
        Assert.True(Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out _, 10f));
        wall.Transform.Position = new Vector3(0, 1, 20);
        // The move is followed by a step before the query. A box left behind would answer at 4.5;
        // the nearest hit is the new face at 20 - 0.5 = 19.5.
        Steps(1);
        Assert.True(Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var hit, 30f));
        Assert.Equal(19.5f, hit.Distance, 2);
    }

    [Fact]
    public void A_collision_reports_enter_with_the_speed_of_impact_to_both_objects()
    {
        var ground = Ground();
        var groundEars = Listen(ground, "ground");
        var rb = DynamicBox("Crate", new Vector3(0, 5.5f, 0), Vector3.One, mass: 10f);
        var crateEars = Listen(rb.GameObject, "crate");
        Host.StepUntil(() => crateEars.Collisions.Count > 0, 200);

        // Enter comes once for a lasting contact: the count is still one after another 100 steps
        // of resting, and no Part line appears until the crate is thrown up.
        Assert.Single(crateEars.Collisions);
        Assert.Single(groundEars.Collisions);
        var hit = crateEars.Collisions[0];
        Assert.Equal("Ground", hit.Collider.Name);
        // Dropped 5 m: about 9.9 m/s at impact.
        Assert.InRange(hit.RelativeSpeed, 8.5f, 11f);
        Assert.True(hit.ContactNormal.Y > 0.9f, "the normal points from the ground to the crate");
        // Each receiver gets its own view of the contact: the normal points towards the receiver,
        // and Collider and Rigidbody name the other side.
        Assert.True(groundEars.Collisions[0].ContactNormal.Y < -0.9f);
        Assert.Same(rb, groundEars.Collisions[0].Rigidbody);
        Steps(100);
        Assert.Single(crateEars.Collisions);
        Assert.DoesNotContain("crate.Part(Ground)", Lines);

        rb.AddForce(new Vector3(0, 100, 0), ForceMode.VelocityChange);
        Steps(5);
        Assert.Contains("crate.Part(Ground)", Lines);
        Assert.Contains("ground.Part(Crate)", Lines);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(0f)]
    [InlineData(-3f)]
    [InlineData(float.PositiveInfinity)]
    public void Bad_masses_are_refused_with_one_log_line(float bad)
    {
        var rb = DynamicBox("Crate", new Vector3(0, 5, 0), Vector3.One, mass: 3f);
        Log.ClearRecent();
        rb.Mass = bad;
        // The second write checks that the same complaint is not logged again; the mass stays at
        // the last good value, 3.
        rb.Mass = bad;
        Assert.Equal(3f, rb.Mass);
        Assert.Single(Log.Recent, l => l.Contains("mass", StringComparison.Ordinal));
    }

    [Fact]
    public void Non_finite_and_absurd_inputs_never_reach_the_world()
    {
        Ground();
        var rb = DynamicBox("Crate", new Vector3(0, 0.5f, 0), Vector3.One, mass: 3f);
        Steps(5);
        Log.ClearRecent();
        rb.AddForce(new Vector3(float.PositiveInfinity, 0, 0));
        // This one is finite, so a plain NaN or infinity test would let it through.
        rb.AddForce(new Vector3(1e30f, 0, 0), ForceMode.Impulse);
        rb.AddForceAtPosition(Vector3.UnitX, new Vector3(float.NaN, 0, 0));
        rb.Velocity = new Vector3(float.NaN, 0, 0);
        rb.Position = new Vector3(0, float.NegativeInfinity, 0);
        rb.AddTorque(new Vector3(0, float.NaN, 0));
        Assert.False(Physics.Raycast(new Vector3(float.NaN, 0, 0), Vector3.UnitX, out _));
        Assert.Empty(Physics.OverlapSphere(Vector3.Zero, float.NaN));
        // Had one of the bad values reached the body, these steps would spread it into the
        // position; the crate should still rest with its centre near 0.5.
        Steps(20);
        Assert.True(J.Finite(rb.Position));
        Assert.InRange(rb.Position.Y, 0.4f, 0.6f);
        Assert.True(Log.Recent.Count >= 5);
        Assert.Equal(0, Host.Engine.ExceptionCount);

        // A huge but finite shove is clamped to the speed limit; the body stays in the world.
        rb.Velocity = new Vector3(1e6f, 0, 0);
        Assert.True(rb.Velocity.Length() <= Rigidbody.MaxSpeed + 1e-3f);
        Steps(5);
        Assert.True(J.Finite(rb.Position));
    }

    [Fact]
    public void Sizes_that_make_no_sense_are_refused_or_clamped()
    {
        var box = StaticBox("Wall", new Vector3(0, 1, 5), Vector3.One);
        Log.ClearRecent();
        box.Size = new Vector3(1, float.NaN, 1);
        box.Size = new Vector3(1, float.NaN, 1);
        Assert.Equal(Vector3.One, box.Size);
        Assert.Single(Log.Recent);
        // A finite but oversized length is cut to the limit, whereas the NaN above left the old
        // size in place.
        box.Size = new Vector3(1, 1e9f, 1);
        Assert.Equal(PhysicsLog.MaxLength, box.Size.Y);
        var ball = StaticBox("Post", new Vector3(5, 0, 0), Vector3.One).GameObject.AddComponent<SphereCollider>();
        ball.Radius = -1f;
        Assert.Equal(0.5f, ball.Radius);
        // Four bad writes leave two lines in total: the repeated NaN counts once, and the
        // oversized length and negative radius add one between them.
        Assert.Equal(2, Log.Recent.Count);
        Steps(1);
        // At y = 50 the ray is far above the original 1 m wall, so the hit shows that the clamped
        // size was passed on to the world.
        Assert.True(Physics.Raycast(new Vector3(0, 50, 0), Vector3.UnitZ, out _, 10f));
    }
}
