/*
 * Drives character animator controllers through their parameters and checks what comes out: state
 * names, recorded clip events and bone transforms. Two tests read the controller and clip data
 * directly. The others spawn a character, take its animator, write parameters and run the host for
 * a stretch of simulated time before asserting, since a written parameter shows only once the host
 * has stepped. The CarClips table serves twice, as the expected authoring of the clips and as the
 * expected order of calls at run time. Snapshot, Distance and Angle turn poses into numbers, so
 * that moving, differing and matching can be judged against thresholds.
 */
using Zul.Content.Characters;
using A = Zul.Content.Characters.CharacterAnimations;

namespace Zul.Content.Tests.Characters;

public sealed class CharacterAnimationTests : CharacterTest
{
    // What the game writes: the motor (walking, jumping), the appearance controller (emotes, glasses),
    // the hub (getting in and out), the car (hiding the head) and the follower.
    public static TheoryData<string, AnimatorParameterType> Parameters => new()
    {
        { "HorizontalSpeed", AnimatorParameterType.Float },
        { "VerticalSpeed", AnimatorParameterType.Float },
        { "IsGrounded", AnimatorParameterType.Bool },
        { "emotes", AnimatorParameterType.Float },
        { "emotesExclusivos", AnimatorParameterType.Float },
        { "emotesPodeAndar", AnimatorParameterType.Float },
        { "emotesExclusivosPodeAndar", AnimatorParameterType.Float },
        { "andando", AnimatorParameterType.Bool },
        { "EntrarCarro", AnimatorParameterType.Bool },
        { "EntrarCarroCaronaDireita", AnimatorParameterType.Bool },
        { "EntrarCarroCaronaEsquerda", AnimatorParameterType.Bool },
        { "caronaanim", AnimatorParameterType.Bool },
        { "semCabecaCarro", AnimatorParameterType.Bool },
        { "oculos", AnimatorParameterType.Bool },
    };

    /// <summary>
    /// Checks each parameter against each character's controller, so one look that lacks a name or
    /// gives it another type fails with the look's name in the message.
    /// </summary>
    [Theory]
    [MemberData(nameof(Parameters))]
    public void Every_character_controller_has_the_parameter_with_its_type(string name, AnimatorParameterType type)
    {
        foreach (var look in CharacterCatalog.All)
        {
            var c = A.For(look);
            int i = c.IndexOf(name);
            Assert.True(i >= 0, $"{look.Name} has no '{name}'");
            Assert.Equal(type, c.Parameters[i].Type);
        }
        // Equal counts close the other direction: the loop shows that the listed names exist, and
        // this shows that the controller of the first character holds no further ones. A parameter
        // added to the controllers therefore needs a row in the table above.
        Assert.Equal(Parameters.Count, A.For(CharacterCatalog.All[0]).Parameters.Count);
        // Standing on the ground until the motor says otherwise (menu and gallery copies have no motor running).
        Assert.Equal(1f, A.For(CharacterCatalog.All[0]).Parameters.First(p => p.Name == "IsGrounded").Default);
    }

    /// <summary>
    /// Reads the clip from the first catalogue character only, on its base layer. The state must
    /// hold a plain AnimationClip as its motion, because any other kind of motion makes the cast
    /// throw.
    /// </summary>
    static AnimationClip ClipOf(string state) =>
        (AnimationClip)A.For(CharacterCatalog.All[0]).BaseLayer.FindState(state)!.Motion!;

    /// <summary>
    /// Maps each car state to its event functions in firing order. Entering fires the seat move
    /// third and the door closing last, while leaving closes the door third and fires the exit
    /// last. The glide check and the run-time test both depend on this order.
    /// </summary>
    public static TheoryData<string, string[]> CarClips => new()
    {
        { A.EntrarCarroState, ["AbrirPortaL", "SETENTER", "Entrar", "FecharPortaL"] },
        { A.SairCarroState, ["AbrirPortaL", "SETEXIT", "FecharPortaL", "Sair"] },
        { A.EntrarCaronaDireita, ["AbrirPortaCaronaR", "SETENTERCARONA", "EntrarCarona", "FecharPortaCaronaR"] },
        { A.SairCaronaDireita, ["AbrirPortaCaronaR", "SETEXITCARONA", "FecharPortaCaronaR", "SairCarona"] },
        { A.EntrarCaronaEsquerda, ["AbrirPortaCaronaL", "SETENTERCARONA", "EntrarCarona", "FecharPortaCaronaL"] },
        { A.SairCaronaEsquerda, ["AbrirPortaCaronaL", "SETEXITCARONA", "FecharPortaCaronaL", "SairCarona"] },
    };

