namespace Zul.Platform;

/// <summary>Which wheels the engine turns (the game's drive codes 1, 2 and 3).</summary>
public enum DriveType
{
    FrontWheel = 1,
    RearWheel = 2,
    AllWheel = 3,
}

/// <summary>
/// Names of the inputs the car reads besides the "Horizontal" and "Vertical" axes. They join the
/// engine's input mapping when the first car wakes, with their keyboard and gamepad bindings; the
/// on-screen controls of the touch-input kit feed the same names.
/// </summary>
public static class CarInputNames
{
    /// <summary>On-screen pedals and arrows (control type 0; the pedals also for types 1 and 2).</summary>
    public const string Gas = "CarGas";
    public const string Brake = "CarBrake";
    public const string Left = "CarLeft";
    public const string Right = "CarRight";
    /// <summary>Space, gamepad south.</summary>
    public const string Handbrake = "CarHandbrake";
    /// <summary>E, gamepad right shoulder (manual gearbox).</summary>
    public const string GearUp = "CarGearUp";
    /// <summary>Q, gamepad left shoulder.</summary>
    public const string GearDown = "CarGearDown";
    /// <summary>L: low beams on and off.</summary>
    public const string Headlights = "CarHeadlights";
    /// <summary>C, gamepad north: the car camera's next mode.</summary>
    public const string CameraMode = "CarCamera";

    /// <summary>On-screen steering wheel (control type 2): -1 full left .. 1 full right.</summary>
    public const string SteeringWheel = "CarSteeringWheel";

    /// <summary>Adds the car's names to an input mapping (once).</summary>
    public static void Register(AxisMapping m)
    {
        void Button(string name, KeyCode[] keys, GamepadButton[] pad)
        {
            if (!m.IsButtonName(name)) m.Buttons.Add(new ButtonBinding { Name = name, Keys = keys, PadButtons = pad });
        }
        Button(Gas, [], []);
        Button(Brake, [], []);
        Button(Left, [], []);
        Button(Right, [], []);
        Button(Handbrake, [KeyCode.Space], [GamepadButton.South]);
        Button(GearUp, [KeyCode.E], [GamepadButton.RightShoulder]);
        Button(GearDown, [KeyCode.Q], [GamepadButton.LeftShoulder]);
        Button(Headlights, [KeyCode.L], []);
        Button(CameraMode, [KeyCode.C], [GamepadButton.North]);
        if (!m.IsAxisName(SteeringWheel)) m.Axes.Add(new AxisBinding { Name = SteeringWheel });
    }
}

/// <summary>
/// A drivable car on four raycast wheels: engine with a torque curve, automatic or manual gearbox,
/// front / rear / all-wheel drive, speed-sensitive steering, brakes and handbrake, fuel, headlights
/// and driving assists. It drives its <see cref="Rigidbody"/> at each fixed step and poses the visual
/// wheels every frame. The player drives it while <see cref="CanControl"/> is set; otherwise it holds
/// its brakes. <see cref="SetInput"/> drives it from code (AI, scripts, tests).
/// </summary>
public sealed class CarController : Behaviour, IEngineSpeedSource
{
    const float KmhPerMs = 3.6f;

    readonly WheelCollider[] wheels;
    readonly RayBatch rays = new();
    readonly TyreContext tyres = new();
    Rigidbody? rb;
    bool ready;

    // Input.
    float deviceThrottle, deviceBrake, deviceSteer;
    bool deviceHandbrake;
    float extThrottle, extBrake, extSteer;
    bool extHandbrake;
    float steer; // smoothed -1..1

    // Engine and gearbox.
    bool engineRunning, engineStarting;
    float startTimer;
    float rpm;
    int gear = 1;
    float shiftTimer;
    float shiftHold;
    float shiftLoad;
    float clutch = 1f;
    bool clutchIn;
    float throttleApplied, brakeApplied;
    bool handbrakeApplied;
    float fuel = 62f, capacity = 62f;
    bool headlights;
    Color headlightColor = Color.White;
    float maxSteer = 35f;

    public CarController()
    {
        WheelFL = new WheelCollider("FL", this) { IsFront = true, IsLeft = true };
        WheelFR = new WheelCollider("FR", this) { IsFront = true, IsLeft = false };
        WheelRL = new WheelCollider("RL", this) { IsFront = false, IsLeft = true };
        WheelRR = new WheelCollider("RR", this) { IsFront = false, IsLeft = false };
        wheels = [WheelFL, WheelFR, WheelRL, WheelRR];
    }

    // ------------------------------------------------------------------ set-up

    public WheelCollider WheelFL { get; }
    public WheelCollider WheelFR { get; }
    public WheelCollider WheelRL { get; }
    public WheelCollider WheelRR { get; }

    /// <summary>Front-left, front-right, rear-left, rear-right.</summary>
    public IReadOnlyList<WheelCollider> Wheels => wheels;

    public DriveType DriveType { get; set; } = DriveType.RearWheel;

    public TorqueCurve TorqueCurve { get; set; } = new((800, 170), (1500, 215), (2500, 255), (3500, 285), (4500, 300), (5500, 290), (6300, 265), (7000, 230));

