/*
 * Draws the scene through raylib's low-level GL layer. The order is BeginFrame, RenderShadowMap,
 * RenderCamera per camera, then EndFrame: the shadow pass leaves the depth texture that cameras
 * sample or turns ShadowsOn off, and EndFrame restores the state raylib's own drawing expects. GPU
 * copies of meshes, render textures and shader variants are made on first use and then looked up.
 * The class remembers the GL state it last set to skip repeated calls, so a change made around the
 * Set methods must reset the matching field. Disposals on other threads post their GL work to the
 * main thread.
 */
using Raylib_cs;
using RlBlend = Raylib_cs.BlendMode;

namespace Zul.Platform;

/// <summary>The window side of the render system: GPU meshes, programs, targets, and the draw passes.</summary>
internal sealed unsafe class GpuRenderer : IDisposable
{
    const int CullFront = 0, CullBack = 1;
    /// <summary>
    /// Four vertices per quad give 32,768 in all, so the highest index is 32,767 and fits the
    /// ushort index buffer.
    /// </summary>
    const int MaxQuads = 8192;

    readonly RenderSystem system;
    readonly Dictionary<Shader, ProgramSet> programs = new(ReferenceEqualityComparer.Instance);
    readonly List<(WeakReference<Mesh> Mesh, GpuMesh Gpu)> meshes = new();
    readonly Dictionary<RenderTexture, GpuTarget> targets = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<string> warned = new();
    GpuProgram? postProgram;
    readonly GpuProgram?[] shadowPrograms = new GpuProgram?[GpuProgram.SkinMask + 1];
    uint emptyVao;
    uint shadowFbo, shadowDepth, shadowColor;
    int shadowSize;
    // The still casters' own map, and what it holds.
    uint staticFbo, staticDepth, staticColor;
    /// <summary>
    /// staticKey is the key of the casters now in the kept map, lastStaticKey the one seen in the
    /// previous shadow pass. RenderShadowMap needs both to tell a lasting set from one that keeps
    /// changing.
    /// </summary>
    ulong staticKey, lastStaticKey;
    bool staticFailed;
    /// <summary>The depth texture materials sample this frame.</summary>
    uint sampledDepth;
    uint quadVao, quadVbo, quadEbo;
    float[] quadData = new float[MaxQuads * 4 * 6];
    /// <summary>
    /// Goes up by one for the shadow pass and for each camera. A program whose PassStamp differs
    /// has not had this pass's uniforms yet.
    /// </summary>
    int pass;
    long frameNo;
    int gpuCalls;

    // Current GL state as set by us.
    GpuProgram? current;
    /// <summary>
    /// -1 stands for unknown, which makes the next Set call go through whatever it asks for.
    /// </summary>
    int blendState = -1, depthWriteState = -1, cullState = -1;
    /// <summary>
    /// The render texture the current camera draws to; TextureId will not hand it out for sampling.
    /// </summary>
    RenderTexture? drawingInto;
    int frontCull;

    public GpuRenderer(RenderSystem system) => this.system = system;

    FrameGlobals G => system.Globals;

    public void BeginFrame(bool windowed)
    {
        if (!windowed) return;
        frameNo = system.LastFrameNumber;
        gpuCalls = 0;
        Rlgl.DrawRenderBatchActive();
        // Core-profile GL needs a vertex array bound even when the shader reads no vertex data, so
        // the full-screen passes bind this empty one.
        if (emptyVao == 0) emptyVao = Rlgl.LoadVertexArray();
        bool msaa = QualitySettings.Current.AntiAliasing > 0;
        if (msaa && GlExtras.IsSoftwareRenderer)
        {
            msaa = false;
            Warn($"software renderer ({GlExtras.Renderer}): multisampling stays off");
        }
        GlExtras.SetEnabled(GlExtras.Multisample, msaa);
        ResetState();
    }

    void ResetState()
    {
        current = null;
        blendState = depthWriteState = cullState = -1;
    }

    void Warn(string text)
    {
        // A given text is logged once, since the same condition can be met again every frame.
        if (warned.Add(text)) Log.Warning(text);
    }

    // Resources.

    /// <summary>A shader's compiled variants, each made the first time a draw needs it.</summary>
    sealed class ProgramSet(Shader shader)
    {
        public readonly int Bits = GpuProgram.VariantBits(shader);
        public readonly GpuProgram?[] Variants = new GpuProgram?[GpuProgram.VariantCount];
    }

    GpuProgram? Program(Shader s, int variant = GpuProgram.Static)
    {
        if (!programs.TryGetValue(s, out var set))
        {
            set = new ProgramSet(s);
            programs[s] = set;
        }
        // Bits the sources ignore are masked off, so requests that differ only in those share one
        // program. A shader that only knows SKIN_MODE has Bits 3, and a request for 14 (instanced,
        // lights, shadows) becomes 14 & 3 = 2.
        variant &= set.Bits;
        var p = set.Variants[variant] ??= GpuProgram.Load(s, variant);
        // A failed variant stays in its slot, so it is reported once and later draws just skip.
        return p.Failed ? null : p;
    }

    /// <summary>
    /// Enables the depth shader for a skin mode and gives it the light's matrix once per pass.
    /// Unlike Program it does not mask the variant, so each mode asked for has its own program.
    /// </summary>
    GpuProgram? ShadowProgram(int variant)
    {
        var p = shadowPrograms[variant] ??= GpuProgram.Load(ShaderLibrary.ShadowDepth, variant);
        if (p.Failed) return null;
        if (!ReferenceEquals(current, p)) { Rlgl.EnableShader(p.Id); current = p; }
        if (p.PassStamp != pass)
        {
            p.PassStamp = pass;
            GpuProgram.SetMatrix(p.ViewProj, G.ShadowMatrix);
        }
        return p;
    }

    GpuMesh? MeshOf(Mesh m)
    {
        if (m.IsDisposed) return null;
        // The copy hangs on the mesh itself, so finding it needs no lookup. A changed Version
        // rebuilds all of it.
        if (m.GpuData is GpuMesh g)
        {
            if (g.Version != m.Version) g.Reupload(m, Warn);
        }
        else
        {
            g = GpuMesh.Upload(m, Warn);
            m.GpuData = g;
            // Only a weak reference is kept, so this list does not hold a dropped mesh in memory
            // and Sweep can see that it is gone.
            meshes.Add((new WeakReference<Mesh>(m), g));
            m.Disposed += OnMeshDisposed;
        }
        g.LastUsedFrame = frameNo;
        return g;
    }

