using System.Runtime.InteropServices;

namespace Zul.Platform;

/// <summary>
/// The few OpenGL calls rlgl does not wrap (depth-only clears, polygon offset, multisample switch),
/// taken from the GL loader inside the raylib library. Each one is optional: when it cannot be found
/// the renderer does without it.
/// </summary>
internal static unsafe class GlExtras
{
    public const uint DepthBufferBit = 0x00000100;
    public const uint Multisample = 0x809D;
    public const uint PolygonOffsetFill = 0x8037;
    public const uint DepthTest = 0x0B71;

    static bool loaded;
    static delegate* unmanaged<uint, void> clear;
    static delegate* unmanaged<uint, void> enable;
    static delegate* unmanaged<uint, void> disable;
    static delegate* unmanaged<float, float, void> polygonOffset;
    static delegate* unmanaged<float, void> clearDepth;
    static delegate* unmanaged<uint, byte*> getString;
    static delegate* unmanaged<uint, uint, void> bindTexture;
    static delegate* unmanaged<uint, uint, int, void> texParameteri;

    static void Load()
    {
        if (loaded) return;
        loaded = true;
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var lib)) return;
            clear = (delegate* unmanaged<uint, void>)Pointer(lib, "glad_glClear");
            enable = (delegate* unmanaged<uint, void>)Pointer(lib, "glad_glEnable");
            disable = (delegate* unmanaged<uint, void>)Pointer(lib, "glad_glDisable");
            polygonOffset = (delegate* unmanaged<float, float, void>)Pointer(lib, "glad_glPolygonOffset");
            clearDepth = (delegate* unmanaged<float, void>)Pointer(lib, "glad_glClearDepthf");
            bindTexture = (delegate* unmanaged<uint, uint, void>)Pointer(lib, "glad_glBindTexture");
            getString = (delegate* unmanaged<uint, byte*>)Pointer(lib, "glad_glGetString");
            texParameteri = (delegate* unmanaged<uint, uint, int, void>)Pointer(lib, "glad_glTexParameteri");
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException or EntryPointNotFoundException)
        {
            clear = null;
            enable = disable = null;
        }
    }

    // glad keeps each entry point in an exported variable; read the function pointer out of it.
    static nint Pointer(nint lib, string name) =>
        NativeLibrary.TryGetExport(lib, name, out var slot) && slot != 0 ? *(nint*)slot : 0;

    public static bool CanClearDepthOnly
    {
        get { Load(); return clear != null; }
    }

    /// <summary>Clears only the depth buffer; false when that cannot be done here.</summary>
    public static bool ClearDepth()
    {
        Load();
        if (clear == null) return false;
        if (clearDepth != null) clearDepth(1f);
        clear(DepthBufferBit);
        return true;
    }

    public static void SetEnabled(uint cap, bool on)
    {
        Load();
        if (on) { if (enable != null) enable(cap); }
        else if (disable != null) disable(cap);
    }

    /// <summary>The GL renderer's name ("llvmpipe (LLVM ...)", a GPU's name), or "" when unknown.</summary>
    public static string Renderer
    {
        get
        {
            Load();
            if (getString == null) return "";
            var p = getString(0x1F01);
            return p == null ? "" : System.Runtime.InteropServices.Marshal.PtrToStringAnsi((nint)p) ?? "";
        }
    }

    /// <summary>
    /// True on a software rasteriser (Mesa's llvmpipe or softpipe, SwiftShader): it shades every sample of a
    /// multisampled picture, so multisampling costs four times the shading there and is left off.
    /// </summary>
    public static bool IsSoftwareRenderer
    {
        get
        {
            if (software is null)
            {
                var r = Renderer;
                software = r.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || r.Contains("softpipe", StringComparison.OrdinalIgnoreCase) ||
                           r.Contains("swiftshader", StringComparison.OrdinalIgnoreCase);
            }
            return software.Value;
        }
    }

    static bool? software;

    public static bool CanCompareDepth
    {
        get { Load(); return bindTexture != null && texParameteri != null; }
    }

    /// <summary>Makes a depth texture sample as a filtered comparison (sampler2DShadow); false when not possible.</summary>
    public static bool SetDepthCompare(uint texture)
    {
        Load();
        if (bindTexture == null || texParameteri == null) return false;
        const uint tex2D = 0x0DE1;
        bindTexture(tex2D, texture);
        texParameteri(tex2D, 0x884C, 0x884E); // compare mode: compare the reference to the texture
        texParameteri(tex2D, 0x884D, 0x0203); // compare function: less or equal
        texParameteri(tex2D, 0x2801, 0x2601); // min filter: linear
        texParameteri(tex2D, 0x2800, 0x2601); // mag filter: linear
        bindTexture(tex2D, 0);
        return true;
    }

    public static bool PolygonOffset(float factor, float units)
    {
        Load();
        if (polygonOffset == null || enable == null) return false;
        polygonOffset(factor, units);
        return true;
    }
}
