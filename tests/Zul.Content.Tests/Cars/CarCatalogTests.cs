/*
 * Checks the car model table against expectations written out by hand: ids, names, flags, value
 * ranges and resource paths. The flag theory runs once for each id from CarContentTest.AllModels
 * and compares that model with the id lists in this class and with SkinTable, while the facts go
 * through the table in one pass. The tow truck has id 200 and is not among the forty models, so a
 * test that covers it has to name it or append it. The class does not derive from CarContentTest,
 * so these tests start no headless engine.
 */
using Zul.Content.Cars;
using Zul.Content.Catalogue;

namespace Zul.Content.Tests.Cars;

/// <summary>The model table: ids, names, categories and the per-model flags the game's screens rely on.</summary>
public sealed class CarCatalogTests
{
    /// <summary>
    /// The ids are literals and not read from the catalogue, so a flag changed there fails the
    /// theory until the list here is changed too. The flags do not exclude each other: 21 and 23
    /// are both tarp and police models, and 39 is both police and lit.
    /// </summary>
    static readonly int[] Tarp = [0, 2, 8, 10, 17, 21, 23, 25];
    static readonly int[] Police = [1, 3, 6, 18, 21, 23, 29, 30, 34, 39];
    static readonly int[] Lit = [35, 37, 39];

    [Fact]
    public void Forty_models_in_id_order_with_their_own_names_across_all_six_categories()
    {
        var all = CarCatalog.All;
        Assert.Equal(40, all.Count);
        // The id has to equal the position in the list, because ids also serve as indexes into
        // nomeCarros, as in PathOf(39) for the last model.
        for (int i = 0; i < all.Count; i++) Assert.Equal(i, all[i].Id);
        Assert.Equal(40, all.Select(m => m.Name).Distinct().Count());
        Assert.Equal(40, all.Select(m => m.ResourceName).Distinct().Count());
        Assert.All(all, m => Assert.Matches("^[A-Za-z0-9]+$", m.ResourceName));
        foreach (var c in Enum.GetValues<CarCategory>())
            Assert.True(all.Count(m => m.Category == c) >= 4, $"only {all.Count(m => m.Category == c)} cars are {c}");
        Assert.Equal(all.Select(m => m.ResourceName), CarCatalog.nomeCarros);
        Assert.DoesNotContain(CarCatalog.nomeCaminhao[0], CarCatalog.nomeCarros);
    }

    [Theory]
    [MemberData(nameof(CarContentTest.AllModels), MemberType = typeof(CarContentTest))]
    public void A_models_flags_follow_the_game_tables(int id)
    {
        var m = CarCatalog.Get(id);
        Assert.Equal(Tarp.Contains(id), m.Tarp);
        Assert.Equal(Police.Contains(id), m.Police);
        Assert.Equal(id == 11, m.Ambulance);
        Assert.Equal(Lit.Contains(id), m.LitWhenRunning);
        // The skins agree: police cars at skins 2 and 3, the ambulance at skin 5.
        Assert.Equal(m.Police, SkinTable.IsPolice(id));
        Assert.Equal(m.Ambulance, SkinTable.IsAmbulance(id));
        // This holds in one direction: a tarp needs a pickup with a bed, but a pickup without a
        // tarp passes.
        if (m.Tarp) Assert.Equal(CarCategory.Pickup, m.Category);
        if (m.Tarp) Assert.Equal(RoofLine.PickupBed, m.Roof);
        Assert.Contains(m.Doors, new[] { 2, 4 });
        Assert.InRange(m.NumTracao, 1, 3);
        Assert.InRange(m.TamanhoPneu, 0, 12);
        Assert.InRange(m.RodaPadrao, 0, CatalogueKeys.WheelCount - 1);
        Assert.InRange(m.RoncoInicial, 0, EngineSoundCatalogue.Count - 1);
        Assert.Equal(0f, m.PosRodaFrenteInit);
        Assert.Equal(0f, m.PosRodaTrasInit);
    }

    [Fact]
    public void Car_ids_turn_into_resource_paths_with_200_the_tow_truck()
    {
        Assert.Equal("Carros/" + CarCatalog.nomeCarros[0], CarCatalog.PathOf(0));
        Assert.Equal("Carros/" + CarCatalog.nomeCarros[39], CarCatalog.PathOf(39));
        Assert.Equal("Caminhao/" + CarCatalog.nomeCaminhao[0], CarCatalog.PathOf(200));
        Assert.Equal("Jacare", CarCatalog.ResourceNameOf("Jacaré"));
        Assert.NotNull(CarCatalog.TowTruck);
        Assert.Equal(200, CarCatalog.TowTruck.Id);
    }

    [Fact]
    public void The_default_tyre_fits_the_arches_each_body_was_drawn_for()
    {
        foreach (var m in CarCatalog.All.Append(CarCatalog.TowTruck))
        {
            // The size index picks a scale for the common tyre radius. The result is bounded
            // twice: it must leave more than 0.02 to the arch, and stay within 0.03 of the wheel
            // radius given for the body. A new tyre size or arch has to satisfy both.
            float radius = CarDesign.WheelTyreRadius * CarTemplate.TyreScales[m.TamanhoPneu];
            Assert.True(radius < m.ArchRadius - 0.02f, $"{m.Name}: tyre {radius} in an arch of {m.ArchRadius}");
            Assert.True(MathF.Abs(radius - m.WheelRadius) < 0.03f, $"{m.Name}: tyre {radius} for wheels of {m.WheelRadius}");
        }
    }
}
