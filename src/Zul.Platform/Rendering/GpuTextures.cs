using Raylib_cs;

namespace Zul.Platform;

/// <summary>
/// The window's copies of CPU textures. A texture is uploaded on first use and again after each
/// <see cref="Texture2D.Apply"/>; disposing it frees the copy. Main thread only; without a window
/// nothing is uploaded.
/// </summary>
public static class GpuTextures
{
    sealed class Entry
    {
        public Raylib_cs.Texture2D Gpu;
        public int Version = -1;
        public FilterMode Filter;
        public TextureWrapMode Wrap;
    }

    static readonly Dictionary<Texture2D, Entry> entries = new(ReferenceEqualityComparer.Instance);

    /// <summary>True when textures can be uploaded (a window with a GL context is open).</summary>
    public static bool Available => !Engine.Current.Headless && Raylib.IsWindowReady();

    public static int Count => entries.Count;

    /// <summary>The GPU texture for <paramref name="tex"/>, uploading it if needed; null without a window.</summary>
    public static Raylib_cs.Texture2D? Get(Texture2D tex)
    {
        if (tex.IsDisposed || !Available) return null;
        if (!entries.TryGetValue(tex, out var e))
        {
            e = new Entry();
            entries[tex] = e;
            tex.Disposed += Forget;
        }
        if (e.Version != tex.Version)
        {
            Upload(tex, e);
            e.Version = tex.Version;
        }
        if (e.Filter != tex.FilterMode || e.Wrap != tex.WrapMode) ApplySampling(tex, e);
        return e.Gpu;
    }

    static unsafe void Upload(Texture2D tex, Entry e)
    {
        fixed (byte* p = tex.Pixels)
        {
            if (e.Gpu.Id != 0 && e.Gpu.Width == tex.Width && e.Gpu.Height == tex.Height && e.Gpu.Mipmaps == 1)
            {
                Raylib.UpdateTexture(e.Gpu, p);
            }
            else
            {
                if (e.Gpu.Id != 0) Raylib.UnloadTexture(e.Gpu);
                var img = new Image { Data = p, Width = tex.Width, Height = tex.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                e.Gpu = Raylib.LoadTextureFromImage(img);
                if (tex.MipMaps && IsPowerOfTwo(tex.Width) && IsPowerOfTwo(tex.Height) && tex.Width > 1)
                {
                    var g = e.Gpu;
                    Raylib.GenTextureMipmaps(ref g);
                    e.Gpu = g;
                }
            }
        }
        ApplySampling(tex, e);
    }

    static void ApplySampling(Texture2D tex, Entry e)
    {
        e.Filter = tex.FilterMode;
        e.Wrap = tex.WrapMode;
        var filter = tex.FilterMode switch
        {
            FilterMode.Point => TextureFilter.Point,
            FilterMode.Trilinear when e.Gpu.Mipmaps > 1 => TextureFilter.Trilinear,
            _ => TextureFilter.Bilinear,
        };
        Raylib.SetTextureFilter(e.Gpu, filter);
        Raylib.SetTextureWrap(e.Gpu, tex.WrapMode switch
        {
            TextureWrapMode.Clamp => TextureWrap.Clamp,
            TextureWrapMode.Mirror => TextureWrap.MirrorRepeat,
            _ => TextureWrap.Repeat,
        });
    }

    static void Forget(Texture t)
    {
        if (t is not Texture2D tex || !entries.Remove(tex, out var e)) return;
        if (e.Gpu.Id != 0)
        {
            // Freed on the main thread, where the GL context lives.
            var gpu = e.Gpu;
            if (MainThread.IsMainThread) Raylib.UnloadTexture(gpu);
            else MainThread.Post(() => Raylib.UnloadTexture(gpu));
        }
    }

    /// <summary>Frees every copy (the window is closing).</summary>
    public static void Clear()
    {
        foreach (var (tex, e) in entries)
        {
            tex.Disposed -= Forget;
            if (e.Gpu.Id != 0 && Raylib.IsWindowReady()) Raylib.UnloadTexture(e.Gpu);
        }
        entries.Clear();
    }

    static bool IsPowerOfTwo(int v) => v > 0 && (v & (v - 1)) == 0;
}
