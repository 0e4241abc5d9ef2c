/*
 * Checks how a car applies and saves its wheel settings: tyre size, suspension, camber, wheel
 * mesh, rim colour and drive type. StartedCar builds car number 5 and lets it start; a test then
 * calls one of the car's change methods, or writes preferences beforehand so that the start picks
 * them up. Results are read in up to three places that have to agree: the car's own rodas fields,
 * the CarController kit that holds the physical wheels, and the value stored through Save. The
 * mesh tests also depend on asset loading, so they settle the host before looking.
 */
using DriveType = Zul.Platform.DriveType;
using Zul.Game.Vehicles;

namespace Zul.Game.Tests.Vehicles;

/// <summary>Tyre sizes, wheel geometry and colour, suspension, camber and drive type.</summary>
public sealed class CarWheelTests : CarTest
{
    /// <summary>
    /// Steps one frame and then settles, so callers see the car after its start work. The number 5
    /// must match the one in the Save calls and preference keys below, and preferences have to be
    /// written before this call to take part in the start.
    /// </summary>
    Carro StartedCar(Action<Carro>? configure = null)
    {
        var car = BuildCar(5, configure: configure);
        Host.Step(1);
        Settle();
        return car;
    }

    /// <summary>
    /// Each row holds the index, the mount scale and the wheel radius. The radius can't be computed
    /// from the scale: 0.8 × 0.4015893 gives row 0's 0.3212714, but 1.1 × 0.4015893 is about 0.4417
    /// while row 6 holds 0.441.
    /// </summary>
    public static TheoryData<int, float, float> TyreTable => new()
    {
        { 0, 0.8f, 0.3212714f },
        { 1, 0.85f, 0.3413509f },
        { 2, 0.9f, 0.3614303f },
        { 3, 0.95f, 0.3815098f },
        { 4, 1.0f, 0.4015893f },
        { 5, 1.05f, 0.4216687f },
        { 6, 1.1f, 0.441f },
        { 7, 1.15f, 0.4614f },
        { 8, 1.2f, 0.4819072f },
        { 9, 1.25f, 0.501f },
        { 10, 1.3f, 0.5220661f },
        { 11, 1.4f, 0.563f },
        { 12, 1.5f, 0.604f },
    };

    [Theory]
    [MemberData(nameof(TyreTable))]
    public void A_tyre_size_scales_the_four_mounts_and_sets_the_kits_wheel_radius(int index, float scale, float radius)
    {
        var car = StartedCar();
        car.MudarTamanhoRoda(index);
        var kit = car.GetComponent<CarController>()!;
        foreach (var mount in new[] { car.rodas.FL, car.rodas.FR, car.rodas.RL, car.rodas.RR })
            Assert.Equal(new Vector3(scale), mount!.Transform.LocalScale);
        Assert.All(kit.Wheels, w => Assert.Equal(radius, w.Radius));
        Assert.Equal(scale, car.rodas.tamanhoRoda);
        Assert.Equal(radius, car.rodas.tamanhoRodaColl);
        Assert.Equal(index, Save.GetPeca(5, Save.pecaCarro.tamanhoRoda));
    }

    [Theory]
    [InlineData(13)]
    [InlineData(-1)]
    public void A_tyre_size_outside_the_table_keeps_the_last_one(int index)
    {
        var car = StartedCar();
        // Size 12 goes on first so that keeping the last size (1.5) can be told apart from falling
        // back to the unscaled wheel. The rejected index is still what ends up saved.
        car.MudarTamanhoRoda(12);
        car.MudarTamanhoRoda(index);
        Assert.Equal(new Vector3(1.5f), car.rodas.RR!.Transform.LocalScale);
        Assert.Equal(0.604f, car.GetComponent<CarController>()!.WheelRR.Radius);
        Assert.Equal(index, Save.GetPeca(5, Save.pecaCarro.tamanhoRoda));
    }

    [Fact]
    public void A_tyre_size_saved_outside_the_table_on_a_fresh_car_leaves_the_wheels_as_built()
    {
        // Written before the car exists, so the bad index arrives through the start and not
        // through MudarTamanhoRoda. With no earlier size to keep, the mounts stay at scale one.
        Preferences.SetInt("TamanhoRoda5_0", 40);
        var car = StartedCar();
        Assert.Equal(Vector3.One, car.rodas.FL!.Transform.LocalScale);
        Assert.Empty(Problems);
    }

