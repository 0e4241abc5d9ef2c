namespace Zul.Content.Catalogue;

/// <summary>Which wheel of a car a mount carries.</summary>
public enum WheelPosition { FL, FR, RL, RR }

/// <summary>
/// The wheels of cars and trailers. <see cref="Build"/> puts under a wheel mount the hierarchy the car
/// expects and <see cref="CreateAnimatorController"/> makes the wheel animator's controller, whose
/// floats "aro" (rim size), "tala" (tyre width), "fora_frente" and "fora_tras" (front and rear wheel
/// offset) pose every wheel built here below the animator's object:
/// <code>
/// mount (FL ..; posed by the vehicle kit, scaled by the tyre size)
///   [0] "Roda FL"  RodaRig; moved out by the offset; turned 180° about Y on the left
///     [0] "Roda"  SkinnedMeshRenderer (wheel mesh, one wheel material), bones [1..5]
///       [0] "Roda LOD"  MeshRenderer (low-detail mesh, same material): the wheel's shadow near, the wheel far away
///       [1..5] "aro", "flanco1", "flanco2", "flanco3", "banda"  the bones
/// </code>
/// Slider ranges: "aro" 0..1 (0 the stock rim, bead radius 0.235 m; 1 a 0.335 m rim with a thin sidewall),
/// "tala" 0..1 (tyre width ×1 .. ×1.6), "fora_frente" / "fora_tras" −0.5..1 (−6 cm tucked in .. 12 cm out;
/// 0 the wheel where the mount stands, so a car's posRodaFrenteInit / posRodaTrasInit are best 0).
/// Values outside the ranges are clamped.
/// </summary>
public static class WheelRig
{
    public const string Aro = "aro";
    public const string Tala = "tala";
    public const string ForaFrente = "fora_frente";
    public const string ForaTras = "fora_tras";

    public const float AroMin = 0f, AroMax = 1f;
    public const float TalaMin = 0f, TalaMax = 1f;
    public const float ForaMin = -0.5f, ForaMax = 1f;

    /// <summary>Bead radius of the rim at "aro" 1 (at "aro" 0 it is <see cref="WheelMeshes.BeadRadius"/>).</summary>
    public const float MaxRimRadius = 0.335f;

    /// <summary>Width scale at "tala" 1.</summary>
    public const float MaxWidthScale = 1.6f;

    /// <summary>How far the wheel stands out at "fora" 1, metres (before the tyre-size scale).</summary>
    public const float OffsetMetres = 0.12f;

    /// <summary>Beyond this distance from the main camera (metres, times the tyre size) the low-detail wheel is drawn.</summary>
    public const float LodDistance = 35f;

    public static float RimRadius(float aro) =>
        WheelMeshes.BeadRadius + (MaxRimRadius - WheelMeshes.BeadRadius) * Clamp(aro, AroMin, AroMax);

    public static float WidthScale(float tala) => 1f + (MaxWidthScale - 1f) * Clamp(tala, TalaMin, TalaMax);

    public static float Offset(float fora) => OffsetMetres * Clamp(fora, ForaMin, ForaMax);

    static float Clamp(float v, float lo, float hi) => float.IsFinite(v) ? Math.Clamp(v, lo, hi) : 0f;

