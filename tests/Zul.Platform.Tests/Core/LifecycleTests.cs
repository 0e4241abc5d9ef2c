/*
 * Tests the order in which the engine wakes, starts, updates, disables and destroys components.
 * Recorder components write each call as "id.Call" into one shared journal, and the tests compare
 * that journal with the expected sequence after stepping the host or changing the hierarchy.
 * Waking, enabling and disabling happen inside the call that causes them, Start and the updates
 * wait for a step, and Destroy takes effect at the end of a frame. Tests often clear the journal
 * first, so that it holds only the calls under study.
 */
namespace Zul.Platform.Tests.Core;

public sealed class LifecycleTests : EngineTest
{
    [Fact]
    public void A_new_component_wakes_at_once_starts_before_its_first_update_and_ticks_in_phase_order()
    {
        var go = new GameObject("a");
        var r = go.AddComponent<PlainRecorder>();
        // Awake and OnEnable run inside AddComponent, before the id is even set.
        r.Id = "a";
        Assert.Equal(new[] { "?.Awake", "?.OnEnable" }, Journal);
        Journal.Clear();
        Host.Step(2);
        // Start appears once, ahead of the first FixedUpdate, and each frame then runs the three
        // phases in the same order.
        Assert.Equal(new[] { "Start", "FixedUpdate", "Update", "LateUpdate", "FixedUpdate", "Update", "LateUpdate" }, Calls("a"));
    }

    [Fact]
    public void A_template_comes_up_whole_awake_then_enable_per_component_in_execution_order()
    {
        var template = new Template("car", () =>
        {
            var root = new GameObject("root");
            // Added first and on the root, yet it wakes last: execution order decides across the
            // whole hierarchy, ahead of depth and of the order of adding. The early recorder,
            // added last on the child, wakes first.
            var late = root.AddComponent<LateRecorder>(); late.Id = "late";
            var child = new GameObject("child");
            child.Transform.SetParent(root.Transform, false);
            var plain = child.AddComponent<PlainRecorder>(); plain.Id = "plain";
            var early = child.AddComponent<EarlyRecorder>(); early.Id = "early";
            return root;
        });
        GameObject.Instantiate(template);
        // Ids were set before any call: the hierarchy is complete before Awake.
        Assert.Equal(new[] { "early.Awake", "early.OnEnable", "plain.Awake", "plain.OnEnable", "late.Awake", "late.OnEnable" }, Journal);
        Journal.Clear();
        Host.Step(1);
        Assert.Equal(new[] { "early.Start", "plain.Start", "late.Start" }, Journal.Where(j => j.EndsWith("Start")).ToArray());
        // The dot in ".Update" matters, since FixedUpdate and LateUpdate also end in "Update" and
        // would be picked up without it.
        Assert.Equal(new[] { "early.Update", "plain.Update", "late.Update" }, Journal.Where(j => j.EndsWith(".Update")).ToArray());
    }

    [Fact]
    public void Deactivating_a_parent_disables_the_hierarchy_and_reactivating_enables_it_without_a_second_awake_or_start()
    {
        var parent = Make<PlainRecorder>("p");
        var child = Make<PlainRecorder>("c", parent.Transform);
        Host.Step(1);
        Journal.Clear();

        parent.GameObject.SetActive(false);
        Assert.Equal(new[] { "p.OnDisable", "c.OnDisable" }, Journal);
        // The child's own object was never switched off; an inactive parent is enough to make it
        // inactive.
        Assert.False(child.IsActiveAndEnabled);
        Host.Step(1);
        // Without a dot the match covers FixedUpdate, Update and LateUpdate together.
        Assert.DoesNotContain(Journal, j => j.EndsWith("Update"));

        Journal.Clear();
        parent.GameObject.SetActive(true);
        Assert.Equal(new[] { "p.OnEnable", "c.OnEnable" }, Journal);
        Host.Step(1);
        Assert.DoesNotContain(Journal, j => j.EndsWith("Awake") || j.EndsWith("Start"));
        Assert.Contains("c.Update", Journal);
    }

    [Fact]
    public void A_component_on_an_inactive_object_wakes_only_when_the_object_first_activates()
    {
        var go = new GameObject("x");
        go.SetActive(false);
        var r = go.AddComponent<PlainRecorder>();
        r.Id = "x";
        // Disabled before the object first activates, which separates the two conditions: Awake
        // needs only an active object, while OnEnable and Start also need the component enabled.
        r.Enabled = false;
        Host.Step(1);
        Assert.Empty(Journal);

        go.SetActive(true); // Awake even though the component is disabled
        Assert.Equal(new[] { "x.Awake" }, Journal);
        Host.Step(1);
        Assert.Equal(new[] { "x.Awake" }, Journal); // no Start while disabled

        r.Enabled = true;
        Host.Step(1);
        // Lists the whole history since creation, so it also proves that enabling did not bring a
        // second Awake.
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate" }, Calls("x"));
    }

