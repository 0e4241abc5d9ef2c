using Zul.Content.Cars;
using Zul.Content.Catalogue;
using Zul.Game.Save;
using Zul.Game.Vehicles;

namespace Zul.Content.Tests.Cars;

/// <summary>
/// A headless engine with the game's content installed, a save store (in memory), the scene's wheel
/// catalogue and a ground to stand on; warnings and errors logged while a test runs are collected.
/// </summary>
public abstract class CarContentTest : IDisposable
{
    readonly bool stderrBefore = Log.ToStderr;

    protected CarContentTest()
    {
        Log.ToStderr = false;
        Log.Written += Note;
        Preferences.Store = new MemoryPreferencesStore();
        ZulContent.Install();
        HostModules.Enabled = false;
        Host = new HeadlessHost(new HostOptions { HeadlessFrameTime = 1f / 50f });
        HostModules.Enabled = true;
        Host.Engine.Assets.InlineProviders = true;

        Save = new GameObject("SaveController").AddComponent<SaveController>();
        Save.retrovisorFake = new Texture2D(4, 4, "retrovisorFake");
        Save.retrovisorRealista = new RenderTexture(64, 32, 16, "retrovisorRealista");
        CarCatalogue.AddWheelCatalogue(new GameObject("RodasController"));
        var ground = new GameObject("Ground") { Tag = "Environment" };
        var box = ground.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, -0.5f, 0);
        box.Size = new Vector3(400f, 1f, 400f);
    }

    protected HeadlessHost Host { get; }

    protected SaveController Save { get; }

    /// <summary>Warnings and errors logged while the test ran.</summary>
    protected List<string> Problems { get; } = new();

    void Note(LogLevel level, string text)
    {
        if (level != LogLevel.Info) lock (Problems) Problems.Add(text);
    }

    /// <summary>Creates car <paramref name="id"/> (200 the tow truck) from the built-in resources at <paramref name="at"/>.</summary>
    protected static Carro Spawn(int id, Vector3 at = default)
    {
        var template = Resources.Load(CarCatalog.PathOf(id));
        Assert.NotNull(template);
        var go = EngineObject.Instantiate(template!, at, Quaternion.Identity);
        var car = go.GetComponent<Carro>();
        Assert.NotNull(car);
        return car!;
    }

    /// <summary>Runs the engine for <paramref name="seconds"/> of game time.</summary>
    protected void Run(float seconds) => Host.Step(Math.Max(1, (int)MathF.Ceiling(seconds * 50f)));

    protected static Transform Part(Carro car, string path) =>
        car.Transform.Find(path) ?? throw new Xunit.Sdk.XunitException($"'{car.GameObject.Name}' has no '{path}'");

    protected static float AngleFromRest(Quaternion now, Quaternion rest) => MathUtil.Angle(now, rest);

    public static IEnumerable<object[]> AllModels() => Enumerable.Range(0, CarCatalog.Count).Select(i => new object[] { i });

    public static IEnumerable<object[]> AllModelsAndTruck() => AllModels().Append([CarCatalog.TowTruckId]);

    public virtual void Dispose()
    {
        Log.Written -= Note;
        Host.Dispose();
        Log.ToStderr = stderrBefore;
    }
}
