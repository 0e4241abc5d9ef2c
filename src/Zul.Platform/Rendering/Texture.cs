namespace Zul.Platform;

public enum FilterMode { Point, Bilinear, Trilinear }

public enum TextureWrapMode { Repeat, Clamp, Mirror }

/// <summary>Base of textures: a size, a name and sampling settings. GPU data is the renderer's business.</summary>
public abstract class Texture : IDisposable
{
    public string Name { get; set; } = "texture";
    public int Width { get; protected set; }
    public int Height { get; protected set; }
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Repeat;

    /// <summary>Renderer-owned GPU data (opaque here).</summary>
    public object? GpuData { get; set; }

    public bool IsDisposed { get; private set; }

    public event Action<Texture>? Disposed;

    public virtual void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        Disposed?.Invoke(this);
    }

    public override string ToString() => $"{GetType().Name} '{Name}' {Width}x{Height}";
}

/// <summary>
/// A picture in memory (RGBA, 8 bits per channel, row 0 at the top). Textures made by code are filled
/// on any thread; <see cref="Apply"/> marks them for upload by the renderer.
/// </summary>
public sealed class Texture2D : Texture
{
    public Texture2D(int width, int height, string name = "texture")
    {
        if (width <= 0 || height <= 0 || (long)width * height > 64L * 1024 * 1024)
            throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width}x{height} is not allowed");
        Width = width;
        Height = height;
        Name = name;
        Pixels = new byte[width * height * 4];
    }

    /// <summary>RGBA bytes, row by row from the top.</summary>
    public byte[] Pixels { get; }

    public bool MipMaps { get; set; } = true;

    /// <summary>Increases on every <see cref="Apply"/>; the renderer re-uploads when it changes.</summary>
    public int Version { get; private set; }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 4;
        Pixels[i] = ToByte(c.R);
        Pixels[i + 1] = ToByte(c.G);
        Pixels[i + 2] = ToByte(c.B);
        Pixels[i + 3] = ToByte(c.A);
    }

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        int i = (y * Width + x) * 4;
        return new Color(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }

    /// <summary>Bilinear sample at UV (0..1, v from the top), wrapping.</summary>
    public Color Sample(float u, float v)
    {
        float x = MathUtil.Repeat(u, 1f) * Width - 0.5f, y = MathUtil.Repeat(v, 1f) * Height - 0.5f;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        int W(int i) => ((i % Width) + Width) % Width;
        int H(int i) => ((i % Height) + Height) % Height;
        var a = GetPixel(W(x0), H(y0));
        var b = GetPixel(W(x0 + 1), H(y0));
        var c = GetPixel(W(x0), H(y0 + 1));
        var d = GetPixel(W(x0 + 1), H(y0 + 1));
        return Color.Lerp(Color.Lerp(a, b, fx), Color.Lerp(c, d, fx), fy);
    }

    public void Fill(Color c)
    {
        byte r = ToByte(c.R), g = ToByte(c.G), b = ToByte(c.B), a = ToByte(c.A);
        for (int i = 0; i < Pixels.Length; i += 4) { Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = a; }
    }

    public void Apply() => Version++;

    static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    /// <summary>A 1x1 texture of one colour (white is what an empty texture slot samples as).</summary>
    public static Texture2D Solid(Color c, string name = "solid")
    {
        var t = new Texture2D(1, 1, name);
        t.Fill(c);
        t.Apply();
        return t;
    }
}
