/*
 * Turns the registered scene components into sorted draw lists and a frame record, and hands them
 * to the GPU side when there is a window. Render sets the order: PrepareGlobals comes first
 * because PrepareShadows reads the sun from Globals, then flares are faded, and each camera goes
 * through BuildView, Cull, Record and the GPU draw. Cull refills the same scratch arrays and light
 * lists for every camera, so they hold one camera's result and must be used before the next Cull.
 * The small types at the end carry data between these steps: FrameGlobals for the frame, View for
 * a camera, DrawItem for a sub-mesh.
 */
namespace Zul.Platform;

/// <summary>
/// Draws the frame: cameras by depth (those drawing into textures first), each with frustum culling,
/// opaque draws sorted by shader and material, then transparent ones back to front, particles and
/// lens flares; the sun's shadow map at the quality levels that have it. Renderers, cameras, lights,
/// flares and particle systems join it when enabled. Headless, it culls and records the same way and
/// touches no GPU. The UI draws after it (its Render order is 0).
/// </summary>
public sealed class RenderSystem : EngineSystem, IDrawsFrame
{
    /// <summary>A renderer smaller than this fraction of its distance (times the LOD bias) is not drawn.</summary>
    public const float SmallObjectCull = 0.002f;

    /// <summary>Renderers with bounds smaller than this (half-diagonal, metres) cast no sun shadow.</summary>
    public const float MinShadowCaster = 0.25f;

    /// <summary>Per metre from the camera, the smallest caster grows by this (half-diagonal, metres, at LOD bias 1).</summary>
    public const float ShadowLodPerMetre = 0.02f;

    /// <summary>The shadow map follows the camera in steps of this many texels.</summary>
    public const int ShadowSnapTexels = 32;

    /// <summary>A caster that keeps its place this many frames is drawn into the kept part of the shadow map.</summary>
    public const int StillFrames = 30;

    /// <summary>
    /// Unordered: each renderer's systemIndex is its position here, which lets Remove work without
    /// a search. Keep the two in step wherever this list changes.
    /// </summary>
    readonly List<Renderer> renderers = new();
    readonly List<Camera> cameras = new();
    readonly List<Light> lights = new();
    readonly List<LensFlare> flares = new();
    readonly List<ParticleSystem> particles = new();
    /// <summary>
    /// One counter shared by cameras and lights. It only goes up, so a later registration number
    /// means a later arrival.
    /// </summary>
    int registrations;
    /// <summary>
    /// Null until the first frame with a window, and again after Dispose.
    /// </summary>
    GpuRenderer? gpu;
    readonly RenderFrame frame = new();
    Material? defaultSky;
    Material? errorMaterial;

    // Scratch, reused every camera.
    internal DrawItem[] opaque = new DrawItem[512];
    /// <summary>
    /// Runs parallel to opaque: the key at i belongs to the item at i. The two must grow and be
    /// sorted together, as must the transparent pair below.
    /// </summary>
    ulong[] opaqueKeys = new ulong[512];
    internal int opaqueCount;
    internal DrawItem[] transparent = new DrawItem[128];
    double[] transparentKeys = new double[128];
    internal int transparentCount;
    internal readonly List<Light> visibleLights = new();
    /// <summary>
    /// Indices into visibleLights, laid end to end. A DrawItem names its own span with LightStart
    /// and LightCount.
    /// </summary>
    internal int[] lightSets = new int[256];
    int lightSetLength;
    /// <summary>Shadow casters that stood still (drawn into the kept part of the map) and the others (drawn every frame).</summary>
    internal readonly List<Renderer> staticCasters = new();
    internal readonly List<Renderer> dynamicCasters = new();
    /// <summary>
    /// Working space for SelectLights. Its length is the hard upper bound for Globals.LightLimit,
    /// which is why PrepareGlobals clamps that value.
    /// </summary>
    readonly (int Light, float Score)[] pick = new (int, float)[GlslCommon.MaxLights];

    public override int Order => 0;

    /// <summary>Frame number of the last Render (what <see cref="Renderer.IsVisible"/> compares with).</summary>
    public long LastFrameNumber { get; private set; } = -1;

    /// <summary>
    /// The same object is reset and refilled by each Render, so a caller that keeps it sees the
    /// next frame's contents.
    /// </summary>
    public RenderFrame LastFrame => frame;

    /// <summary>Keep, per material drawn, the uniform values it sent (tests); otherwise they are worked out on demand.</summary>
    public bool RecordUniforms { get; set; }

    public IReadOnlyList<Renderer> Renderers => renderers;
    public IReadOnlyList<Light> Lights => lights;
    public IReadOnlyList<ParticleSystem> ParticleSystems => particles;
    public IReadOnlyList<LensFlare> LensFlares => flares;
    public int CameraCount => cameras.Count;

    internal FrameGlobals Globals { get; } = new();

    // Registration.

    internal void Add(Renderer r)
    {
        // Adding twice does nothing. The index test matters because Remove leaves system set and
        // marks absence with index -1 alone.
        if (ReferenceEquals(r.system, this) && r.systemIndex >= 0) return;
        r.system = this;
        r.systemIndex = renderers.Count;
        renderers.Add(r);
    }

