/*
 * Tests a capsule character mover against ground, walls, steps, slopes, triggers, loose bodies and
 * other movers. Each test builds a small scene, places a mover by its feet with Walker, lets the
 * host step once and then drives it through Walk or direct Move calls. The mover changes place
 * only through Move, so the checks compare its position, flags and velocity with the distance
 * asked for. Trigger events are collected through Listen and read from Lines.
 */
using Zul.Platform.Tests.PhysicsWorld;

namespace Zul.Platform.Tests.Character;

public sealed class CharacterMoverTests : PhysicsTest
{
    static CharacterMover Walker(Vector3 feet)
    {
        var go = new GameObject("Walker");
        go.Transform.Position = feet;
        return go.AddComponent<CharacterMover>();
    }

    /// <summary>Walks for <paramref name="frames"/> frames at a horizontal velocity, with gravity as the walking motor applies it.</summary>
    void Walk(CharacterMover m, Vector3 velocity, int frames)
    {
        // Vertical speed starts from zero on each call, so a mover still in the air loses the fall
        // speed it had built up in an earlier Walk.
        float vy = 0f;
        for (int i = 0; i < frames; i++)
        {
            // The step comes first so that DeltaTime belongs to the frame in which the move is
            // made.
            Steps(1);
            // IsGrounded is the result of the previous Move. On the ground a steady -5 keeps
            // pressing the mover down, so the next move meets the ground again; in the air the
            // speed grows by 20 m/s each second.
            vy = m.IsGrounded ? -5f : vy - 20f * Time.DeltaTime;
            m.Move(new Vector3(velocity.X, vy, velocity.Z) * Time.DeltaTime);
        }
    }

    [Fact]
    public void Falls_lands_and_reports_grounded_only_after_touching_ground()
    {
        Ground();
        var m = Walker(new Vector3(0, 2f, 0));
        Steps(1);
        m.Move(new Vector3(0, -0.1f, 0));
        // The move of 0.1 m from a height of 2 m ends in the air, so the mover must not claim
        // ground it has not touched.
        Assert.False(m.IsGrounded);
        float vy = 0f;
        // Falling 1.9 m at 20 m/s² takes about 0.44 s, or some 22 frames of 0.02 s. The limit of
        // 100 only ends the loop if the mover never lands.
        for (int i = 0; i < 100 && !m.IsGrounded; i++)
        {
            Steps(1);
            vy -= 20f * Time.DeltaTime;
            m.Move(new Vector3(0, vy * Time.DeltaTime, 0));
        }
        Assert.True(m.IsGrounded);
        Assert.True(m.CollisionFlags.HasFlag(CollisionFlags.Below));
        Assert.InRange(m.Transform.Position.Y, 0f, 0.08f); // within a couple of skins of the ground
        Assert.True(m.GroundNormal.Y > 0.99f);
        Assert.Equal("Ground", m.GroundCollider?.Name);

        // Walking on flat ground keeps it grounded.
        Walk(m, new Vector3(2f, 0, 0), 30);
        Assert.True(m.IsGrounded);
        Assert.InRange(m.Transform.Position.Y, 0f, 0.05f);
        Assert.InRange(m.Velocity.X, 1.9f, 2.1f);
    }

