/*
 * Checks which object each static Instance returns as objects are created, replaced and destroyed.
 * SaveController.Instance keeps its cached store while that lives and then searches again, whereas
 * Carro and Carretinha follow the last one created or named through SetInstance. Each Destroy is
 * followed by one host step before the result is checked.
 */
using Zul.Game.Save;
using Zul.Game.Vehicles;

namespace Zul.Game.Tests.Save;

/// <summary>How the save store, the current car and the current trailer are reached.</summary>
public sealed class SaveControllerInstanceTests : SaveStoreTest
{
    [Fact]
    public void The_save_store_is_found_again_after_the_cached_one_is_destroyed()
    {
        Assert.Same(Save, SaveController.Instance);

        // Deactivated before the component is added, so the search must pass over this store; it
        // is the only one left when null is expected below.
        var inactive = new GameObject("inactive");
        inactive.SetActive(false);
        inactive.AddComponent<SaveController>();
        var next = new GameObject("next").AddComponent<SaveController>();
        Assert.Same(Save, SaveController.Instance);

        EngineObject.Destroy(Save.GameObject);
        Host.Step(1);
        Assert.Same(next, SaveController.Instance);
        Assert.Same(next, SaveController.Instance);

        EngineObject.Destroy(next.GameObject);
        Host.Step(1);
        Assert.Null(SaveController.Instance);

        // A failed search is not remembered: the next call finds the new store.
        var later = new GameObject("later").AddComponent<SaveController>();
        Assert.Same(later, SaveController.Instance);
    }

    [Fact]
    public void The_last_created_car_and_trailer_are_current_until_another_takes_over_or_they_are_destroyed()
    {
        Assert.Same(Car, Carro.Instance);
        Assert.Same(Trailer, Carretinha.Instance);

        var second = NewCar(idCarro: 4, numSkin: 0);
        Assert.Same(second, Carro.Instance);
        // The argument becomes current, not the object the method is called on; without an
        // argument it is the object itself.
        second.SetInstance(Car);
        Assert.Same(Car, Carro.Instance);
        second.SetInstance();
        Assert.Same(second, Carro.Instance);

        var otherTrailer = new GameObject("Carretinha").AddComponent<Carretinha>();
        Assert.Same(otherTrailer, Carretinha.Instance);
        otherTrailer.SetInstance(Trailer);
        Assert.Same(Trailer, Carretinha.Instance);

        // Car and otherTrailer still exist, yet neither takes over: Instance becomes null.
        EngineObject.Destroy(second.GameObject);
        EngineObject.Destroy(Trailer.GameObject);
        Host.Step(1);
        Assert.Null(Carro.Instance);
        Assert.Null(Carretinha.Instance);
    }
}