    void OnMeshDisposed(Mesh m)
    {
        if (m.GpuData is not GpuMesh g) return;
        m.GpuData = null;
        if (MainThread.IsMainThread) Free(g);
        else MainThread.Post(() => Free(g));
    }

    void Free(GpuMesh g)
    {
        g.Free();
        meshes.RemoveAll(e => ReferenceEquals(e.Gpu, g));
    }

    /// <summary>Frees GPU copies of meshes that are gone, or that nothing drew for a minute (they upload again when needed).</summary>
    void Sweep()
    {
        // Looks every 300 frames and frees after 3,600 unused ones, a minute at 60 per second. A
        // mesh last drawn in frame 1000 is kept at 4500 (3,500 frames idle) and freed at 4800.
        if (frameNo % 300 != 0) return;
        for (int i = meshes.Count - 1; i >= 0; i--)
        {
            var (weak, g) = meshes[i];
            bool alive = weak.TryGetTarget(out var m);
            if (alive && frameNo - g.LastUsedFrame < 3600) continue;
            g.Free();
            // The handler comes off too, because MeshOf adds it again if the mesh is uploaded once
            // more.
            if (alive && ReferenceEquals(m!.GpuData, g)) { m.GpuData = null; m.Disposed -= OnMeshDisposed; }
            meshes.RemoveAt(i);
        }
    }

    sealed class GpuTarget
    {
        public RenderTexture2D Rt;
        public int Version = -1;
    }

