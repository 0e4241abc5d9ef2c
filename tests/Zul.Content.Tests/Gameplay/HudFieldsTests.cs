using System.Reflection;
using Zul.Content.Gameplay;
using Zul.Game.Flow;
using Zul.Game.Shops;

namespace Zul.Content.Tests.Gameplay;

/// <summary>The rig and the HUD set every scene reference the hub, the car-function panel and photo mode use.</summary>
public sealed class HudFieldsTests : GameplaySceneTest
{
    /// <summary>References that are not the rig's to set, and why.</summary>
    static readonly Dictionary<string, string> NotTheRigs = new(StringComparer.Ordinal)
    {
        ["GameController.carretinha"] = "the current trailer; the test yard has none",
        ["GameController.animatorPortao"] = "set by the gate zone when the car drives in",
        ["GameController.easterEggs.orvando"] = "the first easter egg's figure stands in the map",
        ["GameController.easterEggs.tavu"] = "the second easter egg's figure stands in the map",
        ["GameController.playerComponentes.orvandoController"] = "made when the first easter-egg zone is entered",
        ["GameController.playerComponentes.tavuController"] = "made when the second easter-egg zone is entered",
        ["GameController.playerComponentes.personagemControllerCompanheiro"] = "made only when a companion is chosen",
        // GameController.carona.*: the seat's points, copied from the car by the door zone last entered.
    };

    /// <summary>Every field holding a scene object or component, through the nested records, by path.</summary>
    static IEnumerable<(string Path, Type Type, object? Value)> References(object owner, string path)
    {
        foreach (var f in owner.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            var v = f.GetValue(owner);
            string p = path + "." + f.Name;
            if (typeof(EngineObject).IsAssignableFrom(f.FieldType)) yield return (p, f.FieldType, v);
            else if (f.FieldType.IsClass && f.FieldType.DeclaringType == owner.GetType() && v is not null)
                foreach (var r in References(v, p)) yield return r;
        }
    }

    public static TheoryData<string> Owners => new() { "GameController", "FuncaoCarroUI", "CameraPrint" };

    object Owner(string name) => name switch
    {
        "GameController" => Hub,
        "FuncaoCarroUI" => Funcoes,
        _ => Print,
    };

    [Theory]
    [MemberData(nameof(Owners))]
    public void Every_reference_the_game_uses_is_set_and_alive(string owner)
    {
        var missing = References(Owner(owner), owner)
            .Where(r => !NotTheRigs.ContainsKey(r.Path) && !r.Path.StartsWith("GameController.carona.", StringComparison.Ordinal)
                        && (r.Value is not EngineObject o || !o.IsAlive()))
            .Select(r => r.Path).ToList();
        Assert.True(missing.Count == 0, "not set: " + string.Join(", ", missing));
        Assert.Empty(Problems);
    }

    /// <summary>Scripts click HUD elements by name: the objects carry the names of the fields that hold them.</summary>
    [Fact]
    public void Hud_objects_are_named_after_their_fields()
    {
        // Fields whose object is shared with another field (or is a component on a rig object) keep that other name.
        var otherName = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["GameController.auxCaminhao.buttonUsarReboque"] = "bntUsarReboque",
            ["GameController.slidesCarro.bntPortaMala"] = "bntAbrirPortaMala",
            ["GameController.camCarro"] = "cameraCarro",
            ["GameController.physicsCam"] = "cameraCarro",
            ["GameController.playerCamVisao1"] = "VisaoCam01",
            ["GameController.playerCamVisao2"] = "VisaoCam02",
            ["GameController.playerCamVisao3"] = "VisaoCam03",
            ["FuncaoCarroUI.suspencao.audioSourceSuspensaoAr"] = "slidesSuspensao",
            ["CameraPrint.player.bntPrint"] = "bntPrintPlayer",
            ["CameraPrint.player.bntLogo"] = "bntLogoPlayer",
            ["CameraPrint.player.jumpButtom"] = "bntJump",
            ["CameraPrint.player.joystickRegion"] = "joystick_0_Region",
        };
        string[] runtime = ["carro", "posPlayerFora", "posPlayerDentro", "spawnController", ".ik.", ".carona.", "playerComponentes.player",
            "playerCharacter", "AnimPlayer", "playerPrincipalController", "personagemControllerPrincipal", "audioListner", "musica"];
        var wrong = new List<string>();
        foreach (var owner in new[] { "GameController", "FuncaoCarroUI", "CameraPrint" })
            foreach (var (path, _, value) in References(Owner(owner), owner))
            {
                if (value is not EngineObject o || !o.IsAlive() || runtime.Any(r => path.Contains(r, StringComparison.Ordinal))) continue;
                string name = value is GameObject go ? go.Name : ((Component)value).GameObject.Name;
                string expected = otherName.TryGetValue(path, out var n) ? n : path[(path.LastIndexOf('.') + 1)..];
                if (name != expected) wrong.Add($"{path} is '{name}'");
            }
        Assert.True(wrong.Count == 0, string.Join(", ", wrong));
    }

    [Fact]
    public void The_map_starts_as_the_game_does_cover_lifted_fade_gone_after_five_seconds()
    {
        // The character's body loaded, so the loading cover is down; the fade is still up.
        Assert.False(Hub.loadingFake!.ActiveSelf);
        Assert.True(Hub.fade!.ActiveSelf);
        Assert.Contains(Log.Recent, l => l.Contains("CARREGADO O MESH DO PERSONAGEM COM SUCESSO", StringComparison.Ordinal));
        Host.RunFor(5.2f);
        Assert.False(Hub.fade.ActiveSelf);
        // On foot: the on-foot HUD, no car HUD; no companion chosen, so no companion button.
        Assert.True(Hub.playerComponentes.canvasPlayer!.ActiveInHierarchy);
        Assert.False(Hub.canvasCarro!.ActiveSelf);
        Assert.False(Hub.playerComponentes.bntCompanheiro!.ActiveSelf);
        Assert.Empty(Problems);
    }

    [Fact]
    public void A_loading_cover_left_up_by_a_body_that_never_loads_lifts_by_itself()
    {
        var cover = Hub.loadingFake!;
        var waiting = cover.GetComponent<HudLoading>()!;
        waiting.Limite = 2f;
        cover.SetActive(true);
        Host.RunFor(1.5f);
        Assert.True(cover.ActiveSelf);
        Host.RunFor(1f);
        Assert.False(cover.ActiveSelf);
        Assert.Contains(Log.Recent, l => l.Contains("CAPA DE CARREGAMENTO RETIRADA", StringComparison.Ordinal));
    }
}
