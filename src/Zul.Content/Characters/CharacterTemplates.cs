/*
 * Supplies the playable people as templates and connects their mesh and outfit keys to the loaders
 * in CharacterAssets. InstallResources registers one template per catalogue entry, each calling
 * Build for its character. Build puts the movement and animation components on the root, adds the
 * children in a fixed order, and stores references to nearly all of it in the PersonagemController
 * on child 1. Child, At, Limb and Ragdoll do the repeated assembly. Other code finds children by
 * index, so the order of creation in Build matters.
 */
using Zul.Game.Character;
using ZulCharacter;

namespace Zul.Content.Characters;

/// <summary>
/// The people in the built-in resource store, "Player/" + name, and their meshes and outfits in the
/// asset catalogue (keys in <see cref="CharacterKeys"/>). A template's root carries the walking motor,
/// the mover, the animator and the input; child 0 is the model, child 1 the appearance controller
/// (<see cref="PersonagemController"/>), then the hand and foot targets, the IK rig, the camera targets
/// and the box collider.
/// </summary>
public sealed class CharacterTemplates : IContentInstaller
{
    public const string PlayerTag = "Player";

    // Children of the root, in order.
    public const string PersonagemName = "Personagem";
    public const string PlayerIKsName = "PlayerIKs";
    public const string RigName = "Rig";
    public const string CameraAuxName = "CameraAux";
    public const string ColliderName = "ColisorPersonagem";

    /// <summary>
    /// Each lambda captures its own look, since a foreach variable is new on every pass, so every
    /// path builds its own character.
    /// </summary>
    public void InstallResources(ResourceStore resources)
    {
        foreach (var look in CharacterCatalog.All)
        {
            string path = CharacterKeys.ResourcePath(look.Name);
            resources.Register(path, new Template(path, () => Build(look)));
        }
    }

    /// <summary>
    /// These prefixes are the ones CharacterKeys puts in front of its keys, so
    /// "Personagens/Player3_Estilo2" goes to LoadMesh and a key under "Roupas/" to LoadOutfit.
    /// </summary>
    public void InstallAssets(AssetCatalogueCore assets)
    {
        assets.RegisterPrefix(CharacterKeys.MeshPrefix, CharacterAssets.LoadMesh);
        assets.RegisterPrefix(CharacterKeys.OutfitPrefix, CharacterAssets.LoadOutfit);
    }

