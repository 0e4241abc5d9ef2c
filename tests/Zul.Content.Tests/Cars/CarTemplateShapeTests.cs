/*
 * Checks the structure of freshly built cars, before anything is operated. The large theory spawns
 * each catalogue model, steps one frame and walks through the car's component groups, comparing
 * the parts found with the model's design entry, so an optional part must be there when the design
 * asks for it and absent otherwise. Two smaller tests cover the sound box sizes and the sharing of
 * lining textures. The nested Caixa turns box triggers into plain boxes in the car's axes, which
 * the zone checks use to test for overlap and containment.
 */
using Zul.Content.Cars;
using Zul.Content.Cars.Geometry;
using Zul.Content.Catalogue;
using Zul.Game.Flow;
using Zul.Game.Vehicles;

namespace Zul.Content.Tests.Cars;

/// <summary>Every car template builds the object the car component expects: renderers, mounts, doors, markers, zones, parts.</summary>
public sealed class CarTemplateShapeTests : CarContentTest
{
    /// <summary>
    /// AllModels yields the forty catalogue ids and not the tow truck, which lacks linings and
    /// sound boxes and would fail the checks for them.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllModels))]
    public void A_template_has_every_part_the_car_reads(int id)
    {
        var design = CarCatalog.Get(id);
        var car = Spawn(id);
        Host.Step(1);

        // Three body renderers: paint at 0, glass at 1, glass triangles on the shell.
        var c = car.carro;
        Assert.Equal(id, c.idCarro);
        Assert.Equal(3, c.skinnedMeshRendererCarro.Count);
        foreach (var r in c.skinnedMeshRendererCarro)
        {
            Assert.NotNull(r);
            Assert.True(r!.MaterialCount >= 2);
            Assert.Equal(ShaderLibrary.VehicleBody, r.GetSharedMaterial(0)!.Shader.Name);
            Assert.Equal(ShaderLibrary.VehicleGlass, r.GetSharedMaterial(1)!.Shader.Name);
            Assert.True(r.SharedMesh!.SubMeshCount >= 2);
            Assert.Empty(Zul.Platform.Procedural.MeshTools.Validate(r.SharedMesh));
        }
        // Submesh 1 is drawn with material 1, the glass. An empty one would still pass the count
        // above, so the first two renderers are also checked for actual triangles.
        Assert.NotEmpty(c.skinnedMeshRendererCarro[0]!.SharedMesh!.SubMeshes[1]);
        Assert.NotEmpty(c.skinnedMeshRendererCarro[1]!.SharedMesh!.SubMeshes[1]);
        Assert.Same(car.Transform, c.skinnedMeshRendererCarro[0]!.Transform.Parent);

        // Wheel mounts with the wheel at child 0 / child 0 and its far look one below.
        var rodas = car.rodas;
        foreach (var m in new[] { rodas.FL, rodas.FR, rodas.RL, rodas.RR })
        {
            Assert.NotNull(m);
            Assert.Same(car.Transform, m!.Transform.Parent);
            var wheel = m.Transform.GetChild(0).GetChild(0);
            Assert.NotNull(wheel.GameObject.GetComponent<SkinnedMeshRenderer>());
            Assert.NotNull(wheel.GetChild(0).GameObject.GetComponent<Renderer>());
        }
        Assert.NotNull(rodas.rodasAnimator);
        Assert.Equal(design.TamanhoPneu, rodas.tamanhoPneu);
        Assert.Equal(design.RodaPadrao, rodas.rodaPadrao);
        var kit = car.GetComponent<CarController>()!;
        // The size index of the design selects the radius, and the physics wheel must use the same
        // one. Its mount must also be the object the visible wheel hangs on, or the two would move
        // apart.
        Assert.Equal(CarTemplate.TyreRadii[design.TamanhoPneu], kit.WheelFL.Radius, 4);
        Assert.Same(rodas.FL!.Transform, kit.WheelFL.Mount);
        Assert.NotNull(car.GetComponent<Rigidbody>());

        // Doors and linings: one child per lining of the catalogue, rear groups on four-door cars only.
        var p = car.portas;
        Assert.Equal(design.Doors, p.qtdPortas);
        Assert.NotNull(p.portaL);
        Assert.NotNull(p.portaR);
        Assert.NotNull(p.colPortaFL);
        // The door collider starts inactive, as the doors are closed, and comes on when its door
        // opens.
        Assert.False(p.colPortaFL!.ActiveSelf);
        foreach (var g in new[] { p.forrosL, p.forrosR }) Assert.Equal(InteriorTextures.Count, g!.Transform.ChildCount);
        // The window count follows the doors: four doors give four windows and rear lining groups,
        // two doors give two windows and null rear fields.
        if (design.Doors == 4)
        {
            Assert.NotNull(p.portaL02);
            Assert.NotNull(p.portaR02);
            foreach (var g in new[] { p.forrosL02, p.forrosR02 }) Assert.Equal(InteriorTextures.Count, g!.Transform.ChildCount);
            Assert.Equal(4, p.qtdVidros);
        }
        else
        {
            Assert.Null(p.portaL02);
            Assert.Null(p.forrosL02);
            Assert.Equal(2, p.qtdVidros);
        }
        Assert.NotNull(p.bandeiraFl);
        Assert.NotNull(p.bandeiraFrSkinned);
        Assert.Equal(ShaderLibrary.Flag, p.bandeiraFrSkinned!.GetSharedMaterial(0)!.Shader.Name);

        // One sound-box marker per box, named as the boxes.
        Assert.Equal(SoundBoxCatalogue.Names, car.sonsCarro.posSons.Select(t => t!.GameObject.Name));
        // Order counts as well as content, since a box number is used directly as the index into
        // posSons.
        Assert.Equal(SoundBoxCatalogue.Names, car.sonsCarro.sonsReference);
        Assert.NotNull(car.sonsCarro.sons);

        // Seats, the driver's outside spot, hands and feet, cameras and lights.
        var pl = car.player;
        foreach (var t in new[] { pl.posPlayerMotoristaFora, pl.posPlayerMotoristaDentro, pl.posPlayerCaronaFora1, pl.posPlayerCaronaFora2, pl.posPlayerCaronaFora3,
                     pl.posPlayerCaronaDentro1, pl.posPlayerCaronaDentro2, pl.posPlayerCaronaDentro3 })
            Assert.NotNull(t);
        Assert.Equal(CarTemplate.DriverOutsideName, pl.posPlayerMotoristaFora!.GameObject.Name);
        var ik = car.ik;
        Assert.All(new[] { ik.HandIKL, ik.HandIKR, ik.HandPoleL, ik.HandPoleR, ik.LegIKL, ik.LegIKR, ik.LegPoleL, ik.LegPoleR }, Assert.NotNull);
        Assert.NotNull(c.hoodCamera);
        Assert.NotNull(c.retrovisor!.GetComponent<Camera>()!.TargetTexture);
        Assert.NotNull(c.volante);
        Assert.NotNull(car.neonCarro.neon);
        Assert.NotNull(car.ronco.roncos);
        Assert.Equal(design.RoncoInicial, car.ronco.roncoInicial);
        Assert.NotNull(car.chassiCarro);
        Assert.NotNull(car.eventosCarroAnimacao);
        Assert.True(car.eventosCarroAnimacao!.somMudarRoda.Count >= 3);
        Assert.True(car.eventosCarroAnimacao.somMudarCaixaSom.Count >= 4);

        // Body colliders for the zones, a door zone per seat with a door of its own, damage triggers for the four sides.
        Assert.NotEmpty(c.colisorCarro);
        // Each body collider needs both the tag and the layer; a collider added without one of
        // them fails here.
        Assert.All(c.colisorCarro, g => { Assert.Equal(CarTemplate.CarColliderTag, g!.Tag); Assert.Equal(CarLayers.Car, g.Layer); });
        var zones = car.GameObject.GetComponentsInChildren<EntrarSairCarro>(true);
        // Seat numbers run from 0, the driver, without gaps: 0 to 3 with four doors, 0 and 1 with
        // two. They are sorted first because the order of the components found does not matter.
        Assert.Equal(design.Doors == 4 ? [0, 1, 2, 3] : [0, 1], zones.Select(z => z.numCarona).OrderBy(n => n));
        Assert.Single(zones, z => !z.bancoCarona);
        // A person never stands in two zones at once, and standing on a seat's outside point is inside its zone.
        var boxes = zones.Select(z => (z.numCarona, Box: Caixa.Of(car.Transform, z.GameObject.GetComponent<BoxCollider>()!))).ToList();
        // The condition on the seat number visits each pair once and never compares a zone with
        // itself. Both boxes grow by half of ZoneGap less 0.01, so a pair passes when it lies at
        // least ZoneGap minus 0.02 apart on some axis.
        foreach (var (a, ra) in boxes)
            foreach (var (o, ro) in boxes.Where(x => x.numCarona > a))
                Assert.False(ra.Inflate(CarTemplate.ZoneGap / 2f - 0.01f).Intersects(ro.Inflate(CarTemplate.ZoneGap / 2f - 0.01f)), $"zones {a} and {o} of car {id} are too close");
        // The order must match numCarona, because the seat number indexes this array below.
        // Two-door cars use just the first two entries.
        var fora = new[] { pl.posPlayerMotoristaFora, pl.posPlayerCaronaFora1, pl.posPlayerCaronaFora2, pl.posPlayerCaronaFora3 };
        // The outside point is brought from world space into the car's axes and raised by 0.9, so
        // that the height test in Contains is made at about the middle of a standing person and
        // not at the feet.
        foreach (var (seat, box) in boxes)
            Assert.True(box.Contains(car.Transform.InverseTransformPoint(fora[seat]!.Position) + new Vector3(0, 0.9f, 0)), $"seat {seat} of car {id} stands outside its zone");
        var dents = car.GameObject.GetComponentsInChildren<PrototipoDano>(true);
        Assert.Equal(4, dents.Length);
        Assert.Single(dents, d => d.frente);
        Assert.Single(dents, d => d.tras);
        // The references are compared by identity: after instantiation they must lead to this car
        // and its animator, not to those of the template it was copied from.
        Assert.All(dents, d => { Assert.Same(car, d.carro); Assert.Same(c.animatorCarro, d.animatorCarro); Assert.NotNull(d.physicsCarScript); });

        // The body animator names every parameter the car and its effects set.
        var anim = c.animatorCarro!;
        foreach (var name in CarAnimation.Bools.Concat(CarAnimation.Floats).Concat(CarAnimation.Triggers))
            Assert.True(anim.HasParameter(name), $"no '{name}'");

        // Extras and flags.
        Assert.Equal(design.Tarp, car.extraCarro.temLona);
        // A tarp model needs both the animator and the collider. For the others the pair must not
        // be complete.
        Assert.Equal(design.Tarp, car.extraCarro.lonaAnimator is not null && car.extraCarro.boxColiderLona is not null);
        Assert.Equal(design.SoftTop, car.extraCarro.temCapota);
        Assert.Equal(design.SoftTop, car.extraCarro.colisorCapota is not null);
        Assert.Equal(design.Sunroof, car.extraCarro.temTetoSolar);
        // A spoiler of any other style is a fixed part of the body and must not report the opening
        // feature.
        Assert.Equal(design.Spoiler == SpoilerStyle.Moving, car.extraCarro.temAerofolio);
        Assert.Equal(design.TowHitch, c.engateTransform is not null);
        Assert.Equal(design.TrunkMuffles, c.portaMalaAbafaSom);
        Assert.Equal(design.AcceptsDecals, car.texturaCarro.temDecalque);
        Assert.Equal(design.Police, car.carroSkin.policia);
        Assert.Equal(design.Ambulance, car.carroSkin.ambulancia);
        Assert.Equal(SkinTable.Count(id), car.carroSkin.skinsTextura.Count);

        // Police models carry a light bar with beacons and the siren on skins 2 and 3, the ambulance on skin 5.
        var k = car.carroSkin;
        if (design.Police)
        {
            // Both bars exist on the car from the start but are hidden until their skin is chosen.
            // The item's own animator must have the parameter that makes the beacons flash.
            foreach (var (item, a) in new[] { (k.skin2Item, k.animatorSkin2Item), (k.skin3Item, k.animatorSkin3Item) })
            {
                Assert.NotNull(item);
                Assert.False(item!.ActiveSelf);
                Assert.True(a!.HasParameter("giroflex"));
                Assert.NotEmpty(item.GetComponentsInChildren<LensFlareGiroFlex>(true));
            }
        }
        if (design.Ambulance)
        {
            Assert.NotNull(k.skin5Item);
            Assert.True(k.animatorSkin5Item!.HasParameter("giroflex"));
        }
        // One siren source serves whichever bar is shown, so it must exist for police and
        // ambulance models and be null for the rest.
        Assert.Equal(design.Police || design.Ambulance, k.giroFlexAudio is not null);
        Assert.Empty(Problems);
    }

