/*
 * Drives the code that puts the player into a car and takes them out again, as driver or as
 * passenger, and checks the state after each stage. A test calls StartMap, walks the player into a
 * door zone with Zone, then goes through the stages in order: get in, start the glide to the seat,
 * be seated, get out, start the glide to the door, be outside. One driver test lets animation
 * events trigger the later stages; the others call the hub's methods by hand. The tests share the
 * hub, the current car and the player's transform, which the base class exposes.
 */
using Zul.Game.Character;
using Zul.Game.Flow;
using Zul.Game.Vehicles;

namespace Zul.Game.Tests.Flow;

/// <summary>Getting in and out as driver and as passenger: the state machine, the glides, the hand-overs and the door zones.</summary>
public sealed class EnterExitTests : GameplayTest
{
    /// <summary>
    /// The character mover doubles as the collider that the zone callbacks receive, so passing it
    /// stands for the player touching a door.
    /// </summary>
    Collider PlayerCollider => Main.personagem.playerCharacterController!;

    /// <summary>
    /// Steps one frame so the new zone has lived through a frame, then calls the trigger callback
    /// directly instead of moving the player there. Each call adds another zone to the car, and a
    /// null car means the current one.
    /// </summary>
    EntrarSairCarro Zone(int seat, Carro? car = null)
    {
        var zone = DoorZone(car ?? Car, seat);
        Host.Step(1);
        zone.OnTriggerEnter(PlayerCollider);
        return zone;
    }

    /// <summary>The character's controller with the enter clip (after "EntrarCarro") and the leave clip (after it clears), events at fixed times.</summary>
    static AnimatorController EnterLeaveClips()
    {
        // PersonController supplies the parameters but no states, so the states and events here
        // are what makes the hub's later stages run. The "EntrarCarro" bool drives the loop: set,
        // it leaves Idle; cleared, it leaves Sentado. The other two transitions wait for their
        // clip to run out.
        var c = PersonController();
        var layer = c.BaseLayer;
        var idle = layer.AddState("Idle");
        // SETENTER comes at 0.4 s and Entrar at 2.0 s. The way in is about 0.85 units long, which
        // at 1.2 units a second takes some 0.7 s, so the glide is over well before Entrar fires.
        var entrar = layer.AddState("Entrar", new AnimationClip("EntrarCarro", 2.5f)
            .Event(0.2f, "AbrirPortaL").Event(0.4f, "SETENTER").Event(2.0f, "Entrar").Event(2.3f, "FecharPortaL"));
        var sentado = layer.AddState("Sentado");
        var sair = layer.AddState("Sair", new AnimationClip("SairCarro", 2.5f)
            .Event(0.2f, "AbrirPortaL").Event(0.4f, "SETEXIT").Event(2.0f, "Sair").Event(2.3f, "FecharPortaL"));
        idle.AddTransition(entrar).If("EntrarCarro");
        entrar.AddTransition(sentado).AfterExitTime(1f);
        sentado.AddTransition(sair).IfNot("EntrarCarro");
        sair.AddTransition(idle).AfterExitTime(1f);
        return c;
    }

