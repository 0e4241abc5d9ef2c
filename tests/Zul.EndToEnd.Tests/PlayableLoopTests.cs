using Microsoft.Data.Sqlite;

namespace Zul.EndToEnd.Tests;

/// <summary>
/// The playable loop in the real window on a fresh save: scripts/playable-loop.txt walks to the
/// car, drives two blocks, rides as passenger, goes through the on-foot views and plays an emote.
/// </summary>
public sealed class PlayableLoopTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "zul-loop-" + Guid.NewGuid().ToString("N"));

    static readonly string[] Shots =
    [
        "01-inicio", "02-porta-motorista", "03-motorista", "04-avenida", "05-parado", "06-fora", "07-porta-carona",
        "08-carona", "09-fora-carona", "10-visao2", "11-visao3", "12-visao1", "13-caixa-emotes", "14-emote",
    ];

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [DisplayFact]
    public void The_loop_plays_through_with_a_screenshot_of_each_step_and_saves_only_what_the_map_start_writes()
    {
        string data = Path.Combine(dir, "data");
        string script = Path.Combine(AppContext.BaseDirectory, "scripts", "playable-loop.txt");
        var run = GameProcess.RunIn(dir, TimeSpan.FromSeconds(240), "--data-dir", data, "--script", script);
        string log = File.Exists(Path.Combine(data, "zul.log")) ? File.ReadAllText(Path.Combine(data, "zul.log")) : "";
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.StdErr}\n{Tail(log)}");
        Assert.Contains("script " + script + ": finished", log);

        foreach (var name in Shots)
        {
            string png = Path.Combine(dir, "out", "playable-loop", name + ".png");
            Assert.True(File.Exists(png), $"no screenshot {name}");
            Assert.True(GameProcess.DistinctColours(png) > 50, $"screenshot {name} is blank");
        }
        // The three views are three different pictures.
        var views = new[] { "10-visao2", "11-visao3", "12-visao1" }.Select(n => File.ReadAllBytes(Path.Combine(dir, "out", "playable-loop", n + ".png")));
        Assert.Equal(3, views.Select(Convert.ToBase64String).Distinct().Count());

        // What the save holds: the speaker cones follow music output 1, the character's body and
        // outfit, car 0's wheel and tyre size, trunk box, door linings and drive; nothing else (the choices are
        // only read on the map, and views and emotes are not saved).
        var saved = new SortedDictionary<string, long>(StringComparer.Ordinal);
        using (var db = new SqliteConnection($"Data Source={Path.Combine(data, "prefs.sqlite")};Mode=ReadOnly;Pooling=False"))
        {
            db.Open();
            using var cmd = db.CreateCommand();
            cmd.CommandText = "SELECT key, ivalue FROM prefs";
            using var r = cmd.ExecuteReader();
            while (r.Read()) saved[r.GetString(0)] = r.IsDBNull(1) ? long.MinValue : r.GetInt64(1);
        }
        var expected = new SortedDictionary<string, long>(StringComparer.Ordinal)
        {
            ["numPlayerMusica"] = 1,
            ["SkinPersonagem_0"] = 0,
            ["RoupaPersonagem_00"] = 0,
            ["roda_carro0_0"] = 12,
            ["TamanhoRoda0_0"] = 0,
            ["som_carro0_0"] = 0,
            ["somPortaFrente_carro0_0"] = 0,
            ["TracaoCarro0_0"] = 2,
        };
        Assert.Equal(expected, saved);
    }

    static string Tail(string log) => string.Join('\n', log.Split('\n').TakeLast(25));
}