    /// <summary>
    /// Checks the authored clips without playing them. A clip must not loop, or its events would
    /// fire again on a second pass.
    /// </summary>
    [Theory]
    [MemberData(nameof(CarClips))]
    public void Car_clips_carry_their_events_in_order_at_increasing_times(string state, string[] events)
    {
        var clip = ClipOf(state);
        Assert.False(clip.Loop);
        Assert.Equal(events, clip.Events.Select(e => e.FunctionName));
        var times = clip.Events.Select(e => e.Time).ToArray();
        // The first event must come after time 0 and the last before the clip ends, so none sits
        // on either edge. With the loop below, which demands gaps above 0.1 s, this places all the
        // events inside the clip.
        Assert.True(times[0] > 0f && times[^1] < clip.Length, $"events of {state} run from {times[0]} to {times[^1]} in {clip.Length} s");
        for (int i = 1; i < times.Length; i++) Assert.True(times[i] > times[i - 1] + 0.1f, $"{events[i]} at {times[i]} follows {events[i - 1]} at {times[i - 1]}");
        // The hub glides the person between the door and the seat at 1.2 m/s between the second and third events.
        float glide = events[2] is "Entrar" or "EntrarCarona" ? times[2] - times[1] : times[3] - times[1];
        // At 1.2 m/s the 1.4 m needs about 1.17 s. Entering measures from the second event to the
        // third. Leaving measures to the fourth, because the door closing falls between the start
        // of the glide and its end.
        Assert.True(glide * 1.2f >= 1.4f, $"{state} leaves {glide} s to glide");
    }

    /// <summary>
    /// Runs one full ride for each of three seats. Each row ties a bool parameter to the enter,
    /// seated and exit states that it must lead through when set and then cleared.
    /// </summary>
    [Theory]
    [InlineData("EntrarCarro", A.EntrarCarroState, A.Sentado, A.SairCarroState)]
    [InlineData("EntrarCarroCaronaDireita", A.EntrarCaronaDireita, A.SentadoCaronaDireita, A.SairCaronaDireita)]
    [InlineData("EntrarCarroCaronaEsquerda", A.EntrarCaronaEsquerda, A.SentadoCaronaEsquerda, A.SairCaronaEsquerda)]
    public void Getting_in_and_out_plays_the_clips_and_calls_the_events_in_order(string parameter, string enter, string seated, string exit)
    {
        // Assigned inside the callback given to Spawn, so it is usable only after that call
        // returns. The recorder sits on the character's root, where it collects the clip events by
        // name and time.
        CarEventRecorder rec = null!;
        var (root, pc, model) = Spawn("Wilson", before: r => rec = r.AddComponent<CarEventRecorder>());
        var anim = AnimatorOf(root);
        Settle(root);
        pc.DesativarAtivarCharacter(true);
        anim.SetBool(parameter, true);
        Host.Step(1);
        // After a single step the animator may still be blending, so the enter state counts either
        // as the current state or as the one being blended to.
        Assert.True(anim.IsInState(enter) || anim.GetNextStateName() == enter, $"{anim.GetCurrentStateName()} -> {anim.GetNextStateName()}");
        // The extra half second leaves room for the blend into the seated state after the enter
        // clip has run.
        Host.RunFor(A.Timing.EnterLength + 0.5f);
        Assert.Equal(seated, anim.GetCurrentStateName());
        // Looks the expected events up by state name in the same table that the clip test uses, so
        // both tests change together.
        var expected = CarClips.First(r => (string)r[0] == enter)[1];
        Assert.Equal((string[])expected, rec.Names);
        // Seated: hips on the seat, thighs forward.
        Assert.InRange(model.Bone(Bone.Hips).Position.Y - root.Transform.Position.Y, A.SeatHipHeight - 0.03f, A.SeatHipHeight + 0.03f);

        // Cleared so that the list compared below holds only the events of getting out.
        rec.Calls.Clear();
        anim.SetBool(parameter, false);
        Host.RunFor(A.Timing.ExitLength + 0.6f);
        Assert.Equal(A.Locomocao, anim.GetCurrentStateName());
        Assert.Equal((string[])CarClips.First(r => (string)r[0] == exit)[1], rec.Names);
        var t = rec.Calls.Select(c => c.Time).ToArray();
        // Pairs each call time with the next one, so four calls give three comparisons. Two events
        // delivered at the same time would fail, since the order must be strict.
        Assert.True(t.Zip(t.Skip(1)).All(p => p.Second > p.First));
        Assert.Empty(Problems());
    }

