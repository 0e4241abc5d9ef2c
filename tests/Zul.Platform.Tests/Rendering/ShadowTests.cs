/*
 * Checks which casters enter the shadow map, how they are split between moving and still ones, and
 * when faces may be culled while drawing it. Two tests work on geometry: one asks MeshTopology
 * whether a mesh is closed and outward, the other projects triangles through the frame's shadow
 * matrix. The rest step the engine and read the dynamic and static caster lists and the key of the
 * kept map. These tests set quality level 2 first, because lower levels draw no sun shadows.
 */
using Zul.Platform.Procedural;

namespace Zul.Platform.Tests.Rendering;

public class ShadowTests : RenderTest
{
    static Mesh Build(Action<MeshBuilder> build)
    {
        var b = new MeshBuilder();
        build(b);
        return b.ToMesh("shape");
    }

    /// <summary>
    /// Reverses each triangle by swapping its second and third index. It changes the given mesh and
    /// returns it, so callers that ignore the result still get a flipped mesh. The indices are
    /// edited in a copy and handed back through SetTriangles, so the mesh takes part in the change.
    /// </summary>
    static Mesh Flipped(Mesh m)
    {
        for (int s = 0; s < m.SubMeshCount; s++)
        {
            var t = (int[])m.SubMeshes[s].Clone();
            for (int i = 0; i + 2 < t.Length; i += 3) (t[i + 1], t[i + 2]) = (t[i + 2], t[i + 1]);
            m.SetTriangles(s, t);
        }
        return m;
    }

    public static TheoryData<string, bool> Shapes => new()
    {
        { "box", true },
        { "rounded box", true },
        { "capped cylinder", true },
        { "sphere", true },
        { "two boxes in one mesh", true },
        { "box with its faces turned inward", false },
        { "open cylinder", false },
        { "plane", false },
        { "box missing a face", false },
        { "box edited to inward after the first look", false },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Only_closed_outward_meshes_may_skip_their_faces_turned_from_the_sun(string shape, bool closed)
    {
        Mesh m;
        switch (shape)
        {
            case "box": m = Build(b => Primitives.Box(b, Vector3.Zero, new Vector3(2, 1, 3))); break;
            case "rounded box": m = Build(b => Primitives.RoundedBox(b, Vector3.Zero, Vector3.One, 0.15f, 2)); break;
            case "capped cylinder": m = Build(b => Primitives.Cylinder(b, Vector3.Zero, 1f, 1f, 16)); break;
            case "sphere": m = Build(b => Primitives.Sphere(b, Vector3.Zero, 1f)); break;
            case "two boxes in one mesh":
                // The boxes overlap and lie in different sub-meshes, but each is closed by itself,
                // so the whole still counts as closed.
                m = Build(b => { Primitives.Box(b, Vector3.Zero, Vector3.One); b.SubMesh = 1; Primitives.Box(b, new Vector3(0.5f, 0, 0), Vector3.One); });
                break;
            case "box with its faces turned inward": m = Flipped(Build(b => Primitives.Box(b, Vector3.Zero, Vector3.One))); break;
            case "open cylinder": m = Build(b => Primitives.Cylinder(b, Vector3.Zero, 1f, 1f, 16, caps: false)); break;
            case "plane": m = Build(b => Primitives.Plane(b, Vector3.Zero, new Vector2(4, 4), 2, 2)); break;
            case "box missing a face":
                m = Build(b => Primitives.Box(b, Vector3.Zero, Vector3.One));
                // Six indices are two triangles, which is one face of the box.
                m.SetTriangles(0, m.SubMeshes[0][..^6]);
                break;
            // The last row of Shapes has no case of its own and lands here, as would a misspelt
            // name.
            default:
                m = Build(b => Primitives.Box(b, Vector3.Zero, Vector3.One));
                // This first query must happen before the flip: it gives the mesh a chance to
                // remember a true answer, which the edit then has to invalidate.
                Assert.True(MeshTopology.IsClosedOutward(m));
                Flipped(m);
                break;
        }
        Assert.Equal(closed, MeshTopology.IsClosedOutward(m));
    }

    [Theory]
    [InlineData(50f, 30f)]
    [InlineData(89.5f, 0f)]
    [InlineData(20f, -140f)]
    public void Faces_turned_to_the_sun_wind_clockwise_in_the_shadow_view(float pitch, float yaw)
    {
        // The shadow pass culls GL front faces (counter-clockwise on the map) of closed meshes: those must be the ones turned away.
        QualitySettings.SetQualityLevel(2);
        var sun = new GameObject("Sun");
        sun.Transform.EulerAngles = new Vector3(pitch, yaw, 0);
        var l = sun.AddComponent<Light>();
        l.Type = LightType.Directional;
        l.Shadows = LightShadows.Soft;
        Box("caster", new Vector3(0, 0, 8));
        Host.Step(1);
        var m = System.Globals.ShadowMatrix;
        var toSun = -Vector3.Normalize(sun.Transform.Forward);
        // The vertices are built directly in world space, so the shadow matrix applies without an
        // object transform.
        var mesh = Build(b => Primitives.Box(b, new Vector3(0, 0, 8), new Vector3(2, 1, 3)));
        var v = mesh.Vertices;
        var t = mesh.SubMeshes[0];
        int turned = 0;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
            // The cross product points along the outward normal, so a positive value means the
            // triangle is turned to the sun.
            float facing = Vector3.Dot(Vector3.Cross(b - a, c - a), toSun);
            // Edge-on triangles project to almost no area, and the sign would be rounding noise.
            // At yaw 0 this skips the box's two X sides.
            if (MathF.Abs(facing) < 1e-4f) continue;
            Vector2 P(Vector3 p) { var q = Vector4.Transform(new Vector4(p, 1), m); return new Vector2(q.X, q.Y) / q.W; }
            Vector2 pa = P(a), pb = P(b), pc = P(c);
            // Twice the signed area on the map, positive for counter-clockwise: (0,0), (1,0),
            // (0,1) gives 1.
            float area = (pb.X - pa.X) * (pc.Y - pa.Y) - (pb.Y - pa.Y) * (pc.X - pa.X);
            Assert.True(facing > 0 ? area < 0 : area > 0, $"triangle {i / 3}: facing {facing}, area {area}");
            if (facing > 0) turned++;
        }
        // At least one whole box face must have been tested; otherwise the loop could pass by
        // skipping.
        Assert.True(turned >= 2);
    }