    /// <summary>
    /// Builds a wheel under <paramref name="mount"/> (as its child 0) with <paramref name="mesh"/> (or the
    /// shared stand-in until the car's saved wheel has loaded) and the wheel material. The car finds the
    /// renderers at child 0 / child 0 and child 0 / child 0 / child 0 of the mount.
    /// </summary>
    public static RodaRig Build(Transform mount, WheelPosition position, Mesh? mesh = null, Mesh? lodMesh = null, Material? material = null)
    {
        ArgumentNullException.ThrowIfNull(mount);
        bool left = position is WheelPosition.FL or WheelPosition.RL;
        bool front = position is WheelPosition.FL or WheelPosition.FR;
        material ??= CreateMaterial();

        var node = new GameObject("Roda " + position);
        node.Transform.SetParent(mount, false);
        node.Transform.SetSiblingIndex(0);
        if (left) node.Transform.LocalRotation = MathUtil.FromEuler(0f, 180f, 0f);

        var wheelGo = new GameObject("Roda");
        wheelGo.Transform.SetParent(node.Transform, false);
        var lodGo = new GameObject("Roda LOD");
        lodGo.Transform.SetParent(wheelGo.Transform, false);
        var bones = new Transform[WheelMeshes.BoneNames.Length];
        for (int i = 0; i < bones.Length; i++)
        {
            var b = new GameObject(WheelMeshes.BoneNames[i]);
            b.Transform.SetParent(wheelGo.Transform, false);
            bones[i] = b.Transform;
        }

        var skinned = wheelGo.AddComponent<SkinnedMeshRenderer>();
        skinned.Bones = bones;
        skinned.RootBone = bones[0];
        skinned.SharedMesh = mesh ?? Placeholder.Value.Mesh;
        skinned.SharedMaterials = [material];
        // The detailed wheel casts no shadow: its low-detail twin casts one for it.
        skinned.CastShadows = false;

        var lod = lodGo.AddComponent<MeshRenderer>();
        lod.Mesh = lodMesh ?? Placeholder.Value.Lod;
        lod.SharedMaterials = [material];
        lod.ShadowsOnly = true;

        var rig = node.AddComponent<RodaRig>();
        rig.Setup(position, left, front, skinned, lod, bones);
        return rig;
    }

    /// <summary>The four wheels of a car: one under each mount given (absent mounts are skipped).</summary>
    public static RodaRig?[] BuildAll(Transform? fl, Transform? fr, Transform? rl, Transform? rr, Material? material = null)
    {
        material ??= CreateMaterial();
        return
        [
            fl is null ? null : Build(fl, WheelPosition.FL, material: material),
            fr is null ? null : Build(fr, WheelPosition.FR, material: material),
            rl is null ? null : Build(rl, WheelPosition.RL, material: material),
            rr is null ? null : Build(rr, WheelPosition.RR, material: material),
        ];
    }

    /// <summary>The wheel material: wheel shader ("_CorRoda", "_Brilho", "_Metalico", "_Sujar"); the tyre is rubber by its vertex colours.</summary>
    public static Material CreateMaterial(Color? colour = null)
    {
        var m = Material.Create(ShaderLibrary.Wheel, "Roda");
        m.SetColor("_CorRoda", colour ?? new Color(0.82f, 0.82f, 0.84f));
        m.SetFloat("_Brilho", 0.75f);
        m.SetFloat("_Metalico", 0.85f);
        m.SetFloat("_Sujar", 0f);
        return m;
    }

    /// <summary>A new wheel controller: the four floats (default 0) and the driver that poses the wheels.</summary>
    public static AnimatorController CreateAnimatorController()
    {
        var c = new AnimatorController("Rodas");
        c.AddFloat(Aro).AddFloat(Tala).AddFloat(ForaFrente).AddFloat(ForaTras);
        c.AddDriver(new WheelGeometryDriver());
        return c;
    }

    static readonly Lazy<AnimatorController> shared = new(CreateAnimatorController);

    /// <summary>One controller shared by every wheel animator.</summary>
    public static AnimatorController SharedController => shared.Value;

    /// <summary>Adds the wheel animator (with the shared controller) to <paramref name="host"/>, an ancestor of the wheel mounts.</summary>
    public static Animator AddAnimator(GameObject host)
    {
        var a = host.AddComponent<Animator>();
        a.Controller = SharedController;
        return a;
    }

    /// <summary>Wheel 0, made once and shared: what a wheel shows until its saved wheel has loaded.</summary>
    internal static readonly Lazy<(Mesh Mesh, Mesh Lod)> Placeholder = new(() => (WheelMeshes.Build(0), WheelMeshes.Build(0, lod: true)));
}

