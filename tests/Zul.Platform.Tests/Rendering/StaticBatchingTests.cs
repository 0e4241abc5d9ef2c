/*
 * Checks that StaticBatching.Combine replaces the renderers under a root with fewer merged meshes
 * without changing what is seen. Both tests build a small scene, call Combine with a chunk size
 * and compare the returned batches with their sources by count and triangles. The first also
 * compares materials and bounds, then steps the host so that Frame.Draws reflects culling from the
 * current camera position. The second pushes one chunk past the vertex limit to force a split.
 */
using Zul.Platform.Procedural;

namespace Zul.Platform.Tests.Rendering;

public class StaticBatchingTests : RenderTest
{
    [Fact]
    public void Scenery_is_merged_per_material_and_chunk_and_keeps_every_triangle_where_it_was()
    {
        var root = new GameObject("City");
        // The root sits away from the origin, so a merge that mixed up local and world space would
        // shift the batches and fail the bounds comparison below.
        root.Transform.Position = new Vector3(100, 0, 0);
        var a = Material.Create(ShaderLibrary.Standard, "A");
        var b = Material.Create(ShaderLibrary.Standard, "B");
        var sources = new List<MeshRenderer>();
        // 2 chunks (x < 50 and x >= 50 in the root's space) x 2 materials, 10 boxes each.
        for (int i = 0; i < 40; i++)
        {
            var r = Box("box" + i, Vector3.Zero, i % 2 == 0 ? a : b);
            r.Transform.SetParent(root.Transform, false);
            // Boxes 0..19 land at x 10..29 and boxes 20..39 at x 80..99, well clear of the chunk
            // border at 50. Even and odd i put both materials in each half.
            r.Transform.LocalPosition = new Vector3(i < 20 ? 10 + i : 60 + i, 0, 5);
            r.Transform.LocalScale = new Vector3(1, 2 + i % 3, 1);
            sources.Add(r);
        }
        var moving = Box("car", Vector3.Zero);
        moving.Transform.Position = new Vector3(0, 0, 30); // not under the root: left alone

        var result = StaticBatching.Combine(root, 50f);

        Assert.Equal(40, result.SourceRenderers);
        Assert.Equal(4, result.Batches.Count);
        Assert.All(sources, r => Assert.False(r.Enabled));
        Assert.True(moving.Enabled);
        Assert.Equal(40 * 12, result.Batches.Sum(r => r.Mesh!.TriangleCount));
        Assert.Equal(2, result.Batches.Count(r => r.SharedMaterial == a));
        Assert.All(result.Batches, r => Assert.True(r.IsStaticBatch));
        Assert.All(result.Batches, r => Assert.Same(root.Transform, r.Transform.Parent));

        // Same world-space extent as the originals.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        // Bounds yields a centre and a half size, so c - e and c + e are opposite corners.
        foreach (var r in sources) { var (c, e) = r.Bounds; min = Vector3.Min(min, c - e); max = Vector3.Max(max, c + e); }
        var bmin = new Vector3(float.MaxValue);
        var bmax = new Vector3(float.MinValue);
        foreach (var r in result.Batches) { var (c, e) = r.Bounds; bmin = Vector3.Min(bmin, c - e); bmax = Vector3.Max(bmax, c + e); }
        Assert.True(Vector3.Distance(min, bmin) < 1e-3f && Vector3.Distance(max, bmax) < 1e-3f);
        foreach (var r in result.Batches) Assert.Empty(MeshTools.Validate(r.Mesh!));

        // Drawn as four chunks instead of forty boxes; culling now works per chunk.
        Cam.Transform.Position = new Vector3(150, 1, -120);
        Host.Step(1);
        Assert.Equal(4, Frame.Draws.Count(d => d.Renderer is MeshRenderer { IsStaticBatch: true }));
        Assert.Equal(0, Frame.Draws.Count(d => sources.Contains(d.Renderer)));
        Cam.Transform.Position = new Vector3(120, 1, -20); // close: only the near chunk's two batches are in view
        Host.Step(1);
        // The whole frame is counted here, so the car and the far chunk must be culled too.
        Assert.Equal(2, Frame.Draws.Count);
        // Combining again finds nothing new.
        Assert.Equal(0, StaticBatching.Combine(root, 50f).SourceRenderers);
    }

    [Fact]
    public void A_chunk_too_big_for_one_mesh_is_split_without_cutting_a_piece()
    {
        var root = new GameObject("Dense");
        var m = Material.Create(ShaderLibrary.Standard, "M");
        var b = new MeshBuilder();
        Primitives.Sphere(b, Vector3.Zero, 0.5f, 64, 32); // 2,145 vertices
        var sphere = b.ToMesh("sphere");
        for (int i = 0; i < 40; i++)
        {
            var go = new GameObject("s" + i);
            go.Transform.SetParent(root.Transform, false);
            go.Transform.LocalPosition = new Vector3(i % 8, 0, i / 8);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = sphere;
            r.SharedMaterial = m;
        }
        // The 40 centres lie within x 0..7 and z 0..4 and share a material, so one 1000-unit chunk
        // takes them all: 40 × 2,145 = 85,800 vertices. The second batch can then come only from
        // the vertex limit.
        var result = StaticBatching.Combine(root, 1000f);
        Assert.Equal(2, result.Batches.Count);
        Assert.All(result.Batches, r => Assert.True(r.Mesh!.Vertices.Length <= StaticBatching.MaxVerticesPerBatch));
        Assert.Equal(40 * sphere.TriangleCount, result.Batches.Sum(r => r.Mesh!.TriangleCount));
        // A remainder would mean that one sphere's triangles were shared out between batches.
        Assert.All(result.Batches, r => Assert.Equal(0, r.Mesh!.TriangleCount % sphere.TriangleCount));
    }
}
