/*
 * Checks the wheel rig: the objects built on a car's four mounts, the animator whose parameters
 * shape them and the switch to a low-detail wheel at a distance. Car builds a bare root with
 * mounts, rigs and animator; tests set a parameter, step the host and measure the transforms or
 * skinned vertices. A change shows only after a step, since the rig is updated per frame. The last
 * test puts the game's own car on such a rig and lets its saves set the parameters.
 */
using Zul.Content.Catalogue;
using Zul.Game.Save;
using Zul.Game.Vehicles;

namespace Zul.Content.Tests.Catalogue;

public sealed class WheelRigTests : CatalogueTest
{
    /// <summary>A car-like object with four mounts, a wheel built on each and the wheel animator on the root.</summary>
    (GameObject Root, Animator Animator, RodaRig[] Rigs) Car()
    {
        // Left wheels sit at negative x and front wheels at positive z, which is what the signs in
        // the offset test depend on.
        var root = new GameObject("Carro");
        var mounts = new[] { ("FL", -0.8f, 1.3f), ("FR", 0.8f, 1.3f), ("RL", -0.8f, -1.3f), ("RR", 0.8f, -1.3f) }.Select(m =>
        {
            var go = Child(root, m.Item1);
            go.Transform.LocalPosition = new Vector3(m.Item2, 0.4f, m.Item3);
            return go.Transform;
        }).ToArray();
        // Results come back in the order of the arguments, so index 0 is front left, 1 front
        // right, 2 rear left and 3 rear right. The tests pick wheels by these numbers.
        var rigs = WheelRig.BuildAll(mounts[0], mounts[1], mounts[2], mounts[3]).Select(r => r!).ToArray();
        var animator = WheelRig.AddAnimator(root);
        return (root, animator, rigs);
    }

    /// <summary>Where a mesh vertex of a wheel is in the world now (rigid skinning, identity bind poses).</summary>
    static Vector3 Skinned(RodaRig rig, Mesh mesh, int vertex) =>
        Vector3.Transform(mesh.Vertices[vertex], rig.Bones[mesh.BoneIndices[vertex]].LocalToWorldMatrix);

    [Fact]
    public void The_wheel_hierarchy_is_the_one_the_car_reads()
    {
        var (root, _, rigs) = Car();
        foreach (var rig in rigs)
        {
            var mount = rig.Transform.Parent!;
            // The car reaches its wheel by child index, mount to rig to wheel to low-detail wheel,
            // so an extra child placed in front would break the chain.
            Assert.Same(rig.Transform, mount.GetChild(0));
            var wheel = mount.GetChild(0).GetChild(0);
            Assert.Same(rig.Wheel, wheel.GameObject.GetComponent<SkinnedMeshRenderer>());
            Assert.Same(rig.Lod, wheel.GetChild(0).GameObject.GetComponent<Renderer>());
            // Mesh bone indices point into this list, so the order matters as well as the names.
            Assert.Equal(WheelMeshes.BoneNames, rig.Wheel!.Bones.Select(b => b.GameObject.Name));
            Assert.Equal(ShaderLibrary.Wheel, rig.Wheel.SharedMaterial!.Shader.Name);
            // Both levels of detail begin with the same shared material; they part once a material
            // is changed on one of them.
            Assert.Same(rig.Wheel.SharedMaterial, rig.Lod!.SharedMaterial);
            Assert.Equal(1, rig.Wheel.MaterialCount);
            foreach (var p in new[] { "_CorRoda", "_Brilho", "_Metalico", "_Sujar" }) Assert.True(rig.Wheel.SharedMaterial.HasProperty(p), p);
            // The face looks outwards on both sides of the car.
            var outward = Vector3.TransformNormal(Vector3.UnitX, wheel.LocalToWorldMatrix);
            // Wheels are modelled with the face towards +X, so the left ones must be turned round
            // for it to point to −X. TransformNormal ignores position and leaves just the
            // direction.
            Assert.Equal(rig.Left ? -1f : 1f, MathF.Sign(outward.X));
        }
        Assert.Equal([WheelPosition.FL, WheelPosition.FR, WheelPosition.RL, WheelPosition.RR], rigs.Select(r => r.Position));
        // Stricter than the tests that look for exceptions: here a single warning is a failure.
        Assert.Empty(Problems);
        EngineObject.Destroy(root);
    }