    /// <summary>
    /// The full driver round trip, with the clip events calling the hub's stages. Only EntrarCarro
    /// and SairCarro are called by hand.
    /// </summary>
    [Fact]
    public void Driver_in_and_out_runs_the_animation_events_in_order_and_glides_exactly_onto_the_seat_and_the_door()
    {
        StartMap();
        // The recorder sits on the same object as the animator, so it hears the clip events
        // alongside the game's own handlers and does not replace them.
        var recorder = Hub.playerComponentes.player!.AddComponent<EventRecorder>();
        Hub.playerComponentes.AnimPlayer!.Controller = EnterLeaveClips();
        Zone(0);
        var car = Car;
        var kit = car.carro.physicsCarScript!;
        var pc = Hub.playerComponentes;
        Host.RunFor(0.5f);   // past the car's own start-up hand-over

        Hub.EntrarCarro();
        Assert.True(Active(Hub.botaoSairCarro));
        Assert.False(Active(Hub.botaoSairCarona));
        Assert.True(Active(Hub.canvasCarro));
        Assert.False(Active(pc.canvasPlayer));
        Assert.False(Active(pc.gamePadPlayer));
        Assert.False(Active(pc.VisaoCam01));
        Assert.True(Active(Hub.cameraCarro));
        // The two cameras swap parents. The car camera starts as a child of the character's
        // camera, so it has to be detached before that one is switched off, or it would go dark
        // with its parent.
        Assert.Null(Hub.cameraCarro!.Transform.Parent);
        Assert.False(Active(pc.cameraPersonagem));
        Assert.Same(Hub.cameraCarro.Transform, pc.cameraPersonagem!.Transform.Parent);
        Assert.Same(car.chassiCarro!.Transform, Hub.musica!.Transform.Parent);
        Assert.Same(kit, VehicleRegistry.PlayerVehicle);
        Assert.Same(kit, Hub.physicsCam!.Target);
        Assert.Equal(0, Hub.physicsCam.CameraMode);
        Assert.True(Active(car.carro.hoodCamera));
        // Motor, mover and box collider rest from here until the player is outside again, so that
        // none of them pushes against the glide.
        Assert.False(Main.personagem.playerCharacter!.Enabled);
        Assert.False(Main.personagem.playerCharacterController!.Enabled);
        Assert.False(Main.personagem.boxColliderPlayer!.Enabled);
        // The player is put exactly on the outside point before any clip event fires, which gives
        // the glide a fixed start.
        Assert.Equal(Hub.posPlayerFora!.Position, PlayerT.Position);
        Assert.True(car.carro.playerDentroCarro);
        Assert.True(Active(Hub.auxCarro.infoCarro));
        Assert.False(Active(Print.carro.dashboard));

        // dentroCarro turns true on the Entrar event, 2.0 s into the clip. The limit of 400 frames
        // is about 6.7 s at 60 frames a second.
        Assert.True(Host.StepUntil(() => Hub.dentroCarro, 400));
        Assert.Equal(["AbrirPortaL", "SETENTER", "Entrar"], recorder.Calls);
        Assert.False(Hub.entrando);
        Assert.Equal(Hub.posPlayerDentro!.Position, PlayerT.Position);   // landed exactly
        Assert.Same(car.chassiCarro.Transform, PlayerT.Parent);
        Assert.True(kit.CanControl);
        Assert.True(Main.bancoMotorista);
        Assert.True(Active(Print.carro.dashboard));
        Assert.True(Active(Print.carro.controllerButtons));
        // The rig weight is checked one frame after the hand-over, when the setRig request has
        // been used up and cleared.
        Host.Step(1);
        Assert.Equal(1f, Main.rigDoCaralho!.Weight);
        Assert.False(Main.setRig);
        // Half a second carries the clip from 2.0 s past the FecharPortaL event at 2.3 s, so the
        // door closing is on record before the exit starts.
        Host.RunFor(0.5f);
        Assert.Equal("FecharPortaL", recorder.Calls[^1]);

        // Getting out takes control away and detaches the player at once, but leaves them on the
        // inside point: the glide to the door waits for SETEXIT.
        Hub.SairCarro();
        Assert.False(Hub.dentroCarro);
        Assert.False(kit.CanControl);
        Assert.False(Active(Hub.canvasCarro));
        Assert.Null(PlayerT.Parent);
        Assert.Equal(Hub.posPlayerDentro.Position, PlayerT.Position);
        Assert.False(car.carro.playerDentroCarro);
        // The front left door's collider object is on only while the player is leaving; it is
        // checked to be off again after Sair.
        Assert.True(Active(car.portas.colPortaFL));

        // dentroCarro is already false here, so it can't mark the end. Four calls from getting in
        // plus AbrirPortaL, SETEXIT and Sair make seven, and the seventh is the hand-over.
        Assert.True(Host.StepUntil(() => recorder.Calls.Count == 7, 400));
        Assert.Equal(["AbrirPortaL", "SETENTER", "Entrar", "FecharPortaL", "AbrirPortaL", "SETEXIT", "Sair"], recorder.Calls);
        Assert.False(Hub.saindo);
        Assert.Equal(Hub.posPlayerFora.Position, PlayerT.Position);
        Assert.True(Main.personagem.playerCharacter.Enabled);
        Assert.True(Main.personagem.playerCharacterController.Enabled);
        Assert.True(Active(pc.cameraPersonagem));
        Assert.Null(pc.cameraPersonagem.Transform.Parent);
        Assert.False(Active(Hub.cameraCarro));
        Assert.Same(pc.cameraPersonagem.Transform, Hub.cameraCarro.Transform.Parent);
        Assert.True(Active(pc.VisaoCam01));
        Assert.True(Active(pc.canvasPlayer));
        Assert.False(Active(car.carro.hoodCamera));
        Assert.False(Active(car.portas.colPortaFL));
        // Position matches at the hand-over itself, while the rotation is given 0.12 s to settle
        // and is compared within half a degree.
        Host.RunFor(0.12f);
        Assert.True(MathUtil.Angle(Hub.posPlayerFora.Rotation, PlayerT.Rotation) < 0.5f);
        Assert.Equal(0f, Main.rigDoCaralho.Weight);
    }

