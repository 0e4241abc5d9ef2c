/*
 * Follows player input from the raw axes to the character and the camera. A scripted input source
 * supplies stick, mouse and jump values; the host runs a frame so they take effect, and the test
 * then calls the input, controller or camera code by hand. The stick is turned into a world
 * direction through the camera's heading, while camera drag goes into the motor's control rotation
 * and from there to the rig. The last test covers the spring arm that pulls the camera in front of
 * walls.
 */
using ZulCharacter;

namespace Zul.Game.Tests.Character;

/// <summary>Joystick dead zone, camera-relative movement, the camera rig's yaw and pitch, and the spring arm.</summary>
public sealed class PlayerInputTests : IDisposable
{
    const float Dt = 1f / 60f;
    readonly bool stderrBefore = Log.ToStderr;
    readonly HeadlessHost host;

    public PlayerInputTests()
    {
        Log.ToStderr = false;
        HostModules.Enabled = false;
        host = new HeadlessHost(new HostOptions { HeadlessFrameTime = Dt });
        HostModules.Enabled = true;
        Preferences.Store = new MemoryPreferencesStore();
    }

    /// <summary>
    /// The store and the logging switch are static, so they are put back for whatever test runs
    /// next in the process.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        Preferences.Store = new MemoryPreferencesStore();
        Log.ToStderr = stderrBefore;
    }

    /// <summary>
    /// Looked up at each use, because a new host is built per test and a cached source would belong
    /// to an earlier engine.
    /// </summary>
    static ScriptedInputSource Scripted => Engine.Current.GetSystem<InputSystem>().Scripted;

    [Theory]
    [InlineData(0.15f, 0.9f, 0f, 0.9f, true)]
    [InlineData(-0.19f, 0.1f, 0f, 0f, false)]
    [InlineData(-0.6f, -0.2f, -0.6f, -0.2f, true)]
    public void The_dead_zone_applies_per_axis(float x, float y, float wantX, float wantY, bool has)
    {
        // An axis below 0.2 in size becomes zero on its own and the other is kept as it is: (0.15,
        // 0.9) gives (0, 0.9), with no rescaling. A size of exactly 0.2 still counts, as the third
        // case shows.
        var input = new GameObject("Input").AddComponent<PlayerInput>();
        Scripted.SetAxis("Horizontal", x);
        Scripted.SetAxis("Vertical", y);
        host.Step(1);
        input.UpdateInput();
        Assert.Equal(new Vector2(wantX, wantY), input.MoveInput);
        Assert.Equal(has, input.HasMoveInput);
    }

    [Fact]
    public void Letting_go_keeps_the_last_stick_and_camera_and_jump_are_read()
    {
        var input = new GameObject("Input").AddComponent<PlayerInput>();
        Scripted.SetAxis("Horizontal", 0.5f);
        Scripted.SetAxis("Mouse X", 2f);
        Scripted.SetAxis("Mouse Y", -1f);
        Scripted.HoldButton("Jump");
        host.Step(1);
        input.UpdateInput();
        Assert.True(input.JumpInput);
        Assert.Equal(new Vector2(2f, -1f), input.CameraInput);
        Scripted.SetAxis("Horizontal", 0f);
        Scripted.ReleaseButton("Jump");
        // The released values need a new frame before they can be read, so stepping comes before
        // the second update.
        host.Step(1);
        input.UpdateInput();
        Assert.Equal(Vector2.Zero, input.MoveInput);
        // The live input is zero, yet the last non-zero stick is kept beside it for code that
        // needs the previous direction.
        Assert.Equal(new Vector2(0.5f, 0f), input.LastMoveInput);
        Assert.False(input.JumpInput);
    }

    /// <summary>A character with input, player controller and a camera rig whose camera looks along <paramref name="camYaw"/>.</summary>
    static (PlayerController, ZulCharacter.Character, PlayerCamera) Build(float camYaw, float rotationSpeed = 0f)
    {
        var go = new GameObject("Player");
        // Held inactive until the controller has its camera rig, so nothing on the player starts
        // half wired.
        go.SetActive(false);
        go.AddComponent<CharacterMover>();
        var motor = go.AddComponent<ZulCharacter.Character>();
        go.AddComponent<PlayerInput>();
        var pc = go.AddComponent<PlayerController>();
        var rig = new GameObject("Rig");
        var pivot = new GameObject("Pivot");
        // The pivot hangs under the rig so that yaw can turn the rig and pitch the pivot, without
        // one tilting the other's axis.
        pivot.Transform.SetParent(rig.Transform, false);
        var cam = rig.AddComponent<PlayerCamera>();
        cam.Rig = rig.Transform;
        cam.Pivot = pivot.Transform;
        // Zero makes the rig jump straight to the control rotation; a positive value makes it ease
        // there.
        cam.RotationSpeed = rotationSpeed;
        var camObj = new GameObject("Camera");
        camObj.Transform.Rotation = MathUtil.FromEuler(30f, camYaw, 0f);   // tilted down: the flattening matters
        cam.Camera = camObj.AddComponent<Camera>();
        pc.PlayerCamera = cam;
        go.SetActive(true);
        return (pc, motor, cam);
    }

    [Fact]
    public void The_stick_moves_along_the_flattened_camera_axes_at_most_length_one()
    {
        var (pc, _, _) = Build(camYaw: 90f);
        Scripted.SetAxis("Vertical", 1f);
        Scripted.SetAxis("Horizontal", 1f);
        host.Step(1);
        pc._playerInput!.UpdateInput();
        var wish = pc.GetMovementInput();
        // Camera facing +x: forward is +x, right is -z.
        var expected = Vector3.Normalize(new Vector3(1f, 0f, -1f));
        // Both axes at full would add up to length 1.41, so the expected (0.707, 0, -0.707) checks
        // the limit as well as the direction.
        Assert.True(Vector3.Distance(expected, wish) < 1e-4f, $"wish {wish}");
        Assert.Equal(0f, wish.Y);
    }

    [Fact]
    public void Camera_drag_turns_the_control_rotation_and_the_rig_snaps_to_it()
    {
        var (pc, motor, cam) = Build(camYaw: 0f);
        motor.podeAndar = false;   // the calls below by hand only
        Scripted.SetAxis("Mouse X", 10f);
        Scripted.SetAxis("Mouse Y", 5f);
        host.Step(1);
        pc._playerInput!.UpdateInput();
        pc.UpdateControlRotation();
        // Pitch goes down with the drag up, yaw right with the drag right, 3° per unit; pitch stops at -45.
        Assert.Equal(new Vector2(-15f, 30f), motor.GetControlRotation());
        cam.SetControlRotation(motor.GetControlRotation());
        // The two angles are checked on separate transforms: 30 degrees of yaw on the rig and -15
        // of pitch on the pivot.
        Assert.True(MathUtil.Angle(MathUtil.FromEuler(0f, 30f, 0f), cam.Rig!.LocalRotation) < 0.01f);
        Assert.True(MathUtil.Angle(MathUtil.FromEuler(-15f, 0f, 0f), cam.Pivot!.LocalRotation) < 0.01f);
        // The drag stays the same, so each call takes off another 15 degrees: -30, then -45, and
        // the third is held at -45 instead of reaching -60.
        pc.UpdateControlRotation();
        pc.UpdateControlRotation();
        pc.UpdateControlRotation();
        Assert.Equal(-45f, motor.GetControlRotation().X);
    }

    [Fact]
    public void With_a_rotation_speed_the_rig_eases_by_that_fraction_per_second()
    {
        var (_, _, cam) = Build(camYaw: 0f, rotationSpeed: 6f);
        host.Step(1);
        cam.SetControlRotation(new Vector2(0f, 90f));
        // One frame: 6 × 1/60 = a tenth of the way.
        Assert.Equal(9f, MathUtil.Angle(Quaternion.Identity, cam.Rig!.LocalRotation), 2);
    }

    [Fact]
    public void The_spring_arm_shortens_against_scenery_and_keeps_the_camera_clear_of_its_near_plane()
    {
        var arm = new GameObject("Arm");
        var socket = new GameObject("Socket");
        socket.Transform.SetParent(arm.Transform, false);
        var camObj = new GameObject("Cam");
        camObj.Transform.SetParent(socket.Transform, false);
        var cam = camObj.AddComponent<Camera>();
        cam.NearClipPlane = 0.3f;
        cam.FieldOfView = 60f;
        var spring = arm.AddComponent<SpringArm>();
        spring.CollisionSocket = socket.Transform;
        spring.Camera = cam;
        spring.CollisionMask = 1;   // default layer
        host.Step(1);
        // With nothing in the way the socket sits at the full arm length of 3 behind the arm, the
        // baseline for the wall check below.
        Assert.Equal(-3f, socket.Transform.LocalPosition.Z, 3);
        // The camera's offset from the socket is as large as its near clip distance of 0.3.
        Assert.Equal(new Vector3(0f, 0f, -0.3f), camObj.Transform.LocalPosition);
        // Half the near plane's height: half of the 60 degree view angle gives tan 30° × 0.3,
        // about 0.173. The expected radius is the distance from the plane's centre to its corner,
        // so a square view would need about 0.245 and a wider one more.
        float h = MathF.Tan(30f * MathUtil.Deg2Rad) * 0.3f;
        Assert.Equal(MathF.Sqrt(h * h + h * cam.Aspect * (h * cam.Aspect)), spring.CollisionRadius, 4);

        var wall = new GameObject("Parede");
        wall.Transform.Position = new Vector3(0f, 0f, -2f);
        // The wall is 0.2 thick around z = -2, so its near face is at -1.9, inside the arm's reach
        // of 3.
        wall.AddComponent<BoxCollider>().Size = new Vector3(10f, 10f, 0.2f);
        host.Step(2);
        float z = socket.Transform.LocalPosition.Z;
        // The bounds leave room for the collision radius, which depends on the aspect ratio, yet
        // still rule out the unshortened -3.
        Assert.True(z > -1.95f && z < -1.5f, $"socket at {z}");
    }
}
