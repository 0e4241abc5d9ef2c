/*
 * Builds the characters' emote clips in code, from hand-set key poses and from sine-driven cycles.
 * Each of the four public builders takes a rig and a standing pose, clones that pose for its keys,
 * bends the clones joint by joint and hands them to PoseClips, then returns the clips as a list.
 * The lists follow the order of the four name lists, and the clip names are repeated as literals,
 * so a change to one must be made in the other. Wave and Clap are shared by the full-body and
 * walking sets, which pass different bone sets. No state is kept between calls.
 */
namespace Zul.Content.Characters;

/// <summary>
/// The emotes, chosen in the animator by a float index (1 = the first clip of a list; 0 = none).
/// Full-body emotes ("emotes"), each character's exclusive dance ("emotesExclusivos", index =
/// character id + 1), and upper-body emotes that leave the legs walking ("emotesPodeAndar",
/// "emotesExclusivosPodeAndar").
/// </summary>
public static class CharacterEmotes
{
    /// <summary>"emotes" index → emote: 1 wave, 2 cheer, 3 clap, 4 arm wave, 5 hip sway, 6 funk step, 7 spin, 8 robot.</summary>
    public static readonly IReadOnlyList<string> EmoteNames = ["Acenar", "Comemorar", "Palmas", "DancaBracos", "Rebolado", "Passinho", "Giro", "Robo"];

    /// <summary>"emotesExclusivos" index → the dance of character (index − 1).</summary>
    public static readonly IReadOnlyList<string> ExclusiveNames = ["FioDental", "Sequencia", "Dab", "Samba", "Disco", "Shuffle", "RunningMan"];

    /// <summary>"emotesPodeAndar" index → 1 wave, 2 clap, 3 thumbs up, 4 phone call, 5 fist pump.</summary>
    public static readonly IReadOnlyList<string> WalkingNames = ["AcenarAndando", "PalmasAndando", "Joinha", "Celular", "SocoNoAr"];

    /// <summary>"emotesExclusivosPodeAndar" index → the upper-body emote of character (index − 1).</summary>
    public static readonly IReadOnlyList<string> ExclusiveWalkingNames = ["Guitarra", "Coracao", "Teto", "Leque", "Musculos", "Paz", "DJ"];

    const float Tau = MathF.Tau;

    /// <summary>
    /// Takes the phase in whole cycles and the shift in radians: a phase of 0.25 with no shift
    /// gives 1, and a shift of -1 makes the same curve arrive about 0.16 of a cycle later. Multiply
    /// the phase only by whole numbers, as in 2f * ph, or the curve will not meet itself at the end
    /// of the cycle.
    /// </summary>
    static float Sin(float ph, float shift = 0f) => MathF.Sin(ph * Tau + shift);
    static float Cos(float ph, float shift = 0f) => MathF.Cos(ph * Tau + shift);

    /// <summary>
    /// Gives each key the (time, pose) tuple type, so the key lists below can be written inline
    /// with plain numbers as times.
    /// </summary>
    static (float, Pose) K(float t, Pose p) => (t, p);

    // ---- Full body ---------------------------------------------------------------------------------