    [Fact]
    public void Reparenting_under_an_inactive_parent_disables_and_back_enables()
    {
        var inactive = new GameObject("off");
        inactive.SetActive(false);
        var r = Make<PlainRecorder>("r");
        Journal.Clear();
        r.Transform.SetParent(inactive.Transform);
        // No step has run, so the call was made inside SetParent itself.
        Assert.Equal(new[] { "r.OnDisable" }, Journal);
        r.Transform.SetParent(null);
        // The journal was not cleared in between, so the earlier OnDisable is still at the front.
        Assert.Equal(new[] { "r.OnDisable", "r.OnEnable" }, Journal);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_takes_children_with_it()
    {
        var parent = Make<PlainRecorder>("p");
        var child = Make<PlainRecorder>("c", parent.Transform);
        Host.Step(1);
        Journal.Clear();

        GameObject.Destroy(parent.GameObject);
        // Destroy has only marked the object: until the frame ends it counts as alive and receives
        // no calls.
        Assert.False(parent.IsDestroyed);
        Assert.True(parent.GameObject.IsAlive());
        Assert.Empty(Journal);

        Host.Step(1);
        Assert.True(child.IsDestroyed);
        Assert.False(parent.GameObject.IsAlive());
        // The frame it was destroyed in still ran fully; then disable everything, then destroy everything.
        Assert.Equal(new[] { "p.OnDisable", "c.OnDisable", "p.OnDestroy", "c.OnDestroy" }, Journal.Where(j => !j.EndsWith("Update")).ToArray());
        Assert.Null(GameObject.FindFirstObjectByType<PlainRecorder>());
    }

    [Fact]
    public void Destroy_with_a_delay_waits_that_long_on_the_game_clock()
    {
        var r = Make<PlainRecorder>("r");
        GameObject.Destroy(r.GameObject, 0.5f);
        // The checks fall at 0.4 s and 0.6 s, 0.1 s or five frames either side of the delay, so
        // rounding to whole frames cannot decide the result.
        Host.RunFor(0.4f);
        Assert.True(r.GameObject.IsAlive());
        Host.RunFor(0.2f);
        Assert.False(r.GameObject.IsAlive());
    }

    [Fact]
    public void Destroying_a_component_leaves_its_object()
    {
        var r = Make<PlainRecorder>("r");
        var go = r.GameObject;
        GameObject.Destroy(r);
        Host.Step(1);
        Assert.True(r.IsDestroyed);
        Assert.True(go.IsAlive());
        Assert.Null(go.GetComponent<PlainRecorder>());
    }

    sealed class Thrower : Behaviour
    {
        public int Updates;
        public override void Update()
        {
            // Counted before the throw, so the total shows how often the engine called Update,
            // including after earlier exceptions.
            Updates++;
            throw new InvalidOperationException("broken wheel");
        }
    }

    [Fact]
    public void An_exception_in_one_component_is_logged_with_object_and_frame_and_the_frame_goes_on()
    {
        var bad = new GameObject("BadCar").AddComponent<Thrower>();
        // A LateRecorder runs after the thrower within a frame, so its three updates show that the
        // exception did not cut the rest of the frame short.
        var good = Make<LateRecorder>("good");
        Log.ClearRecent();
        Host.Step(3);
        Assert.Equal(3, bad.Updates);
        Assert.Equal(3, Calls("good").Count(c => c == "Update"));
        // Takes the earliest matching entry, which belongs to the first stepped frame and so must
        // name frame 1.
        var line = Log.Recent.First(l => l.Contains("broken wheel"));
        Assert.Contains("'BadCar'", line);
        Assert.Contains("Thrower", line);
        Assert.Contains("frame 1", line);
    }

    [Fact]
    public void Find_queries_see_active_objects_of_loaded_scenes_in_creation_order()
    {
        var a = Make<PlainRecorder>("a");
        var b = Make<PlainRecorder>("b");
        var hidden = Make<PlainRecorder>("hidden");
        hidden.GameObject.SetActive(false);
        Assert.Same(a, GameObject.FindFirstObjectByType<PlainRecorder>());
        // Searching by the base type also finds components of derived types.
        Assert.Same(a, GameObject.FindFirstObjectByType<Recorder>());
        Assert.Equal(new[] { a, b }, GameObject.FindObjectsByType<PlainRecorder>());
        // Passing includeInactive adds the hidden object to the two active ones.
        Assert.Equal(3, GameObject.FindObjectsByType<PlainRecorder>(includeInactive: true).Length);
        a.GameObject.SetActive(false);
        Assert.Same(b, GameObject.FindFirstObjectByType<PlainRecorder>());
    }

    [Fact]
    public void Quit_tells_live_components_then_tears_everything_down()
    {
        var r = Make<PlainRecorder>("r");
        Host.Step(1);
        Journal.Clear();
        Host.Engine.Quit();
        // The quit call comes while the component is still enabled; disabling and destroying
        // follow inside Quit, with no further step.
        Assert.Equal(new[] { "r.OnApplicationQuit", "r.OnDisable", "r.OnDestroy" }, Journal);
        Assert.True(r.IsDestroyed);
    }
}
