namespace Zul.Platform;

/// <summary>
/// A shader plus named properties: colours, floats, vectors and textures. The names are the shader's
/// uniforms ("_CorVeiculo", "_Sujar", "_MainTex"...). A property the shader does not declare is still
/// kept (and read back), it simply reaches no uniform. Unset properties read as the shader's default.
/// </summary>
public sealed class Material
{
    public const string MainColorName = "_Color";
    public const string MainTextureName = "_MainTex";
    public const string MainTextureStName = "_MainTex_ST";

    static readonly int MainColorId = Shader.PropertyToID(MainColorName);
    static readonly int MainTextureId = Shader.PropertyToID(MainTextureName);
    static readonly int MainTextureStId = Shader.PropertyToID(MainTextureStName);
    static int nextIndex;

    readonly Dictionary<int, MaterialValue> values = new();
    Shader shader;
    int renderQueue = -1;
    MaterialValue[]? resolved;
    int resolvedVersion = -1;
    Shader? resolvedShader;

    public Material(Shader shader, string name = "material")
    {
        ArgumentNullException.ThrowIfNull(shader);
        this.shader = shader;
        Name = name;
        Index = Interlocked.Increment(ref nextIndex);
    }

    /// <summary>A copy with the same shader, name, queue and property values.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        shader = source.shader;
        Name = source.Name;
        renderQueue = source.renderQueue;
        foreach (var (k, v) in source.values) values[k] = v;
        Index = Interlocked.Increment(ref nextIndex);
    }

    /// <summary>A material of a built-in shader by name; throws when the shader is unknown.</summary>
    public static Material Create(string shaderName, string name = "material") =>
        new(Shader.Find(shaderName) ?? throw new ArgumentException($"no shader named '{shaderName}'", nameof(shaderName)), name);

    public string Name { get; set; }

    public Shader Shader
    {
        get => shader;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(shader, value)) return;
            shader = value;
            Version++;
        }
    }

    /// <summary>Increases on every change (the renderer re-sends uniforms when it differs).</summary>
    public int Version { get; private set; }

    /// <summary>Small number unique per material (draw sorting).</summary>
    internal int Index { get; }

    /// <summary>The draw queue: the shader's unless set (2000 opaque, 3000 and up transparent, drawn after opaque, back to front).</summary>
    public int RenderQueue
    {
        get => renderQueue >= 0 ? renderQueue : shader.RenderQueue;
        set { renderQueue = value < 0 ? -1 : value; Version++; }
    }

    public bool IsTransparent => RenderQueue >= 2500 || shader.Blend != BlendMode.Opaque && RenderQueue > Shader.QueueAlphaTest;

    /// <summary>The main colour ("_Color").</summary>
    public Color Color
    {
        get => GetColor(MainColorId);
        set => SetColor(MainColorId, value);
    }

    /// <summary>The main texture ("_MainTex").</summary>
    public Texture? MainTexture
    {
        get => GetTexture(MainTextureId);
        set => SetTexture(MainTextureId, value);
    }

    /// <summary>Tiling of the main texture ("_MainTex_ST" x, y).</summary>
    public Vector2 MainTextureScale
    {
        get { var st = GetVector(MainTextureStId); return new Vector2(st.X, st.Y); }
        set { var st = GetVector(MainTextureStId); SetVector(MainTextureStId, new Vector4(value.X, value.Y, st.Z, st.W)); }
    }

    /// <summary>Offset of the main texture ("_MainTex_ST" z, w).</summary>
    public Vector2 MainTextureOffset
    {
        get { var st = GetVector(MainTextureStId); return new Vector2(st.Z, st.W); }
        set { var st = GetVector(MainTextureStId); SetVector(MainTextureStId, new Vector4(st.X, st.Y, value.X, value.Y)); }
    }

    // Setters.

    public void SetColor(string name, Color c) => SetColor(Shader.PropertyToID(name), c);
    public void SetColor(int id, Color c) => Set(id, new MaterialValue(ShaderPropertyType.Color, c.ToVector4(), null));

    public void SetFloat(string name, float v) => SetFloat(Shader.PropertyToID(name), v);
    public void SetFloat(int id, float v) => Set(id, new MaterialValue(ShaderPropertyType.Float, new Vector4(v, 0, 0, 0), null));

    public void SetInt(string name, int v) => SetFloat(name, v);
    public void SetInt(int id, int v) => SetFloat(id, v);

    public void SetVector(string name, Vector4 v) => SetVector(Shader.PropertyToID(name), v);
    public void SetVector(int id, Vector4 v) => Set(id, new MaterialValue(ShaderPropertyType.Vector, v, null));

    /// <summary>Sets a texture; null means none (the shader's empty-slot default is sampled).</summary>
    public void SetTexture(string name, Texture? t) => SetTexture(Shader.PropertyToID(name), t);
    public void SetTexture(int id, Texture? t) => Set(id, new MaterialValue(ShaderPropertyType.Texture, default, t));

    void Set(int id, MaterialValue v)
    {
        if (values.TryGetValue(id, out var old) && old.Equals(v)) return;
        values[id] = v;
        Version++;
    }

    // Getters: the material's value, else the shader's default, else zero / null.

    public Color GetColor(string name) => GetColor(Shader.PropertyToID(name));
    public Color GetColor(int id) => Color.FromVector4(Raw(id));

    public float GetFloat(string name) => GetFloat(Shader.PropertyToID(name));
    public float GetFloat(int id) => Raw(id).X;

    public int GetInt(string name) => (int)GetFloat(name);
    public int GetInt(int id) => (int)GetFloat(id);

    public Vector4 GetVector(string name) => GetVector(Shader.PropertyToID(name));
    public Vector4 GetVector(int id) => Raw(id);

    public Texture? GetTexture(string name) => GetTexture(Shader.PropertyToID(name));
    public Texture? GetTexture(int id) => values.TryGetValue(id, out var v) ? v.Texture : null;

    Vector4 Raw(int id)
    {
        if (values.TryGetValue(id, out var v)) return v.Value;
        int i = shader.FindPropertyIndex(id);
        if (i >= 0) return shader.Properties[i].Default;
        return id == MainTextureStId ? new Vector4(1, 1, 0, 0) : id == MainColorId ? Vector4.One : Vector4.Zero;
    }

    /// <summary>True when the shader declares the property or the material holds a value for it.</summary>
    public bool HasProperty(string name) => HasProperty(Shader.PropertyToID(name));
    public bool HasProperty(int id) => shader.HasProperty(id) || values.ContainsKey(id);

    /// <summary>True when the material itself holds a value (not the shader's default).</summary>
    public bool IsSet(string name) => values.ContainsKey(Shader.PropertyToID(name));

    /// <summary>Names of the values this material holds.</summary>
    public IEnumerable<string> SetPropertyNames => values.Keys.Select(k => Shader.PropertyName(k) ?? k.ToString());

    public void CopyPropertiesFromMaterial(Material other)
    {
        ArgumentNullException.ThrowIfNull(other);
        values.Clear();
        foreach (var (k, v) in other.values) values[k] = v;
        Version++;
    }

    /// <summary>
    /// The value each of the shader's properties sends to its uniform, in the shader's property order
    /// (material value, or the shader default). Cached until the material changes.
    /// </summary>
    internal MaterialValue[] Resolve()
    {
        if (resolved is not null && resolvedVersion == Version && ReferenceEquals(resolvedShader, shader)) return resolved;
        var props = shader.Properties;
        var arr = resolved is not null && resolved.Length == props.Count ? resolved : new MaterialValue[props.Count];
        for (int i = 0; i < props.Count; i++)
        {
            var p = props[i];
            if (values.TryGetValue(p.Id, out var v))
            {
                // A value stored under another kind still feeds the uniform the shader declares.
                arr[i] = p.Type == ShaderPropertyType.Texture
                    ? new MaterialValue(ShaderPropertyType.Texture, default, v.Texture)
                    : new MaterialValue(p.Type, v.Value, null);
            }
            else arr[i] = new MaterialValue(p.Type, p.Default, null);
        }
        resolved = arr;
        resolvedVersion = Version;
        resolvedShader = shader;
        return arr;
    }

    public override string ToString() => $"Material '{Name}' ({shader.Name})";
}

/// <summary>One property value: a vector (colours and floats too) or a texture.</summary>
internal readonly struct MaterialValue : IEquatable<MaterialValue>
{
    public MaterialValue(ShaderPropertyType type, Vector4 value, Texture? texture)
    {
        Type = type;
        Value = value;
        Texture = texture;
    }

    public ShaderPropertyType Type { get; }
    public Vector4 Value { get; }
    public Texture? Texture { get; }

    public bool Equals(MaterialValue o) => Type == o.Type && Value == o.Value && ReferenceEquals(Texture, o.Texture);
    public override bool Equals(object? obj) => obj is MaterialValue o && Equals(o);
    public override int GetHashCode() => HashCode.Combine(Type, Value, Texture);
}