    /// <summary>
    /// Takes the follower's own route: Andando leads to the following state, then CaronaAnim leads
    /// to a separate seated state. No event recorder is attached, and Problems() must still come
    /// back empty.
    /// </summary>
    [Fact]
    public void The_follower_boards_and_alights_without_events()
    {
        var (root, _, model) = Spawn("Paty");
        var anim = AnimatorOf(root);
        Settle(root);
        anim.SetBool(A.Andando, true);
        Host.RunFor(0.5f);
        Assert.Equal(A.Seguindo, anim.GetCurrentStateName());
        // Andando is cleared before boarding, so that only one of the two bools is set while the
        // follower gets in.
        anim.SetBool(A.Andando, false);
        anim.SetBool(A.CaronaAnim, true);
        Host.RunFor(A.Timing.EnterLength + 0.5f);
        Assert.Equal(A.SentadoAcompanhante, anim.GetCurrentStateName());
        Assert.InRange(model.Bone(Bone.Hips).Position.Y - root.Transform.Position.Y, A.SeatHipHeight - 0.03f, A.SeatHipHeight + 0.03f);
        anim.SetBool(A.CaronaAnim, false);
        Host.RunFor(A.Timing.ExitLength + 0.6f);
        Assert.Equal(A.Locomocao, anim.GetCurrentStateName());
        Assert.Empty(Problems());
    }

    /// <summary>
    /// Hiding is done by scaling bones: a scale below 0.01 counts as hidden and exactly one as
    /// shown. Both directions are tested, since a bone left small after the bool clears would stay
    /// invisible.
    /// </summary>
    [Fact]
    public void Hidden_head_and_sunglasses_follow_their_bools()
    {
        var (root, pc, model) = Spawn("Leo");
        var anim = AnimatorOf(root);
        Host.Step(3);
        var head = model.Bone(Bone.Head);
        var glasses = model.Bone(Bone.Glasses);
        Assert.Equal(Vector3.One, head.LocalScale);
        Assert.True(glasses.LocalScale.X < 0.01f, "no sunglasses until asked");

        pc.BotarTirarOculos(true);
        anim.SetBool(A.SemCabecaCarro, true);
        Host.Step(2);
        Assert.Equal(Vector3.One, glasses.LocalScale);
        Assert.True(head.LocalScale.X < 0.01f);
        // Reads the world scale instead of the local one, because the hat shrinks through its
        // parent and its own local scale need not change.
        Assert.True(pc.chapeu!.Transform.LossyScale.X < 0.01f, "the hat goes with the head");

        pc.BotarTirarOculos(false);
        anim.SetBool(A.SemCabecaCarro, false);
        Host.Step(2);
        Assert.Equal(Vector3.One, head.LocalScale);
        Assert.True(glasses.LocalScale.X < 0.01f);
    }

    /// <summary>Arms, legs and hips of the pose now.</summary>
    static float[] Snapshot(CharacterModelView m) =>
        new[] { Bone.Hips, Bone.Spine, Bone.Chest, Bone.Head, Bone.UpperArmL, Bone.LowerArmL, Bone.UpperArmR, Bone.LowerArmR, Bone.UpperLegL, Bone.LowerLegL, Bone.UpperLegR, Bone.LowerLegR }
            .SelectMany(b => { var t = m.Bone(b); var q = t.LocalRotation; var p = t.LocalPosition; return new[] { q.X, q.Y, q.Z, q.W, p.Y * 4f }; }).ToArray();

    /// <summary>
    /// Euclidean distance between two snapshots. Each holds 12 bones with 5 numbers, four for the
    /// local rotation and one for the local height times 4, so 60 in all. A hip drop of 0.05 m
    /// alone therefore gives 0.2, enough to pass the 0.15 and 0.1 thresholds used below.
    /// </summary>
    static float Distance(float[] a, float[] b) => MathF.Sqrt(a.Zip(b).Sum(p => (p.First - p.Second) * (p.First - p.Second)));

