namespace Zul.Platform;

/// <summary>A rectangle of a texture drawn by the UI, with optional nine-slice borders (pixels).</summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, string name = "sprite") : this(texture, new System.Drawing.RectangleF(0, 0, texture.Width, texture.Height), name) { }

    public Sprite(Texture2D texture, System.Drawing.RectangleF rect, string name = "sprite")
    {
        Texture = texture;
        Rect = rect;
        Name = name;
    }

    public string Name { get; set; }
    public Texture2D Texture { get; }
    /// <summary>Pixel rectangle inside the texture (origin top-left).</summary>
    public System.Drawing.RectangleF Rect { get; }
    /// <summary>Nine-slice borders: left, top, right, bottom in pixels (zero: stretched whole).</summary>
    public Vector4 Border { get; set; }

    public override string ToString() => $"Sprite '{Name}'";
}
