/*
 * Builds the trunk sound boxes in two stages: a cached draft per box number, which holds the
 * geometry, and a fresh object tree per build. MakeDraft has a Maker draw the cabinet, speakers
 * and lights into two mesh builders, and its Finish turns them into the body mesh, the LED mesh
 * and the bind poses. Build then hangs renderers, bones, light and collider on new objects and
 * reads sizes and part counts from the draft. The order of the draft's cone list ties the stages
 * together: cone k is bone k + 1 in the vertices, the bind poses and the bone array.
 */
using Zul.Game.Audio;
using Zul.Game.Vehicles;
using Zul.Platform.Procedural;

namespace Zul.Content.Catalogue;

/// <summary>
/// The trunk sound boxes, templates at "CaixaSom/" + <see cref="Names"/>[n]. Box 0 is the empty trunk
/// (a <see cref="ComponenteSom"/> with <c>semSom</c> and nothing else). Every other box has on its root
/// the <see cref="ComponenteSom"/> with the parts it supports, and as children the body (a skinned
/// renderer with the speaker-box shader: "_CorCaixa", "_CorCorneta", "_CorTwister", "_AltoFalante"), whose
/// woofer cones are bones carrying <see cref="EspectroAltoFalante"/> (they swing along their local Y,
/// the cone's axis), the LED strip, the LED point light and the collider object (off until the box
/// switches it on). Box space: origin at the bottom centre, speakers facing −Z, metres sized for a trunk.
/// A car's <c>posSons</c> marker j is named <see cref="Names"/>[j] and places box j in that car.
/// </summary>
public static class SoundBoxCatalogue
{
    /// <summary>Box names, entry n box n (0 the empty trunk).</summary>
    public static readonly IReadOnlyList<string> Names =
    [
        "SemCaixa", "Woofer12", "DuploWoofer12", "Woofer15", "DuploWoofer15",
        "QuatroWoofer12", "Trio", "Paredao", "Slim10", "Bandpass",
        "QuatroCornetas", "Tubo", "Amplificadores", "Woofer12Tweeters", "DuploTubo",
        "DuploWoofer10", "TriploWoofer12", "CornetaGigante", "MegaParedao",
    ];

    /// <summary>
    /// Must equal the length of Names, which Register indexes up to this limit, and it also sizes
    /// the draft cache. A new box needs a name, a higher count and its own case in MakeDraft.
    /// </summary>
    public const int Count = 19;

    /// <summary>
    /// Build gives these four names to the direct children of the root, so code that finds a part
    /// by name depends on them.
    /// </summary>
    public const string BodyName = "Caixa";
    public const string LedName = "LED";
    public const string LightName = "Luz LED";
    public const string ColliderName = "Colisor";

    /// <summary>What each box supports (body, horn, tweeter and cone textures), as its <see cref="ComponenteSom"/> says.</summary>
    public static (bool Body, bool Horn, bool Tweeter, bool Cone) Parts(int n)
    {
        // Box 0 has to be answered before Draft is asked: MakeDraft has no case for 0, so its
        // default branch would draw the largest box.
        if (n == 0) return (false, false, false, false);
        // The first request for a box builds its whole geometry just to count parts; later ones
        // read the cached draft.
        var d = Draft(n);
        return (true, d.Horns > 0, d.Tweeters > 0, d.Cones.Count > 0);
    }

    /// <summary>
    /// Adds one template per box and builds no geometry itself, since the meshes wait until a
    /// delegate calls Build or Parts asks for a draft.
    /// </summary>
    public static void Register(ResourceStore resources)
    {
        for (int i = 0; i < Count; i++)
        {
            // The delegate needs its own copy: a for loop has a single i, which stands at Count
            // once the loop ends, so a delegate that captured i would index past the end of Names.
            int n = i;
            resources.Register(CatalogueKeys.SoundBoxPath + Names[n], new Template("Caixa " + Names[n], () => Build(n)));
        }
    }