    public static IReadOnlyList<AnimationClip> Emotes(CharacterRig rig, Pose stand)
    {
        // Pose methods change the pose they are called on, as the statements below that ignore
        // their result show. Each key therefore starts from a fresh clone; working on stand itself
        // would carry one emote's bends into the next and alter the caller's pose.
        Pose S() => stand.Clone();
        var list = new List<AnimationClip>();

        list.Add(Wave(rig, S, BoneSet.Body, "Acenar"));

        {
            // The crouch between the two cheers. It is also the first and last key, so the clip
            // ends on the pose it starts with and repeats without a jump.
            var down = S().Both(Bone.UpperArmR, -5f, 0, 125f).Both(Bone.LowerArmR, -50f, 0, 0).Both(Bone.UpperLegR, -18f, 0, 2f).Both(Bone.LowerLegR, 34f, 0, 0)
                .Both(Bone.FootR, -14f, 0, 0).Add(Bone.Chest, 6f, 0, 0).Add(Bone.Head, 5f, 0, 0).Hips(0, -0.06f, 0.01f);
            var up = S().Both(Bone.UpperArmR, -12f, 0, 165f).Both(Bone.LowerArmR, -10f, 0, 0).Both(Bone.FootR, 22f, 0, 0)
                .Add(Bone.Chest, -12f, 0, 0).Add(Bone.Head, -15f, 0, 0).Hips(0, 0.05f, 0);
            // Cloned because AddBoth and Add work in place: without it the key at 0.3 s would
            // change too. The second cheer differs slightly from the first, with the arms at 165 -
            // 8 = 157 degrees and the head turned by 10.
            var up2 = up.Clone().AddBoth(Bone.UpperArmR, 0, 0, -8f).Add(Bone.Head, 0, 10f, 0).Hips(0, 0.035f, 0);
            list.Add(PoseClips.Make(rig, "Comemorar", 1.2f, true, [K(0, down), K(0.3f, up), K(0.6f, down), K(0.9f, up2), K(1.2f, down)]));
        }

        list.Add(Clap(rig, S, BoneSet.Body, "Palmas"));

        // One sine runs through the body from the right hand to the left. Each joint lags the one
        // before by one radian: right hand 0, forearm -1, upper arm -2, chest -3, then left upper
        // arm -4, forearm -5 and hand -6. Changing a single shift breaks the travelling wave.
        list.Add(PoseClips.Wave(rig, "DancaBracos", 2f, 16, ph =>
        {
            var p = S();
            p.Set(Bone.UpperArmR, 0, 0, 88f + 14f * Sin(ph, -2f)).Set(Bone.LowerArmR, 0, 0, 32f * Sin(ph, -1f)).Set(Bone.HandR, 0, 0, 35f * Sin(ph));
            // Left-arm z angles have the opposite sign to right-arm ones, so the raised left arm
            // rests at -88 where the right rests at 88.
            p.Set(Bone.UpperArmL, 0, 0, -(88f - 14f * Sin(ph, -4f))).Set(Bone.LowerArmL, 0, 0, 32f * Sin(ph, -5f)).Set(Bone.HandL, 0, 0, 35f * Sin(ph, -6f));
            p.Add(Bone.Chest, 0, 0, 6f * Sin(ph, -3f)).Add(Bone.Head, 0, 0, -5f * Sin(ph, -3f));
            p.Hips(-0.03f * Sin(ph, -3f), -0.025f + 0.02f * Cos(2f * ph), 0).Add(Bone.Hips, 0, 0, -5f * Sin(ph, -3f));
            // Bends between 2 and 22 degrees, twice per cycle, and is deepest when the hips are
            // lowest: at phase 0.25 the knee is 22 and the hip offset -0.045. Thigh, shin and foot
            // take -knee/2, knee and -knee/2, which add up to zero (-11 + 22 - 11), so the soles
            // stay level.
            float knee = 12f - 10f * Cos(2f * ph);
            p.Both(Bone.UpperLegR, -knee * 0.5f, 0, 2f).Both(Bone.LowerLegR, knee, 0, 0).Both(Bone.FootR, -knee * 0.5f, 0, 0);
            return p;
        }));

        list.Add(PoseClips.Wave(rig, "Rebolado", 1f, 16, ph =>
        {
            // The sign of s says which way the hips go and which knee gives. Max(0, -s) bends only
            // the right leg and Max(0, s) only the left: at s = 1 the left shin is at 24 degrees
            // while the right stays at 6.
            float s = Sin(ph);
            var p = S().Hips(0.045f * s, -0.03f - 0.012f * Cos(2f * ph), 0).Add(Bone.Hips, 0, 6f * Sin(ph, 1.2f), 10f * s);
            p.Set(Bone.UpperLegR, -4f - 7f * MathF.Max(0f, -s), 0, -12f * s).Set(Bone.LowerLegR, 6f + 18f * MathF.Max(0f, -s), 0, 0);
            p.Set(Bone.UpperLegL, -4f - 7f * MathF.Max(0f, s), 0, -12f * s).Set(Bone.LowerLegL, 6f + 18f * MathF.Max(0f, s), 0, 0);
            p.Set(Bone.FootR, -2f - 9f * MathF.Max(0f, -s), 0, 10f * s).Set(Bone.FootL, -2f - 9f * MathF.Max(0f, s), 0, 10f * s);
            // The upper body undoes the hip roll: -11 at the spine, -5 at the chest and +6 at the
            // head cancel the +10 added at the hips, so the head stays upright while the hips
            // swing.
            p.Set(Bone.Spine, 3f, 0, -11f * s).Set(Bone.Chest, 0, -6f * s, -5f * s).Set(Bone.Head, 0, 4f * s, 6f * s);
            // Both sets the resting arm angles first and AddBoth then swings around them. In the
            // other order Both would overwrite the swing.
            p.Both(Bone.UpperArmR, -25f, 0, 22f).Both(Bone.LowerArmR, -88f, 0, 0).AddBoth(Bone.UpperArmR, 8f * s, 0, 0);
            p.Both(Bone.HandR, 0, 0, 12f * Sin(2f * ph));
            return p;
        }));

        {
            var beat = S().Both(Bone.UpperLegR, -10f, 0, 3f).Both(Bone.LowerLegR, 22f, 0, 0).Both(Bone.FootR, -10f, 0, 0)
                .Both(Bone.UpperArmR, -30f, 0, 14f).Both(Bone.LowerArmR, -95f, 0, 0).Add(Bone.Chest, 6f, 0, 0).Hips(0, -0.045f, 0);
            // The kick is written for the right leg only, with the left arm forward against it.
            // The key at 0.6 s gets the other side from Mirror, so edits here change both kicks.
            var kick = S().Set(Bone.UpperLegR, -42f, 0, 22f).Set(Bone.LowerLegR, 22f, 0, 0).Set(Bone.FootR, -28f, 0, 0)
                .Set(Bone.UpperLegL, -12f, 0, -4f).Set(Bone.LowerLegL, 28f, 0, 0).Set(Bone.FootL, -12f, 0, 0)
                .Set(Bone.UpperArmR, 22f, 0, 16f).Set(Bone.LowerArmR, -45f, 0, 0).Set(Bone.UpperArmL, -72f, 0, 8f).Set(Bone.LowerArmL, -28f, 0, 0)
                .Add(Bone.Chest, 8f, -14f, 0).Add(Bone.Head, 0, 10f, 0).Add(Bone.Hips, 0, 10f, 0).Hips(-0.025f, -0.035f, 0);
            list.Add(PoseClips.Make(rig, "Passinho", 0.8f, true, [K(0, beat), K(0.2f, kick), K(0.4f, beat), K(0.6f, kick.Mirror()), K(0.8f, beat)]));
        }

        {
            var arms = S().Both(Bone.UpperArmR, -5f, 0, 62f).Both(Bone.LowerArmR, -15f, 0, 0);
            var crouch = arms.Clone().Both(Bone.UpperLegR, -20f, 0, 2f).Both(Bone.LowerLegR, 38f, 0, 0).Both(Bone.FootR, -18f, 0, 0).Add(Bone.Spine, 8f, 0, 0).Hips(0, -0.06f, 0);
            // Turns the whole body through the yaw of the hips, up on the toes with the arms out.
            // The keys step by 55 to 80 degrees, because 0 and 360 are the same orientation and
            // two keys alone would not describe a turn.
            Pose Spin(float yaw) => S().Both(Bone.UpperArmR, -4f, 0, 82f).Both(Bone.LowerArmR, -6f, 0, 0).Both(Bone.FootR, 18f, 0, 0).Add(Bone.Hips, 0, yaw, 0)
                .Add(Bone.Head, -4f, 0, 0).Hips(0, 0.02f, 0);
            // After the turn, the poses keep the full 360 degrees at the hips. Dropping back to 0
            // here would make the body unwind between two keys; at the end of the clip 360 and 0
            // look the same, so the repeat does not show.
            var land = crouch.Clone().Add(Bone.Hips, 0, 360f, 0);
            var taDa = S().Both(Bone.UpperArmR, -15f, 0, 150f).Both(Bone.LowerArmR, -8f, 0, 0).Add(Bone.Chest, -9f, 0, 0).Add(Bone.Head, -10f, 0, 0)
                .Both(Bone.UpperLegR, 0, 0, 5f).Add(Bone.Hips, 0, 360f, 0);
            // Interpolation is set to linear here, unlike the other Make calls, over closely
            // spaced yaw keys. The final pose is given twice, at 1.65 and 2.0 s, which holds it
            // before the arms come down.
            list.Add(PoseClips.Make(rig, "Giro", 2.2f, true,
            [
                K(0, arms), K(0.25f, crouch), K(0.4f, Spin(0)), K(0.55f, Spin(75f)), K(0.7f, Spin(155f)), K(0.85f, Spin(235f)), K(1.0f, Spin(305f)),
                K(1.12f, Spin(360f)), K(1.3f, land), K(1.65f, taDa), K(2.0f, taDa), K(2.2f, arms.Clone().Add(Bone.Hips, 0, 360f, 0)),
            ], BoneSet.Body, Interpolation.Linear));
        }

        {
            // One arm bent upwards and the other hanging bent. p2 is the same figure with the arms
            // exchanged, written out by hand with the z signs flipped, so the two need editing
            // together.
            var p0 = S().Set(Bone.UpperArmR, 0, 0, 82f).Set(Bone.LowerArmR, -90f, 0, 0).Set(Bone.UpperArmL, 0, 0, -8f).Set(Bone.LowerArmL, -90f, 0, 0);
            var p1 = p0.Clone().Add(Bone.Head, 0, 32f, 0).Add(Bone.Chest, 0, 14f, 0);
            var p2 = S().Set(Bone.UpperArmL, 0, 0, -82f).Set(Bone.LowerArmL, -90f, 0, 0).Set(Bone.UpperArmR, 0, 0, 8f).Set(Bone.LowerArmR, -90f, 0, 0)
                .Add(Bone.Head, 0, -32f, 0).Add(Bone.Chest, 0, -14f, 0);
            var p3 = S().Both(Bone.UpperArmR, -90f, 0, 4f).Both(Bone.LowerArmR, 0, 0, 0).Both(Bone.UpperLegR, -6f, 0, 2f).Both(Bone.LowerLegR, 14f, 0, 0).Hips(0, -0.02f, 0);
            var p4 = S().Both(Bone.UpperArmR, 0, 0, 86f).Both(Bone.LowerArmR, 0, 0, 90f).Add(Bone.Head, 10f, 0, 0);
            // The head turns back 10 degrees against the 30 of the spine, so it ends up 20 degrees
            // round. p6 does the same to the other side.
            var p5 = p4.Clone().Add(Bone.Spine, 0, 30f, 0).Add(Bone.Head, 0, -10f, 0);
            var p6 = p4.Clone().Add(Bone.Spine, 0, -30f, 0).Add(Bone.Head, 0, 10f, 0);
            // A new pose every 0.3 s, made with Snap instead of Make. p4 returns at 2.1 s to bring
            // the torso back to the centre before the cycle closes on p0.
            list.Add(PoseClips.Snap(rig, "Robo", 2.4f, [K(0, p0), K(0.3f, p1), K(0.6f, p2), K(0.9f, p3), K(1.2f, p4), K(1.5f, p5), K(1.8f, p6), K(2.1f, p4), K(2.4f, p0)]));
        }
        return list;
    }

