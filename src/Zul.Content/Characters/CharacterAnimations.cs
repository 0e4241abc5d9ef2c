/*
 * Turns a character's proportions into a finished animator controller and keeps it under the
 * character's id. For is the cached way in: it makes a CharacterRig from the look and hands it to
 * Build, which declares the parameters, gets clips from the nested Clips class and from
 * CharacterEmotes, and wires them into layers of states. After that the parameters steer:
 * transitions test them and change state. Car states run in enter, seat, exit rings made by Cycle,
 * and the door clips raise events at the times in Timing, so poses, events and transitions depend
 * on one another.
 */
using System.Collections.Concurrent;

namespace Zul.Content.Characters;

/// <summary>
/// The animator of a character: parameters, the walking and jumping blends, emotes, getting into and
/// out of cars, the seated poses, the hidden head and the sunglasses. One controller per character
/// (the clips follow the character's proportions), shared by every copy of that character.
/// </summary>
public static class CharacterAnimations
{
    // Parameters.
    public const string HorizontalSpeed = "HorizontalSpeed";
    /// <summary>
    /// Blends the airborne state: −1 is the falling clip, 1 the rising clip, and 0 lies midway
    /// between them.
    /// </summary>
    public const string VerticalSpeed = "VerticalSpeed";
    /// <summary>
    /// Defaults to true in ParameterTable, so a character whose flag has not been written yet stays
    /// in locomotion instead of going to the airborne state.
    /// </summary>
    public const string IsGrounded = "IsGrounded";
    /// <summary>
    /// A clip number counted from 1, held in a float: 0 means no emote, 1 the first clip of the
    /// list, 2 the second. The three other emote parameters count the same way over their own
    /// lists.
    /// </summary>
    public const string Emotes = "emotes";
    public const string EmotesExclusivos = "emotesExclusivos";
    public const string EmotesPodeAndar = "emotesPodeAndar";
    public const string EmotesExclusivosPodeAndar = "emotesExclusivosPodeAndar";
    /// <summary>
    /// Switches between Locomocao and Seguindo. Seguindo plays the walk clip by itself, so
    /// HorizontalSpeed has no effect on the legs while this is true.
    /// </summary>
    public const string Andando = "andando";
    /// <summary>
    /// A level, not a trigger: it has to stay true for the whole ride, because the seated state
    /// leaves for the exit clip as soon as it reads false. The two passenger flags and "caronaanim"
    /// work the same way.
    /// </summary>
    public const string EntrarCarro = "EntrarCarro";
    public const string EntrarCarroCaronaDireita = "EntrarCarroCaronaDireita";
    public const string EntrarCarroCaronaEsquerda = "EntrarCarroCaronaEsquerda";
    /// <summary>
    /// Drives the EmbarqueCarona, SentadoAcompanhante and DesembarqueCarona states, whose clips
    /// carry no door events.
    /// </summary>
    public const string CaronaAnim = "caronaanim";
    public const string SemCabecaCarro = "semCabecaCarro";
    public const string Oculos = "oculos";

    // States of the base layer.
    public const string Locomocao = "Locomocao";
    public const string NoAr = "NoAr";
    /// <summary>
    /// Differs from the parameter "emotes" only by its capital letter; state names and parameter
    /// names are separate sets, so take care which constant goes where.
    /// </summary>
    public const string EmotesState = "Emotes";
    public const string EmotesExclusivosState = "EmotesExclusivos";
    public const string Seguindo = "Seguindo";
    /// <summary>
    /// The same text as the parameter EntrarCarro, but used as a state name. The passenger states
    /// do differ from their parameters: state "EntrarCaronaDireita" is entered by parameter
    /// "EntrarCarroCaronaDireita".
    /// </summary>
    public const string EntrarCarroState = "EntrarCarro";
    public const string Sentado = "Sentado";
    public const string SairCarroState = "SairCarro";
    public const string EntrarCaronaDireita = "EntrarCaronaDireita";
    public const string SentadoCaronaDireita = "SentadoCaronaDireita";
    public const string SairCaronaDireita = "SairCaronaDireita";
    public const string EntrarCaronaEsquerda = "EntrarCaronaEsquerda";
    public const string SentadoCaronaEsquerda = "SentadoCaronaEsquerda";
    public const string SairCaronaEsquerda = "SairCaronaEsquerda";
    public const string EmbarqueCarona = "EmbarqueCarona";
    public const string SentadoAcompanhante = "SentadoAcompanhante";
    public const string DesembarqueCarona = "DesembarqueCarona";

    /// <summary>Layers, in order.</summary>
    public static readonly IReadOnlyList<string> LayerNames = ["Base", "EmotesAndando", "EmotesExclusivosAndando", "Cabeca", "Oculos"];

