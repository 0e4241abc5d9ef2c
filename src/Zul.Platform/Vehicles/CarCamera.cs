namespace Zul.Platform;

/// <summary>
/// The car camera. Mode 0 orbits behind the target car: dragging on the screen (or with the mouse, or
/// the right stick) turns it by the drag distance × <see cref="OrbitSpeed"/> / <see cref="sensibilidade"/>,
/// and it swings back behind the car <see cref="OrbitResetTime"/> seconds after the last drag; its
/// field of view opens from <see cref="MinimumFieldOfView"/> with speed. Mode 1 sits at the car's
/// hood / first-person anchor. Every mode change is reported through
/// <see cref="VehicleRegistry.CameraModeChanged"/>.
/// </summary>
[ExecutionOrder(9000)]
public sealed class CarCamera : Behaviour
{
    int mode;
    float orbitYaw, orbitPitch;
    float resetTimer;
    float followYaw;
    bool placed;
    Vector3 smoothPos;
    float fov;
    float sens = 1000f;

    /// <summary>The car being followed (the player vehicle when none is set).</summary>
    public CarController? Target { get; private set; }

    public void SetTarget(CarController? car)
    {
        Target = car;
        placed = false;
    }

    /// <summary>The transform the camera poses (this object when not set).</summary>
    public Transform? CameraTransform { get; set; }

    /// <summary>The real camera's lens (found on the posed object when not set).</summary>
    public ICameraLens? Lens { get; set; }

    /// <summary>0 third person, 1 first person / hood.</summary>
    public int CameraMode
    {
        get => mode;
        set
        {
            if (value is < 0 or > 1) { PhysicsLog.Reject(this, "cameraMode", $"camera mode {value} is not 0 or 1; kept {mode}"); return; }
            if (mode == value) return;
            mode = value;
            placed = false;
            VehicleRegistry.RaiseCameraModeChanged(value);
        }
    }

    /// <summary>Next mode (0, 1, 0, ...).</summary>
    public void ChangeCamera() => CameraMode = (mode + 1) % 2;

    public float Distance { get; set; } = 6.2f;
    public float Height { get; set; } = 1.1f;
    /// <summary>Extra distance and height while the car tows a trailer.</summary>
    public float TrailerDistance { get; set; } = 3.5f;
    public float TrailerHeight { get; set; } = 0.8f;

    /// <summary>Downward tilt of the view in third person (degrees).</summary>
    public float PitchAngle { get; set; } = 10f;
    /// <summary>How fast the camera swings round behind the car (per second).</summary>
    public float RotationDamping { get; set; } = 3f;

    /// <summary>Third-person field of view at rest; it opens towards <see cref="MaximumFieldOfView"/> with speed.</summary>
    public float MinimumFieldOfView { get; set; } = 55f;
    public float MaximumFieldOfView { get; set; } = 72f;
    public float FirstPersonFieldOfView { get; set; } = 65f;
    /// <summary>Speed at which the field of view is fully open (km/h).</summary>
    public float FieldOfViewTopSpeed { get; set; } = 180f;
    public float NearClipPlane { get; set; } = 0.1f;
    public float FarClipPlane { get; set; } = 800f;

    /// <summary>Degrees of orbit per pixel of drag, before the divisor.</summary>
    public float OrbitSpeed { get; set; } = 150f;