    [Fact]
    public void Rim_size_grows_the_rim_and_thins_the_sidewall_while_the_tyre_keeps_its_outer_size()
    {
        var (root, animator, rigs) = Car();
        var mesh = WheelMeshes.Build(5);
        // The mesh is assigned directly, which avoids waiting for an asset load.
        foreach (var r in rigs) r.Wheel!.SharedMesh = mesh;
        // Picks the topmost vertex of the rim bone within a narrow band of surface kinds, as the
        // measuring point for the bead.
        int bead = Enumerable.Range(0, mesh.Vertices.Length).Where(i => mesh.BoneIndices[i] == WheelMeshes.RimBone && mesh.Colors[i].A > 0.2f && mesh.Colors[i].A < 0.3f)
            .OrderByDescending(i => mesh.Vertices[i].Y).First();
        int tread = Enumerable.Range(0, mesh.Vertices.Length).Where(i => mesh.BoneIndices[i] == WheelMeshes.TreadBone).OrderByDescending(i => mesh.Vertices[i].Y).First();
        // Bone 2 is one of the sidewall rings, which lie between rim and tread.
        int side = Enumerable.Range(0, mesh.Vertices.Length).Where(i => mesh.BoneIndices[i] == 2).OrderByDescending(i => mesh.Vertices[i].Y).First();
        var rig = rigs[1];
        float RadiusOf(int v)
        {
            // Going back into the rig's space removes the placement of car and mount, so the
            // radius is measured from the axle.
            var p = rig.Transform.InverseTransformPoint(Skinned(rig, mesh, v));
            return MathF.Sqrt(p.Y * p.Y + p.Z * p.Z);
        }
        Host.Step(2);
        // Rest values are read after two frames, so that the rig has already applied its default
        // parameters.
        float bead0 = RadiusOf(bead), tread0 = RadiusOf(tread), side0 = RadiusOf(side);
        animator.SetFloat(WheelRig.Aro, 1f);
        Host.Step(2);
        // At parameter 1 the rim bone is scaled by MaxRimRadius over BeadRadius, and the bead
        // vertex grows by exactly that factor.
        Assert.Equal(bead0 * WheelRig.MaxRimRadius / WheelMeshes.BeadRadius, RadiusOf(bead), 4);
        Assert.Equal(tread0, RadiusOf(tread), 4);
        float sidewallBefore = tread0 - bead0, sidewallAfter = RadiusOf(tread) - RadiusOf(bead);
        // The tread stands still while the bead moves out, so the growth comes entirely from the
        // sidewall, which must lose more than half its height.
        Assert.True(sidewallAfter < sidewallBefore * 0.5f);
        // The sidewall ring stays between bead and tread.
        Assert.InRange(RadiusOf(side), RadiusOf(bead), RadiusOf(tread));
        Assert.True(RadiusOf(side) > side0);
        // Half way is half way; out of range is clamped.
        animator.SetFloat(WheelRig.Aro, 0.5f);
        Host.Step();
        Assert.Equal(WheelRig.RimRadius(0.5f) / WheelMeshes.BeadRadius, rig.Bones[0].LocalScale.Y, 4);
        animator.SetFloat(WheelRig.Aro, 7f);
        Host.Step();
        // The parameter 7 gives the same scale as 1, so values above the range cannot stretch the
        // rim further.
        Assert.Equal(WheelRig.MaxRimRadius / WheelMeshes.BeadRadius, rig.Bones[0].LocalScale.Y, 4);
        // One animator value drives the four wheels alike.
        Assert.All(rigs, r => Assert.Equal(rig.Bones[0].LocalScale, r.Bones[0].LocalScale));
        EngineObject.Destroy(root);
    }