    static Light Sun(float pitch, float yaw)
    {
        var sun = new GameObject("Sun");
        sun.Transform.EulerAngles = new Vector3(pitch, yaw, 0);
        var l = sun.AddComponent<Light>();
        l.Type = LightType.Directional;
        l.Shadows = LightShadows.Soft;
        return l;
    }

    [Fact]
    public void Casters_standing_still_go_to_the_kept_map_and_its_key_follows_what_it_holds()
    {
        QualitySettings.SetQualityLevel(2);
        Sun(50f, 30f);
        var glass = Material.Create(ShaderLibrary.VehicleGlass);
        var paint = Material.Create(ShaderLibrary.Standard);
        var r = Box("caster", new Vector3(0, 0, 8), paint, paint);
        Host.Step(1);
        Assert.Contains(r, System.dynamicCasters);
        // A new caster starts as dynamic and moves to the kept map after it has stood still for
        // StillFrames more steps.
        Host.Step(RenderSystem.StillFrames);
        Assert.Contains(r, System.staticCasters);
        ulong still = System.Globals.ShadowStaticKey;
        Host.Step(3);
        // While the kept map's contents stay the same its key must too, or the map would be taken
        // for a different one without need.
        Assert.Equal(still, System.Globals.ShadowStaticKey);

        // Moved: drawn every frame until it rests again, and the rest somewhere else is another map.
        r.Transform.Position = new Vector3(2, 0, 8);
        Host.Step(1);
        Assert.Contains(r, System.dynamicCasters);
        Assert.DoesNotContain(r, System.staticCasters);
        // Leaving the static list changes the contents, so the key changes at once, before the
        // caster rests again.
        Assert.NotEqual(still, System.Globals.ShadowStaticKey);
        Host.Step(RenderSystem.StillFrames);
        Assert.Contains(r, System.staticCasters);
        ulong moved = System.Globals.ShadowStaticKey;
        Assert.NotEqual(still, moved);

        // Set to the very pose it has: still standing.
        r.Transform.Position = new Vector3(2, 0, 8);
        Host.Step(1);
        // Movement is judged by the resulting pose, not by the assignment.
        Assert.Equal(moved, System.Globals.ShadowStaticKey);

        // A part turned to glass casts no more: the kept map is another.
        r.SharedMaterials = [paint, glass];
        Host.Step(1);
        // The renderer has not moved and its other part still casts, so it stays static; the key
        // has to reflect the materials as well.
        Assert.Contains(r, System.staticCasters);
        Assert.NotEqual(moved, System.Globals.ShadowStaticKey);

        // Merged scenery counts as still from the first frame it is seen.
        var merged = Box("merged", new Vector3(-2, 0, 8));
        merged.IsStaticBatch = true;
        Host.Step(1);
        Assert.Contains(merged, System.staticCasters);
    }

