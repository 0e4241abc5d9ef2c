using Zul.Platform.Procedural;

namespace Zul.Content.Catalogue;

/// <summary>Decals ("_Decalque", second UV set, see <see cref="SkinUv"/>); decal 0 is no decal.</summary>
public static class DecalTextures
{
    public const int Count = 13;

    public static Texture2D Build(int n) => new TextureBuilder(64, 16, 300 + n).ToTexture(CatalogueKeys.Decal(n), wrap: TextureWrapMode.Clamp);
}
