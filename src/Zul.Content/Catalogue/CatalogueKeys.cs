namespace Zul.Content.Catalogue;

/// <summary>
/// Every key of the car catalogue, in one place. Asset-catalogue keys (loaded asynchronously with
/// <c>AssetCatalogue.LoadAssetAsync</c>):
/// <list type="bullet">
/// <item>"Rodas/Roda{n}" wheel mesh n (0..82, a rigidly skinned <see cref="Mesh"/> with the rim and tyre bones of <see cref="WheelRig"/>),
///   "Rodas/Roda{n}_LOD" its low-detail mesh (a plain mesh);</item>
/// <item>"Skins/Carro{id}_Skin{n}" skin n of car model id (0..39, 200 the tow truck); skin 0 is plain white (never loaded by the car);</item>
/// <item>"Interiores/Interior{n}" interior texture n, "Forros/Forro{n}" the door lining that matches it (same n);</item>
/// <item>"Decalques/Decalque{n}" decal n; 0 is fully transparent (never loaded by the car);</item>
/// <item>"Som/Cor{n}" speaker-box colour texture n (0..25: box body, horn speaker and tweeter share them),
///   "Som/AltoFalante{n}" speaker-cone texture n (0..12);</item>
/// <item>"Bandeiras/Bandeiras" the flag atlas (see <see cref="FlagTextures"/>).</item>
/// </list>
/// Built-in resource paths (templates, <c>Resources.Load</c>): "CaixaSom/" + <see cref="SoundBoxCatalogue.Names"/>[n]
/// (sound boxes 0..18; a car's <c>posSons</c> marker j must be named <see cref="SoundBoxCatalogue.Names"/>[j]) and
/// "Roncos/" + <see cref="EngineSoundCatalogue.Names"/>[n] (engine sounds 0..15, templates of the audio content).
/// Skins are painted in the body's UV space described by <see cref="SkinUv"/>.
/// </summary>
public static class CatalogueKeys
{
    public const int WheelCount = 83;
    public const int SpeakerColourCount = 26;
    public const int ConeCount = 13;

    public const string WheelPrefix = "Rodas/Roda";
    public const string LodSuffix = "_LOD";
    public const string SkinPrefix = "Skins/Carro";
    public const string InteriorPrefix = "Interiores/Interior";
    public const string LiningPrefix = "Forros/Forro";
    public const string DecalPrefix = "Decalques/Decalque";
    public const string SpeakerColourPrefix = "Som/Cor";
    public const string ConePrefix = "Som/AltoFalante";
    public const string Flags = "Bandeiras/Bandeiras";
    public const string SoundBoxPath = "CaixaSom/";
    public const string EngineSoundPath = "Roncos/";

    public static string Wheel(int n) => WheelPrefix + n;

    public static string WheelLod(int n) => WheelPrefix + n + LodSuffix;

    public static string Skin(int carId, int skin) => $"{SkinPrefix}{carId}_Skin{skin}";

    public static string Interior(int n) => InteriorPrefix + n;

    public static string Lining(int n) => LiningPrefix + n;

    public static string Decal(int n) => DecalPrefix + n;

    public static string SpeakerColour(int n) => SpeakerColourPrefix + n;

    public static string Cone(int n) => ConePrefix + n;

    public static string SoundBox(int n) => SoundBoxPath + SoundBoxCatalogue.Names[n];

    public static string EngineSound(int n) => EngineSoundPath + EngineSoundCatalogue.Names[n];

    /// <summary>The wheel id of a wheel mesh made by the catalogue (its name is "Roda{n}" or "Roda{n}_LOD"), or -1.</summary>
    public static int WheelIdOf(Mesh? mesh)
    {
        if (mesh is null || !mesh.Name.StartsWith("Roda", StringComparison.Ordinal)) return -1;
        var s = mesh.Name.AsSpan(4);
        if (s.EndsWith(LodSuffix)) s = s[..^LodSuffix.Length];
        return int.TryParse(s, out int n) && (uint)n < WheelCount ? n : -1;
    }

    /// <summary>Parses "{prefix}{n}" (n a whole number ≥ 0), or -1.</summary>
    internal static int Index(string key, string prefix, string suffix = "")
    {
        if (!key.StartsWith(prefix, StringComparison.Ordinal) || !key.EndsWith(suffix, StringComparison.Ordinal)) return -1;
        var s = key.AsSpan(prefix.Length, key.Length - prefix.Length - suffix.Length);
        if (s.Length == 0 || s.Length > 6) return -1;
        foreach (char c in s) if (c is < '0' or > '9') return -1;
        return int.Parse(s);
    }

    // ---- The lists a car, a trailer and the wheel catalogue put in their fields ----------------

    /// <summary>The 83 wheel meshes, entry n wheel model n (<c>RodasController.meshSkinsRodas.rodas</c>).</summary>
    public static List<AssetReference> WheelReferences() => Range(WheelCount, Wheel);

    /// <summary>Skin textures of a car model indexed by skin number, entry 0 the plain paint (<c>carroSkin.skinsTextura</c>).</summary>
    public static List<AssetReference> SkinReferences(int carId) => Range(SkinTable.Count(carId), n => Skin(carId, n));

    /// <summary>Interior textures (<c>texturaCarro.texturaCarroReference</c>).</summary>
    public static List<AssetReference> InteriorReferences() => Range(InteriorTextures.Count, Interior);

    /// <summary>Door-lining textures, same index as the interior (<c>texturaCarro.texturaForroReference</c>).</summary>
    public static List<AssetReference> LiningReferences() => Range(InteriorTextures.Count, Lining);

    /// <summary>Decal textures, entry 0 no decal (<c>texturaCarro.texturaDecalqueReference</c>).</summary>
    public static List<AssetReference> DecalReferences() => Range(DecalTextures.Count, Decal);

    /// <summary>Speaker-box colour textures 0..25 (<c>texturasCaixaSom.texturaReference</c>).</summary>
    public static List<AssetReference> SpeakerColourReferences() => Range(SpeakerColourCount, SpeakerColour);

    /// <summary>Speaker-cone textures 0..12 (<c>texturasCaixaSom.altoFalanteReference</c>).</summary>
    public static List<AssetReference> ConeReferences() => Range(ConeCount, Cone);

    /// <summary>Wheel names, entry n wheel model n (<c>rodasInstance.nomeRodas</c>).</summary>
    public static List<string> WheelNames() => WheelDesigns.All.Select(d => d.Name).ToList();

    /// <summary>Engine-sound names, entry n engine sound n (<c>roncosInstance.nomeRoncos</c>).</summary>
    public static List<string> EngineSoundNames() => EngineSoundCatalogue.Names.ToList();

    /// <summary>Sound-box names, entry n box n: the names of a car's <c>posSons</c> markers, in order.</summary>
    public static List<string> SoundBoxNames() => SoundBoxCatalogue.Names.ToList();

    static List<AssetReference> Range(int count, Func<int, string> key)
    {
        var list = new List<AssetReference>(count);
        for (int i = 0; i < count; i++) list.Add(new AssetReference(key(i)));
        return list;
    }
}
