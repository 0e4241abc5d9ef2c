/*
 * Checks the sound box and engine sound templates, first on their own and then as a car uses them.
 * Template tests load by catalogue key, instantiate a copy and inspect its components; the base
 * class supplies the running host and collects logged problems. CarWithSound prepares a car with
 * saved choices and steps the host until the car has built its parts, and the last two tests read
 * the result. Child order, object names and bone lists are pinned because the car finds its parts
 * through them.
 */
using Zul.Content.Catalogue;
using Zul.Game.Audio;
using Zul.Game.Save;
using Zul.Game.Vehicles;
using Zul.Platform.Procedural;

namespace Zul.Content.Tests.Catalogue;

public sealed class SoundAndEngineTemplateTests : CatalogueTest
{
    [Fact]
    public void Box_zero_is_the_empty_trunk()
    {
        var box = EngineObject.Instantiate(Resources.Load(CatalogueKeys.SoundBox(0))!);
        var comp = box.GetComponent<ComponenteSom>()!;
        // Number 0 still carries the component, flagged as having no sound, with its references
        // left null. Code that reads a box must therefore test for null before using mesh or
        // light.
        Assert.True(comp.semSom);
        Assert.False(comp.corCaixa || comp.corCorneta || comp.corTwister || comp.TexturaFundoAltoFalante);
        Assert.Null(comp.skinnedMesh);
        Assert.Null(comp.meshRenderer);
        Assert.Null(comp.pointLight);
        // Passing true includes inactive objects, so a hidden renderer would be found as well.
        Assert.Empty(box.GetComponentsInChildren<Renderer>(true));
    }