    /// <summary>
    /// Fills the gap with the last renderer instead of shifting the rest. With five renderers,
    /// removing index 1 moves the one at 4 to 1, so list order changes and nothing may depend on
    /// it.
    /// </summary>
    internal void Remove(Renderer r)
    {
        if (!ReferenceEquals(r.system, this) || r.systemIndex < 0) return;
        int i = r.systemIndex, last = renderers.Count - 1;
        var moved = renderers[last];
        renderers[i] = moved;
        moved.systemIndex = i;
        renderers.RemoveAt(last);
        // Must come last: when r is itself the last entry, moved is r, and the line that sets
        // moved.systemIndex would otherwise leave it looking registered.
        r.systemIndex = -1;
    }

    internal void Add(Camera c)
    {
        if (cameras.Contains(c)) return;
        c.system = this;
        c.registration = ++registrations;
        cameras.Add(c);
    }

    internal void Remove(Camera c) => cameras.Remove(c);

    internal void Add(Light l)
    {
        if (lights.Contains(l)) return;
        l.system = this;
        l.registration = ++registrations;
        lights.Add(l);
    }

    internal void Remove(Light l) => lights.Remove(l);

    internal void Add(LensFlare f)
    {
        if (flares.Contains(f)) return;
        f.system = this;
        flares.Add(f);
    }

    internal void Remove(LensFlare f) => flares.Remove(f);

    internal void Add(ParticleSystem p)
    {
        if (particles.Contains(p)) return;
        p.system = this;
        particles.Add(p);
    }

    internal void Remove(ParticleSystem p) => particles.Remove(p);

    /// <summary>
    /// Takes the first camera with the main tag, else the first that draws to the screen, else
    /// null. First means earliest registered, not lowest depth.
    /// </summary>
    internal Camera? MainCamera
    {
        get
        {
            foreach (var c in cameras) if (c.CompareTag(Camera.MainCameraTag)) return c;
            foreach (var c in cameras) if (c.TargetTexture is null) return c;
            return null;
        }
    }

    /// <summary>
    /// Returns a new array, so cameras may come and go while Render walks it. Target outranks
    /// depth: a texture camera at depth 5 still precedes a screen camera at depth -1.
    /// </summary>
    internal Camera[] CamerasInOrder()
    {
        var arr = cameras.ToArray();
        Array.Sort(arr, static (a, b) =>
        {
            int ta = a.TargetTexture is null ? 1 : 0, tb = b.TargetTexture is null ? 1 : 0;
            if (ta != tb) return ta.CompareTo(tb);
            int d = a.Depth.CompareTo(b.Depth);
            // Array.Sort is not stable, so equal depths are settled by registration. Without this,
            // overlapping cameras could swap places between frames.
            return d != 0 ? d : a.registration.CompareTo(b.registration);
        });
        return arr;
    }

    /// <summary>The sun: the scene's, else the brightest enabled directional light.</summary>
    internal Light? FindSun(RenderSettingsData s)
    {
        // A chosen sun that is disabled or not directional is passed over, and the search below
        // takes its place. On equal intensity the earliest registered light wins.
        if (s.Sun is { IsActiveAndEnabled: true, Type: LightType.Directional } sun) return sun;
        Light? best = null;
        foreach (var l in lights)
            if (l.Type == LightType.Directional && (best is null || l.Intensity > best.Intensity)) best = l;
        return best;
    }

    // The frame.

    public override void Animate(float dt)
    {
        // Walks a copy because a list that changes during foreach throws, and a simulation step
        // may add or remove systems.
        foreach (var p in particles.ToArray()) Engine.Guard(p, "ParticleSystem.Simulate", () => p.Simulate(dt));
    }

    public override void Render()
    {
        LastFrameNumber = Engine.Clock.FrameCount;
        frame.Reset(LastFrameNumber);
        var settings = Engine.Scenes.Active.GetData(static _ => new RenderSettingsData());
        var quality = QualitySettings.Current;
        var ordered = CamerasInOrder();
        var main = MainCamera;
        PrepareGlobals(settings, quality, main);

        // Decides for the whole frame whether the GPU is touched. The GpuRenderer is made on the
        // first such frame, which is what lets the later calls use gpu without a null test.
        bool windowed = !Engine.Headless && GpuTextures.Available;
        if (windowed) gpu ??= new GpuRenderer(this);
        gpu?.BeginFrame(windowed);

        // Needs Globals.Sun and SunRadiance from PrepareGlobals, and fills the caster lists and
        // matrix before the map is drawn on the next line.
        PrepareShadows(quality, main, ordered);
        if (windowed && Globals.ShadowsOn) gpu!.RenderShadowMap();

        UpdateFlares(main);
        foreach (var cam in ordered)
        {
            // The array was taken at the start of the frame, so a camera in it may have been
            // destroyed since.
            if (cam.IsDestroyed) continue;
            frame.Cameras++;
            var view = BuildView(cam, windowed);
            Cull(ref view, quality);
            Record(view);
            if (windowed) gpu!.RenderCamera(view);
        }
        if (windowed) gpu!.EndFrame(ordered.Length);
    }