    [Theory]
    [InlineData(0f, 0.05f)]
    [InlineData(-0.3f, 0.05f)]
    [InlineData(0.3f, 0.3f)]
    public void Saved_suspension_reaches_the_kit_and_0_or_less_becomes_five_centimetres(float saved, float inKit)
    {
        Preferences.SetFloat("FrontSuspensionsDistance_5_0", saved);
        Preferences.SetFloat("RearSuspensionsDistance_5_0", saved);
        Preferences.SetFloat("FrontCamber_5_0", -4f);
        Preferences.SetFloat("RearCamber_5_0", 2.5f);
        var car = StartedCar();
        var kit = car.GetComponent<CarController>()!;
        Assert.All(kit.Wheels, w => Assert.Equal(inKit, w.SuspensionDistance));
        // The car's fields keep the raw saved number and only the kit gets the replacement: a
        // saved -0.3 stays -0.3 here while the kit's wheels have 0.05.
        Assert.Equal(saved, car.rodas.valorSuspensaoFrente);
        Assert.Equal(saved, car.rodas.valorSupensaoTras);
        Assert.Equal(-4f, kit.WheelFL.Camber);
        Assert.Equal(-4f, kit.WheelFR.Camber);
        Assert.Equal(2.5f, kit.WheelRL.Camber);
        Assert.Equal(2.5f, kit.WheelRR.Camber);
    }

    [Fact]
    public void A_new_wheel_mesh_goes_on_all_four_wheels_with_the_saved_rim_width_offsets_and_colour()
    {
        var car = StartedCar();
        var anim = car.rodas.rodasAnimator!;
        Assert.Equal(0.1f, anim.GetFloat("fora_frente"));
        Assert.Equal(0.2f, anim.GetFloat("fora_tras"));

        // The workshop's sliders: the animator at once, the value saved by the workshop.
        car.TamanhoAro(0.7f);
        Save.SetPecaFloat(5, Save.pecaCarro.tamanhoAro, 0.7f);
        car.TalaRoda(0.3f);
        Save.SetPecaFloat(5, Save.pecaCarro.talaRoda, 0.3f);
        Assert.Equal(0.7f, anim.GetFloat("aro"));

        car.rodas.corRoda = new Color(0.1f, 0.2f, 0.3f, 1f);
        car.rodas.corRoda_Glossiness = 0.4f;
        car.rodas.corRoda_Metallic = 0.6f;
        // Clearing the animator's value means the 0.7 found at the end can only come from the
        // saved setting being applied again with the new wheel.
        anim.SetFloat("aro", 0f);
        car.MudarRodaCarro(20);
        Assert.Equal(20, Save.GetPeca(5, Save.pecaCarro.roda));
        Settle();

        Assert.True(Log.Contains("CARREGADO MESH DA RODA COM SUCESSO"));
        Assert.All(car.rodas.skineedMeshRendererRodas, r => Assert.Equal("roda/20", r!.SharedMesh!.Name));
        Assert.Equal(0.7f, anim.GetFloat("aro"));
        Assert.Equal(0.3f, anim.GetFloat("tala"));
        // Both the normal and the LOD material of each wheel must carry the colour, or the rims
        // would change look with distance.
        for (int i = 0; i < 4; i++)
            foreach (var m in new[] { WheelMat(car, i), LodMat(car, i) })
            {
                Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 1f), m.GetColor("_CorRoda"));
                Assert.Equal(0.4f, m.GetFloat("_Brilho"));
                Assert.Equal(0.6f, m.GetFloat("_Metalico"));
            }
        Assert.Equal(new Vector3(0.1f, 0.2f, 0.3f), car.rodas.vectorCorRoda);
    }

    [Fact]
    public void The_wheels_keep_the_scene_mesh_until_the_saved_wheel_arrives()
    {
        // Only wheel meshes take two seconds to load; everything else arrives at once. That leaves
        // a started, settled car still waiting for its wheel.
        Assets.Latency = key => key.StartsWith("roda/", StringComparison.Ordinal) ? 2f : 0f;
        var car = BuildCar(5);
        Host.Step(1);
        Settle();
        Assert.Null(car.rodas.skineedMeshRendererRodas[0]!.SharedMesh);
        Assert.Equal(Vector3.One, car.rodas.FL!.Transform.LocalScale);
        Host.RunFor(2f);
        Assert.Equal("roda/3", car.rodas.skineedMeshRendererRodas[0]!.SharedMesh!.Name);
    }

    [Theory]
    [InlineData(1, DriveType.FrontWheel)]
    [InlineData(2, DriveType.RearWheel)]
    [InlineData(3, DriveType.AllWheel)]
    [InlineData(0, DriveType.AllWheel)]
    [InlineData(7, DriveType.AllWheel)]
    public void A_drive_code_sets_the_kits_drive_type_and_an_unknown_code_leaves_the_scenes(int code, DriveType expected)
    {
        var car = StartedCar();
        var kit = car.GetComponent<CarController>()!;
        // Set to a known value first, so that codes 0 and 7 show that an unknown code changes
        // nothing in the kit. The code itself is saved either way.
        kit.DriveType = DriveType.AllWheel;
        car.MudarTracao(code);
        Assert.Equal(expected, kit.DriveType);
        Assert.Equal(code, Save.GetPeca(5, Save.pecaCarro.tracao));
    }
}
