/*
 * Makes one material for each kind of city surface, plus a sky material kept apart from them, out
 * of textures that are already built. The constructor does all the work, filling an array by the
 * numeric value of CityMat; the indexer and the named properties only look materials up. Callers
 * receive the stored material itself, so a property set through one of them shows wherever that
 * material is used.
 */
namespace Zul.Content.World;

/// <summary>The city's materials, one per <see cref="CityMat"/>, plus the sky.</summary>
public sealed class CityMaterials
{
    readonly Material[] byKind;

    public CityMaterials(CityTextures tex)
    {
        Textures = tex;
        // The length is the number of CityMat members, so their values must run from 0 without
        // gaps; a value at or above the count would index past the end.
        byKind = new Material[Enum.GetValues<CityMat>().Length];

        // Without a texture, as for Pintura, Vidro and Luminarias, the main texture is left as
        // Material.Create set it.
        Material Std(string name, Color c, float gloss, float metal = 0f, Texture2D? t = null)
        {
            var m = Material.Create(ShaderLibrary.Standard, name);
            m.Color = c;
            m.SetFloat("_Glossiness", gloss);
            m.SetFloat("_Metallic", metal);
            if (t is not null) m.MainTexture = t;
            return m;
        }

        // Tarmac, paint, pavements and kerbs share the wet-road material: rain darkens and shines all of them.
        var street = Material.Create(ShaderLibrary.WetRoad, "Ruas");
        street.MainTexture = tex.Street;
        street.SetFloat("_Glossiness", 0.12f);
        street.SetFloat("_Chuva", 0f);
        street.SetFloat("_Molhar", 0f);
        byKind[(int)CityMat.Street] = street;
        byKind[(int)CityMat.Grass] = Std("Grama", Color.White, 0.04f, 0f, tex.Grass);
        byKind[(int)CityMat.Sand] = Std("Areia", Color.White, 0.08f, 0f, tex.Sand);
        byKind[(int)CityMat.Dirt] = Std("Terra", Color.White, 0.04f, 0f, tex.Dirt);
        byKind[(int)CityMat.Painted] = Std("Pintura", Color.White, 0.22f);
        byKind[(int)CityMat.Glass] = Std("Vidro", new Color(0.42f, 0.52f, 0.6f), 0.93f, 0.55f);
        byKind[(int)CityMat.FacadePlaster] = Std("Fachada Reboco", Color.White, 0.22f, 0f, tex.FacadePlaster);
        byKind[(int)CityMat.FacadeGlass] = Std("Fachada Vidro", Color.White, 0.78f, 0.35f, tex.FacadeGlass);
        byKind[(int)CityMat.FacadeBrick] = Std("Fachada Tijolo", Color.White, 0.15f, 0f, tex.FacadeBrick);
        byKind[(int)CityMat.FacadeHouse] = Std("Fachada Casa", Color.White, 0.18f, 0f, tex.FacadeHouse);
        byKind[(int)CityMat.FacadeStore] = Std("Fachada Loja", Color.White, 0.5f, 0.1f, tex.FacadeStore);
        var glow = Std("Luminarias", new Color(0.95f, 0.93f, 0.86f), 0.6f);
        // Black emission adds no light, so the bulbs start unlit until this property is given a
        // brighter colour such as LampGlowNight.
        glow.SetColor("_EmissionColor", Color.Black);
        byKind[(int)CityMat.LampGlow] = glow;
        var water = Material.Create(ShaderLibrary.Water, "AguaPraia");
        // Starts in the day colour; AguaNoite is darker and its alpha higher, 0.9 against 0.82.
        water.Color = AguaDia;
        byKind[(int)CityMat.Water] = water;

        Sky = Material.Create(ShaderLibrary.Sky, "Ceu");
        Sky.SetFloat("_Clima", 0f);
        Sky.SetFloat("_Nublado", 0f);
    }

    /// <summary>The beach water's colour by day and by night.</summary>
    public static readonly Color AguaDia = new(0.10f, 0.50f, 0.60f, 0.82f);
    public static readonly Color AguaNoite = new(0.02f, 0.07f, 0.12f, 0.9f);

    /// <summary>What the street lamps' bulbs glow with at night.</summary>
    public static readonly Color LampGlowNight = new(2.6f, 2.2f, 1.5f);

    public CityTextures Textures { get; }

    public Material Sky { get; }

    /// <summary>
    /// A new CityMat member needs its own assignment in the constructor, or this returns null
    /// despite the non-nullable type.
    /// </summary>
    public Material this[CityMat kind] => byKind[(int)kind];

    /// <summary>The roads' material with the wetness properties ("_Chuva", "_Molhar").</summary>
    public Material Roads => this[CityMat.Street];

    public Material Water => this[CityMat.Water];

    public Material LampGlow => this[CityMat.LampGlow];
}
