using System.Globalization;

namespace Zul.Content.Characters;

/// <summary>
/// Where the characters live. Templates in the built-in resource store: "Player/" + name (Leo,
/// Leticia, Enzo, Paty, Wilson, Sarah, Cleiton, Corvalim, Tavu). In the asset catalogue, by
/// character id 0..8, body style 0..4 and outfit 0..10:
/// <list type="bullet">
/// <item>body mesh of a style: "Personagens/Player{id}_Estilo{style}" (a <see cref="Mesh"/> skinned to the character's bones);</item>
/// <item>outfit texture: "Roupas/Player{id}_Estilo{style}_Roupa{outfit}" (a <see cref="Texture2D"/> for "_MainTex" of the body).</item>
/// </list>
/// The outfits' lock flags are the save store's ("PrecoRoupa_" + id + style + outfit), the worn style
/// and outfit its "SkinPersonagem_" + id and "RoupaPersonagem_" + id + style.
/// </summary>
public static class CharacterKeys
{
    public const string ResourcePrefix = "Player/";
    public const string MeshPrefix = "Personagens/";
    public const string OutfitPrefix = "Roupas/";

    public static string ResourcePath(string name) => ResourcePrefix + name;

    public static string Mesh(int id, int style) => string.Create(CultureInfo.InvariantCulture, $"{MeshPrefix}Player{id}_Estilo{style}");

    public static string Outfit(int id, int style, int outfit) =>
        string.Create(CultureInfo.InvariantCulture, $"{OutfitPrefix}Player{id}_Estilo{style}_Roupa{outfit}");

    /// <summary>Reads a mesh key back; false for anything that is not one (or out of range).</summary>
    public static bool TryParseMesh(string key, out int id, out int style)
    {
        id = style = -1;
        if (!key.StartsWith(MeshPrefix + "Player", StringComparison.Ordinal)) return false;
        var parts = key[(MeshPrefix.Length + "Player".Length)..].Split("_Estilo");
        return parts.Length == 2 && Number(parts[0], out id) && Number(parts[1], out style) && InRange(id, style, 0);
    }

    /// <summary>Reads an outfit key back; false for anything that is not one (or out of range).</summary>
    public static bool TryParseOutfit(string key, out int id, out int style, out int outfit)
    {
        id = style = outfit = -1;
        if (!key.StartsWith(OutfitPrefix + "Player", StringComparison.Ordinal)) return false;
        var rest = key[(OutfitPrefix.Length + "Player".Length)..];
        int e = rest.IndexOf("_Estilo", StringComparison.Ordinal), r = rest.IndexOf("_Roupa", StringComparison.Ordinal);
        if (e < 0 || r < e) return false;
        return Number(rest[..e], out id) && Number(rest[(e + 7)..r], out style) && Number(rest[(r + 6)..], out outfit)
            && InRange(id, style, outfit) && outfit < CharacterCatalog.OutfitCount(style);
    }

    static bool InRange(int id, int style, int outfit) =>
        CharacterCatalog.Get(id) is not null && style is >= 0 and < CharacterCatalog.StyleCount && outfit >= 0;

    // Plain digits only: "+1", " 1" or "01" are not keys of ours.
    static bool Number(string s, out int n)
    {
        n = -1;
        if (s.Length == 0 || s.Length > 3 || (s.Length > 1 && s[0] == '0')) return false;
        foreach (char c in s) if (c is < '0' or > '9') return false;
        n = int.Parse(s, CultureInfo.InvariantCulture);
        return true;
    }
}
