/*
 * Connects catalogue keys to the code that makes their assets. InstallAssets registers a builder
 * per key prefix, which parses the number out of the requested key and returns null when it is
 * malformed or out of range; the flag atlas has one exact key. InstallResources hands over to
 * SoundBoxCatalogue for the box templates.
 */
namespace Zul.Content.Catalogue;

/// <summary>Registers the catalogue: wheel meshes, skins, interior, lining, decal, flag and speaker textures, and the sound boxes.</summary>
public sealed class CatalogueInstaller : IContentInstaller
{
    public void InstallResources(ResourceStore resources)
    {
        // The engine sounds are the audio content's "Roncos/" templates (see EngineSoundCatalogue).
        SoundBoxCatalogue.Register(resources);
    }

    public void InstallAssets(AssetCatalogueCore assets)
    {
        assets.RegisterPrefix(CatalogueKeys.WheelPrefix, key =>
        {
            bool lod = key.EndsWith(CatalogueKeys.LodSuffix, StringComparison.Ordinal);
            // The suffix must be named here, or "12_LOD" would fail the digit check and give -1.
            int n = CatalogueKeys.Index(key, CatalogueKeys.WheelPrefix, lod ? CatalogueKeys.LodSuffix : "");
            return (uint)n < CatalogueKeys.WheelCount ? WheelMeshes.Build(n, lod) : null;
        });
        // Skin keys hold two numbers, car and skin, so they can't go through Indexed.
        assets.RegisterPrefix(CatalogueKeys.SkinPrefix, SkinTextures.FromKey);
        assets.RegisterPrefix(CatalogueKeys.InteriorPrefix, key => Indexed(key, CatalogueKeys.InteriorPrefix, InteriorTextures.Count, InteriorTextures.Interior));
        assets.RegisterPrefix(CatalogueKeys.LiningPrefix, key => Indexed(key, CatalogueKeys.LiningPrefix, InteriorTextures.Count, InteriorTextures.Lining));
        assets.RegisterPrefix(CatalogueKeys.DecalPrefix, key => Indexed(key, CatalogueKeys.DecalPrefix, DecalTextures.Count, DecalTextures.Build));
        assets.RegisterPrefix(CatalogueKeys.SpeakerColourPrefix, key => Indexed(key, CatalogueKeys.SpeakerColourPrefix, CatalogueKeys.SpeakerColourCount, SpeakerTextures.Colour));
        assets.RegisterPrefix(CatalogueKeys.ConePrefix, key => Indexed(key, CatalogueKeys.ConePrefix, CatalogueKeys.ConeCount, SpeakerTextures.Cone));
        assets.Register(CatalogueKeys.Flags, () => FlagTextures.Atlas());
    }

    /// <summary>
    /// The uint cast covers both ends in one test: -1 from a bad key becomes 4294967295, which is
    /// never below count.
    /// </summary>
    static object? Indexed(string key, string prefix, int count, Func<int, object> build)
    {
        int n = CatalogueKeys.Index(key, prefix);
        return (uint)n < (uint)count ? build(n) : null;
    }
}