    /// <summary>Height of the hips above the character's root when seated: the seat points of a car stand on its floor.</summary>
    public const float SeatHipHeight = 0.46f;

    /// <summary>Blend thresholds of the walking tree: standing, walking, running.</summary>
    public const float WalkThreshold = 0.25f, RunThreshold = 0.9f;

    /// <summary>
    /// Keyed by the look's id alone, so two looks with the same id share whichever controller was
    /// made first. The Lazy matters when threads race: GetOrAdd may run its factory more than once,
    /// but one Lazy is stored and only its value is read, so the costly Build runs once per id.
    /// </summary>
    static readonly ConcurrentDictionary<int, Lazy<AnimatorController>> controllers = new();

    /// <summary>The controller of a character (built once).</summary>
    public static AnimatorController For(CharacterLook look) =>
        controllers.GetOrAdd(look.Id, _ => new Lazy<AnimatorController>(() => Build(new CharacterRig(look)))).Value;

    /// <summary>Every parameter with its type and default (the game writes them; see the type of each).</summary>
    public static readonly IReadOnlyList<(string Name, AnimatorParameterType Type, float Default)> ParameterTable =
    [
        (HorizontalSpeed, AnimatorParameterType.Float, 0f),
        (VerticalSpeed, AnimatorParameterType.Float, 0f),
        (IsGrounded, AnimatorParameterType.Bool, 1f),
        (Emotes, AnimatorParameterType.Float, 0f),
        (EmotesExclusivos, AnimatorParameterType.Float, 0f),
        (EmotesPodeAndar, AnimatorParameterType.Float, 0f),
        (EmotesExclusivosPodeAndar, AnimatorParameterType.Float, 0f),
        (Andando, AnimatorParameterType.Bool, 0f),
        (EntrarCarro, AnimatorParameterType.Bool, 0f),
        (EntrarCarroCaronaDireita, AnimatorParameterType.Bool, 0f),
        (EntrarCarroCaronaEsquerda, AnimatorParameterType.Bool, 0f),
        (CaronaAnim, AnimatorParameterType.Bool, 0f),
        (SemCabecaCarro, AnimatorParameterType.Bool, 0f),
        (Oculos, AnimatorParameterType.Bool, 0f),
    ];

