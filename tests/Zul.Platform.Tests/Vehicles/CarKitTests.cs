/*
 * Covers the car kit around the driving model: suspension and camber changes, engine start and
 * kill, fuel, gears, skid marks, the vehicle registry, settings and player input, plus one test
 * with absurd values. CarKitTests listens to the static events of VehicleRegistry and writes them
 * as short strings into one list, which the tests read or clear. Settings that shape a car, such
 * as the gearbox mode, are static and set before the car is created. Physics advances through
 * Steps, Settle and DriveUntil, whole frames through Host, which the input tests need so that key
 * sources are polled.
 */
namespace Zul.Platform.Tests.Vehicles;

public sealed class CarKitTests : CarTest
{
    /// <summary>
    /// Holds entries such as "started Car" or "skid 2" in the order raised; tests that care about
    /// one stretch of driving clear it first.
    /// </summary>
    readonly List<string> events = new();

    void OnStarted(CarController c) => events.Add("started " + c.Name);
    void OnKilled(CarController c) => events.Add("killed " + c.Name);
    void OnSkid(int ground) => events.Add("skid " + ground);

    public CarKitTests()
    {
        // These events are static and outlive the test object, so the handlers have to come off
        // again in Dispose or later cars would go on writing here.
        VehicleRegistry.EngineStarted += OnStarted;
        VehicleRegistry.EngineKilled += OnKilled;
        VehicleRegistry.SkidMarkLaid += OnSkid;
    }

    public override void Dispose()
    {
        // Unhooks before the base class tears the world down, so nothing raised during that
        // reaches the list.
        VehicleRegistry.EngineStarted -= OnStarted;
        VehicleRegistry.EngineKilled -= OnKilled;
        VehicleRegistry.SkidMarkLaid -= OnSkid;
        base.Dispose();
    }

    [Theory]
    [InlineData(0f, 0.05f)]
    [InlineData(-3f, 0.05f)]
    [InlineData(0.05f, 0.05f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1e9f, WheelCollider.MaxSuspension)]
    public void Suspension_distances_of_zero_or_less_become_five_centimetres(float asked, float got)
    {
        // Zero and negative distances rise to 0.05, 0.05 itself and 0.3 pass unchanged, and 1e9
        // stops at the maximum. Front and rear are set separately, then all wheels are checked.
        var car = Car();
        car.SetFrontSuspensionDistance(asked);
        car.SetRearSuspensionDistance(asked);
        Assert.All(car.Wheels, w => Assert.Equal(got, w.SuspensionDistance));
    }

    [Fact]
    public void Bad_customisation_values_are_refused_once_and_the_car_keeps_going()
    {
        Ground();
        var car = Car();
        Settle(car);
        // Empties the log so that the count below covers the bad calls alone.
        Log.ClearRecent();
        car.SetFrontSuspensionDistance(float.NaN);
        // Repeats the same bad value on purpose: six bad calls follow the clearing but at most
        // five log entries may appear.
        car.SetFrontSuspensionDistance(float.NaN);
        car.SetRearCamber(float.PositiveInfinity);
        car.WheelFL.Radius = 0f;
        car.SetInput(float.NaN, float.NaN, float.NaN);
        car.SetHeadlightColor(new Color(float.NaN, 0, 0));
        // Refused values leave the earlier ones in place: 0.2 m of suspension and the rig's wheel
        // radius.
        Assert.Equal(0.2f, car.WheelFL.SuspensionDistance);
        Assert.Equal(VehicleRigs.CarWheelRadius, car.WheelFL.Radius);
        Assert.True(Log.Recent.Count <= 5, string.Join("\n", Log.Recent));
        Steps(50);
        Assert.True(J.Finite(car.Body!.Position));
        Assert.InRange(car.Body.Position.Y, -0.1f, 0.1f);
    }

