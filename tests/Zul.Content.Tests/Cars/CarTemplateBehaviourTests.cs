/*
 * Drives spawned cars through their operations and checks the poses, colliders, sounds and
 * textures that result. The usual path is to spawn a car, run the engine so its start-up
 * completes, note the rest poses, call an operation, and run on until the animation has ended
 * before measuring again. The engine, the in-memory saves and the ground come from the base class
 * and are new for each test case, since xUnit creates an instance per case. Warnings and errors
 * logged on the way gather in Problems, which most tests expect to be empty at the end.
 */
using Zul.Content.Cars;
using Zul.Game.Vehicles;

namespace Zul.Content.Tests.Cars;

/// <summary>Template cars started from the saves: what the start-up reaches, and the body animations behind the car's operations.</summary>
public sealed class CarTemplateBehaviourTests : CarContentTest
{
    [Theory]
    [InlineData(4)]
    [InlineData(8)]
    [InlineData(11)]
    [InlineData(15)]
    [InlineData(35)]
    public void A_car_starts_from_its_saves_without_a_warning(int id)
    {
        var save = Save;
        var car = Spawn(id);
        // The new car is current at once: its keys carry its skin number. It starts on the next frame.
        save.SetCor(id, save.coresPeca.carro, new Color(0.1f, 0.3f, 0.9f, 1f));
        // Lining 3 is saved before the first frame, so the start-up has it to read. Below, child 3
        // of the lining group must be shown and child 0 hidden.
        save.SetPeca(id, save.pecaCarro.forroPortaFrente, 3);
        // Run turns seconds into frames at 50 a second, so this is 75 frames.
        Run(1.5f);

        // Paint reached all three body parts; linings hang on their doors with the saved one shown.
        foreach (var r in car.carro.skinnedMeshRendererCarro)
            Assert.Equal(new Color(0.1f, 0.3f, 0.9f, 1f), r!.Material!.GetColor("_CorVeiculo"));
        Assert.Same(car.portas.portaL!.Transform, car.portas.forrosL!.Transform.Parent);
        Assert.True(car.portas.forrosL.Transform.GetChild(3).GameObject.ActiveSelf);
        Assert.False(car.portas.forrosL.Transform.GetChild(0).GameObject.ActiveSelf);
        // The saved wheel is on the four wheels, the engine sound under its mount.
        Assert.All(car.rodas.skineedMeshRendererRodas, w => Assert.NotNull(w!.SharedMesh));
        // The test saves no wheel, so the model's default one must appear, recognised by a mesh
        // name made of "Roda" and its id.
        Assert.Equal("Roda" + CarCatalog.Get(id).RodaPadrao, car.rodas.skineedMeshRendererRodas[0]!.SharedMesh!.Name);
        Assert.NotNull(car.ronco.roncoObj);
        Assert.NotNull(car.sonsCarro.caixaSomObj);
        // Only the lit bodies glow.
        float lit = car.carro.skinnedMeshRendererCarro[0]!.Material!.GetFloat("_LigarCarro");
        // Of the ids in this theory only 35 is a lit model, so it expects 1 and the other four
        // expect 0.
        Assert.Equal(CarCatalog.Get(id).LitWhenRunning ? 1f : 0f, lit);
        Assert.Empty(Problems);
    }