    GpuTarget Target(RenderTexture rt)
    {
        if (!targets.TryGetValue(rt, out var t))
        {
            t = new GpuTarget();
            targets[rt] = t;
            rt.GpuData = t;
            rt.Disposed += OnTargetDisposed;
        }
        // A new target starts at Version -1, so first use and a changed render texture take the
        // same path: free what is there, make it at the current size, clear it.
        if (t.Version != rt.Version)
        {
            if (t.Rt.Id != 0) Raylib.UnloadRenderTexture(t.Rt);
            t.Rt = Raylib.LoadRenderTexture(rt.Width, rt.Height);
            Raylib.SetTextureFilter(t.Rt.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(t.Rt.Texture, TextureWrap.Clamp);
            t.Version = rt.Version;
            // A texture never drawn into shows black, not whatever the GPU left there.
            Rlgl.EnableFramebuffer(t.Rt.Id);
            Rlgl.ClearColor(0, 0, 0, 255);
            Rlgl.ClearScreenBuffers();
            Rlgl.DisableFramebuffer();
        }
        return t;
    }

    /// <summary>The colour texture of a render texture's GPU copy (for the UI to show it).</summary>
    public uint ColorTextureOf(RenderTexture rt) => Target(rt).Rt.Texture.Id;

    void OnTargetDisposed(Texture tex)
    {
        if (tex is not RenderTexture rt || !targets.Remove(rt, out var t)) return;
        rt.GpuData = null;
        var r = t.Rt;
        if (r.Id == 0) return;
        if (MainThread.IsMainThread) Raylib.UnloadRenderTexture(r);
        else MainThread.Post(() => Raylib.UnloadRenderTexture(r));
    }

    uint TextureId(Texture t)
    {
        switch (t)
        {
            case Texture2D t2:
                if (GpuTextures.Get(t2) is { } g) return g.Id;
                break;
            // Sampling a texture while drawing into it is undefined in GL, so the current target
            // falls through to grey, as does a texture without a GPU copy.
            case RenderTexture rt when !ReferenceEquals(rt, drawingInto):
                return Target(rt).Rt.Texture.Id;
        }
        return GpuTextures.Get(DefaultTextures.Grey)?.Id ?? 0;
    }

    void EnsureShadowMap(int size)
    {
        if (shadowFbo != 0 && shadowSize == size) return;
        // FreeShadowMap drops the still casters' map as well, which has to match this size for the
        // depth copy.
        FreeShadowMap();
        shadowSize = size;
        shadowFbo = Rlgl.LoadFramebuffer();
        shadowColor = Rlgl.LoadTexture(null, size, size, PixelFormat.UncompressedR8G8B8A8, 1);
        shadowDepth = Rlgl.LoadTextureDepth(size, size, false);
        GlExtras.SetDepthCompare(shadowDepth);
        Rlgl.FramebufferAttach(shadowFbo, shadowColor, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(shadowFbo, shadowDepth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(shadowFbo))
        {
            Warn("the shadow map could not be made; shadows are off");
            FreeShadowMap();
            shadowSize = -1;
        }
    }

    void FreeShadowMap()
    {
        if (shadowFbo != 0) Rlgl.UnloadFramebuffer(shadowFbo);
        if (shadowColor != 0) Rlgl.UnloadTexture(shadowColor);
        if (shadowDepth != 0) Rlgl.UnloadTexture(shadowDepth);
        // sampledDepth may name either map's texture, so it must not outlive them.
        shadowFbo = shadowColor = shadowDepth = sampledDepth = 0;
        FreeStaticMap();
        // A failure at the old size says nothing about the next one, so another try is allowed.
        staticFailed = false;
    }

    /// <summary>The still casters' map, the size of the shadow map; false when it cannot be made here.</summary>
    bool EnsureStaticMap()
    {
        // The map takes shadowSize, so EnsureShadowMap must have succeeded first. staticFailed
        // stops a driver that cannot make it from being asked every frame.
        if (staticFbo != 0) return true;
        if (staticFailed) return false;
        staticFbo = Rlgl.LoadFramebuffer();
        staticColor = Rlgl.LoadTexture(null, shadowSize, shadowSize, PixelFormat.UncompressedR8G8B8A8, 1);
        staticDepth = Rlgl.LoadTextureDepth(shadowSize, shadowSize, false);
        GlExtras.SetDepthCompare(staticDepth);
        Rlgl.FramebufferAttach(staticFbo, staticColor, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(staticFbo, staticDepth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(staticFbo))
        {
            FreeStaticMap();
            staticFailed = true;
            return false;
        }
        // A new map holds nothing yet, so the key of an earlier one must not carry over.
        staticKey = 0;
        return true;
    }

    void FreeStaticMap()
    {
        if (staticFbo != 0) Rlgl.UnloadFramebuffer(staticFbo);
        if (staticColor != 0) Rlgl.UnloadTexture(staticColor);
        if (staticDepth != 0) Rlgl.UnloadTexture(staticDepth);
        staticFbo = staticColor = staticDepth = 0;
        staticKey = 0;
    }

    void EnsureQuads()
    {
        if (quadVao != 0) return;
        var idx = new ushort[MaxQuads * 6];
        // Two triangles per quad, over corners 0-1-2 and 0-2-3; quad 1 therefore gets 4, 5, 6, 4,
        // 6, 7. The pattern never changes, so it is uploaded once and only vertices are streamed.
        for (int q = 0; q < MaxQuads; q++)
        {
            int v = q * 4, o = q * 6;
            idx[o] = (ushort)v; idx[o + 1] = (ushort)(v + 1); idx[o + 2] = (ushort)(v + 2);
            idx[o + 3] = (ushort)v; idx[o + 4] = (ushort)(v + 2); idx[o + 5] = (ushort)(v + 3);
        }
        quadVao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(quadVao);
        fixed (float* p = quadData) quadVbo = Rlgl.LoadVertexBuffer(p, quadData.Length * 4, true);
        // Each vertex is 24 bytes: position at 0, UV at 12, packed colour at 20, as Put lays them
        // out.
        Rlgl.SetVertexAttribute(0, 3, 0x1406, false, 24, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 2, 0x1406, false, 24, 12);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(3, 4, 0x1401, true, 24, 20);
        Rlgl.EnableVertexAttribute(3);
        fixed (ushort* p = idx) quadEbo = Rlgl.LoadVertexBufferElement(p, idx.Length * 2, false);
        Rlgl.DisableVertexArray();
    }

    // State.

    void UseProgram(GpuProgram p, in View view)
    {
        if (!ReferenceEquals(current, p))
        {
            Rlgl.EnableShader(p.Id);
            current = p;
        }
        if (p.PassStamp == pass) return;
        p.PassStamp = pass;
        // Forgetting the material and the light stamp makes the next draw send both again, since
        // camera, light sets and shadow state may differ between passes.
        p.BoundMaterial = null;
        p.LightStamp = -1;
        var g = G;
        GpuProgram.SetMatrix(p.ViewProj, view.ViewProj);
        GpuProgram.SetMatrix(p.InvViewProj, view.InvViewProj);
        GpuProgram.SetVec3(p.CamPos, view.Position);
        GpuProgram.SetVec3(p.SunDir, g.SunDir);
        GpuProgram.SetVec3(p.SunColor, g.SunRadiance);
        GpuProgram.SetVec3(p.AmbSky, g.AmbSky);
        GpuProgram.SetVec3(p.AmbGround, g.AmbGround);
        GpuProgram.SetVec4(p.FogColor, g.FogColor);
        GpuProgram.SetVec4(p.FogParams, g.FogParams);
        GpuProgram.SetVec4(p.Sky, g.Sky);
        GpuProgram.SetVec3(p.SkyTop, g.SkyTop);
        GpuProgram.SetVec3(p.SkyHor, g.SkyHorizon);
        GpuProgram.SetVec3(p.SkyGnd, g.SkyGround);
        GpuProgram.SetVec4(p.Time, new Vector4(g.Time, 0, 0, 0));
        GpuProgram.SetVec4(p.Post, new Vector4(g.Exposure, 0, 0, 0));
        // Needs an actual depth texture as well as the flag; without one, zeroed parameters
        // replace those of the last pass.
        bool shadows = g.ShadowsOn && sampledDepth != 0;
        GpuProgram.SetVec4(p.ShadowParams, shadows ? g.ShadowParams : Vector4.Zero);
        if (shadows) GpuProgram.SetMatrix(p.ShadowMatrix, g.ShadowMatrix);
        GpuProgram.SetInt(p.LightCount, 0);
    }

    // Call before UseProgram: raylib flushes its own batch when the blend mode changes, which unbinds our program and textures.
    void SetBlend(BlendMode b)
    {
        int s = (int)b;
        if (s == blendState) return;
        blendState = s;
        if (b != BlendMode.Opaque)
        {
            current = null;
            boundMaterial = null;
        }
        switch (b)
        {
            // Opaque only switches blending off and makes no SetBlendMode call, so the bound
            // program is kept.
            case BlendMode.Opaque: Rlgl.DisableColorBlend(); break;
            case BlendMode.Alpha: Rlgl.EnableColorBlend(); Rlgl.SetBlendMode(RlBlend.Alpha); break;
            case BlendMode.Additive: Rlgl.EnableColorBlend(); Rlgl.SetBlendMode(RlBlend.Additive); break;
            case BlendMode.Premultiplied: Rlgl.EnableColorBlend(); Rlgl.SetBlendMode(RlBlend.AlphaPremultiply); break;
        }
    }

    void SetDepthWrite(bool on)
    {
        int s = on ? 1 : 0;
        if (s == depthWriteState) return;
        depthWriteState = s;
        if (on) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask();
    }

    void SetCull(bool on)
    {
        int s = on ? 1 : 0;
        // frontCull is not part of the compared state, so whoever changes it must also set
        // cullState to -1, as RenderCamera and BeginShadowDraw do.
        if (s == cullState) return;
        cullState = s;
        if (on) { Rlgl.EnableBackfaceCulling(); Rlgl.SetCullFace(frontCull); }
        else Rlgl.DisableBackfaceCulling();
    }

    sealed class GpuSink(GpuRenderer owner) : IUniformSink
    {
        public GpuProgram P = null!;

        public void Float(int index, ShaderProperty p, float v) => GpuProgram.SetFloat(P.PropLoc[index], v);

        public void Vector(int index, ShaderProperty p, Vector4 v) => GpuProgram.SetVec4(P.PropLoc[index], v);

        public void Texture(int index, ShaderProperty p, Texture t, bool isDefault)
        {
            int unit = P.PropUnit[index];
            if (unit < 0) return;
            Rlgl.ActiveTextureSlot(unit);
            Rlgl.EnableTexture(owner.TextureId(t));
        }
    }

    GpuSink? sink;

    void BindMaterial(GpuProgram p, Material m)
    {
        sink ??= new GpuSink(this);
        sink.P = p;
        // Textures are shared GL state, so they are bound again whenever the material changes.
        MaterialBinder.Bind(m, sink);
        p.BoundMaterial = m;
        p.BoundMaterialVersion = m.Version;
        if (G.ShadowsOn && p.ShadowMap >= 0 && sampledDepth != 0)
        {
            Rlgl.ActiveTextureSlot(GpuProgram.ShadowUnit);
            Rlgl.EnableTexture(sampledDepth);
        }
    }

    /// <summary>
    /// Whose textures the shared units hold, while a program's BoundMaterial tells whose uniforms
    /// that program holds. Draw M with program A, N with program B, then M with A again: A still
    /// has M's uniforms, but the units hold N's textures, so M must be bound again. Code that binds
    /// textures outside DrawRun sets this to null.
    /// </summary>
    Material? boundMaterial;

    void SendLights(GpuProgram p, in DrawItem it)
    {
        int stamp = it.LightSetId;
        // Neighbouring draws can share a set, and its id stands for the whole list, so equal ids
        // skip the upload.
        if (p.LightStamp == stamp) return;
        p.LightStamp = stamp;
        int n = Math.Min(it.LightCount, GlslCommon.MaxLights);
        var pos = stackalloc Vector4[GlslCommon.MaxLights];
        var col = stackalloc Vector4[GlslCommon.MaxLights];
        var spot = stackalloc Vector4[GlslCommon.MaxLights];
        var vis = system.visibleLights;
        for (int k = 0; k < n; k++)
        {
            var l = vis[system.lightSets[it.LightStart + k]];
            var t = l.Transform;
            pos[k] = new Vector4(t.Position, MathF.Max(l.Range, 0.01f));
            col[k] = new Vector4(l.Radiance, 0f);
            // The w of a spot light is the cosine of half its angle: 60 degrees gives cos 30,
            // about 0.866. Other lights get -2, below any cosine, so it cannot be confused with a
            // real cone.
            spot[k] = l.Type == LightType.Spot
                ? new Vector4(Vector3.Normalize(t.Forward), MathF.Cos(Math.Clamp(l.SpotAngle, 1f, 179f) * 0.5f * MathUtil.Deg2Rad))
                : new Vector4(0, 0, 0, -2f);
        }
        GpuProgram.SetInt(p.LightCount, n);
        if (n > 0)
        {
            GpuProgram.SetVec4Array(p.LightPos, pos, n);
            GpuProgram.SetVec4Array(p.LightColor, col, n);
            GpuProgram.SetVec4Array(p.LightSpot, spot, n);
        }
    }

    void SetModel(GpuProgram p, Renderer r)
    {
        // A skinned mesh is placed by its bone matrices alone, so model and normal matrix are not
        // sent.
        if (r is SkinnedMeshRenderer { HasBones: true } sk)
        {
            var mats = sk.ComputeBoneMatrices();
            GpuProgram.SetMatrices(p.Bones, mats, mats.Length);
            return;
        }
        var m = r.Transform.LocalToWorldMatrix;
        GpuProgram.SetMatrix(p.Model, m);
        if (p.NormalMatrix >= 0)
        {
            Matrix4x4.Invert(m, out var inv);
            // The inverse transpose keeps normals at right angles to surfaces under uneven scale:
            // stretching x by 2 scales a normal's x by 0.5.
            GpuProgram.SetMatrix(p.NormalMatrix, Matrix4x4.Transpose(inv));
        }
    }

    // Passes.

    /// <summary>
    /// The sun's shadow map. Still casters are drawn into a map of their own, kept while the box and the set of
    /// still casters stay the same; each frame it is copied and the moving casters are drawn over the copy.
    /// With few still casters, or no copy possible, everything is drawn every frame.
    /// </summary>
    public void RenderShadowMap()
    {
        var g = G;
        var statics = system.staticCasters;
        var dynamics = system.dynamicCasters;
        if (statics.Count == 0 && dynamics.Count == 0) { g.ShadowsOn = false; return; } // nothing casts: the map would be empty
        EnsureShadowMap(g.ShadowSize);
        if (shadowFbo == 0) { g.ShadowsOn = false; return; }
        pass++;
        // Testing the instanced variant here is what lets DrawCasters use it later without a null
        // check.
        if (ShadowProgram(GpuProgram.Instanced) is null) { g.ShadowsOn = false; return; }
        // A box or set that changes every frame (the sun moving, the camera turning) is not worth keeping:
        // the kept map is only (re)drawn for one that held since the frame before.
        bool held = g.ShadowStaticKey == lastStaticKey;
        lastStaticKey = g.ShadowStaticKey;
        // EnsureStaticMap comes last, so the map is only made when it will be used. For keys A, B,
        // B, B the first two frames draw directly, the third fills the kept map and the fourth
        // reuses it; after one frame of C, a return to B uses the map at once, since staticKey is
        // still B.
        bool cache = statics.Count > 0 && g.ShadowStaticTriangles >= CacheMinTriangles && (held || staticKey == g.ShadowStaticKey) &&
                     GlExtras.CanCopyDepth && EnsureStaticMap();
        BeginShadowDraw();
        if (cache)
        {
            if (staticKey != g.ShadowStaticKey)
            {
                Rlgl.EnableFramebuffer(staticFbo);
                Rlgl.ClearScreenBuffers();
                DrawCasters(statics);
                staticKey = g.ShadowStaticKey;
            }
            // With nothing moving, the kept map is sampled as it is and the copy is saved.
            if (dynamics.Count == 0) sampledDepth = staticDepth;
            else
            {
                // Copy the kept depth, then the moving casters on top.
                GlExtras.CopyDepth(staticFbo, shadowFbo, shadowSize, shadowSize);
                // No clear here, as it would wipe the copied depth.
                Rlgl.EnableFramebuffer(shadowFbo);
                DrawCasters(dynamics);
                sampledDepth = shadowDepth;
            }
        }
        else
        {
            Rlgl.EnableFramebuffer(shadowFbo);
            Rlgl.ClearScreenBuffers();
            DrawCasters(statics);
            DrawCasters(dynamics);
            sampledDepth = shadowDepth;
        }
        EndShadowDraw();
    }

    /// <summary>Below this many triangles, still casters are cheaper drawn again than kept and copied.</summary>
    const long CacheMinTriangles = 6000;

    bool shadowOffset;

    void BeginShadowDraw()
    {
        Rlgl.Viewport(0, 0, shadowSize, shadowSize);
        // Only depth is wanted, so colour writes are off until EndShadowDraw turns them on again;
        // skipping that call would leave cameras drawing no colour.
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.EnableDepthTest();
        // GL clears obey the depth mask, so writing must be on before RenderShadowMap clears a
        // map.
        SetDepthWrite(true);
        SetBlend(BlendMode.Opaque);
        // Faces turned from the sun are the GL front faces in the light's view (as for a camera, whose view is not mirrored either).
        frontCull = CullFront;
        cullState = -1;
        SetCull(false);
        // Casters nearer the sun than the box's near plane are flattened onto it rather than cut off.
        GlExtras.SetEnabled(GlExtras.DepthClamp, true);
        // Pushes the stored depth slightly away from the light, which keeps lit surfaces from
        // shading themselves.
        shadowOffset = GlExtras.PolygonOffset(1.5f, 3f);
        if (shadowOffset) GlExtras.SetEnabled(GlExtras.PolygonOffsetFill, true);
    }

    void EndShadowDraw()
    {
        if (shadowOffset) GlExtras.SetEnabled(GlExtras.PolygonOffsetFill, false);
        GlExtras.SetEnabled(GlExtras.DepthClamp, false);
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.DisableFramebuffer();
    }

    struct CasterDraw
    {
        public Renderer Renderer;
        public Mesh Mesh;
        public GpuMesh Gpu;
        public bool Whole, Cull, Skinned;
    }

    CasterDraw[] casterDraws = new CasterDraw[256];
    long[] casterKeys = new long[256];

    /// <summary>Casters sharing a mesh go in instanced draws: one matrix (model times light view) each.</summary>
    void DrawCasters(List<Renderer> casters)
    {
        int n = 0;
        if (casterDraws.Length < casters.Count)
        {
            int len = Math.Max(casters.Count, casterDraws.Length * 2);
            casterDraws = new CasterDraw[len];
            casterKeys = new long[len];
        }
        foreach (var r in casters)
        {
            var mesh = r.DrawnMesh;
            var gm = mesh is null ? null : MeshOf(mesh);
            if (gm is null || mesh is null) continue;
            bool skinned = r is SkinnedMeshRenderer { HasBones: true };
            bool whole = AllOpaque(r, mesh);
            // Closed meshes only need their faces turned to the sun, unless a mirroring scale turns their winding.
            bool cull = whole && !skinned && MeshTopology.IsClosedOutward(mesh) && r.Transform.LocalToWorldMatrix.GetDeterminant() > 0f;
            casterDraws[n] = new CasterDraw { Renderer = r, Mesh = mesh, Gpu = gm, Whole = whole, Cull = cull, Skinned = skinned };
            // Mesh hash in the upper bits, then cull, then fit for instancing: hash 5 with both
            // flags gives 20 + 2 + 1 = 23. Sorting thus brings equal meshes together. Two meshes
            // with the same hash may mix, which only ends a batch early, because the loop below
            // compares references.
            casterKeys[n] = (long)System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(mesh) << 2 | (cull ? 2L : 0L) | (whole && !skinned ? 1L : 0L);
            n++;
        }
        Array.Sort(casterKeys, casterDraws, 0, n);
        var sm = G.ShadowMatrix;
        for (int i = 0; i < n;)
        {
            ref var d = ref casterDraws[i];
            SetCull(d.Cull);
            if (d.Skinned || !d.Whole)
            {
                if (ShadowProgram(d.Skinned ? GpuProgram.Skinned : GpuProgram.Static) is not { } one) { i++; continue; }
                // Bones go out as they are, with the light's matrix in ViewProj from
                // ShadowProgram; the other modes multiply it into each model matrix on the CPU.
                if (d.Skinned) SetModel(one, d.Renderer);
                else GpuProgram.SetMatrix(one.Model, d.Renderer.Transform.LocalToWorldMatrix * sm);
                // When not whole, only sub-meshes with an opaque material cast; transparent ones
                // and missing materials are passed over.
                if (d.Whole) gpuCalls += d.Gpu.Draw(-1);
                else
                    for (int s = 0; s < d.Mesh.SubMeshCount && s < d.Renderer.MaterialCount; s++)
                        if (d.Renderer.GetSharedMaterial(s) is { IsTransparent: false }) gpuCalls += d.Gpu.Draw(s);
                i++;
                continue;
            }
            int k = 0;
            // The first item matches itself, so k ends at 1 or more and the outer loop moves on. A
            // batch stops at MaxInstances or at the first caster that differs in mesh, culling or
            // kind.
            while (i + k < n && k < MaxInstances)
            {
                ref var o = ref casterDraws[i + k];
                if (!ReferenceEquals(o.Mesh, d.Mesh) || o.Skinned || !o.Whole || o.Cull != d.Cull) break;
                instanceMatrices[k] = o.Renderer.Transform.LocalToWorldMatrix * sm;
                k++;
            }
            var p = ShadowProgram(GpuProgram.Instanced)!;
            GpuProgram.SetMatrices(p.Bones, instanceMatrices, k);
            gpuCalls += d.Gpu.Draw(-1, k);
            i += k;
        }
        Array.Clear(casterDraws, 0, n); // let go of renderers and meshes
    }

    static bool AllOpaque(Renderer r, Mesh mesh)
    {
        if (r.MaterialCount < mesh.SubMeshCount) return false;
        for (int s = 0; s < mesh.SubMeshCount; s++)
            if (r.GetSharedMaterial(s) is not { IsTransparent: false }) return false;
        return true;
    }

    public void RenderCamera(in View view)
    {
        var cam = view.Camera;
        pass++;
        boundMaterial = null;
        // Looked up before a framebuffer is bound, because Target leaves the default one bound
        // when it has to make the texture.
        uint finalFbo = cam.TargetTexture is { } rt ? Target(rt).Rt.Id : 0;
        drawingInto = cam.TargetTexture;
        RenderTexture2D inter = default;
        if (view.Offscreen)
        {
            inter = Intermediate(view.TargetWidth, view.TargetHeight);
            Rlgl.EnableFramebuffer(inter.Id);
        }
        else if (finalFbo != 0) Rlgl.EnableFramebuffer(finalFbo);
        else Rlgl.DisableFramebuffer();
        // Mirrored view (left-handed world) and flipped targets change which winding faces us.
        frontCull = view.FlipY ? CullBack : CullFront;
        cullState = -1;
        // A flipped target counts rows from the other edge: with a height of 720, a view at y 100
        // and 200 high starts at 720 - 100 - 200 = 420.
        int vy = view.FlipY ? view.TargetHeight - view.Y - view.Height : view.Y;
        Rlgl.Viewport(view.X, vy, view.Width, view.Height);
        // A clear ignores the viewport, so a view smaller than its target is fenced by the
        // scissor, or it would wipe its neighbours.
        bool partial = view.Width != view.TargetWidth || view.Height != view.TargetHeight;
        if (partial)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(view.X, vy, view.Width, view.Height);
        }
        switch (cam.ClearFlags)
        {
            case CameraClearFlags.Skybox:
            case CameraClearFlags.SolidColor:
                var bg = cam.BackgroundColor;
                Rlgl.ClearColor(B(bg.R), B(bg.G), B(bg.B), B(bg.A));
                // Switched on directly, as a masked depth buffer would not clear; depthWriteState
                // is set to unknown afterwards to match.
                Rlgl.EnableDepthMask();
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClearFlags.Depth:
                Rlgl.EnableDepthMask();
                if (!GlExtras.ClearDepth()) Rlgl.ClearScreenBuffers();
                break;
        }
        depthWriteState = -1;
        if (partial) Rlgl.DisableScissorTest();

        Rlgl.EnableDepthTest();
        var opaque = system.opaque;
        for (int i = 0, n = system.opaqueCount; i < n;)
        {
            int run = RunLength(opaque, i, n);
            DrawRun(opaque, i, run, view);
            i += run;
        }
        // The sky after the opaque world, behind it: only the pixels nothing covered run its shader.
        if (cam.ClearFlags == CameraClearFlags.Skybox) DrawSky(view);
        var tr = system.transparent;
        // One at a time and in list order, since blending depends on what is already there.
        for (int i = 0; i < system.transparentCount; i++) DrawRun(tr, i, 1, view);
        DrawParticles(view);
        if (cam.DrawFlares) DrawFlares(view);

        SetDepthWrite(true);
        drawingInto = null;
        if (view.Offscreen) Composite(view, inter, finalFbo);
        else if (finalFbo != 0) Rlgl.DisableFramebuffer();
    }

    /// <summary>
    /// Keyed by size and stamped with the last frame of use, so cameras of equal size share one
    /// target in turn.
    /// </summary>
    readonly Dictionary<(int W, int H), (RenderTexture2D Rt, long Used)> intermediates = new();

    RenderTexture2D Intermediate(int w, int h)
    {
        if (intermediates.TryGetValue((w, h), out var e))
        {
            intermediates[(w, h)] = (e.Rt, frameNo);
            return e.Rt;
        }
        var rt = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
        intermediates[(w, h)] = (rt, frameNo);
        return rt;
    }

    void DropIntermediates(bool all)
    {
        foreach (var key in intermediates.Keys.ToArray())
        {
            var (rt, used) = intermediates[key];
            // EndFrame asks every 60 frames. A target last used in frame 100 stays at 180 (80
            // idle) and goes at 240 (140 idle).
            if (!all && frameNo - used < 120) continue;
            Raylib.UnloadRenderTexture(rt);
            intermediates.Remove(key);
        }
    }

    static byte B(float f) => (byte)Math.Clamp((int)(f * 255f + 0.5f), 0, 255);

    void DrawSky(in View view)
    {
        var m = view.Camera.Skybox ?? G.SkyMaterial;
        var p = Program(m.Shader);
        if (p is null) return;
        SetBlend(BlendMode.Opaque);
        // At the far plane (depth 1): it passes the depth test (less or equal) only where the cleared depth is left.
        Rlgl.EnableDepthTest();
        SetDepthWrite(false);
        SetCull(false);
        UseProgram(p, view);
        BindMaterial(p, m);
        Rlgl.EnableVertexArray(emptyVao);
        Rlgl.DrawVertexArray(0, 3);
        gpuCalls++;
        p.BoundMaterial = null;
        boundMaterial = null;
    }

    /// <summary>
    /// Instance matrices travel in the bone matrix uniform, so a batch can be no larger than that
    /// array. DrawRun and DrawCasters share the buffer below, each filling it right before upload.
    /// </summary>
    const int MaxInstances = GlslCommon.MaxBones;
    readonly Matrix4x4[] instanceMatrices = new Matrix4x4[MaxInstances];

    /// <summary>Draws items[start..start+count) that share material, mesh and sub-mesh as instances of one draw.</summary>
    void DrawRun(DrawItem[] items, int start, int count, in View view)
    {
        ref var it = ref items[start];
        var m = it.Material;
        // A run of one is placed by u_model, a longer one by the matrix array, hence the count
        // test. Three unskinned items with lights and shadows ask for 2 + 4 + 8 = 14.
        int variant = it.Renderer is SkinnedMeshRenderer { HasBones: true } ? GpuProgram.Skinned : count > 1 ? GpuProgram.Instanced : GpuProgram.Static;
        if (it.LightCount > 0) variant |= GpuProgram.PointLights;
        if (G.ShadowsOn && shadowFbo != 0) variant |= GpuProgram.SunShadows;
        var p = Program(m.Shader, variant);
        if (p is null) return;
        var gm = MeshOf(it.Mesh);
        if (gm is null) return;
        var sh = m.Shader;
        // Blend goes first since it may drop the program, and UseProgram comes before the material
        // test since it resets BoundMaterial on a new pass.
        SetBlend(sh.Blend);
        SetDepthWrite(sh.DepthWrite);
        SetCull(!sh.DoubleSided);
        UseProgram(p, view);
        if (!ReferenceEquals(p.BoundMaterial, m) || p.BoundMaterialVersion != m.Version || !ReferenceEquals(boundMaterial, m))
        {
            BindMaterial(p, m);
            boundMaterial = m;
        }
        // The first item's lights serve the whole run, as RunLength only joins items with equal
        // LightSetId.
        if (sh.Lit) SendLights(p, it);
        if (count == 1)
        {
            SetModel(p, it.Renderer);
            gpuCalls += gm.Draw(it.SubMesh);
            return;
        }
        for (int k = 0; k < count; k++) instanceMatrices[k] = items[start + k].Renderer.Transform.LocalToWorldMatrix;
        GpuProgram.SetMatrices(p.Bones, instanceMatrices, count);
        gpuCalls += gm.Draw(it.SubMesh, count);
    }

    /// <summary>How many items from <paramref name="start"/> can be drawn as one instanced draw.</summary>
    static int RunLength(DrawItem[] items, int start, int end)
    {
        ref var a = ref items[start];
        if (a.Renderer is SkinnedMeshRenderer { HasBones: true }) return 1;
        int n = 1;
        while (start + n < end && n < MaxInstances)
        {
            ref var b = ref items[start + n];
            if (!ReferenceEquals(a.Material, b.Material) || !ReferenceEquals(a.Mesh, b.Mesh) || a.SubMesh != b.SubMesh ||
                a.LightSetId != b.LightSetId || b.Renderer is SkinnedMeshRenderer { HasBones: true }) break;
            n++;
        }
        return n;
    }

    // Particles and flares: camera-facing quads streamed into one buffer.

    int quadCount;

    void PutQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, uint rgba)
    {
        int o = quadCount * 24;
        // Corners come in order round the quad, starting at the lower left for a billboard; v is 1
        // along the bottom and 0 along the top.
        Put(o, a, 0, 1, rgba);
        Put(o + 6, b, 1, 1, rgba);
        Put(o + 12, c, 1, 0, rgba);
        Put(o + 18, d, 0, 0, rgba);
        quadCount++;
    }

    void Put(int o, Vector3 p, float u, float v, uint rgba)
    {
        quadData[o] = p.X; quadData[o + 1] = p.Y; quadData[o + 2] = p.Z;
        quadData[o + 3] = u; quadData[o + 4] = v;
        // Colour bits are stored unchanged in a float slot, where attribute 3 reads them as four
        // bytes.
        quadData[o + 5] = BitConverter.UInt32BitsToSingle(rgba);
    }

    void FlushQuads()
    {
        if (quadCount == 0) return;
        fixed (float* p = quadData) Rlgl.UpdateVertexBuffer(quadVbo, p, quadCount * 24 * 4, 0);
        Rlgl.EnableVertexArray(quadVao);
        Rlgl.DrawVertexArrayElements(0, quadCount * 6, null);
        gpuCalls++;
        quadCount = 0;
    }

    static uint Pack(Color c, float alphaScale)
    {
        return (uint)B(c.R) | (uint)B(c.G) << 8 | (uint)B(c.B) << 16 | (uint)B(c.A * alphaScale) << 24;
    }

    Material? particleMaterial, particleAdditive, flareMaterial;

    void DrawParticles(in View view)
    {
        bool any = false;
        foreach (var ps in system.ParticleSystems) if (ps.count > 0) { any = true; break; }
        if (!any) return;
        EnsureQuads();
        particleMaterial ??= new Material(Shader.Find(ShaderLibrary.Particle)!, "Particles");
        particleAdditive ??= new Material(Shader.Find(ShaderLibrary.Flare)!, "Particles Additive");
        var camPos = view.Position;
        foreach (var ps in system.ParticleSystems)
        {
            if (ps.count == 0) continue;
            if ((view.Camera.CullingMask & (1 << ps.GameObject.Layer)) == 0) continue;
            var mat = particleMaterial;
            mat.SetFloat("_Shape", ps.Shape switch { ParticleShape.Streak => 1f, ParticleShape.Soft => 2f, _ => 0f });
            mat.MainTexture = ps.Texture;
            mat.Color = Color.White;
            var p = Program(ps.Additive ? particleAdditive.Shader : mat.Shader);
            if (p is null) continue;
            SetBlend(ps.Additive ? BlendMode.Additive : BlendMode.Alpha);
            SetDepthWrite(false);
            SetCull(false);
            UseProgram(p, view);
            BindMaterial(p, ps.Additive ? particleAdditive : mat);
            // The same material is changed and reused from system to system, so a reference match
            // says nothing about what is bound.
            boundMaterial = null;
            float half = ps.StartSize * 0.5f, len = ps.StreakLength;
            var right = view.Right * half;
            var up = view.Up * half;
            for (int i = 0; i < ps.count; i++)
            {
                float life = ps.lifetimes[i], t = ps.ages[i] / life;
                // Fades in over the first tenth of life and out over the last fifth: t of 0.05
                // gives 0.5, the middle 1, and 0.9 gives 0.5 again.
                float fade = MathUtil.Clamp01(t * 10f) * MathUtil.Clamp01((1f - t) * 5f);
                uint rgba = Pack(ps.StartColor, fade);
                var pos = ps.positions[i];
                if (ps.Shape == ParticleShape.Streak)
                {
                    var vel = ps.velocities[i];
                    float sp = vel.Length();
                    var dir = sp > 1e-4f ? vel / sp : Vector3.UnitY;
                    var tail = pos - dir * len;
                    var toCam = camPos - (pos + tail) * 0.5f;
                    // At right angles to both the motion and the line to the camera, so the streak
                    // shows its width. The product nears zero when seen end on, and the streak is
                    // then skipped rather than divided by it.
                    var side = Vector3.Cross(dir, toCam);
                    float sl = side.Length();
                    if (sl < 1e-5f) continue;
                    side *= half / sl;
                    PutQuad(tail - side, tail + side, pos + side, pos - side, rgba);
                }
                else PutQuad(pos - right - up, pos + right - up, pos + right + up, pos - right + up, rgba);
                if (quadCount == MaxQuads) FlushQuads();
            }
            FlushQuads();
        }
    }

    void DrawFlares(in View view)
    {
        var flares = system.LensFlares;
        if (flares.Count == 0) return;
        EnsureQuads();
        flareMaterial ??= new Material(Shader.Find(ShaderLibrary.Flare)!, "Lens Flare");
        var p = Program(flareMaterial.Shader);
        if (p is null) return;
        SetBlend(BlendMode.Additive);
        SetDepthWrite(false);
        SetCull(false);
        UseProgram(p, view);
        var camPos = view.Position;
        var cam = view.Camera;
        foreach (var f in flares)
        {
            if (f.fade <= 0f || f.Brightness <= 0f) continue;
            if ((cam.CullingMask & (1 << f.GameObject.Layer)) == 0) continue;
            var pos = f.Transform.Position;
            var toCam = camPos - pos;
            float dist = toCam.Length();
            if (dist < 0.05f) continue;
            // Pulled by at most half the distance, so it cannot pass the camera: a pull of 3 at
            // distance 4 moves it 2.
            pos += toCam / dist * MathF.Min(f.PullTowardCamera, dist * 0.5f);
            float b = MathF.Min(f.Brightness, 4f);
            // Growing with distance cancels perspective, so a flare does not shrink as it recedes;
            // an orthographic view has no such shrinking and uses its own size. Brightness above 1
            // still enlarges the flare, up to 4 times, while its part in the alpha stops at 1.
            float worldHalf = f.Size * b * view.TanHalfFov * dist;
            if (cam.Orthographic) worldHalf = f.Size * b * cam.OrthographicSize;
            var right = view.Right * worldHalf;
            var up = view.Up * worldHalf;
            flareMaterial.MainTexture = f.Texture;
            flareMaterial.SetFloat("_Shape", f.Texture is null ? 1f : 0f);
            flareMaterial.Color = f.Color;
            BindMaterial(p, flareMaterial);
            boundMaterial = null;
            uint rgba = Pack(new Color(1, 1, 1, 1), f.fade * MathUtil.Clamp01(f.Brightness));
            PutQuad(pos - right - up, pos + right - up, pos + right + up, pos - right + up, rgba);
            // Drawn one by one, because the next flare changes the shared material.
            FlushQuads();
        }
    }

    void Composite(in View view, RenderTexture2D source, uint finalFbo)
    {
        postProgram ??= GpuProgram.Load(ShaderLibrary.Post);
        if (finalFbo != 0) Rlgl.EnableFramebuffer(finalFbo); else Rlgl.DisableFramebuffer();
        int fh = finalFbo != 0 ? view.Camera.TargetTexture!.Height : Raylib.GetRenderHeight();
        // Final rectangles are in Screen units and the viewport in framebuffer pixels. With 2,560
        // real pixels for a Screen.Width of 1,280, sx is 2 and x 100 becomes 200. A texture target
        // is 1 to 1.
        float sx = finalFbo != 0 ? 1f : Raylib.GetRenderWidth() / (float)Math.Max(1, Screen.Width);
        float sy = finalFbo != 0 ? 1f : fh / (float)Math.Max(1, Screen.Height);
        int x = (int)(view.FinalX * sx), w = Math.Max(1, (int)(view.FinalWidth * sx));
        int h = Math.Max(1, (int)(view.FinalHeight * sy));
        // Counted from the other edge for a texture: height 600, y 50 and h 200 give 350.
        int y = finalFbo != 0 ? fh - (int)(view.FinalY * sy) - h : (int)(view.FinalY * sy);
        Rlgl.Viewport(x, y, w, h);
        if (!postProgram.Failed)
        {
            SetBlend(BlendMode.Opaque);
            Rlgl.DisableDepthTest();
            SetCull(false);
            Rlgl.EnableShader(postProgram.Id);
            current = postProgram;
            var grading = view.Camera.PostEffect as ColorGrading;
            var lut = grading?.LookupTexture;
            int n = lut is null ? 0 : ColorGrading.StripSize(lut);
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(source.Texture.Id);
            Rlgl.ActiveTextureSlot(1);
            Rlgl.EnableTexture(n > 0 ? TextureId(lut!) : TextureId(DefaultTextures.White));
            // x is the table's strip size, y the effect's intensity, z whether there is a usable
            // table, w whether the output is a texture. Without a table white is bound, so unit 1
            // still has a texture.
            GpuProgram.SetVec4(postProgram.LutParams, new Vector4(n, grading?.Intensity ?? 0f, n > 0 ? 1f : 0f, finalFbo != 0 ? 1f : 0f));
            Rlgl.EnableVertexArray(emptyVao);
            Rlgl.DrawVertexArray(0, 3);
            gpuCalls++;
            Rlgl.ActiveTextureSlot(0);
        }
        if (finalFbo != 0) Rlgl.DisableFramebuffer();
    }

    public void EndFrame(int cameraCount)
    {
        if (cameraCount == 0)
        {
            Rlgl.ClearColor(0, 0, 0, 255);
            Rlgl.ClearScreenBuffers();
        }
        // Leave GL as raylib expects it for the 2D drawing that follows.
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        // Counting down leaves unit 0 active for the 2D drawing.
        for (int u = GpuProgram.ShadowUnit; u >= 0; u--)
        {
            Rlgl.ActiveTextureSlot(u);
            Rlgl.DisableTexture();
        }
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(RlBlend.Alpha);
        GlExtras.SetEnabled(GlExtras.Multisample, true);
        ResetState();
        system.LastFrame.GpuDrawCalls = gpuCalls;
        Sweep();
        if (frameNo % 60 == 0) DropIntermediates(false);
    }

    public void Dispose()
    {
        // Once the window is closed its GL context is gone, and calls to free objects must not be
        // made.
        if (!Raylib.IsWindowReady()) return;
        foreach (var set in programs.Values)
            foreach (var p in set.Variants) p?.Unload();
        programs.Clear();
        foreach (var p in shadowPrograms) p?.Unload();
        Array.Clear(shadowPrograms);
        postProgram?.Unload();
        foreach (var (weak, g) in meshes)
        {
            g.Free();
            // Handlers are removed so that a mesh disposed later does not call into this renderer.
            if (weak.TryGetTarget(out var m)) { m.GpuData = null; m.Disposed -= OnMeshDisposed; }
        }
        meshes.Clear();
        foreach (var (rt, t) in targets)
        {
            rt.Disposed -= OnTargetDisposed;
            rt.GpuData = null;
            if (t.Rt.Id != 0) Raylib.UnloadRenderTexture(t.Rt);
        }
        targets.Clear();
        FreeShadowMap();
        DropIntermediates(true);
        if (quadVao != 0) { Rlgl.UnloadVertexArray(quadVao); Rlgl.UnloadVertexBuffer(quadVbo); Rlgl.UnloadVertexBuffer(quadEbo); }
        if (emptyVao != 0) Rlgl.UnloadVertexArray(emptyVao);
        quadVao = emptyVao = 0;
    }
}