    /// <summary>
    /// The bool follows the side of the car and not the seat: 1 and 3 are on the right, 2 is on the
    /// left. No clips are installed here, so the test itself calls the stages that start each glide
    /// and complete each hand-over.
    /// </summary>
    [Theory]
    [InlineData(1, "EntrarCarroCaronaDireita")]
    [InlineData(2, "EntrarCarroCaronaEsquerda")]
    [InlineData(3, "EntrarCarroCaronaDireita")]
    public void Passenger_in_and_out_on_each_seat(int seat, string seatBool)
    {
        StartMap();
        Zone(seat);
        var car = Car;
        var kit = car.carro.physicsCarScript!;
        var anim = Hub.playerComponentes.AnimPlayer!;
        var fora = Hub.carona.Fora(seat)!;
        var dentro = Hub.carona.Dentro(seat)!;
        // The zone, not EntrarCarroCarona, chose the seat. The hub reads it from numCarona, so the
        // zone has to be entered first.
        Assert.Equal(seat, Hub.carona.numCarona);
        Host.RunFor(0.5f);

        Hub.EntrarCarroCarona();
        Assert.True(anim.GetBool(seatBool));
        Assert.False(anim.GetBool("EntrarCarro"));
        Assert.True(Active(Hub.botaoSairCarona));
        Assert.False(Active(Hub.botaoSairCarro));
        Assert.Equal(fora.Position, PlayerT.Position);
        Assert.Same(kit, VehicleRegistry.PlayerVehicle);
        Assert.True(Main.bancoPassageiro);

        Hub.SetEntrarCarona();
        // Waiting for exact equality works because the glide ends on the target itself and not
        // merely close to it.
        Assert.True(Host.StepUntil(() => PlayerT.Position == dentro.Position, 200));
        Hub.DentroCarroCarona();
        Assert.False(Hub.entrandoCarona);
        // A passenger is seated without control of the car and without dentroCarro, which stays
        // reserved for the driver. The dashboard shows, but the driving buttons do not.
        Assert.False(kit.CanControl);
        Assert.False(Hub.dentroCarro);
        Assert.Same(car.chassiCarro!.Transform, PlayerT.Parent);
        Assert.True(Active(Print.carro.dashboard));
        Assert.False(Active(Print.carro.controllerButtons));
        Assert.False(Active(Print.carro.abrir_OpVeiculo));

        // The stationary check shows the passenger's exit button, not the driver's.
        Hub.botaoSairCarona!.SetActive(false);
        // Both buttons are first set the wrong way round, so the check has to turn one on and the
        // other off to pass.
        Hub.botaoSairCarro!.SetActive(true);
        StepToMultipleOf(25);
        Assert.True(Active(Hub.botaoSairCarona));
        Assert.False(Active(Hub.botaoSairCarro));

        Hub.SairCarroCarona();
        Assert.False(anim.GetBool(seatBool));
        Assert.Null(PlayerT.Parent);
        Assert.Equal(dentro.Position, PlayerT.Position);
        Assert.False(Active(Hub.botaoSairCarona));
        Assert.False(car.carro.playerDentroCarro);
        Assert.False(Main.bancoPassageiro);

        // As on the way in, SairCarroCarona leaves the player on the inside point and this call
        // starts the glide. ForaCarroCarona then restores the motor.
        Hub.SetSairCarona();
        Assert.True(Host.StepUntil(() => PlayerT.Position == fora.Position, 200));
        Hub.ForaCarroCarona();
        Assert.False(Hub.saindoCarona);
        Assert.True(Main.personagem.playerCharacter!.Enabled);
        Assert.Equal(fora.Position, PlayerT.Position);
        Host.RunFor(0.12f);
        Assert.True(MathUtil.Angle(fora.Rotation, PlayerT.Rotation) < 0.5f);
    }