    /// <summary>Drag divisor: the orbit turns by drag × <see cref="OrbitSpeed"/> / this value.</summary>
    public float sensibilidade
    {
        get => sens;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) { PhysicsLog.Reject(this, "sensibilidade", $"drag divisor {value} ignored; kept {sens}"); return; }
            sens = value;
        }
    }

    /// <summary>Seconds after the last drag before the camera swings back behind the car.</summary>
    public float OrbitResetTime { get; set; } = 2f;

    /// <summary>Read drags from the mouse and touches (off when the game feeds <see cref="Drag"/> itself).</summary>
    public bool ReadPointerDrag { get; set; } = true;

    /// <summary>Pull in when scenery stands between the car and the camera.</summary>
    public bool AvoidObstacles { get; set; } = true;

    public float OrbitYaw => orbitYaw;
    public float OrbitPitch => orbitPitch;

    /// <summary>The field of view set last frame.</summary>
    public float FieldOfView => fov;

    /// <summary>Orbits by a screen drag in pixels (x right, y down).</summary>
    public void Drag(Vector2 pixels)
    {
        if (!float.IsFinite(pixels.X) || !float.IsFinite(pixels.Y)) return;
        float k = OrbitSpeed / sens;
        orbitYaw = MathUtil.Wrap360(orbitYaw + pixels.X * k + 180f) - 180f;
        orbitPitch = Math.Clamp(orbitPitch + pixels.Y * k, -PitchAngle - 5f, 60f);
        resetTimer = OrbitResetTime;
    }

    public override void Awake() => CarInputNames.Register(Engine.Current.GetSystem<InputSystem>().Mapping);

    public override void LateUpdate() => Tick(Time.DeltaTime);

    internal void Tick(float dt)
    {
        var car = Target.IsAlive() ? Target : VehicleRegistry.PlayerVehicle;
        if (car is null || !car.IsAlive()) return;
        var cam = CameraTransform ?? Transform;
        if (ReadPointerDrag && mode == 0) ReadDrag();
        if (Input.GetButtonDown(CarInputNames.CameraMode)) ChangeCamera();

        var ct = car.Transform;
        Vector3 pos;
        Quaternion rot;
        if (mode == 1)
        {
            var anchor = car.HoodCameraAnchor;
            pos = anchor is not null && anchor.IsAlive() ? anchor.Position : ct.TransformPoint(new Vector3(0, 1.25f, 0.3f));
            rot = anchor is not null && anchor.IsAlive() ? anchor.Rotation : ct.Rotation;
            fov = FirstPersonFieldOfView;
            placed = true;
        }
        else
        {
            if (resetTimer > 0f) resetTimer -= dt;
            else
            {
                // Swing back behind the car.
                float back = MathUtil.Clamp01(dt * 2.5f);
                orbitYaw -= orbitYaw * back;
                orbitPitch -= orbitPitch * back;
            }
            var fwd = ct.Forward;
            float carYaw = MathF.Atan2(fwd.X, fwd.Z) * MathUtil.Rad2Deg;
            if (!placed) followYaw = carYaw;
            else followYaw += MathUtil.DeltaAngle(followYaw, carYaw) * MathUtil.Clamp01(dt * RotationDamping);
            float yaw = followYaw + orbitYaw;
            float pitch = PitchAngle + orbitPitch;
            rot = MathUtil.FromEuler(pitch, yaw, 0f);
            var trailer = car.Trailer;
            bool towing = trailer is not null && trailer.IsAttached;
            float distance = Distance + (towing ? TrailerDistance : 0f);
            var focus = ct.Position + Vector3.UnitY * (Height + (towing ? TrailerHeight : 0f));
            var want = focus - Vector3.Transform(Vector3.UnitZ, rot) * distance;
            if (AvoidObstacles)
            {
                var dir = want - focus;
                float len = dir.Length();
                // Only scenery pulls the camera in; bodies (the trailer, crates, other cars) are looked past.
                if (len > 0.1f && Physics.SphereCastIgnoring(focus, 0.25f, dir / len, out var hit, len, Physics.DefaultRaycastLayers,
                        QueryTriggerInteraction.Ignore, car.Body)
                    && hit.Rigidbody is null)
                    want = focus + dir / len * MathF.Max(hit.Distance - 0.1f, 1.5f);
            }
            smoothPos = placed ? Vector3.Lerp(smoothPos, want, MathUtil.Clamp01(dt * 12f)) : want;
            pos = smoothPos;
            rot = CameraMath.Look(pos, focus, rot);
            float lo = MinimumFieldOfView, hi = MathF.Max(MaximumFieldOfView, MinimumFieldOfView);
            fov = lo + (hi - lo) * MathUtil.Clamp01(car.SpeedKmh / MathF.Max(FieldOfViewTopSpeed, 1f));
            placed = true;
        }
        cam.SetPositionAndRotation(pos, rot);
        new LensSettings(fov, NearClipPlane, FarClipPlane).ApplyTo(Lens ?? CameraMath.FindLens(cam));
    }

    void ReadDrag()
    {
        Vector2 d = Vector2.Zero;
        if (Input.TouchCount > 0)
        {
            var t = Input.GetTouch(0);
            if (t.Phase == TouchPhase.Moved) d = t.DeltaPosition;
        }
        else if (Input.GetMouseButton(0) || Input.GetMouseButton(1)) d = Input.MouseDelta;
        if (d != Vector2.Zero) Drag(d);
        // The right stick turns the camera at a steady rate.
        float sx = Input.GetGamepadAxis(GamepadAxis.RightX), sy = Input.GetGamepadAxis(GamepadAxis.RightY);
        if (MathF.Abs(sx) > 0.15f || MathF.Abs(sy) > 0.15f)
        {
            float dt = Time.DeltaTime;
            orbitYaw = MathUtil.Wrap360(orbitYaw + sx * 120f * dt + 180f) - 180f;
            orbitPitch = Math.Clamp(orbitPitch + sy * 60f * dt, -PitchAngle - 5f, 60f);
            resetTimer = OrbitResetTime;
        }
    }
}
