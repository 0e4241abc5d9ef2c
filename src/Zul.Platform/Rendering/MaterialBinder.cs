namespace Zul.Platform;

/// <summary>Receives the uniform values a material sends, in the shader's property order.</summary>
internal interface IUniformSink
{
    void Float(int index, ShaderProperty p, float v);
    void Vector(int index, ShaderProperty p, Vector4 v);
    void Texture(int index, ShaderProperty p, Texture t, bool isDefault);
}

/// <summary>
/// The one path from a material to its shader's uniforms: the GPU and the headless recorder both go
/// through it, so what a test reads is what the window would have sent.
/// </summary>
internal static class MaterialBinder
{
    public static void Bind(Material m, IUniformSink sink)
    {
        var props = m.Shader.Properties;
        var values = m.Resolve();
        for (int i = 0; i < values.Length; i++)
        {
            var p = props[i];
            var v = values[i];
            switch (p.Type)
            {
                case ShaderPropertyType.Float:
                    sink.Float(i, p, v.Value.X);
                    break;
                case ShaderPropertyType.Color:
                case ShaderPropertyType.Vector:
                    sink.Vector(i, p, v.Value);
                    break;
                case ShaderPropertyType.Texture:
                    var t = v.Texture is { IsDisposed: false } tex ? tex : null;
                    sink.Texture(i, p, t ?? DefaultTextures.For(p.DefaultTexture), t is null);
                    break;
            }
        }
    }

    /// <summary>The values as a name → value map: floats as float, colours and vectors as Vector4, textures as the texture sampled.</summary>
    public static Dictionary<string, object> Record(Material m)
    {
        var sink = new RecordingSink();
        Bind(m, sink);
        return sink.Values;
    }

    sealed class RecordingSink : IUniformSink
    {
        public readonly Dictionary<string, object> Values = new(StringComparer.Ordinal);
        public void Float(int index, ShaderProperty p, float v) => Values[p.Name] = v;
        public void Vector(int index, ShaderProperty p, Vector4 v) => Values[p.Name] = v;
        public void Texture(int index, ShaderProperty p, Texture t, bool isDefault) => Values[p.Name] = t;
    }
}

/// <summary>What an empty texture slot samples: 1x1 textures shared by every material.</summary>
public static class DefaultTextures
{
    static Texture2D? white, black, grey, clear;

    public static Texture2D White => white ??= Make(Color.White, "default white");
    public static Texture2D Black => black ??= Make(Color.Black, "default black");
    public static Texture2D Grey => grey ??= Make(new Color(0.5f, 0.5f, 0.5f, 1f), "default grey");
    public static Texture2D Clear => clear ??= Make(Color.Clear, "default clear");

    public static Texture2D For(DefaultTexture d) => d switch
    {
        DefaultTexture.Black => Black,
        DefaultTexture.Grey => Grey,
        DefaultTexture.Clear => Clear,
        _ => White,
    };

    static Texture2D Make(Color c, string name)
    {
        var t = Texture2D.Solid(c, name);
        t.MipMaps = false;
        t.FilterMode = FilterMode.Point;
        return t;
    }
}
