using Zul.Platform.Procedural;

namespace Zul.Content.Cars;

/// <summary>Small scene-building helpers shared by the car templates.</summary>
public static class CarRig
{
    /// <summary>An empty child at a car-space position (the root stands at the origin while a template builds).</summary>
    public static GameObject Child(Transform parent, string name, Vector3 carPos, Quaternion? rotation = null)
    {
        var go = new GameObject(name) { Layer = parent.GameObject.Layer };
        go.Transform.SetParent(parent, false);
        go.Transform.Position = carPos;
        if (rotation is { } r) go.Transform.Rotation = r;
        return go;
    }

    /// <summary>The object at <paramref name="path"/> under <paramref name="root"/>, made (at <paramref name="pivot"/>) when missing.</summary>
    public static Transform Ensure(Transform root, string path, Func<string, Vector3> pivot)
    {
        if (path.Length == 0) return root;
        var t = root;
        var parts = path.Split('/');
        string sofar = "";
        foreach (var name in parts)
        {
            sofar = sofar.Length == 0 ? name : sofar + "/" + name;
            var next = t.Find(name);
            if (next is null) next = Child(t, name, pivot(sofar)).Transform;
            t = next;
        }
        return t;
    }

    public static MeshRenderer MeshObject(Transform parent, string name, Mesh mesh, Vector3 carPos, params Material[] materials)
    {
        var go = Child(parent, name, carPos);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterials = materials;
        return r;
    }

    public static Material Standard(string name, Color c, float gloss = 0.4f, float metal = 0f)
    {
        var m = Material.Create(ShaderLibrary.Standard, name);
        m.Color = c;
        m.SetFloat("_Glossiness", gloss);
        m.SetFloat("_Metallic", metal);
        return m;
    }

    public static Material Glow(string name, Color c, float strength)
    {
        var m = Standard(name, c, 0.9f);
        m.SetColor("_EmissionColor", c * strength);
        return m;
    }

    public static BoxCollider Box(GameObject go, Vector3 center, Vector3 size, bool trigger = false)
    {
        var b = go.AddComponent<BoxCollider>();
        b.Center = center;
        b.Size = size;
        b.IsTrigger = trigger;
        return b;
    }

    /// <summary>A mesh made by <paramref name="draw"/> into a fresh builder.</summary>
    public static Mesh Make(string name, Action<MeshBuilder> draw)
    {
        var b = new MeshBuilder();
        draw(b);
        return b.ToMesh(name);
    }
}
