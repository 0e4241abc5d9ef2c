namespace Zul.Content.Characters;

/// <summary>The visible person: skeleton, body renderer and hat, as built under a character's root.</summary>
public sealed class CharacterModel
{
    public required GameObject Model { get; init; }
    public required SkinnedMeshRenderer Body { get; init; }
    public required Transform[] Bones { get; init; }
    public required GameObject Hat { get; init; }
    public required CharacterRig Rig { get; init; }

    public Transform Hips => Bones[Bone.Hips];
    public Transform Head => Bones[Bone.Head];

    /// <summary>
    /// Builds "Modelo" under <paramref name="parent"/>: "Armature" with the bones at rest, "Corpo"
    /// (the skinned body wearing <paramref name="style"/> and <paramref name="outfit"/>) and the hat
    /// "Chapeu" on the head bone.
    /// </summary>
    public static CharacterModel Build(CharacterLook look, int style, int outfit, Transform? parent)
    {
        var rig = new CharacterRig(look);
        var model = new GameObject(CharacterRig.ModelName);
        if (parent is not null) model.Transform.SetParent(parent, false);

        var bodyGo = new GameObject("Corpo");
        bodyGo.Transform.SetParent(model.Transform, false);
        var armature = new GameObject(CharacterRig.ArmatureName);
        armature.Transform.SetParent(model.Transform, false);

        var bones = new Transform[Bone.Count];
        for (int i = 0; i < Bone.Count; i++)
        {
            var go = new GameObject(Bone.Names[i]);
            int p = Bone.Parents[i];
            go.Transform.SetParent(p < 0 ? armature.Transform : bones[p], false);
            go.Transform.LocalPosition = rig.LocalRest(i);
            bones[i] = go.Transform;
        }

        var body = bodyGo.AddComponent<SkinnedMeshRenderer>();
        body.SharedMesh = CharacterAssets.Body(look.Id, style);
        body.Bones = bones;
        body.RootBone = bones[Bone.Hips];
        body.Material = BodyMaterial(look, CharacterAssets.Outfit(look.Id, style, outfit));

        var hat = new GameObject("Chapeu");
        hat.Transform.SetParent(bones[Bone.Head], false);
        hat.Transform.LocalPosition = rig.HeadCenter - rig.Rest(Bone.Head);
        var hr = hat.AddComponent<MeshRenderer>();
        hr.Mesh = CharacterAssets.Hat(look.Id);
        var hm = Material.Create(ShaderLibrary.StandardDoubleSided, "Chapeu " + look.Name);
        hm.SetFloat("_Glossiness", 0.15f);
        hr.SharedMaterial = hm;

        return new CharacterModel { Model = model, Body = body, Bones = bones, Hat = hat, Rig = rig };
    }

    /// <summary>The body's own material: the outfit texture is its "_MainTex".</summary>
    public static Material BodyMaterial(CharacterLook look, Texture2D outfit)
    {
        var m = Material.Create(ShaderLibrary.StandardDoubleSided, "Personagem " + look.Name);
        m.SetFloat("_Glossiness", 0.22f);
        m.MainTexture = outfit;
        return m;
    }
}
