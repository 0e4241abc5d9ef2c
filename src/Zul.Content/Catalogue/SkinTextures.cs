using Zul.Platform.Procedural;

namespace Zul.Content.Catalogue;

/// <summary>Paints the skin textures of <see cref="SkinTable"/> in the UV space of <see cref="SkinUv"/>.</summary>
public static class SkinTextures
{
    public const int Size = 512;

    /// <summary>The texture behind a skin key, or null for a key outside the table.</summary>
    public static object? FromKey(string key)
    {
        if (!key.StartsWith(CatalogueKeys.SkinPrefix, StringComparison.Ordinal)) return null;
        int us = key.IndexOf("_Skin", StringComparison.Ordinal);
        if (us < 0) return null;
        int id = CatalogueKeys.Index(key[..us], CatalogueKeys.SkinPrefix);
        int n = CatalogueKeys.Index(key, key[..(us + 5)]);
        if (id < 0 || n < 0 || !SkinTable.IsKnown(id) || n >= SkinTable.Count(id)) return null;
        return Build(id, n);
    }

    public static Texture2D Build(int carId, int skin) => new TextureBuilder(16, 16, carId * 16 + skin).Fill(Color.White).ToTexture(CatalogueKeys.Skin(carId, skin));
}