    /// <summary>
    /// Takes a pose factory, not a pose, because each of the nine keys needs its own copy to bend.
    /// The bone set is what separates the full-body clip from the walking one.
    /// </summary>
    static AnimationClip Wave(CharacterRig rig, Func<Pose> s, BoneSet set, string name)
    {
        Pose At(float forearm) => s().Set(Bone.UpperArmR, -15f, 0, 148f).Set(Bone.LowerArmR, 0, 0, forearm).Set(Bone.HandR, 0, 0, forearm * 0.4f)
            .Add(Bone.Head, 0, 8f, -4f).Add(Bone.Chest, -2f, 0, -3f);
        var keys = new List<(float, Pose)>();
        // Even keys swing the forearm to 26 degrees and odd ones to -22, while the hips change
        // side every two keys, at half that rate. Key 8 falls at 1.6 s, the clip length, and
        // repeats key 0 (26 and 0.008), so the count and the length must change together.
        for (int i = 0; i <= 8; i++) keys.Add((i * 0.2f, At(i % 2 == 0 ? 26f : -22f).Hips(i % 4 < 2 ? 0.008f : -0.008f, 0, 0)));
        return PoseClips.Make(rig, name, 1.6f, true, keys, set);
    }

    /// <summary>
    /// Two claps per second, at 0.25 and 0.75 s. The hands meet because the upper arms go from 2 to
    /// -19 degrees in z, and the hips dip with slightly bent knees on each clap.
    /// </summary>
    static AnimationClip Clap(CharacterRig rig, Func<Pose> s, BoneSet set, string name)
    {
        var open = s().Both(Bone.UpperArmR, -42f, 0, 2f).Both(Bone.LowerArmR, -78f, 0, 0).Both(Bone.HandR, 0, 0, 8f);
        var clap = s().Both(Bone.UpperArmR, -46f, 0, -19f).Both(Bone.LowerArmR, -74f, 0, 0).Both(Bone.HandR, 0, 0, -8f).Add(Bone.Chest, 4f, 0, 0).Add(Bone.Head, 5f, 0, 0)
            .Both(Bone.UpperLegR, -4f, 0, 1.5f).Both(Bone.LowerLegR, 9f, 0, 0).Hips(0, -0.015f, 0);
        return PoseClips.Make(rig, name, 1f, true, [K(0, open), K(0.25f, clap), K(0.5f, open), K(0.75f, clap), K(1f, open)], set);
    }

