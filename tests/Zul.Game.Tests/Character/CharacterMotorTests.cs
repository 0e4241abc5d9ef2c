/*
 * Runs the on-foot character motor in a headless host at a fixed 60 frames per second and compares
 * its speeds, rotation and animator values with formulas worked out by hand. A scripted controller
 * replaces the player: a test sets its wish and jump flag, steps the host, and the controller
 * passes them to the motor before the move. The constructor builds a floor and a complete
 * character and lets it settle, so tests begin grounded. Global switches changed for the host are
 * shared by the process, which is why teardown handles them too.
 */
using Zul.Game.Tests.Flow;
using ZulCharacter;

namespace Zul.Game.Tests.Character;

/// <summary>A controller that hands the motor a fixed world-space wish and jump flag.</summary>
public sealed class ScriptedController : Controller
{
    public Vector3 Move;
    public bool Jump;
    /// <summary>
    /// Counts input polls, so a test can prove that a frozen motor stops asking its controller for
    /// input.
    /// </summary>
    public int Calls;

    public override void OnInputUpdate() => Calls++;

    /// <summary>
    /// Hands over the current fields again at each call, so a wish set once stays in force over
    /// many frames until the test changes it.
    /// </summary>
    public override void OnBeforeCharacterMoved()
    {
        _character!.SetMovementInput(Move);
        _character.SetJumpInput(Jump);
    }

    public override void OnAfterCharacterMoved() { }
}

/// <summary>The on-foot motor's formulas, frame by frame at 60 frames per second on a flat floor.</summary>
public sealed class CharacterMotorTests : IDisposable
{
    const float Dt = 1f / 60f;
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the logging switch as it
    /// was before the constructor turns it off.
    /// </summary>
    readonly bool stderrBefore = Log.ToStderr;
    readonly HeadlessHost host;
    readonly ZulCharacter.Character motor;
    readonly ScriptedController input;
    readonly CharacterMover mover;
    readonly Animator animator;
    readonly GameObject dance;

    public CharacterMotorTests()
    {
        Log.ToStderr = false;
        // The flag is static, so it is off only while the host is built and goes back on at once
        // for the code that follows.
        HostModules.Enabled = false;
        host = new HeadlessHost(new HostOptions { HeadlessFrameTime = Dt });
        HostModules.Enabled = true;
        // Saved settings go to a fresh in-memory store, so nothing written by one test reaches the
        // next.
        Preferences.Store = new MemoryPreferencesStore();

        var floor = new GameObject("Chao");
        // The box is 1 high and centred at -0.5, which puts its top face exactly at height 0.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);

        var go = new GameObject("Player");
        // Kept inactive until the last component is attached, so that components starting up can
        // find their siblings and the animator already has its parameters.
        go.SetActive(false);
        animator = go.AddComponent<Animator>();
        var c = new AnimatorController("Personagem");
        foreach (var f in GameplayTest.AnimatorFloats) c.AddFloat(f);
        foreach (var b in GameplayTest.AnimatorBools) c.AddBool(b);
        animator.Controller = c;
        mover = go.AddComponent<CharacterMover>();
        motor = go.AddComponent<ZulCharacter.Character>();
        input = go.AddComponent<ScriptedController>();
        go.AddComponent<CharacterAnimator>();
        go.SetActive(true);
        dance = new GameObject("DanceButton");
        // Settle on the floor.
        host.Step(10);
        // Assigned only after the settling frames, so those ten frames run with no dance button
        // and leave the button's state untouched.
        motor.DanceButton = dance;
    }

    public void Dispose()
    {
        host.Dispose();
        Preferences.Store = new MemoryPreferencesStore();
        Log.ToStderr = stderrBefore;
    }

    [Fact]
    public void Speed_rises_at_25_per_second_squared_up_to_the_top_speed()
    {
        input.Move = Vector3.UnitZ;
        for (int n = 1; n <= 30; n++)
        {
            host.Step(1);
            // One frame adds 25/60, about 0.417. After 19 frames the speed is 7.92, and the 20th
            // would give 8.33, so the cap of 8 holds from there on.
            Assert.Equal(MathF.Min(8f, 25f * Dt * n), motor._horizontalSpeed, 4);
        }
        Assert.Equal(8f, motor._targetHorizontalSpeed);
    }