    /// <summary>
    /// Lazy also settles the order of static fields: MakeDraft uses colours and a rotation declared
    /// further down, and these are set by the time a draft is first read. The factory runs once per
    /// box, and an exception from it is kept and thrown again on later reads.
    /// </summary>
    static readonly Lazy<BoxDraft>[] drafts = Enumerable.Range(0, Count).Select(i => new Lazy<BoxDraft>(() => MakeDraft(i))).ToArray();

    /// <summary>
    /// Valid for 0 to Count - 1; other numbers throw from the array access.
    /// </summary>
    static BoxDraft Draft(int n) => drafts[n].Value;

    /// <summary>Builds box n.</summary>
    public static GameObject Build(int n)
    {
        // The object tree and the materials are made anew on each call, while the meshes come from
        // the shared draft.
        var root = new GameObject(Names[n]);
        var comp = root.AddComponent<ComponenteSom>();
        if (n == 0)
        {
            // The empty trunk ends here, so its component gets no renderer, light or collider and
            // no draft is made.
            comp.semSom = true;
            return root;
        }
        var d = Draft(n);
        // These flags must agree with Parts, which works out the same four answers from the same
        // draft.
        comp.corCaixa = true;
        comp.corCorneta = d.Horns > 0;
        comp.corTwister = d.Tweeters > 0;
        comp.TexturaFundoAltoFalante = d.Cones.Count > 0;

        var bodyGo = new GameObject(BodyName);
        bodyGo.Transform.SetParent(root.Transform, false);
        var body = bodyGo.AddComponent<SkinnedMeshRenderer>();
        // Slot 0 is the fixed body and slot 1 + k is cone k. Vertices store these numbers, so
        // another order would make a cone follow the wrong bone.
        var bones = new Transform[1 + d.Cones.Count];
        var core = new GameObject("Corpo");
        core.Transform.SetParent(bodyGo.Transform, false);
        bones[0] = core.Transform;
        for (int k = 0; k < d.Cones.Count; k++)
        {
            // The cone swings along its pivot's Y: the speaker's axis.
            var pivot = new GameObject("Falante " + (k + 1));
            pivot.Transform.SetParent(bodyGo.Transform, false);
            // This is the same position and rotation that Finish inverts for the bind pose, so
            // with the cone at rest the two cancel and the vertices stay where they were modelled.
            pivot.Transform.SetLocalPositionAndRotation(d.Cones[k].Position, d.Cones[k].Rotation);
            var cone = new GameObject("Cone");
            cone.Transform.SetParent(pivot.Transform, false);
            var motion = cone.AddComponent<EspectroAltoFalante>();
            motion.excursion = 0.15f;
            // The bone is the cone and not its pivot: the pivot stays put and supplies the axis,
            // and the cone moves within it.
            bones[1 + k] = cone.Transform;
        }
        body.Bones = bones;
        body.RootBone = bones[0];
        // The same Mesh object is handed to each build of box n, so a change made to it for one
        // car would show in the others.
        body.SharedMesh = d.Mesh;
        body.SharedMaterials = [BoxMaterial()];

        var ledGo = new GameObject(LedName);
        ledGo.Transform.SetParent(root.Transform, false);
        var led = ledGo.AddComponent<MeshRenderer>();
        led.Mesh = d.Led;
        var ledMat = Material.Create(ShaderLibrary.Unlit, "LED Som");
        // Black, like the light below, so the strip shows no colour until one is set.
        ledMat.Color = new Color(0f, 0f, 0f, 1f);
        led.SharedMaterials = [ledMat];
        led.CastShadows = false;

        var lightGo = new GameObject(LightName);
        lightGo.Transform.SetParent(root.Transform, false);
        // Just over half way up and 0.35 m in front of the face. Box 1 is 0.42 high and 0.38 deep,
        // which gives y = 0.231 and z = -0.19 - 0.35 = -0.54.
        lightGo.Transform.LocalPosition = new Vector3(0f, d.Size.Y * 0.55f, -d.Size.Z * 0.5f - 0.35f);
        var light = lightGo.AddComponent<Light>();
        light.Type = LightType.Point;
        // Wider boxes light further: box 1 at 0.55 m reaches 3.05 m, box 18 at 1.4 m reaches 3.9
        // m.
        light.Range = 2.5f + d.Size.X;
        light.Intensity = 2.5f;
        light.Color = new Color(0f, 0f, 0f, 1f);
        light.Enabled = false;

        var colGo = new GameObject(ColliderName);
        colGo.Transform.SetParent(root.Transform, false);
        var box = colGo.AddComponent<BoxCollider>();
        // The origin is at the bottom, so the centre is raised by half the height. The collider
        // follows Size alone, and speaker frames that stand out from the face are not part of it.
        box.Center = new Vector3(0f, d.Size.Y * 0.5f, 0f);
        box.Size = d.Size;
        colGo.SetActive(false);

        comp.skinnedMesh = body;
        comp.meshRenderer = led;
        comp.pointLight = light;
        comp.colisorSom = colGo;
        return root;
    }

