using Zul.Content.Gameplay;
using Zul.Content.World;
using Zul.Game.Flow;
using Zul.Game.Vehicles;
using Zul.Platform.UI;

namespace Zul.Content.Tests.Gameplay;

/// <summary>The gameplay rig at the end of a map's build: the map's own points, sun and figures are used, the saved choices spawned.</summary>
public sealed class GameplayRigTests : IDisposable
{
    const string Cena = "mapa-com-rig";
    readonly HeadlessHost host;
    GameplayRig? rig;

    public GameplayRigTests()
    {
        Log.ToStderr = false;
        Log.ClearRecent();
        Preferences.Store = new MemoryPreferencesStore();
        Screen.SetSizeForHost(1280, 720);
        ZulContent.Install();
        host = new HeadlessHost(new HostOptions { HeadlessFrameTime = 0.02f });
        VirtualInput.Clear();
        SceneManager.Register(Cena, Build);
    }

    IEnumerator Build(SceneBuildContext ctx)
    {
        var mapa = MapaNovoBuilder.Build(ctx, MapaNovoBuilder.DefaultSeed);
        while (mapa.MoveNext()) yield return mapa.Current;
        rig = GameplayRig.Build(ctx);
        GameplayStandIns.Register();
        rig.Spawner.nomeCarros.Add(GameplayStandIns.CarroNome);
    }

    public void Dispose()
    {
        host.Dispose();
        VirtualInput.Clear();
    }

    [Fact]
    public void On_the_city_map_the_rig_uses_its_points_sun_and_figures_and_the_game_starts()
    {
        // The saved choices: character 3 as companion.
        Preferences.SetInt("Companheiro", 3);
        host.LoadScene(Cena);
        host.StepUntil(() => GameController.Instance is { } gc && gc.playerComponentes.player is not null, 3000);
        host.Step(5);
        Assert.NotNull(rig);

        var map = EngineObject.FindFirstObjectByType<MapaNovoMap>()!;
        foreach (var name in GameplayPoints.Names) Assert.Same(map.Find(name), rig!.Points[name]);
        Assert.Same(map.Find("orvando"), rig!.Hub.easterEggs.orvando);

        // The car and the character stand on the map's spawn points.
        var car = Carro.Instance!;
        Assert.True(Vector3.Distance(car.Transform.Position, MapaNovoLayout.Get("SpawnPoint").Position) < 0.5f);
        var player = rig.Hub.playerComponentes.player!.Transform.Root;
        var pos = MapaNovoLayout.Get("SpawnPointPlayer").Position;
        Assert.True(new Vector2(player.Position.X - pos.X, player.Position.Z - pos.Z).Length() < 0.5f);

        // One sun: the map's.
        int suns = 0;
        foreach (var r in SceneManager.ActiveScene.GetRootGameObjects())
            suns += r.GetComponentsInChildren<Light>(true).Count(l => l.Type == LightType.Directional);
        Assert.Equal(1, suns);

        // A companion was chosen: it is made and its button shows.
        Assert.NotNull(rig.Hub.playerComponentes.personagemControllerCompanheiro);
        Assert.True(rig.Hub.playerComponentes.bntCompanheiro!.ActiveSelf);

        host.RunFor(5.2f);
        Assert.False(rig.Hub.loadingFake!.ActiveSelf);
        Assert.False(rig.Hub.fade!.ActiveSelf);
        Assert.DoesNotContain(Log.Recent, l => l.Contains("[error]", StringComparison.Ordinal));
    }

    [Fact]
    public void A_bare_scene_gets_the_default_points_and_a_sun()
    {
        IEnumerator Bare(SceneBuildContext ctx)
        {
            rig = GameplayRig.Build(ctx, new GameplayPoints().Set("SpawnPoint", new Vector3(5f, 0f, 7f), 90f));
            yield break;
        }
        SceneManager.Register("chao-com-rig", Bare);
        host.LoadScene("chao-com-rig");
        host.Step(3);
        Assert.NotNull(rig);
        var ponto = rig!.Points["SpawnPoint"].Transform;
        Assert.Equal(new Vector3(5f, 0f, 7f), ponto.Position);
        Assert.Equal(GameplayPoints.Defaults.Resolve("SpawnPointPlayer").Position, rig.Points["SpawnPointPlayer"].Transform.Position);
        Assert.NotNull(RenderSettings.Sun);
        // The saved car and character come from the catalogues' lists; the trailer has no template yet:
        // the hub still starts and says what is missing.
        var car = Carro.Instance!;
        Assert.Equal(0, car.carro.idCarro);
        Assert.True(Vector3.Distance(car.Transform.Position, new Vector3(5f, 0f, 7f)) < 0.5f);
        Assert.NotNull(rig.Hub.playerComponentes.player);
        Assert.Contains(Log.Recent, l => l.Contains("SEM MODELO PARA A CARRETINHA", StringComparison.Ordinal));
        Assert.Same(rig.Hub, GameController.Instance);

        // The rig brings the wheel catalogue: the car's saved wheel loads onto its four wheels.
        Assert.Same(rig.Rodas, RodasController.Instance);
        host.StepUntil(() => car.OperationHandleRoda is { IsDone: true }, 600);
        var roda = car.OperationHandleRoda!.Result;
        Assert.NotNull(roda);
        Assert.All(car.rodas.skineedMeshRendererRodas, r => Assert.Same(roda, r!.SharedMesh));
        Assert.DoesNotContain(Log.Recent, l => l.Contains("SPRITE NAO CARREGADA", StringComparison.Ordinal));
    }
}