    // ---- Exclusive dances: one per playable character --------------------------------------------

    public static IReadOnlyList<AnimationClip> Exclusive(CharacterRig rig, Pose stand)
    {
        Pose S() => stand.Clone();
        var list = new List<AnimationClip>();

        // Leo: the floss.
        list.Add(PoseClips.Wave(rig, "FioDental", 0.8f, 16, ph =>
        {
            // Both arms swing to the same side while the hips go to the other. At s = 1 the z
            // angles are 42 and 18, at s = -1 they are -18 and -42, and the opposite x signs keep
            // one arm in front of the body and one behind.
            float s = Sin(ph);
            var p = S().Set(Bone.UpperArmR, 26f * s, 0, 12f + 30f * s).Set(Bone.UpperArmL, -26f * s, 0, -12f + 30f * s)
                .Both(Bone.LowerArmR, -6f, 0, 0).Hips(-0.045f * s, -0.02f, 0).Add(Bone.Hips, 0, 0, -8f * s)
                .Set(Bone.Spine, 4f, 0, 6f * s).Set(Bone.Head, 0, 0, -4f * s);
            // The thighs roll by 8 * s against the -8 * s of the hips, which keeps the legs
            // upright under the moving pelvis.
            p.Set(Bone.UpperLegR, -5f, 0, 8f * s).Set(Bone.UpperLegL, -5f, 0, 8f * s).Both(Bone.LowerLegR, 12f, 0, 0);
            return p;
        }));

        // Leticia: a party sequence, arms one after the other with a hip wiggle.
        {
            var keys = new List<(float, Pose)>();
            // Eight steps make four moves: i / 2 picks the move and i % 2 the arm, right first.
            // Step 4, for example, puts the right arm in move 2 while the left still holds move 1
            // from step 3.
            Pose Step(int i)
            {
                var p = S();
                bool r = i % 2 == 0;
                int arm = r ? Bone.UpperArmR : Bone.UpperArmL, fore = r ? Bone.LowerArmR : Bone.LowerArmL;
                int other = r ? Bone.UpperArmL : Bone.UpperArmR, otherFore = r ? Bone.LowerArmL : Bone.LowerArmR;
                float sz = r ? 1f : -1f;
                (float ux, float uz, float lx) = (i / 2) switch
                {
                    0 => (-85f, 6f, -4f),
                    1 => (-68f, -40f, -110f),
                    2 => (-35f, 140f, -120f),
                    _ => (-12f, -22f, -62f),
                };
                p.Set(arm, ux, 0, uz * sz).Set(fore, lx, 0, 0);
                // The other arm holds the previous move.
                if (i > 0)
                {
                    (float px, float pz, float plx) = ((i - 1) / 2) switch
                    {
                        0 => (-85f, 6f, -4f),
                        1 => (-68f, -40f, -110f),
                        2 => (-35f, 140f, -120f),
                        _ => (-12f, -22f, -62f),
                    };
                    // The last move of this arm is number (i - 1) / 2, with z negated because it
                    // is on the other side from the active one. The table repeats the one above;
                    // if they differ, an arm shifts when it should be holding still.
                    p.Set(other, px, 0, -pz * sz).Set(otherFore, plx, 0, 0);
                }
                p.Hips(r ? 0.03f : -0.03f, -0.02f, 0).Add(Bone.Hips, 0, 0, r ? 7f : -7f).Add(Bone.Head, 0, 0, r ? -4f : 4f);
                p.Both(Bone.LowerLegR, 10f, 0, 0).Both(Bone.UpperLegR, -5f, 0, 0);
                return p;
            }
            for (int i = 0; i < 8; i++) keys.Add((i * 0.45f, Step(i)));
            // Closes the cycle at 8 * 0.45 = 3.6 s. In step 0 the second arm has no earlier move
            // to hold, so it returns to the standing pose here.
            keys.Add((3.6f, Step(0)));
            list.Add(PoseClips.Make(rig, "Sequencia", 3.6f, true, keys));
        }

        // Enzo: dab to each side with a hop between.
        {
            var bounce = S().Both(Bone.UpperLegR, -10f, 0, 2f).Both(Bone.LowerLegR, 20f, 0, 0).Hips(0, -0.03f, 0);
            var dab = S().Set(Bone.UpperArmR, -15f, 0, 125f).Set(Bone.LowerArmR, 0, 0, 4f).Set(Bone.UpperArmL, -78f, 0, 38f).Set(Bone.LowerArmL, -118f, 0, 0)
                .Add(Bone.Head, 30f, -25f, 10f).Add(Bone.Chest, 6f, -15f, 0).Both(Bone.UpperLegR, -5f, 0, 4f).Both(Bone.LowerLegR, 10f, 0, 0).Hips(0, -0.015f, 0);
            var hop = S().Both(Bone.UpperArmR, -20f, 0, 30f).Both(Bone.LowerArmR, -60f, 0, 0).Both(Bone.FootR, 25f, 0, 0).Hips(0, 0.06f, 0);
            // Each dab has two equal keys 0.35 s apart, which freeze it before the hop or the
            // bounce.
            list.Add(PoseClips.Make(rig, "Dab", 1.6f, true, [K(0, bounce), K(0.2f, dab), K(0.55f, dab), K(0.8f, hop), K(1.0f, dab.Mirror()), K(1.35f, dab.Mirror()), K(1.6f, bounce)]));
        }

        // Paty: samba, quick feet and shimmy.
        list.Add(PoseClips.Wave(rig, "Samba", 0.9f, 16, ph =>
        {
            // s runs once per cycle and moves hips and legs from side to side; s2 runs twice and
            // drives the faster chest and forearm shimmy. The absolute value of s2 lifts the hips
            // four times per cycle, between -0.035 and -0.025.
            float s = Sin(ph), s2 = Sin(2f * ph);
            var p = S().Hips(0.03f * s, -0.035f + 0.01f * MathF.Abs(s2), 0).Add(Bone.Hips, 0, 8f * s, 8f * s);
            p.Set(Bone.UpperLegR, -8f - 14f * MathF.Max(0, -s), 0, -8f * s).Set(Bone.LowerLegR, 10f + 28f * MathF.Max(0, -s), 0, 0);
            p.Set(Bone.UpperLegL, -8f - 14f * MathF.Max(0, s), 0, -8f * s).Set(Bone.LowerLegL, 10f + 28f * MathF.Max(0, s), 0, 0);
            p.Set(Bone.FootR, 12f * MathF.Max(0, -s), 0, 0).Set(Bone.FootL, 12f * MathF.Max(0, s), 0, 0);
            p.Both(Bone.UpperArmR, -10f, 0, 118f).Both(Bone.LowerArmR, 0, 0, 22f * s2).Set(Bone.Chest, 0, 11f * s2, -4f * s).Set(Bone.Head, -6f, -6f * s2, 3f * s);
            return p;
        }));

        // Wilson: disco, point up and across.
        {
            var up = S().Set(Bone.UpperArmR, -20f, 0, 150f).Set(Bone.LowerArmR, 0, 0, 0).Set(Bone.UpperArmL, 12f, 0, -38f).Set(Bone.LowerArmL, -100f, 0, 0)
                .Hips(0.03f, -0.01f, 0).Add(Bone.Hips, 0, 0, 6f).Set(Bone.UpperLegL, -12f, 0, -4f).Set(Bone.LowerLegL, 18f, 0, 0).Add(Bone.Head, -12f, 12f, 0);
            // The left arm has the same angles as in the other pose, so only the right arm
            // travels, from 150 down to -38 degrees. The hips shift across and the bent leg
            // changes with them.
            var down = S().Set(Bone.UpperArmR, -22f, 0, -38f).Set(Bone.LowerArmR, -20f, 0, 0).Set(Bone.UpperArmL, 12f, 0, -38f).Set(Bone.LowerArmL, -100f, 0, 0)
                .Hips(-0.03f, -0.03f, 0).Add(Bone.Hips, 0, 0, -6f).Set(Bone.UpperLegR, -12f, 0, 4f).Set(Bone.LowerLegR, 20f, 0, 0).Add(Bone.Head, 12f, -12f, 0).Add(Bone.Chest, 6f, -10f, 0);
            list.Add(PoseClips.Make(rig, "Disco", 1.6f, true, [K(0, up), K(0.4f, down), K(0.8f, up), K(1.2f, down), K(1.6f, up)]));
        }

        // Sarah: shuffle side steps with pointing arms.
        {
            var mid = S().Both(Bone.UpperLegR, -10f, 0, 2f).Both(Bone.LowerLegR, 20f, 0, 0).Both(Bone.UpperArmR, -40f, 0, 20f).Both(Bone.LowerArmR, -70f, 0, 0).Hips(0, -0.035f, 0);
            var side = S().Set(Bone.UpperLegR, -6f, 0, 24f).Set(Bone.LowerLegR, 8f, 0, 0).Set(Bone.FootR, -15f, 0, -10f)
                .Set(Bone.UpperLegL, -10f, 0, 6f).Set(Bone.LowerLegL, 24f, 0, 0).Set(Bone.UpperArmR, -18f, 0, 128f).Set(Bone.LowerArmR, 0, 0, 0)
                .Set(Bone.UpperArmL, -60f, 0, 30f).Set(Bone.LowerArmL, -95f, 0, 0).Add(Bone.Head, -6f, 18f, 0).Add(Bone.Chest, 0, 10f, 0).Hips(0.05f, -0.03f, 0);
            list.Add(PoseClips.Make(rig, "Shuffle", 1.2f, true, [K(0, mid), K(0.3f, side), K(0.6f, mid), K(0.9f, side.Mirror()), K(1.2f, mid)]));
        }

        // Cleiton: the running man.
        {
            var knee = S().Set(Bone.UpperLegR, -70f, 0, 2f).Set(Bone.LowerLegR, 82f, 0, 0).Set(Bone.FootR, 10f, 0, 0)
                .Set(Bone.UpperLegL, 20f, 0, -2f).Set(Bone.LowerLegL, 22f, 0, 0).Set(Bone.FootL, 12f, 0, 0)
                .Set(Bone.UpperArmR, 30f, 0, 12f).Set(Bone.UpperArmL, -42f, 0, -12f).Both(Bone.LowerArmR, -90f, 0, 0).Add(Bone.Chest, 8f, 0, 0).Hips(0, 0, 0);
            // Passed between the two knee lifts so that the body drops each time the legs change.
            // The leg angles add up to zero (-14 + 28 - 14), keeping both feet flat.
            var low = S().Both(Bone.UpperLegR, -14f, 0, 2f).Both(Bone.LowerLegR, 28f, 0, 0).Both(Bone.FootR, -14f, 0, 0)
                .Both(Bone.UpperArmR, -10f, 0, 14f).Both(Bone.LowerArmR, -90f, 0, 0).Add(Bone.Chest, 10f, 0, 0).Hips(0, -0.055f, 0);
            list.Add(PoseClips.Make(rig, "RunningMan", 0.8f, true, [K(0, knee), K(0.2f, low), K(0.4f, knee.Mirror()), K(0.6f, low), K(0.8f, knee)]));
        }
        return list;
    }

