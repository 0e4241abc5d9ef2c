/*
 * Tests where cameras are placed, how they blend and how wide they see, reading the results from a
 * fake lens and from the transform of the object that carries the camera. CameraRigTests builds an
 * orbit camera around a target and a brain that shows it, changes settings, steps the host and
 * reads the brain's transform. CarCameraTests and CarCameraKeyTests do the same with a CarCamera
 * and a car, driven by direct calls and by a key press. Poses and lens values are brought up to
 * date as the host steps, so those checks come after Steps, RunFor or a similar helper.
 */
using Zul.Platform.Tests.Vehicles;

namespace Zul.Platform.Tests.CameraRig;

/// <summary>Stands in for the renderer's camera.</summary>
public sealed class FakeLens : Component, ICameraLens
{
    public float FieldOfView { get; set; } = 60f;
    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;
}

public sealed class CameraRigTests : CarTest
{
    /// <summary>
    /// Sets nothing but Follow, so the tests start from the orbit's default vertical value, which
    /// gives the middle rig's 2.5 m height and 3 m radius.
    /// </summary>
    static (GameObject Target, OrbitCamera Orbit) Orbit()
    {
        var target = new GameObject("Player");
        var go = new GameObject("View1");
        var orbit = go.AddComponent<OrbitCamera>();
        orbit.Follow = target.Transform;
        return (target, orbit);
    }

    /// <summary>
    /// The lens is added before the brain, so it is already on the object when the brain wakes
    /// inside AddComponent.
    /// </summary>
    static CameraBrain Brain(out FakeLens lens)
    {
        var cam = new GameObject("Main Camera");
        lens = cam.AddComponent<FakeLens>();
        return cam.AddComponent<CameraBrain>();
    }

