/*
 * Runs one continuous session in a headless host at 60 frames a second, so RunFor(3f) is about 180
 * frames. Stages build on each other: the trailer is hitched after braking, and the walker is
 * checked after leaving the car. Input set on the car holds while RunFor advances time.
 */
using Zul.Content.Scenes;

namespace Zul.Content.Tests.PhysicsLab;

/// <summary>The physics lab run headless: the car drives, slides, hitches the trailer, tows it, lets it go; the walker walks.</summary>
public sealed class PhysicsLabTests
{
    [Fact]
    public void The_lab_car_drives_tows_and_the_walker_walks()
    {
        Log.ToStderr = false;
        // Settings live in memory and are replaced before the scene loads, so preferences stored
        // on the machine can't affect the run.
        Preferences.Store = new MemoryPreferencesStore();
        ZulContent.Install();
        using var host = new HeadlessHost(new HostOptions { HeadlessFrameTime = 1f / 60f });
        host.LoadScene("physics-lab");
        var lab = EngineObject.FindFirstObjectByType<LabDirector>()!;
        var car = lab.Car!;
        var trailer = lab.Trailer!;
        host.RunFor(1f);
        Assert.True(car.EngineRunning, "the engine starts after its delay");

        car.SetInput(1f, 0f, 0f);
        host.RunFor(3f);
        Assert.True(car.SpeedKmh > 50f, $"speed {car.SpeedKmh}");
        car.SetInput(0f, 0f, 0.6f, handbrake: true);
        host.RunFor(2f);
        Assert.True(SkidMarks.Find()!.TotalLaid > 0, "the handbrake slide marks the tarmac");
        car.SetInput(0f, 1f, 0f, handbrake: true);
        host.RunFor(2f);

        lab.ToggleHitch();
        Assert.True(trailer.IsAttached);
        // Taken after hitching, so the distance below measures towing alone.
        var before = trailer.Transform.Position;
        car.SetInput(0.6f, 0f, 0.3f);
        host.RunFor(3f);
        Assert.True(Vector3.Distance(before, trailer.Transform.Position) > 10f, "the trailer came along");
        car.SetInput(0f, 1f, 0f);
        host.RunFor(2f);
        lab.ToggleHitch();
        Assert.False(trailer.IsAttached);

        lab.ToggleDriving();
        Assert.False(lab.Driving);
        Assert.False(car.CanControl);
        var walker = lab.Walker!;
        host.RunFor(0.5f);
        Assert.True(walker.IsGrounded);
        var hud = EngineObject.FindFirstObjectByType<LabHud>()!;
        Assert.Contains("SPEED", hud.Readout);
        Assert.Contains("TRAILER parked", hud.Readout);
        // Checked last, so an exception the engine counted at any stage fails the test.
        Assert.Equal(0, host.Engine.ExceptionCount);
    }
}
