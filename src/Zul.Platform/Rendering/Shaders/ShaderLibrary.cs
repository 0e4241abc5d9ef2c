/*
 * Builds the built-in shaders once and hands them to Shader.Register. EnsureRegistered guards
 * RegisterAll, which joins a vertex program, a fragment body from GlslSurfaces or GlslInternal,
 * default property values and render state such as queue, blending and depth writing. Property
 * names must equal the uniform names in the GLSL text, and blend modes must suit what each body
 * outputs. ShadowDepth and Post are made in the same pass but kept in properties instead of being
 * registered, so they are null until EnsureRegistered has run.
 */
namespace Zul.Platform;

/// <summary>
/// The built-in shaders and the property names they read. Materials find them with
/// <see cref="Shader.Find"/>: "Zul/VehicleBody", "Zul/VehicleGlass", "Zul/Wheel", "Zul/Standard",
/// "Zul/StandardTransparent", "Zul/StandardDoubleSided", "Zul/SpeakerBox", "Zul/Flag", "Zul/Lining",
/// "Zul/Sky", "Zul/WetRoad", "Zul/Water", "Zul/Unlit", "Zul/UnlitTransparent", "Zul/Particle", "Zul/Flare".
/// </summary>
public static class ShaderLibrary
{
    public const string VehicleBody = "Zul/VehicleBody";
    public const string VehicleGlass = "Zul/VehicleGlass";
    public const string Wheel = "Zul/Wheel";
    public const string Standard = "Zul/Standard";
    public const string StandardTransparent = "Zul/StandardTransparent";
    public const string StandardDoubleSided = "Zul/StandardDoubleSided";
    public const string SpeakerBox = "Zul/SpeakerBox";
    public const string Flag = "Zul/Flag";
    public const string Lining = "Zul/Lining";
    public const string Sky = "Zul/Sky";
    public const string WetRoad = "Zul/WetRoad";
    public const string Water = "Zul/Water";
    public const string Unlit = "Zul/Unlit";
    public const string UnlitTransparent = "Zul/UnlitTransparent";
    public const string Particle = "Zul/Particle";
    public const string Flare = "Zul/Flare";

    /// <summary>
    /// Held for the whole of RegisterAll, so a second thread waits until every shader exists
    /// instead of seeing half the set.
    /// </summary>
    static readonly object Gate = new();
    /// <summary>
    /// Volatile because it is read outside the lock: a thread that sees true also sees the shaders
    /// and properties written before it was set.
    /// </summary>
    static volatile bool registered;

    // Internal programs (not materials' shaders).
    internal static Shader ShadowDepth { get; private set; } = null!;
    internal static Shader Post { get; private set; } = null!;

    /// <summary>
    /// Cheap after the first call, which is why the flag is tested both before and inside the lock:
    /// two threads may pass the first test, but only one registers. The flag is set last, so if
    /// RegisterAll throws, the next call starts it again from the beginning.
    /// </summary>
    internal static void EnsureRegistered()
    {
        if (registered) return;
        lock (Gate)
        {
            if (registered) return;
            RegisterAll();
            registered = true;
        }
    }

    static Vector4 C(float r, float g, float b, float a = 1f) => new(r, g, b, a);