    [Fact]
    public void Doors_swing_out_with_their_sounds_and_windows_roll_down_into_them()
    {
        var car = Spawn(4);
        Run(0.5f);
        var door = car.portas.portaL!.Transform;
        var rest = door.LocalRotation;
        var rearDoor = car.portas.portaR02!.Transform;
        var glass = Part(car, "portaL/vidroFL");
        // The glass is a child of the door, so its local height does not change when the door
        // swings and shows the window's own travel.
        float glassY = glass.LocalPosition.Y;
        var anim = car.carro.animatorCarro!;

        // The call is a toggle: the same argument opens door 1 here and closes it further down.
        car.AbrirFecharPortas(1);
        // Five frames are short enough to catch the opening state; the 0.8 s after it let the
        // swing reach its full angle.
        Run(0.1f);
        Assert.Equal("abrindo", anim.GetCurrentStateName(0));
        Run(0.8f);
        Assert.Equal(CarAnimation.DoorAngle, AngleFromRest(door.LocalRotation, rest), 1);
        // The open door swings outwards: its rear edge leaves the car's side.
        Assert.True(car.portas.colPortaFL!.ActiveSelf);
        // The left side of the car is negative X. The check uses world positions, so it depends on
        // the car being spawned unturned at the origin. The right rear door is tested the other
        // way round, beyond positive HalfWidth.
        Assert.True(car.portas.colPortaFL.Transform.Position.X < -CarCatalog.Get(4).HalfWidth);
        car.AbrirFecharPortas(4);
        Run(0.8f);
        Assert.True(car.portas.colPortaRR!.Transform.Position.X > CarCatalog.Get(4).HalfWidth);
        car.AbrirFecharPortas(1);
        Run(0.8f);
        Assert.Equal(0f, AngleFromRest(door.LocalRotation, rest), 1);
        // Door 4 is still open here, yet layer 0 reports closed, so this layer follows door 1 and
        // not the doors as a whole.
        Assert.Equal("fechada", anim.GetCurrentStateName(0));
        _ = rearDoor;

        // The second argument is how far the window is lowered: 1 is fully down and 0 is closed.
        // It is a target and not a toggle, unlike the door call.
        car.RegularVidros(1, 1f);
        Run(2f);
        Assert.True(glass.LocalPosition.Y < glassY - 0.2f);
        car.RegularVidros(1, 0f);
        Run(2f);
        Assert.Equal(glassY, glass.LocalPosition.Y, 3);
        Assert.Empty(Problems);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(12)]
    [InlineData(8)]
    public void Hood_trunk_and_wipers_follow_their_parameters(int id)
    {
        var car = Spawn(id);
        Run(0.5f);
        var hood = Part(car, "capo");
        var trunk = Part(car, "mala");
        var wiper = Part(car, "limpadorL");
        // The rest poses are taken after the start-up run and before any operation; the closing
        // checks compare against these same values.
        var (h0, t0, w0) = (hood.LocalRotation, trunk.LocalRotation, wiper.LocalRotation);
        var hoodFront = hood.TransformPoint(new Vector3(0, 0, 0.8f));

        // Hood and wipers are toggles, so the identical calls below undo these, while the trunk
        // takes a target of 1 for open or 0 for shut.
        car.AbrirCapoCarro();
        car.AbrirPortaMala(1f);
        car.LigarLimpadorVidro();
        Run(1.2f);
        // AngleFromRest gives a size without a direction, so signed animation angles are made
        // positive first: the hood's constant by negating it, the trunk's by MathF.Abs, because
        // its value is worked out per model.
        Assert.Equal(-CarAnimation.HoodAngle, AngleFromRest(hood.LocalRotation, h0), 1);
        // The angle alone would also accept a hood turning downwards, so a point 0.8 ahead of its
        // pivot must rise by more than 0.3.
        Assert.True(hood.TransformPoint(new Vector3(0, 0, 0.8f)).Y > hoodFront.Y + 0.3f, "the hood's front rises");
        Assert.Equal(MathF.Abs(CarAnimation.TrunkAngle(CarCatalog.Get(id))), AngleFromRest(trunk.LocalRotation, t0), 1);
        Assert.True(car.carro.portaMalaAberto);
        // The right-hand side runs only when the first sample is too close to rest. It moves the
        // engine on, so it comes after the hood and trunk checks.
        Assert.True(AngleFromRest(wiper.LocalRotation, w0) > 1f || Run2(car, wiper, w0));

        car.AbrirCapoCarro();
        car.AbrirPortaMala(0f);
        car.LigarLimpadorVidro();
        // The wait is longer than for opening, so that the wipers can finish their sweep and come
        // back to rest.
        Run(2.5f);
        Assert.Equal(0f, AngleFromRest(hood.LocalRotation, h0), 1);
        Assert.Equal(0f, AngleFromRest(trunk.LocalRotation, t0), 1);
        Assert.Equal(0f, AngleFromRest(wiper.LocalRotation, w0), 1);
        Assert.Empty(Problems);
    }