/// <summary>
/// Poses every <see cref="RodaRig"/> below the animator's object from "aro", "tala", "fora_frente" and
/// "fora_tras" (rigs below another wheel animator, such as a car carried on a trailer, are left to it).
/// Writes only when a value changed.
/// </summary>
public sealed class WheelGeometryDriver() : AnimationDriver("rodas")
{
    public override IDriverInstance Bind(Animator animator)
    {
        string what = $"{nameof(WheelGeometryDriver)} '{Name}'";
        foreach (var p in (ReadOnlySpan<string>)[WheelRig.Aro, WheelRig.Tala, WheelRig.ForaFrente, WheelRig.ForaTras]) ParameterIndex(animator, p, what);
        var rigs = animator.GameObject.GetComponentsInChildren<RodaRig>(true).Where(r => Owns(animator, r)).ToArray();
        if (rigs.Length == 0)
            throw new AnimationBindingException($"{what} on '{animator.GameObject.Path}': no wheel built by WheelRig below it");
        return new Instance(animator, rigs);
    }

    static bool Owns(Animator animator, RodaRig rig)
    {
        for (var t = rig.Transform.Parent; t is not null && !ReferenceEquals(t, animator.Transform); t = t.Parent)
            foreach (var a in t.GameObject.GetComponents<Animator>())
                if (a.Controller?.Drivers.Any(d => d is WheelGeometryDriver) == true) return false;
        return true;
    }

    sealed class Instance(Animator animator, RodaRig[] rigs) : IDriverInstance
    {
        float lastAro = float.NaN, lastTala, lastFf, lastFt;

        public void Evaluate(float dt, float weight)
        {
            float a = animator.GetFloat(WheelRig.Aro), t = animator.GetFloat(WheelRig.Tala);
            float f = animator.GetFloat(WheelRig.ForaFrente), r = animator.GetFloat(WheelRig.ForaTras);
            if (a == lastAro && t == lastTala && f == lastFf && r == lastFt) return;
            (lastAro, lastTala, lastFf, lastFt) = (a, t, f, r);
            foreach (var rig in rigs)
                if (!rig.IsDestroyed) rig.Pose(a, t, rig.Front ? f : r);
        }

        public void Restore()
        {
            foreach (var rig in rigs)
                if (!rig.IsDestroyed) rig.Pose(0f, 0f, 0f);
            lastAro = float.NaN;
        }
    }
}

/// <summary>
/// One wheel built by <see cref="WheelRig"/>: its renderers and bones, the pose from rim size, width
/// and offset, the low-detail mesh that follows the wheel mesh the car puts on and casts the wheel's
/// shadow, and the switch to it far from the main camera.
/// </summary>
public sealed class RodaRig : Behaviour
{
    Transform[] bones = [];
    Mesh? followed;
    LoadHandle<Mesh>? lodHandle;
    bool farAway;

    public WheelPosition Position { get; private set; }
    public bool Left { get; private set; }
    public bool Front { get; private set; }

    /// <summary>The wheel (child 0 of this object).</summary>
    public SkinnedMeshRenderer? Wheel { get; private set; }

    /// <summary>The low-detail wheel (child 0 of the wheel): near, drawn only into the shadow map; far, drawn instead of the wheel.</summary>
    public MeshRenderer? Lod { get; private set; }

    public IReadOnlyList<Transform> Bones => bones;

    /// <summary>The pose last applied.</summary>
    public float AroValue { get; private set; }
    public float TalaValue { get; private set; }
    public float ForaValue { get; private set; }

    internal void Setup(WheelPosition position, bool left, bool front, SkinnedMeshRenderer wheel, MeshRenderer lod, Transform[] boneList)
    {
        Position = position;
        Left = left;
        Front = front;
        Wheel = wheel;
        Lod = lod;
        bones = boneList;
        Pose(0f, 0f, 0f);
    }

