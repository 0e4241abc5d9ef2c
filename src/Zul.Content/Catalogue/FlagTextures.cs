using Zul.Platform.Procedural;

namespace Zul.Content.Catalogue;

/// <summary>The flag designs of "_Bandeiras", in one atlas.</summary>
public static class FlagTextures
{
    public const int Columns = 4, Rows = 2;
    public const int Count = Columns * Rows;

    /// <summary>"_BandeirasGrade" for the flag material: the atlas's columns and rows.</summary>
    public static Vector4 Grid => new(Columns, Rows, 0, 0);

    public static Texture2D Atlas() => new TextureBuilder(64, 32, 600).Fill(Color.White).ToTexture(CatalogueKeys.Flags);
}
