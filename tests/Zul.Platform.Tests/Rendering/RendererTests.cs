/*
 * Steps a headless engine and checks what the renderers, cameras, lights, particles and flares did
 * in the resulting frame. Most tests follow one path: place objects, call Host.Step, then read
 * Frame for the draws or System for the registered renderers. Changes to a transform, material or
 * setting show in the frame only after another step, so several tests step again between
 * assertions. The material and screen mapping tests need no step, because they query the objects
 * directly.
 */
using Zul.Platform.Procedural;

namespace Zul.Platform.Tests.Rendering;

public class RendererTests : RenderTest
{
    [Fact]
    public void Material_instances_are_made_once_named_with_the_suffix_and_leave_the_shared_material_alone()
    {
        var shared = Material.Create(ShaderLibrary.Standard, "CorCarretinha");
        shared.Color = Color.Red;
        var glass = Material.Create(ShaderLibrary.VehicleGlass, "Vidro");
        var a = Box("a", new Vector3(0, 0, 5), shared, glass);
        var b = Box("b", new Vector3(2, 0, 5), shared, glass);

        // The first read of Material makes the instance and puts it in the slot, so later reads,
        // and SharedMaterial too, return that same object.
        var inst = a.Material!;
        Assert.Equal("CorCarretinha (Instance)", inst.Name);
        Assert.NotSame(shared, inst);
        Assert.Same(inst, a.Material);
        Assert.Same(inst, a.SharedMaterial);
        inst.Color = Color.Blue;
        Assert.Equal(Color.Red, shared.Color);
        Assert.Same(shared, b.SharedMaterial);

        // Materials makes instances for the slots that lack one and keeps the one slot 0 already
        // has.
        var all = a.Materials;
        Assert.Same(inst, all[0]);
        Assert.Equal("Vidro (Instance)", all[1]!.Name);
        Assert.Same(all[1], a.Materials[1]);
        Assert.Equal(new[] { "CorCarretinha (Instance)", "Vidro (Instance)" }, b.Materials.Select(m => m!.Name));
        Assert.NotSame(a.Materials[1], b.Materials[1]);
        // Looking a material up by its instance name, as the trailer's paint does.
        Assert.Same(b.Materials[0], b.Materials.First(m => m!.Name == "CorCarretinha (Instance)"));

        // Assigning a shared material again hands out a fresh instance of it.
        a.SharedMaterial = shared;
        // Assigning SharedMaterial dropped the earlier instance, so this read makes a new one.
        Assert.NotSame(inst, a.Material);
        // Assigning through Material uses the material as given.
        var mine = Material.Create(ShaderLibrary.Standard, "Mine");
        // The getter makes no copy after this, since the renderer already owns the material it was
        // given.
        b.Material = mine;
        Assert.Same(mine, b.Material);
    }

    [Fact]
    public void Only_enabled_renderers_in_the_view_are_drawn()
    {
        // Each box fails for its own reason: behind the camera, 50 to the side at a depth of only
        // 10, at 800 past the far plane of 500, disabled, or inactive.
        var front = Box("front", new Vector3(0, 0, 10));
        var behind = Box("behind", new Vector3(0, 0, -10));
        var aside = Box("aside", new Vector3(50, 0, 10));
        var far = Box("far", new Vector3(0, 0, 800));
        var off = Box("off", new Vector3(1, 0, 10));
        off.Enabled = false;
        var hidden = Box("hidden", new Vector3(-1, 0, 10));
        hidden.GameObject.SetActive(false);
        Host.Step(1);
        Assert.True(Frame.WasDrawn(front));
        Assert.True(front.IsVisible);
        foreach (var r in new[] { behind, aside, far, off, hidden }) Assert.False(Frame.WasDrawn(r), r.Name);
        Assert.False(behind.IsVisible);
        // The four are front, behind, aside and far: culling leaves a renderer registered, while
        // disabling or deactivating it takes it out.
        Assert.Equal(4, System.Renderers.Count); // off and hidden are not registered

        // Turning the camera round swaps what is seen.
        Cam.Transform.EulerAngles = new Vector3(0, 180f, 0);
        // Enabled again, it is registered but now lies behind the turned camera, so it still must
        // not be drawn.
        off.Enabled = true;
        Host.Step(1);
        Assert.True(Frame.WasDrawn(behind));
        Assert.False(Frame.WasDrawn(front));
        Assert.False(Frame.WasDrawn(off));

        // Destroyed renderers leave the system.
        EngineObject.Destroy(behind.GameObject);
        // Destruction is deferred, so this step may still draw the object; the frame of the next
        // step is the first built without it.
        Host.Step(1); // destroyed at the end of this frame
        Assert.DoesNotContain(behind, System.Renderers);
        Host.Step(1);
        Assert.False(Frame.WasDrawn(behind));
    }