    void PrepareGlobals(RenderSettingsData s, QualityLevel q, Camera? main)
    {
        var g = Globals;
        g.Time = (float)Engine.Clock.Time;
        g.SkyMaterial = s.Skybox ?? (defaultSky ??= new Material(Shader.Find(ShaderLibrary.Sky)!, "Default Sky"));
        // SkyPalette takes the first value as the night amount and the second as the cloud amount,
        // and the ambient blend below uses them the same way.
        float clima = g.SkyMaterial.GetFloat("_Clima"), nublado = g.SkyMaterial.GetFloat("_Nublado");
        g.Sky = new Vector4(clima, nublado, 0f, 0f);
        (g.SkyTop, g.SkyHorizon, g.SkyGround) = SkyPalette(clima, nublado);
        g.Sun = FindSun(s);
        if (g.Sun is { } sun)
        {
            // Points from the scene towards the sun, opposite to the way its light travels.
            g.SunDir = -Vector3.Normalize(sun.Transform.Forward);
            g.SunRadiance = sun.Radiance;
        }
        else
        {
            // With no sun the direction is still a unit vector, so shaders get usable input, and
            // the zero radiance removes its light. PrepareShadows also stops on that zero.
            g.SunDir = Vector3.Normalize(new Vector3(0.3f, 0.8f, 0.2f));
            g.SunRadiance = Vector3.Zero;
        }
        float k = MathF.Max(s.AmbientIntensity, 0f);
        // Blends four colours: clear day, clear night, cloudy day and cloudy night. By day (n = 0)
        // under half cloud (c = 0.5) the sky part is midway between the two day colours, (0.30,
        // 0.34, 0.41), before the intensity k. These constants are used as they are, while the
        // colours from the settings go through Linear.
        if (s.AmbientMode == AmbientMode.Skybox)
        {
            float n = MathUtil.Clamp01(clima), c = MathUtil.Clamp01(nublado);
            var sky = Vector3.Lerp(Vector3.Lerp(new Vector3(0.24f, 0.30f, 0.42f), new Vector3(0.012f, 0.018f, 0.04f), n),
                Vector3.Lerp(new Vector3(0.36f, 0.38f, 0.40f), new Vector3(0.01f, 0.012f, 0.016f), n), c);
            var ground = Vector3.Lerp(Vector3.Lerp(new Vector3(0.12f, 0.11f, 0.10f), new Vector3(0.006f, 0.007f, 0.01f), n),
                Vector3.Lerp(new Vector3(0.16f, 0.16f, 0.16f), new Vector3(0.005f, 0.006f, 0.008f), n), c);
            g.AmbSky = sky * k;
            g.AmbGround = ground * k;
        }
        else
        {
            g.AmbSky = Linear(s.AmbientSkyColor) * k;
            g.AmbGround = Linear(s.AmbientGroundColor) * k;
        }
        // Travels in FogColor.W: 0 is no fog, 1 linear, 2 exponential, and 3 any other mode.
        float mode = !s.Fog ? 0f : s.FogMode switch { FogMode.Linear => 1f, FogMode.Exponential => 2f, _ => 3f };
        var fc = Linear(s.FogColor);
        g.FogColor = new Vector4(fc, mode);
        g.FogParams = new Vector4(MathF.Max(s.FogDensity, 0f), s.FogStartDistance, s.FogEndDistance, 0f);
        g.Exposure = MathF.Max(s.Exposure, 0f);
        // The upper bound protects the pick array in SelectLights. At 0 no point or spot light
        // reaches any draw.
        g.LightLimit = Math.Clamp(q.PixelLightCount, 0, GlslCommon.MaxLights);
        _ = main;
    }

    /// <summary>The sky's top, horizon and ground colours for a night and cloud amount (as the sky shader paints them).</summary>
    internal static (Vector3 Top, Vector3 Horizon, Vector3 Ground) SkyPalette(float night, float cloud)
    {
        night = MathUtil.Clamp01(night);
        cloud = MathUtil.Clamp01(cloud);
        var top = Vector3.Lerp(new Vector3(0.10f, 0.30f, 0.78f), new Vector3(0.004f, 0.008f, 0.03f), night);
        var hor = Vector3.Lerp(new Vector3(0.62f, 0.78f, 0.95f), new Vector3(0.03f, 0.045f, 0.09f), night);
        var gnd = Vector3.Lerp(new Vector3(0.20f, 0.21f, 0.22f), new Vector3(0.012f, 0.014f, 0.02f), night);
        // The cloud colour itself darkens with night, so an overcast night stays dark. Full cloud
        // brings the horizon to this grey and the top to 85 percent of it, while the ground just
        // loses a fifth of its own brightness.
        var grey = Vector3.Lerp(new Vector3(0.50f, 0.53f, 0.57f), new Vector3(0.02f, 0.022f, 0.03f), night);
        return (Vector3.Lerp(top, grey * 0.85f, cloud), Vector3.Lerp(hor, grey, cloud), Vector3.Lerp(gnd, gnd * 0.8f, cloud));
    }

    static Vector3 Linear(Color c) => new(Light.ToLinear(c.R), Light.ToLinear(c.G), Light.ToLinear(c.B));