    /// <summary>
    /// Yaw -90 makes the light travel towards -X, so a caster at X 20 throws its shadow across the
    /// view. Yaw 90 sends the shadow to larger X, and a pitch of 89.5 drops it almost straight
    /// down.
    /// </summary>
    public static TheoryData<string, float, float, bool> Sweeps => new()
    {
        // A moving caster right of the view (camera at the origin looking down +Z), inside the shadow box.
        { "sun overhead: its shadow stays beside the view", 89.5f, 0f, false },
        { "sun low from the right: its shadow crosses the view", 25f, -90f, true },
        { "sun low from the left: its shadow goes farther out", 25f, 90f, false },
    };

    [Theory]
    [MemberData(nameof(Sweeps))]
    public void Moving_casters_are_drawn_only_when_their_shadow_can_reach_a_view(string what, float pitch, float yaw, bool drawn)
    {
        QualitySettings.SetQualityLevel(2);
        Sun(pitch, yaw);
        var r = Box("caster", new Vector3(20, 0.5f, 6));
        var seen = Box("seen", new Vector3(0, 0.5f, 10));
        for (int i = 0; i < 3; i++)
        {
            // Moving both boxes before each step keeps them out of the static list, so a caster
            // missing from the dynamic list was left out for its shadow's reach and not for
            // standing still.
            r.Transform.Position += new Vector3(0, 0, 0.1f);
            seen.Transform.Position += new Vector3(0, 0, 0.1f);
            Host.Step(1);
        }
        Assert.True(System.Globals.ShadowsOn, what);
        Assert.Contains(seen, System.dynamicCasters);
        Assert.Equal(drawn, System.dynamicCasters.Contains(r));

        // A second camera looking at it keeps it whatever the sun.
        var side = new GameObject("Side camera").AddComponent<Camera>();
        // This camera looks along +Z from behind the caster, so the box itself is in view and its
        // shadow matters for any sun.
        side.Transform.Position = new Vector3(20, 2, -5);
        r.Transform.Position += new Vector3(0, 0, 0.1f);
        Host.Step(1);
        Assert.Contains(r, System.dynamicCasters);
    }

    [Fact]
    public void A_shadows_only_renderer_casts_but_no_camera_draws_it()
    {
        QualitySettings.SetQualityLevel(2);
        Sun(50f, 30f);
        var stand = Box("stand-in", new Vector3(0, 0.5f, 8));
        stand.ShadowsOnly = true;
        var detail = Box("detail", new Vector3(0, 0.5f, 8));
        // The two boxes share one place with opposite flags, which shows that casting and being
        // drawn by cameras are decided separately.
        detail.CastShadows = false;
        Host.Step(1);
        Assert.Contains(stand, System.dynamicCasters);
        Assert.DoesNotContain(detail, System.dynamicCasters);
        Assert.False(Frame.WasDrawn(stand));
        Assert.False(stand.IsVisible);
        Assert.True(Frame.WasDrawn(detail));

        // Not casting either, it draws nothing at all; back to normal, cameras draw it again.
        stand.CastShadows = false;
        Host.Step(1);
        Assert.DoesNotContain(stand, System.dynamicCasters);
        // Both lists are checked, since a caster that leaves the dynamic one might merely have
        // moved to the static one.
        Assert.DoesNotContain(stand, System.staticCasters);
        Assert.False(Frame.WasDrawn(stand));
        stand.ShadowsOnly = false;
        Host.Step(1);
        Assert.True(Frame.WasDrawn(stand));
        Assert.True(stand.IsVisible);

        // Merging scenery keeps the flag.
        var root = new GameObject("Scenery");
        var merged = Box("merged", new Vector3(2, 0.5f, 8));
        merged.Transform.SetParent(root.Transform, true);
        merged.ShadowsOnly = true;
        var batch = Assert.Single(StaticBatching.Combine(root).Batches);
        Assert.True(batch.ShadowsOnly);
        Host.Step(1);
        Assert.False(Frame.WasDrawn(batch));
        // The batch is in the static list after a single step, without the wait an ordinary
        // renderer has.
        Assert.Contains(batch, System.staticCasters);
    }
}