    /// <summary>A whole person, wearing style 0 and outfit 0 until its appearance controller loads its saved look.</summary>
    public static GameObject Build(CharacterLook look)
    {
        // CharacterModel.Build makes a second rig from the same look. A rig's measures depend only
        // on the look, so positions taken from this one match the model's bones.
        var rig = new CharacterRig(look);
        float s = rig.Scale;
        var root = new GameObject(look.Name) { Tag = PlayerTag };
        var rt = root.Transform;

        var mover = root.AddComponent<CharacterMover>();
        mover.Height = look.Height + 0.04f * s;
        // Narrow shoulders don't shrink the radius, because the factor stops at 1. Shoulders of
        // 1.25 give 0.6 + 0.5 = 1.1, so 0.286 at scale 1, before the belly's share is added.
        mover.Radius = 0.26f * s * MathF.Max(1f, 0.6f + 0.4f * look.Shoulders) + 0.03f * look.Belly;
        // Half the height, so the mover's bottom is at the root's y = 0. Height must be set first.
        mover.Center = new Vector3(0, mover.Height / 2f, 0);
        mover.StepOffset = 0.3f;
        mover.SlopeLimit = 45f;
        var animator = root.AddComponent<Animator>();
        animator.Controller = CharacterAnimations.For(look);
        var motor = root.AddComponent<ZulCharacter.Character>();
        root.AddComponent<PlayerInput>();
        root.AddComponent<PlayerController>();
        root.AddComponent<CharacterAnimator>();

        // 0: the model.
        var model = CharacterModel.Build(look, 0, 0, rt);
        var eventos = model.Model.AddComponent<EventosAnimacaoPlayer>();
        eventos.playerHips = model.Hips;
        Ragdoll(model);

        // 1: the appearance controller.
        var personagemGo = Child(rt, PersonagemName);
        var pc = personagemGo.AddComponent<PersonagemController>();

        // 2: hand and foot targets, parked here on foot (the hub moves them onto the car's anchors).
        var iks = Child(rt, PlayerIKsName);
        // Targets start at the root's origin, as neither they nor their parent are given a
        // position.
        Transform Target(string name) => Child(iks.Transform, name).Transform;
        pc.ik.HandIKL = Target("HandIKL");
        pc.ik.HandPoleL = Target("HandPoleL");
        pc.ik.HandIKR = Target("HandIKR");
        pc.ik.HandPoleR = Target("HandPoleR");
        pc.ik.LegIKL = Target("LegIKL");
        pc.ik.LegPoleL = Target("LegPoleL");
        pc.ik.LegIKR = Target("LegIKR");
        pc.ik.LegPoleR = Target("LegPoleR");

        // 3: the IK rig: its weight, and a constraint and solver per limb.
        var rigGo = Child(rt, RigName);
        // All four limbs share this one weight, so a single value blends hands and feet together.
        // It starts at 0.
        var weight = rigGo.AddComponent<RigWeight>();
        weight.Weight = 0f;
        weight.BlendTime = 0.2f;
        var b = model.Bones;
        pc.ikRig.HandIKL = Limb(rigGo.Transform, "HandIKL", b[Bone.UpperArmL], b[Bone.LowerArmL], b[Bone.HandL], pc.ik.HandIKL, pc.ik.HandPoleL, weight, false);
        pc.ikRig.HandIKR = Limb(rigGo.Transform, "HandIKR", b[Bone.UpperArmR], b[Bone.LowerArmR], b[Bone.HandR], pc.ik.HandIKR, pc.ik.HandPoleR, weight, false);
        pc.ikRig.LegIKL = Limb(rigGo.Transform, "LegIKL", b[Bone.UpperLegL], b[Bone.LowerLegL], b[Bone.FootL], pc.ik.LegIKL, pc.ik.LegPoleL, weight, false);
        pc.ikRig.LegIKR = Limb(rigGo.Transform, "LegIKR", b[Bone.UpperLegR], b[Bone.LowerLegR], b[Bone.FootR], pc.ik.LegIKR, pc.ik.LegPoleR, weight, false);

        // 4: camera targets: the two orbit views follow the hips and look at chest and head; first person rides on the head.
        var aux = Child(rt, CameraAuxName).Transform;
        pc.cameraAux.seguir01 = At(aux, "seguir01", new Vector3(0, rig.HipY, 0));
        pc.cameraAux.focus01 = At(aux, "focus01", new Vector3(0, rig.ShoulderY + 0.05f * s, 0));
        pc.cameraAux.seguir02 = At(aux, "seguir02", new Vector3(0, rig.ShoulderY, 0));
        pc.cameraAux.focus02 = At(aux, "focus02", new Vector3(0, rig.EyeY, 0.1f * s));
        // Hangs from the head bone, not from CameraAux, so this view moves with the head's
        // animation.
        var eyes = Child(b[Bone.Head], "camPrimeiraPessoa").Transform;
        // Eye height and depth are in model space; subtracting the head bone's rest position makes
        // them local, which works because bones are unrotated at rest. For a height of 1.75 and
        // head size 1 this gives about (0, 0.099, 0.141), just in front of the face.
        eyes.LocalPosition = new Vector3(0, rig.EyeY, rig.HeadCenter.Z + rig.HeadRadius * 1.05f) - rig.Rest(Bone.Head);
        pc.cameraAux.camPrimeiraPessoa = eyes;

        // 5: the body's box (off while seated).
        var boxGo = Child(rt, ColliderName);
        var box = boxGo.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // Slightly shorter than the person: at height 1.75 the box is 1.61 tall around y = 0.84,
        // so it reaches from about 0.035 to 1.645.
        box.Size = new Vector3(0.46f * s * look.Shoulders, look.Height * 0.92f, 0.3f * s * (1f + 0.4f * look.Belly));
        box.Center = new Vector3(0, look.Height * 0.48f, 0);

        pc.chapeu = model.Hat;
        pc.npcJogavel = CharacterCatalog.IsEasterEgg(look.Id);
        pc.rigDoCaralho = weight;
        pc.idPlayer = look.Id;
        pc.personagemMenu = false;
        pc.playerIKs = iks;
        pc.rigBuilder = rigGo;
        // A shorthand for the controller's own object. It has to remain a reference type, since
        // writes through a struct copy would not reach pc.
        var p = pc.personagem;
        p.player = root;
        p.playerAnimator = animator;
        p.playerCharacterController = mover;
        p.playerCharacter = motor;
        p.personagemSkined = model.Body;
        p.boxColliderPlayer = box;
        // Both zeros must agree with the style and outfit passed to CharacterModel.Build above, as
        // they record what the body is wearing.
        p.numMeshSkinEscolhido = 0;
        p.numRoupaEscolhida = 0;
        p.charPlayer = model.Model;
        // The index in the array is the style number. The controller must already hold an array
        // with at least StyleCount slots.
        for (int style = 0; style < CharacterCatalog.StyleCount; style++) pc.meshSkins.skin[style] = new AssetReference(CharacterKeys.Mesh(look.Id, style));
        var t = pc.texturaSkin;
        t.skin0 = Outfits(look.Id, 0);
        t.skin1 = Outfits(look.Id, 1);
        t.skin2 = Outfits(look.Id, 2);
        t.skin3 = Outfits(look.Id, 3);
        t.skin4 = Outfits(look.Id, 4);
        return root;
    }