    [Fact]
    public void Releasing_the_stick_slides_on_in_the_last_direction_until_the_speed_is_gone()
    {
        input.Move = Vector3.UnitX;
        host.Step(40);
        Assert.Equal(8f, motor._horizontalSpeed, 4);
        input.Move = Vector3.Zero;
        float x = motor.Transform.Position.X;
        float z = motor.Transform.Position.Z;
        // Braking from 8 leaves about 0.083 after 19 frames, so there is still movement in the
        // last pass of the loop; the 20th frame reaches zero.
        for (int n = 1; n <= 19; n++)
        {
            host.Step(1);
            Assert.Equal(MathF.Max(0f, 8f - 25f * Dt * n), motor._horizontalSpeed, 4);
            Assert.True(motor.Transform.Position.X > x, "still sliding along +x");
            x = motor.Transform.Position.X;
        }
        // The wish is already zero here, so the slide can only take its direction from this
        // remembered input.
        Assert.Equal(Vector3.UnitX, motor._lastMovementInput);
        Assert.Equal(z, motor.Transform.Position.Z, 4);
        host.Step(2);
        Assert.Equal(0f, motor._horizontalSpeed);
        float stopped = motor.Transform.Position.X;
        host.Step(5);
        Assert.Equal(stopped, motor.Transform.Position.X, 5);
    }

    [Fact]
    public void A_diagonal_full_stick_never_goes_faster_than_the_top_speed()
    {
        // This wish has length 1.41; without a limit the target speed would be about 11.3.
        input.Move = new Vector3(1f, 0f, 1f);
        host.Step(60);
        Assert.Equal(8f, motor._targetHorizontalSpeed, 4);
        Assert.Equal(8f, motor.HorizontalVelocity.Length(), 2);
    }

    [Fact]
    public void Jump_launches_on_the_grounded_frame_and_a_release_brakes_with_abort_and_gravity_together()
    {
        Assert.True(motor.IsGrounded);
        input.Jump = true;
        host.Step(1);
        // The launch frame shows the full 10 with no gravity taken off yet; gravity first counts
        // in the following frame.
        Assert.Equal(10f, motor._verticalSpeed);
        Assert.False(motor.IsGrounded);

        // Held: gravity only.
        host.Step(1);
        Assert.Equal(10f - 20f * Dt, motor._verticalSpeed, 4);

        // Released while rising: 10 + 20 per second.
        input.Jump = false;
        host.Step(1);
        // The held frame cost 20/60, leaving 9.667. The released frame costs 30/60, because the
        // abort deceleration of 10 is added to gravity, leaving 9.167.
        Assert.Equal(10f - 20f * Dt - 30f * Dt, motor._verticalSpeed, 4);
    }

    [Fact]
    public void Jump_is_ignored_while_jumping_is_not_allowed()
    {
        motor.podePular = false;
        input.Jump = true;
        host.Step(3);
        Assert.True(motor.IsGrounded);
        // On the ground the vertical speed rests at -5 rather than 0, so an ignored jump leaves
        // exactly that value.
        Assert.Equal(-5f, motor._verticalSpeed);
    }

    [Theory]
    [InlineData(100f, 370f, 75f, 10f)]
    [InlineData(-100f, -370f, -45f, -10f)]
    [InlineData(30f, 725f, 30f, 5f)]
    [InlineData(400f, -10f, 40f, -10f)]     // 400 wraps to 40, within the limits
    [InlineData(-400f, 359f, -40f, 359f)]
    public void Control_rotation_clamps_pitch_and_wraps_yaw_keeping_its_sign(float pitch, float yaw, float wantPitch, float wantYaw)
    {
        // Pitch is wrapped before it is clamped to -45..75: 400 becomes 40, where clamping first
        // would give 75. Yaw drops whole turns and keeps its sign, so 725 gives 5, -370 gives -10
        // and 359 stays as it is.
        motor.SetControlRotation(new Vector2(pitch, yaw));
        var r = motor.GetControlRotation();
        Assert.Equal(wantPitch, r.X, 4);
        Assert.Equal(wantYaw, r.Y, 4);
    }

    [Fact]
    public void The_animator_gets_the_speed_share_the_mapped_vertical_speed_and_grounded()
    {
        input.Move = Vector3.UnitZ * 0.5f;
        host.Step(40);
        var v = mover.Velocity;
        Assert.Equal(new Vector2(v.X, v.Z).Length() / 8f, animator.GetFloat("HorizontalSpeed"), 4);
        // Half stick: target speed 4 along a direction of length 0.5, so 2 m/s, a quarter of the top speed.
        Assert.Equal(4f, motor._horizontalSpeed, 4);
        Assert.Equal(0.25f, animator.GetFloat("HorizontalSpeed"), 3);
        // The mapping takes -10..10 to -1..1, which comes to a tenth of the vertical speed.
        Assert.Equal((10f + v.Y) / 20f * 2f - 1f, animator.GetFloat("VerticalSpeed"), 4);
        Assert.True(animator.GetBool("IsGrounded"));

        input.Move = Vector3.Zero;
        input.Jump = true;
        // The first frame launches at 10 and the second takes gravity off, leaving about 9.67,
        // which maps to about 0.97 and clears the 0.9 bound below.
        host.Step(2);
        // Rising at about 10 m/s maps to about +1; nothing clamps it.
        float up = animator.GetFloat("VerticalSpeed");
        Assert.Equal((10f + mover.Velocity.Y) / 20f * 2f - 1f, up, 4);
        Assert.True(up > 0.9f);
        Assert.False(animator.GetBool("IsGrounded"));
    }

