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

    public static bool PolygonOffset(float factor, float units)
    {
        Load();
        if (polygonOffset == null || enable == null) return false;
        polygonOffset(factor, units);
        return true;
    }
}