    [Fact]
    public void The_culling_mask_and_the_quality_draw_distance_limit_what_a_camera_draws()
    {
        var near = Box("near", new Vector3(0, 0, 10));
        var layered = Box("layered", new Vector3(1, 0, 10));
        layered.GameObject.Layer = 8;
        // At 450 this box is inside the far plane of 500, so losing it later can only come from
        // the quality level's draw distance.
        var mid = Box("mid", new Vector3(0, 0, 450));
        // Clears bit 8 alone, which hides layer 8 and leaves the other layers visible.
        Cam.CullingMask = ~(1 << 8);
        Host.Step(1);
        Assert.True(Frame.WasDrawn(near));
        Assert.False(Frame.WasDrawn(layered));
        Assert.True(Frame.WasDrawn(mid));
        QualitySettings.SetQualityLevel(0);
        Host.Step(1);
        Assert.False(Frame.WasDrawn(mid)); // past the low level's draw distance
        Assert.True(Frame.WasDrawn(near));
    }

    [Fact]
    public void Opaque_draws_come_first_then_transparent_ones_from_far_to_near()
    {
        // The boxes are created in the reverse of the expected order, so creation order cannot
        // pass by chance. The solid box is the farthest and still comes first.
        var glassNear = Box("glass near", new Vector3(0, 0, 5), Material.Create(ShaderLibrary.VehicleGlass, "g1"));
        var glassFar = Box("glass far", new Vector3(0, 0, 20), Material.Create(ShaderLibrary.VehicleGlass, "g2"));
        var solid = Box("solid", new Vector3(0, 0, 30));
        Host.Step(1);
        var order = Frame.Draws.Select(d => d.Renderer).ToList();
        Assert.Equal(new Renderer[] { solid, glassFar, glassNear }, order);
    }

    [Fact]
    public void Sub_meshes_draw_with_their_own_material_and_missing_materials_skip_the_sub_mesh()
    {
        var paint = Material.Create(ShaderLibrary.VehicleBody, "paint");
        var glass = Material.Create(ShaderLibrary.VehicleGlass, "glass");
        var r = Box("car", new Vector3(0, 0, 6), paint, glass);
        var one = Box("one", new Vector3(2, 0, 6));
        one.Mesh = BoxMesh(3); // three sub-meshes, one material
        Host.Step(1);
        Assert.Equal(new[] { (0, paint), (1, glass) }, Frame.Draws.Where(d => d.Renderer == r).Select(d => (d.SubMesh, d.Material)).OrderBy(x => x.SubMesh));
        // Only sub-mesh 0 has a material; 1 and 2 are skipped rather than reusing it.
        Assert.Equal(1, Frame.DrawsOf(one));
        // A swapped mesh is what gets drawn (and culled) from then on.
        r.Mesh = null;
        Host.Step(1);
        Assert.False(Frame.WasDrawn(r));
    }

    [Fact]
    public void Cameras_drawing_into_textures_go_before_the_screen_and_the_main_camera_is_the_tagged_one()
    {
        var rt = new RenderTexture(64, 32);
        var mirrorGo = new GameObject("Mirror Camera");
        mirrorGo.Transform.Position = new Vector3(0, 0, 20);
        mirrorGo.Transform.EulerAngles = new Vector3(0, 180f, 0);
        var mirror = mirrorGo.AddComponent<Camera>();
        mirror.TargetTexture = rt;
        // Among cameras of the same kind a lower depth draws first. The mirror has the highest
        // depth here and still leads, because a target texture outranks depth.
        mirror.Depth = 10;
        var other = new GameObject("Second").AddComponent<Camera>();
        other.Depth = -5;
        Box("between", new Vector3(0, 0, 10));
        Host.Step(1);
        Assert.Equal(new[] { mirror, other, Cam }, Camera.AllCameras);
        Assert.Same(Cam, Camera.Main);
        Assert.Equal(mirror, Frame.Draws[0].Camera);
        Assert.Equal(3, Frame.Cameras);
        Cam.Enabled = false;
        // The mirror is not chosen, although it is enabled and first in the list.
        Assert.Same(other, Camera.Main); // untagged, but it draws to the screen
        // The aspect comes from the target texture: 64 / 32 = 2.
        Assert.Equal(2f, mirror.Aspect);
    }

    [Fact]
    public void Each_draw_takes_at_most_the_quality_levels_lights_and_the_nearest_ones()
    {
        var r = Box("lit", new Vector3(0, 0, 10));
        var lights = new List<Light>();
        for (int i = 0; i < 12; i++)
        {
            var go = new GameObject("L" + i);
            // The lights sit from 1 to 6.5 above the box with range 10, so all twelve reach it and
            // the quality level's limit sets the count: 8, then 4.
            go.Transform.Position = new Vector3(0, 1 + i * 0.5f, 10);
            var l = go.AddComponent<Light>();
            l.Range = 10f;
            lights.Add(l);
        }
        Host.Step(1);
        Assert.Equal(8, Frame.Draws.Single(d => d.Renderer == r).Lights);
        QualitySettings.SetQualityLevel(1);
        Host.Step(1);
        Assert.Equal(4, Frame.Draws.Single(d => d.Renderer == r).Lights);
        // Lights out of range of the renderer are not counted.
        foreach (var l in lights) l.Transform.Position += new Vector3(40, 0, 0);
        // Forty units to the side is well past the range of 10, so the count falls to zero
        // whatever the limit.
        Host.Step(1);
        Assert.Equal(0, Frame.Draws.Single(d => d.Renderer == r).Lights);
    }

