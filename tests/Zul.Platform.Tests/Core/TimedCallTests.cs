/*
 * Checks delayed and repeating calls scheduled on a Behaviour: when they fire, how they are
 * cancelled and what they outlive. Each test schedules methods of Fader, which note their name,
 * frame and game time in Calls, then runs Host for a set time and inspects that list. Delays count
 * in scaled game time, so the durations passed to RunFor are chosen to stop just short of or just
 * past a due time.
 */
namespace Zul.Platform.Tests.Core;

public sealed class TimedCallTests : EngineTest
{
    sealed class Fader : Behaviour
    {
        public readonly List<(string What, long Frame, float Time)> Calls = new();
        public void DesativarFade() => Calls.Add(("fade", Time.FrameCount, Time.TimeSinceStart));
        public void Piscar() => Calls.Add(("blink", Time.FrameCount, Time.TimeSinceStart));
    }

    [Fact]
    public void An_operation_runs_once_after_its_delay_on_the_game_clock()
    {
        var f = new GameObject("f").AddComponent<Fader>();
        f.Invoke(f.DesativarFade, 5f);
        Assert.True(f.IsInvoking(f.DesativarFade));
        // Stops one 0.02 s frame short of the delay, so the single step that follows must be the
        // one that fires the call.
        Host.RunFor(4.98f);
        Assert.Empty(f.Calls);
        Host.Step(1);
        Assert.Single(f.Calls);
        // The clock is a sum of float frame times, so the due time is matched within a millisecond
        // and not exactly.
        Assert.InRange(f.Calls[0].Time, 5f - 1e-3f, 5f + 1e-3f);
        Assert.False(f.IsInvoking(f.DesativarFade));
        Host.RunFor(10f);
        Assert.Single(f.Calls);
    }

    [Fact]
    public void Cancelling_one_operation_keeps_the_others_and_repeats_keep_their_rate()
    {
        var f = new GameObject("f").AddComponent<Fader>();
        f.Invoke(f.DesativarFade, 1f);
        f.InvokeRepeating(f.Piscar, 0.5f, 0.5f);
        f.CancelInvoke(f.DesativarFade);
        Assert.False(f.IsInvoking(f.DesativarFade));
        Assert.True(f.IsInvoking());
        Host.RunFor(2.01f);
        // The first call comes at 0.5 s and then one each 0.5 s: 0.5, 1.0, 1.5 and 2.0 make four
        // within 2.01 s.
        Assert.Equal(4, f.Calls.Count(c => c.What == "blink"));
        Assert.DoesNotContain(f.Calls, c => c.What == "fade");
        f.CancelInvoke();
        Host.RunFor(2f);
        Assert.Equal(4, f.Calls.Count);
    }

    [Fact]
    public void Time_scale_stretches_delays_but_not_real_time_waits()
    {
        var f = new GameObject("f").AddComponent<Fader>();
        Time.TimeScale = 0.5f;
        f.Invoke(f.DesativarFade, 1f);
        // At half speed 1.5 s of running is 0.75 s of game time, short of the 1 s delay. The
        // further 0.6 s brings it to 1.05 s.
        Host.RunFor(1.5f);
        Assert.Empty(f.Calls);
        Host.RunFor(0.6f);
        Assert.Single(f.Calls);
    }

    [Fact]
    public void Pending_calls_die_with_their_object_and_with_their_scene()
    {
        SceneManager.Register("empty", _ => Empty());
        var f = new GameObject("f").AddComponent<Fader>();
        var g = new GameObject("g").AddComponent<Fader>();
        f.Invoke(f.DesativarFade, 1f);
        g.Invoke(g.DesativarFade, 1f);
        // f goes by an explicit Destroy and g by the scene change below. Both calls were due after
        // 1 s, so the 2 s run would expose either one.
        GameObject.Destroy(f.GameObject);
        Host.Step(1);
        Assert.False(f.IsInvoking());
        Host.LoadScene("empty");
        Host.RunFor(2f);
        Assert.Empty(f.Calls);
        Assert.Empty(g.Calls);
        Assert.True(g.IsDestroyed);

        static IEnumerator Empty() { yield break; }
    }

    [Fact]
    public void Disabling_a_component_does_not_stop_its_timed_calls()
    {
        var f = new GameObject("f").AddComponent<Fader>();
        f.Invoke(f.DesativarFade, 0.1f);
        // Switched off before the call is due at 0.1 s; unlike destroying the object, this leaves
        // the call pending.
        f.Enabled = false;
        Host.RunFor(0.2f);
        Assert.Single(f.Calls);
    }
}
