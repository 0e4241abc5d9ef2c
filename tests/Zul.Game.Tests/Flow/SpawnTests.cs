/*
 * Starts maps with chosen character, companion and car ids and checks what the spawner creates,
 * where it places it and how the hub is bound to it. StartMap takes the ids and an optional
 * configure callback for the spawn points; the results are then read through the Instance of
 * PersonagemController, Carro and Carretinha and through Hub.playerComponentes. A newly created
 * character or car becomes the current instance, so the order of creation decides what Instance
 * returns. Unusable ids, the easter egg character and the dealership's delivery points are covered
 * as well.
 */
using Zul.Game.Character;
using Zul.Game.Flow;
using Zul.Game.Vehicles;

namespace Zul.Game.Tests.Flow;

/// <summary>The map's start: what the spawner creates from the saved choices, where, and what the hub binds to.</summary>
public sealed class SpawnTests : GameplayTest
{
    [Fact]
    public void The_spawner_runs_first_and_the_hub_binds_to_what_it_created()
    {
        StartMap(player: 3, car: 5);

        var main = PersonagemController.Instance!;
        Assert.Equal(3, main.idPlayer);
        // The controller sits below a root object named after the id, which is why positions of
        // characters are checked on the parent.
        Assert.Equal("P3", main.Transform.Parent!.Name);
        Assert.Same(main, Hub.playerComponentes.personagemControllerPrincipal);
        // The hub's start came after the spawner's: it found the created character and car.
        var pc = Hub.playerComponentes;
        Assert.Same(main.personagem.player, pc.player);
        Assert.Same(main.personagem.playerCharacter, pc.playerCharacter);
        Assert.Same(main.personagem.playerAnimator, pc.AnimPlayer);
        Assert.Same(main.cameraAux.seguir01, Hub.playerCamVisao1!.Follow);
        Assert.Same(main.cameraAux.focus02, Hub.playerCamVisao2!.LookAt);
        Assert.Same(main.cameraAux.camPrimeiraPessoa, Hub.playerCamVisao3!.Follow);
        Assert.Same(main.ik.LegPoleR!.GameObject, Hub.ik.LegPoleR);
        // The listener has to be a child of the character with no offset, otherwise sound would be
        // heard from a point beside it.
        Assert.Same(pc.player!.Transform, pc.audioListner!.Transform.Parent);
        Assert.Equal(Vector3.Zero, pc.audioListner.Transform.LocalPosition);

        var car = Carro.Instance!;
        Assert.Equal(5, car.carro.idCarro);
        Assert.Same(car.GameObject, Hub.carro);
        Assert.Same(car.player.posPlayerMotoristaFora, Hub.posPlayerFora);
        Assert.Same(car.player.posPlayerMotoristaDentro, Hub.posPlayerDentro);
        Assert.Equal(new Vector3(10f, 0f, 0f), car.Transform.Position);

        Assert.NotNull(Carretinha.Instance);
        Assert.Same(Carretinha.Instance, Hub.carretinha);

        // Start step 1: the fade cover, gone 5 s later.
        Assert.True(Active(Hub.fade));
        Assert.False(Active(Hub.canvasCarro));
        Assert.False(Active(Hub.auxCarro.infoCarro));
        Host.RunFor(5.1f);
        Assert.False(Active(Hub.fade));
    }

    [Fact]
    public void Companion_900_creates_none_and_hides_the_companion_button()
    {
        // 900 is the stored value for "no companion", so it is not treated as a missing template.
        StartMap(companion: 900);
        Assert.Null(Hub.playerComponentes.personagemControllerCompanheiro);
        Assert.False(Active(Hub.playerComponentes.bntCompanheiro));
        Assert.Single(FindObjectsOf<PersonagemController>());
    }

    [Fact]
    public void A_saved_companion_is_created_and_control_comes_back_to_the_main_character_a_second_later()
    {
        StartMap(player: 0, companion: 4);
        var pc = Hub.playerComponentes;
        var companion = pc.personagemControllerCompanheiro!;
        Assert.Equal(4, companion.idPlayer);
        Assert.Equal(new Vector3(2f, 0f, -2f), companion.Transform.Parent!.Position);
        Assert.True(Active(pc.bntCompanheiro));
        // Creating it made it current; the hand-back comes after a second.
        Assert.Same(companion, PersonagemController.Instance);

        Host.RunFor(1.05f);
        Assert.Same(Main, PersonagemController.Instance);
        // Handing control back also swaps the enabled character components, so the companion stops
        // and the main character responds again.
        Assert.False(companion.personagem.playerCharacter!.Enabled);
        Assert.True(Main.personagem.playerCharacter!.Enabled);
    }

    /// <summary>
    /// The truck takes the same spawn point as an ordinary car; its id and its caminhao flag tell
    /// it apart.
    /// </summary>
    [Fact]
    public void Saved_car_200_spawns_the_tow_truck_from_its_own_folder()
    {
        StartMap(car: 200);
        var car = Carro.Instance!;
        Assert.Equal(200, car.carro.idCarro);
        Assert.True(car.caminhao.caminhao);
        Assert.Equal(new Vector3(10f, 0f, 0f), car.Transform.Position);
    }

