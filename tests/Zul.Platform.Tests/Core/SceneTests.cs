/*
 * Checks how scenes registered as iterators are built over several frames, activated and swapped
 * for the current one. A test registers a builder under a name, loads it and steps Host while
 * watching the operation's progress. The recorder components write their lifecycle calls to the
 * shared Journal as "id.Method", and the tests judge order by position in that list. Entries
 * therefore depend on each recorder's Id being set before the call that is recorded.
 */
namespace Zul.Platform.Tests.Core;

public sealed class SceneTests : EngineTest
{
    static IEnumerator FiveSteps(SceneBuildContext ctx)
    {
        for (int i = 1; i <= 5; i++)
        {
            var go = new GameObject("block" + i);
            // Id is set after AddComponent, yet the journal later shows "block1.Awake". This works
            // because objects made during a scene build do not wake until activation.
            go.AddComponent<PlainRecorder>().Id = "block" + i;
            // Reaches 1 with the fifth block, while the operation's own progress must stay at or
            // below 0.9 until the scene is active.
            ctx.Progress = i / 5f;
            yield return Task.Delay(1); // each step waits on worker work, so it spans frames
        }
    }

    [Fact]
    public void Loading_reports_progress_up_to_point_nine_builds_over_frames_then_activates_and_replaces_the_old_scene()
    {
        SceneManager.Register("city", FiveSteps);
        var old = Make<PlainRecorder>("old");
        var keeper = Make<PlainRecorder>("keeper");
        GameObject.DontDestroyOnLoad(keeper.GameObject);
        Host.Step(1);
        // Drops the entries from setting up old and keeper, so every index looked up below belongs
        // to the load.
        Journal.Clear();

        var op = SceneManager.LoadSceneAsync("city");
        var seen = new List<float>();
        int frames = 0;
        // The cap of 2000 frames turns a load that never ends into a failed assertion below
        // instead of an endless loop.
        while (!op.IsDone && frames++ < 2000)
        {
            Host.Step(1);
            seen.Add(op.Progress);
            if (!op.IsDone) Assert.InRange(op.Progress, 0f, 0.9f);
        }
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.True(seen.Count >= 3, "the build should take several frames");
        Assert.True(seen.Distinct().Count() >= 3, "progress should move");
        Assert.Equal("city", SceneManager.ActiveScene.Name);

        // Nothing of the new scene woke before activation; the old scene went down first.
        int firstBlockAwake = Journal.IndexOf("block1.Awake");
        int oldDestroyed = Journal.IndexOf("old.OnDestroy");
        // IndexOf gives -1 for a missing entry. Requiring oldDestroyed >= 0 and a larger index for
        // the Awake proves that both entries exist, as well as their order.
        Assert.True(oldDestroyed >= 0 && firstBlockAwake > oldDestroyed);
        Assert.True(old.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
        Assert.Equal(5, GameObject.FindObjectsByType<PlainRecorder>().Count(r => r.Id.StartsWith("block")));

        Host.Step(1);
        Assert.Contains("block5.Start", Journal);
    }

    [Fact]
    public void Activation_can_be_held_at_point_nine()
    {
        SceneManager.Register("city", FiveSteps);
        var op = SceneManager.LoadSceneAsync("city");
        op.AllowSceneActivation = false;
        Host.StepUntil(() => op.Progress >= 0.9f, 2000);
        Host.Step(10);
        Assert.False(op.IsDone);
        Assert.Equal(0.9f, op.Progress);
        // The five blocks have been built by now, but searches must not find them while activation
        // is held back.
        Assert.Null(GameObject.FindFirstObjectByType<PlainRecorder>());
        op.AllowSceneActivation = true;
        Host.Step(1);
        Assert.True(op.IsDone);
    }

    [Fact]
    public void An_unknown_scene_is_logged_and_done_at_once_without_unloading_anything()
    {
        var r = Make<PlainRecorder>("r");
        Log.ClearRecent();
        var op = SceneManager.LoadSceneAsync("nowhere");
        Host.Step(2);
        Assert.True(op.IsDone);
        Assert.False(r.IsDestroyed);
        Assert.Contains(Log.Recent, l => l.Contains("'nowhere'"));
    }

    [Fact]
    public void Start_order_follows_execution_order_across_a_loaded_scene()
    {
        SceneManager.Register("map", _ => Map());
        Host.LoadScene("map");
        Host.Step(1);
        var starts = Journal.Where(j => j.EndsWith(".Start")).ToArray();
        // The controller is created first, so the expected order is the reverse of creation and
        // can only come from the execution order of the two component types.
        Assert.Equal(new[] { "spawner.Start", "controller.Start" }, starts);

        static IEnumerator Map()
        {
            new GameObject("controller").AddComponent<PlainRecorder>().Id = "controller";
            new GameObject("spawner").AddComponent<EarlyRecorder>().Id = "spawner";
            yield break;
        }
    }
}