    // ---- Upper body, walking allowed -----------------------------------------------------------------

    public static IReadOnlyList<AnimationClip> Walking(CharacterRig rig, Pose stand)
    {
        Pose S() => stand.Clone();
        // The first two clips reuse the full-body builders with the upper bone set, so a change to
        // Wave or Clap alters both versions.
        var list = new List<AnimationClip>
        {
            Wave(rig, S, BoneSet.Upper, "AcenarAndando"),
            Clap(rig, S, BoneSet.Upper, "PalmasAndando"),
        };
        {
            var a = S().Set(Bone.UpperArmR, -72f, 0, 10f).Set(Bone.LowerArmR, -45f, 0, 0).Set(Bone.HandR, 0, 0, -20f).Add(Bone.Head, 6f, 4f, 0);
            // Add works on top of the cloned values: the arm goes from -72 to -64 degrees and the
            // head from 6 to -2, which reads as a nod.
            var b = a.Clone().Add(Bone.UpperArmR, 8f, 0, 0).Add(Bone.Head, -8f, 0, 0);
            list.Add(PoseClips.Make(rig, "Joinha", 1.2f, true, [K(0, a), K(0.6f, b), K(1.2f, a)], BoneSet.Upper));
        }
        {
            var a = S().Set(Bone.UpperArmR, -25f, 0, 36f).Set(Bone.LowerArmR, -145f, 0, 0).Set(Bone.HandR, -10f, 0, 0).Add(Bone.Head, 4f, 0, -9f)
                .Set(Bone.UpperArmL, -30f, 0, -10f).Set(Bone.LowerArmL, -60f, 0, 0);
            // Only the free left arm and the head change; the right arm at the ear comes from the
            // clone. Set replaces the left arm angles, while Add builds on the head tilt of a,
            // giving 4 - 3 = 1 degree in x.
            var b = a.Clone().Set(Bone.UpperArmL, -40f, 0, -25f).Set(Bone.LowerArmL, -80f, 0, 0).Add(Bone.Head, -3f, 8f, 0);
            var c = a.Clone().Set(Bone.UpperArmL, -10f, 0, -14f).Set(Bone.LowerArmL, -30f, 0, 0).Add(Bone.Head, 5f, -6f, 0);
            list.Add(PoseClips.Make(rig, "Celular", 3f, true, [K(0, a), K(0.8f, b), K(1.6f, c), K(2.3f, b), K(3f, a)], BoneSet.Upper));
        }
        {
            var up = S().Set(Bone.UpperArmR, -10f, 0, 152f).Set(Bone.LowerArmR, -30f, 0, 0).Add(Bone.Head, -10f, 0, 0).Add(Bone.Chest, -6f, 0, 0);
            var pull = S().Set(Bone.UpperArmR, -12f, 0, 118f).Set(Bone.LowerArmR, -95f, 0, 0).Add(Bone.Head, 2f, 0, 0);
            list.Add(PoseClips.Make(rig, "SocoNoAr", 0.6f, true, [K(0, pull), K(0.3f, up), K(0.6f, pull)], BoneSet.Upper));
        }
        return list;
    }