    float idleRpm = 900f, maxRpm = 7000f;

    public float IdleRpm
    {
        get => idleRpm;
        set { if (float.IsFinite(value) && value > 0) idleRpm = Math.Clamp(value, 100f, maxRpm - 100f); }
    }

    public float MaxRpm
    {
        get => maxRpm;
        set { if (float.IsFinite(value) && value > idleRpm + 100f) maxRpm = Math.Min(value, 30000f); }
    }

    /// <summary>Forward gears, first to top.</summary>
    public float[] GearRatios { get; set; } = [3.45f, 2.15f, 1.55f, 1.2f, 0.97f, 0.8f];
    public float ReverseRatio { get; set; } = 3.3f;
    public float FinalDrive { get; set; } = 3.9f;
    public float DrivetrainEfficiency { get; set; } = 0.88f;
    /// <summary>Automatic gearbox: engine speed of an upshift at full throttle.</summary>
    public float ShiftUpRpm { get; set; } = 6300f;
    /// <summary>Automatic gearbox: engine speed of an upshift at light throttle (cruising).</summary>
    public float ShiftUpLightRpm { get; set; } = 2500f;
    /// <summary>Automatic gearbox: engine speed below which it changes down at full throttle (kick-down).</summary>
    public float ShiftDownRpm { get; set; } = 3000f;
    /// <summary>Automatic gearbox: engine speed below which it changes down at light throttle or coasting.</summary>
    public float ShiftDownLightRpm { get; set; } = 1300f;
    public float ShiftTime { get; set; } = 0.2f;
    /// <summary>Engine speed the clutch lets the engine rise to when pulling away at full throttle.</summary>
    public float LaunchRpm { get; set; } = 3200f;
    /// <summary>
    /// Engine speed, as the wheels turn it, at which the clutch is fully in after pulling away at full
    /// throttle (about 20 km/h in first); gentler starts close it sooner, just above idle.
    /// </summary>
    public float ClutchEngageRpm { get; set; } = 2000f;
    public float EngineBrakeTorque { get; set; } = 45f;

    /// <summary>Top speed the engine pushes the car to (km/h).</summary>
    public float MaxSpeedKmh { get; set; } = 210f;

    /// <summary>Top speed in reverse (km/h).</summary>
    public float MaxReverseKmh { get; set; } = 35f;

    public float MaxSteerAngle { get; set; } = 36f;
    /// <summary>Steering lock left at <see cref="HighSpeedSteerKmh"/> and above.</summary>
    public float HighSpeedSteerAngle { get; set; } = 8f;
    public float HighSpeedSteerKmh { get; set; } = 140f;
    /// <summary>How fast the wheels turn to the input (full lock per second).</summary>
    public float SteerSpeed { get; set; } = 3.5f;

    /// <summary>Brake torque of one wheel (N·m); the front wheels get <see cref="FrontBrakeBias"/> of the total.</summary>
    public float BrakeTorque { get; set; } = 3000f;
    public float FrontBrakeBias { get; set; } = 0.6f;
    public float HandbrakeTorque { get; set; } = 3500f;

    /// <summary>Air drag: force = coefficient × speed² (N at 1 m/s).</summary>
    public float DragCoefficient { get; set; } = 0.38f;
    public float Downforce { get; set; } = 0.5f;
    public float RollingResistance { get; set; } = 0.012f;

    /// <summary>Resistance to body roll, per axle (N per unit of compression difference).</summary>
    public float AntiRoll { get; set; } = 9000f;

    /// <summary>Height where the tyre forces push: 0 at the road, 1 at the centre of mass (higher rolls less).</summary>
    public float TyreForceHeight { get; set; } = 0.55f;

    public TyreFriction Tyre { get; set; } = new();

    /// <summary>Layers the wheels stand on.</summary>
    public int WheelLayerMask { get; set; } = Physics.DefaultRaycastLayers;

    /// <summary>Where a trailer hitches, in the car's local space.</summary>
    public Vector3 HitchPoint { get; set; } = new(0f, 0.45f, -2.4f);

    /// <summary>Where the first-person / hood camera sits (the car camera's mode 1), or null for a point above the bonnet.</summary>
    public Transform? HoodCameraAnchor { get; set; }

    /// <summary>Centre of mass given to the body at start (car-local), or null to keep the body's own.</summary>
    public Vector3? CenterOfMass { get; set; } = null;

    /// <summary>Objects switched on with the low-beam headlights (light cones, lamp glow).</summary>
    public List<GameObject> HeadlightObjects { get; } = new();

    // ------------------------------------------------------------------ control

    /// <summary>The player may drive the car; when false it holds its brakes.</summary>
    public bool CanControl { get; set; } = true;

    /// <summary>Set by <see cref="SetInput"/>: the device input is ignored until <see cref="ClearInput"/>.</summary>
    public bool UsesExternalInput { get; private set; }