    /// <summary>
    /// Plays the indices from 1 up to count, with 0 meaning no emote. For each one it proves three
    /// things: the pose changes over time, it differs from standing, and it differs from the other
    /// indices under the same parameter.
    /// </summary>
    [Theory]
    [InlineData(A.Emotes, A.EmotesState, 8)]
    [InlineData(A.EmotesExclusivos, A.EmotesExclusivosState, 7)]
    public void Each_emote_index_plays_its_own_moving_dance(string parameter, string state, int count)
    {
        var (root, _, model) = Spawn("Enzo");
        var anim = AnimatorOf(root);
        Settle(root);
        // Taken after settling and before any emote, as the standing pose that each dance has to
        // differ from.
        var idle = Snapshot(model);
        var poses = new List<float[]>();
        for (int i = 1; i <= count; i++)
        {
            anim.SetFloat(parameter, i);
            Host.RunFor(0.5f);
            Assert.True(state == anim.GetCurrentStateName(), $"{i}: {anim.GetCurrentStateName()} -> {anim.GetNextStateName()}");
            var a = Snapshot(model);
            float moved = 0f;
            // Samples six times over 0.78 s and keeps the largest change, so a dance that happens
            // to swing back to its first pose at one sample still counts as moving.
            for (int k = 0; k < 6; k++)
            {
                Host.RunFor(0.13f);
                moved = MathF.Max(moved, Distance(a, Snapshot(model)));
            }
            Assert.True(moved > 0.1f, $"{parameter} {i} does not move");
            Assert.True(Distance(a, idle) > 0.15f, $"{parameter} {i} looks like standing");
            poses.Add(a);
            // Returning to 0 and waiting brings the animator back to locomotion, so each dance
            // starts from the same state and its snapshot is taken equally long after the start.
            anim.SetFloat(parameter, 0f);
            Host.RunFor(0.6f);
            Assert.Equal(A.Locomocao, anim.GetCurrentStateName());
        }
        // Compares each pair once. Poses are stored from 0 and emotes numbered from 1, hence the +
        // 1 in the message. Eight emotes give 28 pairs.
        for (int i = 0; i < poses.Count; i++)
            for (int j = i + 1; j < poses.Count; j++)
                Assert.True(Distance(poses[i], poses[j]) > 0.1f, $"{parameter} {i + 1} and {j + 1} look alike");
    }

    /// <summary>
    /// These emotes play on layers above the base one, so the legs must keep swinging and the base
    /// layer must stay in locomotion while the arms leave their walking pose.
    /// </summary>
    [Theory]
    [InlineData(A.EmotesPodeAndar, 5)]
    [InlineData(A.EmotesExclusivosPodeAndar, 7)]
    public void Walking_emotes_move_the_arms_and_leave_the_legs_walking(string parameter, int count)
    {
        var (root, pc, model) = Spawn("Cleiton");
        var anim = AnimatorOf(root);
        Settle(root);
        pc.DesativarAtivarCharacter(true);
        anim.SetFloat(A.HorizontalSpeed, A.WalkThreshold);
        Host.RunFor(0.5f);
        var walkArm = model.Bone(Bone.UpperArmR).LocalRotation;
        for (int i = 1; i <= count; i++)
        {
            // Goes straight from one index to the next without passing through 0, so switching
            // between emotes is covered too.
            anim.SetFloat(parameter, i);
            Host.RunFor(0.6f);
            var leg0 = model.Bone(Bone.UpperLegR).LocalRotation;
            var arm0 = model.Bone(Bone.UpperArmR).LocalRotation;
            var armL0 = model.Bone(Bone.UpperArmL).LocalRotation;
            float swing = 0f;
            // Takes the widest leg angle from the starting pose over 0.65 s. One sample could land
            // where the stride returns to its start and read as a stopped leg.
            for (int k = 0; k < 5; k++)
            {
                Host.RunFor(0.13f);
                swing = MathF.Max(swing, Angle(leg0, model.Bone(Bone.UpperLegR).LocalRotation));
            }
            Assert.True(swing > 12f, $"{parameter} {i}: the legs stopped ({swing}, {anim.GetCurrentStateName()} -> {anim.GetNextStateName()}, {anim.GetFloat(A.HorizontalSpeed)}, t {anim.GetCurrentNormalizedTime()})");
            Assert.True(Angle(arm0, walkArm) > 15f || Angle(armL0, walkArm) > 15f, $"{parameter} {i}: the arms still walk");
            Assert.Equal(A.Locomocao, anim.GetCurrentStateName());
        }
        anim.SetFloat(parameter, 0f);
        Host.RunFor(0.5f);
        // Each walking parameter has its own layer, 1 for EmotesPodeAndar and 2 for
        // EmotesExclusivosPodeAndar, and at 0 that layer must rest in its empty state.
        Assert.Equal("Nenhum", anim.GetCurrentStateName(parameter == A.EmotesPodeAndar ? 1 : 2));
    }