    [Fact]
    public void Lowering_the_suspension_lowers_the_car_and_camber_tilts_the_wheels()
    {
        Ground();
        var car = Car();
        Settle(car, 80);
        float high = car.Transform.Position.Y;
        // Zero is raised to 0.05 m, so the suspension goes from 0.2 to 0.05, not to nothing. The
        // rest drop is half of that, and the car sinks by about 0.075 m.
        car.SetFrontSuspensionDistance(0f);
        car.SetRearSuspensionDistance(0f);
        car.SetFrontCamber(-8f);
        Settle(car, 80);
        float low = car.Transform.Position.Y;
        Assert.InRange(high - low, 0.06f, 0.1f); // the rest point moved from 0.1 m to 0.025 m of drop
        // Runs a whole frame before the wheel mounts are read, since Settle above works on the
        // physics side.
        Host.Step(1);
        var fl = car.WheelFL.Mount!;
        // Negative camber: the top of the left wheel leans in (towards +X).
        Assert.True(Vector3.Transform(Vector3.UnitY, fl.LocalRotation).X > 0.1f);
        // The right wheel mirrors the left. A tilt of 8 degrees moves the top by sin 8° = 0.14,
        // clear of the 0.1 limit.
        Assert.True(Vector3.Transform(Vector3.UnitY, car.WheelFR.Mount!.LocalRotation).X < -0.1f);
    }

    [Fact]
    public void The_engine_starts_after_its_delay_and_reports_start_and_kill()
    {
        Ground();
        var car = Car();
        // Both start settings go in before Settle runs any steps, so the engine is still off when
        // the test asks for it.
        car.RunEngineOnStart = false;
        car.StartDelay = 1f;
        Settle(car);
        Assert.False(car.EngineRunning);
        Assert.Empty(events);
        car.StartEngine();
        Assert.True(car.EngineStarting);
        // The two runs bracket the one second delay: still off at 0.9 s, running at 1.1 s.
        Host.RunFor(0.9f);
        Assert.False(car.EngineRunning);
        Host.RunFor(0.2f);
        Assert.True(car.EngineRunning);
        Assert.Equal(new[] { "started Car" }, events);
        Host.RunFor(0.5f);
        Assert.True(car.EngineRpm >= car.IdleRpm * 0.9f);

        car.KillEngine();
        // Checked with no step in between, so the kill has to be reported from within the call
        // itself.
        Assert.Equal("killed Car", events[^1]);
        car.SetInput(1f, 0f, 0f);
        // Switched off before time moves on, so the full throttle just set cannot bring the engine
        // back.
        car.AutoStartOnThrottle = false;
        Host.RunFor(1f);
        Assert.True(car.SpeedKmh < 1f, "a dead engine does not drive");
        Assert.True(car.EngineRpm < 1f);
    }

    [Fact]
    public void Throttle_burns_fuel_and_an_empty_tank_drives_nothing()
    {
        Ground(4000f);
        var car = Car();
        car.FuelCapacity = 50f;
        // The capacity is set first, and the 80 litres are then cut to its 50.
        car.FuelTank = 80f;
        Assert.Equal(50f, car.FuelTank);
        Settle(car);
        float before = car.FuelTank;
        // Holds the brake to measure idling at rest; both measurements last 2 s, so the two
        // amounts can be compared directly.
        DriveUntil(car, 0f, 1f, 0f, () => false, 2f);
        float idle = before - car.FuelTank;
        before = car.FuelTank;
        DriveUntil(car, 1f, 0f, 0f, () => false, 2f);
        float full = before - car.FuelTank;
        Assert.True(idle > 0f);
        Assert.True(full > idle * 10f, $"full throttle burned {full} l, idling {idle} l");

        car.FuelTank = 0f;
        // Brakes to a stop first, or speed left from the full throttle run would hide whether the
        // empty tank still drives.
        DriveUntil(car, 0f, 1f, 0f, () => car.Speed < 0.1f, 10f);
        DriveUntil(car, 1f, 0f, 0f, () => false, 2f);
        Assert.True(car.SpeedKmh < 1f);
        Assert.Equal(0f, car.FuelTank);
        // Fuel alone is enough here: the test makes no call to start the engine again.
        car.FuelTank = 20f;
        DriveUntil(car, 1f, 0f, 0f, () => false, 2f);
        Assert.True(car.SpeedKmh > 20f, "refuelled, it drives again");
    }