    /// <summary>Drives the car from code: throttle -1..1 (negative reverses), brake 0..1, steer -1..1 (right positive), handbrake.</summary>
    public void SetInput(float throttle, float brake, float steer, bool handbrake = false)
    {
        if (!float.IsFinite(throttle) || !float.IsFinite(brake) || !float.IsFinite(steer))
            PhysicsLog.Reject(this, "input", $"driving input ({throttle}, {brake}, {steer}) has non-finite values; those are taken as 0");
        extThrottle = Finite(throttle, -1f, 1f);
        extBrake = Finite(brake, 0f, 1f);
        extSteer = Finite(steer, -1f, 1f);
        extHandbrake = handbrake;
        UsesExternalInput = true;
    }

    /// <summary>Back to the player's keyboard, gamepad and on-screen controls.</summary>
    public void ClearInput()
    {
        UsesExternalInput = false;
        extThrottle = extBrake = extSteer = 0f;
        extHandbrake = false;
    }

    static float Finite(float v, float min, float max) => float.IsFinite(v) ? Math.Clamp(v, min, max) : 0f;

    public bool RunEngineOnStart { get; set; } = true;

    /// <summary>Throttle on a stopped engine starts it.</summary>
    public bool AutoStartOnThrottle { get; set; } = true;

    /// <summary>Seconds from <see cref="StartEngine"/> until the engine runs.</summary>
    public float StartDelay { get; set; }

    public bool EngineRunning => engineRunning;
    public bool EngineStarting => engineStarting;

    public void StartEngine()
    {
        if (engineRunning || engineStarting) return;
        if (StartDelay > 0f && float.IsFinite(StartDelay))
        {
            engineStarting = true;
            startTimer = StartDelay;
            return;
        }
        engineRunning = true;
        VehicleRegistry.RaiseEngineStarted(this);
    }

    public void KillEngine()
    {
        bool was = engineRunning || engineStarting;
        engineRunning = false;
        engineStarting = false;
        if (was) VehicleRegistry.RaiseEngineKilled(this);
    }

    // ------------------------------------------------------------------ customisation

    public void SetFrontSuspensionDistance(float distance)
    {
        if (!CheckSuspension(ref distance)) return;
        WheelFL.SuspensionDistance = distance;
        WheelFR.SuspensionDistance = distance;
    }

    public void SetRearSuspensionDistance(float distance)
    {
        if (!CheckSuspension(ref distance)) return;
        WheelRL.SuspensionDistance = distance;
        WheelRR.SuspensionDistance = distance;
    }

    public void SetFrontCamber(float degrees)
    {
        if (!CheckCamber(ref degrees)) return;
        WheelFL.Camber = degrees;
        WheelFR.Camber = degrees;
    }

    public void SetRearCamber(float degrees)
    {
        if (!CheckCamber(ref degrees)) return;
        WheelRL.Camber = degrees;
        WheelRR.Camber = degrees;
    }

    /// <summary>One log line per bad call: a distance of 0 or less is the 5 cm stop, not an error.</summary>
    bool CheckSuspension(ref float d)
    {
        if (!float.IsFinite(d)) { PhysicsLog.Reject(this, "suspension", $"suspension distance {d} ignored"); return false; }
        if (d > WheelCollider.MaxSuspension) { PhysicsLog.Reject(this, "suspension", $"suspension distance {d} clamped to {WheelCollider.MaxSuspension}"); d = WheelCollider.MaxSuspension; }
        return true;
    }

    bool CheckCamber(ref float c)
    {
        if (!float.IsFinite(c)) { PhysicsLog.Reject(this, "camber", $"camber {c} ignored"); return false; }
        if (MathF.Abs(c) > 30f) { PhysicsLog.Reject(this, "camber", $"camber {c} clamped to ±30"); c = Math.Clamp(c, -30f, 30f); }
        return true;
    }

    public void SetHeadlightColor(Color color)
    {
        if (!float.IsFinite(color.R) || !float.IsFinite(color.G) || !float.IsFinite(color.B) || !float.IsFinite(color.A))
        {
            PhysicsLog.Reject(this, "headlightColor", $"headlight colour {color} ignored");
            return;
        }
        headlightColor = color;
        HeadlightsChanged?.Invoke(this);
    }

    public Color HeadlightColor => headlightColor;

    /// <summary>Low-beam headlights.</summary>
    public bool Headlights
    {
        get => headlights;
        set
        {
            if (headlights == value) return;
            headlights = value;
            foreach (var go in HeadlightObjects)
                if (go.IsAlive()) go.SetActive(value);
            HeadlightsChanged?.Invoke(this);
        }
    }

    public event Action<CarController>? HeadlightsChanged;

    // ------------------------------------------------------------------ fuel

    /// <summary>Fuel in the tank (litres, 0..capacity).</summary>
    public float FuelTank
    {
        get => fuel;
        set
        {
            if (!float.IsFinite(value)) { PhysicsLog.Reject(this, "fuel", $"fuel {value} ignored"); return; }
            fuel = Math.Clamp(value, 0f, capacity);
        }
    }

