using System.Collections.Concurrent;

namespace Zul.Platform;

public enum ShaderPropertyType { Color, Float, Vector, Texture }

/// <summary>How a shader's pixels combine with what is already drawn.</summary>
public enum BlendMode { Opaque, Alpha, Additive, Premultiplied }

/// <summary>A named input of a shader with its default (what a material reads until it sets its own value).</summary>
public sealed class ShaderProperty
{
    public ShaderProperty(string name, ShaderPropertyType type, Vector4 defaultValue = default, DefaultTexture defaultTexture = DefaultTexture.White)
    {
        Name = name;
        Type = type;
        Default = defaultValue;
        DefaultTexture = defaultTexture;
        Id = Shader.PropertyToID(name);
    }

    public string Name { get; }
    public int Id { get; }
    public ShaderPropertyType Type { get; }
    /// <summary>Colour (r, g, b, a), vector, or a float in X.</summary>
    public Vector4 Default { get; }
    /// <summary>What an empty texture slot samples as.</summary>
    public DefaultTexture DefaultTexture { get; }

    public static ShaderProperty Color(string name, Color c) => new(name, ShaderPropertyType.Color, c.ToVector4());
    public static ShaderProperty Float(string name, float v) => new(name, ShaderPropertyType.Float, new Vector4(v, 0, 0, 0));
    public static ShaderProperty Vector(string name, Vector4 v) => new(name, ShaderPropertyType.Vector, v);
    public static ShaderProperty Texture(string name, DefaultTexture fallback = DefaultTexture.White) => new(name, ShaderPropertyType.Texture, default, fallback);

    public override string ToString() => $"{Name} ({Type})";
}

/// <summary>What an empty texture slot of a shader samples as.</summary>
public enum DefaultTexture { White, Black, Grey, Clear }

/// <summary>
/// A shader: a name ("Zul/VehicleBody"), the named properties its materials feed it, its render queue
/// and blending. The GLSL behind it is the renderer's business; headless runs never compile it.
/// </summary>
public sealed class Shader
{
    public const int QueueBackground = 1000;
    public const int QueueGeometry = 2000;
    public const int QueueAlphaTest = 2450;
    public const int QueueTransparent = 3000;
    public const int QueueOverlay = 4000;

    static readonly ConcurrentDictionary<string, int> ids = new(StringComparer.Ordinal);
    static readonly ConcurrentDictionary<int, string> names = new();
    static int nextId;
    static readonly ConcurrentDictionary<string, Shader> byName = new(StringComparer.Ordinal);
    static int nextShaderIndex;

    readonly Dictionary<int, int> indexById = new();

    internal Shader(string name, IReadOnlyList<ShaderProperty> properties, string vertexSource, string fragmentSource,
        int renderQueue = QueueGeometry, BlendMode blend = BlendMode.Opaque, bool lit = true, bool doubleSided = false,
        bool depthWrite = true)
    {
        Name = name;
        Properties = properties;
        VertexSource = vertexSource;
        FragmentSource = fragmentSource;
        RenderQueue = renderQueue;
        Blend = blend;
        Lit = lit;
        DoubleSided = doubleSided;
        DepthWrite = depthWrite;
        for (int i = 0; i < properties.Count; i++) indexById[properties[i].Id] = i;
        Index = Interlocked.Increment(ref nextShaderIndex);
    }

    public string Name { get; }
    public IReadOnlyList<ShaderProperty> Properties { get; }
    /// <summary>The queue its materials draw in unless they say otherwise (2000 opaque, 3000 transparent).</summary>
    public int RenderQueue { get; }
    public BlendMode Blend { get; }
    /// <summary>Takes the sun, ambient, point lights, shadows and fog.</summary>
    public bool Lit { get; }
    public bool DoubleSided { get; }
    public bool DepthWrite { get; }

    internal string VertexSource { get; }
    internal string FragmentSource { get; }
    /// <summary>Small number unique per shader (draw sorting).</summary>
    internal int Index { get; }
    /// <summary>Renderer-owned GPU program (opaque here).</summary>
    internal object? GpuData { get; set; }

    public bool HasProperty(string name) => indexById.ContainsKey(PropertyToID(name));
    public bool HasProperty(int id) => indexById.ContainsKey(id);

    /// <summary>Index into <see cref="Properties"/>, or -1.</summary>
    public int FindPropertyIndex(int id) => indexById.TryGetValue(id, out int i) ? i : -1;
    public int FindPropertyIndex(string name) => FindPropertyIndex(PropertyToID(name));

    /// <summary>A built-in shader by name ("Zul/Standard", "Zul/VehicleBody", ...), or null.</summary>
    public static Shader? Find(string name)
    {
        ShaderLibrary.EnsureRegistered();
        return byName.TryGetValue(name, out var s) ? s : null;
    }

    /// <summary>Every shader known by name.</summary>
    public static Shader[] All
    {
        get
        {
            ShaderLibrary.EnsureRegistered();
            return byName.Values.OrderBy(s => s.Name, StringComparer.Ordinal).ToArray();
        }
    }

    internal static Shader Register(Shader s)
    {
        byName[s.Name] = s;
        return s;
    }

    /// <summary>A stable number for a property name (the same name always gives the same number).</summary>
    public static int PropertyToID(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (ids.TryGetValue(name, out int id)) return id;
        return ids.GetOrAdd(name, n =>
        {
            int made = Interlocked.Increment(ref nextId);
            names[made] = n;
            return made;
        });
    }

    public static string? PropertyName(int id) => names.TryGetValue(id, out var n) ? n : null;

    public override string ToString() => $"Shader '{Name}'";
}
