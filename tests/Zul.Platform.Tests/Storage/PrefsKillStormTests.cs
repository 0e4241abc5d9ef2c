using System.Diagnostics;
using System.Globalization;
using Xunit.Abstractions;
using Zul.Prefs.Child;

namespace Zul.Platform.Tests.Storage;

/// <summary>
/// A child process writes frame after frame and is killed (SIGKILL) at a random point; the file
/// it leaves must hold, whole and exactly, a frame no older than the last one it reported flushed.
/// </summary>
public sealed class PrefsKillStormTests(ITestOutputHelper output) : IDisposable
{
    const string SoakVariable = "ZUL_SOAK_ROUNDS";
    readonly TempDir dir = new();
    readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        dir.Dispose();
    }

    [Fact]
    public void Every_frame_reported_flushed_survives_a_kill() => KillStorm(rounds: 30, seed: 20240611);

    /// <summary>
    /// By hand: ZUL_SOAK_ROUNDS=300 dotnet test tests/Zul.Platform.Tests --filter "FullyQualifiedName~KillStorm"
    /// (ZUL_SOAK_SEED=N repeats a run; the seed used is printed with the test's output).
    /// </summary>
    [SoakFact]
    public void Soak() => KillStorm(
        rounds: int.Parse(Environment.GetEnvironmentVariable(SoakVariable)!, CultureInfo.InvariantCulture),
        seed: int.TryParse(Environment.GetEnvironmentVariable("ZUL_SOAK_SEED"), out int seed) ? seed : Environment.TickCount);

    sealed class SoakFactAttribute : FactAttribute
    {
        public SoakFactAttribute()
        {
            if (!int.TryParse(Environment.GetEnvironmentVariable(SoakVariable), out int n) || n <= 0)
                Skip = $"set {SoakVariable}=N to run N kill rounds";
        }
    }

    void KillStorm(int rounds, int seed)
    {
        var rng = new Random(seed);
        string data = Path.Combine(dir.Path, "data");
        int oldestAllowed = -1; // the newest frame any round has proven flushed
        int framesSeen = 0, killsInOpen = 0;
        var clock = Stopwatch.StartNew();

        for (int round = 0; round < rounds; round++)
        {
            int firstFrame = (round + 1) * 100_000;
            // -1: kill while the store is opening (recovering the last kill, taking its backup).
            int killAfter = rng.Next(8) == 0 ? -1 : rng.Next(0, 40);
            int lastFlushed = RunAndKill(data, firstFrame, killAfter);
            if (killAfter < 0) killsInOpen++;
            if (lastFlushed >= 0)
            {
                oldestAllowed = lastFlushed;
                framesSeen += lastFlushed - firstFrame + 1;
            }

            int onDisk = Verify(data, oldestAllowed, $"round {round} (seed {seed}, kill after {killAfter} lines)");
            oldestAllowed = Math.Max(oldestAllowed, onDisk);
        }

        Assert.Empty(Directory.GetFileSystemEntries(data, "*.corrupt-*"));
        Assert.Empty(log.Errors);
        output.WriteLine($"{rounds} kills (seed {seed}, {killsInOpen} while opening), {framesSeen} frames reported flushed, {clock.Elapsed.TotalSeconds:F1} s");
    }

    /// <summary>Starts the child, kills it after it reports <paramref name="killAfter"/> flushes; returns the last it reported, or -1.</summary>
    static int RunAndKill(string data, int firstFrame, int killAfter)
    {
        string child = Path.Combine(AppContext.BaseDirectory, "Zul.Prefs.Child.dll");
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(child);
        info.ArgumentList.Add(data);
        info.ArgumentList.Add(firstFrame.ToString(CultureInfo.InvariantCulture));

        using var process = Process.Start(info)!;
        var stderr = new System.Text.StringBuilder();
        process.ErrorDataReceived += (_, e) => { lock (stderr) stderr.AppendLine(e.Data); };
        process.BeginErrorReadLine();

        int last = -1;
        try
        {
            string? line = process.StandardOutput.ReadLine();
            Assert.True(line == "opening", $"child said \"{line}\": {stderr}");
            if (killAfter >= 0)
            {
                line = process.StandardOutput.ReadLine();
                Assert.True(line == "opened", $"child said \"{line}\": {stderr}");
                for (int n = 0; n < killAfter; n++)
                {
                    line = process.StandardOutput.ReadLine();
                    Assert.True(line is not null && line.StartsWith("flushed ", StringComparison.Ordinal), $"child said \"{line}\": {stderr}");
                    last = int.Parse(line.AsSpan("flushed ".Length), CultureInfo.InvariantCulture);
                    Assert.Equal(firstFrame + n, last);
                }
            }
        }
        finally
        {
            process.Kill(); // SIGKILL: no finaliser, no Dispose, no flush of anything
            process.WaitForExit();
        }
        // The child's own start must have found the last kill's leftovers sound, never damaged.
        lock (stderr) Assert.DoesNotContain("[error]", stderr.ToString());
        return last;
    }

    /// <summary>Checks a copy of what the kill left (so the next child still meets the leftovers); returns the frame on disk.</summary>
    int Verify(string data, int oldestAllowed, string what)
    {
        string copy = Path.Combine(dir.Path, "check");
        if (Directory.Exists(copy)) Directory.Delete(copy, recursive: true);
        Directory.CreateDirectory(copy);
        foreach (string f in Directory.GetFiles(data, SqlitePreferencesStore.FileName + "*"))
            File.Copy(f, Path.Combine(copy, Path.GetFileName(f)));

        string prefs = Path.Combine(copy, SqlitePreferencesStore.FileName);
        if (!File.Exists(prefs))
        {
            Assert.True(oldestAllowed < 0, $"{what}: the file is gone");
            return -1;
        }
        Assert.True(Db.IntegrityCheck(prefs) == "ok", $"{what}: integrity_check failed");

        using var store = SqlitePreferencesStore.Open(copy);
        Assert.False(store.IsMemoryOnly, what);
        int frame = store.GetInt(FrameData.FrameKey, -1);
        Assert.True(frame >= oldestAllowed, $"{what}: file holds frame {frame}, but frame {oldestAllowed} was reported flushed");
        if (frame < 0)
        {
            Assert.False(store.HasKey("i0"), what);
            return -1;
        }

        // One whole frame: every key of it, exact to the bit, nothing of another frame.
        foreach (var (key, expected) in FrameData.Expected(frame))
        {
            switch (expected.Kind)
            {
                case PreferenceKind.Int:
                    Assert.True(store.GetInt(key, ~expected.Int) == expected.Int, $"{what}: {key} of frame {frame}");
                    break;
                case PreferenceKind.Float:
                    Assert.True(BitConverter.SingleToInt32Bits(store.GetFloat(key, float.NaN)) == BitConverter.SingleToInt32Bits(expected.Float),
                        $"{what}: {key} of frame {frame}");
                    break;
                default:
                    Assert.True(store.GetString(key, "<absent>") == expected.String, $"{what}: {key} of frame {frame}");
                    break;
            }
        }
        Assert.Equal(frame % 2 != 0, store.HasKey(FrameData.OddKey));
        if (frame % 2 != 0) Assert.Equal(frame, store.GetInt(FrameData.OddKey));
        return frame;
    }

    static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        string? self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}