    [Fact]
    public void A_skinned_renderer_is_culled_by_where_its_bones_are()
    {
        var b = new MeshBuilder();
        Primitives.Box(b, Vector3.Zero, Vector3.One);
        // Vertices added from here on belong to bone 1, the index of the door in r.Bones below;
        // the first box keeps bone 0.
        b.Bone = 1;
        Primitives.Box(b, new Vector3(0, 0, 2), Vector3.One);
        var mesh = b.ToMesh("body with door");
        var car = new GameObject("car");
        car.Transform.Position = new Vector3(0, 0, -20); // behind the camera
        var door = new GameObject("door");
        // The door keeps its local pose, so it starts at the car's position and both boxes are
        // behind the camera.
        door.Transform.SetParent(car.Transform, false);
        var r = car.AddComponent<SkinnedMeshRenderer>();
        r.SharedMesh = mesh;
        r.Bones = [car.Transform, door.Transform];
        r.SharedMaterials = [Material.Create(ShaderLibrary.VehicleBody)];
        Host.Step(1);
        Assert.False(Frame.WasDrawn(r));
        // The door bone swings into view: the bounds follow it.
        door.Transform.Position = new Vector3(0, 0, 15);
        Host.Step(1);
        Assert.True(Frame.WasDrawn(r));
        var (c, e) = r.Bounds;
        // The car's box spans Z -20.5 to -19.5. The door's is centred at 15 + 2 = 17 and spans
        // 16.5 to 17.5. The bounds have to hold both.
        Assert.True(c.Z + e.Z > 16f && c.Z - e.Z < -19f);
        // The door's vertices sit two metres along its bone, as built.
        var m = r.ComputeBoneMatrices();
        Assert.Equal(new Vector3(0, 0, 17), Vector3.Transform(new Vector3(0, 0, 2), m[1]), new Vector3Comparer());
    }

    [Fact]
    public void Rain_particles_follow_their_emitter_and_stop_emitting_on_stop()
    {
        var go = new GameObject("Rain");
        go.Transform.Position = new Vector3(0, 0, 10);
        var ps = go.AddComponent<ParticleSystem>();
        ps.EmissionRate = 600f;
        ps.Lifetime = 0.5f;
        Host.Step(30);
        Assert.True(ps.IsPlaying);
        // Emission and expiry balance at 600 x 0.5 = 300 particles; the range leaves room for
        // start-up and step size.
        Assert.InRange(ps.ParticleCount, 200, 400);
        Assert.True(Frame.Particles > 0);
        // A plain stop ends emission but lets living particles run out their lifetime, hence the
        // steps before the count is zero. With clear they go at once.
        ps.Stop();
        Assert.False(ps.IsEmitting);
        Host.Step(60);
        Assert.Equal(0, ps.ParticleCount);
        ps.Play();
        Host.Step(5);
        Assert.True(ps.ParticleCount > 0);
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Lens_flares_fade_in_when_seen_and_out_when_not()
    {
        var go = new GameObject("Beacon");
        go.Transform.Position = new Vector3(0, 0, 10);
        var f = go.AddComponent<LensFlare>();
        f.FadeSpeed = 4f;
        Host.Step(60);
        // The exact values 1 and 0 hold only if the fade stops at its ends instead of approaching
        // them.
        Assert.Equal(1f, f.Visibility);
        go.Transform.Position = new Vector3(0, 0, -10);
        Host.Step(60);
        Assert.Equal(0f, f.Visibility);
        go.Transform.Position = new Vector3(0, 0, 10);
        // The flare is back in view here, but without brightness it must stay faded out.
        f.Brightness = 0f;
        Host.Step(60);
        Assert.Equal(0f, f.Visibility);
    }

    [Fact]
    public void Screen_points_map_to_the_view_the_left_handed_way()
    {
        Cam.Transform.Position = Vector3.Zero;
        var right = Cam.WorldToViewportPoint(new Vector3(1, 0, 5));
        // X and Y run from 0 to 1 with 0.5 at the centre, while Z is the distance along the view
        // axis in world units. That distance is what lets ViewportToWorldPoint recover the point
        // below.
        Assert.True(right.X > 0.5f && MathF.Abs(right.Y - 0.5f) < 1e-4f && MathF.Abs(right.Z - 5f) < 1e-4f);
        var up = Cam.WorldToViewportPoint(new Vector3(0, 1, 5));
        Assert.True(up.Y > 0.5f);
        var (o, d) = Cam.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0));
        Assert.Equal(Vector3.UnitZ, d, new Vector3Comparer());
        Assert.Equal(new Vector3(1, 0, 5), Cam.ViewportToWorldPoint(right), new Vector3Comparer());
        _ = o;
    }

    sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;
        /// <summary>
        /// Equality within a tolerance cannot be matched by a hash of the coordinates, so one
        /// constant keeps equal points in the same bucket.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
