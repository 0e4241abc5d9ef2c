using System.Collections.Concurrent;
using Zul.Content.Cars.Geometry;
using Zul.Content.Catalogue;

namespace Zul.Content.Cars;

/// <summary>
/// The geometry of one car model: the three body meshes with the bone paths their vertices follow,
/// the profile stations, and where every part, marker and zone of the template goes. Built once per
/// model and shared by every car of that model (meshes are never changed after building).
/// </summary>
public sealed class CarBody
{
    public required CarDesign Design { get; init; }
    public required BodyProfile Profile { get; init; }

    /// <summary>Shell, doors, details; sub-mesh 0 paint material, 1 glass.</summary>
    public required Mesh[] Meshes { get; init; }

    /// <summary>Bone paths per mesh ("" = the renderer's own object).</summary>
    public required IReadOnlyList<string>[] Bones { get; init; }

    public required IReadOnlyList<WindowInfo> Windows { get; init; }

    /// <summary>Where the named parts sit, in car space (hinges, markers, lamps, seats...).</summary>
    public required IReadOnlyDictionary<string, Vector3> Anchors { get; init; }

    public required Vector3 BoundsMin { get; init; }
    public required Vector3 BoundsMax { get; init; }

    public Vector3 Anchor(string name) => Anchors.TryGetValue(name, out var v) ? v : Vector3.Zero;
}

/// <summary>Builds (and caches) the <see cref="CarBody"/> of a model from its <see cref="CarDesign"/>.</summary>
public static class CarBodyBuilder
{
    static readonly ConcurrentDictionary<CarDesign, Lazy<CarBody>> cache = new();

    /// <summary>The body of <paramref name="design"/>, made on first use and shared afterwards.</summary>
    public static CarBody For(CarDesign design) =>
        cache.GetOrAdd(design, s => new Lazy<CarBody>(() => Build(s), LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    /// <summary>A fresh build (no cache): the same model always gives the same meshes.</summary>
    public static CarBody Build(CarDesign design)
    {
        var profile = new BodyProfile(design);
        var writer = new PartWriter();
        var mesher = new BodyMesher(profile, writer);
        mesher.Build();
        var anchors = new Dictionary<string, Vector3>();
        var details = new CarDetails(profile, writer, anchors);
        details.Build();

        var (min, max) = Bounds(writer);
        var meshes = writer.ToMeshes(design.ResourceName, m => SkinUv.Apply(m, min, max));
        return new CarBody
        {
            Design = design,
            Profile = profile,
            Meshes = meshes,
            Bones = [writer.Bones(BodyPart.Shell), writer.Bones(BodyPart.Doors), writer.Bones(BodyPart.Details)],
            Windows = mesher.Windows,
            Anchors = anchors,
            BoundsMin = min,
            BoundsMax = max,
        };
    }

    static (Vector3, Vector3) Bounds(PartWriter w)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < 3; i++)
        {
            var m = w[(BodyPart)i].ToMesh();
            foreach (var v in m.Vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        }
        return (min, max);
    }
}
