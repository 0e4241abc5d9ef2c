/*
 * Checks when trigger enter, stay and exit reports are sent, to whom and how often. Most cases
 * start from Setup, which puts a listening zone at the origin and a listening kinematic visitor
 * well outside it; the test then moves, switches off or destroys one of them and reads the shared
 * journal. Reports are counted by fixed step, not by frame. Since the journal gathers both sides
 * in one list, tests clear it between phases so that an assertion sees the latest phase alone.
 */
namespace Zul.Platform.Tests.PhysicsWorld;

public sealed class TriggerTests : PhysicsTest
{
    /// <summary>A trigger zone and a kinematic box that the test moves in and out by hand.</summary>
    (BoxCollider Zone, Rigidbody Visitor) Setup(int zoneLayer = 0, int visitorLayer = 0)
    {
        var zone = StaticBox("Zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true, layer: zoneLayer);
        Listen(zone.GameObject, "zone");
        var visitor = DynamicBox("Visitor", new Vector3(10, 1, 0), new Vector3(0.5f, 0.5f, 0.5f), layer: visitorLayer);
        // Kinematic, so gravity does not pull the visitor away and it stays where the test puts
        // it.
        visitor.IsKinematic = true;
        Listen(visitor.GameObject, "visitor");
        // The step takes the pair in while it is apart: the zone ends at x = 1 and the visitor
        // stands at x = 10, so the journal is still empty when Setup returns.
        Steps(1);
        return (zone, visitor);
    }

    [Fact]
    public void Enter_then_one_stay_per_step_then_exit_reach_both_objects()
    {
        var (_, visitor) = Setup();
        Assert.Empty(Lines);

        visitor.Transform.Position = new Vector3(0, 1, 0);
        Steps(1);
        // The step that reports Enter sends no Stay, and the zone's line comes before the
        // visitor's. The comparison is exact, so a change in either breaks it.
        Assert.Equal(new[] { "zone.Enter(Visitor)", "visitor.Enter(Zone)" }, Lines);

        Lines.Clear();
        Steps(3);
        Assert.Equal(3, LinesOf("zone").Count(l => l == "zone.Stay(Visitor)"));
        Assert.Equal(3, LinesOf("visitor").Count(l => l == "visitor.Stay(Zone)"));
        Assert.Equal(6, Lines.Count);

        Lines.Clear();
        visitor.Transform.Position = new Vector3(10, 1, 0);
        Steps(2);
        Assert.Equal(new[] { "zone.Exit(Visitor)", "visitor.Exit(Zone)" }, Lines);
    }

    [Fact]
    public void Several_frames_per_step_and_several_steps_per_frame_count_by_step()
    {
        var (_, visitor) = Setup();
        visitor.Transform.Position = new Vector3(0, 1, 0);
        Host.FrameTime = 0.005f; // four frames per fixed step
        // Eight frames of 0.005 s make 0.04 s, or two fixed steps: the first gives Enter, the
        // second the single Stay.
        Host.Step(8);
        Assert.Equal(1, LinesOf("zone").Count(l => l.Contains("Enter")));
        Assert.Equal(1, LinesOf("zone").Count(l => l.Contains("Stay")));
        Lines.Clear();
        Host.FrameTime = 0.06f; // three fixed steps per frame
        Host.Step(2);
        // Two frames of three steps each give six Stay reports, though the game drew just two
        // frames.
        Assert.Equal(6, LinesOf("zone").Count(l => l.Contains("Stay")));
    }

    [Theory]
    [InlineData("disable collider")]
    [InlineData("deactivate object")]
    [InlineData("destroy object")]
    [InlineData("destroy collider")]
    public void A_collider_that_goes_away_inside_the_volume_sends_exit(string how)
    {
        var (_, visitor) = Setup();
        visitor.Transform.Position = new Vector3(0, 1, 0);
        Steps(2);
        Lines.Clear();
        var box = visitor.GetComponent<BoxCollider>()!;
        switch (how)
        {
            case "disable collider": box.Enabled = false; break;
            case "deactivate object": visitor.GameObject.SetActive(false); break;
            // Destroy takes effect later, unlike the switches above, so a Stay may still come
            // before the Exit; the checks below allow for that.
            case "destroy object": EngineObject.Destroy(visitor.GameObject); break;
            case "destroy collider": EngineObject.Destroy(box); break;
        }
        Steps(3);
        // A deferred destroy lets the frame's step see the pair once more; nothing follows the exit.
        Assert.Single(Lines, l => l == "zone.Exit(Visitor)");
        int exitAt = Lines.IndexOf("zone.Exit(Visitor)");
        // The other side's Exit may follow the zone's, but no Stay or Enter may come once the pair
        // has ended.
        Assert.All(Lines.Skip(exitAt + 1), l => Assert.Contains("Exit", l));
        Assert.DoesNotContain(Lines, l => l.Contains("Enter"));
        // The visitor's own behaviour hears it while it is still running (not once its object is switched off).
        Assert.Equal(how == "deactivate object" ? 0 : 1, Lines.Count(l => l == "visitor.Exit(Zone)"));
    }

    [Fact]
    public void A_trigger_that_goes_away_sends_exit_to_what_was_inside()
    {
        var (zone, visitor) = Setup();
        visitor.Transform.Position = new Vector3(0, 1, 0);
        Steps(2);
        Lines.Clear();
        zone.Enabled = false;
        // No step has run since the zone was disabled, so the Exit reports are sent from within
        // the change itself. The two steps further down check that they are not sent again.
        Assert.Contains("visitor.Exit(Zone)", Lines);
        Assert.Contains("zone.Exit(Visitor)", Lines); // the zone's other behaviours are still up
        Lines.Clear();
        Steps(2);
        Assert.Empty(Lines);
        // The visitor never left the volume. Switching the zone back on starts a new pair, so it
        // hears Enter again without moving.
        zone.Enabled = true;
        Steps(1);
        Assert.Contains("visitor.Enter(Zone)", Lines);
    }

    [Fact]
    public void The_layer_matrix_decides_which_pairs_report()
    {
        var (zone, visitor) = Setup(zoneLayer: 9, visitorLayer: 13);
        Physics.IgnoreLayerCollision(9, 13);
        // The pair is read back in the opposite order to show that the matrix is symmetric.
        Assert.True(Physics.GetIgnoreLayerCollision(13, 9));
        visitor.Transform.Position = new Vector3(0, 1, 0);
        Steps(3);
        Assert.Empty(Lines);

        // Moving the visitor to another layer lets it in.
        visitor.GameObject.Layer = 27;
        Steps(1);
        Assert.Contains("zone.Enter(Visitor)", Lines);
        Lines.Clear();
        visitor.GameObject.Layer = 13;
        Steps(1);
        Assert.Contains("zone.Exit(Visitor)", Lines);
        Physics.IgnoreLayerCollision(9, 13, false);
        Lines.Clear();
        Steps(1);
        Assert.Contains("zone.Enter(Visitor)", Lines);
    }

    [Fact]
    public void Static_colliders_never_trigger_each_other_but_a_body_child_reports_to_the_body_object_too()
    {
        StaticBox("Zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true);
        // The rock lies wholly inside the zone, so its silence comes from both being static and
        // not from distance.
        var scenery = StaticBox("Rock", new Vector3(0, 1, 0), Vector3.One);
        Listen(scenery.GameObject, "rock");

        var car = new GameObject("Car");
        car.Transform.Position = new Vector3(10, 1, 0);
        var rb = car.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        // The car object has a body but no collider of its own; it can hear the zone only through
        // the bumper's collider, which belongs to its body.
        Listen(car, "car");
        var bumper = new GameObject("Bumper");
        bumper.Transform.SetParent(car.Transform, false);
        bumper.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        Listen(bumper, "bumper");
        Steps(2);
        Assert.Empty(Lines);

        car.Transform.Position = new Vector3(0, 1, 0);
        Steps(1);
        Assert.Contains("bumper.Enter(Zone)", Lines);
        Assert.Contains("car.Enter(Zone)", Lines);
        Assert.DoesNotContain(Lines, l => l.StartsWith("rock.", StringComparison.Ordinal));
    }

    [Fact]
    public void A_disabled_behaviour_still_hears_reports_on_an_active_object()
    {
        var (_, visitor) = Setup();
        var ears = visitor.GetComponent<ContactJournal>()!;
        // Disabling the behaviour does not silence it, whereas deactivating its whole object does,
        // as the exit test above shows.
        ears.Enabled = false;
        visitor.Transform.Position = new Vector3(0, 1, 0);
        Steps(1);
        Assert.Contains("visitor.Enter(Zone)", Lines);
    }

    [Fact]
    public void A_handler_that_destroys_the_visitor_ends_the_pair_cleanly()
    {
        var (zone, visitor) = Setup();
        zone.GameObject.AddComponent<DestroyOnEnter>();
        visitor.Transform.Position = new Vector3(0, 1, 0);
        // The visitor is destroyed in the middle of its own Enter report. The further steps would
        // show a pair left behind, as a second Enter, a missing Exit or an exception counted by
        // the engine.
        Steps(3);
        Assert.True(visitor.GameObject.IsDestroyed);
        Assert.Equal(1, Lines.Count(l => l == "zone.Enter(Visitor)"));
        Assert.Equal(1, Lines.Count(l => l == "zone.Exit(Visitor)"));
        Assert.Equal(0, Host.Engine.ExceptionCount);
    }

    sealed class DestroyOnEnter : Behaviour
    {
        public override void OnTriggerEnter(Collider other) => EngineObject.DestroyImmediate(other.GameObject);
    }
}