    public static IReadOnlyList<AnimationClip> ExclusiveWalking(CharacterRig rig, Pose stand)
    {
        // The clip of a character sits at its id in the returned list, so the blocks below must
        // stay in character order.
        Pose S() => stand.Clone();
        var list = new List<AnimationClip>();
        {
            // Leo: air guitar.
            var a = S().Set(Bone.UpperArmL, -55f, 0, -32f).Set(Bone.LowerArmL, -25f, 0, 0).Set(Bone.UpperArmR, -30f, 0, -8f).Set(Bone.LowerArmR, -82f, 0, 0)
                .Set(Bone.HandR, 0, 0, -15f).Add(Bone.Head, 14f, 0, 0).Add(Bone.Chest, 6f, 0, 0);
            // Set flips the wrist from -15 to 20 degrees, while Add moves the forearm from -82 to
            // -70 and the head from 14 to -8. The left arm on the neck stays still.
            var b = a.Clone().Set(Bone.HandR, 0, 0, 20f).Add(Bone.LowerArmR, 12f, 0, 0).Add(Bone.Head, -22f, 0, 0);
            list.Add(PoseClips.Make(rig, "Guitarra", 0.6f, true, [K(0, a), K(0.15f, b), K(0.3f, a), K(0.45f, b), K(0.6f, a)], BoneSet.Upper));
        }
        {
            // Leticia: heart hands.
            var a = S().Both(Bone.UpperArmR, -62f, 0, -20f).Both(Bone.LowerArmR, -100f, 0, 0).Both(Bone.HandR, -20f, 0, -10f).Add(Bone.Head, 0, 0, 6f);
            // Adding -12 to a head roll of 6 gives -6, so the head rocks evenly to both sides.
            var b = a.Clone().Add(Bone.Head, 0, 0, -12f).Add(Bone.Chest, 0, 0, -4f);
            list.Add(PoseClips.Make(rig, "Coracao", 2f, true, [K(0, a), K(1f, b), K(2f, a)], BoneSet.Upper));
        }
        {
            // Enzo: raise the roof.
            var a = S().Both(Bone.UpperArmR, -6f, 0, 138f).Both(Bone.LowerArmR, -88f, 0, 0).Both(Bone.HandR, -60f, 0, 0).Add(Bone.Head, -6f, 0, 0);
            var b = S().Both(Bone.UpperArmR, -6f, 0, 165f).Both(Bone.LowerArmR, -20f, 0, 0).Both(Bone.HandR, -70f, 0, 0).Add(Bone.Head, -18f, 0, 0);
            list.Add(PoseClips.Make(rig, "Teto", 0.5f, true, [K(0, a), K(0.25f, b), K(0.5f, a)], BoneSet.Upper));
        }
        {
            // Paty: fans herself, other hand on the hip.
            var a = S().Set(Bone.UpperArmR, -40f, 0, 22f).Set(Bone.LowerArmR, -122f, 0, 0).Set(Bone.HandR, 0, 0, 30f)
                .Set(Bone.UpperArmL, 10f, 0, -40f).Set(Bone.LowerArmL, -100f, 0, 0).Add(Bone.Head, -8f, 8f, 5f);
            // Only the wrist moves, from 30 to -30 degrees. With keys 0.125 s apart it sweeps
            // there and back twice in each half second.
            var b = a.Clone().Set(Bone.HandR, 0, 0, -30f);
            list.Add(PoseClips.Make(rig, "Leque", 0.5f, true, [K(0, a), K(0.125f, b), K(0.25f, a), K(0.375f, b), K(0.5f, a)], BoneSet.Upper));
        }
        {
            // Wilson: double biceps.
            var a = S().Both(Bone.UpperArmR, -8f, 0, 88f).Both(Bone.LowerArmR, 0, 0, 95f).Add(Bone.Chest, -6f, 0, 0).Add(Bone.Head, -5f, 0, 0);
            // The flex adds to the held pose: forearms from 95 to 115 degrees, upper arms from 88
            // to 94 and the chest from -6 to -9.
            var b = a.Clone().AddBoth(Bone.LowerArmR, 0, 0, 20f).AddBoth(Bone.UpperArmR, 0, 0, 6f).Add(Bone.Chest, -3f, 0, 0);
            list.Add(PoseClips.Make(rig, "Musculos", 1.2f, true, [K(0, a), K(0.6f, b), K(1.2f, a)], BoneSet.Upper));
        }
        {
            // Sarah: peace sign by the face.
            var a = S().Set(Bone.UpperArmR, -40f, 0, 32f).Set(Bone.LowerArmR, -130f, 0, 0).Set(Bone.HandR, -15f, 0, 10f)
                .Set(Bone.UpperArmL, 10f, 0, -38f).Set(Bone.LowerArmL, -100f, 0, 0).Add(Bone.Head, 0, 6f, -10f);
            var b = a.Clone().Add(Bone.Head, 4f, -4f, 6f).Add(Bone.UpperArmR, -6f, 0, 0);
            list.Add(PoseClips.Make(rig, "Paz", 2f, true, [K(0, a), K(1f, b), K(2f, a)], BoneSet.Upper));
        }
        {
            // Cleiton: DJ, a hand on the headphones and one scratching.
            var a = S().Set(Bone.UpperArmL, -30f, 0, -42f).Set(Bone.LowerArmL, -140f, 0, 0).Set(Bone.UpperArmR, -48f, 0, 0).Set(Bone.LowerArmR, -82f, 0, -15f)
                .Add(Bone.Head, 12f, 0, 4f).Add(Bone.Chest, 8f, 0, 0);
            // The scratching forearm swings in z from -15 to 15 degrees while the head nods from
            // 12 to 2. The raised left arm is untouched, so it stays at the ear.
            var b = a.Clone().Set(Bone.LowerArmR, -82f, 0, 15f).Add(Bone.Head, -10f, 0, 0);
            list.Add(PoseClips.Make(rig, "DJ", 0.6f, true, [K(0, a), K(0.15f, b), K(0.3f, a), K(0.45f, b), K(0.6f, a)], BoneSet.Upper));
        }
        return list;
    }
}