    void PrepareShadows(QualityLevel q, Camera? main, Camera[] ordered)
    {
        var g = Globals;
        // Shadows are off and the lists empty until the end is reached, so an early return leaves
        // no casters from the frame before.
        g.ShadowsOn = false;
        staticCasters.Clear();
        dynamicCasters.Clear();
        if (!q.Shadows || g.Sun is not { } sun || sun.Shadows == LightShadows.None || main is null || g.SunRadiance == Vector3.Zero) return;
        var dir = Vector3.Normalize(sun.Transform.Forward);
        float dist = MathF.Max(q.ShadowDistance, 5f);
        var ct = main.Transform;
        var camPos = ct.Position;
        // The box is centred ahead of the camera because little behind it is seen. At a distance
        // of 100 the centre lies 45 m ahead with radius 60, so along a view at right angles to the
        // sun it spans from 15 m behind to 105 m ahead, before the snapping below.
        var centre = camPos + ct.Forward * (dist * 0.45f);
        float radius = dist * 0.6f;
        int size = Math.Max(256, q.ShadowResolution);
        // A light pointing almost straight up or down is nearly parallel to Y, which would leave
        // the rotation undefined, so Z serves as up instead.
        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        // Inverting a pure rotation gives the turn from world to light space. The translation is
        // written in below, once the centre has been snapped.
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(MathUtil.LookRotation(dir, up)), out var view);
        // The box follows the camera in steps of whole texels, so the map stays put in between and the part
        // drawn from still casters can be kept from frame to frame.
        float texel = 2f * radius / size;
        // At distance 100 and size 2048 a texel is 120 / 2048 = 0.059 m and a step 1.875 m.
        // Rounding can put the box off the wanted centre by up to half a step on each light axis.
        float step = texel * ShadowSnapTexels;
        var lc = Vector3.Transform(centre, view);
        lc = new Vector3(MathF.Round(lc.X / step), MathF.Round(lc.Y / step), MathF.Round(lc.Z / step)) * step;
        view.M41 = -lc.X;
        view.M42 = -lc.Y;
        // Puts the centre three radii in front of the light's origin, the middle of a depth range
        // that ends at six, so casters well outside the camera's view towards the sun still land
        // in the map.
        view.M43 = -(lc.Z - radius * 3f);
        float near = 0.1f, far = radius * 6f;
        // Orthographic: X and Y within one radius of the centre map to -1..1, and depth runs from
        // -1 at near to 1 at far.
        var proj = new Matrix4x4
        {
            M11 = 1f / radius,
            M22 = 1f / radius,
            M33 = 2f / (far - near),
            M43 = -(far + near) / (far - near),
            M44 = 1f,
        };
        g.ShadowMatrix = view * proj;
        g.ShadowSize = size;
        // Y is one texel as a fraction of the map, and Z is one and a half texels in world units.
        g.ShadowParams = new Vector4(1f, 1f / size, texel * 1.5f, sun.Shadows == LightShadows.Soft ? 0.9f : 1f);
        var fr = new Frustum(g.ShadowMatrix);
        // Moving casters are also dropped when nothing they can shade is in any camera's view (still ones stay:
        // they are drawn once for many frames).
        // No shadow in the map falls farther from its caster than the box is deep.
        var shadowReach = dir * (radius * 6f);
        seenViews.Clear();
        bool sweep = true;
        foreach (var cam in ordered)
        {
            if (cam.IsDestroyed) continue;
            // One orthographic camera turns the view test off for the frame, and every moving
            // caster that passes the other tests is kept. The partly filled list is then not read.
            if (cam.Orthographic) { sweep = false; break; }
            // The view ends at the same distance where Cull stops drawing, so a shadow that could
            // fall beyond it does not keep a caster.
            seenViews.Add(new Frustum(cam.WorldToCameraMatrix * cam.Projection(cam.Aspect, false, MathF.Min(cam.FarClipPlane, q.DrawDistance))));
        }
        // Distances for the caster size limit are taken from a point that moves in the same steps as the box.
        var lodPos = new Vector3(MathF.Round(camPos.X / step), MathF.Round(camPos.Y / step), MathF.Round(camPos.Z / step)) * step;
        // At LOD bias 1 a caster 50 m away needs a half-diagonal of 1 m. At 10 m the result is
        // 0.2, so MinShadowCaster wins. A bias of 2 halves the growth, and the floor on the bias
        // avoids dividing by zero.
        float lod = ShadowLodPerMetre / MathF.Max(q.LodBias, 0.01f);
        long frameNo = LastFrameNumber;
        // Builds a fingerprint of the map from its size and the exact bits of its matrix, so any
        // step of the box or turn of the sun changes it.
        ulong key = Mix((ulong)size);
        var sm = g.ShadowMatrix;
        // Packs two floats into one 64-bit value per round; the shift binds tighter than the xor.
        // The matrix's fourth column is left out because it is the same for every such box.
        key = Mix(key ^ (ulong)BitConverter.SingleToUInt32Bits(sm.M11) << 32 ^ BitConverter.SingleToUInt32Bits(sm.M12));
        key = Mix(key ^ (ulong)BitConverter.SingleToUInt32Bits(sm.M13) << 32 ^ BitConverter.SingleToUInt32Bits(sm.M21));
        key = Mix(key ^ (ulong)BitConverter.SingleToUInt32Bits(sm.M22) << 32 ^ BitConverter.SingleToUInt32Bits(sm.M23));
        key = Mix(key ^ (ulong)BitConverter.SingleToUInt32Bits(sm.M31) << 32 ^ BitConverter.SingleToUInt32Bits(sm.M32));
        key = Mix(key ^ (ulong)BitConverter.SingleToUInt32Bits(sm.M33) << 32 ^ BitConverter.SingleToUInt32Bits(sm.M41));
        key = Mix(key ^ (ulong)BitConverter.SingleToUInt32Bits(sm.M42) << 32 ^ BitConverter.SingleToUInt32Bits(sm.M43));
        // A sum, so the order of renderers does not matter. Remove reorders the list, and that
        // alone must not change the key.
        ulong set = 0;
        long staticTris = 0;
        foreach (var r in renderers)
        {
            if (!r.CastShadows) continue;
            var mesh = r.DrawnMesh;
            if (mesh is null || mesh.Vertices.Length == 0) continue;
            var wb = r.WorldBounds();
            // Small parts (lamps, trim, mirrors) cast shadows nobody sees, and farther away bigger ones too.
            float min = MathF.Max(MinShadowCaster, MathF.Sqrt(wb.DistanceSquared(lodPos)) * lod);
            if (wb.Extents.LengthSquared() < min * min) continue;
            if (!fr.Intersects(wb)) continue;
            ulong opaqueMask = OpaqueMask(r, mesh);
            // The mask stops at 64 sub-meshes, so HasOpaque decides for an opaque material beyond
            // them. Renderers with transparent materials alone cast no shadow.
            if (opaqueMask == 0 && !HasOpaque(r)) continue;
            if (StandsStill(r, mesh, frameNo))
            {
                staticCasters.Add(r);
                // Since when it stands still tells one resting place from another (the same set, moved, is another map).
                set += Mix(Mix((ulong)(uint)r.uid << 32 ^ (ulong)(uint)mesh.Version) ^ opaqueMask ^ (ulong)r.stillSince * 0x9E3779B97F4A7C15UL);
                staticTris += TrianglesOf(mesh);
            }
            else if (!sweep || InSomeView(wb, shadowReach)) dynamicCasters.Add(r);
        }
        // Changes when the box, the map size or the set of still casters changes. Moving casters
        // play no part in it.
        g.ShadowStaticKey = Mix(key ^ set ^ (ulong)staticCasters.Count << 40);
        g.ShadowStaticTriangles = staticTris;
        g.ShadowsOn = true;
        frame.ShadowsDrawn = true;
        frame.ShadowCasters = staticCasters.Count + dynamicCasters.Count;
    }

    /// <summary>
    /// Refilled by PrepareShadows with one frustum per camera, and read by InSomeView in the same
    /// call.
    /// </summary>
    readonly List<Frustum> seenViews = new();

    /// <summary>
    /// Tests the bounds stretched along the light, so a caster out of sight counts when its shadow
    /// may fall into view.
    /// </summary>
    bool InSomeView(in Aabb b, Vector3 sweep)
    {
        foreach (var f in seenViews)
            if (f.IntersectsSwept(b, sweep)) return true;
        return false;
    }

    /// <summary>The GPU texture cameras draw <paramref name="rt"/> into, made if needed (0 without a window).</summary>
    internal uint TextureIdOf(RenderTexture rt) => gpu is { } g && !rt.IsDisposed ? g.ColorTextureOf(rt) : 0;

    /// <summary>True once a caster has kept its place and mesh for <see cref="StillFrames"/> frames (merged scenery at once).</summary>
    static bool StandsStill(Renderer r, Mesh mesh, long frameNo)
    {
        // Bones reshape the mesh while the transform stays put, so a still pose proves nothing
        // here.
        if (r is SkinnedMeshRenderer { HasBones: true }) return false;
        var t = r.Transform;
        var pose = t.LocalToWorldMatrix;
        // Version numbers are the cheap test for change. A newer transform version with an equal
        // matrix counts as the same place, so rewriting an unchanged pose does not restart the
        // wait.
        if (t.WorldVersion != r.shadowPoseVersion || !ReferenceEquals(mesh, r.shadowMesh) || mesh.Version != r.shadowMeshVersion)
        {
            // Both flags compare with the values kept from the last check, so they must be worked
            // out before those are overwritten.
            bool first = r.shadowMesh is null;
            bool same = ReferenceEquals(mesh, r.shadowMesh) && mesh.Version == r.shadowMeshVersion && pose == r.shadowPose;
            r.shadowPoseVersion = t.WorldVersion;
            r.shadowPose = pose;
            r.shadowMesh = mesh;
            r.shadowMeshVersion = mesh.Version;
            // Backdating by StillFrames makes the test below true at once. Any other caster first
            // seen at frame 100 counts as still from frame 130.
            if (first && r is MeshRenderer { IsStaticBatch: true }) r.stillSince = frameNo - StillFrames;
            else if (!same) r.stillSince = frameNo;
        }
        return frameNo - r.stillSince >= StillFrames;
    }

    static long TrianglesOf(Mesh mesh)
    {
        long n = 0;
        foreach (var s in mesh.SubMeshes) n += s.Length / 3;
        return n;
    }

    /// <summary>Bit s set when sub-mesh s is drawn with an opaque material (the first 64).</summary>
    static ulong OpaqueMask(Renderer r, Mesh mesh)
    {
        ulong m = 0;
        // A shift by 64 or more wraps round in C#, so sub-mesh 64 would set bit 0 without this
        // cap.
        int n = Math.Min(Math.Min(mesh.SubMeshCount, r.MaterialCount), 64);
        for (int i = 0; i < n; i++)
            if (r.GetSharedMaterial(i) is { IsTransparent: false }) m |= 1UL << i;
        return m;
    }

    /// <summary>
    /// The SplitMix64 mixing step: inputs that differ in one bit come out widely different. It
    /// relies on multiplication that wraps on overflow.
    /// </summary>
    static ulong Mix(ulong x)
    {
        x += 0x9E3779B97F4A7C15UL;
        x = (x ^ x >> 30) * 0xBF58476D1CE4E5B9UL;
        x = (x ^ x >> 27) * 0x94D049BB133111EBUL;
        return x ^ x >> 31;
    }

    /// <summary>
    /// Looks at every material slot, including those past the mesh's sub-meshes. An empty slot does
    /// not count as opaque.
    /// </summary>
    static bool HasOpaque(Renderer r)
    {
        for (int i = 0; i < r.MaterialCount; i++)
            if (r.GetSharedMaterial(i) is { IsTransparent: false }) return true;
        return false;
    }

    void UpdateFlares(Camera? main)
    {
        // Unscaled time keeps the fade independent of the game's time scale.
        float dt = Engine.Clock.UnscaledDeltaTime;
        // Without a main camera the fades drop to zero at once, so flares fade in afresh when one
        // returns.
        if (main is null) { foreach (var f in flares) f.fade = 0f; return; }
        var vp = main.ViewProjectionMatrix;
        var fr = new Frustum(vp);
        foreach (var f in flares)
        {
            bool show = f.Brightness > 0f && fr.Contains(f.Transform.Position);
            // Moves at a steady rate: with FadeSpeed 2 a full fade takes half a second. The floor
            // keeps a speed of zero or less from freezing a flare or driving it the wrong way.
            f.fade = MathUtil.MoveTowards(f.fade, show ? 1f : 0f, MathF.Max(f.FadeSpeed, 0.01f) * dt);
            if (f.fade > 0f) frame.Flares++;
        }
    }

    /// <summary>True when a camera draws into a texture of its own first (post effect, or render scale on the screen).</summary>
    internal static bool WantsOffscreen(Camera cam) =>
        cam.PostEffect is not null || cam.TargetTexture is null && MathF.Abs(QualitySettings.RenderScale - 1f) > 1e-3f;

    /// <summary>
    /// Turns the camera's fractional rectangle into pixels. On a 1920 x 1080 target, a rectangle
    /// starting at X 0.5 with width 0.5 and full height gives X 960 and size 960 x 1080. Sizes are
    /// at least 1, so the aspect division holds.
    /// </summary>
    internal View BuildView(Camera cam, bool windowed)
    {
        int fw = cam.TargetTexture?.Width ?? Screen.Width, fh = cam.TargetTexture?.Height ?? Screen.Height;
        var rect = cam.Rect;
        int px = (int)(fw * rect.X), py = (int)(fh * rect.Y);
        int pw = Math.Max(1, (int)(fw * rect.Z)), ph = Math.Max(1, (int)(fh * rect.W));
        var v = new View
        {
            Camera = cam,
            FinalX = px,
            FinalY = py,
            FinalWidth = pw,
            FinalHeight = ph,
            FinalIsTexture = cam.TargetTexture is not null,
            Position = cam.Transform.Position,
            Forward = cam.Transform.Forward,
            Right = cam.Transform.Right,
            Up = cam.Transform.Up,
            ViewMatrix = cam.WorldToCameraMatrix,
        };
        // X and Y stay 0 here because the picture fills its own texture. Headless takes the other
        // branch, so its view has the final size whatever the render scale.
        if (windowed && WantsOffscreen(cam))
        {
            float scale = cam.TargetTexture is null ? QualitySettings.RenderScale : 1f;
            v.Offscreen = true;
            v.Width = v.TargetWidth = Math.Max(1, (int)(pw * scale));
            v.Height = v.TargetHeight = Math.Max(1, (int)(ph * scale));
            v.FlipY = true;
        }
        else
        {
            v.TargetWidth = fw;
            v.TargetHeight = fh;
            v.X = px;
            v.Y = py;
            v.Width = pw;
            v.Height = ph;
            v.FlipY = cam.TargetTexture is not null;
        }
        // Taken from the final region, not the scaled size, so rounding a small render scale does
        // not stretch the picture.
        float aspect = (float)pw / ph;
        v.Proj = cam.Projection(aspect, v.FlipY);
        v.ViewProj = v.ViewMatrix * v.Proj;
        Matrix4x4.Invert(v.ViewProj, out v.InvViewProj);
        // The frustum is built without the flip, so texture and screen cameras cull by the same
        // planes.
        var cullProj = v.FlipY ? cam.Projection(aspect, false) : v.Proj;
        v.Frustum = new Frustum(v.ViewMatrix * cullProj);
        // The clamp stays below 180 degrees, where the tangent of the half angle has no bound. A
        // 60 degree view gives about 0.577.
        v.TanHalfFov = MathF.Tan(Math.Clamp(cam.FieldOfView, 0.01f, 179f) * MathUtil.Deg2Rad * 0.5f);
        return v;
    }

    void Cull(ref View view, QualityLevel q)
    {
        opaqueCount = 0;
        transparentCount = 0;
        lightSetLength = 0;
        visibleLights.Clear();
        var cam = view.Camera;
        int mask = cam.CullingMask;
        var camPos = view.Position;
        float drawDist = MathF.Min(q.DrawDistance, cam.FarClipPlane);
        float drawDist2 = drawDist * drawDist;
        // At LOD bias 1 a renderer 100 m away is dropped when its half-diagonal is under 0.2 m. A
        // larger bias keeps smaller things.
        float small = SmallObjectCull / MathF.Max(q.LodBias, 0.01f);
        float small2 = small * small;
        float depthScale = 1f / MathF.Max(drawDist, 1f);

        // Point and spot lights that can reach what this camera sees.
        foreach (var l in lights)
        {
            if (l.Type == LightType.Directional || l.Intensity <= 0f || l.Range <= 0f) continue;
            var p = l.Transform.Position;
            if (!view.Frustum.Contains(p, l.Range)) continue;
            // Distance to the near edge of the light's range, negative when the camera is inside
            // it.
            float d = Vector3.Distance(p, camPos) - l.Range;
            if (d > drawDist) continue;
            visibleLights.Add(l);
        }
        int limit = Globals.LightLimit;
        // When all visible lights fit the limit, every draw shares one span from index 0 with set
        // id 0, and no per-renderer choice is made.
        bool shared = visibleLights.Count <= limit;
        if (shared)
        {
            EnsureLightSets(visibleLights.Count);
            for (int i = 0; i < visibleLights.Count; i++) lightSets[i] = i;
            lightSetLength = visibleLights.Count;
        }
        frame.PointLights += Math.Min(visibleLights.Count, 64);

        var errorMat = errorMaterial ??= MakeErrorMaterial();
        int visible = 0, culled = 0;
        foreach (var r in renderers)
        {
            if (r.ShadowsOnly) continue;
            var go = r.GameObject;
            if ((mask & (1 << go.Layer)) == 0) continue;
            var mesh = r.DrawnMesh;
            if (mesh is null || mesh.Vertices.Length == 0 || mesh.SubMeshCount == 0) continue;
            var b = r.WorldBounds();
            if (!view.Frustum.Intersects(b)) { culled++; continue; }
            float d2 = b.DistanceSquared(camPos);
            // Both tests use squares to avoid roots. Inside the bounds d2 is 0, so the renderer
            // cannot count as too small.
            if (d2 > drawDist2 || b.Extents.LengthSquared() < d2 * small2) { culled++; continue; }
            visible++;
            r.visibleFrame = LastFrameNumber;

            int lStart = 0, lCount = shared ? visibleLights.Count : 0, lId = 0;
            if (!shared && limit > 0) SelectLights(b, limit, out lStart, out lCount, out lId);

            int subs = mesh.SubMeshCount;
            int mats = r.MaterialCount;
            for (int s = 0; s < subs; s++)
            {
                // Sub-meshes past the last material slot are not drawn, whereas a slot that exists
                // but is empty gets the error material below.
                if (s >= mats) break;
                if (mesh.SubMeshes[s].Length < 3) continue;
                var m = r.GetSharedMaterial(s) ?? errorMat;
                var item = new DrawItem
                {
                    Renderer = r,
                    Mesh = mesh,
                    Material = m,
                    SubMesh = s,
                    LightStart = lStart,
                    LightCount = lCount,
                    LightSetId = lId,
                };
                if (m.IsTransparent)
                {
                    if (transparentCount == transparent.Length) { Array.Resize(ref transparent, transparentCount * 2); Array.Resize(ref transparentKeys, transparentCount * 2); }
                    float dist = Vector3.Distance(b.Center, camPos);
                    item.Distance = dist;
                    // Sorted ascending, so queue comes first and, within it, far before near: in
                    // queue 3000, a draw at 50 m gets a smaller key than one at 10 m. The cap on
                    // distance, just under 1e7, stops a far draw from slipping into the queue
                    // below.
                    transparentKeys[transparentCount] = m.RenderQueue * 1e7 - Math.Min(dist, 9.99e6);
                    transparent[transparentCount++] = item;
                }
                else
                {
                    if (opaqueCount == opaque.Length) { Array.Resize(ref opaque, opaqueCount * 2); Array.Resize(ref opaqueKeys, opaqueCount * 2); }
                    // Shader, then material (fewest state changes), then mesh (runs drawn as instances),
                    // then near to far (the depth test saves the rest).
                    float dn = MathF.Sqrt(d2) * depthScale;
                    // dn is at most 1 here, so the bands used are 0 to 3. With a draw distance of
                    // 1000 m they change at about 66, 263 and 592 m.
                    uint band = (uint)Math.Clamp(MathF.Sqrt(dn) * 3.9f, 0f, 15f); // coarse, finer near the camera
                    uint depth = (uint)Math.Clamp(dn * 63f, 0f, 63f);
                    // From the top: queue 16 bits, shader 10, material 16, band 4, mesh and
                    // sub-mesh 12, depth 6. The band sits above the mesh, so copies of one mesh
                    // group within a band. Indices too large for their field wrap, which affects
                    // the order alone, since the item holds the real references.
                    opaqueKeys[opaqueCount] = (ulong)(uint)Math.Clamp(m.RenderQueue, 0, 0xFFFF) << 48 |
                                              (ulong)(uint)(m.Shader.Index & 0x3FF) << 38 |
                                              (ulong)(uint)(m.Index & 0xFFFF) << 22 |
                                              (ulong)band << 18 |
                                              (ulong)(uint)((MeshKey(mesh) * 16 + s) & 0xFFF) << 6 |
                                              depth;
                    opaque[opaqueCount++] = item;
                }
            }
        }
        // Sorts just the filled part and moves the items along with their keys. Draws with equal
        // keys may come out in any order.
        Array.Sort(opaqueKeys, opaque, 0, opaqueCount);
        Array.Sort(transparentKeys, transparent, 0, transparentCount);
        view.Visible = visible;
        // Added up over cameras, so a renderer seen by two of them counts twice.
        frame.VisibleRenderers += visible;
        frame.CulledRenderers += culled;
    }

    /// <summary>
    /// Hash of the object's identity, steady while the mesh lives. Two meshes may share one, which
    /// costs grouping but not correctness.
    /// </summary>
    static int MeshKey(Mesh m) => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(m);

    /// <summary>
    /// Keeps the lights that matter most to one renderer and appends them to lightSets as a new
    /// span. The limit must be from 1 to the length of pick; Cull skips the call at 0.
    /// </summary>
    void SelectLights(in Aabb b, int limit, out int start, out int count, out int id)
    {
        int n = 0;
        for (int i = 0; i < visibleLights.Count; i++)
        {
            var l = visibleLights[i];
            float r = l.Range;
            float d2 = b.DistanceSquared(l.Transform.Position);
            if (d2 >= r * r) continue;
            // Intensity fading in a straight line to zero at the range, measured to the nearest
            // point of the bounds. Intensity 2 and range 10 at 5 m score 1.
            float score = l.Intensity * (1f - MathF.Sqrt(d2) / r);
            if (n < limit) { pick[n++] = (i, score); }
            else
            {
                int worst = 0;
                // With the picks full, the weakest one gives way to a stronger light. The picks
                // are left unsorted.
                for (int k = 1; k < n; k++) if (pick[k].Score < pick[worst].Score) worst = k;
                if (score > pick[worst].Score) pick[worst] = (i, score);
            }
        }
        // May replace the array, so spans are kept as start and count, which stay valid, and not
        // as references into it.
        EnsureLightSets(lightSetLength + n);
        start = lightSetLength;
        for (int k = 0; k < n; k++) lightSets[lightSetLength++] = pick[k].Light;
        count = n;
        // Starts at 1, leaving 0 for the shared case and for draws without lights.
        id = start + 1;
    }

    void EnsureLightSets(int length)
    {
        // At least doubles, so adding a span per renderer seldom copies. Existing entries are
        // kept.
        if (lightSets.Length < length) Array.Resize(ref lightSets, Math.Max(length, lightSets.Length * 2));
    }

    static Material MakeErrorMaterial()
    {
        var m = new Material(Shader.Find(ShaderLibrary.Unlit)!, "Missing Material");
        m.Color = new Color(1f, 0f, 1f);
        return m;
    }

    /// <summary>
    /// Runs after Cull has sorted, so the records stand in draw order, opaque before transparent.
    /// </summary>
    void Record(in View view)
    {
        var cam = view.Camera;
        for (int i = 0; i < opaqueCount; i++) Add(opaque[i]);
        for (int i = 0; i < transparentCount; i++) Add(transparent[i]);
        // Added once per camera, with no test of what that camera sees.
        foreach (var p in particles) frame.Particles += p.count;

        void Add(in DrawItem it)
        {
            frame.draws.Add(new DrawRecord(cam, it.Renderer, it.SubMesh, it.Material, it.LightCount));
            // A material is recorded at its first draw in the frame; later draws and cameras leave
            // that entry alone.
            if (RecordUniforms && !frame.recorded.ContainsKey(it.Material)) frame.recorded[it.Material] = MaterialBinder.Record(it.Material);
        }
    }

    public override void Dispose()
    {
        gpu?.Dispose();
        // Clearing the field makes a second Dispose harmless and TextureIdOf return 0.
        gpu = null;
    }
}

