/*
 * Compiles one variant of a Shader and keeps the uniform locations found in it. Load puts the
 * variant's #define lines into both sources, compiles, looks up the locations and fixes which
 * texture unit each sampler reads. The static setters write to whichever program is enabled, so
 * the caller must enable the right one first; a location of -1 makes them do nothing, which lets
 * one draw path serve shaders that lack some uniforms. The stamps and bound material are kept by
 * the renderer to skip values the program already holds.
 */
using Raylib_cs;

namespace Zul.Platform;

/// <summary>A compiled shader with its uniform locations and what was last sent to it.</summary>
internal sealed unsafe class GpuProgram
{
    /// <summary>
    /// The shadow map's fixed texture unit. Material textures count up from 0, which leaves units 0
    /// to 6 for them.
    /// </summary>
    public const int ShadowUnit = 7;

    public uint Id;
    Raylib_cs.Shader raylibShader;
    public bool Failed;
    public readonly Shader Shader;

    // Globals.
    public int Model = -1, NormalMatrix = -1, ViewProj = -1, InvViewProj = -1, Bones = -1, Time = -1;
    public int CamPos = -1, SunDir = -1, SunColor = -1, AmbSky = -1, AmbGround = -1, FogColor = -1, FogParams = -1;
    public int LightCount = -1, LightPos = -1, LightColor = -1, LightSpot = -1;
    public int ShadowMap = -1, ShadowMatrix = -1, ShadowParams = -1, Sky = -1, Post = -1;
    public int SkyTop = -1, SkyHor = -1, SkyGnd = -1;
    public int Src = -1, Lut = -1, LutParams = -1;

    /// <summary>Per shader property: uniform location and texture unit (-1 for non-textures).</summary>
    public int[] PropLoc = [];
    public int[] PropUnit = [];

    // What this program holds now.
    public int PassStamp = -1;
    public Material? BoundMaterial;
    public int BoundMaterialVersion = -1;
    public int LightStamp = -1;

    public GpuProgram(Shader shader) => Shader = shader;

    /// <summary>Variant bits: how vertices are placed (<see cref="SkinMask"/>), whether point lights are shaded, whether the sun's shadow map is read.</summary>
    public const int Static = 0, Skinned = 1, Instanced = 2, SkinMask = 3, PointLights = 4, SunShadows = 8, VariantCount = 16;

    /// <summary>The variant bits this shader's sources make a difference for.</summary>
    public static int VariantBits(Shader shader) =>
        (shader.VertexSource.Contains("SKIN_MODE", StringComparison.Ordinal) ? SkinMask : 0) |
        (shader.FragmentSource.Contains("POINT_LIGHTS", StringComparison.Ordinal) ? PointLights : 0) |
        (shader.FragmentSource.Contains("SUN_SHADOWS", StringComparison.Ordinal) ? SunShadows : 0);

