namespace Zul.Content.Characters;

/// <summary>Bone indices of the character skeleton (the body mesh's bone indices refer to them).</summary>
public static class Bone
{
    public const int Hips = 0, Spine = 1, Chest = 2, Neck = 3, Head = 4;
    public const int ShoulderL = 5, UpperArmL = 6, LowerArmL = 7, HandL = 8;
    public const int ShoulderR = 9, UpperArmR = 10, LowerArmR = 11, HandR = 12;
    public const int UpperLegL = 13, LowerLegL = 14, FootL = 15;
    public const int UpperLegR = 16, LowerLegR = 17, FootR = 18;
    public const int Glasses = 19;
    public const int Count = 20;

    public static readonly IReadOnlyList<string> Names =
    [
        "Hips", "Spine", "Chest", "Neck", "Head",
        "Shoulder.L", "UpperArm.L", "LowerArm.L", "Hand.L",
        "Shoulder.R", "UpperArm.R", "LowerArm.R", "Hand.R",
        "UpperLeg.L", "LowerLeg.L", "Foot.L",
        "UpperLeg.R", "LowerLeg.R", "Foot.R",
        "Oculos",
    ];

    public static readonly IReadOnlyList<int> Parents =
    [
        -1, Hips, Spine, Chest, Neck,
        Chest, ShoulderL, UpperArmL, LowerArmL,
        Chest, ShoulderR, UpperArmR, LowerArmR,
        Hips, UpperLegL, LowerLegL,
        Hips, UpperLegR, LowerLegR,
        Head,
    ];

    /// <summary>The bone on the other side (itself for the middle ones).</summary>
    public static int Mirror(int bone) => bone switch
    {
        >= ShoulderL and <= HandL => bone + 4,
        >= ShoulderR and <= HandR => bone - 4,
        >= UpperLegL and <= FootL => bone + 3,
        >= UpperLegR and <= FootR => bone - 3,
        _ => bone,
    };
}

/// <summary>
/// A character's skeleton at rest: every bone unrotated, placed for the character's height and build.
/// The model faces +Z with its feet on y = 0; the character's left is −X. Positions are in the space
/// of the model object (the body renderer's space too).
/// </summary>
public sealed class CharacterRig
{
    public const string ModelName = "Modelo";
    public const string ArmatureName = "Armature";

    readonly Vector3[] rest = new Vector3[Bone.Count];
    readonly string[] paths = new string[Bone.Count];

    public CharacterRig(CharacterLook look)
    {
        Look = look;
        float s = look.Height / 1.75f;
        Scale = s;
        float sw = look.Shoulders, hw = look.Hips;
        HeadRadius = 0.118f * s * look.HeadSize;
        HeadCenter = new Vector3(0, look.Height - HeadRadius * 1.08f, 0.005f * s);
        float chin = HeadCenter.Y - HeadRadius * 0.92f;
        ShoulderY = chin - 0.085f * s;
        HipY = 0.535f * look.Height;
        AnkleY = 0.085f * s;
        KneeY = AnkleY + (HipY - 0.05f * s - AnkleY) * 0.5f;
        float armX = 0.178f * s * sw + 0.012f * s * look.Belly;

        Set(Bone.Hips, new Vector3(0, HipY, 0));
        Set(Bone.Spine, new Vector3(0, HipY + 0.10f * s, 0));
        Set(Bone.Chest, new Vector3(0, HipY + (ShoulderY - HipY) * 0.55f, 0));
        Set(Bone.Neck, new Vector3(0, ShoulderY + 0.01f * s, -0.012f * s));
        Set(Bone.Head, new Vector3(0, chin + 0.005f * s, -0.012f * s));
        for (int side = -1; side <= 1; side += 2)
        {
            bool left = side < 0;
            float x = side;
            Set(left ? Bone.ShoulderL : Bone.ShoulderR, new Vector3(x * 0.035f * s, ShoulderY - 0.015f * s, -0.01f * s));
            Set(left ? Bone.UpperArmL : Bone.UpperArmR, new Vector3(x * armX, ShoulderY - 0.03f * s, -0.01f * s));
            Set(left ? Bone.LowerArmL : Bone.LowerArmR, new Vector3(x * (armX + 0.006f * s), ShoulderY - 0.03f * s - UpperArmLength, -0.012f * s));
            Set(left ? Bone.HandL : Bone.HandR, new Vector3(x * (armX + 0.01f * s), ShoulderY - 0.03f * s - UpperArmLength - ForearmLength, -0.005f * s));
            float legX = 0.088f * s * hw;
            Set(left ? Bone.UpperLegL : Bone.UpperLegR, new Vector3(x * legX, HipY - 0.05f * s, 0));
            Set(left ? Bone.LowerLegL : Bone.LowerLegR, new Vector3(x * (legX + 0.004f * s), KneeY, 0.006f * s));
            Set(left ? Bone.FootL : Bone.FootR, new Vector3(x * (legX + 0.006f * s), AnkleY, -0.01f * s));
        }
        EyeY = HeadCenter.Y - HeadRadius * 0.04f;
        Set(Bone.Glasses, new Vector3(0, EyeY, HeadCenter.Z + HeadRadius * 0.9f));

        for (int i = 0; i < Bone.Count; i++)
        {
            int p = Bone.Parents[i];
            paths[i] = p < 0 ? $"{ModelName}/{ArmatureName}/{Bone.Names[i]}" : $"{paths[p]}/{Bone.Names[i]}";
        }
    }

    void Set(int bone, Vector3 p) => rest[bone] = p;

    public CharacterLook Look { get; }

    /// <summary>Height over the reference 1.75 m.</summary>
    public float Scale { get; }

    public float HipY { get; }
    public float KneeY { get; }
    public float AnkleY { get; }
    public float ShoulderY { get; }
    public float EyeY { get; }
    public float HeadRadius { get; }
    public Vector3 HeadCenter { get; }

    public float UpperArmLength => 0.27f * Scale;
    public float ForearmLength => 0.245f * Scale;
    public float HandLength => 0.16f * Scale;
    public float ThighLength => rest[Bone.UpperLegL].Y - rest[Bone.LowerLegL].Y;
    public float ShinLength => rest[Bone.LowerLegL].Y - rest[Bone.FootL].Y;

    /// <summary>Rest position of a bone in model space.</summary>
    public Vector3 Rest(int bone) => rest[bone];

    /// <summary>Rest position relative to the parent bone (the bone's local position).</summary>
    public Vector3 LocalRest(int bone) => Bone.Parents[bone] is var p and >= 0 ? rest[bone] - rest[p] : rest[bone];

    /// <summary>Path of a bone from the character's root ("Modelo/Armature/Hips/...").</summary>
    public string PathOf(int bone) => paths[bone];

    /// <summary>Path of a bone from the model object ("Armature/Hips/...").</summary>
    public string ModelPathOf(int bone) => paths[bone][(ModelName.Length + 1)..];

    /// <summary>Model space to each bone's own space at rest (the body mesh's bind poses).</summary>
    public Matrix4x4[] BindPoses()
    {
        var m = new Matrix4x4[Bone.Count];
        for (int i = 0; i < m.Length; i++) m[i] = Matrix4x4.CreateTranslation(-rest[i]);
        return m;
    }
}
