using Zul.Game.Save;
using Zul.Game.Vehicles;

namespace Zul.Game.Tests.Save;

/// <summary>
/// A headless engine with an in-memory preferences store, a save store, a current car (model 3,
/// skin 0) and a current trailer (model 2, skin 1), each with its own scene-editor values.
/// </summary>
public abstract class SaveStoreTest : IDisposable
{
    readonly bool stderrBefore = Log.ToStderr;

    protected SaveStoreTest()
    {
        Log.ToStderr = false;
        Log.ClearRecent();
        Host = new HeadlessHost();
        Store = new MemoryPreferencesStore();
        Preferences.Store = Store;

        Save = new GameObject("SaveController").AddComponent<SaveController>();
        Car = NewCar(idCarro: 3, numSkin: 0);
        Trailer = new GameObject("Carretinha").AddComponent<Carretinha>();
        Trailer.idCarretinha = 2;
        Trailer.carretinhaSkin.numSkin = 1;
        Trailer.rodas.tamanhoPneu = 5;
        Host.Step(1);
    }

    protected HeadlessHost Host { get; }

    protected MemoryPreferencesStore Store { get; }

    protected SaveController Save { get; }

    protected Carro Car { get; }

    protected Carretinha Trailer { get; }

    protected static Carro NewCar(int idCarro, int numSkin)
    {
        var car = new GameObject("Carro").AddComponent<Carro>();
        car.Enabled = false; // only a source of keys here: no start-up, which would save its parts
        car.carro.idCarro = idCarro;
        car.carro.numTracao = 2;
        car.carroSkin.numSkin = numSkin;
        car.rodas.rodaPadrao = 7;
        car.rodas.tamanhoPneu = 6;
        car.rodas.posRodaFrenteInit = 0.125f;
        car.rodas.posRodaTrasInit = -0.0625f;
        car.ronco.roncoInicial = 4;
        return car;
    }

    /// <summary>The one key the store holds now and its value.</summary>
    protected KeyValuePair<string, PreferenceValue> OnlyEntry() => Assert.Single(Store.Values);

    public void Dispose()
    {
        Host.Dispose();
        Preferences.Store = new MemoryPreferencesStore();
        Log.ToStderr = stderrBefore;
        GC.SuppressFinalize(this);
    }
}