    /// <summary>
    /// By default both the light and shadow bits are set, giving variant 12 for callers that pass
    /// none.
    /// </summary>
    public static GpuProgram Load(Shader shader, int variant = Static | PointLights | SunShadows)
    {
        var p = new GpuProgram(shader);
        var defines = "";
        // Filtered depth comparison for shadows where the driver lets us switch it on.
        if (GlExtras.CanCompareDepth) defines += "#define HW_PCF 1\n";
        var shadows = $"#define SUN_SHADOWS {((variant & SunShadows) != 0 ? 1 : 0)}\n";
        defines += $"#define POINT_LIGHTS {((variant & PointLights) != 0 ? 1 : 0)}\n" + shadows;
        // The defines have to follow the #version line, which GLSL wants first. The match is
        // exact: a source needs "#version 330" ended by a bare newline to receive them.
        var fragment = shader.FragmentSource.Replace("#version 330\n", "#version 330\n" + defines);
        var vsrc = shader.VertexSource.Replace("#version 330\n", $"#version 330\n#define SKIN_MODE {variant & SkinMask}\n" + shadows);
        var rs = Raylib.LoadShaderFromMemory(vsrc, fragment);
        // raylib hands back its default shader when compiling fails, so that id counts as failure
        // too. The object is still returned, marked Failed and with Id 0, so the caller can keep
        // it and not compile again at each draw.
        if (rs.Id == 0 || rs.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error($"shader '{shader.Name}' failed to compile; its materials are not drawn");
            p.Failed = true;
            return p;
        }
        p.Id = rs.Id;
        p.raylibShader = rs;
        p.Model = Loc("u_model");
        p.NormalMatrix = Loc("u_normalMatrix");
        p.ViewProj = Loc("u_viewProj");
        p.InvViewProj = Loc("u_invViewProj");
        p.Bones = Loc("u_bones");
        p.Time = Loc("u_time");
        p.CamPos = Loc("u_camPos");
        p.SunDir = Loc("u_sunDir");
        p.SunColor = Loc("u_sunColor");
        p.AmbSky = Loc("u_ambSky");
        p.AmbGround = Loc("u_ambGround");
        p.FogColor = Loc("u_fogColor");
        p.FogParams = Loc("u_fogParams");
        p.LightCount = Loc("u_lightCount");
        p.LightPos = Loc("u_lightPos");
        p.LightColor = Loc("u_lightColor");
        p.LightSpot = Loc("u_lightSpot");
        p.ShadowMap = Loc("u_shadowMap");
        p.ShadowMatrix = Loc("u_shadowMatrix");
        p.ShadowParams = Loc("u_shadowParams");
        p.Sky = Loc("u_sky");
        p.SkyTop = Loc("u_skyTop");
        p.SkyHor = Loc("u_skyHor");
        p.SkyGnd = Loc("u_skyGnd");
        p.Post = Loc("u_post");
        p.Src = Loc("u_src");
        p.Lut = Loc("u_lut");
        p.LutParams = Loc("u_lutParams");

        var props = shader.Properties;
        p.PropLoc = new int[props.Count];
        p.PropUnit = new int[props.Count];
        int unit = 0;
        // SetInt below writes to the enabled program, so it must be on while the sampler units are
        // set.
        Rlgl.EnableShader(p.Id);
        for (int i = 0; i < props.Count; i++)
        {
            p.PropLoc[i] = Loc(props[i].Name);
            p.PropUnit[i] = -1;
            // Only textures the compiled shader still uses take a unit. For a texture, a float, a
            // texture with location -1 and another texture, the units come out as 0, -1, -1, 1.
            if (props[i].Type == ShaderPropertyType.Texture && p.PropLoc[i] >= 0)
            {
                p.PropUnit[i] = unit;
                SetInt(p.PropLoc[i], unit);
                unit++;
            }
        }
        if (p.ShadowMap >= 0) SetInt(p.ShadowMap, ShadowUnit);
        if (p.Src >= 0) SetInt(p.Src, 0);
        if (p.Lut >= 0) SetInt(p.Lut, 1);
        Rlgl.DisableShader();
        return p;

        int Loc(string name)
        {
            var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
            fixed (byte* b = bytes) return Rlgl.GetLocationUniform(rs.Id, (sbyte*)b);
        }
    }

    public static void SetInt(int loc, int v)
    {
        if (loc < 0) return;
        Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Int, 1);
    }

    public static void SetFloat(int loc, float v)
    {
        if (loc < 0) return;
        Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1);
    }

    public static void SetVec3(int loc, Vector3 v)
    {
        if (loc < 0) return;
        Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
    }

    public static void SetVec4(int loc, Vector4 v)
    {
        if (loc < 0) return;
        Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);
    }

    public static void SetVec4Array(int loc, Vector4* v, int count)
    {
        // A count of 0 sends nothing and leaves earlier contents in place, so a shader has to go
        // by its count uniform.
        if (loc < 0 || count <= 0) return;
        Rlgl.SetUniform(loc, v, (int)ShaderUniformDataType.Vec4, count);
    }

    public static void SetMatrix(int loc, in Matrix4x4 m)
    {
        if (loc < 0) return;
        Rlgl.SetUniformMatrix(loc, m);
    }

    public static void SetMatrices(int loc, Matrix4x4[] m, int count)
    {
        if (loc < 0 || count <= 0) return;
        fixed (Matrix4x4* p = m) Rlgl.SetUniformMatrices(loc, p, count);
    }

    public void Unload()
    {
        // A failed program never got an Id and skips this; clearing Id makes a second call do
        // nothing.
        if (Id != 0) Raylib.UnloadShader(raylibShader);
        Id = 0;
    }
}