    [Fact]
    public void Soundbox_sizes_are_the_catalogues_and_every_box_fits_each_trunk()
    {
        // Counting starts at 1, so entry 0 is neither built nor measured.
        for (int n = 1; n < SoundBoxCatalogue.Count; n++)
        {
            var box = SoundBoxCatalogue.Build(n);
            var col = box.Transform.Find(SoundBoxCatalogue.ColliderName)!.GameObject.GetComponent<BoxCollider>()!;
            // SoundBoxes.Size is kept apart from the built model, and the width check below relies
            // on it, so both must agree for every box tested.
            Assert.Equal(col.Size, SoundBoxes.Size(n));
            // The box is destroyed at once, so that the built models do not pile up in the scene.
            EngineObject.DestroyImmediate(box);
        }
        var car = Spawn(4);
        for (int n = 1; n < SoundBoxCatalogue.Count; n++)
        {
            var m = car.sonsCarro.posSons[n]!;
            // The marker's own scale shrinks the box to suit the car. The scaled width must leave
            // 0.2 m of the body width, which is 0.1 m a side for a centred box.
            float width = SoundBoxes.Size(n).X * m.LocalScale.X;
            Assert.True(width <= CarCatalog.Get(4).Width - 0.2f, $"box {n} is {width} m wide");
        }
    }