    [Fact]
    public void The_manual_gearbox_shifts_only_when_told()
    {
        VehicleSettings.AutomaticGearbox = false;
        Ground(4000f);
        var car = Car();
        Settle(car);
        Assert.Equal(1, car.CurrentGear);
        DriveUntil(car, 1f, 0f, 0f, () => false, 4f);
        Assert.Equal(1, car.CurrentGear);
        // Four seconds of full throttle end near the rev limit with the gear still 1, which shows
        // that nothing shifted up by itself.
        Assert.True(car.EngineRpm > car.MaxRpm * 0.95f, "first gear to the limiter");
        float speedInFirst = car.SpeedKmh;
        car.GearUp();
        Assert.Equal(2, car.CurrentGear);
        DriveUntil(car, 1f, 0f, 0f, () => false, 2f);
        Assert.True(car.SpeedKmh > speedInFirst + 5f);
        // Two shifts go from 2 through 1 to 0, which is neutral.
        car.GearDown();
        car.GearDown();
        Assert.Equal(0, car.CurrentGear);
        Assert.Equal("N", car.GearLabel);
        float coast = car.SpeedKmh;
        DriveUntil(car, 1f, 0f, 0f, () => false, 1f);
        Assert.True(car.SpeedKmh < coast, "neutral does not drive");
        car.GearDown();
        Assert.Equal("R", car.GearLabel);
        // Reverse, -1, is the lowest gear, so one more shift down changes nothing.
        car.GearDown();
        Assert.Equal(-1, car.CurrentGear);
    }

    [Fact]
    public void Reverse_follows_a_negative_throttle_once_stopped()
    {
        Ground(4000f);
        var car = Car();
        Settle(car);
        DriveUntil(car, -1f, 0f, 0f, () => false, 2f);
        Assert.Equal(-1, car.CurrentGear);
        Assert.True(car.ForwardSpeed < -3f);
        // The car is still rolling backwards here; it has to stop, pick first gear and pull away
        // within 6 s.
        DriveUntil(car, 1f, 0f, 0f, () => car.ForwardSpeed > 2f, 6f);
        Assert.Equal(1, car.CurrentGear);
    }

    [Fact]
    public void Skidding_on_dirt_lays_marks_of_ground_type_two()
    {
        VehicleSettings.DrivingAssistPreset = 2;
        // The ground type is the number reported with a skid and also the index into
        // LaidByGroundType.
        var dirt = new PhysicsMaterial("dirt") { GroundType = 2, TyreGrip = 0.7f };
        Ground(4000f, material: dirt);
        var car = Car();
        Settle(car);
        DriveUntil(car, 1f, 0f, 0f, () => car.SpeedKmh > 50f, 10f);
        // Throws away whatever the hard start raised, so the event checks see the handbrake turn
        // alone.
        events.Clear();
        DriveUntil(car, 0f, 0f, 0.6f, () => false, 1.5f, handbrake: true);
        Assert.Contains("skid 2", events);
        Assert.DoesNotContain(events, e => e.StartsWith("skid", StringComparison.Ordinal) && e != "skid 2");
        var marks = SkidMarks.Find();
        Assert.NotNull(marks);
        Assert.True(marks!.LaidByGroundType[2] > 5);
        Assert.True(marks.MarkCount > 5);
        // The mesh is checked after a whole frame, which gives the new marks a chance to be
        // written into it.
        Host.Step(1);
        Assert.True(marks.Mesh.Version > 1);
    }

    [Fact]
    public void Driving_straight_on_tarmac_lays_no_marks()
    {
        Ground(4000f);
        var car = Car();
        Settle(car);
        events.Clear();
        // A part throttle of 0.4 with no steering should stay within the grip of the tyres through
        // the whole 4 s.
        DriveUntil(car, 0.4f, 0f, 0f, () => false, 4f);
        Assert.DoesNotContain(events, e => e.StartsWith("skid", StringComparison.Ordinal));
    }

