using Zul.Platform.Procedural;

namespace Zul.Content.Catalogue;

/// <summary>
/// The flag designs of "_Bandeiras", in one atlas of <see cref="Columns"/> × <see cref="Rows"/> cells
/// (design d at column d mod 4, row d / 4, rows from the top; the pole at the left of each cell). The
/// flag shader picks the cell from "_Bandeiras" when "_BandeirasGrade" holds the grid; the workshop
/// pages designs 0..3.
/// </summary>
public static class FlagTextures
{
    public const int Columns = 4, Rows = 2;
    public const int Count = Columns * Rows;
    public const int CellWidth = 128, CellHeight = 80;

    public static readonly IReadOnlyList<string> Names =
        ["Verde e Amarela", "Quadriculada", "Pirata", "Arco-iris", "Tricolor", "Cruz Nordica", "Listras e Estrelas", "Sol"];

    /// <summary>"_BandeirasGrade" for the flag material: the atlas's columns and rows.</summary>
    public static Vector4 Grid => new(Columns, Rows, 0, 0);

    static readonly Lazy<Texture2D> shared = new(Atlas);

    /// <summary>One atlas shared by every flag made with <see cref="CreateMaterial"/>.</summary>
    public static Texture2D SharedAtlas => shared.Value;

    /// <summary>A flag material (flag shader, the shared atlas and its grid, design 0).</summary>
    public static Material CreateMaterial()
    {
        var m = Material.Create(ShaderLibrary.Flag, "Bandeira");
        m.SetTexture("_MainTex", SharedAtlas);
        m.SetVector("_BandeirasGrade", Grid);
        m.SetFloat("_Bandeiras", 0f);
        return m;
    }

    /// <summary>A new copy of the atlas (the catalogue's "Bandeiras/Bandeiras").</summary>
    public static Texture2D Atlas()
    {
        // Each design on its own cell, so nothing spills into the next one.
        var cells = new TextureBuilder[Count];
        for (int d = 0; d < Count; d++)
        {
            cells[d] = new TextureBuilder(CellWidth, CellHeight, 600 + d);
            Design(cells[d], d, 0, 0);
        }
        var t = new TextureBuilder(Columns * CellWidth, Rows * CellHeight, 600);
        t.Map((x, y, _) => cells[(y / CellHeight) * Columns + x / CellWidth][x % CellWidth, y % CellHeight]);
        return t.ToTexture(CatalogueKeys.Flags, mipMaps: false, filter: FilterMode.Bilinear, wrap: TextureWrapMode.Clamp);
    }

    static void Design(TextureBuilder t, int d, float x, float y)
    {
        const float w = CellWidth, h = CellHeight;
        var white = new Color(0.97f, 0.97f, 0.97f);
        switch (d)
        {
            case 0:
                t.Rect(x, y, w, h, new Color(0f, 0.58f, 0.24f));
                Raster.Polygon(t, [new(x + 10, y + h / 2), new(x + w / 2, y + 8), new(x + w - 10, y + h / 2), new(x + w / 2, y + h - 8)], new Color(1f, 0.84f, 0f));
                t.Circle(x + w / 2, y + h / 2, 21, new Color(0.05f, 0.15f, 0.5f));
                t.Line(x + w / 2 - 20, y + h / 2 - 2, x + w / 2 + 20, y + h / 2 + 5, 4f, white);
                break;
            case 1:
                for (int i = 0; i < 8; i++)
                    for (int j = 0; j < 5; j++)
                        t.Rect(x + i * w / 8, y + j * h / 5, w / 8, h / 5, ((i + j) & 1) == 0 ? new Color(0.04f, 0.04f, 0.05f) : white);
                break;
            case 2:
            {
                t.Rect(x, y, w, h, new Color(0.04f, 0.04f, 0.05f));
                float cx = x + w / 2, cy = y + h / 2 - 6;
                t.Line(cx - 30, cy - 2, cx + 30, cy + 34, 7f, white);
                t.Line(cx + 30, cy - 2, cx - 30, cy + 34, 7f, white);
                t.Circle(cx, cy, 17, white);
                t.Rect(cx - 10, cy + 10, 20, 12, white);
                t.Circle(cx - 6, cy - 1, 5, new Color(0.04f, 0.04f, 0.05f));
                t.Circle(cx + 6, cy - 1, 5, new Color(0.04f, 0.04f, 0.05f));
                break;
            }
            case 3:
            {
                Color[] bands = [new(0.9f, 0.1f, 0.1f), new(1f, 0.55f, 0.05f), new(1f, 0.9f, 0.1f), new(0.1f, 0.65f, 0.2f), new(0.1f, 0.35f, 0.85f), new(0.45f, 0.15f, 0.65f)];
                for (int i = 0; i < bands.Length; i++) t.Rect(x, y + i * h / bands.Length, w, h / bands.Length + 1, bands[i]);
                break;
            }
            case 4:
                t.Rect(x, y, w / 3, h, new Color(0f, 0.55f, 0.27f));
                t.Rect(x + w / 3, y, w / 3, h, white);
                t.Rect(x + 2 * w / 3, y, w / 3 + 1, h, new Color(0.8f, 0.1f, 0.15f));
                break;
            case 5:
                t.Rect(x, y, w, h, new Color(0.0f, 0.32f, 0.65f));
                t.Rect(x + 36, y, 16, h, new Color(1f, 0.82f, 0f));
                t.Rect(x, y + h / 2 - 8, w, 16, new Color(1f, 0.82f, 0f));
                break;
            case 6:
                for (int i = 0; i < 7; i++) t.Rect(x, y + i * h / 7, w, h / 7 + 1, (i & 1) == 0 ? new Color(0.75f, 0.08f, 0.15f) : white);
                t.Rect(x, y, w * 0.45f, h * 4 / 7, new Color(0.08f, 0.15f, 0.42f));
                for (int i = 0; i < 5; i++)
                    for (int j = 0; j < 3; j++) t.Star(x + 7 + i * 11, y + 8 + j * 13, 4f, 1.7f, 5, white);
                break;
            default:
                t.Rect(x, y, w, h, new Color(0.8f, 0.08f, 0.1f));
                for (int k = 0; k < 12; k++)
                {
                    float a = k * MathF.Tau / 12;
                    t.Line(x + w / 2, y + h / 2, x + w / 2 + MathF.Cos(a) * 60, y + h / 2 + MathF.Sin(a) * 60, 5f, new Color(1f, 0.78f, 0.1f));
                }
                t.Circle(x + w / 2, y + h / 2, 18, new Color(1f, 0.85f, 0.15f));
                break;
        }
    }
}