    /// <summary>
    /// The rows for 0, 0.5 and 1 fix the three rigs as height and radius. 0.75 lies half way
    /// between the middle and top rigs, so the height is (2.5 + 4.5) / 2 = 3.5 and the radius (3 +
    /// 1.75) / 2 = 2.375.
    /// </summary>
    [Theory]
    [InlineData(1f, 4.5f, 1.75f)]
    [InlineData(0.5f, 2.5f, 3f)]
    [InlineData(0f, 0.4f, 1.3f)]
    [InlineData(0.75f, 3.5f, 2.375f)]
    public void The_vertical_value_places_the_camera_between_the_three_rigs(float value, float height, float radius)
    {
        var (target, orbit) = Orbit();
        target.Transform.Position = new Vector3(5, 0, 5);
        // A quarter turn about Y takes the forward axis from +Z to +X. With the target also moved
        // off the origin, a camera placed along world axes would fail the checks.
        target.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2); // facing +X
        orbit.VerticalValue = value;
        var brain = Brain(out _);
        Steps(1);
        var p = brain.Transform.Position;
        Assert.Equal(height, p.Y, 3);
        // Behind a target facing +X is towards -X.
        Assert.Equal(5f - radius, p.X, 3);
        Assert.Equal(5f, p.Z, 3);
        // A dot product above 0.999 allows an error of about 2.5 degrees.
        Assert.True(Vector3.Dot(brain.Transform.Forward, Vector3.Normalize(target.Transform.Position - p)) > 0.999f, "it looks at the target");
    }

    [Fact]
    public void Each_rig_damps_vertical_and_depth_moves_with_its_own_times()
    {
        var (target, orbit) = Orbit();
        // The first argument damps height and the second depth, so only height lags here.
        orbit.SetDamping(1f, 0f);
        var brain = Brain(out _);
        // Lets the camera settle behind the target, so that y0 and z0 are resting values to
        // measure the move from.
        Steps(2);
        float y0 = brain.Transform.Position.Y, z0 = brain.Transform.Position.Z;
        target.Transform.Position = new Vector3(0, 2, 4);
        Steps(1);
        // Depth follows at once, height lags.
        Assert.Equal(z0 + 4f, brain.Transform.Position.Z, 2);
        Assert.True(brain.Transform.Position.Y < y0 + 0.5f);
        Host.RunFor(1f);
        // The target rose 2 m. About a second later the camera must have covered at least 1.9 m of
        // that and may overshoot by no more than 0.01 m.
        Assert.InRange(brain.Transform.Position.Y - y0, 1.9f, 2.01f);

        // Zero damping snaps (what the game does when it hands the view to another character).
        orbit.SetDamping(0f, 0f);
        target.Transform.Position = new Vector3(0, 10, 20);
        Steps(1);
        // One step is enough without damping: the default rig sits 2.5 m above and 3 m behind the
        // target's new position.
        Assert.Equal(10f + 2.5f, brain.Transform.Position.Y, 3);
        Assert.Equal(20f - 3f, brain.Transform.Position.Z, 3);
        Assert.All(orbit.Rigs, r => Assert.Equal((0f, 0f), (r.VerticalDamping, r.DepthDamping)));
    }

    [Fact]
    public void The_brain_follows_the_highest_priority_camera_and_blends_between_them()
    {
        var (target, orbit) = Orbit();
        orbit.Priority = 10;
        orbit.FieldOfView = 50f;
        orbit.FarClipPlane = 500f;
        var head = new GameObject("Head");
        head.Transform.SetParent(target.Transform, false);
        head.Transform.LocalPosition = new Vector3(0, 1.7f, 0.1f);
        var fpGo = new GameObject("View3");
        var fp = fpGo.AddComponent<VirtualCamera>();
        fp.Follow = head.Transform;
        fp.FieldOfView = 70f;
        // Lower than the orbit's 10, so the orbit is the active camera until this value is raised
        // to 20.
        fp.Priority = 5;
        var brain = Brain(out var lens);
        brain.BlendTime = 1f;
        Steps(2);
        Assert.Same(orbit, brain.ActiveCamera);
        Assert.Equal(50f, lens.FieldOfView, 3);
        Assert.Equal(500f, lens.FarClipPlane, 3);
        var orbitPos = brain.Transform.Position;

        // The brain picks up the new priority at the next step, which starts the blend rather than
        // jumping.
        fp.Priority = 20;
        Steps(1);
        Assert.Same(fp, brain.ActiveCamera);
        Assert.True(brain.IsBlending);
        Host.RunFor(0.5f);
        var mid = brain.Transform.Position;
        // The two views are about 3.2 m apart, so near the middle of the blend the camera is well
        // over 0.5 m from both ends.
        Assert.True(Vector3.Distance(mid, orbitPos) > 0.5f && Vector3.Distance(mid, head.Transform.Position) > 0.5f, "half way through the blend");
        Assert.InRange(lens.FieldOfView, 52f, 68f);
        // Together with the 0.5 s above this passes the 1 s blend time, so the brain must now sit
        // exactly on the first-person view.
        Host.RunFor(0.6f);
        Assert.False(brain.IsBlending);
        Assert.True(Vector3.Distance(brain.Transform.Position, head.Transform.Position) < 1e-3f);
        Assert.Equal(70f, lens.FieldOfView, 3);

        // Switching the first-person view off hands back to the orbit (deactivating, as the game does).
        fpGo.SetActive(false);
        // Set before the step in which the brain notices the change, so the hand-over is a cut and
        // one step is enough to reach the orbit's pose.
        brain.BlendStyle = CameraBlendStyle.Cut;
        Steps(1);
        Assert.Same(orbit, brain.ActiveCamera);
        Assert.True(Vector3.Distance(brain.Transform.Position, orbit.State.Position) < 1e-3f);
    }

    [Fact]
    public void Lens_values_are_kept_usable()
    {
        var (_, orbit) = Orbit();
        // The setters correct bad values instead of throwing: NaN reads back as 60, 500 is capped
        // at 179, and a far plane of 0 ends up beyond the near plane.
        orbit.FieldOfView = float.NaN;
        Assert.Equal(60f, orbit.FieldOfView);
        orbit.FieldOfView = 500f;
        Assert.Equal(179f, orbit.FieldOfView);
        orbit.FarClipPlane = 0f;
        Assert.True(orbit.FarClipPlane > orbit.Lens.NearClipPlane);
    }
}

public sealed class CarCameraTests : CarTest
{
    /// <summary>
    /// Collects the reported modes in order. It starts empty for each test, because xUnit makes a
    /// new instance of the class for every test.
    /// </summary>
    readonly List<int> modes = new();

    void OnMode(int m) => modes.Add(m);

    public CarCameraTests() => VehicleRegistry.CameraModeChanged += OnMode;

    public override void Dispose()
    {
        // The event is static and outlives the test, so without this it would hold on to the
        // instance and go on adding to its list.
        VehicleRegistry.CameraModeChanged -= OnMode;
        base.Dispose();
    }

    (CarController Car, CarCamera Cam, FakeLens Lens) Setup()
    {
        Ground(4000f);
        var car = Car();
        var go = new GameObject("CarCamera");
        var lens = go.AddComponent<FakeLens>();
        var cam = go.AddComponent<CarCamera>();
        // Leaves the Drag calls made by the tests as the source of orbit movement.
        cam.ReadPointerDrag = false;
        cam.SetTarget(car);
        // Brings the car and camera to rest, so tests start from a standing car, where the field
        // of view is at its minimum.
        Settle(car);
        return (car, cam, lens);
    }