    /// <summary>
    /// The position in the array is the outfit number, and its length is the style's own outfit
    /// count, the same limit TryParseOutfit checks when it reads a key back.
    /// </summary>
    static AssetReference[] Outfits(int id, int style) =>
        Enumerable.Range(0, CharacterCatalog.OutfitCount(style)).Select(o => new AssetReference(CharacterKeys.Outfit(id, style, o))).ToArray();

    /// <summary>
    /// Passing false keeps the local transform as it is, so the child starts exactly at its
    /// parent's origin and not at the world's.
    /// </summary>
    static GameObject Child(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        return go;
    }

    static Transform At(Transform parent, string name, Vector3 local)
    {
        var t = Child(parent, name).Transform;
        t.LocalPosition = local;
        return t;
    }

    /// <summary>
    /// Wires one arm or leg: the constraint follows its only source, the target, at full weight,
    /// and the solver takes that constraint as its goal and the pole as its bend hint. The
    /// constraint is returned so that Build can store it on the controller.
    /// </summary>
    static PositionConstraint Limb(Transform rig, string name, Transform upper, Transform lower, Transform end, Transform target, Transform pole,
        RigWeight weight, bool matchRotation)
    {
        var go = Child(rig, name);
        var constraint = go.AddComponent<PositionConstraint>();
        constraint.AddSource(new ConstraintSource(target, 1f));
        var ik = go.AddComponent<LimbIK>();
        ik.Upper = upper;
        ik.Lower = lower;
        ik.End = end;
        ik.Goal = constraint;
        ik.Pole = pole;
        ik.Rig = weight;
        ik.MatchRotation = matchRotation;
        return constraint;
    }

    /// <summary>Kinematic bodies with switched-off colliders on the main bones (the ragdoll, off while animated).</summary>
    static void Ragdoll(CharacterModel model)
    {
        var rig = model.Rig;
        float s = rig.Scale;
        var b = model.Bones;
        // Expects the collider already on the same bone. It is switched off and the body made
        // kinematic, so physics doesn't move the bone while the animator does.
        void Body(int bone, float mass, Collider collider)
        {
            collider.Enabled = false;
            var rb = b[bone].GameObject.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            rb.Mass = mass;
        }
        T Add<T>(int bone) where T : Collider, new() => b[bone].GameObject.AddComponent<T>();

        var hips = Add<BoxCollider>(Bone.Hips);
        hips.Size = new Vector3(0.3f, 0.2f, 0.2f) * s;
        Body(Bone.Hips, 12f, hips);
        var chest = Add<BoxCollider>(Bone.Chest);
        chest.Size = new Vector3(0.32f * rig.Look.Shoulders, 0.26f, 0.2f) * s;
        chest.Center = new Vector3(0, 0.08f, 0) * s;
        Body(Bone.Chest, 14f, chest);
        var head = Add<SphereCollider>(Bone.Head);
        // The rig's head measures already include the scale, so unlike the boxes they are not
        // multiplied by s.
        head.Radius = rig.HeadRadius;
        head.Center = rig.HeadCenter - rig.Rest(Bone.Head);
        Body(Bone.Head, 5f, head);
        // Each row gives the bone, the next joint down, and radius and mass at reference size.
        // Only the radius is scaled; with hips, chest and head, the masses add up to 61 for every
        // character.
        foreach (var (bone, child, radius, mass) in new[]
        {
            (Bone.UpperArmL, Bone.LowerArmL, 0.05f, 2.5f), (Bone.LowerArmL, Bone.HandL, 0.04f, 1.5f),
            (Bone.UpperArmR, Bone.LowerArmR, 0.05f, 2.5f), (Bone.LowerArmR, Bone.HandR, 0.04f, 1.5f),
            (Bone.UpperLegL, Bone.LowerLegL, 0.08f, 7f), (Bone.LowerLegL, Bone.FootL, 0.055f, 4f),
            (Bone.UpperLegR, Bone.LowerLegR, 0.08f, 7f), (Bone.LowerLegR, Bone.FootR, 0.055f, 4f),
        })
        {
            var cap = Add<CapsuleCollider>(bone);
            float len = Vector3.Distance(rig.Rest(bone), rig.Rest(child));
            cap.Direction = 1;
            cap.Radius = radius * s * rig.Look.Limbs;
            cap.Height = len + cap.Radius;
            // Limbs hang down along -Y at rest, so the centre lies halfway to the next joint. An
            // upper arm at scale 1 and limb factor 1 is 0.27 long: height 0.32, centre -0.135,
            // reaching 0.025 past both joints.
            cap.Center = new Vector3(0, -len / 2f, 0);
            Body(bone, mass, cap);
        }
    }
}
