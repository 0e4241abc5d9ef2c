/*
 * Builds meshes, textures and colour look-ups with the procedural builders and checks the results
 * directly, without stepping an engine. In both classes theory data supplies a shape name, and a
 * switch turns it into geometry on a fresh MeshBuilder, so a name in the data needs a case with
 * the same text; without one the builder stays empty. The first class checks that solids are
 * closed and wound outwards. The second checks exact triangle counts, the state a builder carries
 * from one primitive to the next, seeded textures and grading tables.
 */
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
            // The profile starts and ends at X 0, on the axis it is turned around, which is what
            // leaves no hole at the bottom or the top.
            case "lathe": Primitives.Lathe(b, [new(0f, 0f), new(0.3f, 0f), new(0.3f, 0.2f), new(0.1f, 0.25f), new(0f, 0.25f)], 20); break;
            case "tube": Primitives.Tube(b, [Vector3.Zero, new(0, 1, 0), new(1, 2, 0), new(2, 2, 1)], 0.1f, 8); break;
            case "mirrored box":
                // A scale of -1 on one axis reverses the winding of what is added. The volume
                // check passes only if the builder turns the triangles back.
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
        // An open edge would mean a hole or a crack. The signed volume below then tells the two
        // closed cases apart: it is positive for outward winding and negative for a solid turned
        // inside out.
        Assert.Equal(0, MeshTools.OpenEdges(m));
        Assert.True(MeshTools.SignedVolume(m) > 0f, $"{shape} volume {MeshTools.SignedVolume(m)}");
        Assert.Equal(m.Vertices.Length, m.Normals.Length);
        Assert.Equal(m.Vertices.Length, m.UV.Length);
    }
}