    /// <summary>
    /// Both the left and the right hook are called for every seat, and the seat number decides
    /// which one acts. For seat 3 the right hook opens portaRR while the left one must leave
    /// portaRL alone.
    /// </summary>
    [Theory]
    [InlineData(1, "portaFR", "portaRL")]
    [InlineData(2, "portaRL", "portaFR")]
    [InlineData(3, "portaRR", "portaRL")]
    public void The_passenger_door_hooks_open_only_the_seat_s_door(int seat, string opens, string stays)
    {
        StartMap();
        // The seat is set directly, as the hooks need only the number and no zone or entry.
        Hub.carona.numCarona = seat;
        var motor = Main.personagem.playerCharacter!;
        var doors = Car.carro.animatorCarro!;
        motor.AbrirPortaCaronaL();
        motor.AbrirPortaCaronaR();
        Assert.True(doors.GetBool(opens));
        Assert.False(doors.GetBool(stays));
        Assert.False(doors.GetBool("portaFL"));
        motor.FecharPortaCaronaL();
        motor.FecharPortaCaronaR();
        Assert.False(doors.GetBool(opens));
    }

    /// <summary>
    /// Covers the end of a glide, where the distance left is less than one frame's travel and a
    /// plain step would overshoot.
    /// </summary>
    [Fact]
    public void A_glide_shorter_than_one_step_lands_exactly_on_the_target()
    {
        StartMap();
        Zone(0);
        Main.DesativarAtivarCharacter(true);   // as getting in does: the motor rests during the glide
        // The offset is about 0.013 units long and one frame covers 1.2 / 60 = 0.02, so the first
        // step must stop on the target.
        Hub.posPlayerDentro!.Position = PlayerT.Position + new Vector3(0.011f, 0.003f, -0.007f);
        Hub.SetEntrar();
        Host.Step(1);
        Assert.Equal(Hub.posPlayerDentro.Position, PlayerT.Position);

        // A longer one moves 1.2 units a second along the line.
        var from = PlayerT.Position;
        // A 3-4-5 offset puts the target 5 units away, or 250 frames, so the step isn't cut short.
        // SetEntrar isn't called again: the glide stays on after landing and follows the moved
        // target.
        Hub.posPlayerDentro.Position = from + new Vector3(3f, 0f, 4f);
        Host.Step(1);
        Assert.Equal(1.2f / 60f, Vector3.Distance(from, PlayerT.Position), 4);
    }

    /// <summary>
    /// The body is hidden in view 3 so that it doesn't block the camera, but it has to be seen
    /// while the character climbs in.
    /// </summary>
    [Fact]
    public void In_the_first_person_view_getting_in_shows_the_body_and_getting_out_hides_it()
    {
        StartMap();
        Zone(0);
        // Two changes lead from view 1 to view 3.
        Hub.PlayerMudarCamera();
        Hub.PlayerMudarCamera();
        var body = Main.personagem.personagemSkined!;
        Assert.Equal(3, Hub.playerComponentes.numCamera);
        Assert.False(body.Enabled);

        Hub.EntrarCarro();
        Assert.True(body.Enabled);
        // No clips are installed, so the stages are called in the order the events would use. None
        // of them waits for its glide to finish.
        Hub.SetEntrar();
        Hub.DentroCarro();
        Hub.SairCarro();
        Hub.SetSair();
        Hub.ForaCarro();
        Assert.False(body.Enabled);
        // Leaving the car returns to the view the player had before, not to view 1.
        Assert.True(Active(Hub.playerComponentes.VisaoCam03));
        Assert.False(Active(Hub.playerComponentes.VisaoCam01));
    }

    /// <summary>
    /// The player only stands in the driver's zone here: the check goes by the seat number and the
    /// door and does not wait for anyone to be seated.
    /// </summary>
    [Fact]
    public void The_exit_button_is_checked_on_every_25th_frame_only_and_needs_the_driver_door_closed()
    {
        StartMap();
        Zone(0);
        StepToMultipleOf(25);
        Assert.True(Active(Hub.botaoSairCarro));
        Assert.False(Active(Hub.botaoSairCarona));

        // The frame count is now a multiple of 25, so the next 24 frames must leave the hidden
        // button alone and the 25th must bring it back.
        Hub.botaoSairCarro!.SetActive(false);
        for (int i = 0; i < 24; i++)
        {
            Host.Step(1);
            Assert.False(Active(Hub.botaoSairCarro));
        }
        Host.Step(1);
        Assert.True(Active(Hub.botaoSairCarro));

        Car.AbrirFecharPortas(1);   // driver's door open
        // The button was showing, so this proves that an open door makes the check hide it and not
        // just skip it.
        StepToMultipleOf(25);
        Assert.False(Active(Hub.botaoSairCarro));
        Assert.False(Active(Hub.botaoSairCarona));
    }