    /// <summary>
    /// Angle in degrees between two rotations, from 0 to 180. The absolute value makes q and -q,
    /// which are the same rotation, give 0. The clamp keeps a dot product rounded just above 1 from
    /// turning Acos into NaN. A dot of 0.9945 gives about 12 degrees.
    /// </summary>
    static float Angle(Quaternion a, Quaternion b) => 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(a, b)), 0f, 1f)) * 180f / MathF.PI;

    [Fact]
    public void Walking_running_and_falling_follow_the_motor()
    {
        var (root, _, model) = Spawn("Leticia");
        var anim = AnimatorOf(root);
        Settle(root);
        // Switched off so that the speed and grounded values written below come from the test
        // alone.
        root.GetComponent<ZulCharacter.Character>()!.Enabled = false;

        anim.SetFloat(A.HorizontalSpeed, 1f);
        Host.RunFor(0.5f);
        var run = Snapshot(model);
        anim.SetFloat(A.HorizontalSpeed, A.WalkThreshold);
        Host.RunFor(0.5f);
        var walk = Snapshot(model);
        Assert.True(Distance(run, walk) > 0.1f);

        anim.SetBool(A.IsGrounded, false);
        anim.SetFloat(A.VerticalSpeed, 1f);
        Host.Step(2);
        // Accepts the airborne state as current or as the target of a running blend, since two
        // steps may not finish the transition.
        Assert.Equal(A.NoAr, anim.GetCurrentStateName() == A.NoAr ? A.NoAr : anim.GetNextStateName());
        anim.SetBool(A.IsGrounded, true);
        Host.RunFor(0.3f);
        Assert.Equal(A.Locomocao, anim.GetCurrentStateName());
    }

    /// <summary>
    /// Compares the same seated pose with the rig at weight 0, then 1, then 0 again. The targets
    /// must have no effect until the weight rises, and the hand must return once it drops.
    /// </summary>
    [Fact]
    public void At_the_wheel_the_rig_puts_the_hands_on_their_targets()
    {
        var (root, pc, model) = Spawn("Sarah");
        var anim = AnimatorOf(root);
        Settle(root);
        pc.DesativarAtivarCharacter(true);
        anim.SetBool(A.EntrarCarro, true);
        Host.RunFor(A.Timing.EnterLength + 0.5f);
        var hand = model.Bone(Bone.HandR);
        var free = hand.Position;

        // A wheel rim 0.45 m ahead of the chest, a little inward.
        var target = pc.ik.HandIKR!;
        // This offset lies about 0.425 m from the upper arm joint. The target has to stay within
        // the arm's reach, because the limbs keep their lengths and the hand must land within 1 cm
        // of it.
        target.Position = model.Bone(Bone.UpperArmR).Position + new Vector3(-0.08f, -0.12f, 0.4f);
        pc.ik.HandPoleR!.Position = model.Bone(Bone.LowerArmR).Position + new Vector3(0.3f, -0.2f, 0f);
        pc.ik.HandIKL!.Position = model.Bone(Bone.UpperArmL).Position + new Vector3(0.08f, -0.12f, 0.4f);
        // A pedal a little ahead of the seated foot.
        var foot = model.Bone(Bone.FootR);
        pc.ik.LegIKR!.Position = foot.Position + new Vector3(0.02f, 0.06f, 0.12f);
        pc.ik.LegPoleR!.Position = model.Bone(Bone.LowerLegR).Position + new Vector3(0, 0.3f, 0.5f);
        // Keeps the pedal position as a value, so the later check compares against where the pedal
        // was placed.
        var pedal = pc.ik.LegIKR.Position;
        Host.Step(1);
        // The targets are already placed here, so this shows that they alone do not move the hand
        // while the rig has no weight.
        Assert.True(Vector3.Distance(free, hand.Position) < 1e-4f);

        pc.rigDoCaralho!.Weight = 1f;
        Host.Step(2);
        Assert.True(Vector3.Distance(hand.Position, target.Position) < 0.01f, $"hand {hand.Position} target {target.Position}");
        Assert.True(Vector3.Distance(model.Bone(Bone.HandL).Position, pc.ik.HandIKL.Position) < 0.01f);
        Assert.True(Vector3.Distance(foot.Position, pedal) < 0.01f, $"foot {foot.Position} pedal {pedal}");
        // The limbs keep their lengths.
        Assert.Equal(Vector3.Distance(model.Bone(Bone.LowerArmR).Position, hand.Position), new CharacterRig(CharacterCatalog.All[5]).ForearmLength, 3);

        pc.rigDoCaralho.Weight = 0f;
        Host.Step(2);
        Assert.True(Vector3.Distance(hand.Position, free) < 0.01f);
    }
}
