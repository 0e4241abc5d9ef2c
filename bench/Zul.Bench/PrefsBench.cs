/*
 * Measures what preference writes cost the caller, and what saving 100 changed keys costs, against
 * an SQLite store opened in a temporary or given folder. Run installs that store as
 * Preferences.Store, a static shared by the whole process, so the sets go through the ordinary
 * Preferences calls. MedianNsPerCall times the in-memory sets, then a loop times the flushes, and
 * both results are printed against a budget. The previous store is put back in the finally block,
 * even after an exception.
 */
using System.Diagnostics;
using System.Globalization;

namespace Zul.Bench;

/// <summary>
/// Preference costs on the main thread: a set through <see cref="Preferences"/> (memory only)
/// and the end-of-frame flush of 100 changed keys to prefs.sqlite. Prints medians.
/// Options: --data-dir DIR (default: a temporary folder, removed afterwards).
/// </summary>
public static class PrefsBench
{
    const int Keys = 100;
    const int SetCallsPerRun = 1_000_000;
    const int SetRuns = 9;
    const int Flushes = 200;
    const int WarmUpFlushes = 20;

    public static void Run(string[] args)
    {
        string? given = null;
        // A value must follow the option: the loop stops one short of the end so that args[i + 1]
        // exists. If the option is repeated, the last one wins.
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--data-dir") given = args[i + 1];
        string dir = given ?? Path.Combine(Path.GetTempPath(), "zul-prefs-bench-" + Guid.NewGuid().ToString("N"));

        var previousStore = Preferences.Store;
        try
        {
            // Disposed on leaving the try block, before the finally block runs, so the store is
            // closed by the time its folder is deleted.
            using var store = SqlitePreferencesStore.Open(dir);
            if (store.IsMemoryOnly) Console.WriteLine($"prefs: {dir} is not writable; flush numbers are meaningless");
            Preferences.Store = store;

            var keys = new string[Keys];
            for (int i = 0; i < Keys; i++) keys[i] = "TamanhoAroRodaCarro" + i.ToString(CultureInfo.InvariantCulture) + "_0";
            const string colour = "AAAAgD8AAAAAAAAAAAAAgD8=";

            Report("prefs set int    ", MedianNsPerCall(store, () =>
            {
                // i % Keys cycles through the 100 names, so a million calls write each key 10,000
                // times without adding new keys.
                for (int i = 0; i < SetCallsPerRun; i++) Preferences.SetInt(keys[i % Keys], i);
            }));
            Report("prefs set float  ", MedianNsPerCall(store, () =>
            {
                for (int i = 0; i < SetCallsPerRun; i++) Preferences.SetFloat(keys[i % Keys], i * 0.25f);
            }));
            Report("prefs set string ", MedianNsPerCall(store, () =>
            {
                for (int i = 0; i < SetCallsPerRun; i++) Preferences.SetString(keys[i % Keys], colour);
            }));

            // End of frame: 100 keys changed since the last flush (40 ints, 40 floats, 20 colours).
            var times = new List<double>(Flushes);
            for (int f = 0; f < WarmUpFlushes + Flushes; f++)
            {
                for (int i = 0; i < Keys; i++)
                {
                    // The frame number is part of each value, so the keys really change between
                    // flushes: with f = 3, key 7 gets 307 and key 50 gets about 3.05.
                    if (i < 40) Preferences.SetInt(keys[i], f * Keys + i);
                    else if (i < 80) Preferences.SetFloat(keys[i], f + i * 0.001f);
                    else Preferences.SetString(keys[i], colour + f.ToString(CultureInfo.InvariantCulture));
                }
                long t0 = Stopwatch.GetTimestamp();
                Preferences.Flush();
                double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                if (f >= WarmUpFlushes) times.Add(ms);
            }
            if (store.IsMemoryOnly) Console.WriteLine("prefs: a flush failed; see the log");
            times.Sort();
            double median = Median(times);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"prefs flush 100 keys: median {median:F3} ms, p95 {times[(int)(times.Count * 0.95)]:F3} ms, max {times[^1]:F3} ms over {Flushes} flushes (budget < 2 ms) {(median < 2 ? "ok" : "OVER")}"));
        }
        finally
        {
            Preferences.Store = previousStore;
            if (given is null)
            {
                try { Directory.Delete(dir, recursive: true); }
                catch (IOException) { }
                catch (UnauthorizedAccessException) { }
            }
        }
    }

    /// <summary>
    /// run must make exactly SetCallsPerRun calls, since the elapsed time is divided by that
    /// number. store must be the one in Preferences.Store, or the flushes would not cover what run
    /// wrote.
    /// </summary>
    static double MedianNsPerCall(IPreferencesStore store, Action run)
    {
        run(); // warm-up and JIT
        store.Flush();
        var perCall = new List<double>(SetRuns);
        for (int r = 0; r < SetRuns; r++)
        {
            long t0 = Stopwatch.GetTimestamp();
            run();
            perCall.Add(Stopwatch.GetElapsedTime(t0).TotalNanoseconds / SetCallsPerRun);
            store.Flush(); // not timed: keeps the pending set as small as a frame's
        }
        perCall.Sort();
        return Median(perCall);
    }

    static void Report(string what, double ns) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what}: median {ns:F1} ns/call over {SetRuns} runs of {SetCallsPerRun} calls (budget < 1000 ns) {(ns < 1000 ? "ok" : "OVER")}"));

    /// <summary>
    /// Expects a sorted list that is not empty. Nine runs give element 4; 200 flush times give the
    /// mean of elements 99 and 100.
    /// </summary>
    static double Median(List<double> sorted) =>
        sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
}