    /// <summary>
    /// Makes a new controller on every call, with no caching; For is the shared way in. The
    /// parameters are declared before the trees and transitions that name them, and the extra
    /// layers are added in the order of LayerNames, which has to stay in step with the AddLayer
    /// calls below.
    /// </summary>
    public static AnimatorController Build(CharacterRig rig)
    {
        var c = new AnimatorController("Personagem " + rig.Look.Name);
        foreach (var (name, type, def) in ParameterTable)
        {
            // The table stores bool defaults as floats, and 0.5 splits them: IsGrounded at 1
            // becomes true, the other flags at 0 become false.
            if (type == AnimatorParameterType.Float) c.AddFloat(name, def);
            else c.AddBool(name, def >= 0.5f);
        }
        var k = new Clips(rig);
        var layer = c.BaseLayer;

        // The tree positions are speeds: 0 is idle, 0.25 walking, 0.9 running. A HorizontalSpeed
        // of 0.575 lies halfway between walk and run.
        var locomotion = new BlendTree1D("Locomocao", HorizontalSpeed).Add(k.Idle(), 0f).Add(k.Walk(), WalkThreshold).Add(k.Run(), RunThreshold);
        var air = new BlendTree1D("NoAr", VerticalSpeed).Add(k.Fall(), -1f).Add(k.Rise(), 1f);
        var emotes = new BlendTree1D("Emotes", Emotes);
        var emoteClips = CharacterEmotes.Emotes(rig, k.Stand);
        // Clip i sits at i + 1, which keeps 0 free for "no emote". The transitions below test
        // against 0.5, so the state is entered for 1 and up and left at 0.
        for (int i = 0; i < emoteClips.Count; i++) emotes.Add(emoteClips[i], i + 1);
        var exclusivos = new BlendTree1D("EmotesExclusivos", EmotesExclusivos);
        var exClips = CharacterEmotes.Exclusive(rig, k.Stand);
        for (int i = 0; i < exClips.Count; i++) exclusivos.Add(exClips[i], i + 1);

        var sLoco = layer.AddState(Locomocao, locomotion);
        var sAir = layer.AddState(NoAr, air);
        var sEmotes = layer.AddState(EmotesState, emotes);
        var sEx = layer.AddState(EmotesExclusivosState, exclusivos);
        // A walk clip outside any blend tree, so the legs keep walking whatever HorizontalSpeed
        // says.
        var sFollow = layer.AddState(Seguindo, k.Walk());
        layer.DefaultState = sLoco;

        // Both seat poses are made once and passed to the enter, seated and exit clips alike, so
        // that one clip ends in the pose the next one starts from.
        var driverSeat = k.SeatedDriver();
        var passengerSeat = k.SeatedPassenger();
        var sEnter = layer.AddState(EntrarCarroState, k.Enter("EntrarCarro", driverSeat, right: false, CarEvents.Driver));
        var sSeat = layer.AddState(Sentado, k.Seated("Sentado", driverSeat, driver: true));
        var sExit = layer.AddState(SairCarroState, k.Exit("SairCarro", driverSeat, right: false, CarEvents.Driver));
        var sEnterR = layer.AddState(EntrarCaronaDireita, k.Enter("EntrarCarroCaronaDireita", passengerSeat, right: true, CarEvents.PassengerRight));
        var sSeatR = layer.AddState(SentadoCaronaDireita, k.Seated("SentadoCarona", passengerSeat, driver: false));
        var sExitR = layer.AddState(SairCaronaDireita, k.Exit("SairCarroCaronaDireita", passengerSeat, right: true, CarEvents.PassengerRight));
        var sEnterL = layer.AddState(EntrarCaronaEsquerda, k.Enter("EntrarCarroCaronaEsquerda", passengerSeat, right: false, CarEvents.PassengerLeft));
        var sSeatL = layer.AddState(SentadoCaronaEsquerda, k.Seated("SentadoCarona", passengerSeat, driver: false));
        var sExitL = layer.AddState(SairCaronaEsquerda, k.Exit("SairCarroCaronaEsquerda", passengerSeat, right: false, CarEvents.PassengerLeft));
        // The ride without doors: it reuses the right-hand passenger movement, but the null events
        // leave the clips silent, so no door opens and no seating event is raised.
        var sBoard = layer.AddState(EmbarqueCarona, k.Enter("EmbarqueCarona", passengerSeat, right: true, null));
        var sRide = layer.AddState(SentadoAcompanhante, k.Seated("SentadoCarona", passengerSeat, driver: false));
        var sAlight = layer.AddState(DesembarqueCarona, k.Exit("DesembarqueCarona", passengerSeat, right: true, null));

        // From anything on foot: into a car first (the hub stops emotes in the same frame).
        foreach (var foot in new[] { sLoco, sAir, sEmotes, sEx, sFollow })
        {
            foot.AddTransition(sEnter).If(EntrarCarro).BlendFor(0.15f);
            foot.AddTransition(sEnterR).If(EntrarCarroCaronaDireita).BlendFor(0.15f);
            foot.AddTransition(sEnterL).If(EntrarCarroCaronaEsquerda).BlendFor(0.15f);
            foot.AddTransition(sBoard).If(CaronaAnim).BlendFor(0.2f);
        }
        // Only locomotion leads into the air. An emoting or following character that leaves the
        // ground stays in its state until its own parameter releases it to locomotion, and goes to
        // the airborne state from there.
        sLoco.AddTransition(sAir).IfNot(IsGrounded).BlendFor(0.12f);
        sAir.AddTransition(sLoco).If(IsGrounded).BlendFor(0.1f);
        sLoco.AddTransition(sEx).Greater(EmotesExclusivos, 0.5f).BlendFor(0.2f);
        sLoco.AddTransition(sEmotes).Greater(Emotes, 0.5f).BlendFor(0.2f);
        // An exclusive emote takes over from an ordinary one, but there is no way straight back:
        // when the exclusive value falls below 0.5 the character passes through locomotion, and
        // enters the ordinary emote again if that value is still above 0.5.
        sEmotes.AddTransition(sEx).Greater(EmotesExclusivos, 0.5f).BlendFor(0.2f);
        sEmotes.AddTransition(sLoco).Less(Emotes, 0.5f).BlendFor(0.25f);
        sEx.AddTransition(sLoco).Less(EmotesExclusivos, 0.5f).BlendFor(0.25f);
        sLoco.AddTransition(sFollow).If(Andando).BlendFor(0.2f);
        sFollow.AddTransition(sLoco).IfNot(Andando).BlendFor(0.2f);

        Cycle(sEnter, sSeat, sExit, EntrarCarro, sLoco);
        Cycle(sEnterR, sSeatR, sExitR, EntrarCarroCaronaDireita, sLoco);
        Cycle(sEnterL, sSeatL, sExitL, EntrarCarroCaronaEsquerda, sLoco);
        Cycle(sBoard, sRide, sAlight, CaronaAnim, sLoco);
        // Lets the doorless ride be called off halfway through boarding. The three door cycles
        // have no such shortcut: if their flag drops early, the enter clip still plays to its end,
        // closing event included, and the seated state then goes on to the exit.
        sBoard.AddTransition(sAlight).IfNot(CaronaAnim).BlendFor(0.2f);

        // Upper-body emotes over whatever the legs do.
        UpperLayer(c, LayerNames[1], EmotesPodeAndar, CharacterEmotes.Walking(rig, k.Stand));
        UpperLayer(c, LayerNames[2], EmotesExclusivosPodeAndar, CharacterEmotes.ExclusiveWalking(rig, k.Stand));

        // The head hidden in the car's own view, and the sunglasses.
        var head = c.AddLayer(LayerNames[3]);
        // The head is shown while its flag is false, whereas the sunglasses below are hidden while
        // theirs is false. Both pairs switch through a scale clip on one bone and ask for no blend
        // time.
        var with = head.AddState("ComCabeca", ScaleClip(rig, "ComCabeca", Bone.Head, 1f));
        var without = head.AddState("SemCabeca", ScaleClip(rig, "SemCabeca", Bone.Head, HiddenScale));
        with.AddTransition(without).If(SemCabecaCarro);
        without.AddTransition(with).IfNot(SemCabecaCarro);

        var glasses = c.AddLayer(LayerNames[4]);
        var off = glasses.AddState("SemOculos", ScaleClip(rig, "SemOculos", Bone.Glasses, HiddenScale));
        var on = glasses.AddState("ComOculos", ScaleClip(rig, "ComOculos", Bone.Glasses, 1f));
        off.AddTransition(on).If(Oculos);
        on.AddTransition(off).IfNot(Oculos);
        return c;
    }