    [Fact]
    public void The_registry_lists_vehicles_in_order_and_keeps_the_player_vehicle()
    {
        var a = Car(new Vector3(0, 0, 0));
        a.Name = "A";
        var b = Car(new Vector3(10, 0, 0));
        b.Name = "B";
        // One step lets both cars enter the registry, which lists them in the order they were
        // created.
        Steps(1);
        Assert.Equal(new[] { "A", "B" }, VehicleRegistry.Vehicles.Select(v => v.Name).ToArray());
        VehicleRegistry.RegisterPlayerVehicle(b, canControl: true);
        Assert.Same(b, VehicleRegistry.PlayerVehicle);
        Assert.True(b.CanControl);
        a.Enabled = false;
        Assert.Equal(2, VehicleRegistry.Vehicles.Count); // switched off, still registered
        // Destroying the car, unlike switching it off, takes it out of the list and also clears it
        // as the player vehicle once a step has run.
        EngineObject.Destroy(b.GameObject);
        Steps(1);
        Assert.Equal(new[] { "A" }, VehicleRegistry.Vehicles.Select(v => v.Name).ToArray());
        Assert.Null(VehicleRegistry.PlayerVehicle);
    }

    [Fact]
    public void Kit_settings_reject_unknown_values()
    {
        // Starts at -1, which is neither of the values set below, so a 2 proves that the event
        // fired with the new value.
        int changed = -1;
        VehicleSettings.MobileControlTypeChanged += v => changed = v;
        VehicleSettings.MobileControlType = 2;
        Assert.Equal(2, changed);
        // The unknown 7 is dropped and the earlier 2 stays.
        VehicleSettings.MobileControlType = 7;
        Assert.Equal(2, VehicleSettings.MobileControlType);
        VehicleSettings.DrivingAssistPreset = 5;
        Assert.Equal(0, VehicleSettings.DrivingAssistPreset);
        VehicleSettings.DrivingAssistPreset = 2;
        Assert.Equal(2, VehicleSettings.DrivingAssistPreset);
    }

    [Fact]
    public void Keyboard_and_on_screen_input_drive_the_car_under_control()
    {
        Ground(4000f);
        var car = Car();
        Settle(car);
        // Clears input given from code, so that what moves the car from here on comes from the
        // keys and on-screen controls.
        car.ClearInput();
        var keys = new HeldKeys();
        var input = Host.Engine.GetSystem<InputSystem>();
        input.Sources.Add(keys);
        keys.Held.Add(KeyCode.W);
        Host.RunFor(2f);
        Assert.True(car.SpeedKmh > 20f);
        keys.Held.Clear();
        keys.Held.Add(KeyCode.D);
        Host.RunFor(0.5f);
        Assert.True(car.Steer > 0.9f);
        keys.Held.Clear();
        Host.RunFor(0.5f);

        // Control type 0: the on-screen arrows steer.
        VehicleSettings.MobileControlType = 0;
        Zul.Platform.UI.VirtualInput.SetButton(CarInputNames.Left, true);
        Host.RunFor(0.5f);
        Assert.True(car.Steer < -0.9f);
        // VirtualInput keeps a button down until it is set again, so the arrow is let go before
        // the wheel is tried.
        Zul.Platform.UI.VirtualInput.SetButton(CarInputNames.Left, false);
        // Control type 2: the on-screen steering wheel.
        VehicleSettings.MobileControlType = 2;
        Zul.Platform.UI.VirtualInput.SetAxis(CarInputNames.SteeringWheel, 0.5f);
        Host.RunFor(0.5f);
        // Half a turn of the wheel axis has to arrive as half steering, where a key or arrow goes
        // to nearly full.
        Assert.InRange(car.Steer, 0.45f, 0.55f);
        Zul.Platform.UI.VirtualInput.SetAxis(CarInputNames.SteeringWheel, 0f);

        // Space is the handbrake; L the headlights.
        keys.Held.Add(KeyCode.Space);
        Host.Step(2);
        Assert.True(car.Handbrake);
        keys.Held.Clear();
        keys.Held.Add(KeyCode.L);
        Host.Step(2);
        // L is held for two frames and the lights end up on; switching once per frame would have
        // turned them off again.
        Assert.True(car.Headlights);
        keys.Held.Clear();

        car.CanControl = false;
        // Four seconds leave time to brake from the speed gained earlier, with no key or code
        // asking for it.
        Host.RunFor(4f);
        Assert.True(car.SpeedKmh < 1f, "without control it holds its brakes");
    }

