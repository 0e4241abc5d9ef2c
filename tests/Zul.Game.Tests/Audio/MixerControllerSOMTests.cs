/*
 * Checks the sound mixer by ear: a test tone goes out through one of the mixer's music players,
 * the output is recorded, and the strength of single frequencies in the recording shows what
 * muffling, volume or distortion did. Settings on the filters and sources are checked beside the
 * recorded sound. The last test leaves sound alone and covers the shared instances and the move of
 * the sound holder under the car.
 */
using Zul.Game.Audio;
using Zul.Game.Vehicles;

namespace Zul.Game.Tests.Audio;

public sealed class MixerControllerSOMTests : AudioGameTest
{
    [Fact]
    public void Abafado_muffles_every_output_and_clears_them_again()
    {
        PlayOn(0, Tone(0.3f, 1f, 150f, 5000f));
        var open = Listen(0.4f);

        Mixer.Abafado(true);
        Assert.All(Mixer.audioLowPassFilters, f => Assert.True(f!.Enabled)); // the two silent outputs too
        Host.Step(2);
        var muffled = Listen(0.4f);
        Mixer.Abafado(false);
        Assert.All(Mixer.audioLowPassFilters, f => Assert.False(f!.Enabled));
        Host.Step(2);
        var clear = Listen(0.4f);

        // The two partials are judged apart: 5 kHz must drop from about 0.3 to under 0.01 while
        // 150 Hz keeps its level, which tells a low-pass from a plain volume cut.
        Assert.InRange(Amplitude(open, 5000), 0.25, 0.35);
        Assert.True(Amplitude(muffled, 5000) < 0.01, $"5 kHz muffled: {Amplitude(muffled, 5000)}");
        Assert.InRange(Amplitude(muffled, 150), 0.25, 0.36);
        Assert.InRange(Amplitude(clear, 5000), 0.25, 0.35);
    }

    [Fact]
    public void Volume_zero_silences_the_music_without_stopping_the_players()
    {
        PlayOn(1, Tone(0.4f, 1f, 300f));
        Host.Step(5);
        Mixer.Volume(0f);
        Host.Step(2);
        var quiet = Listen(0.3f);
        Assert.All(quiet, v => Assert.Equal(0f, v));
        // Silence alone would also fit a stopped player, so the source must still be playing; the
        // tone can then return without a new start.
        Assert.True(Mixer.musicaAudioSources[1]!.IsPlaying);
        Assert.All(Mixer.musicaAudioSources, s => Assert.Equal(0f, s!.Volume));
        Mixer.Volume(1f);
        Host.Step(2);
        Assert.InRange(Amplitude(Listen(0.3f), 300), 0.35, 0.45);
    }

    [Fact]
    public void Grave_drives_the_three_outputs_into_harmonics()
    {
        PlayOn(2, Tone(0.5f, 1f, 200f));
        var clean = Listen(0.3f);
        Mixer.Grave(0.85f);
        Assert.All(Mixer.audioDistortionFilters, d => Assert.Equal(0.85f, d!.DistortionLevel));
        Host.Step(2);
        var driven = Listen(0.3f);
        // 600 Hz is three times the 200 Hz tone, so a clean recording holds almost none of it and
        // only a bent waveform brings it out.
        Assert.True(Amplitude(clean, 600) < 0.005);
        Assert.True(Amplitude(driven, 600) > 0.05);
    }

    [Fact]
    public void Instances_are_found_once_and_StartSom_moves_into_the_current_car()
    {
        Assert.Same(Mixer, MixerControllerSOM.Instance);
        var ears = new GameObject("Listener");
        ears.AddComponent<AudioListener>();
        var handle = ears.AddComponent<AudioListnerController>();
        Assert.Same(handle, AudioListnerController.Instance);

        var car = new GameObject("Carro").AddComponent<Carro>();
        car.Transform.Position = new Vector3(10, 0, 5);
        var holder = new GameObject("SomHolder");
        holder.Transform.Position = new Vector3(-3, 2, 1);
        holder.AddComponent<StartSom>();
        Host.Step(1);
        Assert.Same(car.Transform, holder.Transform.Parent);
        // Keeping the world position would have left a local offset of (-13, 2, -4); zero shows
        // that the holder lands on the car's own origin.
        Assert.Equal(Vector3.Zero, holder.Transform.LocalPosition);
    }
}