    /// <summary>
    /// The last zone entered leaves its seat in numCarona. Getting in as driver has to reset it to
    /// 0, or the periodic check would take the driver for a passenger and show the wrong exit
    /// button.
    /// </summary>
    [Fact]
    public void Getting_in_as_driver_after_walking_through_a_passenger_zone_takes_the_driver_s_seat_and_its_exit_button()
    {
        StartMap();
        Zone(0);
        Zone(2);   // a rear door zone walked into after the driver's
        Assert.Equal(2, Hub.carona.numCarona);
        Host.RunFor(0.5f);
        Hub.EntrarCarro();
        Hub.SetEntrar();
        Hub.DentroCarro();
        Assert.Equal(0, Hub.carona.numCarona);
        StepToMultipleOf(25);
        Assert.True(Active(Hub.botaoSairCarro));
        Assert.False(Active(Hub.botaoSairCarona));
    }

    /// <summary>
    /// CanControl is read after DentroCarro, the stage that hands the car over, because before it
    /// even an ordinary car can't be driven.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_car_on_the_tow_truck_s_bed_cannot_be_driven_once_the_driver_is_in(bool onBed, bool drivable)
    {
        StartMap();
        Zone(0);
        Host.RunFor(0.5f);
        Car.emCimaReboque = onBed;
        Hub.EntrarCarro();
        Hub.SetEntrar();
        Hub.DentroCarro();
        Assert.Equal(drivable, Car.carro.physicsCarScript!.CanControl);
    }

    /// <summary>
    /// Uses two cars, so that a zone which changes the current car can be told apart from one that
    /// also takes over the hub's hand and foot targets.
    /// </summary>
    [Fact]
    public void The_driver_zone_moves_the_hand_and_foot_targets_onto_its_car_and_a_passenger_zone_only_makes_its_car_current()
    {
        StartMap();
        var first = Car;
        Zone(0, first);
        Assert.Same(first.ik.HandIKL!.Transform, Hub.ik.HandIKL!.Transform.Parent);
        Assert.Same(first.ik.LegPoleR!.Transform, Hub.ik.LegPoleR!.Transform.Parent);
        // A zero local position puts the target right on the car's anchor, and it then moves along
        // with the car.
        Assert.Equal(Vector3.Zero, Hub.ik.HandIKL.Transform.LocalPosition);
        Assert.True(Hub.auxCarro.bntEntrarCarro!.Interactable);

        Spawner.SpawnMurtelVeiculos(1, 5);
        var second = Carro.Instance!;
        Assert.NotSame(first, second);
        // Spawning made the second car current. Setting the first one back means that only the
        // passenger zone can account for the change checked below.
        first.SetInstance();
        Zone(2, second);
        Assert.Same(second, Carro.Instance);
        Assert.Equal(2, Hub.carona.numCarona);
        Assert.Same(second.player.posPlayerCaronaFora2, Hub.carona.posPlayerCaronaFora2);
        // The targets and the hub's own car still belong to the first car: entering a passenger
        // zone moves neither.
        Assert.Same(first.ik.HandIKL.Transform, Hub.ik.HandIKL.Transform.Parent);
        Assert.Same(first.GameObject, Hub.carro);

        // Takes the targets back to the character's own holder, so they no longer depend on the
        // car.
        Hub.RemoveIKCarro();
        Assert.Same(Main.playerIKs!.Transform, Hub.ik.HandIKL.Transform.Parent);
    }

    /// <summary>
    /// The stay callback does the work and the exit callback undoes it, so the player must get both
    /// or jumping stays blocked.
    /// </summary>
    [Fact]
    public void Standing_in_a_door_zone_shows_its_button_and_blocks_jumping_until_leaving()
    {
        StartMap();
        var zone = Zone(3);
        var motor = Main.personagem.playerCharacter!;
        zone.OnTriggerStay(PlayerCollider);
        Assert.True(Active(Hub.auxCarro.bntEntrarCarroCarona!.GameObject));
        Assert.False(Active(Hub.auxCarro.bntEntrarCarro!.GameObject));
        Assert.False(Active(Hub.playerComponentes.bntJump));
        Assert.False(motor.podePular);
        zone.OnTriggerExit(PlayerCollider);
        Assert.False(Active(Hub.auxCarro.bntEntrarCarroCarona.GameObject));
        Assert.True(Active(Hub.playerComponentes.bntJump));
        Assert.True(motor.podePular);

        // Other colliders do nothing.
        var other = new GameObject("Bola").AddComponent<SphereCollider>();
        // The jump button was just restored, so a zone that reacted to any collider would hide it
        // again here.
        zone.OnTriggerStay(other);
        Assert.True(Active(Hub.playerComponentes.bntJump));
    }
}
