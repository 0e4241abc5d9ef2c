/*
 * Checks the animation runtime: parameters, state transitions, clip events, procedural drivers,
 * blend trees, layers, rebinding, and the rig weight and position constraint that work beside it.
 * A typical test builds an AnimatorController completely, hands it to an Animator through Make,
 * adds child objects and sinks, and then advances time. Evaluate moves one animator by an exact
 * number of seconds, while Host.Step runs engine frames of 0.02 s and so also covers the
 * AnimationSystem and error reporting. Objects and sinks must be in place before the first
 * advance, because that is when names are bound.
 */
using Zul.Platform.Tests.Core;

namespace Zul.Platform.Tests.Animation;

/// <summary>Animation-event sinks, the way the character's and the car's components carry them.</summary>
public sealed class EventSink : Behaviour
{
    /// <summary>
    /// Holds the calls in the order they came, with their arguments, so one comparison checks
    /// order, count and values together.
    /// </summary>
    public readonly List<string> Calls = new();
    public void AbrirPortaL() => Calls.Add("AbrirPortaL");
    public void SETENTER() => Calls.Add("SETENTER");
    public void Entrar() => Calls.Add("Entrar");
    public void FecharPortaL() => Calls.Add("FecharPortaL");
    public void Passo(float lado) => Calls.Add($"Passo {lado}");
    public void Som(string nome) => Calls.Add($"Som {nome}");
    public void Mudar(int qual) => Calls.Add($"Mudar {qual}");
    /// <summary>
    /// Throws on purpose, to show that one failing handler doesn't stop the events that follow it.
    /// </summary>
    public void Quebra() => throw new InvalidOperationException("broken sink");
}

/// <summary>
/// Has only Entrar in common with EventSink, which shows that an event reaches several components
/// while the other events pass this one by.
/// </summary>
public sealed class SecondSink : Behaviour
{
    public readonly List<string> Calls = new();
    public void Entrar() => Calls.Add("Entrar");
}

public class AnimatorTests : EngineTest
{
    /// <summary>
    /// The tests count log lines, so lines left from earlier work must go before each one; xUnit
    /// builds a new instance for every test case.
    /// </summary>
    public AnimatorTests() => Log.ClearRecent();

    /// <summary>
    /// Offers one parameter of each kind, with non-zero defaults for the float and the int so that
    /// a default can be told apart from an unset zero.
    /// </summary>
    static AnimatorController Params() => new AnimatorController("carro")
        .AddBool("portaFL").AddFloat("aro", 0.5f).AddInt("numSkin", 2).AddTrigger("efeitoMudarRoda");

    /// <summary>
    /// Assigning the controller validates it and closes it to further parameters, so callers finish
    /// building it before they call this. Child objects and sinks may still be added afterwards, up
    /// to the first bind.
    /// </summary>
    static (GameObject Go, Animator Anim) Make(AnimatorController c, string name = "obj")
    {
        var go = new GameObject(name);
        var a = go.AddComponent<Animator>();
        a.Controller = c;
        return (go, a);
    }

    /// <summary>
    /// Counts matching lines instead of just finding one, because the tests need to prove that a
    /// repeated mistake is logged a single time.
    /// </summary>
    static int Warnings(string fragment) => Log.Recent.Count(l => l.Contains(fragment, StringComparison.Ordinal));

    [Fact]
    public void Parameters_are_typed_start_at_their_defaults_and_can_be_reached_by_hash()
    {
        var (_, a) = Make(Params());
        Assert.False(a.GetBool("portaFL"));
        Assert.Equal(0.5f, a.GetFloat("aro"));
        Assert.Equal(2, a.GetInteger("numSkin"));
        a.SetBool("portaFL", true);
        a.SetFloat(Animator.StringToHash("aro"), 0.9f);
        a.SetInteger("numSkin", 5);
        Assert.True(a.GetBool(Animator.StringToHash("portaFL")));
        Assert.Equal(0.9f, a.GetFloat("aro"));
        Assert.Equal(5, a.GetInteger("numSkin"));
        Assert.True(a.HasParameter("aro"));
        Assert.False(a.HasParameter("tala"));
        // NaN is stored as 0, which keeps it from spreading into blend weights and poses.
        a.SetFloat("aro", float.NaN);
        Assert.Equal(0f, a.GetFloat("aro"));
    }