    [Fact]
    public void The_manual_gearbox_follows_the_gear_keys()
    {
        VehicleSettings.AutomaticGearbox = false;
        Ground();
        var car = Car();
        Settle(car);
        car.ClearInput();
        var keys = new HeldKeys();
        Host.Engine.GetSystem<InputSystem>().Sources.Add(keys);
        keys.Held.Add(KeyCode.E);
        Host.Step(3); // held: one shift only
        Assert.Equal(2, car.CurrentGear);
        keys.Held.Clear();
        // A frame with no key held separates the presses, so the two taps of Q count as two
        // shifts: 2 to 1 to 0.
        Host.Step(1);
        keys.Held.Add(KeyCode.Q);
        Host.Step(1);
        keys.Held.Clear();
        Host.Step(1);
        keys.Held.Add(KeyCode.Q);
        Host.Step(1);
        Assert.Equal(0, car.CurrentGear);
    }

    sealed class HeldKeys : IInputSource
    {
        public readonly HashSet<KeyCode> Held = new();

        public void Poll(InputState state)
        {
            // Writes held keys as down and does not write the others as up, so a key held by
            // another source stays untouched.
            foreach (var k in Held) state.SetKey(k, true);
        }
    }
}

/// <summary>
/// Feeds one car extreme wheel, body and fuel values and another an enormous mass, then drives both
/// for 250 steps, 5 s, in the same world. Values outside a range are expected at its limit, while a
/// zero mass leaves the earlier mass in place.
/// </summary>
public sealed class CarAbuseTests : CarTest
{
    [Fact]
    public void Absurd_car_settings_are_clamped_and_the_world_stays_sane()
    {
        Ground(4000f);
        var car = Car();
        var other = Car(new Vector3(6, 0, 0));
        Settle(car);
        Log.ClearRecent();
        // Mixes huge finite numbers with an infinite damper, so both clamping and refusal come
        // into play on the wheels.
        foreach (var w in car.Wheels)
        {
            w.Spring = 1e12f;
            w.Damper = float.PositiveInfinity;
            w.Radius = 1e9f;
        }
        car.SetFrontSuspensionDistance(1e9f);
        car.SetRearSuspensionDistance(-5f);
        car.Body!.Mass = 0f;
        other.Body!.Mass = 1e12f;
        car.Body.CenterOfMass = new Vector3(float.NaN, 0, 0);
        car.FuelTank = float.NaN;
        car.SetInput(1f, 0f, 1f);
        // The cars stand 6 m apart and steer towards each other, so the light and the very heavy
        // body may well meet.
        other.SetInput(1f, 0f, -1f);
        for (int i = 0; i < 250; i++)
        {
            Steps(1);
            // Looks after each step rather than once at the end, so the message names the first
            // step at which a position stopped being finite.
            Assert.True(J.Finite(car.Body.Position) && J.Finite(other.Body.Position), $"step {i}: {car.Body.Position} {other.Body.Position}");
        }
        Assert.Equal(WheelCollider.MaxSuspension, car.WheelFL.SuspensionDistance);
        Assert.Equal(WheelCollider.MinSuspension, car.WheelRL.SuspensionDistance);
        Assert.Equal(WheelCollider.MaxRadius, car.WheelFL.Radius);
        Assert.Equal(Rigidbody.MaxMass, other.Body.Mass);
        Assert.Equal(VehicleRigs.CarMass, car.Body.Mass);
        // The extra 1 m/s leaves room above the speed limit for rounding and the last step's
        // forces.
        Assert.True(car.Body.Velocity.Length() <= Rigidbody.MaxSpeed + 1f);
        Assert.InRange(car.Body.Position.Y, -1f, 20f);
        // Exceptions counted by the engine would not show in the position checks, so their number
        // is tested as well.
        Assert.Equal(0, Host.Engine.ExceptionCount);
        // Each refusal said once, not once per step.
        Assert.True(Log.Recent.Count < 20, string.Join("\n", Log.Recent));
    }
}
