namespace Zul.Platform;

// Stand-in for the vehicle kit while its physics lands: only the members the game's car uses, with
// the kit's own names and signatures, so that this file can simply be deleted when the kit's
// CarController.cs, WheelCollider.cs and VehicleRegistry.cs arrive. It drives nothing.

/// <summary>Which wheels the engine turns (the game's drive codes 1, 2 and 3).</summary>
public enum DriveType
{
    FrontWheel = 1,
    RearWheel = 2,
    AllWheel = 3,
}

/// <summary>One wheel of a car: physics radius, suspension distance and camber.</summary>
public sealed class WheelCollider
{
    public const float MinSuspension = 0.05f;
    public const float MaxSuspension = 2f;
    public const float MinRadius = 0.05f;
    public const float MaxRadius = 3f;

    float radius = 0.4015893f;
    float suspensionDistance = 0.2f;
    float camber;

    internal readonly EngineObject? Owner;

    public WheelCollider(string name, EngineObject? owner = null)
    {
        Name = name;
        Owner = owner;
    }

    public string Name { get; }

    /// <summary>The visual wheel.</summary>
    public Transform? Mount { get; set; }

    /// <summary>Physics radius in metres (0.05..3).</summary>
    public float Radius
    {
        get => radius;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) return;
            radius = Math.Clamp(value, MinRadius, MaxRadius);
        }
    }

    /// <summary>How far the wheel can drop below its anchor; 0 or less becomes 0.05, more than 2 is clamped.</summary>
    public float SuspensionDistance
    {
        get => suspensionDistance;
        set
        {
            if (!float.IsFinite(value)) return;
            suspensionDistance = value <= 0f ? MinSuspension : Math.Clamp(value, MinSuspension, MaxSuspension);
        }
    }

    /// <summary>Camber in degrees (clamped to ±30).</summary>
    public float Camber
    {
        get => camber;
        set
        {
            if (!float.IsFinite(value)) return;
            camber = Math.Clamp(value, -30f, 30f);
        }
    }
}

/// <summary>A drivable car: four wheels, engine, drive type, headlight colour, player-control flag.</summary>
public sealed class CarController : Behaviour, IEngineSpeedSource
{
    readonly WheelCollider[] wheels;
    bool engineRunning;
    Rigidbody? rb;
    Color headlightColor = Color.White;

    public CarController()
    {
        WheelFL = new WheelCollider("FL", this);
        WheelFR = new WheelCollider("FR", this);
        WheelRL = new WheelCollider("RL", this);
        WheelRR = new WheelCollider("RR", this);
        wheels = [WheelFL, WheelFR, WheelRL, WheelRR];
    }

    public WheelCollider WheelFL { get; }
    public WheelCollider WheelFR { get; }
    public WheelCollider WheelRL { get; }
    public WheelCollider WheelRR { get; }

    public IReadOnlyList<WheelCollider> Wheels => wheels;

    public DriveType DriveType { get; set; } = DriveType.RearWheel;

    /// <summary>The player may drive the car; when false it holds its brakes.</summary>
    public bool CanControl { get; set; } = true;

    public bool RunEngineOnStart { get; set; } = true;

    public bool EngineRunning => engineRunning;

    public void StartEngine()
    {
        if (engineRunning) return;
        engineRunning = true;
        VehicleRegistry.RaiseEngineStarted(this);
    }

    public void KillEngine()
    {
        if (!engineRunning) return;
        engineRunning = false;
        VehicleRegistry.RaiseEngineKilled(this);
    }

    public void SetFrontSuspensionDistance(float distance)
    {
        WheelFL.SuspensionDistance = distance;
        WheelFR.SuspensionDistance = distance;
    }

    public void SetRearSuspensionDistance(float distance)
    {
        WheelRL.SuspensionDistance = distance;
        WheelRR.SuspensionDistance = distance;
    }

    public void SetFrontCamber(float degrees)
    {
        WheelFL.Camber = degrees;
        WheelFR.Camber = degrees;
    }