    static void RegisterAll()
    {
        var vs = GlslCommon.Vertex;
        string F(string body) => GlslCommon.Fragment(body);

        // The defaults give clean paint with decals and lights off. Dirt is the product of _Sujar
        // and _ControleSujoCarros, so the latter starts at 1 to let _Sujar through unchanged.
        Shader.Register(new Shader(VehicleBody,
        [
            ShaderProperty.Color("_CorVeiculo", Color.White),
            ShaderProperty.Texture("_Skin"),
            ShaderProperty.Float("_Brilho", 0.8f),
            ShaderProperty.Float("_Metalico", 0.3f),
            ShaderProperty.Texture("_Textura", DefaultTexture.Grey),
            ShaderProperty.Texture("_Decalque", DefaultTexture.Clear),
            ShaderProperty.Float("_DecalquesOn", 0f),
            ShaderProperty.Color("_CorDecalque01", Color.White),
            ShaderProperty.Float("_Sujar", 0f),
            ShaderProperty.Float("_ControleSujoCarros", 1f),
            ShaderProperty.Float("_LigarCarro", 0f),
            ShaderProperty.Texture("_RetrovisorTextura", DefaultTexture.Grey),
            ShaderProperty.Color("_EmissionColor", Color.Black),
        ], vs, F(GlslSurfaces.VehicleBody)));

        // The body multiplies its colour by its own alpha, so this must stay Premultiplied; Alpha
        // would apply the coverage twice. Depth is not written, so the pane does not block
        // surfaces drawn behind it later.
        Shader.Register(new Shader(VehicleGlass,
        [
            ShaderProperty.Color("_Color", new Color(0.1f, 0.12f, 0.14f, 0.45f)),
            ShaderProperty.Float("_Dano", 0f),
            ShaderProperty.Float("_Sujar", 0f),
        ], vs, F(GlslSurfaces.VehicleGlass), Shader.QueueTransparent, BlendMode.Premultiplied, doubleSided: true, depthWrite: false));

        Shader.Register(new Shader(Wheel,
        [
            ShaderProperty.Color("_CorRoda", new Color(0.8f, 0.8f, 0.82f)),
            ShaderProperty.Float("_Brilho", 0.7f),
            ShaderProperty.Float("_Metalico", 0.8f),
            ShaderProperty.Float("_Sujar", 0f),
            ShaderProperty.Texture("_MainTex"),
        ], vs, F(GlslSurfaces.Wheel)));

        // A function rather than a shared array, so each of the three variants owns its property
        // list.
        ShaderProperty[] standard() =>
        [
            ShaderProperty.Color("_Color", Color.White),
            ShaderProperty.Texture("_MainTex"),
            ShaderProperty.Vector("_MainTex_ST", C(1, 1, 0, 0)),
            ShaderProperty.Float("_Glossiness", 0.5f),
            ShaderProperty.Float("_Metallic", 0f),
            ShaderProperty.Color("_EmissionColor", Color.Black),
            ShaderProperty.Texture("_EmissionMap"),
        ];
        // The token is replaced before F wraps the body. The text must agree with the doubleSided
        // argument: true only where back faces are drawn.
        Shader.Register(new Shader(Standard, standard(), vs, F(GlslSurfaces.Standard.Replace("DOUBLE_SIDED", "false"))));
        Shader.Register(new Shader(StandardDoubleSided, standard(), vs, F(GlslSurfaces.Standard.Replace("DOUBLE_SIDED", "true")), doubleSided: true));
        Shader.Register(new Shader(StandardTransparent, standard(), vs, F(GlslSurfaces.Standard.Replace("DOUBLE_SIDED", "false")),
            Shader.QueueTransparent, BlendMode.Alpha, depthWrite: false));

        Shader.Register(new Shader(SpeakerBox,
        [
            ShaderProperty.Color("_Color", Color.White),
            ShaderProperty.Texture("_CorCaixa"),
            ShaderProperty.Texture("_CorCorneta"),
            ShaderProperty.Texture("_CorTwister"),
            ShaderProperty.Texture("_AltoFalante"),
        ], vs, F(GlslSurfaces.SpeakerBox)));

        // Spliced into the vertex program, where it moves the cloth along its normal. The offset
        // grows with U, so the edge at U = 0 stays fixed to the pole and the edge at U = 1 swings
        // by at most 0.035.
        const string wave = "wp.xyz += normalize(n) * (sin(u_time.x * 7.0 + vertexTexCoord.x * 10.0) * 0.035 * vertexTexCoord.x);";
        Shader.Register(new Shader(Flag,
        [
            ShaderProperty.Float("_Bandeiras", 0f),
            ShaderProperty.Color("_Color", Color.White),
            ShaderProperty.Texture("_MainTex"),
            ShaderProperty.Vector("_BandeirasGrade", Vector4.Zero),
        ], GlslCommon.VertexWith(wave), F(GlslSurfaces.Flag), doubleSided: true));

        Shader.Register(new Shader(Lining,
        [
            ShaderProperty.Color("_Color", Color.White),
            ShaderProperty.Texture("_MainTex", DefaultTexture.Grey),
            ShaderProperty.Vector("_MainTex_ST", C(1, 1, 0, 0)),
        ], vs, F(GlslSurfaces.Lining), doubleSided: true));

        Shader.Register(new Shader(Sky,
        [
            ShaderProperty.Float("_Clima", 0f),
            ShaderProperty.Float("_Nublado", 0f),
        ], GlslCommon.FullScreenVertex, F(GlslSurfaces.Sky), Shader.QueueBackground, lit: false, depthWrite: false));

        // With _Molhar at 0 the wet code is skipped, so a fresh material is an ordinary matt road
        // of roughness 0.9.
        Shader.Register(new Shader(WetRoad,
        [
            ShaderProperty.Color("_Color", Color.White),
            ShaderProperty.Texture("_MainTex"),
            ShaderProperty.Vector("_MainTex_ST", C(1, 1, 0, 0)),
            ShaderProperty.Float("_Glossiness", 0.1f),
            ShaderProperty.Float("_Chuva", 0f),
            ShaderProperty.Float("_Molhar", 0f),
        ], vs, F(GlslSurfaces.WetRoad)));

        // Two sines, each within 1, add up to at most 2, so the surface rises or sinks by no more
        // than 0.1 world units.
        const string swell = "wp.y += (sin(wp.x * 0.35 + u_time.x * 1.3) + sin(wp.z * 0.5 - u_time.x * 1.1)) * 0.05;";
        // Sits ten below the glass and other plain transparent shaders in queue order, while
        // particles sit a hundred above them.
        Shader.Register(new Shader(Water,
        [
            ShaderProperty.Color("_Color", new Color(0.1f, 0.45f, 0.55f, 0.8f)),
        ], GlslCommon.VertexWith(swell), F(GlslSurfaces.Water), Shader.QueueTransparent - 10, BlendMode.Alpha, depthWrite: false));

        ShaderProperty[] unlit() =>
        [
            ShaderProperty.Color("_Color", Color.White),
            ShaderProperty.Texture("_MainTex"),
            ShaderProperty.Vector("_MainTex_ST", C(1, 1, 0, 0)),
        ];
        // Both unlit variants share one body; only queue, blending and depth writing differ, so
        // the alpha it outputs matters for blending only in the second.
        Shader.Register(new Shader(Unlit, unlit(), vs, F(GlslSurfaces.Unlit), lit: false));
        Shader.Register(new Shader(UnlitTransparent, unlit(), vs, F(GlslSurfaces.Unlit), Shader.QueueTransparent, BlendMode.Alpha, lit: false, depthWrite: false));

        Shader.Register(new Shader(Particle,
        [
            ShaderProperty.Color("_Color", Color.White),
            ShaderProperty.Texture("_MainTex"),
            ShaderProperty.Float("_Shape", 1f),
        ], GlslInternal.SpriteVertex, F(GlslInternal.Particle), Shader.QueueTransparent + 100, BlendMode.Alpha, lit: false, doubleSided: true, depthWrite: false));

        // Additive blending means a flare can brighten what lies behind it but not darken it.
        Shader.Register(new Shader(Flare,
        [
            ShaderProperty.Color("_Color", Color.White),
            ShaderProperty.Texture("_MainTex"),
            ShaderProperty.Float("_Shape", 1f),
        ], GlslInternal.SpriteVertex, F(GlslInternal.Flare), Shader.QueueOverlay, BlendMode.Additive, lit: false, doubleSided: true, depthWrite: false));

        // These two take no material properties and are not passed to Shader.Register; code
        // reaches them through the properties above.
        ShadowDepth = new Shader("Zul/Hidden/ShadowDepth", [], GlslInternal.ShadowVertex, GlslInternal.ShadowFragment, lit: false, doubleSided: true);
        Post = new Shader("Zul/Hidden/Post", [], GlslCommon.FullScreenVertex, GlslInternal.PostFragment, lit: false);
    }
}
