namespace Zul.Content.Cars.Geometry;

/// <summary>Skin (first set) and decal (second set) UVs of the painted faces of a body mesh in car space.</summary>
public static class BodyUv
{
    public static void Apply(Mesh mesh, Vector3 carMin, Vector3 carMax)
    {
        // Side projection until the skins' layout is shared: u along the car, v down the side.
        var size = Vector3.Max(carMax - carMin, new Vector3(1e-4f));
        var v = mesh.Vertices;
        var uv = new Vector2[v.Length];
        for (int i = 0; i < v.Length; i++)
            uv[i] = new Vector2((carMax.Z - v[i].Z) / size.Z, (carMax.Y - v[i].Y) / size.Y);
        mesh.UV = uv;
        mesh.UV2 = (Vector2[])uv.Clone();
        mesh.MarkChanged();
    }
}