    /// <summary>
    /// Made on first use and then shared by the box materials. BoxMaterial picks the textures by
    /// position, so the order here must stay body, horn, tweeter, cone.
    /// </summary>
    static readonly Lazy<Texture2D[]> defaults = new(() =>
    [
        Texture2D.Solid(new Color(0.13f, 0.13f, 0.14f), "caixa padrao"),
        Texture2D.Solid(new Color(0.6f, 0.6f, 0.62f), "corneta padrao"),
        Texture2D.Solid(new Color(0.7f, 0.7f, 0.72f), "twister padrao"),
        Texture2D.Solid(new Color(0.07f, 0.07f, 0.08f), "alto-falante padrao"),
    ]);

    /// <summary>The box material before its saved textures arrive (dark box, grey horns and tweeters, black cones).</summary>
    public static Material BoxMaterial()
    {
        var m = Material.Create(ShaderLibrary.SpeakerBox, "CaixaSom");
        var t = defaults.Value;
        m.SetTexture("_CorCaixa", t[0]);
        m.SetTexture("_CorCorneta", t[1]);
        m.SetTexture("_CorTwister", t[2]);
        m.SetTexture("_AltoFalante", t[3]);
        return m;
    }

    // ---- Geometry ----------------------------------------------------------------------------

    sealed class BoxDraft
    {
        /// <summary>
        /// Overall size in metres, used by Build for the light and the collider; the meshes do not
        /// depend on it.
        /// </summary>
        public Vector3 Size;
        /// <summary>
        /// Order matters: entry k belongs to bone k + 1.
        /// </summary>
        public readonly List<(Vector3 Position, Quaternion Rotation)> Cones = new();
        public int Horns, Tweeters;
        /// <summary>
        /// Both meshes are null until Maker.Finish has run, and MakeDraft returns only finished
        /// drafts.
        /// </summary>
        public Mesh Mesh = null!;
        public Mesh Led = null!;
    }

    /// <summary>
    /// The alpha of these vertex colours carries the surface kind, not opacity. The rubber and dark
    /// colours use 0 there.
    /// </summary>
    static readonly Color BoxC = new(1f, 1f, 1f, SurfaceKind.Box);
    static readonly Color HornC = new(1f, 1f, 1f, SurfaceKind.Horn);
    static readonly Color TweeterC = new(1f, 1f, 1f, SurfaceKind.Tweeter);
    static readonly Color ConeC = new(1f, 1f, 1f, SurfaceKind.Cone);
    static readonly Color ChromeC = new(0.85f, 0.85f, 0.87f, SurfaceKind.Chrome);
    static readonly Color RubberC = new(0.04f, 0.04f, 0.045f, 0f);
    static readonly Color DarkC = new(0.09f, 0.09f, 0.1f, 0f);

