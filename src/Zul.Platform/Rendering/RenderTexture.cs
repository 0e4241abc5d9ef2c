namespace Zul.Platform;

/// <summary>
/// A texture a camera draws into (rear-view mirrors, screens). Made on the GPU the first time it is
/// drawn into or sampled; headless it only carries its size. Read like any texture: v from the top.
/// </summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, int depthBits = 24, string name = "render texture")
    {
        if (width <= 0 || height <= 0 || width > 8192 || height > 8192)
            throw new ArgumentOutOfRangeException(nameof(width), $"render texture size {width}x{height} is not allowed");
        Width = width;
        Height = height;
        DepthBits = depthBits;
        Name = name;
        WrapMode = TextureWrapMode.Clamp;
    }

    public int DepthBits { get; }

    /// <summary>True once the GPU copy exists.</summary>
    public bool IsCreated => GpuData is not null;

    /// <summary>Changes the size; the GPU copy is made again at the next use.</summary>
    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0 || width > 8192 || height > 8192) return;
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        Version++;
    }

    /// <summary>Increases when the size changes.</summary>
    internal int Version { get; private set; }
}