    [Fact]
    public void Third_person_sits_behind_the_car_and_first_person_at_the_hood()
    {
        var (car, cam, lens) = Setup();
        var p = cam.Transform.Position;
        Assert.True(p.Z < car.Transform.Position.Z - 4f, "behind the car");
        Assert.True(p.Y > 1f);
        Assert.True(Vector3.Dot(cam.Transform.Forward, Vector3.UnitZ) > 0.9f, "looking along the car");
        Assert.Equal(cam.MinimumFieldOfView, lens.FieldOfView, 1);

        cam.ChangeCamera();
        Steps(1);
        Assert.Equal(1, cam.CameraMode);
        Assert.True(Vector3.Distance(cam.Transform.Position, car.HoodCameraAnchor!.Position) < 1e-3f);
        Assert.Equal(cam.FirstPersonFieldOfView, lens.FieldOfView, 1);
        cam.ChangeCamera();
        cam.CameraMode = 0; // no change, no report
        cam.CameraMode = 5; // refused
        // Four changes were asked for but two reports arrive: the two ChangeCamera calls go to 1
        // and back to 0, while setting the current mode and setting 5 report nothing.
        Assert.Equal(new[] { 1, 0 }, modes);
    }

    /// <summary>
    /// The yaw is drag times orbit speed over the divisor: 100 * 150 / 1000 = 15 degrees and 100 *
    /// 150 / 200 = 75 degrees.
    /// </summary>
    [Theory]
    [InlineData(1000f, 15f)]
    [InlineData(200f, 75f)]
    public void Dragging_orbits_by_drag_times_speed_over_the_divisor_then_swings_back(float divisor, float degrees)
    {
        var (_, cam, _) = Setup();
        cam.sensibilidade = divisor;
        cam.OrbitSpeed = 150f;
        cam.Drag(new Vector2(100f, 0f));
        Assert.Equal(degrees, cam.OrbitYaw, 2);
        Host.RunFor(1.5f);
        Assert.Equal(degrees, cam.OrbitYaw, 2); // still within the reset time
        Host.RunFor(2.5f);
        Assert.True(MathF.Abs(cam.OrbitYaw) < degrees * 0.1f, "back behind the car");
        // A divisor of zero is refused and the earlier value stays, which keeps the division in
        // Drag defined.
        cam.sensibilidade = 0f;
        Assert.Equal(divisor, cam.sensibilidade);
    }

    [Fact]
    public void The_field_of_view_opens_with_speed_from_the_minimum()
    {
        var (car, cam, lens) = Setup();
        cam.MinimumFieldOfView = 40f;
        Steps(1);
        Assert.Equal(40f, lens.FieldOfView, 1);
        DriveUntil(car, 1f, 0f, 0f, () => car.SpeedKmh > 120f, 20f);
        // Above 120 km/h the view must have opened by more than 10 degrees from the minimum of 40,
        // yet stay within the maximum.
        Assert.True(lens.FieldOfView > 50f);
        Assert.True(lens.FieldOfView <= cam.MaximumFieldOfView + 1e-3f);
        cam.FarClipPlane = 1200f;
        Steps(1);
        Assert.Equal(1200f, lens.FarClipPlane, 1);
    }

    [Fact]
    public void Without_a_target_it_follows_the_player_vehicle()
    {
        Ground();
        var car = Car(new Vector3(30, 0, 0));
        var go = new GameObject("CarCamera");
        var cam = go.AddComponent<CarCamera>();
        cam.ReadPointerDrag = false;
        // Registered after the camera was made and with no SetTarget call, so the camera has to
        // find the vehicle by itself while it runs. The car stands at x = 30 to tell following
        // from staying at the origin.
        VehicleRegistry.RegisterPlayerVehicle(car);
        Settle(car);
        Assert.InRange(cam.Transform.Position.X, 29f, 31f);
    }
}

public sealed class CarCameraKeyTests : CarTest
{
    sealed class OneKey : IInputSource
    {
        public KeyCode? Key;
        /// <summary>
        /// Hands the key over at one poll and then forgets it, so each assignment to Key is one
        /// press however many frames follow.
        /// </summary>
        public void Poll(InputState s)
        {
            if (Key is { } k) s.SetKey(k, true);
            Key = null;
        }
    }

    [Fact]
    public void The_camera_key_switches_to_the_hood_view_and_back()
    {
        Ground();
        var car = Car();
        var cam = new GameObject("CarCamera").AddComponent<CarCamera>();
        cam.SetTarget(car);
        var key = new OneKey();
        Host.Engine.GetSystem<InputSystem>().Sources.Add(key);
        Settle(car);
        key.Key = KeyCode.C;
        Steps(2);
        Assert.Equal(1, cam.CameraMode);
        key.Key = KeyCode.C;
        Steps(2);
        Assert.Equal(0, cam.CameraMode);
    }
}