    [Fact]
    public void Tyre_width_widens_rim_and_tyre_about_the_wheel_centre()
    {
        var (root, animator, rigs) = Car();
        var mesh = WheelMeshes.Build(0);
        foreach (var r in rigs) r.Wheel!.SharedMesh = mesh;
        var rig = rigs[3];
        // The outermost tread vertex is used because its distance from the centre plane shows the
        // width directly.
        int outer = Enumerable.Range(0, mesh.Vertices.Length).Where(i => mesh.BoneIndices[i] == WheelMeshes.TreadBone).OrderByDescending(i => mesh.Vertices[i].X).First();
        float Width() => rig.Transform.InverseTransformPoint(Skinned(rig, mesh, outer)).X;
        Host.Step(2);
        float w0 = Width();
        animator.SetFloat(WheelRig.Tala, 1f);
        Host.Step(2);
        Assert.Equal(w0 * WheelRig.MaxWidthScale, Width(), 4);
        Assert.All(rig.Bones, b => Assert.Equal(WheelRig.MaxWidthScale, b.LocalScale.X, 4));
        // The low-detail wheel has no bones, so its own transform must take the width scale.
        Assert.Equal(WheelRig.MaxWidthScale, rig.Lod!.Transform.LocalScale.X, 4);
        EngineObject.Destroy(root);
    }

    [Fact]
    public void Front_and_rear_offsets_move_their_own_wheels_outwards_on_each_side()
    {
        var (root, animator, rigs) = Car();
        Host.Step(2);
        // Positions are kept from rest so that each later check measures the movement alone.
        var rest = rigs.Select(r => r.Wheel!.Transform.Position).ToArray();
        animator.SetFloat(WheelRig.ForaFrente, 1f);
        Host.Step();
        for (int i = 0; i < 4; i++)
        {
            var moved = rigs[i].Wheel!.Transform.Position - rest[i];
            // A positive offset points away from the car: towards −x on the left and +x on the
            // right. Rear wheels must not react to the front parameter.
            if (rigs[i].Front) Assert.Equal((rigs[i].Left ? -1f : 1f) * WheelRig.OffsetMetres, moved.X, 4);
            else Assert.Equal(0f, moved.Length(), 5);
        }
        animator.SetFloat(WheelRig.ForaTras, -0.5f);
        Host.Step();
        // A negative offset pulls wheels in: at −0.5 the left wheel moves by +0.5 times
        // OffsetMetres and the right one, below, by the same amount towards −x.
        Assert.Equal(-WheelRig.OffsetMetres * 0.5f * -1f, rigs[2].Wheel!.Transform.Position.X - rest[2].X, 4);
        Assert.Equal(-WheelRig.OffsetMetres * 0.5f, rigs[3].Wheel!.Transform.Position.X - rest[3].X, 4);
        // A tyre size scales the mount, and the offset with it.
        rigs[1].Transform.Parent!.LocalScale = new Vector3(1.5f);
        Host.Step();
        // The front parameter is still 1 from above, so a mount scaled by 1.5 gives 1.5 times
        // OffsetMetres. It is measured from the mount, which has not moved.
        Assert.Equal(WheelRig.OffsetMetres * 1.5f, rigs[1].Wheel!.Transform.Position.X - rigs[1].Transform.Parent!.Position.X, 4);
        // Rebinding puts the wheels back as built.
        animator.Rebind();
        Host.Step();
        // Local positions are compared, so the scale still set on one mount does not disturb the
        // result.
        Assert.All(rigs, r => Assert.Equal(Vector3.Zero, r.Transform.LocalPosition));
        EngineObject.Destroy(root);
    }

