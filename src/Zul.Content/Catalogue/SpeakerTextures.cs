using Zul.Platform.Procedural;

namespace Zul.Content.Catalogue;

/// <summary>Speaker-box colour textures 0..25 (box body, horn speakers, tweeters) and speaker-cone textures 0..12.</summary>
public static class SpeakerTextures
{
    public static Texture2D Colour(int n) => new TextureBuilder(32, 32, 400 + n).Fill(new Color(0.2f, 0.2f, 0.2f)).ToTexture(CatalogueKeys.SpeakerColour(n));

    public static Texture2D Cone(int n) => new TextureBuilder(32, 32, 500 + n).Fill(new Color(0.1f, 0.1f, 0.1f)).ToTexture(CatalogueKeys.Cone(n));
}