    /// <summary>A hidden part is shrunk to almost nothing (a zero scale would break the matrices below it).</summary>
    public const float HiddenScale = 0.001f;

    /// <summary>
    /// Wires one ring: enter runs to its end, seat holds while the parameter is true, and exit runs
    /// to its end before returning to foot. How enter is reached from the states on foot is set up
    /// in Build, not here.
    /// </summary>
    static void Cycle(AnimatorState enter, AnimatorState seat, AnimatorState exit, string parameter, AnimatorState foot)
    {
        enter.AddTransition(seat).AfterExitTime(1f).BlendFor(0.15f);
        seat.AddTransition(exit).IfNot(parameter).BlendFor(0.12f);
        exit.AddTransition(foot).AfterExitTime(1f).BlendFor(0.25f);
        // Asked to get in again while still getting out.
        exit.AddTransition(enter).If(parameter).AfterExitTime(0.95f).BlendFor(0.2f);
    }

    /// <summary>
    /// Adds a layer that rests in an empty state and moves to a blend tree once the parameter
    /// passes 0.5. As on the base layer, clip i sits at i + 1, so 1 picks the first clip and 0
    /// returns to the empty state.
    /// </summary>
    static void UpperLayer(AnimatorController c, string name, string parameter, IReadOnlyList<AnimationClip> clips)
    {
        var layer = c.AddLayer(name);
        var none = layer.AddState("Nenhum");
        var tree = new BlendTree1D(name, parameter);
        for (int i = 0; i < clips.Count; i++) tree.Add(clips[i], i + 1);
        var emote = layer.AddState("Emote", tree);
        layer.DefaultState = none;
        none.AddTransition(emote).Greater(parameter, 0.5f).BlendFor(0.2f);
        emote.AddTransition(none).Less(parameter, 0.5f).BlendFor(0.2f);
    }

    /// <summary>
    /// A single key at time 0 in a short looping clip holds one uniform scale for as long as the
    /// state lasts. The bone is found by its path in the rig.
    /// </summary>
    static AnimationClip ScaleClip(CharacterRig rig, string name, int bone, float scale) =>
        new AnimationClip(name, 0.1f, loop: true).Scale(rig.PathOf(bone), (0f, new Vector3(scale)));

    /// <summary>The events of one door: open, start gliding, sit (or stand), close.</summary>
    public sealed record CarEvents(string Open, string Close, string SetEnter, string Enter, string SetExit, string Exit)
    {
        /// <summary>
        /// The arguments are matched by position, and Close comes second although it fires late in
        /// the clip. The two passenger doors share their four seating names and differ only in the
        /// door names, so those seating events do not tell the side.
        /// </summary>
        public static readonly CarEvents Driver = new("AbrirPortaL", "FecharPortaL", "SETENTER", "Entrar", "SETEXIT", "Sair");
        public static readonly CarEvents PassengerRight = new("AbrirPortaCaronaR", "FecharPortaCaronaR", "SETENTERCARONA", "EntrarCarona", "SETEXITCARONA", "SairCarona");
        public static readonly CarEvents PassengerLeft = new("AbrirPortaCaronaL", "FecharPortaCaronaL", "SETENTERCARONA", "EntrarCarona", "SETEXITCARONA", "SairCarona");
    }