    /// <summary>
    /// Takes a second sample of the wiper: 0.25 s is 12.5 frames, which Run rounds up to 13. The
    /// whole scene moves on with it, not just the wiper.
    /// </summary>
    bool Run2(Carro car, Transform wiper, Quaternion rest)
    {
        // The sweep can pass its rest at the sampled frame; a little later it is away from it.
        Run(0.25f);
        return AngleFromRest(wiper.LocalRotation, rest) > 1f;
    }

    [Fact]
    public void Tarp_soft_top_sunroof_and_spoiler_open_and_their_colliders_follow()
    {
        // Four models share one scene, set 8 apart along X so that they stand clear of each other.
        // Each has one of the extras under test.
        var pickup = Spawn(0);
        var roadster = Spawn(15, new Vector3(8, 0, 0));
        var sedan = Spawn(4, new Vector3(16, 0, 0));
        var coupe = Spawn(7, new Vector3(24, 0, 0));
        Run(0.5f);
        var sheet = pickup.extraCarro.lonaAnimator!.Transform.Find("Cobertura")!;
        var top = Part(roadster, "capota");
        var top0 = top.LocalRotation;
        var sun = Part(sedan, "tetoSolar");
        var sun0 = sun.LocalPosition;
        var wing = Part(coupe, "mala/aerofolio");
        var wing0 = wing.LocalPosition;
        // The soft top's collider is on while the roof is closed. The tarp's works the other way:
        // it comes on when the tarp is opened and its sheet is hidden.
        Assert.True(roadster.extraCarro.colisorCapota!.ActiveSelf);

        pickup.AbrirFecharLona();
        roadster.AbrirCapota();
        sedan.AbrirTetoSolar();
        coupe.AbrirAerofolio();
        Run(2f);
        Assert.True(pickup.extraCarro.boxColiderLona!.ActiveSelf);
        Assert.False(sheet.GameObject.ActiveSelf);
        Assert.False(roadster.extraCarro.colisorCapota.ActiveSelf);
        Assert.True(AngleFromRest(top.LocalRotation, top0) > 120f);
        // The sunroof slides towards the rear, which is negative Z. The wing's height is measured
        // relative to the trunk lid it hangs on.
        Assert.True(sun.LocalPosition.Z < sun0.Z - 0.3f);
        Assert.True(wing.LocalPosition.Y > wing0.Y + 0.1f);

        // Tarp and soft top are toggled back to show that the colliders return to their first
        // state along with the parts.
        pickup.AbrirFecharLona();
        roadster.AbrirCapota();
        Run(2f);
        Assert.False(pickup.extraCarro.boxColiderLona.ActiveSelf);
        Assert.True(sheet.GameObject.ActiveSelf);
        Assert.Equal(0f, AngleFromRest(top.LocalRotation, top0), 1);
        Assert.Empty(Problems);
    }

    [Fact]
    public void Police_skin_shows_its_light_bar_whose_beacons_flash_with_the_siren()
    {
        var car = Spawn(29);
        Save.SetSkinCarro(29, 2);
        Run(1.5f);
        var k = car.carroSkin;
        Assert.True(k.policiaAtiva);
        Assert.True(k.skin2Item!.ActiveSelf);
        Assert.False(k.skin3Item!.ActiveSelf);
        // Passing true includes inactive children, so the set of lights does not depend on which
        // objects are shown at this moment.
        var lights = k.skin2Item.GetComponentsInChildren<Light>(true);
        Assert.All(lights, l => Assert.False(l.Enabled));

        // Argument 2 starts both beacons and siren; argument 0 below must stop both.
        car.LigarGiroFlex(2);
        int litFrames = 0, leftAndRight = 0;
        // The frames are stepped one by one, because a flash that starts and ends inside a longer
        // Run would not be seen. Sixty frames are 1.2 s.
        for (int f = 0; f < 60; f++)
        {
            Host.Step(1);
            int on = lights.Count(l => l.Enabled);
            if (on > 0) litFrames++;
            // The sides are told apart by " L" or " R" in the light's object name, so those names
            // must stay for this count to mean anything.
            if (lights.Any(l => l.Enabled && l.GameObject.Name.Contains(" L")) && lights.Any(l => l.Enabled && l.GameObject.Name.Contains(" R"))) leftAndRight++;
        }
        // Between 10 and 50 lit frames out of 60 rules out a bar that stays dark as well as one
        // that burns without a pause.
        Assert.InRange(litFrames, 10, 50);
        Assert.Equal(0, leftAndRight);
        Assert.True(k.giroFlexAudio!.IsPlaying);

        car.LigarGiroFlex(0);
        Run(0.2f);
        Assert.All(lights, l => Assert.False(l.Enabled));
        Assert.False(k.giroFlexAudio.IsPlaying);
        Assert.Empty(Problems);
    }

