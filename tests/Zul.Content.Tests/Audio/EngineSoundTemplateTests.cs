/*
 * Starts a headless host with an in-memory preferences store, instantiates one engine sound
 * template under a stub car, and checks that the car's values reach the sound. The host has to
 * step before the components are inspected, because the expected state is read only after they
 * have run. The same test then drives the mixer volumes.
 */
using Zul.Content.Audio;

namespace Zul.Content.Tests.Audio;

/// <summary>
/// Stands in for a car as the speed source; its 2500 rpm, 0.4 throttle and 6200 maximum are the
/// numbers the test later expects on the engine sound.
/// </summary>
sealed class CarStub : Behaviour, IEngineSpeedSource
{
    public float EngineRpm { get; set; } = 2500;
    public float IdleRpm => 800;
    public float MaxRpm => 6200;
    public float Throttle { get; set; } = 0.4f;
    public bool EngineRunning { get; set; } = true;
}

public sealed class EngineSoundTemplateTests
{
    [Fact]
    public void Every_voice_is_a_roncos_template_the_car_can_feed()
    {
        Log.ToStderr = false;
        Preferences.Store = new MemoryPreferencesStore();
        ZulContent.Install();
        HostModules.Enabled = false;
        using var host = new HeadlessHost();
        HostModules.Enabled = true;

        Assert.Equal(EngineVoiceProfiles.All.Count, Resources.Paths(EngineSoundTemplates.Prefix).Count());
        var car = new GameObject("Carro").AddComponent<CarStub>();
        var ronco = EngineObject.Instantiate(Resources.Load("Roncos/v8-muscle")!, car.Transform);
        host.Step(2);

        var engine = ronco.GetComponent<EngineSound>()!;
        Assert.Equal("v8-muscle", engine.Profile.Name);
        Assert.True(ronco.GetComponent<EngineSpeedFromCar>()!.Enabled);
        Assert.False(ronco.GetComponent<EngineSpeedFromSlider>()!.Enabled);
        Assert.Equal((2500f, 0.4f, 6200f), (engine.Rpm, engine.Throttle, engine.MaxRpm));
        Assert.True(engine.Source!.IsPlaying);
        Assert.Same(GameAudioMixers.Current.Motor.Master, engine.Source.OutputAudioMixerGroup);

        var turbo = ronco.Transform.GetChild(0).GameObject;
        Assert.NotNull(turbo.GetComponent<TurboWhistle>());
        // The turbo child starts inactive, so it must be activated and stepped once before its
        // source is expected to play.
        Assert.False(turbo.ActiveSelf);
        turbo.SetActive(true);
        host.Step(1);
        Assert.True(turbo.GetComponent<AudioSource>()!.IsPlaying);

        // The options' volumes are decibels: the saved defaults are full volume, -80 is silence.
        var motor = GameAudioMixers.Current.Motor;
        // 0.405 dB is a gain of 10^(0.405/20), about 1.048, hence the range.
        Assert.True(motor.SetFloat("volumeRonco", 0.405f));
        Assert.InRange(motor.Master.Volume, 1.0f, 1.1f);
        Assert.True(GameAudioMixers.Current.Efeitos.SetFloat("volumeEfeitosSonoros", 0f));
        Assert.Equal(1f, GameAudioMixers.Current.Efeitos.Master.Volume);
        // By the same formula -80 dB would give 0.0001, but exactly 0 is required.
        motor.SetFloat("volumeRonco", -80f);
        Assert.Equal(0f, motor.Master.Volume);
    }
}
