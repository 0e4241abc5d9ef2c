namespace Zul.Platform;

/// <summary>Per-engine state of the vehicle kit: the registered vehicles, the player vehicle and the kit settings.</summary>
public sealed class VehicleSystem : EngineSystem
{
    internal readonly List<CarController> Vehicles = new();
    internal CarController? Player;
    internal int MobileControlType;
    internal bool AutomaticGearbox = true;
    internal int DrivingAssistPreset;

    public override void SceneUnloaded(Scene scene)
    {
        Vehicles.RemoveAll(v => v.IsDestroyed);
        if (Player is not null && Player.IsDestroyed) Player = null;
    }
}

/// <summary>
/// The vehicles of the running game in the order they were registered (when their controller was
/// created), the player's vehicle, and the kit's call-backs: engine started and killed, camera mode
/// changed, skid mark laid. Call-backs are raised on the main thread.
/// </summary>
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

    /// <summary>The vehicle the player drives (the car camera and the HUD read it), or null.</summary>
    public static CarController? PlayerVehicle => S.Player.IsAlive() ? S.Player : null;

    /// <summary>Makes <paramref name="car"/> the player vehicle (control is the car's own flag).</summary>
    public static void RegisterPlayerVehicle(CarController? car)
    {
        var s = S;
        if (ReferenceEquals(s.Player, car)) return;
        s.Player = car;
        PlayerVehicleChanged?.Invoke(car);
    }

    /// <summary>Makes the car the player vehicle and sets whether the player may drive it.</summary>
    public static void RegisterPlayerVehicle(CarController car, bool canControl)
    {
        RegisterPlayerVehicle(car);
        car.CanControl = canControl;
    }

    public static void DeregisterPlayerVehicle() => RegisterPlayerVehicle(null);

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

    public static event Action<CarController?>? PlayerVehicleChanged;

    /// <summary>A car's engine started (at once or after its start delay).</summary>
    public static event Action<CarController>? EngineStarted;

    /// <summary>A car's engine was killed.</summary>
    public static event Action<CarController>? EngineKilled;

    /// <summary>The car camera switched mode (0 third person, 1 first person / hood).</summary>
    public static event Action<int>? CameraModeChanged;

    /// <summary>A skid mark was laid on the given ground type.</summary>
    public static event Action<int>? SkidMarkLaid;

    internal static void RaiseEngineStarted(CarController c) => Raise(EngineStarted, c, "EngineStarted");
    internal static void RaiseEngineKilled(CarController c) => Raise(EngineKilled, c, "EngineKilled");
    internal static void RaiseCameraModeChanged(int mode) => Raise(CameraModeChanged, mode, "CameraModeChanged");
    internal static void RaiseSkidMarkLaid(int groundType) => Raise(SkidMarkLaid, groundType, "SkidMarkLaid");

    static void Raise<T>(Action<T>? handlers, T arg, string what)
    {
        if (handlers is null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action<T>)h)(arg); }
            catch (Exception e) { Engine.Current.ReportException(null, "VehicleRegistry." + what, e); }
        }
    }
}

/// <summary>Settings of the vehicle kit shared by every car: on-screen control type, gearbox and driving assists.</summary>
public static class VehicleSettings
{
    static VehicleSystem S => Engine.Current.GetSystem<VehicleSystem>();

    /// <summary>On-screen driving controls: 0 buttons, 1 tilt, 2 steering wheel, 3 joystick (keyboard and gamepad always work).</summary>
    public static int MobileControlType
    {
        get => S.MobileControlType;
        set
        {
            if (value is < 0 or > 3) { PhysicsLog.Reject(null, "mobileControlType", $"mobile control type {value} is not 0..3; kept {S.MobileControlType}"); return; }
            if (S.MobileControlType == value) return;
            S.MobileControlType = value;
            MobileControlTypeChanged?.Invoke(value);
        }
    }

    /// <summary>Raised when the control type changes, so the on-screen controls can show the matching widgets.</summary>
    public static event Action<int>? MobileControlTypeChanged;

    /// <summary>True: the gearbox shifts by itself; false: the player shifts with gear up / gear down.</summary>
    public static bool AutomaticGearbox
    {
        get => S.AutomaticGearbox;
        set => S.AutomaticGearbox = value;
    }

    /// <summary>0 stable (assists on), 1 sport (anti-lock only), 2 drift (assists off, looser rear grip).</summary>
    public static int DrivingAssistPreset
    {
        get => S.DrivingAssistPreset;
        set
        {
            if (value is < 0 or > 2) { PhysicsLog.Reject(null, "assistPreset", $"driving-assist preset {value} is not 0..2; kept {S.DrivingAssistPreset}"); return; }
            S.DrivingAssistPreset = value;
        }
    }
}