    [Fact]
    public void A_wheel_animator_leaves_the_wheels_of_a_car_carried_below_it_to_that_car()
    {
        // Both cars have a rig and animator of their own before one is hung under the other, as
        // when a trailer carries a car.
        var (trailer, trailerAnimator, _) = Car();
        var (carried, carriedAnimator, carriedRigs) = Car();
        carried.Transform.SetParent(trailer.Transform, false);
        trailerAnimator.SetFloat(WheelRig.Aro, 1f);
        carriedAnimator.SetFloat(WheelRig.Aro, 0.25f);
        Host.Step(2);
        // If the trailer's animator also claimed wheels deeper in the hierarchy, its value of 1
        // could replace the 0.25 set here.
        Assert.All(carriedRigs, r => Assert.Equal(0.25f, r.AroValue));
        EngineObject.Destroy(trailer);
    }

    [Fact]
    public void A_wheel_animator_with_no_wheel_below_it_reports_the_content_mistake()
    {
        // An animator without wheels logs a problem during its first frame rather than throwing,
        // and the base class collects the message.
        var go = new GameObject("Sem rodas");
        WheelRig.AddAnimator(go);
        Host.Step();
        Assert.Contains(Problems, p => p.Contains("no wheel built by WheelRig", StringComparison.Ordinal));
        EngineObject.Destroy(go);
    }

    [Fact]
    public void The_low_detail_wheel_follows_the_wheel_mesh_and_shows_far_from_the_camera()
    {
        var (root, _, rigs) = Car();
        var rig = rigs[0];
        var h = AssetCatalogue.LoadAssetAsync<Mesh>(CatalogueKeys.Wheel(30));
        Host.StepUntil(() => h.IsDone);
        // Setting the detailed mesh is enough: the rig works out the matching low-detail mesh and
        // loads it by itself, which is why the next line waits.
        rig.Wheel!.SharedMesh = h.Result;
        Host.StepUntil(() => rig.Lod!.Mesh?.Name == WheelMeshes.MeshName(30, lod: true), 120);
        Assert.Equal("Roda30_LOD", rig.Lod!.Mesh!.Name);

        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        // About ten metres away counts as near; the 200 used further down is well past the
        // switching distance.
        cam.Transform.Position = new Vector3(0, 1, -10f);
        // Several frames are stepped because the switch need not happen in the very frame the
        // camera moves.
        Host.Step(8);
        // Near, the detailed wheel shows and the low-detail one only casts its shadow.
        Assert.True(rig.Wheel.Enabled);
        // The shadow is handed to the cheaper mesh, so exactly one of the two casts it and it is
        // not drawn twice.
        Assert.False(rig.Wheel.CastShadows);
        Assert.True(rig.Lod.Enabled);
        Assert.True(rig.Lod.ShadowsOnly);
        Assert.True(rig.Lod.CastShadows);
        // A trailer colours only its near wheels: the far one takes their look when it shows.
        rig.Wheel.Material!.SetColor("_CorRoda", new Color(0.9f, 0.2f, 0.1f));
        rig.Wheel.Material.SetFloat("_Sujar", 0.6f);
        cam.Transform.Position = new Vector3(0, 1, -200f);
        Host.Step(8);
        // Far away the roles change: the detailed wheel is disabled and the low-detail one becomes
        // visible.
        Assert.False(rig.Wheel.Enabled);
        Assert.True(rig.Lod.Enabled);
        Assert.False(rig.Lod.ShadowsOnly);
        // Colour and dirt were set on the detailed wheel's material alone, so finding them here
        // shows that they were copied across for the switch.
        Assert.Equal(new Color(0.9f, 0.2f, 0.1f), rig.Lod.Material!.GetColor("_CorRoda"));
        Assert.Equal(0.6f, rig.Lod.Material.GetFloat("_Sujar"));
        cam.Transform.Position = new Vector3(0, 1, -10f);
        Host.Step(8);
        Assert.True(rig.Wheel.Enabled);
        Assert.True(rig.Lod.ShadowsOnly);

        // The LOD handle goes with the wheel.
        h.Release();
        EngineObject.Destroy(root);
        Host.Step();
        // Counts the test's own handle together with the one the rig took for its low-detail mesh.
        // The step after Destroy gives the rig its chance to let go, so a leak would leave the
        // count above zero.
        Assert.Equal(0, AssetCatalogue.LiveHandles);
    }

