namespace Zul.Content.Characters;

/// <summary>
/// A pose of the skeleton: Euler angles per bone (degrees, on the unrotated rest pose) and a shift
/// of the hips. Spine, chest, neck and head: +X bends forward, +Y turns right, +Z leans left. Right
/// arm: +Z raises it sideways, −X raises it forward; forearm −X bends the elbow. Legs: −X lifts the
/// thigh forward, +X bends the knee; foot +X points the toes. The left side mirrors Y and Z.
/// </summary>
public sealed class Pose
{
    public readonly Vector3[] Euler = new Vector3[Bone.Count];
    public Vector3 HipsShift;

    public Pose Clone()
    {
        var p = new Pose { HipsShift = HipsShift };
        Euler.CopyTo(p.Euler, 0);
        return p;
    }

    /// <summary>Sets one bone.</summary>
    public Pose Set(int bone, float x, float y, float z)
    {
        Euler[bone] = new Vector3(x, y, z);
        return this;
    }

    /// <summary>Adds to one bone.</summary>
    public Pose Add(int bone, float x, float y, float z)
    {
        Euler[bone] += new Vector3(x, y, z);
        return this;
    }

    /// <summary>Sets a right-side bone and its left twin to the mirror image.</summary>
    public Pose Both(int rightBone, float x, float y, float z)
    {
        Euler[rightBone] = new Vector3(x, y, z);
        Euler[Bone.Mirror(rightBone)] = new Vector3(x, -y, -z);
        return this;
    }

    /// <summary>Adds to a right-side bone and the mirror image to its left twin.</summary>
    public Pose AddBoth(int rightBone, float x, float y, float z)
    {
        Euler[rightBone] += new Vector3(x, y, z);
        Euler[Bone.Mirror(rightBone)] += new Vector3(x, -y, -z);
        return this;
    }

    public Pose Hips(float x, float y, float z)
    {
        HipsShift = new Vector3(x, y, z);
        return this;
    }

    /// <summary>Left and right swapped.</summary>
    public Pose Mirror()
    {
        var p = new Pose { HipsShift = new Vector3(-HipsShift.X, HipsShift.Y, HipsShift.Z) };
        for (int b = 0; b < Bone.Count; b++)
        {
            var e = Euler[b];
            p.Euler[Bone.Mirror(b)] = new Vector3(e.X, -e.Y, -e.Z);
        }
        return p;
    }

    /// <summary>A straight mix of two poses' angles (for in-between keys).</summary>
    public static Pose Mix(Pose a, Pose b, float t)
    {
        var p = new Pose { HipsShift = Vector3.Lerp(a.HipsShift, b.HipsShift, t) };
        for (int i = 0; i < Bone.Count; i++) p.Euler[i] = Vector3.Lerp(a.Euler[i], b.Euler[i], t);
        return p;
    }
}

/// <summary>Which bones a clip moves.</summary>
public enum BoneSet
{
    /// <summary>The whole body (not the glasses), and the hips' position.</summary>
    Body,
    /// <summary>Chest, neck, head, shoulders and arms: emotes that leave the legs walking.</summary>
    Upper,
}

/// <summary>Turns timed poses into clips on a rig's bones.</summary>
public static class PoseClips
{
    static readonly int[] UpperBones =
        [Bone.Chest, Bone.Neck, Bone.Head, Bone.ShoulderL, Bone.UpperArmL, Bone.LowerArmL, Bone.HandL, Bone.ShoulderR, Bone.UpperArmR, Bone.LowerArmR, Bone.HandR];

    public static IReadOnlyList<int> Bones(BoneSet set) => set == BoneSet.Upper ? UpperBones : Enumerable.Range(0, Bone.Count).Where(b => b != Bone.Glasses).ToArray();

    /// <summary>
    /// A clip through <paramref name="keys"/> (times in seconds, in order). Every bone of the set gets a
    /// track, so the clip fully owns the pose of what it moves.
    /// </summary>
    public static AnimationClip Make(CharacterRig rig, string name, float length, bool loop, IReadOnlyList<(float T, Pose P)> keys,
        BoneSet set = BoneSet.Body, Interpolation interpolation = Interpolation.Smooth)
    {
        var clip = new AnimationClip(name, length, loop);
        foreach (int b in Bones(set))
            clip.EulerRotation(rig.PathOf(b), interpolation, keys.Select(k => (k.T, k.P.Euler[b])).ToArray());
        if (set == BoneSet.Body)
        {
            var rest = rig.LocalRest(Bone.Hips);
            clip.Position(rig.PathOf(Bone.Hips), interpolation, keys.Select(k => (k.T, rest + k.P.HipsShift * rig.Scale)).ToArray());
        }
        return clip;
    }

    /// <summary>A looping clip sampled from a function of the phase 0..1 (dances made of waves).</summary>
    public static AnimationClip Wave(CharacterRig rig, string name, float length, int samples, Func<float, Pose> at, BoneSet set = BoneSet.Body)
    {
        var keys = new List<(float, Pose)>();
        for (int i = 0; i <= samples; i++)
        {
            float ph = i / (float)samples;
            keys.Add((ph * length, at(i == samples ? 0f : ph)));
        }
        return Make(rig, name, length, true, keys, set, Interpolation.Linear);
    }

    /// <summary>Poses held, with quick moves between them (robot moves, pops).</summary>
    public static AnimationClip Snap(CharacterRig rig, string name, float length, IReadOnlyList<(float T, Pose P)> keys, float move = 0.07f,
        BoneSet set = BoneSet.Body)
    {
        var list = new List<(float, Pose)>();
        for (int i = 0; i < keys.Count; i++)
        {
            var (t, p) = keys[i];
            if (i > 0 && t - move > keys[i - 1].T) list.Add((t - move, keys[i - 1].P));
            list.Add((t, p));
        }
        return Make(rig, name, length, true, list, set, Interpolation.Smooth);
    }
}
