using Xunit.Abstractions;

namespace Zul.Platform.Tests.Vehicles;

/// <summary>The engine speed the dashboard shows follows the road speed through the gears; the automatic shifts where a driver would.</summary>
public sealed class DrivetrainTests(ITestOutputHelper output) : CarTest
{
    /// <summary>Engine speed the road speed gives in a gear with the clutch in: wheel turns × gear ratio × final drive.</summary>
    static float RoadRpm(CarController car, int gear)
    {
        float ratio = gear > 0 ? car.GearRatios[gear - 1] : car.ReverseRatio;
        float circumference = 2f * MathF.PI * car.WheelRL.Radius;
        return MathF.Abs(car.ForwardSpeed) / circumference * 60f * ratio * car.FinalDrive;
    }

    /// <summary>Throttle (and a touch of brake) that holds a forward speed; negative speeds back up.</summary>
    static void Hold(CarController car, float kmh)
    {
        float err = MathF.Abs(kmh) - MathF.Abs(car.ForwardSpeed) * 3.6f;
        float throttle = Math.Clamp(err * 0.12f + 0.03f, 0f, 1f);
        float brake = err < -3f ? 0.3f : 0f;
        car.SetInput(kmh < 0 ? -throttle : throttle, brake, 0f);
    }

    [Theory]
    [InlineData(1, 11f)]
    [InlineData(1, 26f)]
    [InlineData(1, 50f)]
    [InlineData(2, 45f)]
    [InlineData(3, 65f)]
    [InlineData(4, 85f)]
    [InlineData(5, 105f)]
    [InlineData(6, 80f)]
    [InlineData(6, 125f)]
    [InlineData(-1, -15f)]
    public void In_every_gear_the_engine_turns_with_the_road_speed(int gear, float kmh)
    {
        Ground(6000f);
        var car = Car();
        Settle(car);
        // Up to speed on the automatic, then the gear is picked by hand and the speed held.
        DriveUntil(car, kmh < 0 ? -1f : 1f, 0f, 0f, () => MathF.Abs(car.ForwardSpeed) * 3.6f >= MathF.Abs(kmh), 30f);
        VehicleSettings.AutomaticGearbox = false;
        while (car.CurrentGear < gear) car.GearUp();
        while (car.CurrentGear > gear) car.GearDown();
        for (int i = 0; i < 150; i++) { Hold(car, kmh); Steps(1); }

        // Cruising, then with the pedal floored: the clutch is in, so the engine turns with the wheels.
        for (int i = 0; i < 40; i++)
        {
            if (i < 25) Hold(car, kmh);
            else car.SetInput(kmh < 0 ? -1f : 1f, 0f, 0f);
            Steps(1);
            float expected = RoadRpm(car, gear);
            if (i is 0 or 39) output.WriteLine($"gear {gear} at {car.ForwardSpeed * 3.6f:0.0} km/h, throttle {car.Throttle:0.00}: {car.EngineRpm:0} rpm, the road gives {expected:0}");
            Assert.Equal(gear, car.CurrentGear);
            Assert.Equal(1f, car.ClutchEngagement);
            Assert.InRange(car.EngineRpm, expected * 0.97f, expected * 1.03f);
        }
    }

    [Fact]
    public void First_gear_spans_idle_to_the_limiter_over_the_first_sixty_odd_kmh()
    {
        var car = Car();
        float circumference = 2f * MathF.PI * VehicleRigs.CarWheelRadius;
        float KmhAt(float rpm) => rpm / (car.GearRatios[0] * car.FinalDrive) / 60f * circumference * 3.6f;
        Assert.InRange(KmhAt(car.IdleRpm), 7f, 10f);
        Assert.InRange(KmhAt(car.MaxRpm), 55f, 75f);
    }

    [Fact]
    public void The_automatic_shifts_late_when_pushed_early_when_cruising_and_stops_in_first()
    {
        Ground(6000f);
        var car = Car();
        Settle(car);
        var pushed = Upshifts(car, 1f, 150f);
        output.WriteLine("full throttle upshifts at " + string.Join(", ", pushed.Select(s => $"{s.From}->{s.From + 1} {s.Rpm:0} rpm, then {s.After:0}")));
        Assert.True(pushed.Count >= 3, "it changes up through the gears");
        foreach (var s in pushed)
        {
            Assert.InRange(s.Rpm, car.ShiftUpRpm - 300f, car.MaxRpm);
            Assert.True(s.After > car.ShiftDownRpm, $"after {s.From}->{s.From + 1} the engine is at {s.After:0}, low enough to change straight back");
        }

        DriveUntil(car, 0f, 1f, 0f, () => car.Speed < 0.05f, 20f);
        Steps(30);
        Assert.Equal(1, car.CurrentGear);

        var cruising = Upshifts(car, 0.25f, 60f);
        output.WriteLine("light throttle upshifts at " + string.Join(", ", cruising.Select(s => $"{s.From}->{s.From + 1} {s.Rpm:0} rpm")));
        Assert.True(cruising.Count >= 2);
        foreach (var s in cruising) Assert.InRange(s.Rpm, car.ShiftUpLightRpm, 4200f);
        Assert.True(car.EngineRpm > car.IdleRpm, "cruising never lugs the engine below idle");
    }

    /// <summary>Drives at a fixed throttle up to a speed, noting the engine speed just before each upshift and once the next gear is in.</summary>
    List<(int From, float Rpm, float After)> Upshifts(CarController car, float throttle, float kmh)
    {
        var shifts = new List<(int From, float Rpm, float After)>();
        int gear = car.CurrentGear;
        float before = car.EngineRpm;
        int pending = -1;
        DriveUntil(car, throttle, 0f, 0f, () =>
        {
            if (car.CurrentGear > gear) { shifts.Add((gear, before, 0f)); pending = shifts.Count - 1; }
            if (pending >= 0 && !car.IsShifting && car.ClutchEngagement >= 1f)
            {
                shifts[pending] = shifts[pending] with { After = car.EngineRpm };
                pending = -1;
            }
            gear = car.CurrentGear;
            before = car.EngineRpm;
            return car.SpeedKmh >= kmh;
        }, 60f);
        return shifts;
    }
}