    /// <summary>Rim radius from <paramref name="aro"/>, width from <paramref name="tala"/>, offset from <paramref name="fora"/>.</summary>
    public void Pose(float aro, float tala, float fora)
    {
        AroValue = aro;
        TalaValue = tala;
        ForaValue = fora;
        float rim = WheelRig.RimRadius(aro);
        float w = WheelRig.WidthScale(tala);
        float s = rim / WheelMeshes.BeadRadius;
        if (bones.Length >= WheelMeshes.BoneNames.Length)
        {
            bones[WheelMeshes.RimBone].LocalScale = new Vector3(w, s, s);
            var f = WheelMeshes.SidewallFractions;
            for (int k = 0; k < f.Length; k++)
            {
                float target = rim + f[k] * (WheelMeshes.TyreRadius - rim);
                float rest = WheelMeshes.BeadRadius + f[k] * (WheelMeshes.TyreRadius - WheelMeshes.BeadRadius);
                float k2 = target / rest;
                bones[1 + k].LocalScale = new Vector3(w, k2, k2);
            }
            bones[WheelMeshes.TreadBone].LocalScale = new Vector3(w, 1f, 1f);
        }
        Transform.LocalPosition = new Vector3((Left ? -1f : 1f) * WheelRig.Offset(fora), 0f, 0f);
        if (Lod.IsAlive()) Lod.Transform.LocalScale = new Vector3(w, 1f, 1f);
    }

    public override void Update()
    {
        var mesh = Wheel.IsAlive() ? Wheel.SharedMesh : null;
        if (!ReferenceEquals(mesh, followed))
        {
            followed = mesh;
            FollowLod(mesh);
        }
        if ((Time.FrameCount & 3) == 0) ChooseDetail();
    }

    void FollowLod(Mesh? mesh)
    {
        if (mesh is null || !Lod.IsAlive()) return;
        if (ReferenceEquals(mesh, WheelRig.Placeholder.Value.Mesh))
        {
            Lod.Mesh = WheelRig.Placeholder.Value.Lod;
            return;
        }
        int id = CatalogueKeys.WheelIdOf(mesh);
        if (id < 0) return;
        var h = AssetCatalogue.LoadAssetAsync<Mesh>(CatalogueKeys.WheelLod(id));
        h.Completed += done =>
        {
            if (IsDestroyed || !ReferenceEquals(followed, mesh) || done.Status != LoadStatus.Succeeded || done.Result is null)
            {
                done.Release();
                return;
            }
            if (lodHandle is not null && lodHandle.IsValid()) lodHandle.Release();
            lodHandle = done;
            if (Lod.IsAlive()) Lod.Mesh = done.Result;
        };
    }

    void ChooseDetail()
    {
        if (!Wheel.IsAlive() || !Lod.IsAlive()) return;
        var cam = Camera.Main;
        bool far = false;
        if (cam is not null && cam.IsAlive())
        {
            float scale = MathF.Max(0.1f, Transform.LossyScale.Y);
            float dist = Vector3.Distance(cam.Transform.Position, Transform.Position) / scale;
            far = farAway ? dist > WheelRig.LodDistance * 0.9f : dist > WheelRig.LodDistance;
        }
        if (far == farAway && Wheel.Enabled == !far && Lod.Enabled && Lod.ShadowsOnly == !far) return;
        farAway = far;
        if (far) MatchLodLook();
        Wheel.Enabled = !far;
        Lod.ShadowsOnly = !far;
        Lod.Enabled = true;
    }

    static readonly string[] LookColours = ["_CorRoda"];
    static readonly string[] LookFloats = ["_Brilho", "_Metalico", "_Sujar"];

    /// <summary>The far wheel looks like the near one (a trailer colours only its near wheels).</summary>
    void MatchLodLook()
    {
        if (Wheel!.MaterialCount == 0 || Lod!.MaterialCount == 0 || Wheel.Material is not { } near || Lod.Material is not { } far) return;
        foreach (var c in LookColours) far.SetColor(c, near.GetColor(c));
        foreach (var f in LookFloats) far.SetFloat(f, near.GetFloat(f));
    }

    public override void OnDestroy()
    {
        if (lodHandle is not null && lodHandle.IsValid()) lodHandle.Release();
        lodHandle = null;
    }
}