    /// <summary>The game's car on wheels built here: it finds them, loads its wheel and shapes it through the animator.</summary>
    [Fact]
    public void The_car_puts_its_saved_wheel_on_the_rig_and_shapes_it_from_its_saves()
    {
        new GameObject("SaveController").AddComponent<SaveController>();
        CarCatalogue.AddWheelCatalogue(new GameObject("RodasController"));
        var root = new GameObject("Carro7");
        // Held inactive until mounts, rigs, animator and catalogue lists are in place, because the
        // car looks for its wheels when it starts.
        root.SetActive(false);
        var car = root.AddComponent<Carro>();
        car.carro.idCarro = 7;
        // The save below names no wheel, so this default decides which mesh is loaded: Roda44.
        car.rodas.rodaPadrao = 44;
        car.rodas.tamanhoPneu = 4;
        var mounts = new[] { "FL", "FR", "RL", "RR" }.Select(n => Child(root, n)).ToArray();
        (car.rodas.FL, car.rodas.FR, car.rodas.RL, car.rodas.RR) = (mounts[0], mounts[1], mounts[2], mounts[3]);
        WheelRig.BuildAll(mounts[0].Transform, mounts[1].Transform, mounts[2].Transform, mounts[3].Transform);
        car.rodas.rodasAnimator = WheelRig.AddAnimator(root);
        // Needs the model id set above, and fills the catalogue lists before the car becomes
        // active.
        CarCatalogue.Apply(car);
        root.SetActive(true);
        // Saved for the current car (its skin is part of the key), before its first frame.
        var save = SaveController.Instance!;
        save.SetPecaFloat(7, save.pecaCarro.tamanhoAro, 0.8f);
        save.SetPecaFloat(7, save.pecaCarro.offSetRoda_Traseira, 0.5f);
        // The handle appears once the car has asked for its wheel; the four further frames let the
        // meshes and animator values reach the rigs.
        Host.StepUntil(() => car.OperationHandleRoda is not null, 300);
        Host.Step(4);
        Assert.All(car.rodas.skineedMeshRendererRodas, r => Assert.Equal("Roda44", r!.SharedMesh!.Name));
        Assert.All(car.rodas.meshRendererRodasLod, r => Assert.Equal("Roda44_LOD", ((MeshRenderer)r!).Mesh!.Name));
        var rigs = root.GetComponentsInChildren<RodaRig>();
        Assert.All(rigs, r => Assert.Equal(0.8f, r.AroValue));
        // Just the rear offset was saved, so the front wheels stay at 0 while the rear ones take
        // 0.5.
        Assert.All(rigs, r => Assert.Equal(r.Front ? 0f : 0.5f, r.ForaValue));
        // The car colours the wheel's material and the low-detail wheel's.
        car.rodas.corRoda = new Color(0.9f, 0.1f, 0.2f);
        car.MudarCorRodaAplicar();
        // One call must colour both materials, otherwise the wheel would change colour when it
        // switches detail.
        Assert.Equal(car.rodas.corRoda, rigs[0].Wheel!.Material!.GetColor("_CorRoda"));
        Assert.Equal(car.rodas.corRoda, rigs[0].Lod!.Material!.GetColor("_CorRoda"));
        Assert.DoesNotContain(Problems, p => p.Contains("Exception", StringComparison.Ordinal));
    }
}
