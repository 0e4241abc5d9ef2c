using System.Collections.Concurrent;

namespace Zul.Content.Characters;

/// <summary>
/// The characters' meshes and textures, made once per process and shared by the templates (the
/// look a person wears before the catalogue has answered). The catalogue hands out its own copies,
/// which it may dispose when released.
/// </summary>
public static class CharacterAssets
{
    static readonly ConcurrentDictionary<(int, int), Lazy<Mesh>> bodies = new();
    static readonly ConcurrentDictionary<(int, int, int), Lazy<Texture2D>> outfits = new();
    static readonly ConcurrentDictionary<int, Lazy<Mesh>> hats = new();

    static CharacterLook Look(int id) => CharacterCatalog.Get(id) ?? throw new ArgumentOutOfRangeException(nameof(id), $"no character {id}");

    /// <summary>The shared body mesh of a character's style (never disposed; do not hand it to the catalogue).</summary>
    public static Mesh Body(int id, int style) =>
        bodies.GetOrAdd((id, style), k => new Lazy<Mesh>(() => CharacterBuilder.BodyMesh(Look(k.Item1), k.Item2))).Value;

    /// <summary>The shared texture of an outfit.</summary>
    public static Texture2D Outfit(int id, int style, int outfit) =>
        outfits.GetOrAdd((id, style, outfit), k => new Lazy<Texture2D>(() => Outfits.Texture(Look(k.Item1), k.Item2, k.Item3))).Value;

    public static Mesh Hat(int id) => hats.GetOrAdd(id, k => new Lazy<Mesh>(() => CharacterBuilder.HatMesh(Look(k)))).Value;

    /// <summary>A copy of a mesh that can be disposed on its own (the arrays are shared: nobody edits them).</summary>
    public static Mesh Copy(Mesh m)
    {
        var c = new Mesh(m.Name)
        {
            Vertices = m.Vertices,
            Normals = m.Normals,
            UV = m.UV,
            UV2 = m.UV2,
            Colors = m.Colors,
            BoneIndices = m.BoneIndices,
            BindPoses = m.BindPoses,
        };
        for (int i = 0; i < m.SubMeshCount; i++) c.SetTriangles(i, m.SubMeshes[i]);
        c.RecalculateBounds();
        return c;
    }

    public static Texture2D Copy(Texture2D t)
    {
        var c = new Texture2D(t.Width, t.Height, t.Name) { MipMaps = t.MipMaps, FilterMode = t.FilterMode, WrapMode = t.WrapMode };
        t.Pixels.CopyTo(c.Pixels, 0);
        c.Apply();
        return c;
    }

    /// <summary>Catalogue provider of "Personagens/..." keys (null for a key that is not a character mesh).</summary>
    public static object? LoadMesh(string key) =>
        CharacterKeys.TryParseMesh(key, out int id, out int style) ? Copy(Body(id, style)) : null;

    /// <summary>Catalogue provider of "Roupas/..." keys.</summary>
    public static object? LoadOutfit(string key) =>
        CharacterKeys.TryParseOutfit(key, out int id, out int style, out int outfit) ? Copy(Outfit(id, style, outfit)) : null;
}