public class ProceduralCountsAndTexturesTests
{
    /// <summary>
    /// Counts are written as sums to show their origin. The cylinder has 16 side quads (32
    /// triangles) and two caps of 16, so 64. The sphere has 8 rings of 16 quads, less one triangle
    /// per segment at each pole: 256 - 32 = 224. The L has 6 side quads and two caps of 6 - 2 = 4
    /// triangles, so 20.
    /// </summary>
    public static TheoryData<string, int> Counts => new()
    {
        { "box", 12 },
        { "cylinder 16", 16 * 2 + 16 * 2 },
        { "sphere 16x8", 16 * 2 * 8 - 2 * 16 },
        { "torus 16x8", 16 * 8 * 2 },
        { "plane 4x3", 24 },
        { "extrude L", 6 * 2 + 4 * 2 },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void Shapes_have_the_expected_triangles_and_unit_normals(string shape, int triangles)
    {
        var b = new MeshBuilder();
        switch (shape)
        {
            case "box": Primitives.Box(b, Vector3.Zero, Vector3.One); break;
            case "cylinder 16": Primitives.Cylinder(b, Vector3.Zero, 1f, 1f, 16); break;
            case "sphere 16x8": Primitives.Sphere(b, Vector3.Zero, 1f, 16, 8); break;
            case "torus 16x8": Primitives.Torus(b, Vector3.Zero, 1f, 0.2f, 16, 8); break;
            case "plane 4x3": Primitives.Plane(b, Vector3.Zero, new Vector2(4, 3), 4, 3); break;
            case "extrude L": Primitives.Extrude(b, [new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2)], 0.5f); break;
        }
        var m = b.ToMesh(shape);
        Assert.Equal(triangles, m.TriangleCount);
        Assert.All(m.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
        Assert.Empty(MeshTools.Validate(m));
        // The L covers 2 x 1 plus 1 x 1, so area 3 at depth 0.5 gives 1.5. Caps that filled the
        // concave corner would give more.
        if (shape == "extrude L") Assert.Equal(3f * 0.5f, MeshTools.SignedVolume(m), 3);
        if (shape == "plane 4x3") Assert.All(m.Normals, n => Assert.Equal(1f, n.Y, 4));
    }

    [Fact]
    public void The_builder_keeps_colours_bones_sub_meshes_and_faces_out_under_a_mirror()
    {
        var b = new MeshBuilder();
        // Paint, Bone and SubMesh apply to what is added after them, so they must be set before
        // each primitive.
        b.Paint(new Color(1, 0, 0), SurfaceKind.Lamp);
        b.Bone = 2;
        Primitives.Box(b, Vector3.Zero, Vector3.One);
        b.SubMesh = 1;
        b.Paint(Color.White, SurfaceKind.Paint);
        b.Bone = 0;
        // With row vectors the left matrix acts first: the cylinder is mirrored, then moved 3
        // along X.
        using (b.With(Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(3, 0, 0)))
            Primitives.Cylinder(b, Vector3.Zero, 0.5f, 1f, 8);
        var m = b.ToMesh("parts");
        Assert.Equal(2, m.SubMeshCount);
        // The surface kind travels in the alpha channel of the vertex colour.
        Assert.Equal(SurfaceKind.Lamp, m.Colors[0].A);
        Assert.Equal(2, m.BoneIndices[0]);
        Assert.Equal(0, m.BoneIndices[^1]);
        Assert.True(MeshTools.SignedVolume(m) > 0f);
        var flat = MeshTools.FlatShaded(m);
        // Flat shading gives each triangle three vertices of its own, and the volume must not
        // change by it.
        Assert.Equal(m.TriangleCount * 3, flat.Vertices.Length);
        Assert.Equal(MeshTools.SignedVolume(m), MeshTools.SignedVolume(flat), 3);
    }

    [Fact]
    public void Textures_are_the_same_for_the_same_seed_and_builders_work_on_threads()
    {
        // Each call makes its own builder, so the parallel calls share no state, and i % 2
        // alternates between two seeds.
        static byte[] Paint(int seed) => new TextureBuilder(64, 64, seed)
            .Fill(Color.Grey).Noise(Color.Black, Color.White, 16f).Circle(32, 32, 10, Color.Red)
            .RoundedRect(4, 4, 20, 10, 3, Color.Blue).Star(48, 48, 10, 4, 5, Color.Yellow).ToTexture().Pixels;
        var results = Enumerable.Range(0, 8).AsParallel().Select(i => Paint(i % 2)).ToArray();
        Assert.Equal(results[0], results[2]);
        Assert.Equal(results[1], results[3]);
        Assert.NotEqual(results[0], results[1]);
        // Column 24 lies 8 to 9 units right of the centre, so a radius of 8.5 cuts through it.
        var t = new TextureBuilder(32, 32).Fill(Color.Black).Circle(16, 16, 8.5f, Color.White).ToTexture();
        Assert.Equal(Color.White, t.GetPixel(16, 16));
        Assert.Equal(Color.Black, t.GetPixel(1, 1));
        var edge = t.GetPixel(24, 16); // on the rim: partly covered
        Assert.InRange(edge.R, 0.2f, 0.8f);
    }

    [Fact]
    public void A_neutral_look_up_texture_leaves_colours_alone_and_a_grading_one_grades_them()
    {
        var cg = new ColorGrading { LookupTexture = TextureBuilder.NeutralLut(16) };
        foreach (var c in new[] { new Color(0.1f, 0.5f, 0.9f), new Color(1, 0, 0), new Color(0.33f, 0.33f, 0.33f) })
        {
            var o = cg.Apply(c);
            // The tolerance demands blending between entries: 0.5 falls at 7.5 of the 15 steps,
            // and the nearest entry alone would be 0.033 off in that channel.
            Assert.InRange(MathF.Abs(o.R - c.R) + MathF.Abs(o.G - c.G) + MathF.Abs(o.B - c.B), 0f, 0.02f);
        }
        cg.LookupTexture = TextureBuilder.Lut(16, c => new Color(1 - c.R, 1 - c.G, 1 - c.B));
        var inv = cg.Apply(new Color(0.2f, 0.6f, 1f));
        Assert.Equal(0.8f, inv.R, 1);
        Assert.Equal(0.4f, inv.G, 1);
        Assert.Equal(0f, inv.B, 1);
        cg.Intensity = 0f;
        // At intensity 0 the result must equal the input exactly, although the inverting table is
        // still assigned.
        Assert.Equal(new Color(0.2f, 0.6f, 1f), cg.Apply(new Color(0.2f, 0.6f, 1f)));
        Assert.Equal(16, ColorGrading.StripSize(TextureBuilder.NeutralLut(16)));
        // A square texture has no strip layout, which is reported as size 0.
        Assert.Equal(0, ColorGrading.StripSize(new Texture2D(16, 16)));
    }
}