    [Fact]
    public void Every_box_has_its_parts_its_speaker_material_LEDs_light_and_a_collider_that_arrives_after_five_seconds()
    {
        // Numbering starts at 1 because 0 is the empty trunk. The boxes are created together, so a
        // single wait further down covers the collider delay of the whole list.
        var boxes = Enumerable.Range(1, SoundBoxCatalogue.Count - 1).Select(n => (n, go: EngineObject.Instantiate(Resources.Load(CatalogueKeys.SoundBox(n))!))).ToList();
        Host.Step();
        foreach (var (n, go) in boxes)
        {
            Assert.Equal(SoundBoxCatalogue.Names[n], go.Name);
            var comp = go.GetComponent<ComponenteSom>()!;
            Assert.False(comp.semSom);
            Assert.True(comp.corCaixa);
            var body = comp.skinnedMesh!;
            var mat = body.SharedMaterial!;
            Assert.Equal(ShaderLibrary.SpeakerBox, mat.Shader.Name);
            foreach (var p in new[] { "_CorCaixa", "_CorCorneta", "_CorTwister", "_AltoFalante" }) Assert.NotNull(mat.GetTexture(p));
            var mesh = body.SharedMesh!;
            Assert.Empty(MeshTools.Validate(mesh));
            // An index outside the bone list would make skinning read a matrix that does not
            // exist.
            Assert.All(mesh.BoneIndices, b => Assert.InRange(b, 0, body.Bones.Length - 1));
            Assert.Equal(body.Bones.Length, mesh.BindPoses.Length);
            // What the box says it supports is what it has: horn, tweeter and cone surfaces.
            var kinds = mesh.Colors.Select(c => c.A).ToList();
            // Alpha carries the surface kind, matched within 0.01. The comparison works both ways:
            // a flag without its surface fails, and so does a surface without its flag.
            Assert.Equal(comp.corCorneta, kinds.Any(k => MathF.Abs(k - SurfaceKind.Horn) < 0.01f));
            Assert.Equal(comp.corTwister, kinds.Any(k => MathF.Abs(k - SurfaceKind.Tweeter) < 0.01f));
            Assert.Equal(comp.TexturaFundoAltoFalante, kinds.Any(k => MathF.Abs(k - SurfaceKind.Cone) < 0.01f));
            Assert.Equal(SoundBoxCatalogue.Parts(n), (comp.corCaixa, comp.corCorneta, comp.corTwister, comp.TexturaFundoAltoFalante));
            // The moving cones are bones, one analyser each.
            var cones = go.GetComponentsInChildren<EspectroAltoFalante>(true);
            Assert.Equal(comp.TexturaFundoAltoFalante, cones.Length > 0);
            // A cone must be one of the skin's bones, otherwise moving its transform would leave
            // the mesh still.
            Assert.All(cones, c => Assert.Contains(c.Transform, body.Bones));
            var led = Assert.IsType<MeshRenderer>(comp.meshRenderer);
            Assert.NotNull(led.Mesh);
            Assert.Equal(ShaderLibrary.Unlit, led.SharedMaterial!.Shader.Name);
            // The LED light starts off; the car test below sees it enabled once the save asks for
            // it.
            Assert.False(comp.pointLight!.Enabled);
            Assert.Equal(LightType.Point, comp.pointLight.Type);
            // One frame has passed since creation, so the collider must still be inactive here and
            // active after the wait.
            Assert.False(comp.colisorSom!.ActiveSelf);
            Assert.NotNull(comp.colisorSom.GetComponent<BoxCollider>());
        }
        // The catalogue offers every kind of box.
        var parts = Enumerable.Range(1, SoundBoxCatalogue.Count - 1).Select(SoundBoxCatalogue.Parts).ToList();
        Assert.Contains(parts, p => p.Horn);
        Assert.Contains(parts, p => !p.Horn);
        Assert.Contains(parts, p => p.Tweeter);
        Assert.Contains(parts, p => !p.Cone);
        // Slightly over five seconds, so that frame rounding cannot leave the timer just short.
        Host.RunFor(5.1f);
        Assert.All(boxes, b => Assert.True(b.go.GetComponent<ComponenteSom>()!.colisorSom!.ActiveSelf));
        // Other warnings are tolerated; a logged exception is not.
        Assert.DoesNotContain(Problems, p => p.Contains("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void A_cone_swings_along_the_speaker_axis_out_of_the_box_front()
    {
        var go = EngineObject.Instantiate(Resources.Load(CatalogueKeys.SoundBox(1))!);
        var comp = go.GetComponent<ComponenteSom>()!;
        var body = comp.skinnedMesh!;
        var mesh = body.SharedMesh!;
        var cone = go.GetComponentInChildren<EspectroAltoFalante>()!;
        int bone = Array.IndexOf(body.Bones, cone.Transform);
        // The first vertex bound to the cone's bone stands for the whole cone, since rigid
        // skinning moves its vertices together.
        int v = Array.FindIndex(mesh.BoneIndices, b => b == bone);
        // Row vectors multiply from the left, so the bind pose takes the vertex into bone space
        // first and the bone's current matrix then places it in the world. Swapping the factors
        // gives a wrong position.
        Vector3 World() => Vector3.Transform(mesh.Vertices[v], mesh.BindPoses[bone] * cone.Transform.LocalToWorldMatrix);
        var rest = World();
        Assert.Equal(mesh.Vertices[v].X, rest.X, 4);
        Assert.Equal(mesh.Vertices[v].Z, rest.Z, 4);
        // The analyser writes its cone's local y: that is the speaker's axis (the box faces −Z).
        cone.Transform.LocalPosition = new Vector3(0f, 0.01f, 0f);
        var moved = World() - rest;
        // A local move of +0.01 in y comes out as −0.01 in world z with no sideways drift. The
        // position is set rather than added to, so this also relies on the cone resting at local
        // zero.
        Assert.Equal(-0.01f, moved.Z, 4);
        Assert.Equal(0f, moved.X, 4);
        Assert.Equal(0f, moved.Y, 4);
    }

    [Fact]
    public void Every_engine_sound_has_its_voice_feeders_and_the_turbo_off_as_first_child()
    {
        // Collects names across the loop, so two sounds sharing a profile name would leave the set
        // smaller than the catalogue.
        var profiles = new HashSet<string>();
        // Unlike the boxes, number 0 is a real sound here.
        for (int n = 0; n < EngineSoundCatalogue.Count; n++)
        {
            var go = EngineObject.Instantiate(Resources.Load(CatalogueKeys.EngineSound(n))!);
            var sound = go.GetComponent<EngineSound>()!;
            Assert.Equal(EngineSoundCatalogue.Names[n], sound.Profile.Name);
            profiles.Add(sound.Profile.Name);
            // The turbo is found by child index, so inserting another child before it would break
            // this lookup and the one in the car test.
            var turbo = go.Transform.GetChild(0).GameObject;
            Assert.NotNull(turbo.GetComponent<TurboWhistle>());
            Assert.False(turbo.ActiveSelf);
            // Both speed feeders are present but just the car's is enabled, so the two do not
            // compete to drive the sound.
            Assert.True(go.GetComponent<EngineSpeedFromCar>()!.Enabled);
            Assert.False(go.GetComponent<EngineSpeedFromSlider>()!.Enabled);
            EngineObject.Destroy(go);
        }
        Assert.Equal(EngineSoundCatalogue.Count, profiles.Count);
        Host.Step();
    }

    /// <summary>A car with the catalogue's lists, markers named after the boxes and an engine-sound mount.</summary>
    Carro CarWithSound(bool turbo)
    {
        new GameObject("SaveController").AddComponent<SaveController>();
        var root = new GameObject("Carro3");
        // Kept inactive while the fields, lists and markers are filled in, so that the car does
        // not start up half configured.
        root.SetActive(false);
        var car = root.AddComponent<Carro>();
        car.carro.idCarro = 3;
        car.sonsCarro.sons = Child(root, "Sons");
        car.ronco.roncos = Child(root, "Roncos");
        car.ronco.roncoInicial = 6;
        CarCatalogue.Apply(car);
        // The markers share one pose, since these tests look at their names and not at where they
        // stand.
        CarCatalogue.AddSoundMarkers(car, root.Transform, n => (new Vector3(0, 0.4f, -1.6f), Vector3.Zero, Vector3.One));
        root.SetActive(true);
        // Saves are written after activation but before the first frame is stepped, under car id
        // 3, the same id as the car's own.
        var s = SaveController.Instance!;
        s.SetPecaBoll(3, s.pecaCarro.turbo, turbo);
        s.SetPecaBoll(3, s.pecaCarro.ledSom, true);
        s.SetCor(3, s.coresPeca.ledSom, new Color(0f, 1f, 0.5f, 1f));
        s.SetPeca(3, s.pecaCarro.somPortaMala, 7);
        // 12 and 25 are the last of the 13 speaker textures and 26 colours, so the end of both
        // lists is exercised.
        s.SetTexturaSom(3, s.coresSom.AltoFalante, 12);
        s.SetTexturaSom(3, s.coresSom.corCaixa, 25);
        // Twenty frames, a third of a second at the host's 1/60 step, give the car time to create
        // its parts and load their textures.
        Host.Step(20);
        return car;
    }

    [Fact]
    public void The_car_builds_its_saved_box_from_the_marker_names_and_lights_its_LEDs()
    {
        var car = CarWithSound(turbo: false);
        Assert.Equal(SoundBoxCatalogue.Names, car.sonsCarro.sonsReference);
        // The reference list includes the empty box, while qtdSons is one less than the count: it
        // is the highest valid number, not a length.
        Assert.Equal(SoundBoxCatalogue.Count - 1, car.sonsCarro.qtdSons);
        var box = car.sonsCarro.caixaSomObj!;
        // Saved number 7 selects the box by its place in the names list.
        Assert.Equal("Paredao", box.Name);
        Assert.Same(box.GetComponent<ComponenteSom>()!.skinnedMesh, car.sonsCarro.caixaDeSom);
        Assert.True(car.sonsCarro.LedSom_PointLight!.Enabled);
        Assert.Equal(new Color(0f, 1f, 0.5f, 1f), car.sonsCarro.ledsSomMeshRender!.Material!.Color);
        var mat = car.sonsCarro.caixaDeSom!.Material!;
        Assert.Equal("Som/AltoFalante12", mat.GetTexture("_AltoFalante")!.Name);
        Assert.Equal("Som/Cor25", mat.GetTexture("_CorCaixa")!.Name);
        Assert.DoesNotContain(Problems, p => p.Contains("Exception", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_car_makes_its_engine_sound_with_the_turbo_as_saved(bool turbo)
    {
        var car = CarWithSound(turbo);
        var ronco = car.ronco.roncoObj!;
        Assert.Equal(EngineSoundCatalogue.Names[6], ronco.GetComponent<EngineSound>()!.Profile.Name);
        // The template has the turbo off, so the true case shows that the car switched it on from
        // the save.
        Assert.Equal(turbo, ronco.Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.Equal(EngineSoundCatalogue.Count - 1, car.ronco.qtdRoncos);
    }
}