    /// <summary>Event times of the enter clips (2.4 s) and the exit clips (2.2 s).</summary>
    public static class Timing
    {
        /// <summary>
        /// Enter mixes these with fixed key times, so each has to stay between its neighbours for
        /// the keys to remain in time order: SetEnter between 0.45 and 1.05, Seated between 1.75
        /// and CloseOnEnter, CloseOnEnter before 2.25.
        /// </summary>
        public const float EnterLength = 2.4f, OpenOnEnter = 0.15f, SetEnter = 0.6f, Seated = 1.9f, CloseOnEnter = 2.05f;
        /// <summary>
        /// Exit has the same limits: SetExit between 0.45 and 0.9, CloseOnExit between 1.4 and 1.8,
        /// Out between 1.8 and ExitLength.
        /// </summary>
        public const float ExitLength = 2.2f, OpenOnExit = 0.15f, SetExit = 0.55f, CloseOnExit = 1.6f, Out = 1.95f;
    }

    /// <summary>The clips that depend on the rig's proportions.</summary>
    sealed class Clips(CharacterRig rig)
    {
        /// <summary>Relaxed standing: arms a little away from the body (more for broad hips and bellies).</summary>
        public Pose Stand
        {
            // Builds a new Pose on each read, so callers can chain changes onto Stand directly,
            // while a seat pose held in a variable is cloned before it is changed.
            get
            {
                var l = rig.Look;
                // The arm angle only grows from 5°: hips or limbs below 1 add nothing. With Belly
                // 0.5, Hips 1.2 and Limbs 1 it is 5 + 5 + 3.6 + 0 = 13.6°.
                float arm = 5f + 10f * l.Belly + 18f * MathF.Max(0f, l.Hips - 1f) + 10f * MathF.Max(0f, l.Limbs - 1f);
                return new Pose().Both(Bone.UpperArmR, 2f, 0, arm).Both(Bone.LowerArmR, -12f, 0, 0).Both(Bone.HandR, -5f, 0, -3f)
                    .Both(Bone.UpperLegR, 0, 0, 1.5f).Both(Bone.FootR, 0, 4f, 0);
            }
        }

        AnimationClip Make(string name, float len, bool loop, params (float, Pose)[] keys) => PoseClips.Make(rig, name, len, loop, keys);

        public AnimationClip Idle()
        {
            var a = Stand;
            var b = Stand.Add(Bone.Chest, -2.5f, 0, 0).Add(Bone.Spine, -1f, 0, 0).Add(Bone.Head, 2f, 4f, 0).AddBoth(Bone.ShoulderR, 0, 0, 2f)
                .AddBoth(Bone.UpperArmR, 0, 0, 1.5f).Hips(0.006f, 0.004f, 0).Add(Bone.Hips, 0, 0, 1.5f);
            var c = Stand.Add(Bone.Head, 0, -5f, -1.5f).Add(Bone.Chest, -0.5f, 0, 0).Hips(-0.004f, 0, 0).Add(Bone.Hips, 0, 0, -1f);
            // First and last keys are the same pose, so the loop closes without a jump. The other
            // looping clips here close the same way.
            return Make("Parado", 4f, true, (0f, a), (1.6f, b), (2.8f, c), (4f, a));
        }

        public AnimationClip Walk()
        {
            // Right foot down, passing, left foot down, passing.
            var contact = Stand.Add(Bone.UpperLegR, -26f, 0, 0).Add(Bone.LowerLegR, 5f, 0, 0).Add(Bone.FootR, -12f, 0, 0)
                .Add(Bone.UpperLegL, 18f, 0, 0).Add(Bone.LowerLegL, 14f, 0, 0).Add(Bone.FootL, 14f, 0, 0)
                .Add(Bone.UpperArmR, 20f, 0, 0).Add(Bone.UpperArmL, -20f, 0, 0).AddBoth(Bone.LowerArmR, -14f, 0, 0)
                .Add(Bone.Hips, 0, -6f, 0).Add(Bone.Chest, 2f, 8f, 0).Add(Bone.Spine, 2f, 0, 0).Hips(0, -0.022f, 0);
            var passing = Stand.Add(Bone.UpperLegR, -2f, 0, 0).Add(Bone.LowerLegR, 6f, 0, 0)
                .Add(Bone.UpperLegL, -14f, 0, 0).Add(Bone.LowerLegL, 48f, 0, 0).Add(Bone.FootL, -6f, 0, 0)
                .AddBoth(Bone.LowerArmR, -16f, 0, 0).Add(Bone.Hips, 0, 0, -2.5f).Add(Bone.Chest, 2f, 0, 0).Add(Bone.Spine, 2f, 0, 0).Hips(0.008f, 0.012f, 0);
            const float L = 1.0f;
            // Only half a stride is written out; Mirror supplies the other foot. The hips are
            // lowest at contact (−0.022) and highest in passing (0.012), which gives the bob of
            // the walk.
            return Make("Andar", L, true, (0f, contact), (L * 0.25f, passing), (L * 0.5f, contact.Mirror()), (L * 0.75f, passing.Mirror()), (L, contact));
        }