/// <summary>Per-frame lighting values every shader receives.</summary>
internal sealed class FrameGlobals
{
    public float Time;
    public Material SkyMaterial = null!;
    /// <summary>
    /// X is the night amount and Y the cloud amount, as read from the sky material.
    /// </summary>
    public Vector4 Sky;
    public Vector3 SkyTop, SkyHorizon, SkyGround;
    public Light? Sun;
    /// <summary>
    /// Direction towards the sun, unit length. Radiance is zero when there is no sun.
    /// </summary>
    public Vector3 SunDir, SunRadiance;
    public Vector3 AmbSky, AmbGround;
    /// <summary>
    /// FogColor.W holds the fog mode, and FogParams density, start and end in X, Y and Z.
    /// </summary>
    public Vector4 FogColor, FogParams;
    public float Exposure = 1f;
    public int LightLimit = GlslCommon.MaxLights;
    /// <summary>
    /// Check this before using the shadow values below: when shadows are off they keep what an
    /// earlier frame left.
    /// </summary>
    public bool ShadowsOn;
    public int ShadowSize;
    public Matrix4x4 ShadowMatrix;
    public Vector4 ShadowParams;
    /// <summary>Tells apart what the still casters drew: the box, the map size and who they are.</summary>
    public ulong ShadowStaticKey;
    public long ShadowStaticTriangles;
}