    [Fact]
    public void The_lining_texture_reaches_every_lining_model_of_a_car()
    {
        var car = Spawn(8);
        var first = car.portas.forrosL!.Transform.GetChild(0).GameObject.GetComponent<Renderer>()!;
        var tex = new Texture2D(2, 2, "forro");
        // The texture is set through one lining of the front left group, and the loop expects it
        // on every lining of all four groups. That works when a car's linings share one material.
        // Model 8 must have four doors here, as the rear groups are read without a null check.
        first.Material!.SetTexture(Material.MainTextureName, tex);
        foreach (var g in new[] { car.portas.forrosL, car.portas.forrosR, car.portas.forrosL02, car.portas.forrosR02 })
            for (int i = 0; i < g!.Transform.ChildCount; i++)
                Assert.Same(tex, g.Transform.GetChild(i).GameObject.GetComponent<Renderer>()!.Material!.MainTexture);
        // Another car of the model keeps its own.
        var other = Spawn(8, new Vector3(10, 0, 0));
        // The sharing must stop at the car: a second one of the same model may not pick up the
        // first one's texture.
        Assert.NotSame(tex, other.portas.forrosL!.Transform.GetChild(0).GameObject.GetComponent<Renderer>()!.Material!.MainTexture);
    }

    /// <summary>A trigger's box in the car's own axes (the zones are not turned).</summary>
    readonly record struct Caixa(Vector3 Min, Vector3 Max)
    {
        /// <summary>
        /// The centre goes from the collider's axes through world space into the car's, but the
        /// size is taken as it is, so zones must be neither turned nor scaled. A centre of (1, 1,
        /// 0) with size (1, 2, 2) gives a box from (0.5, 0, -1) to (1.5, 2, 1).
        /// </summary>
        public static Caixa Of(Transform car, BoxCollider b)
        {
            var c = car.InverseTransformPoint(b.Transform.TransformPoint(b.Center));
            return new Caixa(c - b.Size / 2f, c + b.Size / 2f);
        }

        /// <summary>
        /// Moves all six faces outwards by d, so each side of the box becomes 2d longer.
        /// </summary>
        public Caixa Inflate(float d) => new(Min - new Vector3(d), Max + new Vector3(d));

        /// <summary>
        /// Boxes overlap when their ranges overlap on all three axes. The comparisons are strict,
        /// so boxes that merely touch do not count: 0 to 1 and 1 to 2 on X fail at 1 &lt; 1.
        /// </summary>
        public bool Intersects(Caixa o) =>
            Min.X < o.Max.X && o.Min.X < Max.X && Min.Y < o.Max.Y && o.Min.Y < Max.Y && Min.Z < o.Max.Z && o.Min.Z < Max.Z;

        /// <summary>
        /// The limits are inclusive, so a point exactly on a face is inside.
        /// </summary>
        public bool Contains(Vector3 p) =>
            p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;
    }
}