    [Fact]
    public void The_body_turns_toward_the_movement_at_most_the_turn_rate()
    {
        motor.Transform.Rotation = Quaternion.Identity;
        input.Move = Vector3.UnitX;   // 90° to the right
        host.Step(1);
        // From rest the ratio is small: close to 1200°/s.
        float speedRatio = motor._horizontalSpeed / motor._targetHorizontalSpeed;
        // The turn rate falls from 1200 to 600 degrees per second as the speed nears its target.
        // After one frame the ratio is 0.417/8, about 0.052, so the rate is about 1169 and the
        // body turns about 19.5 degrees.
        float rate = 1200f + (600f - 1200f) * speedRatio;
        float turned = MathUtil.Angle(Quaternion.Identity, motor.Transform.Rotation);
        Assert.Equal(rate * Dt, turned, 1);
        // Even at the slowest rate a frame turns 10 degrees, so 20 frames are more than enough for
        // the remaining 70 or so.
        host.Step(20);
        Assert.True(Vector3.Distance(Vector3.UnitX, motor.Transform.Forward) < 1e-3f);
    }

    [Fact]
    public void Frozen_nothing_moves_and_no_gravity_but_the_dance_button_still_follows_ground_and_permission()
    {
        motor.ativarBntDance = true;
        host.Step(1);
        Assert.True(dance.ActiveSelf);

        motor.podeAndar = false;
        input.Move = Vector3.UnitZ;
        var at = motor.Transform.Position;
        // Taken after the freeze, so any poll during the next ten frames would show as a higher
        // count.
        int calls = input.Calls;
        host.Step(10);
        Assert.Equal(at, motor.Transform.Position);
        Assert.Equal(calls, input.Calls);
        Assert.True(dance.ActiveSelf);
        // The button follows this flag even while walking is forbidden, so the frozen state must
        // not skip the button's update.
        motor.ativarBntDance = false;
        host.Step(1);
        Assert.False(dance.ActiveSelf);
    }

    [Fact]
    public void Standing_in_the_spot_beside_the_car_hides_the_dance_button()
    {
        // The object gets its name from the motor's own constant, so the test keeps matching the
        // motor if that text changes.
        var spot = new GameObject(ZulCharacter.Character.PosPlayerFora);
        spot.Transform.Position = motor.Transform.Position + new Vector3(0f, 1f, 0f);
        var box = spot.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2f, 2f, 2f);
        host.Step(3);
        Assert.False(motor.ativarBntDance);
        Assert.False(dance.ActiveSelf);

        // Moving the trigger 50 away ends the overlap, and leaving the spot must give the
        // permission back without the test setting it.
        spot.Transform.Position += new Vector3(50f, 0f, 0f);
        host.Step(3);
        Assert.True(motor.ativarBntDance);
        Assert.True(dance.ActiveSelf);
    }

    [Fact]
    public void The_rotation_flags_exclude_each_other()
    {
        var r = new RotationSettings();
        Assert.True(r.OrientRotationToMovement);
        Assert.False(r.UseControlRotation);
        // Both directions are covered: turning one flag on clears the other, and turning one off
        // through its setter turns the other on, so exactly one is set.
        r.UseControlRotation = true;
        Assert.False(r._orientRotationToMovement);
        r.SetOrientRotationToMovement(false);
        Assert.True(r._useControlRotation);
    }

    [Fact]
    public void Util_remaps_unclamped_and_clamps_per_component()
    {
        // The input 2.5 lies outside 0..1 and still scales to 2.5 × 6 = 15, so callers that need a
        // bounded result must clamp it themselves.
        Assert.Equal(15f, Util.Remap(2.5f, 0f, 1f, 0f, 6f));
        Assert.Equal(new Vector3(0f, 5f, 2f), Util.Clamp(new Vector3(-1f, 9f, 2f), Vector3.Zero, new Vector3(3f, 5f, 4f)));
        Assert.Equal(new Vector3(2f, 6f, 12f), Util.Multiply(new Vector3(1f, 2f, 3f), 2f, 3f, 4f));
        Assert.Equal(new Vector3(1f, 7f, 3f), Util.SetY(new Vector3(1f, 2f, 3f), 7f));
    }
}