/// <summary>One camera's view for a frame.</summary>
internal struct View
{
    public Camera Camera;
    /// <summary>What is drawn into: size, and the viewport inside it.</summary>
    public int TargetWidth, TargetHeight, X, Y, Width, Height;
    /// <summary>Drawn into a texture of its own first, then copied (graded) into the final region.</summary>
    public bool Offscreen;
    /// <summary>
    /// Region of the screen or render texture where the picture ends up. It equals the viewport
    /// above unless Offscreen is set.
    /// </summary>
    public int FinalX, FinalY, FinalWidth, FinalHeight;
    public bool FinalIsTexture;
    /// <summary>
    /// Set whenever the camera draws into a texture, its own or an offscreen one. Proj and ViewProj
    /// already include the flip.
    /// </summary>
    public bool FlipY;
    public Vector3 Position, Forward, Right, Up;
    public Matrix4x4 ViewMatrix, Proj, ViewProj, InvViewProj;
    public Frustum Frustum;
    public float TanHalfFov;
    public int Visible;
}

/// <summary>One sub-mesh of a renderer to draw.</summary>
internal struct DrawItem
{
    public Renderer Renderer;
    public Mesh Mesh;
    public Material Material;
    public int SubMesh;
    /// <summary>
    /// Span in lightSets for this draw, valid until the next Cull. Sub-meshes of one renderer share
    /// it.
    /// </summary>
    public int LightStart, LightCount, LightSetId;
    /// <summary>
    /// Camera to the centre of the bounds; filled in for transparent draws and left at 0 for opaque
    /// ones.
    /// </summary>
    public float Distance;
}
