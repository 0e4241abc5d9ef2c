using Zul.Content.Catalogue;
using Zul.Platform.Procedural;

namespace Zul.Content.Cars.Geometry;

/// <summary>
/// The door linings: the inside panels of the doors, one model per lining the workshop offers
/// (<see cref="Count"/>), all drawn with the lining shader so that the chosen lining texture
/// ("_MainTex", 0..1 over the panel) covers them.
/// </summary>
public static class Linings
{
    /// <summary>Lining models per door: as many as the catalogue's lining textures.</summary>
    public static int Count => InteriorTextures.Count;

    /// <summary>Lining model <paramref name="model"/> for one door, in car space (z range of the door, on its inside).</summary>
    public static Mesh Build(BodyProfile pr, bool left, float zFront, float zRear, int model, Color accent)
    {
        var b = new MeshBuilder();
        float y0 = pr.Sill + 0.12f, y1 = pr.Belt - 0.015f;
        float z0 = zRear + 0.05f, z1 = zFront - 0.04f;
        float x = pr.SideX((y0 + y1) / 2f) - 0.04f;
        float sx = left ? -1f : 1f;
        var n = new Vector3(-sx, 0, 0);
        // Panel facing the cabin, UVs over the whole card.
        Vector3 P(float z, float y, float inset = 0f) => new(sx * (x - inset), y, z);
        Vector2 Uv(float z, float y) => new((z1 - z) / (z1 - z0), (y1 - y) / (y1 - y0));
        void Card(float zz0, float zz1, float yy0, float yy1, float inset, Color c)
        {
            b.Color = c;
            int i0 = b.AddVertex(P(zz0, yy0, inset), n, Uv(zz0, yy0));
            int i1 = b.AddVertex(P(zz0, yy1, inset), n, Uv(zz0, yy1));
            int i2 = b.AddVertex(P(zz1, yy1, inset), n, Uv(zz1, yy1));
            int i3 = b.AddVertex(P(zz1, yy0, inset), n, Uv(zz1, yy0));
            b.AddQuadFacing(i0, i1, i2, i3);
        }
        void Lump(float zc, float yc, Vector3 size, Color c)
        {
            b.Color = c;
            int first = b.VertexCount;
            Primitives.RoundedBox(b, new Vector3(sx * (x - size.X / 2f), yc, zc), size, MathF.Min(0.02f, size.Y * 0.4f), 1);
            // Boxes sample the middle of the picture.
            _ = first;
        }
        var white = Color.White;
        var shade = new Color(0.72f, 0.72f, 0.74f);
        float top = y1 - (model == 6 ? 0.03f : 0f);
        switch (model % 8)
        {
            case 2:
                Card(z0, z1, y0, y0 + (y1 - y0) * 0.45f, 0f, shade);
                Card(z0, z1, y0 + (y1 - y0) * 0.45f, top, 0f, white);
                break;
            case 4:
                Card(z0, z1, y0, top, 0f, white);
                for (float zz = z0 + 0.05f; zz < z1 - 0.08f; zz += 0.11f)
                    for (float yy = y0 + 0.2f; yy < top - 0.12f; yy += 0.09f)
                        Lump(zz + 0.045f, yy, new Vector3(0.015f, 0.075f, 0.095f), white);
                break;
            default:
                Card(z0, z1, y0, top, 0f, white);
                break;
        }
        // Armrest and handle, on most models.
        if (model % 8 is 0 or 2 or 5 or 6 or 7)
            Lump((z0 + z1) / 2f - 0.05f, y0 + (y1 - y0) * 0.55f, new Vector3(0.07f, 0.05f, (z1 - z0) * 0.45f), shade);
        var dark = new Color(0.12f, 0.12f, 0.13f);
        if (model % 8 is 1 or 6)
        {
            // Speaker grille low at the front.
            b.Color = dark;
            using (b.With(P(z1 - 0.16f, y0 + 0.14f, 0.004f), MathUtil.FromEuler(0, 0, sx * 90f)))
                Primitives.Cylinder(b, Vector3.Zero, 0.09f, 0.012f, 16);
        }
        if (model % 8 is 3 or 7)
            Lump((z0 + z1) / 2f, y0 + 0.1f, new Vector3(0.04f, 0.12f, (z1 - z0) * 0.6f), dark);
        if (model % 8 == 5)
        {
            b.Color = new Color(0.85f, 0.85f, 0.88f);
            Lump((z0 + z1) / 2f, top - 0.07f, new Vector3(0.012f, 0.012f, (z1 - z0) * 0.9f), b.Color);
        }
        if (model % 8 == 7)
            Lump((z0 + z1) / 2f, top - 0.05f, new Vector3(0.01f, 0.01f, (z1 - z0) * 0.9f), accent * 1.5f);
        var mesh = b.ToMesh($"forro {model}");
        return mesh;
    }
}