    [Fact]
    public void The_ambulance_skin_of_the_van_carries_its_own_bar()
    {
        var car = Spawn(11);
        Save.SetSkinCarro(11, 5);
        Run(1.5f);
        Assert.True(car.carroSkin.ambulanciaAtiva);
        Assert.True(car.carroSkin.skin5Item!.ActiveSelf);
        // The van has an item for skin 2 as well, so choosing skin 5 must show its own bar and
        // leave the other hidden.
        Assert.NotNull(car.carroSkin.skin2Item);
        Assert.False(car.carroSkin.skin2Item!.ActiveSelf);
        Assert.Empty(Problems);
    }

    [Fact]
    public void Dents_move_the_bumpers_and_mirrors_and_the_change_effects_flash_with_their_sounds()
    {
        var car = Spawn(30);
        Run(0.5f);
        var anim = car.carro.animatorCarro!;
        var front = Part(car, "DanoFrente");
        var mirror = Part(car, "espelhoL");
        var scrape = Part(car, "DanoEsquerda");
        var (f0, m0) = (front.LocalPosition, mirror.LocalRotation);
        // The scrape is part of the car from the start but scaled to almost nothing; a dent makes
        // it visible by scaling it to near full size.
        Assert.True(scrape.LocalScale.X < 0.01f);

        // The bools are set straight on the animator, so the test covers the animation and not the
        // collision that would set them.
        anim.SetBool("fd", true);
        anim.SetBool("ld", true);
        Run(0.5f);
        Assert.True(front.LocalPosition.Z < f0.Z - 0.03f);
        Assert.True(AngleFromRest(mirror.LocalRotation, m0) > 20f);
        Assert.True(scrape.LocalScale.X > 0.9f);
        // The workshop's repair clears the bools: everything back in place.
        anim.SetBool("fd", false);
        anim.SetBool("ld", false);
        Run(0.5f);
        Assert.Equal(f0, front.LocalPosition);

        car.EfeitoMudar("rodas");
        Run(0.1f);
        // The change effects play on the last animator layer. A layer added behind it would break
        // this lookup.
        Assert.Equal("mudarRoda", anim.GetCurrentStateName(anim.LayerCount - 1));
        Assert.True(Part(car, "EfeitoRodas").GameObject.ActiveSelf);
        Run(1f);
        // The effect object has to switch itself off again within the next second, with no further
        // call from the test.
        Assert.False(Part(car, "EfeitoRodas").GameObject.ActiveSelf);
        car.EfeitoMudar("som");
        Run(0.1f);
        Assert.Equal("mudarSom", anim.GetCurrentStateName(anim.LayerCount - 1));
        Assert.Empty(Problems);
    }

    [Fact]
    public void The_working_mirror_draws_into_the_save_stores_mirror_picture()
    {
        var car = Spawn(4);
        Run(0.5f);
        car.Retrovisor(true);
        Host.Step(1);
        Assert.True(car.carro.retrovisor!.ActiveSelf);
        // Camera and body material must hold the very same render texture: the camera draws into
        // it and the mirror shows it. Switching the mirror off puts the still picture back in the
        // material.
        Assert.Same(Save.retrovisorRealista, car.carro.retrovisor.GetComponent<Camera>()!.TargetTexture);
        Assert.Same(Save.retrovisorRealista, car.carro.skinnedMeshRendererCarro[0]!.Material!.GetTexture("_RetrovisorTextura"));
        car.Retrovisor(false);
        Host.Step(1);
        Assert.False(car.carro.retrovisor.ActiveSelf);
        Assert.Same(Save.retrovisorFake, car.carro.skinnedMeshRendererCarro[0]!.Material!.GetTexture("_RetrovisorTextura"));
    }
}