    [Fact]
    public void A_read_of_the_wrong_kind_or_an_unknown_name_is_logged_once_and_does_no_harm()
    {
        var c = Params();
        var (_, a) = Make(c);
        // Both animators share one controller, and the counts below stay at one across the two, so
        // the log-once memory doesn't start afresh for each animator.
        var (_, b) = Make(c, "outro");
        a.SetBool("portaFL", true);
        Assert.Equal(0f, a.GetFloat("portaFL"));
        Assert.Equal(0f, b.GetFloat("portaFL"));
        a.SetFloat("portaFL", 0.3f);            // ignored: it is a bool
        Assert.True(a.GetBool("portaFL"));
        a.SetFloat("tala", 1f);
        a.SetFloat("tala", 2f);
        Assert.Equal(0f, a.GetFloat("tala"));
        b.SetTrigger("tala");

        Assert.Equal(1, Warnings("parameter 'portaFL' of 'carro' is a Bool, not a Float"));
        Assert.Equal(1, Warnings("has no parameter 'tala'"));

        var bare = new GameObject("semController").AddComponent<Animator>();
        bare.SetBool("aberto", true);
        bare.SetBool("aberto", true);
        Assert.False(bare.GetBool("aberto"));
        Assert.Equal(1, Warnings("'semController' has no controller; parameter 'aberto' ignored"));
    }

    [Fact]
    public void A_trigger_is_used_up_by_the_one_transition_that_takes_it()
    {
        var c = new AnimatorController("efeitos").AddTrigger("efeitoMudarRoda");
        var layer = c.BaseLayer;
        var idle = layer.AddState("Parado");
        var efeito = layer.AddState("Efeito");
        var outro = layer.AddState("Outro");
        // Both transitions wait for the same trigger. If the first didn't use it up, the next
        // Evaluate would run straight on from Efeito to Outro.
        idle.AddTransition(efeito).If("efeitoMudarRoda");
        efeito.AddTransition(outro).If("efeitoMudarRoda");
        var (_, a) = Make(c);

        a.Evaluate(0.02f);
        Assert.Equal("Parado", a.GetCurrentStateName());
        a.SetTrigger("efeitoMudarRoda");
        Assert.True(a.IsTriggerSet("efeitoMudarRoda"));
        a.Evaluate(0.02f);
        Assert.Equal("Efeito", a.GetCurrentStateName());
        Assert.False(a.IsTriggerSet("efeitoMudarRoda"));
        a.Evaluate(0.02f);
        a.Evaluate(0.02f);
        Assert.Equal("Efeito", a.GetCurrentStateName());

        // A trigger waits until something takes it; ResetTrigger withdraws it.
        a.SetTrigger("efeitoMudarRoda");
        a.ResetTrigger("efeitoMudarRoda");
        a.Evaluate(0.02f);
        Assert.Equal("Efeito", a.GetCurrentStateName());
    }

    /// <summary>
    /// The two events at 0.6 s check that events at the same time fire in the order they were
    /// added.
    /// </summary>
    static AnimationClip EnterCar(bool loop) => new AnimationClip("EntrarCarro", 1f, loop)
        .Event(0f, "AbrirPortaL")
        .Event(0.3f, "SETENTER")
        .Event(0.6f, "Entrar")
        .Event(0.6f, "FecharPortaL");