        public AnimationClip Run()
        {
            var contact = Stand.Add(Bone.UpperLegR, -42f, 0, 0).Add(Bone.LowerLegR, 22f, 0, 0).Add(Bone.FootR, -8f, 0, 0)
                .Add(Bone.UpperLegL, 26f, 0, 0).Add(Bone.LowerLegL, 40f, 0, 0).Add(Bone.FootL, 22f, 0, 0)
                .Add(Bone.UpperArmR, 38f, 0, -2f).Add(Bone.UpperArmL, -42f, 0, 2f).AddBoth(Bone.LowerArmR, -78f, 0, 0)
                .Add(Bone.Hips, 6f, -9f, 0).Add(Bone.Spine, 4f, 0, 0).Add(Bone.Chest, 3f, 12f, 0).Add(Bone.Head, -6f, -4f, 0).Hips(0, -0.045f, 0.02f);
            var flight = Stand.Add(Bone.UpperLegR, -8f, 0, 0).Add(Bone.LowerLegR, 25f, 0, 0)
                .Add(Bone.UpperLegL, -48f, 0, 0).Add(Bone.LowerLegL, 100f, 0, 0).Add(Bone.FootL, 10f, 0, 0)
                .AddBoth(Bone.LowerArmR, -85f, 0, 0).Add(Bone.UpperArmR, 10f, 0, 0).Add(Bone.UpperArmL, -12f, 0, 0)
                .Add(Bone.Hips, 7f, 0, -3f).Add(Bone.Spine, 4f, 0, 0).Add(Bone.Chest, 3f, 0, 0).Add(Bone.Head, -6f, 0, 0).Hips(0, 0.02f, 0.02f);
            const float L = 0.64f;
            // Keys fall at 0, 0.16, 0.32, 0.48 and 0.64 s, the same fractions as in Walk and with
            // the right foot's contact first in both. Keep the two in step, since the walking tree
            // blends them.
            return Make("Correr", L, true, (0f, contact), (L * 0.25f, flight), (L * 0.5f, contact.Mirror()), (L * 0.75f, flight.Mirror()), (L, contact));
        }

        public AnimationClip Rise()
        {
            var a = Stand.Both(Bone.UpperArmR, -55f, 0, 28f).Both(Bone.LowerArmR, -40f, 0, 0).Add(Bone.UpperLegR, -40f, 0, 0).Add(Bone.LowerLegR, 70f, 0, 0)
                .Add(Bone.UpperLegL, -10f, 0, 0).Add(Bone.LowerLegL, 30f, 0, 0).Both(Bone.FootR, 25f, 0, 0).Add(Bone.Spine, 6f, 0, 0).Add(Bone.Head, -8f, 0, 0);
            var b = a.Clone().AddBoth(Bone.UpperArmR, -6f, 0, 4f).Add(Bone.UpperLegR, -4f, 0, 0);
            // Loops, as the falling clip does, because the time spent in the air is not known
            // beforehand.
            return Make("Pular", 0.8f, true, (0f, a), (0.4f, b), (0.8f, a));
        }

        public AnimationClip Fall()
        {
            var a = Stand.Both(Bone.UpperArmR, -25f, 0, 68f).Both(Bone.LowerArmR, -25f, 0, 0).Add(Bone.UpperLegR, -20f, 0, 6f).Add(Bone.LowerLegR, 30f, 0, 0)
                .Add(Bone.UpperLegL, 8f, 0, -6f).Add(Bone.LowerLegL, 38f, 0, 0).Both(Bone.FootR, 15f, 0, 0).Add(Bone.Spine, -4f, 0, 0).Add(Bone.Head, 8f, 0, 0);
            var b = a.Clone().AddBoth(Bone.UpperArmR, 0, 0, 10f).Add(Bone.UpperLegR, 6f, 0, 0).Add(Bone.UpperLegL, -6f, 0, 0);
            return Make("Cair", 0.6f, true, (0f, a), (0.3f, b), (0.6f, a));
        }

        // Seated: hips down on the seat, thighs forward, shins down.
        Pose Seat
        {
            get
            {
                // How far the hips move to reach seat height, divided by the rig's scale because
                // the pose is in unscaled units. With HipY 0.96 and Scale 1.25 it is (0.46 − 0.96)
                // / 1.25 = −0.4. Enter and Exit read this value back through HipsShift.Y.
                float drop = (SeatHipHeight - rig.HipY) / rig.Scale;
                return Stand.Both(Bone.UpperLegR, -86f, 0, 5f).Both(Bone.LowerLegR, 78f, 0, 0).Both(Bone.FootR, 2f, 0, 0)
                    .Add(Bone.Spine, -8f, 0, 0).Add(Bone.Chest, -2f, 0, 0).Add(Bone.Head, 9f, 0, 0).Hips(0, drop, -0.04f);
            }
        }

