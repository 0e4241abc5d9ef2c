using Zul.Platform.Procedural;

namespace Zul.Platform.Tests.Rendering;

public class ProceduralTests
{
    public static TheoryData<string> Shapes => new() { "box", "rounded", "cylinder", "cone", "sphere", "torus", "extrude", "lathe", "tube", "mirrored box" };

    static Mesh Make(string shape)
    {
        var b = new MeshBuilder();
        switch (shape)
        {
            case "box": Primitives.Box(b, new Vector3(1, 2, 3), new Vector3(2, 1, 0.5f)); break;
            case "rounded": Primitives.RoundedBox(b, Vector3.Zero, new Vector3(2, 1, 3), 0.3f, 3); break;
            case "cylinder": Primitives.Cylinder(b, Vector3.Zero, 0.5f, 2f, 12); break;
            case "cone": Primitives.Cone(b, Vector3.Zero, 0.5f, 1f, 12); break;
            case "sphere": Primitives.Sphere(b, Vector3.Zero, 1f, 16, 8); break;
            case "torus": Primitives.Torus(b, Vector3.Zero, 1f, 0.25f, 16, 8); break;
            case "extrude": Primitives.Extrude(b, [new(1.0f, 0.92f), new(0.5f, 1.38f), new(-1.05f, 1.38f), new(-1.45f, 0.92f)], 1.4f); break;
            case "lathe": Primitives.Lathe(b, [new(0f, 0f), new(0.3f, 0f), new(0.3f, 0.2f), new(0.1f, 0.25f), new(0f, 0.25f)], 20); break;
            case "tube": Primitives.Tube(b, [Vector3.Zero, new(0, 1, 0), new(1, 2, 0), new(2, 2, 1)], 0.1f, 8); break;
            case "mirrored box":
                b.Transform = Matrix4x4.CreateScale(-1, 1, 1);
                Primitives.Box(b, Vector3.Zero, Vector3.One);
                break;
        }
        return b.ToMesh(shape);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Closed_shapes_are_watertight_face_outwards_and_are_valid(string shape)
    {
        var m = Make(shape);
        Assert.Empty(MeshTools.Validate(m));
        Assert.Equal(0, MeshTools.OpenEdges(m));
        Assert.True(MeshTools.SignedVolume(m) > 0f, $"{shape} volume {MeshTools.SignedVolume(m)}");
        Assert.Equal(m.Vertices.Length, m.Normals.Length);
        Assert.Equal(m.Vertices.Length, m.UV.Length);
    }
}