    /// <summary>A speaker facing −Z: the rotation that turns local Y (a lathe's axis, the cone's axis) to −Z.</summary>
    static readonly Quaternion FacingBack = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);

    sealed class Maker
    {
        /// <summary>
        /// B collects the body and L the LED parts. Bone and Color on a builder apply to the
        /// vertices added next, so each method here sets them before it draws into B.
        /// </summary>
        public readonly MeshBuilder B = new();
        public readonly MeshBuilder L = new();
        public readonly BoxDraft D = new();
        /// <summary>
        /// Vertex ranges, Last not included, whose UVs Finish rewrites. The numbers are taken from
        /// B while drawing, so they hold only as long as ToMesh keeps the vertex order.
        /// </summary>
        readonly List<(int First, int Last, Vector2 Centre, float Radius)> discs = new();

        /// <summary>A cabinet of size (w, h, d) on the floor at x, with its front face at z = −d/2.</summary>
        public void Cabinet(float x, float y, Vector3 size, float radius = 0.02f)
        {
            B.Bone = 0;
            B.Color = BoxC;
            // y is the floor of the cabinet, hence the half height added to reach its centre;
            // centring on z = 0 puts the front face at -d/2.
            Primitives.RoundedBox(B, new Vector3(x, y + size.Y * 0.5f, 0f), size, radius, 2);
        }

        /// <summary>A woofer of radius r on a front face at z, its cone a bone that moves.</summary>
        public void Woofer(float x, float y, float z, float r, bool chrome = true)
        {
            // Depth of the frame in front of the face. Profile points are (radius, height along
            // the axis), and FacingBack turns height towards -Z, so r = 0.15 gives a frame 0.063
            // deep.
            float h = r * 0.42f;
            var frame = chrome ? ChromeC : RubberC;
            using (B.With(new Vector3(x, y, z), FacingBack))
            {
                B.Bone = 0;
                // Starting at -0.004 sinks the wall slightly into the cabinet, so no gap shows at
                // its foot.
                Lathe([new(r * 1.14f, -0.004f), new(r * 1.14f, h)], frame);
                Lathe([new(r * 1.14f, h), new(r * 1.0f, h)], frame);
                Lathe([new(r, h), new(r * 0.95f, h + 0.012f), new(r * 0.9f, h)], RubberC, 60f);
            }
            var at = new Vector3(x, y, z);
            // Must be read before the Add below: the first woofer finds an empty list and gets
            // bone 1, as bone 0 is the body.
            int bone = D.Cones.Count + 1;
            D.Cones.Add((at, FacingBack));
            using (B.With(at, FacingBack))
            {
                B.Bone = bone;
                // Taken just before the cone is drawn, so the range covers the cone and its cap
                // but not the frame.
                int first = B.VertexCount;
                // The cone falls from the rim at h = 0.42r to 0.12r, which is still in front of
                // the mounting plane at rest: with r = 0.15, from 0.063 to 0.018.
                Lathe([new(r * 0.9f, h), new(r * 0.32f, h - r * 0.3f)], ConeC, 20f);
                Lathe([new(r * 0.32f, h - r * 0.3f), new(r * 0.18f, h - r * 0.22f), new(0f, h - r * 0.19f)], ConeC, 40f);
                // The radius matches the cone's outer edge at 0.9r, so the edge of the texture
                // meets the edge of the cone.
                discs.Add((first, B.VertexCount, new Vector2(x, y), r * 0.9f));
            }
            // Back to the fixed bone, so that nothing drawn later swings with this cone.
            B.Bone = 0;
            // The LED ring round the frame.
            using (L.With(new Vector3(x, y, z), FacingBack))
                Primitives.Torus(L, new Vector3(0f, 0.004f, 0f), r * 1.17f, 0.006f, 32, 6);
        }

        /// <summary>A horn speaker of mouth radius r and length len on a front face at z.</summary>
        public void Horn(float x, float y, float z, float r, float len)
        {
            D.Horns++;
            using (B.With(new Vector3(x, y, z), FacingBack))
            {
                B.Bone = 0;
                // The outer wall flares from the throat to the mouth; the lip follows, then the
                // inner wall runs back, which gives the horn a visible thickness.
                Lathe([new(r * 0.26f, -0.004f), new(r * 0.5f, len * 0.45f), new(r * 0.82f, len * 0.82f), new(r * 1.03f, len)], HornC, 30f);
                Lathe([new(r * 1.03f, len), new(r * 0.98f, len + 0.006f)], ChromeC, 60f);
                Lathe([new(r * 0.98f, len + 0.006f), new(r * 0.78f, len * 0.8f), new(r * 0.45f, len * 0.42f), new(r * 0.2f, len * 0.06f)], HornC, 30f);
                // Going to radius 0 closes the throat with a dark disc, at 0.0084 in front of the
                // face for a length of 0.14.
                Lathe([new(r * 0.2f, len * 0.06f), new(0f, len * 0.06f)], RubberC);
            }
        }

        /// <summary>A dome tweeter of radius r on a front face at z.</summary>
        public void Tweeter(float x, float y, float z, float r)
        {
            D.Tweeters++;
            using (B.With(new Vector3(x, y, z), FacingBack))
            {
                B.Bone = 0;
                Lathe([new(r * 1.6f, -0.004f), new(r * 1.6f, 0.012f), new(r * 1.05f, 0.014f)], ChromeC, 40f);
                // Only the dome goes into discs; the chrome plate around it keeps the UVs the
                // lathe gave it.
                int first = B.VertexCount;
                Lathe([new(r * 1.05f, 0.014f), new(r * 0.75f, 0.014f + r * 0.45f), new(0f, 0.014f + r * 0.62f)], TweeterC, 50f);
                discs.Add((first, B.VertexCount, new Vector2(x, y), r * 1.05f));
            }
        }

        /// <summary>A dark bass port slot on a front face at z.</summary>
        public void Port(float x, float y, float z, float w, float h)
        {
            B.Bone = 0;
            B.Color = RubberC;
            // The slot is a dark slab and not a hole: it reaches from 0.001 inside the face to
            // 0.005 in front. The chrome bars stand 0.002 further out and touch its upper and
            // lower edges.
            Primitives.Box(B, new Vector3(x, y, z - 0.002f), new Vector3(w, h, 0.006f));
            B.Color = ChromeC;
            Primitives.Box(B, new Vector3(x, y + h * 0.5f + 0.004f, z - 0.003f), new Vector3(w + 0.01f, 0.008f, 0.008f));
            Primitives.Box(B, new Vector3(x, y - h * 0.5f - 0.004f, z - 0.003f), new Vector3(w + 0.01f, 0.008f, 0.008f));
        }

        /// <summary>A bass tube lying along X, centre height y, with a woofer on its front.</summary>
        public void Tube(float x, float y, float radius, float length, float woofer)
        {
            B.Bone = 0;
            B.Color = BoxC;
            // A turn of -90° about Z takes local Y to +X, which lays the cylinder along the car's
            // width.
            using (B.With(new Vector3(x, y, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f)))
                Primitives.Cylinder(B, Vector3.Zero, radius, length, 28);
            B.Color = ChromeC;
            foreach (float s in new[] { -1f, 1f })
                using (B.With(new Vector3(x + s * length * 0.5f, y, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f)))
                    Primitives.Torus(B, Vector3.Zero, radius, 0.01f, 28, 6);
            Woofer(x, y, -radius * 0.75f, woofer);
            using (L.With(new Vector3(x, y, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f)))
                foreach (float s in new[] { -0.45f, 0.45f })
                    Primitives.Torus(L, new Vector3(0f, s * length, 0f), radius + 0.004f, 0.006f, 28, 6);
        }

        /// <summary>An amplifier lying on top of the box or the floor: dark case, polished fins.</summary>
        public void Amp(float x, float y, float z, Vector3 size)
        {
            B.Bone = 0;
            B.Color = DarkC;
            Primitives.RoundedBox(B, new Vector3(x, y + size.Y * 0.5f, z), size, 0.008f, 1);
            B.Color = ChromeC;
            // One fin per 3 cm, rounded down, so 0.38 m gives 12. The minimum of 3 also keeps the
            // division by fins - 1 below from meeting zero.
            int fins = Math.Max(3, (int)(size.X / 0.03f));
            for (int k = 0; k < fins; k++)
            {
                // Spreads the fins evenly over the middle 84 % of the width, with the first and
                // last exactly at its ends.
                float fx = x - size.X * 0.42f + size.X * 0.84f * k / (fins - 1);
                Primitives.Box(B, new Vector3(fx, y + size.Y + 0.006f, z), new Vector3(0.006f, 0.012f, size.Z * 0.8f));
            }
            Primitives.Box(L, new Vector3(x, y + size.Y * 0.5f, z - size.Z * 0.5f - 0.002f), new Vector3(size.X * 0.7f, 0.01f, 0.004f));
        }

        /// <summary>The LED strip along the edges of a front face at z.</summary>
        public void FaceLeds(float x, float y, float z, float w, float h)
        {
            const float t = 0.012f;
            // The strips float 0.001 in front of the face, which keeps the surfaces from
            // coinciding. y is the bottom edge, and the strips stop short of the corners.
            Primitives.Box(L, new Vector3(x, y + h - t, z - 0.004f), new Vector3(w - 0.03f, t, 0.006f));
            Primitives.Box(L, new Vector3(x, y + t, z - 0.004f), new Vector3(w - 0.03f, t, 0.006f));
            Primitives.Box(L, new Vector3(x - w * 0.5f + t + 0.01f, y + h * 0.5f, z - 0.004f), new Vector3(t, h - 0.06f, 0.006f));
            Primitives.Box(L, new Vector3(x + w * 0.5f - t - 0.01f, y + h * 0.5f, z - 0.004f), new Vector3(t, h - 0.06f, 0.006f));
        }

        void Lathe(Vector2[] profile, Color c, float hard = 35f)
        {
            B.Color = c;
            Primitives.Lathe(B, profile, 32, hard);
        }

        /// <summary>
        /// Call it once, after all parts are drawn: the meshes, disc UVs and bind poses are taken
        /// from what has been collected so far.
        /// </summary>
        public BoxDraft Finish(Vector3 size)
        {
            D.Size = size;
            var mesh = B.ToMesh("caixa");
            // Cones and domes take their texture as a disc seen from the front.
            var uv = mesh.UV;
            // Maps a disc's bounding square to the whole texture. The centre gives (0.5, 0.5), a
            // point r to the +X side gives u = 1, and one r above gives v = 0 because v runs
            // downwards. Vertices are already in box space here, hence the subtraction of the
            // centre.
            foreach (var (first, last, c, r) in discs)
                for (int i = first; i < last; i++)
                    uv[i] = new Vector2(0.5f + (mesh.Vertices[i].X - c.X) / (2f * r), 0.5f - (mesh.Vertices[i].Y - c.Y) / (2f * r));
            mesh.UV = uv;
            var poses = new Matrix4x4[1 + D.Cones.Count];
            poses[0] = Matrix4x4.Identity;
            for (int k = 0; k < D.Cones.Count; k++)
            {
                var (p, q) = D.Cones[k];
                // Rotation first and then translation, matching the pivot that Build places;
                // changing one without the other would shift the cones at rest.
                Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(p), out poses[k + 1]);
            }
            mesh.BindPoses = poses;
            // A new int array holds zeros, so without an index per vertex the whole mesh follows
            // bone 0, the body.
            if (mesh.BoneIndices.Length != mesh.Vertices.Length) mesh.BoneIndices = new int[mesh.Vertices.Length];
            D.Mesh = mesh;
            D.Led = L.ToMesh("led");
            return D;
        }
    }

    /// <summary>
    /// Draws box n once for the cache. The case number is the index in Names, and most coordinates
    /// are metres from the centre of the floor.
    /// </summary>
    static BoxDraft MakeDraft(int n)
    {
        // One Maker per draft, because its builders, counts and cone list only ever grow.
        var m = new Maker();
        Vector3 size;
        switch (n)
        {
            case 1: size = Single(m, 0.55f, 0.42f, 0.38f, 0.15f); break;
            case 2: size = Row(m, 0.95f, 0.42f, 0.4f, 2, 0.15f); break;
            case 3: size = Single(m, 0.6f, 0.52f, 0.45f, 0.19f); break;
            case 4: size = Row(m, 1.1f, 0.52f, 0.46f, 2, 0.19f); break;
            case 5:
            {
                size = new Vector3(0.95f, 0.8f, 0.4f);
                m.Cabinet(0, 0, size);
                float z = -size.Z * 0.5f;
                // Four woofers in a square. The LED ring reaches 1.17 × 0.15 + 0.006 = 0.1815 from
                // its centre, so the lower ones end at y = 0.0185, just above the LED strip that
                // ends at 0.018.
                foreach (float x in new[] { -0.23f, 0.23f })
                    foreach (float y in new[] { 0.2f, 0.6f }) m.Woofer(x, y, z, 0.15f);
                m.FaceLeds(0, 0, z, size.X, size.Y);
                break;
            }
            case 6:
            {
                size = new Vector3(1.0f, 0.5f, 0.45f);
                m.Cabinet(0, 0, size);
                float z = -size.Z * 0.5f;
                m.Woofer(0, 0.25f, z, 0.16f);
                foreach (float x in new[] { -0.36f, 0.36f }) { m.Horn(x, 0.3f, z, 0.1f, 0.14f); m.Tweeter(x, 0.09f, z, 0.025f); }
                m.FaceLeds(0, 0, z, size.X, size.Y);
                break;
            }
            case 7:
            {
                size = new Vector3(1.2f, 0.92f, 0.5f);
                m.Cabinet(0, 0, size);
                float z = -size.Z * 0.5f;
                foreach (float x in new[] { -0.3f, 0.3f })
                    foreach (float y in new[] { 0.2f, 0.52f }) m.Woofer(x, y, z, 0.15f);
                // Horn centres fall at -0.45, -0.15, 0.15 and 0.45.
                for (int k = 0; k < 4; k++) m.Horn(-0.45f + 0.3f * k, 0.79f, z, 0.075f, 0.1f);
                foreach (float x in new[] { -0.52f, 0.52f }) { m.Tweeter(x, 0.2f, z, 0.022f); m.Tweeter(x, 0.52f, z, 0.022f); }
                m.FaceLeds(0, 0, z, size.X, size.Y);
                break;
            }
            case 8: size = Row(m, 0.9f, 0.3f, 0.22f, 2, 0.12f); break;
            case 9:
            {
                size = new Vector3(0.9f, 0.42f, 0.45f);
                m.Cabinet(0, 0, size);
                float z = -size.Z * 0.5f;
                m.Woofer(-0.18f, 0.21f, z, 0.15f);
                m.Port(0.28f, 0.28f, z, 0.22f, 0.05f);
                m.Port(0.28f, 0.14f, z, 0.22f, 0.05f);
                m.FaceLeds(0, 0, z, size.X, size.Y);
                break;
            }
            case 10:
            {
                size = new Vector3(1.0f, 0.45f, 0.4f);
                m.Cabinet(0, 0, size);
                float z = -size.Z * 0.5f;
                // This box has no woofer, so its cone list stays empty: Parts reports no cone
                // texture and the body is the only bone.
                for (int k = 0; k < 4; k++) m.Horn(-0.36f + 0.24f * k, 0.27f, z, 0.1f, 0.15f);
                foreach (float x in new[] { -0.25f, 0.25f }) m.Tweeter(x, 0.08f, z, 0.024f);
                m.FaceLeds(0, 0, z, size.X, size.Y);
                break;
            }
            case 11:
                // With no cabinet, the size is only the space around the tube: the end rings reach
                // 0.17 + 0.01 from the centre at 0.18, so they touch the floor at y = 0. Tube adds
                // its own LED rings, so FaceLeds is not called.
                size = new Vector3(0.85f, 0.36f, 0.36f);
                m.Tube(0, 0.18f, 0.17f, 0.8f, 0.11f);
                break;
            case 12:
            {
                size = new Vector3(0.9f, 0.3f, 0.42f);
                // The cabinet takes the right part and the amplifiers the left, so its face lies
                // at -0.36 / 2 = -0.18 and not at half the overall depth.
                m.Cabinet(0.22f, 0, new Vector3(0.42f, 0.3f, 0.36f));
                m.Woofer(0.22f, 0.15f, -0.18f, 0.11f);
                m.Amp(-0.24f, 0f, 0.02f, new Vector3(0.38f, 0.07f, 0.3f));
                // Starts at 0.07, the height of the case beneath it.
                m.Amp(-0.24f, 0.07f, 0.02f, new Vector3(0.32f, 0.06f, 0.26f));
                m.FaceLeds(0.22f, 0, -0.18f, 0.42f, 0.3f);
                break;
            }
            case 13:
            {
                size = new Vector3(0.7f, 0.42f, 0.38f);
                m.Cabinet(0, 0, size);
                float z = -size.Z * 0.5f;
                // Moved left of the middle to leave room for the tweeter column at x = 0.26.
                m.Woofer(-0.08f, 0.21f, z, 0.15f);
                m.Tweeter(0.26f, 0.3f, z, 0.025f);
                m.Tweeter(0.26f, 0.12f, z, 0.025f);
                m.FaceLeds(0, 0, z, size.X, size.Y);
                break;
            }
            case 14:
                size = new Vector3(0.85f, 0.62f, 0.32f);
                // The two tube bodies span y = 0.005 to 0.305 and 0.31 to 0.61. Each call adds a
                // woofer, so the draft has two cones.
                m.Tube(0, 0.155f, 0.15f, 0.8f, 0.1f);
                m.Tube(0, 0.46f, 0.15f, 0.8f, 0.1f);
                break;
            case 15: size = Row(m, 0.8f, 0.32f, 0.32f, 2, 0.125f); break;
            case 16: size = Row(m, 1.3f, 0.42f, 0.4f, 3, 0.15f); break;
            case 17:
            {
                size = new Vector3(0.9f, 0.55f, 0.45f);
                m.Cabinet(0, 0, size);
                float z = -size.Z * 0.5f;
                m.Horn(-0.17f, 0.28f, z, 0.22f, 0.26f);
                m.Woofer(0.28f, 0.34f, z, 0.11f);
                m.Tweeter(0.28f, 0.1f, z, 0.025f);
                m.Tweeter(0.38f, 0.1f, z, 0.02f);
                m.FaceLeds(0, 0, z, size.X, size.Y);
                break;
            }
            // Meant for box 18, but any number without a case lands here.
            default:
            {
                size = new Vector3(1.4f, 1.0f, 0.55f);
                m.Cabinet(0, 0, size);
                float z = -size.Z * 0.5f;
                foreach (float x in new[] { -0.42f, 0f, 0.42f })
                    foreach (float y in new[] { 0.2f, 0.55f }) m.Woofer(x, y, z, 0.16f);
                for (int k = 0; k < 4; k++) m.Horn(-0.5f + 0.333f * k, 0.85f, z, 0.08f, 0.11f);
                for (int k = 0; k < 6; k++) m.Tweeter(-0.6f + 0.24f * k, 0.04f + 0.0f, z, 0.02f);
                // Starting at size.Y rests the amplifier on the cabinet's top.
                m.Amp(0f, size.Y, 0.02f, new Vector3(0.5f, 0.08f, 0.35f));
                m.FaceLeds(0, 0, z, size.X, size.Y);
                break;
            }
        }
        return m.Finish(size);
    }

    /// <summary>
    /// One woofer in the middle of the face. The size is returned so that the caller can pass it on
    /// to Finish.
    /// </summary>
    static Vector3 Single(Maker m, float w, float h, float d, float r)
    {
        var size = new Vector3(w, h, d);
        m.Cabinet(0, 0, size);
        m.Woofer(0, h * 0.5f, -d * 0.5f, r);
        m.FaceLeds(0, 0, -d * 0.5f, w, h);
        return size;
    }

    static Vector3 Row(Maker m, float w, float h, float d, int count, float r)
    {
        var size = new Vector3(w, h, d);
        m.Cabinet(0, 0, size);
        // The width is cut into equal cells with a woofer in the middle of each. For w = 0.95 and
        // two woofers the cell is 0.475 and the centres are -0.2375 and 0.2375. A ring wider than
        // its cell would overlap its neighbour, and count must be at least 1.
        float step = w / count;
        for (int k = 0; k < count; k++) m.Woofer(-w * 0.5f + step * (k + 0.5f), h * 0.5f, -d * 0.5f, r);
        m.FaceLeds(0, 0, -d * 0.5f, w, h);
        return size;
    }
}