        /// <summary>Driver: hands forward on the wheel (the wheel's IK targets finish the grip).</summary>
        public Pose SeatedDriver() => Seat.Both(Bone.UpperArmR, -52f, 0, 6f).Both(Bone.LowerArmR, -38f, 0, 0).Both(Bone.HandR, 0, 0, -8f);

        /// <summary>Passenger: hands resting on the thighs.</summary>
        public Pose SeatedPassenger() => Seat.Both(Bone.UpperArmR, -18f, 0, 8f).Both(Bone.LowerArmR, -62f, 0, 0).Both(Bone.HandR, 10f, 0, -6f);

        public AnimationClip Seated(string name, Pose seat, bool driver)
        {
            var a = seat;
            var b = seat.Clone().Add(Bone.Chest, -2f, 0, 0).Add(Bone.Head, 0, driver ? 6f : -18f, 0);
            var c = seat.Clone().Add(Bone.Head, -2f, driver ? -8f : 10f, driver ? 0 : 3f);
            // Rests until 1.5 s, looks to one side from 2.2 to 3.2 s, glances to the other at 3.9
            // s and settles again. The driver's head turns 6° and −8°, the passenger's −18° and
            // 10°.
            return Make(name, 5f, true, (0f, a), (1.5f, a), (2.2f, b), (3.2f, b), (3.9f, c), (5f, a));
        }

        /// <summary>
        /// Getting in through a door on the character's left (the seat to its right), or on its right
        /// with <paramref name="right"/>: reach and open, step in ducking, sit, pull the door shut.
        /// </summary>
        public AnimationClip Enter(string name, Pose seat, bool right, CarEvents? events)
        {
            var stand = Stand;
            // Reach for the handle with the outer (left) hand.
            var reach = Stand.Set(Bone.UpperArmL, -52f, 0, -14f).Set(Bone.LowerArmL, -28f, 0, 0).Add(Bone.Spine, 4f, -10f, 0).Add(Bone.Head, 4f, -12f, 0);
            var pull = Stand.Set(Bone.UpperArmL, -35f, 0, -58f).Set(Bone.LowerArmL, -25f, 0, 0).Add(Bone.Spine, 2f, 8f, 0).Add(Bone.Head, 0, 10f, 0);
            // The hips come down in stages: 0.35 of the drop while stepping, 0.85 while lowering,
            // then the full seat pose. For a drop of −0.5 that is −0.175, −0.425 and −0.5.
            float drop = seat.HipsShift.Y;
            // Stepping in: the inner (right) leg goes first, head ducked under the roof.
            var step = Stand.Set(Bone.UpperLegR, -55f, 0, 18f).Set(Bone.LowerLegR, 70f, 0, 0).Set(Bone.UpperLegL, -10f, 0, -4f).Set(Bone.LowerLegL, 25f, 0, 0)
                .Set(Bone.Spine, 22f, 10f, -6f).Set(Bone.Chest, 10f, 0, 0).Set(Bone.Head, -18f, 0, 0).Set(Bone.UpperArmL, -40f, 0, -70f).Set(Bone.LowerArmL, -30f, 0, 0)
                .Set(Bone.UpperArmR, -50f, 0, 30f).Set(Bone.LowerArmR, -30f, 0, 0).Hips(0.03f, drop * 0.35f, 0);
            // Starts 55% of the way from the step to the seat, then overrides the left leg, which
            // is still outside, along with the spine, head and left arm.
            var lower = Pose.Mix(step, seat, 0.55f).Set(Bone.UpperLegL, -40f, 0, -26f).Set(Bone.LowerLegL, 45f, 0, 0).Set(Bone.Spine, 16f, 0, 0).Set(Bone.Head, -10f, 0, 0)
                .Set(Bone.UpperArmL, -30f, 0, -60f).Hips(0.01f, drop * 0.85f, -0.02f);
            var sat = seat.Clone().Set(Bone.UpperLegL, -75f, 0, -22f).Set(Bone.LowerLegL, 50f, 0, 0).Set(Bone.UpperArmL, -30f, 0, -40f).Set(Bone.LowerArmL, -30f, 0, 0);
            // Pull the door shut.
            var grab = seat.Clone().Set(Bone.UpperArmL, -40f, 0, -68f).Set(Bone.LowerArmL, -35f, 0, 0).Add(Bone.Spine, 0, -12f, 0).Add(Bone.Head, 0, -20f, 0);
            var shut = seat.Clone().Set(Bone.UpperArmL, -48f, 0, -12f).Set(Bone.LowerArmL, -80f, 0, 0).Add(Bone.Spine, 0, -4f, 0).Add(Bone.Head, 0, -8f, 0);
            const float T0 = Timing.OpenOnEnter, T1 = Timing.SetEnter, TS = Timing.Seated, TC = Timing.CloseOnEnter, L = Timing.EnterLength;
            (float, Pose)[] keys =
            [
                (0f, stand), (T0, reach), (0.45f, pull), (T1, pull), (1.05f, step), (1.45f, lower), (1.75f, sat), (TS, seat), (TC, grab), (2.25f, shut), (L, seat),
            ];
            // Mirrors the final seat pose too, while the seated clip plays it unmirrored. The two
            // meet because the passenger seat is symmetric; a lopsided seat pose would no longer
            // match at the end of a right-hand clip.
            if (right) keys = keys.Select(k => (k.Item1, k.Item2.Mirror())).ToArray();
            var clip = PoseClips.Make(rig, name, L, false, keys);
            // Events use the same constants as the keys, so SetEnter fires as the pull pose ends
            // and Enter when the full seat pose is reached, before the door closes.
            if (events is not null)
                clip.Event(T0, events.Open).Event(T1, events.SetEnter).Event(TS, events.Enter).Event(TC, events.Close);
            return clip;
        }

