/*
 * Checks how the engine drives coroutines: when each kind of wait lets a routine go on, and what
 * ends it early. A test adds a small Behaviour to a new object, starts an iterator on it and
 * advances Host frame by frame. The routine writes to a list or counter on its component, and the
 * test compares that record after each stretch of frames. The record lives in the component's own
 * fields, so it can still be read after the object has been deactivated, destroyed or left behind
 * by a scene change.
 */
namespace Zul.Platform.Tests.Core;

public sealed class RoutineTests : EngineTest
{
    sealed class Runner : Behaviour
    {
        public readonly List<string> Steps = new();
        public bool Flag;

        public IEnumerator Sequence()
        {
            Steps.Add($"begin@{Time.FrameCount}");
            yield return null;
            Steps.Add($"next@{Time.FrameCount}");
            yield return new WaitForSeconds(0.5f);
            Steps.Add($"seconds@{Time.TimeSinceStart:0.00}");
            // The condition reads the field afresh at each check, so the test can release the
            // routine from outside by setting Flag between two steps.
            yield return new WaitUntil(() => Flag);
            Steps.Add("until");
            // Yielding an iterator runs it nested: the outer routine goes on only after Inner has
            // finished, so "after-inner" comes one frame after "inner".
            yield return Inner();
            Steps.Add("after-inner");
        }

        IEnumerator Inner()
        {
            Steps.Add("inner");
            yield return null;
        }

        public IEnumerator Forever()
        {
            while (true)
            {
                Steps.Add("tick");
                yield return null;
            }
        }

        public IEnumerator Realtime()
        {
            yield return new WaitForSecondsRealtime(0.5f);
            Steps.Add("real");
        }
    }

    [Fact]
    public void A_routine_runs_its_first_step_at_once_and_each_wait_in_turn()
    {
        var r = new GameObject("r").AddComponent<Runner>();
        Host.Step(1); // frame 1
        r.StartCoroutine(r.Sequence());
        // No step lies between StartCoroutine and this check, so the code up to the first yield
        // must have run inside the call, still on frame 1.
        Assert.Equal(new[] { "begin@1" }, r.Steps);
        Host.Step(1);
        Assert.Equal("next@2", r.Steps[1]);
        // The 0.5 s wait began on frame 2. After 0.48 s it must still hold; another 0.04 s brings
        // it to 0.52 s and past the limit.
        Host.RunFor(0.48f);
        Assert.Equal(2, r.Steps.Count);
        Host.RunFor(0.04f);
        Assert.StartsWith("seconds@", r.Steps[2]);
        Host.Step(5);
        Assert.Equal(3, r.Steps.Count);
        r.Flag = true;
        Host.Step(1);
        // One step covers both entries: the condition is found true, and the nested routine starts
        // in the same frame and runs up to its own yield.
        Assert.Equal(new[] { "until", "inner" }, r.Steps.Skip(3).ToArray());
        Host.Step(1);
        Assert.Equal("after-inner", r.Steps[^1]);
    }

    [Fact]
    public void Realtime_waits_ignore_time_scale()
    {
        var r = new GameObject("r").AddComponent<Runner>();
        // With the scale at 0 the game clock stands still, so only a wait measured in real time
        // can finish within these 0.6 s.
        Time.TimeScale = 0f;
        r.StartCoroutine(r.Realtime());
        Host.RunFor(0.6f);
        Assert.Equal(new[] { "real" }, r.Steps);
    }

    [Fact]
    public void Stopping_deactivating_or_destroying_ends_a_routine()
    {
        var r = new GameObject("r").AddComponent<Runner>();
        var handle = r.StartCoroutine(r.Forever());
        Host.Step(2);
        r.StopCoroutine(handle);
        Assert.False(handle!.IsRunning);
        int n = r.Steps.Count;
        Host.Step(3);
        Assert.Equal(n, r.Steps.Count);

        r.StartCoroutine(r.Forever());
        r.GameObject.SetActive(false);
        r.GameObject.SetActive(true);
        // Counted after the object is active again, so a routine that resumed with it would add
        // ticks in the next three steps.
        n = r.Steps.Count;
        Host.Step(3);
        Assert.Equal(n, r.Steps.Count);

        var s = new GameObject("s").AddComponent<Runner>();
        s.StartCoroutine(s.Forever());
        GameObject.Destroy(s.GameObject);
        // One step lets the destruction take effect before the count is taken; only ticks after
        // that would fail the test.
        Host.Step(1);
        n = s.Steps.Count;
        Host.Step(3);
        Assert.Equal(n, s.Steps.Count);
    }

    [Fact]
    public void Routines_die_with_their_scene()
    {
        SceneManager.Register("next", _ => Empty());
        var r = new GameObject("r").AddComponent<Runner>();
        r.StartCoroutine(r.Forever());
        Host.LoadScene("next");
        int n = r.Steps.Count;
        Host.Step(3);
        Assert.Equal(n, r.Steps.Count);

        static IEnumerator Empty() { yield break; }
    }

    sealed class Crasher : Behaviour
    {
        public int Steps;
        public IEnumerator Crash()
        {
            Steps++;
            yield return null;
            Steps++;
            throw new InvalidOperationException("routine broke");
        }
    }

    [Fact]
    public void An_exception_inside_a_routine_is_logged_and_ends_only_that_routine()
    {
        var c = new GameObject("c").AddComponent<Crasher>();
        c.StartCoroutine(c.Crash());
        // Crash has already run to its first yield inside StartCoroutine. The throw comes in a
        // later step, so clearing here keeps the message that the test looks for.
        Log.ClearRecent();
        Host.Step(3);
        // 2 means the routine got as far as the throw and was not entered again in the remaining
        // steps.
        Assert.Equal(2, c.Steps);
        Assert.Contains(Log.Recent, l => l.Contains("routine broke") && l.Contains("'c'"));
    }

    [Fact]
    public void A_routine_waits_for_a_load_handle()
    {
        Host.Engine.Assets.Register("box", () => "payload");
        var r = new GameObject("r").AddComponent<Runner>();
        // Assigned inside Wait, whose first part runs during StartCoroutine; that is why h can be
        // used without a null check once the routine has finished.
        LoadHandle<string>? h = null;
        r.StartCoroutine(Wait());
        Assert.True(Host.StepUntil(() => r.Steps.Count == 1, 600));
        Assert.Equal("payload", r.Steps[0]);
        h!.Release();

        IEnumerator Wait()
        {
            h = AssetCatalogue.LoadAssetAsync<string>("box");
            yield return h;
            r.Steps.Add(h.Result!);
        }
    }
}