    /// <summary>
    /// The edge cases are a step that lands exactly on an event (0.3), which must neither lose nor
    /// repeat it; a step far past the end (5 s), which must not replay a clip that doesn't loop; a
    /// stop just short (0.29); and zero-length steps, which fire the event at time 0 once.
    /// </summary>
    public static TheoryData<float[], string> Steps => new()
    {
        // Frame steps: every event once, in order, whatever the steps skip over.
        { [0.1f, 0.1f, 0.1f, 0.1f, 0.1f, 0.1f, 0.1f, 0.1f, 0.1f, 0.1f, 0.1f], "AbrirPortaL SETENTER Entrar FecharPortaL" },
        { [0.7f], "AbrirPortaL SETENTER Entrar FecharPortaL" },
        { [0.3f, 0.3f], "AbrirPortaL SETENTER Entrar FecharPortaL" },
        { [5f, 5f], "AbrirPortaL SETENTER Entrar FecharPortaL" },
        { [0.29f], "AbrirPortaL" },
        { [0f, 0f], "AbrirPortaL" },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void A_clips_events_fire_in_order_exactly_once_per_pass(float[] steps, string expected)
    {
        var c = new AnimatorController("personagem");
        c.BaseLayer.AddState("EntrarCarro", EnterCar(loop: false));
        var (go, a) = Make(c);
        var sink = go.AddComponent<EventSink>();
        foreach (var dt in steps) a.Evaluate(dt);
        Assert.Equal(expected, string.Join(" ", sink.Calls));
    }

    [Fact]
    public void A_looping_clip_fires_its_events_again_on_every_pass_even_when_a_step_covers_two()
    {
        var c = new AnimatorController("personagem");
        c.BaseLayer.AddState("Loop", EnterCar(loop: true));
        var (go, a) = Make(c);
        var sink = go.AddComponent<EventSink>();
        a.Evaluate(0.5f);   // 0 .. 0.5
        // Fires Entrar and FecharPortaL at 0.6, then after the wrap AbrirPortaL at 1.0, SETENTER
        // at 1.3 and the last two at 1.6. With the two from the first step that makes eight.
        a.Evaluate(1.2f);   // 0.5 .. 1.7: the rest of pass 1 and the start of pass 2
        Assert.Equal("AbrirPortaL SETENTER Entrar FecharPortaL AbrirPortaL SETENTER Entrar FecharPortaL", string.Join(" ", sink.Calls));
        a.Evaluate(0.3f);   // 1.7 .. 2.0: pass 3 starts exactly at 2.0
        // The ninth call is the event at time 0 of the new pass: landing exactly on the loop point
        // already counts as starting that pass.
        Assert.Equal(9, sink.Calls.Count);
        Assert.Equal("AbrirPortaL", sink.Calls[^1]);
    }

    [Fact]
    public void Events_pass_their_argument_and_call_every_component_that_has_the_method()
    {
        // The type of the argument given to Event has to fit the parameter of the method it names:
        // float for Passo, string for Som, int for Mudar, none for Entrar.
        var clip = new AnimationClip("andar", 1f).Event(0.1f, "Passo", 1.5f).Event(0.2f, "Som", "porta").Event(0.3f, "Mudar", 3).Event(0.4f, "Entrar");
        var c = new AnimatorController("x");
        c.BaseLayer.AddState("andar", clip);
        var (go, a) = Make(c);
        var sink = go.AddComponent<EventSink>();
        var second = go.AddComponent<SecondSink>();
        a.Evaluate(1f);
        Assert.Equal(new[] { "Passo 1.5", "Som porta", "Mudar 3", "Entrar" }, sink.Calls);
        Assert.Equal(new[] { "Entrar" }, second.Calls);
    }

    [Fact]
    public void Event_names_are_resolved_once_when_bound_and_a_missing_one_is_reported_then_with_clip_and_event()
    {
        // SETENTR matches no method on the sink. It sits between two valid events to show that the
        // bad name costs only its own call.
        var clip = new AnimationClip("EntrarCarro", 1f).Event(0.2f, "SETENTER").Event(0.5f, "SETENTR").Event(0.8f, "Entrar");
        var c = new AnimatorController("personagem");
        c.BaseLayer.AddState("EntrarCarro", clip);
        var (go, a) = Make(c, "Player");
        var sink = go.AddComponent<EventSink>();

        // Binding throws but still takes effect, since the Evaluate below plays the valid events
        // without throwing again.
        var e = Assert.Throws<AnimationBindingException>(() => a.Bind());
        Assert.Contains("clip 'EntrarCarro', event 'SETENTR' at 0.5 s: no component on 'Player' has a public method SETENTR()", e.Message);

        // The rest still plays; a component added after the bind is not called (names were resolved then).
        var late = go.AddComponent<SecondSink>();
        a.Evaluate(1f);
        Assert.Equal(new[] { "SETENTER", "Entrar" }, sink.Calls);
        Assert.Empty(late.Calls);

        // Bound implicitly by the frame: reported once through the engine, not every frame.
        var (go2, b) = Make(c, "Player2");
        go2.AddComponent<EventSink>();
        int before = Host.Engine.ExceptionCount;
        Host.Step(5);
        Assert.Equal(before + 1, Host.Engine.ExceptionCount);
        Assert.True(b.IsBound);
        Assert.Contains(Log.Recent, l => l.Contains("event 'SETENTR'", StringComparison.Ordinal) && l.Contains("Player2", StringComparison.Ordinal));
    }

    [Fact]
    public void An_event_that_throws_is_logged_and_the_events_after_it_still_fire()
    {
        // The failing event comes first, so Entrar is only reached if the exception is caught for
        // each call and not around the whole step.
        var clip = new AnimationClip("c", 1f).Event(0.1f, "Quebra").Event(0.2f, "Entrar");
        var c = new AnimatorController("x");
        c.BaseLayer.AddState("c", clip);
        var (go, a) = Make(c);
        var sink = go.AddComponent<EventSink>();
        a.Evaluate(1f);
        Assert.Equal(new[] { "Entrar" }, sink.Calls);
        Assert.Contains(Log.Recent, l => l.Contains("broken sink", StringComparison.Ordinal));
    }

    [Fact]
    public void A_hinge_driver_eases_a_door_to_its_open_angle_and_back_exactly()
    {
        var c = new AnimatorController("carro").AddBool("portaFL");
        // A speed of 2 covers the whole travel in 1 / 2 = 0.5 s, which is 25 frames of 0.02 s.
        c.AddDriver(new HingeDriver("portaFL", Vector3.UnitY, 70f, "portaFL", speed: 2f));
        var (go, a) = Make(c);
        var door = new GameObject("portaFL");
        door.Transform.SetParent(go.Transform, false);
        // The door rests at 10 degrees, not at zero, so the test fails if the driver writes its
        // angle as an absolute rotation instead of adding it to the rest pose.
        var closed = MathUtil.FromEuler(0, 10, 0);
        door.Transform.LocalRotation = closed;

        float Angle() => MathUtil.Angle(closed, door.Transform.LocalRotation);

        Host.Step(3);
        Assert.Equal(0f, Angle(), 2);
        a.SetBool("portaFL", true);
        Host.Step(5); // 0.1 s of 0.5 s travel: eased, so less than a fifth of the way
        Assert.InRange(Angle(), 1f, 14f);
        // That makes 30 frames, past the 25 needed. The ten after it check that the door stays at
        // 70 and doesn't creep on.
        Host.Step(25);
        Assert.Equal(70f, Angle(), 2);
        Host.Step(10);
        Assert.Equal(70f, Angle(), 2);
        a.SetBool("portaFL", false);
        Host.Step(30);
        Assert.Equal(0f, Angle(), 2);
        // Compared without tolerance: a small error left by each closing would otherwise add up
        // over many uses.
        Assert.Equal(closed, door.Transform.LocalRotation);
    }

    [Fact]
    public void A_driver_for_a_part_or_parameter_that_is_not_there_fails_at_bind()
    {
        var c = new AnimatorController("carro").AddBool("portaFL");
        c.AddDriver(new HingeDriver("portaRR", Vector3.UnitY, 70f, "portaFL"));
        // An empty path means the animator's own object, so this driver fails on its parameter
        // alone. Both problems must appear in one exception, which means binding gathers them
        // before it throws.
        c.AddDriver(new SlideDriver("", Vector3.UnitY, "vidroFL"));
        var (_, a) = Make(c, "Carro");
        var e = Assert.Throws<AnimationBindingException>(() => a.Bind());
        Assert.Contains("no object at 'portaRR'", e.Message);
        Assert.Contains("no bool, int or float parameter 'vidroFL'", e.Message);
    }

    /// <summary>
    /// With children at 0, 0.5 and 1, a value of 0.9 gives the upper child (0.9 - 0.5) / 0.5 = 0.8
    /// and the middle one the remaining 0.2. Values outside the range give the nearest end child
    /// the full weight.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f, 0f, 0f)]
    [InlineData(0f, 1f, 0f, 0f)]
    [InlineData(0.25f, 0.5f, 0.5f, 0f)]
    [InlineData(0.5f, 0f, 1f, 0f)]
    [InlineData(0.9f, 0f, 0.2f, 0.8f)]
    [InlineData(3f, 0f, 0f, 1f)]
    public void A_blend_tree_shares_the_weight_between_the_two_children_around_the_value(float speed, float idle, float walk, float run)
    {
        Span<float> w = stackalloc float[3];
        BlendTree1D.Weights([0f, 0.5f, 1f], speed, w);
        Assert.Equal(idle, w[0], 4);
        Assert.Equal(walk, w[1], 4);
        Assert.Equal(run, w[2], 4);
    }

    [Fact]
    public void A_blend_tree_poses_by_its_parameter()
    {
        static AnimationClip At(string n, float x) => new AnimationClip(n, 1f, loop: true).Position("corpo", (0f, new Vector3(x, 0, 0)));
        // Children are added out of order on purpose; the weights need ascending thresholds, so
        // the tree has to sort them. At 0.75 the pose is half of 10 plus half of 20, which is 15;
        // at 0.1 it is a fifth of 10, which is 2.
        var tree = new BlendTree1D("Locomocao", "HorizontalSpeed").Add(At("correr", 20), 1f).Add(At("parado", 0), 0f).Add(At("andar", 10), 0.5f);
        var c = new AnimatorController("personagem").AddFloat("HorizontalSpeed");
        c.BaseLayer.AddState("Locomocao", tree);
        var (go, a) = Make(c);
        var body = new GameObject("corpo");
        body.Transform.SetParent(go.Transform, false);
        a.SetFloat("HorizontalSpeed", 0.75f);
        a.Evaluate(0.1f);
        Assert.Equal(15f, body.Transform.LocalPosition.X, 3);
        a.SetFloat("HorizontalSpeed", 0.1f);
        a.Evaluate(0.1f);
        Assert.Equal(2f, body.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void A_transition_with_a_blend_cross_fades_and_an_exit_time_waits_for_the_clip()
    {
        var a0 = new AnimationClip("A", 1f).Position("", (0f, Vector3.Zero));
        var b0 = new AnimationClip("B", 1f).Position("", (0f, new Vector3(10, 0, 0)));
        var c = new AnimatorController("x");
        var sa = c.BaseLayer.AddState("A", a0);
        var sb = c.BaseLayer.AddState("B", b0);
        // The clip lasts 1 s, so an exit time of 0.5 is reached at 0.5 s. The blend then takes 0.2
        // s, or two steps of 0.1.
        sa.AddTransition(sb).AfterExitTime(0.5f).BlendFor(0.2f);
        var (go, a) = Make(c);

        a.Evaluate(0.4f);
        Assert.Equal("A", a.GetCurrentStateName());
        Assert.False(a.IsInTransition());
        // The step that reaches the exit time starts the transition without advancing the blend,
        // which is why the next one lands on exactly half, x = 5.
        a.Evaluate(0.1f);            // A at 0.5: the transition starts
        Assert.True(a.IsInTransition());
        Assert.Equal("B", a.GetNextStateName());
        a.Evaluate(0.1f);            // half way through the blend
        Assert.Equal(5f, go.Transform.LocalPosition.X, 3);
        a.Evaluate(0.1f);
        Assert.Equal(10f, go.Transform.LocalPosition.X, 3);
        Assert.Equal("B", a.GetCurrentStateName());
        Assert.False(a.IsInTransition());
    }

    [Fact]
    public void A_second_layer_blends_over_the_first_by_its_weight()
    {
        var c = new AnimatorController("x");
        c.BaseLayer.AddState("base", new AnimationClip("b", 1f).Position("", (0f, new Vector3(0, 0, 0))));
        // The layer pulls the base pose towards its own by its weight: 0.25 of the way from 0 to 8
        // is 2. The base layer is index 0, so this one is index 1 in SetLayerWeight.
        var top = c.AddLayer("braco", 0.25f);
        top.AddState("acenar", new AnimationClip("t", 1f).Position("", (0f, new Vector3(8, 0, 0))));
        var (go, a) = Make(c);
        a.Evaluate(0.1f);
        Assert.Equal(2f, go.Transform.LocalPosition.X, 3);
        a.SetLayerWeight(1, 1f);
        a.Evaluate(0.1f);
        Assert.Equal(8f, go.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void Rebind_puts_parameters_states_and_poses_back_to_the_start()
    {
        var c = new AnimatorController("carro").AddBool("capo").AddFloat("aro", 0.5f);
        var open = c.BaseLayer.AddState("Fechado");
        var moving = c.BaseLayer.AddState("Mexendo", new AnimationClip("m", 1f, loop: true).Position("tampa", (0f, Vector3.Zero), (1f, new Vector3(0, 4, 0))));
        open.AddTransition(moving).If("capo");
        // A speed of 0 doesn't hold the hood still: it has left its rest pose by the time it is
        // checked below.
        c.AddDriver(new HingeDriver("capo", Vector3.UnitX, -60f, "capo", speed: 0f));
        var (go, a) = Make(c);
        var lid = new GameObject("tampa");
        lid.Transform.SetParent(go.Transform, false);
        // A rest position that the clip never produces, so finding it again after Rebind proves
        // that the pose was restored and not merely sampled at the start.
        lid.Transform.LocalPosition = new Vector3(1, 1, 1);
        var hood = new GameObject("capo");
        hood.Transform.SetParent(go.Transform, false);

        a.SetBool("capo", true);
        a.SetFloat("aro", 0.9f);
        // This step only takes the transition and leaves Mexendo at time 0. The next puts it at
        // 0.5 s, halfway from 0 to 4, hence y = 2.
        a.Evaluate(0.02f);
        a.Evaluate(0.5f);
        Assert.Equal("Mexendo", a.GetCurrentStateName());
        Assert.Equal(2f, lid.Transform.LocalPosition.Y, 3);
        Assert.NotEqual(Quaternion.Identity, hood.Transform.LocalRotation);

        // Rebind restores everything at once but leaves the animator unbound; the next Evaluate
        // binds it again. As capo is back to false, the hood then stays at rest.
        a.Rebind();
        Assert.False(a.GetBool("capo"));
        Assert.Equal(0.5f, a.GetFloat("aro"));
        Assert.Equal("Fechado", a.GetCurrentStateName());
        Assert.Equal(0f, a.GetCurrentNormalizedTime());
        Assert.Equal(new Vector3(1, 1, 1), lid.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, hood.Transform.LocalRotation);
        Assert.False(a.IsBound);
        a.Evaluate(0.02f);
        Assert.True(a.IsBound);
        Assert.Equal(Quaternion.Identity, hood.Transform.LocalRotation);
    }

    [Fact]
    public void Play_jumps_to_a_state_and_an_unknown_state_is_logged_once()
    {
        var c = new AnimatorController("x");
        c.BaseLayer.AddState("a", new AnimationClip("a", 2f));
        c.BaseLayer.AddState("b", new AnimationClip("b", 2f).Event(1f, "Entrar"));
        var (go, a) = Make(c);
        var sink = go.AddComponent<EventSink>();
        // The last argument is a fraction of the clip: 0.5 of 2 s is 1 s, exactly where the event
        // sits.
        a.Play("b", 0, 0.5f);
        a.Evaluate(0.01f);
        Assert.Equal("b", a.GetCurrentStateName());
        Assert.Equal(new[] { "Entrar" }, sink.Calls); // the event at the time it jumped to fires
        a.Play("zzz");
        a.Play("zzz");
        Assert.Equal(1, Warnings("no state 'zzz'"));
    }

    [Fact]
    public void A_disabled_animator_is_not_played_and_keeps_its_state()
    {
        var c = new AnimatorController("portao").AddTrigger("AbrirFechar");
        var s0 = c.BaseLayer.AddState("Fechado");
        var s1 = c.BaseLayer.AddState("Aberto", new AnimationClip("abrir", 1f).Position("", (0f, Vector3.Zero), (1f, Vector3.UnitX)));
        s0.AddTransition(s1).If("AbrirFechar");
        var (go, a) = Make(c);
        var system = Host.Engine.GetSystem<AnimationSystem>();
        // The system counts only enabled animators, so the number drops to 0 when this one is
        // switched off below.
        Assert.Equal(1, system.Count);
        a.SetTrigger("AbrirFechar");
        Host.Step(10);
        float x = go.Transform.LocalPosition.X;
        // Ten frames are 0.2 s and the clip moves x by 1 per second, so x is near 0.2; the range
        // leaves room for the frame that takes the transition.
        Assert.InRange(x, 0.1f, 0.3f);
        a.Enabled = false;
        Assert.Equal(0, system.Count);
        Host.Step(10);
        Assert.Equal(x, go.Transform.LocalPosition.X);
        a.Enabled = true;
        Host.Step(1);
        Assert.Equal("Aberto", a.GetCurrentStateName());
        // Playback goes on from where it stopped: the state is still Aberto and x grows from its
        // old value instead of starting over.
        Assert.True(go.Transform.LocalPosition.X > x);

        // Culled completely while not visible.
        a.CullingMode = AnimatorCullingMode.CullCompletely;
        a.IsVisible = false;
        float t = a.GetCurrentNormalizedTime();
        Host.Step(5);
        Assert.Equal(t, a.GetCurrentNormalizedTime());
    }

    [Fact]
    public void A_controller_with_a_transition_on_a_missing_parameter_is_refused_when_first_used()
    {
        var c = new AnimatorController("x").AddBool("andando");
        var s0 = c.BaseLayer.AddState("a");
        s0.AddTransition(c.BaseLayer.AddState("b")).If("caronaanim");
        var go = new GameObject("companheiro").AddComponent<Animator>();
        // The assignment itself throws, so a mistyped condition shows up at setup instead of as a
        // transition that never happens.
        var e = Assert.Throws<InvalidOperationException>(() => go.Controller = c);
        Assert.Contains("tests 'caronaanim', which is not a parameter", e.Message);

        var ok = new AnimatorController("y").AddBool("andando");
        new GameObject("p").AddComponent<Animator>().Controller = ok;
        // Once an animator uses the controller its parameter list is fixed, so a late addition is
        // refused.
        Assert.Throws<InvalidOperationException>(() => ok.AddFloat("tarde"));
    }

    [Fact]
    public void Clips_animate_activity_and_floats_through_a_setter_bound_once()
    {
        int binds = 0;
        var values = new List<float>();
        var clip = new AnimationClip("luz", 1f)
            .Active("sirene", (0f, false), (0.5f, true))
            .Float("", "brilho", _ => { binds++; return v => values.Add(v); }, (0f, 0f), (1f, 1f));
        var c = new AnimatorController("x");
        c.BaseLayer.AddState("luz", clip);
        var (go, a) = Make(c);
        var sirene = new GameObject("sirene");
        sirene.Transform.SetParent(go.Transform, false);
        a.Evaluate(0.25f);
        Assert.False(sirene.ActiveSelf);
        // The clip is now at 0.75 s. The active flag holds its last key, so it switches on at 0.5,
        // while the float is interpolated and gives 0.25 and then 0.75.
        a.Evaluate(0.5f);
        Assert.True(sirene.ActiveSelf);
        Assert.Equal(1, binds);
        Assert.Equal(new[] { 0.25f, 0.75f }, values);
    }
}

/// <summary>
/// Covers two components that run in engine frames without an Animator, so these tests advance with
/// Host.Step, and their timings rest on the 0.02 s frame.
/// </summary>
public class RigAndConstraintTests : EngineTest
{
    [Fact]
    public void A_rig_weight_blends_towards_its_target_and_jumps_when_set()
    {
        var rig = new GameObject("rig").AddComponent<RigWeight>();
        // The blend time is for the full way from 0 to 1, so five frames (0.1 s) reach 0.5. The
        // ten that follow overrun the end, and the weight must stop at exactly 1.
        rig.BlendTime = 0.2f;
        rig.Weight = 0f;
        rig.BlendTo(1f);
        Host.Step(5); // 0.1 s
        Assert.Equal(0.5f, rig.Weight, 3);
        Host.Step(10);
        Assert.Equal(1f, rig.Weight);
        Assert.False(rig.IsBlending);
        // Setting Weight moves the target along with it; otherwise the next frame would start
        // blending back to the old target of 1.
        rig.Weight = 0.3f;
        Assert.Equal(0.3f, rig.Target);
        // A NaN target counts as 0, so the weight comes down from 0.3 instead of becoming NaN
        // itself.
        rig.BlendTo(float.NaN);
        Host.Step(20);
        Assert.Equal(0f, rig.Weight);
    }

    [Fact]
    public void A_position_constraint_follows_the_weighted_sources_after_animation()
    {
        var a = new GameObject("a");
        a.Transform.Position = new Vector3(0, 0, 0);
        var b = new GameObject("b");
        b.Transform.Position = new Vector3(10, 0, 0);
        var chuva = new GameObject("chuva");
        var pc = chuva.AddComponent<PositionConstraint>();
        // Index 0 is accepted although no source exists yet, whereas index 5 at the end, well
        // beyond the list, throws.
        pc.SetSource(0, new ConstraintSource(a.Transform, 1f));
        pc.AddSource(new ConstraintSource(b.Transform, 3f));
        pc.TranslationOffset = new Vector3(0, 5, 0);
        Host.Step();
        // The average is weighted: (0 × 1 + 10 × 3) / 4 = 7.5 in x, and the offset then adds 5 in
        // y.
        Assert.Equal(new Vector3(7.5f, 5, 0), chuva.Transform.Position);

        // At half weight x lies midway between the rest position and the target, (0 + 7.5) / 2 =
        // 3.75. With AffectY off, y keeps the object's own 1 and ignores both rest and offset.
        pc.Weight = 0.5f;
        pc.TranslationAtRest = new Vector3(0, 5, 0);
        pc.AffectY = false;
        chuva.Transform.Position = new Vector3(0, 1, 0);
        Host.Step();
        Assert.Equal(new Vector3(3.75f, 1, 0), chuva.Transform.Position);

        // A destroyed source drops out of the average, weight included, so only the source at the
        // origin counts and x returns to 0. AffectY is still off, so y stays 1.
        EngineObject.Destroy(b);
        Host.Step();
        pc.Weight = 1f;
        Host.Step();
        Assert.Equal(new Vector3(0, 1, 0), chuva.Transform.Position);
        Assert.Throws<ArgumentOutOfRangeException>(() => pc.SetSource(5, default));
    }
}