        /// <summary>Getting out: push the door open, step out with the outer leg, stand, push the door shut.</summary>
        public AnimationClip Exit(string name, Pose seat, bool right, CarEvents? events)
        {
            var stand = Stand;
            var push = seat.Clone().Set(Bone.UpperArmL, -38f, 0, -34f).Set(Bone.LowerArmL, -40f, 0, 0).Add(Bone.Spine, 0, -10f, 0).Add(Bone.Head, 0, -16f, 0);
            var pushed = seat.Clone().Set(Bone.UpperArmL, -30f, 0, -72f).Set(Bone.LowerArmL, -12f, 0, 0).Add(Bone.Spine, 0, -14f, 0).Add(Bone.Head, 0, -16f, 0);
            // Released in the opposite order to Enter: 0.8 of the drop with the leg out, 0.3 while
            // rising, then none once upright.
            float drop = seat.HipsShift.Y;
            var legOut = Pose.Mix(seat, stand, 0.25f).Set(Bone.UpperLegL, -55f, 0, -30f).Set(Bone.LowerLegL, 55f, 0, 0).Set(Bone.Spine, 20f, -8f, 6f).Set(Bone.Head, -15f, 0, 0)
                .Set(Bone.UpperArmL, -30f, 0, -60f).Set(Bone.UpperArmR, -40f, 0, 20f).Set(Bone.LowerArmR, -30f, 0, 0).Hips(-0.02f, drop * 0.8f, 0);
            var rise = Stand.Set(Bone.UpperLegR, -45f, 0, -14f).Set(Bone.LowerLegR, 60f, 0, 0).Set(Bone.UpperLegL, -12f, 0, -4f).Set(Bone.LowerLegL, 22f, 0, 0)
                .Set(Bone.Spine, 18f, -6f, 4f).Set(Bone.Chest, 6f, 0, 0).Set(Bone.Head, -12f, 0, 0).Hips(-0.03f, drop * 0.3f, 0);
            var up = Stand.Add(Bone.Spine, 3f, 0, 0);
            // Shut the door behind: it is now on the character's right.
            var reachBack = Stand.Set(Bone.UpperArmR, -55f, 0, -24f).Set(Bone.LowerArmR, -18f, 0, 0).Add(Bone.Spine, 2f, 22f, 0).Add(Bone.Head, 0, 26f, 0);
            var done = Stand.Set(Bone.UpperArmR, -25f, 0, -6f).Set(Bone.LowerArmR, -20f, 0, 0).Add(Bone.Spine, 0, 8f, 0).Add(Bone.Head, 0, 8f, 0);
            // Standing is reached at Out and held to the end of the clip, so the blend into
            // locomotion starts from a still pose.
            const float T0 = Timing.OpenOnExit, T1 = Timing.SetExit, TC = Timing.CloseOnExit, TO = Timing.Out, L = Timing.ExitLength;
            (float, Pose)[] keys =
            [
                (0f, seat), (T0, push), (0.45f, pushed), (T1, pushed), (0.9f, legOut), (1.2f, rise), (1.4f, up), (TC, reachBack), (1.8f, done), (TO, stand), (L, stand),
            ];
            if (right) keys = keys.Select(k => (k.Item1, k.Item2.Mirror())).ToArray();
            var clip = PoseClips.Make(rig, name, L, false, keys);
            // Unlike on the way in, the door closes first, at 1.6 s, and the Exit event follows at
            // 1.95 s, once the character stands upright.
            if (events is not null)
                clip.Event(T0, events.Open).Event(T1, events.SetExit).Event(TC, events.Close).Event(TO, events.Exit);
            return clip;
        }
    }
}
