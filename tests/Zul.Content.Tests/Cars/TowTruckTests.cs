/*
 * Checks the tow truck, which is spawned by its own id through the same path as the cars and
 * carries additional truck parts. One test looks at the parts and how they are attached; the other
 * runs the ramp animation out and back while following a point at the end of the bed.
 */
using Zul.Content.Cars;

namespace Zul.Content.Tests.Cars;

/// <summary>The tow truck: its own car component set for the truck, the bed, the ramp and its zones, the police tow skins.</summary>
public sealed class TowTruckTests : CarContentTest
{
    [Fact]
    public void The_tow_truck_is_a_car_with_its_bed_ramp_zone_and_loading_spot()
    {
        var truck = Spawn(CarCatalog.TowTruckId);
        Run(1f);
        var c = truck.caminhao;
        Assert.True(c.caminhao);
        Assert.Equal(CarCatalog.TowTruckId, truck.carro.idCarro);
        Assert.Equal(TowTruckTemplate.BedName, c.tetoSolar!.Name);
        // The ramp collider and the loading spot must be children of the bed, so that they travel
        // with it when it slides and tilts.
        Assert.Same(c.tetoSolar.Transform, c.colisorPrancha!.Transform.Parent);
        Assert.NotNull(c.colisorPrancha.GetComponent<BoxCollider>());
        Assert.False(c.colisorPrancha.GetComponent<BoxCollider>()!.IsTrigger);
        // The loading zone is a trigger and starts inactive, whereas the ramp collider is solid so
        // that it can bear a car.
        Assert.True(c.collCarroEmCimaReboque!.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.False(c.collCarroEmCimaReboque.ActiveSelf);
        Assert.Same(c.tetoSolar.Transform, c.posCarroEmCimaReboque!.Parent);
        Assert.Null(c.carroEmCimaReboque);
        Assert.Equal(3, truck.carro.skinnedMeshRendererCarro.Count);
        Assert.All(new[] { truck.rodas.FL, truck.rodas.FR, truck.rodas.RL, truck.rodas.RR }, Assert.NotNull);
        Assert.NotNull(truck.carro.engateTransform);
        // No sound system and no linings on the truck; police tow skins with their bars.
        Assert.Empty(truck.sonsCarro.posSons);
        Assert.Null(truck.portas.forrosL);
        Assert.True(truck.carroSkin.policia);
        Assert.NotNull(truck.carroSkin.skin2Item);
        Assert.NotNull(truck.carroSkin.skin3Item);
        Assert.NotNull(truck.carroSkin.giroFlexAudio);
        Assert.Empty(Problems);
    }

    [Fact]
    public void The_ramp_parameter_slides_the_bed_back_and_lays_its_end_on_the_ground()
    {
        var truck = Spawn(CarCatalog.TowTruckId);
        Run(1f);
        var bed = truck.caminhao.tetoSolar!.Transform;
        var end = new Vector3(0, TowTruckTemplate.BedY, -TowTruckTemplate.BedFront - TowTruckTemplate.BedLength);
        float before = bed.TransformPoint(bed.InverseTransformPoint(truck.Transform.TransformPoint(end))).Y;
        // The end of the bed is stored in the bed's own axes. Converting it back to world space
        // later gives the height of that same point after the bed has moved.
        var local = bed.InverseTransformPoint(truck.Transform.TransformPoint(end));
        // The truck's ramp runs on the same animator parameter that carries the sunroof's name, so
        // renaming it affects the bed too.
        truck.carro.animatorCarro!.SetBool("tetoSolar", true);
        Run(8f);
        float after = bed.TransformPoint(local).Y - truck.Transform.Position.Y;
        Assert.True(before > 1f);
        // The height is taken relative to the truck's origin, with some room on both sides of zero
        // for how the end meets the ground.
        Assert.InRange(after, -0.1f, 0.35f);
        truck.carro.animatorCarro.SetBool("tetoSolar", false);
        Run(8f);
        Assert.Equal(before, bed.TransformPoint(local).Y, 1);
    }
}