    [Fact]
    public void Slides_along_a_wall_it_walks_into_at_an_angle()
    {
        Ground();
        StaticBox("Wall", new Vector3(0, 1.5f, 2f), new Vector3(20, 3, 0.5f));
        var m = Walker(new Vector3(0, 0.02f, 0));
        Steps(1);
        // Frames of 0.02 s make this 1.8 s of walking: 1.8 m sideways, and 5.4 m forward if the
        // wall were not there.
        Walk(m, new Vector3(1f, 0, 3f), 90);
        var p = m.Transform.Position;
        // The wall's near face is at z = 1.75; the capsule (radius 0.3) stops short of it.
        Assert.InRange(p.Z, 1.4f, 1.46f);
        Assert.InRange(p.X, 1.7f, 1.85f); // the sideways part of the walk is kept in full
        Assert.True(m.CollisionFlags.HasFlag(CollisionFlags.Sides));
        Assert.True(m.IsGrounded);
        // Velocity reflects the distance covered and not the motion asked for, which here still
        // holds 3 m/s towards the wall.
        Assert.True(m.Velocity.Z < 0.05f, "pressing into the wall covers no distance towards it");
        Assert.InRange(m.Velocity.X, 0.9f, 1.1f);
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.6f, false)]
    public void Climbs_steps_up_to_the_step_offset(float stepHeight, bool climbs)
    {
        Ground();
        // The box is centred at half its height, so it stands on the ground. Its near face is at z
        // = 2 and its top reaches to z = 4.
        StaticBox("Step", new Vector3(0, stepHeight / 2f, 3f), new Vector3(4, stepHeight, 2));
        var m = Walker(new Vector3(0, 0.02f, 0));
        Steps(1);
        Walk(m, new Vector3(0, 0, 2f), 90);
        var p = m.Transform.Position;
        if (climbs)
        {
            // Unhindered, 90 frames at 2 m/s cover about 3.6 m, which leaves a climbing mover
            // still on top of the step.
            Assert.True(p.Z > 2.5f, $"stopped at z = {p.Z}");
            Assert.InRange(p.Y, stepHeight - 0.01f, stepHeight + 0.06f);
            Assert.True(m.IsGrounded);
        }
        else
        {
            // The face at z = 2 less the radius of 0.3 gives 1.7, the furthest a blocked mover can
            // get.
            Assert.InRange(p.Z, 1.6f, 1.7f);
            Assert.InRange(p.Y, 0f, 0.06f);
        }
    }

    [Theory]
    [InlineData(25f, true)]
    [InlineData(60f, false)]
    public void Walks_up_gentle_slopes_and_not_up_steep_ones(float degrees, bool walks)
    {
        Ground();
        var ramp = StaticBox("Ramp", new Vector3(0, 0, 6f), new Vector3(6, 0.4f, 8f));
        // The negative angle about X lifts the far end, so the ramp rises towards +Z. Its centre
        // is at ground level, which leaves the near half buried and lets the surface come out of
        // the ground without a ledge.
        ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -degrees * MathUtil.Deg2Rad);
        var m = Walker(new Vector3(0, 0.02f, 0));
        Steps(1);
        Walk(m, new Vector3(0, 0, 3f), 120);
        var p = m.Transform.Position;
        // At 25 degrees the surface leaves the ground near z = 5.5 and is about 0.69 m high at z =
        // 7, so both limits together mean the mover really walked up the ramp.
        if (walks) Assert.True(p.Y > 0.6f && p.Z > 7f, $"only climbed to {p}");
        else Assert.True(p.Y < 0.4f, $"climbed a {degrees}° face to {p}");
    }

    [Fact]
    public void With_detection_off_its_own_moves_still_collide_but_bodies_pass_through_it()
    {
        Ground();
        StaticBox("Wall", new Vector3(0, 1.5f, 2f), new Vector3(20, 3, 0.5f));
        var m = Walker(new Vector3(0, 1f, 0));
        m.DetectCollisions = false;
        Steps(1);
        // It falls onto the ground and stands there, then walks into the wall and slides along it.
        Walk(m, Vector3.Zero, 30);
        Assert.True(m.IsGrounded);
        Assert.InRange(m.Transform.Position.Y, 0f, 0.06f);
        Walk(m, new Vector3(1f, 0, 3f), 90);
        Assert.InRange(m.Transform.Position.Z, 1.4f, 1.46f);
        Assert.InRange(m.Transform.Position.X, 1.7f, 1.85f);
        Assert.True(m.CollisionFlags.HasFlag(CollisionFlags.Sides));
        Assert.True(m.IsGrounded);

        var crate = DynamicBox("Crate", m.Transform.Position + new Vector3(0, 3f, 0), new Vector3(0.3f, 0.3f, 0.3f));
        Steps(60);
        // A crate held up by the mover's head would stay above 1.8 m, as the test with detection
        // on shows, so a height below 0.3 m means it reached the ground.
        Assert.True(crate.Position.Y < 0.3f, $"the crate should fall through the mover, it is at {crate.Position}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Another_mover_is_stopped_by_it_only_while_it_detects_collisions(bool detect)
    {
        Ground();
        var standing = Walker(new Vector3(0, 0.02f, 2f));
        standing.DetectCollisions = detect;
        var walker = Walker(new Vector3(0, 0.02f, 0));
        Steps(1);
        Walk(walker, new Vector3(0, 0, 2f), 120);
        float z = walker.Transform.Position.Z;
        // Two capsules of radius 0.3 touch 0.6 m apart.
        if (detect) Assert.InRange(z, 1.3f, 1.42f);
        else Assert.True(z > 3.5f, $"the walker should pass through, it stopped at z = {z}");
        Assert.True(walker.IsGrounded);
        // The standing mover is not pushed along by the one that walks into it.
        Assert.Equal(2f, standing.Transform.Position.Z, 3);
    }

    [Fact]
    public void Passthrough_turns_every_collision_off_and_triggers_still_see_it()
    {
        Ground();
        StaticBox("Wall", new Vector3(0, 1.5f, 2f), new Vector3(20, 3, 0.5f));
        var zone = StaticBox("Zone", new Vector3(0, 1, 4), new Vector3(2, 2, 2), trigger: true);
        Listen(zone.GameObject, "zone");
        var m = Walker(new Vector3(0, 0.02f, 0));
        m.Passthrough = true;
        Steps(1);
        // One move straight through the wall, which fills z = 1.75 to 2.25; the full 4 m must be
        // covered.
        m.Move(new Vector3(0, 0, 4f));
        Assert.Equal(4f, m.Transform.Position.Z, 3);
        Assert.False(m.IsGrounded);
        m.Move(new Vector3(0, -1f, 0));
        // The start height of 0.02 less 1 gives -0.98, so the ground did not stop it either.
        Assert.Equal(-0.98f, m.Transform.Position.Y, 3);

        var crate = DynamicBox("Crate", new Vector3(0, 3f, 4f), new Vector3(0.3f, 0.3f, 0.3f));
        Steps(60);
        Assert.True(crate.Position.Y < 0.3f, "the crate fell through the mover");
        // The mover was outside the zone during the only earlier step, so the event comes from the
        // steps after the moves. The zone spans y = 0 to 2 and still overlaps the body although
        // the feet are below ground.
        Assert.Contains("zone.Enter(Walker)", Lines);
    }

    [Fact]
    public void Bodies_bump_into_it_and_triggers_see_it()
    {
        Ground();
        var zone = StaticBox("Zone", new Vector3(0, 1, 5), new Vector3(2, 2, 2), trigger: true);
        Listen(zone.GameObject, "zone");
        var m = Walker(new Vector3(0, 0.02f, 0));
        Listen(m.GameObject, "walker");
        var crate = DynamicBox("Crate", new Vector3(0, 2.5f, 0), new Vector3(0.3f, 0.3f, 0.3f));
        Steps(60);
        Assert.True(crate.Position.Y > 1.8f, $"the crate should rest on the walker's head, it is at {crate.Position}");

        // About 4.8 m of walking, enough to enter the zone that begins at z = 4. Both sides of the
        // contact must get the event.
        Walk(m, new Vector3(0, 0, 4f), 60);
        Assert.Contains("zone.Enter(Walker)", Lines);
        Assert.Contains("walker.Enter(Zone)", Lines);
    }

    [Fact]
    public void A_disabled_mover_does_not_move_and_bad_motion_is_ignored()
    {
        Ground();
        var m = Walker(new Vector3(0, 0.02f, 0));
        Steps(1);
        m.Enabled = false;
        Assert.Equal(CollisionFlags.None, m.Move(new Vector3(1, 0, 0)));
        Assert.Equal(0f, m.Transform.Position.X);
        m.Enabled = true;
        // Empties the log so that the single entry counted below can only come from the NaN move,
        // which is dropped whole and reported once.
        Log.ClearRecent();
        m.Move(new Vector3(float.NaN, 0, 0));
        Assert.Equal(0f, m.Transform.Position.X);
        Assert.Single(Log.Recent);
    }
}