    public void SetRearCamber(float degrees)
    {
        WheelRL.Camber = degrees;
        WheelRR.Camber = degrees;
    }

    public void SetHeadlightColor(Color color) => headlightColor = color;

    public Color HeadlightColor => headlightColor;

    public float Speed => rb is { } r ? r.Velocity.Length() : 0f;

    public float SpeedKmh => Speed * 3.6f;

    public float EngineRpm => engineRunning ? IdleRpm : 0f;
    public float IdleRpm => 800f;
    public float MaxRpm => 7000f;
    public float Throttle => 0f;

    public Rigidbody? Body => rb;

    public override void Awake() => VehicleRegistry.Add(this);

    public override void OnDestroy() => VehicleRegistry.Remove(this);

    public override void Start()
    {
        rb = GetComponent<Rigidbody>();
        if (RunEngineOnStart) StartEngine();
    }
}

/// <summary>Per-engine state of the vehicle kit: the registered vehicles and the player vehicle.</summary>
public sealed class VehicleSystem : EngineSystem
{
    internal readonly List<CarController> Vehicles = new();
    internal CarController? Player;

    public override void SceneUnloaded(Scene scene)
    {
        Vehicles.RemoveAll(v => v.IsDestroyed);
        if (Player is not null && Player.IsDestroyed) Player = null;
    }
}

/// <summary>The vehicles in registration order, the player's vehicle, and the kit's call-backs.</summary>
public static class VehicleRegistry
{
    static VehicleSystem S => Engine.Current.GetSystem<VehicleSystem>();

    /// <summary>Every live car controller in registration order (disabled ones included).</summary>
    public static IReadOnlyList<CarController> Vehicles
    {
        get
        {
            var list = S.Vehicles;
            list.RemoveAll(v => v.IsDestroyed);
            return list;
        }
    }

    public static CarController? PlayerVehicle => S.Player.IsAlive() ? S.Player : null;

    public static void RegisterPlayerVehicle(CarController? car) => S.Player = car;

    internal static void Add(CarController car)
    {
        var list = S.Vehicles;
        if (!list.Contains(car)) list.Add(car);
    }

    internal static void Remove(CarController car)
    {
        var s = S;
        s.Vehicles.Remove(car);
        if (ReferenceEquals(s.Player, car)) s.Player = null;
    }

    /// <summary>A car's engine started (at once or after its start delay).</summary>
    public static event Action<CarController>? EngineStarted;

    /// <summary>A car's engine was killed.</summary>
    public static event Action<CarController>? EngineKilled;

    /// <summary>The car camera switched mode (0 third person, 1 first person / hood).</summary>
    public static event Action<int>? CameraModeChanged;

    /// <summary>A skid mark was laid on the given ground type.</summary>
    public static event Action<int>? SkidMarkLaid;

    internal static void RaiseEngineStarted(CarController c) => EngineStarted?.Invoke(c);
    internal static void RaiseEngineKilled(CarController c) => EngineKilled?.Invoke(c);
    internal static void RaiseCameraModeChanged(int mode) => CameraModeChanged?.Invoke(mode);
    internal static void RaiseSkidMarkLaid(int groundType) => SkidMarkLaid?.Invoke(groundType);
}

/// <summary>The car camera: follows its target in third person (mode 0) or from the hood (mode 1).</summary>
public sealed class CarCamera : Behaviour
{
    /// <summary>The car followed.</summary>
    public CarController? Target { get; private set; }

    public void SetTarget(CarController? car) => Target = car;

    int mode;

    /// <summary>0 third person, 1 first person / hood.</summary>
    public int CameraMode
    {
        get => mode;
        set
        {
            if (value is < 0 or > 1 || mode == value) return;
            mode = value;
            VehicleRegistry.RaiseCameraModeChanged(value);
        }
    }

    /// <summary>Next mode (0, 1, 0, ...).</summary>
    public void ChangeCamera() => CameraMode = (mode + 1) % 2;

    /// <summary>Smallest field of view of the third-person view.</summary>
    public float MinimumFieldOfView { get; set; } = 55f;
}
