using Zul.Platform.Procedural;

namespace Zul.Content.Catalogue;

/// <summary>Interior textures ("_Textura" of the body and the steering wheel) and the door linings that match them (same index, "_MainTex" of the linings).</summary>
public static class InteriorTextures
{
    public const int Count = 8;

    public static Texture2D Interior(int n) => new TextureBuilder(64, 64, 100 + n).Fill(new Color(0.2f, 0.2f, 0.2f)).ToTexture(CatalogueKeys.Interior(n));

    public static Texture2D Lining(int n) => new TextureBuilder(64, 64, 200 + n).Fill(new Color(0.2f, 0.2f, 0.2f)).ToTexture(CatalogueKeys.Lining(n));
}
