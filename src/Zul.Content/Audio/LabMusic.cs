using System.Buffers.Binary;

namespace Zul.Content.Audio;

/// <summary>
/// A short electronic track made from a seed: kick on every beat, bass line, chord pads, a lead and
/// off-beat hi-hats, 120 beats a minute, 16-bit stereo WAV. Plenty of bass for the speaker cones
/// and of treble for the muffled trunk to take away.
/// </summary>
public static class LabMusic
{
    public const int Rate = 44100;

    public static float[] Render(float seconds, int seed = 7)
    {
        int frames = (int)(seconds * Rate);
        var o = new float[frames * 2];
        var rnd = new Random(seed);
        double beat = 0.5; // seconds
        int[] bassNotes = [0, 0, 3, 5, 7, 7, 5, 3];
        int[][] chords = [[0, 3, 7], [5, 8, 12], [3, 7, 10], [7, 10, 14]];
        int[] lead = [12, 15, 17, 19, 17, 15, 12, 10, 12, 19, 22, 19, 17, 15, 14, 12];
        const double root = 55.0; // A1
        static double Hz(double baseHz, int semis) => baseHz * Math.Pow(2, semis / 12.0);
        uint noise = (uint)rnd.Next(1, int.MaxValue);
        float hatHp = 0, hatPrev = 0;
        double bassPhase = 0, leadPhase = 0;
        var padPhase = new double[3];
        for (int i = 0; i < frames; i++)
        {
            double t = i / (double)Rate;
            double inBeat = t % beat;
            int beatIndex = (int)(t / beat);
            // Kick: a falling sine with a fast decay.
            double k = inBeat;
            double kick = Math.Sin(2 * Math.PI * (50 * k + 70 * 0.04 * (1 - Math.Exp(-k / 0.04)))) * Math.Exp(-k / 0.18) * 0.55;
            // Bass: eighth notes, a saw softened by its own harmonics count.
            int eighth = (int)(t / (beat / 2));
            double bassHz = Hz(root, bassNotes[eighth / 2 % bassNotes.Length]);
            bassPhase += bassHz / Rate;
            double bp = bassPhase % 1.0;
            double bass = 0;
            for (int h = 1; h <= 6; h++) bass += Math.Sin(2 * Math.PI * h * bp) / h;
            bass *= 0.16 * (0.6 + 0.4 * Math.Exp(-(t % (beat / 2)) / 0.12));
            // Pads: a chord per bar.
            var chord = chords[beatIndex / 4 % chords.Length];
            double pad = 0;
            for (int c = 0; c < 3; c++)
            {
                padPhase[c] += Hz(root * 4, chord[c]) / Rate;
                pad += Math.Sin(2 * Math.PI * padPhase[c]) + 0.3 * Math.Sin(2 * Math.PI * 2.003 * padPhase[c]);
            }
            pad *= 0.05;
            // Lead: sixteenth notes of a bright square-ish wave.
            int sixteenth = (int)(t / (beat / 4));
            double leadHz = Hz(root * 8, lead[sixteenth % lead.Length]);
            leadPhase += leadHz / Rate;
            double lp = leadPhase % 1.0;
            double leadV = 0;
            for (int h = 1; h <= 11; h += 2) leadV += Math.Sin(2 * Math.PI * h * lp) / h;
            leadV *= 0.09 * Math.Exp(-(t % (beat / 4)) / 0.09);
            // Hi-hat on the off-beats: high-passed noise.
            noise ^= noise << 13; noise ^= noise >> 17; noise ^= noise << 5;
            float white = (noise & 0xFFFF) / 32768f - 1f;
            hatHp = 0.85f * (hatHp + white - hatPrev);
            hatPrev = white;
            double off = (t + beat / 2) % beat;
            double hat = hatHp * Math.Exp(-off / 0.035) * 0.35;
            double mid = kick + bass + pad;
            o[i * 2] = (float)Math.Tanh(mid + leadV * 0.8 + hat * 1.1);
            o[i * 2 + 1] = (float)Math.Tanh(mid + leadV * 1.1 + hat * 0.8);
        }
        return o;
    }

    /// <summary>Writes the track to a WAV file (16-bit stereo).</summary>
    public static void WriteWav(string path, float seconds, int seed = 7)
    {
        var s = Render(seconds, seed);
        var bytes = new byte[44 + s.Length * 2];
        var b = bytes.AsSpan();
        "RIFF"u8.CopyTo(b);
        BinaryPrimitives.WriteInt32LittleEndian(b[4..], bytes.Length - 8);
        "WAVEfmt "u8.CopyTo(b[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(b[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(b[22..], 2);
        BinaryPrimitives.WriteInt32LittleEndian(b[24..], Rate);
        BinaryPrimitives.WriteInt32LittleEndian(b[28..], Rate * 4);
        BinaryPrimitives.WriteInt16LittleEndian(b[32..], 4);
        BinaryPrimitives.WriteInt16LittleEndian(b[34..], 16);
        "data"u8.CopyTo(b[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[40..], s.Length * 2);
        for (int i = 0; i < s.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(b[(44 + i * 2)..], (short)Math.Clamp((int)MathF.Round(s[i] * 32767f), -32768, 32767));
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        string tmp = path + ".tmp";
        File.WriteAllBytes(tmp, bytes);
        File.Move(tmp, path, true);
    }
}