    [Fact]
    public void A_tilted_spawn_point_gives_a_level_car_with_its_heading_and_the_trailer_its_full_rotation()
    {
        var tilted = MathUtil.FromEuler(25f, 60f, -15f);
        // The rotations are set in the callback because the spawner reads them while the map
        // starts; changing them after StartMap would come too late.
        StartMap(configure: (_, s) =>
        {
            s.SpawnPoint!.Transform.Rotation = tilted;
            s.SpawnPointCarretinha!.Transform.Rotation = tilted;
        });
        var car = Carro.Instance!;
        // Dropping X and Z from the quaternion and normalising what is left keeps only the turn
        // about the vertical axis. That is the heading the car must have without the point's pitch
        // and roll.
        var expected = Quaternion.Normalize(new Quaternion(0f, tilted.Y, 0f, tilted.W));
        // The absolute value is needed because a quaternion and its negative describe the same
        // rotation, so a dot product near -1 is also a match.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, car.Transform.Rotation)) > 0.99999f);
        Assert.True(Vector3.Distance(Vector3.UnitY, car.Transform.Up) < 1e-4f, $"car up {car.Transform.Up}");
        Assert.True(MathF.Abs(Quaternion.Dot(tilted, Carretinha.Instance!.Transform.Rotation)) > 0.99999f);
    }

    /// <summary>
    /// Only one of the three ids is unusable in each row, which is what allows exactly one log
    /// entry to be expected.
    /// </summary>
    [Theory]
    [InlineData(42, 900, 5)]    // character id beyond the list
    [InlineData(-1, 900, 5)]
    [InlineData(0, 42, 5)]      // companion id with no template
    [InlineData(0, 900, 3)]     // car id whose name is empty
    [InlineData(0, 900, 77)]
    public void A_saved_id_without_a_template_falls_back_logs_once_and_keeps_the_save(int player, int companion, int car)
    {
        StartMap(player: player, companion: companion, car: car);

        var main = PersonagemController.Instance!;
        // Ids 0 to 6 have a character template; 42 and -1 fall back to character 0. An unusable
        // car likewise becomes car 0, while an unusable companion becomes no companion at all.
        int expectedPlayer = player is >= 0 and <= 6 ? player : 0;
        Assert.Equal(expectedPlayer, main.idPlayer);
        Assert.Equal(car == 5 ? 5 : 0, Carro.Instance!.carro.idCarro);
        Assert.Null(Hub.playerComponentes.personagemControllerCompanheiro);
        Assert.False(Active(Hub.playerComponentes.bntCompanheiro));
        Assert.Same(main.personagem.player, Hub.playerComponentes.player);

        Assert.Single(Problems, p => p.StartsWith("SEM MODELO PARA", StringComparison.Ordinal));
        // The fallback applies to this session only: the saved ids must still be the ones passed
        // in.
        Assert.Equal(player, Save.GetPlayerEscolhido());
        Assert.Equal(companion, Save.GetCompanheiroEscolhido());
        Assert.Equal(car, Save.GetCarroEscolhido());
        // This runs past the one-second hand-back from companion to main character, so a delayed
        // step that failed without a companion would show up in the log.
        Host.RunFor(1.2f);
        Assert.DoesNotContain(Problems, p => p.Contains("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void The_first_easter_egg_character_is_created_once_and_reused()
    {
        StartMap();
        Spawner.SpawmOrvando();
        var orvando = Hub.playerComponentes.orvandoController!;
        Assert.True(Hub.easterEggs.corvalimNasceu);
        Assert.Same(orvando, PersonagemController.Instance);
        Assert.Same(orvando.personagem.player, Hub.playerComponentes.player);
        Assert.Equal(new Vector3(-20f, 0f, 0f), orvando.Transform.Parent!.Position);
        Assert.False(Main.personagem.playerCharacter!.Enabled);

        // Going back to the main character first makes the second visit a real switch. The count
        // of two controllers then proves that no further character was created.
        Hub.VoltarPlayerPrincipal();
        Assert.Same(Main, PersonagemController.Instance);
        // A second visit: the zone asks the hub, which reuses the same character.
        Hub.UsarOrvando();
        Assert.Same(orvando, PersonagemController.Instance);
        Assert.Equal(2, FindObjectsOf<PersonagemController>().Length);   // the main character and Orvando
    }

    [Theory]
    [InlineData(1, 5, "Carros/Carro5", 40f)]
    [InlineData(4, 200, "Caminhao/Guincho", 40f)]
    public void A_dealership_car_is_created_at_its_delivery_point_level(int slot, int numCarro, string path, float x)
    {
        StartMap();
        var tilted = MathUtil.FromEuler(10f, 30f, 5f);
        var ponto = slot == 1 ? Spawner.SpawnPointMurtelVeiculos1! : Spawner.SpawnPointMurtelVeiculos4!;
        // The point is tilted before the spawn call, which reads it at that moment; the car must
        // still come out upright.
        ponto.Transform.Rotation = tilted;
        Spawner.SpawnMurtelVeiculos(slot, numCarro);
        Assert.Equal(path, Spawner.localPrefab);
        // The map's own car stands at x = 10, so finding 40 below confirms that the new car has
        // replaced it as the current one.
        var car = Carro.Instance!;
        Assert.Equal(numCarro, car.carro.idCarro);
        Assert.Equal(x, car.Transform.Position.X);
        Assert.True(Vector3.Distance(Vector3.UnitY, car.Transform.Up) < 1e-4f);
    }

    static T[] FindObjectsOf<T>() where T : class => EngineObject.FindObjectsByType<T>();
}
