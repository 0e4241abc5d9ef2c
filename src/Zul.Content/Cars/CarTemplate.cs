using Zul.Content.Cars.Geometry;
using Zul.Platform.Procedural;

namespace Zul.Content.Cars;

/// <summary>
/// Builds the scene object of one car model: the root with its physics body and car controller, the
/// three body renderers with their bones (doors, windows, hood, trunk, roof, wipers), wheel mounts,
/// and every marker, zone and part the car component reads.
/// </summary>
public static partial class CarTemplate
{
    /// <summary>The template of a model, as registered under "Carros/".</summary>
    public static Template For(CarDesign design) => new(design.ResourceName, () => Create(design));

    /// <summary>Every template: "Carros/" + name for models 0–39 and "Caminhao/" + name for the tow truck.</summary>
    public static IEnumerable<(string Path, Template Template)> All()
    {
        foreach (var design in CarCatalog.All) yield return (CarCatalog.CarsPath + design.ResourceName, For(design));
        yield return (CarCatalog.TowTruckPath + CarCatalog.TowTruck.ResourceName, For(CarCatalog.TowTruck));
    }

    /// <summary>Builds a fresh car of <paramref name="design"/> at the origin.</summary>
    public static GameObject Create(CarDesign design)
    {
        var body = CarBodyBuilder.For(design);
        var root = new GameObject(design.ResourceName) { Layer = CarLayers.Car };
        var ctx = new Build(design, body, root);
        ctx.Bones();
        ctx.Renderers();
        ctx.Wheels();
        ctx.Root();
        ctx.Fields();
        ctx.Colliders();
        ctx.DoorsAndZones();
        ctx.DamageTriggers();
        ctx.Cabin();
        ctx.Lights();
        if (design.IsCab) ctx.TruckParts();
        else
        {
            ctx.SoundAndEngine();
            ctx.LiningGroups();
        }
        ctx.Flags();
        ctx.Hitch();
        ctx.Extras();
        ctx.SkinItems();
        ctx.Animation();
        return root;
    }

    /// <summary>State of one template build.</summary>
    sealed partial class Build(CarDesign design, CarBody body, GameObject root)
    {
        readonly CarDesign s = design;
        readonly CarBody b = body;
        readonly GameObject root = root;
        readonly Transform t = root.Transform;
        readonly BodyProfile pr = body.Profile;
        public readonly SkinnedMeshRenderer[] bodyRenderers = new SkinnedMeshRenderer[3];

        Vector3 Pivot(string path)
        {
            if (b.Anchors.TryGetValue(path, out var p)) return p;
            string leaf = path[(path.LastIndexOf('/') + 1)..];
            if (b.Anchors.TryGetValue(leaf, out p)) return p;
            foreach (var win in b.Windows) if (win.Bone == path) return win.Center;
            return leaf switch
            {
                "DanoFrente" => new Vector3(0, pr.BumperTopY - 0.1f, pr.FrontZ),
                "DanoTras" => new Vector3(0, pr.BumperTopY - 0.1f, pr.RearZ),
                _ => Vector3.Zero,
            };
        }

        public void Bones()
        {
            // Every bone any of the three meshes names, made where it turns.
            foreach (var list in b.Bones)
                foreach (var path in list)
                    CarRig.Ensure(t, path, Pivot);
            // The drivers pose these even where no mesh hangs on them.
            foreach (var path in new[] { "capo", "mala", "limpadorL", "limpadorR", "DanoFrente", "DanoTras", "espelhoL", "espelhoR", "DanoEsquerda", "DanoDireita" })
                CarRig.Ensure(t, path, Pivot);
            if (s.Sunroof) CarRig.Ensure(t, "tetoSolar", Pivot);
            if (s.SoftTop) CarRig.Ensure(t, "capota", Pivot);
            if (s.Spoiler == SpoilerStyle.Moving) CarRig.Ensure(t, "mala/aerofolio", Pivot);
        }

        public void Renderers()
        {
            string[] names = ["Carroceria", "Portas", "Detalhes"];
            var paint = PaintMaterial();
            var glass = GlassMaterial();
            for (int i = 0; i < 3; i++)
            {
                var go = CarRig.Child(t, names[i], Vector3.Zero);
                var r = go.AddComponent<SkinnedMeshRenderer>();
                r.SharedMesh = b.Meshes[i];
                r.SharedMaterials = [paint, glass];
                r.Bones = b.Bones[i].Select(p => p.Length == 0 ? go.Transform : t.Find(p)!).ToArray();
                r.RootBone = t;
                // Lamps, trim, grilles and handles sit inside the shell's own shadow.
                if (i == 2) r.CastShadows = false;
                bodyRenderers[i] = r;
            }
        }

        Material PaintMaterial()
        {
            var m = Material.Create(ShaderLibrary.VehicleBody, "MaterialVeiculos");
            m.SetFloat("_ControleSujoCarros", s.ControleSujeira);
            if (s.LitWhenRunning) m.SetColor("_EmissionColor", new Color(0.22f, 0.22f, 0.22f));
            return m;
        }

        static Material GlassMaterial()
        {
            var g = Material.Create(ShaderLibrary.VehicleGlass, "Vidro");
            g.Color = new Color(0.08f, 0.1f, 0.12f, 0.5f);
            return g;
        }
    }
}

/// <summary>Physics layers of the cars.</summary>
public static class CarLayers
{
    /// <summary>A car's own colliders (given back to it after a ride on the tow truck's bed).</summary>
    public const int Car = 13;
    /// <summary>The tow truck's ramp while lowered.</summary>
    public const int RampDown = 9;
    /// <summary>A car carried on the tow truck's bed.</summary>
    public const int Carried = 27;
}