    /// <summary>Tank size in litres.</summary>
    public float FuelCapacity
    {
        get => capacity;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) { PhysicsLog.Reject(this, "fuelCapacity", $"fuel capacity {value} ignored"); return; }
            capacity = Math.Min(value, 10000f);
            fuel = Math.Min(fuel, capacity);
        }
    }

    /// <summary>Litres per second with the engine idling, and at full throttle.</summary>
    public float IdleFuelRate { get; set; } = 0.0003f;
    public float FullThrottleFuelRate { get; set; } = 0.012f;

    // ------------------------------------------------------------------ gearbox

    /// <summary>-1 reverse, 0 neutral, 1.. forward gears.</summary>
    public int CurrentGear => gear;

    public int GearCount => GearRatios.Length;

    public string GearLabel => gear switch { < 0 => "R", 0 => "N", _ => gear.ToString(System.Globalization.CultureInfo.InvariantCulture) };

    public bool IsShifting => shiftTimer > 0f;

    public void GearUp()
    {
        if (gear >= GearRatios.Length) return;
        Shift(gear + 1);
    }

    public void GearDown()
    {
        if (gear <= -1) return;
        Shift(gear - 1);
    }

    void Shift(int to)
    {
        gear = to;
        shiftTimer = ShiftTime;
    }

    // ------------------------------------------------------------------ what the dashboard reads

    /// <summary>Forward speed in m/s (negative when rolling backwards).</summary>
    public float ForwardSpeed { get; private set; }

    public float Speed => rb is { } r ? r.Velocity.Length() : 0f;

    public float SpeedKmh => Speed * KmhPerMs;

    public float EngineRpm => rpm;

    /// <summary>How far the clutch is in: 1 when the engine turns with the wheels, less while it slips (pulling away, changing gear, neutral).</summary>
    public float ClutchEngagement => clutch;

    /// <summary>Throttle actually applied (0..1).</summary>
    public float Throttle => throttleApplied;

    public float BrakeInput => brakeApplied;

    /// <summary>Steering -1..1 after smoothing.</summary>
    public float Steer => steer;

    public bool Handbrake => handbrakeApplied;

    public bool IsGrounded
    {
        get
        {
            foreach (var w in wheels) if (w.IsGrounded) return true;
            return false;
        }
    }

    /// <summary>Steering lock at the current speed (degrees).</summary>
    public float CurrentMaxSteerAngle => maxSteer;

    public Rigidbody? Body => rb;

    /// <summary>The trailer hitched to this car, or null.</summary>
    public TruckTrailer? Trailer { get; internal set; }

    /// <summary>Work out everything but push nothing (the benchmark times the wheel update this way).</summary>
    internal bool DryRun;

    public float Wheelbase { get; private set; } = 2.5f;
    public float TrackWidth { get; private set; } = 1.5f;

    // ------------------------------------------------------------------ lifecycle

    public override void Awake()
    {
        VehicleRegistry.Add(this);
        CarInputNames.Register(Engine.Current.GetSystem<InputSystem>().Mapping);
    }

    public override void OnDestroy()
    {
        VehicleRegistry.Remove(this);
    }

    public override void Start()
    {
        rb = GetComponent<Rigidbody>();
        if (rb is null)
        {
            Log.Warning($"CarController on '{GameObject.Path}' needs a Rigidbody on the same object; the car will not move");
            return;
        }
        rb.SleepThreshold = 0.05f;
        if (CenterOfMass is { } com) rb.CenterOfMass = com;
        CaptureAnchors();
        ready = true;
        if (RunEngineOnStart) StartEngine();
    }

    void CaptureAnchors()
    {
        foreach (var w in wheels)
        {
            if (w.HasAnchor || w.Mount is not { } m) continue;
            if (PhysicsWorld.RelativePose(m, Transform, Vector3.Zero, out var p, out _)) w.Anchor = p;
            else w.Anchor = Transform.InverseTransformPoint(m.Position);
        }
        float zf = (WheelFL.Anchor.Z + WheelFR.Anchor.Z) * 0.5f;
        float zr = (WheelRL.Anchor.Z + WheelRR.Anchor.Z) * 0.5f;
        Wheelbase = MathF.Max(MathF.Abs(zf - zr), 0.5f);
        TrackWidth = MathF.Max(MathF.Abs(WheelFR.Anchor.X - WheelFL.Anchor.X), 0.5f);
    }

    public override void Update()
    {
        // Only the car under the player's control listens to the devices.
        if (!ready || !CanControl || UsesExternalInput)
        {
            deviceThrottle = deviceBrake = deviceSteer = 0f;
            deviceHandbrake = false;
            return;
        }
        ReadDevices();
    }

    void ReadDevices()
    {
        float v = Input.GetAxis("Vertical");
        float h = Input.GetAxis("Horizontal");
        float gas = MathF.Max(v, 0f), brake = MathF.Max(-v, 0f);
        float padGas = Input.GetGamepadAxis(GamepadAxis.RightTrigger);
        float padBrake = Input.GetGamepadAxis(GamepadAxis.LeftTrigger);
        gas = MathF.Max(gas, padGas);
        brake = MathF.Max(brake, padBrake);
        float s = h;
        s = Largest(s, Input.GetGamepadAxis(GamepadAxis.LeftX));
        int type = VehicleSettings.MobileControlType;
        if (type != 3)
        {
            // Buttons (and the pedals of tilt and wheel steering).
            if (Input.GetButton(CarInputNames.Gas)) gas = 1f;
            if (Input.GetButton(CarInputNames.Brake)) brake = 1f;
        }
        if (type == 0)
        {
            float b = (Input.GetButton(CarInputNames.Right) ? 1f : 0f) - (Input.GetButton(CarInputNames.Left) ? 1f : 0f);
            s = Largest(s, b);
        }
        else if (type == 1) s = Largest(s, Math.Clamp(Input.Acceleration.X * 2f, -1f, 1f));
        else if (type == 2) s = Largest(s, Math.Clamp(Input.GetAxis(CarInputNames.SteeringWheel), -1f, 1f));
        bool hb = Input.GetButton(CarInputNames.Handbrake);

        // One pedal for forward and reverse: braking to a stop, then backing up.
        float fwd = ForwardSpeed;
        float throttle;
        float brk = 0f;
        if (gas > 0.01f) { throttle = gas; if (fwd < -1f) { brk = gas; throttle = 0f; } }
        else if (brake > 0.01f) { if (fwd > 1f) { brk = brake; throttle = 0f; } else throttle = -brake; }
        else throttle = 0f;
        deviceThrottle = Math.Clamp(throttle, -1f, 1f);
        deviceBrake = brk;
        deviceSteer = Math.Clamp(s, -1f, 1f);
        deviceHandbrake = hb;

        if (!VehicleSettings.AutomaticGearbox)
        {
            if (Input.GetButtonDown(CarInputNames.GearUp)) GearUp();
            if (Input.GetButtonDown(CarInputNames.GearDown)) GearDown();
        }
        if (Input.GetButtonDown(CarInputNames.Headlights)) Headlights = !Headlights;
    }

    static float Largest(float a, float b) => MathF.Abs(b) > MathF.Abs(a) ? b : a;

    public override void FixedUpdate()
    {
        if (!ready || rb is null || !rb.IsActiveAndEnabled || rb.IsKinematic) return;
        float dt = Time.FixedDeltaTime;
        if (dt <= 0f) return;

        if (engineStarting)
        {
            startTimer -= dt;
            if (startTimer <= 0f)
            {
                engineStarting = false;
                engineRunning = true;
                VehicleRegistry.RaiseEngineStarted(this);
            }
        }

        // What the driver asks for.
        float thr, brk, str;
        bool hb;
        if (!CanControl) { thr = 0f; brk = 1f; str = 0f; hb = true; }
        else if (UsesExternalInput) { thr = extThrottle; brk = extBrake; str = extSteer; hb = extHandbrake; }
        else { thr = deviceThrottle; brk = deviceBrake; str = deviceSteer; hb = deviceHandbrake; }
        if (AutoStartOnThrottle && !engineRunning && !engineStarting && MathF.Abs(thr) > 0.05f && CanControl) StartEngine();
        if (VehicleSettings.AutomaticGearbox && ((thr > 0.05f && ForwardSpeed < -1.5f) || (thr < -0.05f && ForwardSpeed > 1.5f)))
            brk = MathF.Max(brk, MathF.Abs(thr)); // asking for the other way: stop first

        float rate = SteerSpeed * dt * (MathF.Abs(str) < MathF.Abs(steer) ? 1.6f : 1f);
        steer = MathUtil.MoveTowards(steer, str, rate);

        if (!rb.TrySnapshot(out var state)) return;
        var pos = state.Origin;
        var rot = state.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var fwdCar = Vector3.Transform(Vector3.UnitZ, rot);
        var vel = state.Velocity;
        float fwdSpeed = Vector3.Dot(vel, fwdCar);
        ForwardSpeed = fwdSpeed;
        float kmh = vel.Length() * KmhPerMs;

        // A parked car that has gone to sleep stays asleep until asked to move.
        if (state.Sleeping && MathF.Abs(thr) < 0.01f && MathF.Abs(str - steer) < 1e-4f && MathF.Abs(steer) < 1e-3f)
        {
            IdleEngine(dt, 0f);
            BurnFuel(dt, 0f);
            return;
        }

        WheelPhysics.BeginProbes(rays, wheels, rb, pos, rot, WheelLayerMask, vel.Length());
        foreach (var w in wheels) WheelPhysics.Probe(w, rays, pos, rot);

        int preset = VehicleSettings.DrivingAssistPreset;
        bool abs = preset <= 1;
        bool tc = preset == 0;
        bool esp = preset == 0;
        float rearGrip = preset == 2 ? 0.72f : 1f;

        // Steering, softer with speed.
        maxSteer = MaxSteerAngle + (HighSpeedSteerAngle - MaxSteerAngle) * MathUtil.Clamp01(kmh / MathF.Max(HighSpeedSteerKmh, 1f));
        SetSteerAngles(steer * maxSteer);

        // Engine and gearbox.
        UpdateDriven();
        float engineTorque = Drivetrain(thr, fwdSpeed, kmh, dt, out float wheelTorque);
        _ = engineTorque;
        int driven = 0;
        foreach (var w in wheels) if (w.IsDriven) driven++;
        float brakeFront = BrakeTorque * brk * FrontBrakeBias * 2f;
        float brakeRear = BrakeTorque * brk * (1f - FrontBrakeBias) * 2f;
        foreach (var w in wheels)
        {
            w.DriveTorque = w.IsDriven && driven > 0 ? wheelTorque / driven : 0f;
            w.BrakeTorque = w.IsFront ? brakeFront : brakeRear;
            if (hb && !w.IsFront) w.BrakeTorque += HandbrakeTorque;
        }
        brakeApplied = brk;
        handbrakeApplied = hb;

        // Weight each wheel carries at rest.
        float mass = state.Mass;
        var com = state.LocalCom;
        float zf = (WheelFL.Anchor.Z + WheelFR.Anchor.Z) * 0.5f;
        float zr = (WheelRL.Anchor.Z + WheelRR.Anchor.Z) * 0.5f;
        float frontShare = Math.Clamp((com.Z - zr) / MathF.Max(zf - zr, 0.1f), 0.15f, 0.85f);
        foreach (var w in wheels)
            w.PreloadShare = mass * WheelPhysics.Gravity * (w.IsFront ? frontShare : 1f - frontShare) * 0.5f;

        // Suspension with anti-roll bars.
        float antiFront = AntiRoll * (WheelFL.Compression - WheelFR.Compression);
        float antiRear = AntiRoll * (WheelRL.Compression - WheelRR.Compression);
        var gravity = Physics.Gravity;
        int grounded = 0;
        foreach (var w in wheels) if (w.IsGrounded) grounded++;
        var tyre = tyres;
        tyre.Begin(state, rot, gravity, Tyre, RollingResistance, TyreForceHeight, dt, grounded);
        foreach (var w in wheels)
        {
            float extra = w.IsFront ? (w.IsLeft ? antiFront : -antiFront) : (w.IsLeft ? antiRear : -antiRear);
            float load = WheelPhysics.SuspensionForce(w, state, pos, rot, w.IsGrounded ? extra : 0f, dt);
            w.Load = load;
            if (load > 0f) tyre.Forces.AddAt(up * load, pos + Vector3.Transform(w.Anchor, rot), state.Com);
        }

        foreach (var w in wheels)
        {
            float share = w.PreloadShare / WheelPhysics.Gravity;
            WheelPhysics.TyreForces(w, tyre, share, w.IsFront ? 1f : rearGrip, abs, tc, !w.IsFront && hb);
            WheelPhysics.Spin(w, dt);
            w.BodyPosition = pos;
            w.BodyRotation = rot;
        }
        EngineSpeed(dt);

        // Air.
        if (vel.LengthSquared() > 1e-4f)
        {
            tyre.Forces.Force -= vel * vel.Length() * DragCoefficient;
            if (grounded > 0) tyre.Forces.Force -= up * (Downforce * vel.LengthSquared());
        }
        if (!DryRun) rb.AddForceAndTorque(tyre.Forces.Force, tyre.Forces.Torque);

        if (esp) Stability(up, fwdSpeed, dt);
        BurnFuel(dt, throttleApplied);
        Skids(dt);
    }

    void UpdateDriven()
    {
        foreach (var w in wheels)
            w.IsDriven = DriveType switch
            {
                DriveType.FrontWheel => w.IsFront,
                DriveType.RearWheel => !w.IsFront,
                _ => true,
            };
    }

    void SetSteerAngles(float angle)
    {
        float l = Wheelbase, tw = TrackWidth;
        if (MathF.Abs(angle) < 0.01f)
        {
            WheelFL.SteerAngle = WheelFR.SteerAngle = 0f;
        }
        else
        {
            // Ackermann: the inner wheel turns more.
            float r = l / MathF.Tan(MathF.Abs(angle) * MathUtil.Deg2Rad);
            float inner = MathF.Atan(l / MathF.Max(r - tw * 0.5f, 0.1f)) * MathUtil.Rad2Deg;
            float outer = MathF.Atan(l / (r + tw * 0.5f)) * MathUtil.Rad2Deg;
            float sign = MathF.Sign(angle);
            if (angle > 0) { WheelFR.SteerAngle = inner * sign; WheelFL.SteerAngle = outer * sign; }
            else { WheelFL.SteerAngle = inner * sign; WheelFR.SteerAngle = outer * sign; }
        }
        WheelRL.SteerAngle = WheelRR.SteerAngle = 0f;
    }

    /// <summary>Engine speed and the torque sent to the driven wheels (N·m, total).</summary>
    float Drivetrain(float thr, float fwdSpeed, float kmh, float dt, out float wheelTorque)
    {
        wheelTorque = 0f;
        bool automatic = VehicleSettings.AutomaticGearbox;
        if (shiftTimer > 0f) shiftTimer -= dt;
        if (shiftHold > 0f) shiftHold -= dt;

        float want = MathF.Abs(thr);
        if (automatic)
        {
            // Forward or reverse follows the throttle's sign once the car is slow enough.
            if (thr > 0.05f && gear <= 0 && fwdSpeed > -1.5f) gear = 1;
            else if (thr < -0.05f && gear >= 0 && fwdSpeed < 1.5f) gear = -1;
            else if (gear == 0) gear = 1;
        }
        // In a gear facing the other way, the pedal does nothing (the brake logic above stops the car first).
        bool pedalMatches = gear > 0 ? thr >= 0f : gear < 0 ? thr <= 0f : true;
        float throttle = pedalMatches ? want : 0f;
        if (fuel <= 0f || !engineRunning) throttle = 0f;
        // Backing up with a trailer goes slowly.
        float reverseCap = Trailer is { IsAttached: true } ? MathF.Min(MaxReverseKmh, 15f) : MaxReverseKmh;
        if (kmh > MaxSpeedKmh || (gear < 0 && -fwdSpeed * KmhPerMs > reverseCap)) throttle = 0f;

        // The automatic's shift points move with the load: early and gentle when cruising, late when pushed.
        shiftLoad += (throttle - shiftLoad) * MathUtil.Clamp01(dt * 4f);
        if (automatic && gear >= 1 && shiftTimer <= 0f && shiftHold <= 0f)
        {
            // It goes by the faster of the driven wheels and the road: wheels locked under braking do not
            // mean the car has stopped.
            float wheelOmega = 0f, radius = 0f;
            int n = 0;
            foreach (var w in wheels)
            {
                if (!w.IsDriven) continue;
                wheelOmega += w.AngularVelocity;
                radius += w.Radius;
                n++;
            }
            if (n > 0) { wheelOmega /= n; radius /= n; }
            float omega = MathF.Max(MathF.Abs(wheelOmega), radius > 1e-3f ? MathF.Abs(fwdSpeed) / radius : 0f);
            int to = AutomaticGear(omega, throttle >= shiftLoad ? throttle : shiftLoad);
            if (to != gear)
            {
                Shift(to);
                shiftHold = ShiftTime + 0.5f;
            }
        }

        throttleApplied = throttle;
        if (gear == 0 || shiftTimer > 0f || !engineRunning) return 0f;
        // The torque of the engine speed the last step left (the clutch passes all of it while it slips).
        float torque = rpm >= maxRpm ? 0f : TorqueCurve.Evaluate(rpm) * throttle;
        if (throttle < 0.05f && clutchIn && rpm > idleRpm * 1.1f) torque = -EngineBrakeTorque * MathUtil.Clamp01(rpm / maxRpm + 0.2f);
        wheelTorque = torque * GearRatio(gear) * FinalDrive * DrivetrainEfficiency;
        return torque;
    }

    /// <summary>After the wheels have turned this step: the engine speed and the clutch follow them.</summary>
    void EngineSpeed(float dt)
    {
        float wheelOmega = 0f;
        int n = 0;
        foreach (var w in wheels)
        {
            if (!w.IsDriven) continue;
            wheelOmega += w.AngularVelocity;
            n++;
        }
        if (n > 0) wheelOmega /= n;
        float rpmFromWheels = RpmAt(wheelOmega, gear);
        float throttle = throttleApplied;
        float target;
        float response;
        if (!engineRunning)
        {
            target = 0f;
            response = 1f;
            clutch = 0f;
            clutchIn = false;
        }
        else if (gear == 0)
        {
            // Neutral: the engine revs freely with the pedal.
            target = idleRpm + throttle * (maxRpm - idleRpm);
            response = MathUtil.Clamp01(dt * 6f);
            clutch = 0f;
            clutchIn = false;
        }
        else if (shiftTimer > 0f)
        {
            // Clutch out: the engine falls (or rises) to the speed of the gear going in, and the clutch
            // goes straight back in unless that is below idle.
            target = MathF.Max(rpmFromWheels, idleRpm);
            response = MathUtil.Clamp01(dt * 3f / MathF.Max(ShiftTime, 0.02f));
            clutch = 0f;
            clutchIn = rpmFromWheels >= idleRpm;
        }
        else
        {
            // Once in, the clutch stays in and the engine turns with the wheels, until the car slows
            // nearly to a stall in that gear.
            if (clutchIn && rpmFromWheels < idleRpm * 0.9f) clutchIn = false;
            if (clutchIn)
            {
                clutch = 1f;
                target = rpmFromWheels;
                response = 1f;
            }
            else
            {
                // Pulling away it slips: the engine holds a speed that rises with the pedal and comes down
                // to the wheels' speed as the car gets going, fully in at the engagement speed (sooner for
                // a gentle start).
                float slipRpm = idleRpm + throttle * (MathF.Max(LaunchRpm, idleRpm) - idleRpm);
                float engageRpm = MathF.Max(idleRpm * 1.05f + throttle * (ClutchEngageRpm - idleRpm * 1.05f), idleRpm);
                clutch = MathUtil.Clamp01(rpmFromWheels / engageRpm);
                clutchIn = clutch >= 1f;
                target = MathF.Max(slipRpm + (rpmFromWheels - slipRpm) * clutch, idleRpm);
                response = clutchIn ? 1f : MathUtil.Clamp01(dt * 8f);
            }
        }
        rpm = engineRunning ? rpm + (target - rpm) * response : MathF.Max(rpm - 3000f * dt, 0f);
        rpm = Math.Clamp(rpm, 0f, maxRpm * 1.02f);
    }

    /// <summary>Engine speed wheels turning at <paramref name="wheelOmega"/> (rad/s) give in a gear: wheel speed × gear × final drive.</summary>
    float RpmAt(float wheelOmega, int g) => MathF.Abs(wheelOmega * GearRatio(g) * FinalDrive) * 60f / (2f * MathF.PI);

    /// <summary>Ratio of a gear: forward gears positive, reverse negative, neutral 0.</summary>
    float GearRatio(int g) => g > 0 ? GearRatios[Math.Min(g, GearRatios.Length) - 1] : g < 0 ? -ReverseRatio : 0f;

    /// <summary>
    /// The gear the automatic wants: up when the engine passes the shift-up speed for this load (and the
    /// next gear would not want to come straight back down), down to the highest gear that keeps the engine
    /// above the shift-down speed without over-revving it. Nearly stopped, that is first.
    /// </summary>
    int AutomaticGear(float wheelOmega, float load)
    {
        float rpmIn(int g) => RpmAt(wheelOmega, g);
        load = MathUtil.Clamp01(load);
        float up = ShiftUpLightRpm + (ShiftUpRpm - ShiftUpLightRpm) * load;
        float down = ShiftDownLightRpm + (ShiftDownRpm - ShiftDownLightRpm) * load;
        float now = rpmIn(gear);
        if (now > up && gear < GearRatios.Length && rpmIn(gear + 1) > down * 1.1f) return gear + 1;
        if (gear > 1 && now < down)
        {
            for (int k = gear - 1; k >= 1; k--)
            {
                float r = rpmIn(k);
                if (r >= up * 0.9f) return k + 1 == gear ? gear : k + 1;
                if (r >= down) return k;
            }
            return 1;
        }
        return gear;
    }

    void IdleEngine(float dt, float throttle)
    {
        float target = engineRunning ? idleRpm : 0f;
        rpm += (target - rpm) * MathUtil.Clamp01(dt * 6f);
        throttleApplied = throttle;
    }

    void BurnFuel(float dt, float throttle)
    {
        if (!engineRunning || fuel <= 0f) return;
        fuel = MathF.Max(fuel - (IdleFuelRate + FullThrottleFuelRate * throttle) * dt, 0f);
    }

    /// <summary>The stable preset keeps the car's yaw close to what the steering asks for.</summary>
    void Stability(Vector3 up, float fwdSpeed, float dt)
    {
        if (rb is null || MathF.Abs(fwdSpeed) < 3f || !IsGrounded) return;
        float yaw = Vector3.Dot(rb.AngularVelocity, up);
        float delta = (WheelFL.SteerAngle + WheelFR.SteerAngle) * 0.5f * MathUtil.Deg2Rad;
        float wanted = fwdSpeed * MathF.Tan(delta) / Wheelbase;
        float limit = Tyre.PeakGrip * WheelPhysics.Gravity / MathF.Max(MathF.Abs(fwdSpeed), 1f);
        wanted = Math.Clamp(wanted, -limit, limit);
        float excess = yaw - wanted;
        float margin = 0.08f;
        if (MathF.Abs(excess) <= margin) return;
        excess -= MathF.Sign(excess) * margin;
        // Take back a share of the excess yaw rate each step.
        if (!DryRun) rb.AddTorque(-up * (excess * 6f * dt), ForceMode.VelocityChange);
    }

    SkidMarks? marks;

    void Skids(float dt)
    {
        if (rb is null) return;
        for (int i = 0; i < wheels.Length; i++)
        {
            var w = wheels[i];
            if (!w.IsGrounded || !w.IsSkidding)
            {
                if (w.Tracking && marks.IsAlive()) marks.EndTrack(this, i);
                w.Tracking = false;
                continue;
            }
            if (!marks.IsAlive()) marks = SkidMarks.FindOrCreate();
            w.Tracking = true;
            var contact = w.GroundHit.Point + w.GroundHit.Normal * 0.02f;
            float intensity = MathUtil.Clamp01(MathF.Max(MathF.Abs(w.ForwardSlip), MathF.Abs(w.SidewaysSlip)) / 8f);
            marks.Track(this, i, contact, w.GroundHit.Normal, 0.22f, intensity, w.GroundType);
        }
    }

    public override void LateUpdate()
    {
        // The visual wheels follow the (possibly smoothed) car transform.
        foreach (var w in wheels)
        {
            if (w.Mount is not { } m || !m.IsAlive() || !w.HasAnchor) continue;
            var (p, q) = w.LocalPose();
            if (ReferenceEquals(m.Parent, Transform)) m.SetLocalPositionAndRotation(p, q);
            else
            {
                m.Position = Transform.TransformPoint(p);
                m.Rotation = Transform.Rotation * q;
            }
        }
    }

    public override void OnDisable()
    {
        rpm = engineRunning ? idleRpm : 0f;
        throttleApplied = 0f;
    }
}
