/*
 * Starts a map and checks what moves along when the player changes view or character. Pressing the
 * hub's buttons swaps cameras, body and hat; handing control over moves the current instance, the
 * camera target and the listener to the other person and switches the motors to match. Easter-egg
 * characters take the same kind of hand-over, with their own effect on the dance image and the
 * glasses button. Emotes and glasses are checked through the animator's values together with the
 * motor and button states they must agree with.
 */
using Zul.Game.Character;
using Zul.Platform.UI;

namespace Zul.Game.Tests.Flow;

/// <summary>The three on-foot views, control hand-over to the companion and back, emotes and glasses.</summary>
public sealed class ControlledCharacterTests : GameplayTest
{
    [Fact]
    public void The_view_button_goes_1_2_3_and_back_to_1_with_body_and_hat()
    {
        StartMap();
        var pc = Hub.playerComponentes;
        var body = Main.personagem.personagemSkined!;
        var hat = Main.chapeu!;
        (int view, bool body, bool v1, bool v2, bool v3, bool hat)[] steps =
        [
            (2, true, false, true, false, true),
            (3, false, false, false, true, false),
            (1, true, true, false, false, true),
        ];
        // The map opens in view 1, so the first press gives view 2. Body and hat disappear only in
        // view 3, and the third press must bring both back.
        foreach (var s in steps)
        {
            Hub.PlayerMudarCamera();
            Assert.Equal(s.view, pc.numCamera);
            Assert.Equal(s.body, body.Enabled);
            Assert.Equal(s.v1, Active(pc.VisaoCam01));
            Assert.Equal(s.v2, Active(pc.VisaoCam02));
            Assert.Equal(s.v3, Active(pc.VisaoCam03));
            Assert.Equal(s.hat, hat.ActiveSelf);
        }
    }

    [Fact]
    public void Handing_over_to_the_companion_in_view_3_returns_to_view_1_and_the_camera_snaps_then_eases_again()
    {
        StartMap(player: 0, companion: 5);
        Host.RunFor(1.05f);
        var pc = Hub.playerComponentes;
        var companion = pc.personagemControllerCompanheiro!;
        Hub.PlayerMudarCamera();
        Hub.PlayerMudarCamera();
        Assert.Equal(3, pc.numCamera);
        // A walking speed is planted here, so the zero found after the hand-over proves a reset
        // and not a value that was never set.
        Main.personagem.playerAnimator!.SetFloat("HorizontalSpeed", 0.7f);

        Hub.UsarCompanheiro();
        Assert.True(pc.companheiroAtivo);
        // View 3 hides the body, so the hand-over has to leave it; otherwise the character left
        // behind would stay invisible.
        Assert.Equal(1, pc.numCamera);
        Assert.True(Active(pc.VisaoCam01));
        Assert.False(Active(pc.VisaoCam03));
        Assert.True(Main.personagem.personagemSkined!.Enabled);
        Assert.Same(companion, PersonagemController.Instance);
        Assert.Same(companion.personagem.player, pc.player);
        Assert.Same(companion.cameraAux.seguir01, Hub.playerCamVisao1!.Follow);
        Assert.Same(companion.personagem.player!.Transform, pc.audioListner!.Transform.Parent);
        Assert.True(companion.personagem.playerCharacter!.Enabled);
        Assert.False(Main.personagem.playerCharacter!.Enabled);
        Assert.Equal(0f, Main.personagem.playerAnimator.GetFloat("HorizontalSpeed"));
        // With damping at zero the camera jumps to the new character instead of gliding across the
        // map to it.
        Assert.All(Hub.playerCamVisao1.Rigs, r => Assert.Equal(0f, r.VerticalDamping));
        Assert.All(Hub.playerCamVisao2!.Rigs, r => Assert.Equal(0f, r.DepthDamping));

        // The snap is short: after 0.35 seconds the first camera's rigs are back at 1 and the
        // second's at 0.5, so the cameras ease again.
        Host.RunFor(0.35f);
        Assert.All(Hub.playerCamVisao1.Rigs, r => Assert.Equal(1f, r.DepthDamping));
        Assert.All(Hub.playerCamVisao2.Rigs, r => Assert.Equal(0.5f, r.VerticalDamping));

        // The same button works as a toggle, so a second press gives control back to the main
        // character and switches the companion's motor off.
        Hub.UsarCompanheiro();
        Assert.False(pc.companheiroAtivo);
        Assert.Same(Main, PersonagemController.Instance);
        Assert.Same(Main.personagem.player, pc.player);
        Assert.True(Main.personagem.playerCharacter.Enabled);
        Assert.False(companion.personagem.playerCharacter.Enabled);
    }

    [Fact]
    public void The_companion_button_without_a_companion_leaves_the_main_character_in_control()
    {
        // No companion comes from the number 900, so the button has nobody to switch to and must
        // change neither the flag nor the motor.
        StartMap(companion: 900);
        Hub.UsarCompanheiro();
        Assert.False(Hub.playerComponentes.companheiroAtivo);
        Assert.Same(Main, PersonagemController.Instance);
        Assert.True(Main.personagem.playerCharacter!.Enabled);
    }

    [Fact]
    public void Returning_from_an_easter_egg_character_brings_back_the_dance_image_and_the_glasses_unless_body_style_2()
    {
        // Written before the map starts, since the glasses button is already expected to be hidden
        // right after loading.
        Preferences.SetInt("SkinPersonagem_0", 2);
        StartMap(player: 0);
        var pc = Hub.playerComponentes;
        var danceImage = pc.DanceButton!.GetComponent<Image>()!;
        Assert.False(Active(pc.bntOculos!.GameObject));   // body style 2 has no glasses

        Spawner.SpawmTavu();
        Assert.Same(pc.tavuController, PersonagemController.Instance);
        Assert.False(danceImage.Enabled);
        Assert.False(Active(pc.bntOculos.GameObject));
        Assert.False(Main.personagem.playerCharacter!.Enabled);
        Assert.True(pc.tavuController!.personagem.playerCharacter!.Enabled);

        Hub.VoltarTavuEstatico();
        Assert.Same(Main, PersonagemController.Instance);
        Assert.True(danceImage.Enabled);
        // The dance image returns but the glasses button does not, because the main character
        // still wears body style 2.
        Assert.False(Active(pc.bntOculos.GameObject));
        Assert.False(pc.tavuController.personagem.playerCharacter.Enabled);
        Assert.True(Main.personagem.playerCharacter.Enabled);

        // Only the number is changed, with no new mesh loaded, so the next return to the main
        // character must decide by the current number and show the button.
        Main.personagem.numMeshSkinEscolhido = 1;
        Hub.UsarTavu();
        Hub.VoltarPlayerPrincipal();
        Assert.True(Active(pc.bntOculos.GameObject));
    }

    [Theory]
    [InlineData(3, 2, true)]
    [InlineData(3, 0, false)]
    [InlineData(6, 2, true)]
    public void The_emote_box_is_the_controlled_character_s_and_its_exclusive_emote_needs_body_style_2(int id, int skin, bool exclusive)
    {
        Preferences.SetInt("SkinPersonagem_" + id, skin);
        StartMap(player: id);
        Hub.AbrirCaixaEmote();
        var e = Hub.emotesPlayer;
        // Both arrays are in order of character number, 0 to 6, so an index can be compared
        // directly with the controlled character's id.
        GameObject?[] boxes = [e.emoteLeo, e.emoteLeticia, e.emoteEnzo, e.emotePatricia, e.emoteWilson, e.emoteSarah, e.emoteCleiton];
        Button?[] buttons = [e.emoteExLeo, e.emoteExLeticia, e.emoteExEnzo, e.emoteExPatricia, e.emoteExWilson, e.emoteExSarah, e.emoteExCleiton];
        // Exactly one box may be open; a box left active for another character would fail here
        // too.
        for (int i = 0; i < 7; i++) Assert.Equal(i == id, Active(boxes[i]));
        Assert.Equal(exclusive, buttons[id]!.Interactable);
    }

    [Fact]
    public void Glasses_button_toggles_the_glasses_and_rests_for_two_seconds()
    {
        StartMap();
        var pc = Hub.playerComponentes;
        var anim = Main.personagem.playerAnimator!;
        // The listener is attached by the test, so pressing the button takes the same path as a
        // player's tap, including the check that it is interactable.
        pc.bntOculos!.OnClick.AddListener(Hub.BotarTirarOculos);
        pc.bntOculos.Press();
        Assert.True(pc.oculos);
        Assert.True(anim.GetBool("oculos"));
        pc.bntOculos.Press();   // resting: no second effect
        Assert.True(pc.oculos);
        // Just over the two seconds of rest, so the button is usable again and the next press
        // takes the glasses off.
        Host.RunFor(2.05f);
        Assert.True(pc.bntOculos.Interactable);
        pc.bntOculos.Press();
        Assert.False(anim.GetBool("oculos"));

        // Getting in takes them off.
        pc.oculos = true;
        anim.SetBool("oculos", true);
        Hub.SetEntrar();
        Assert.False(pc.oculos);
        Assert.False(anim.GetBool("oculos"));
    }

    [Fact]
    public void Emotes_freeze_or_free_the_walk_and_the_dance_button()
    {
        StartMap();
        var motor = Main.personagem.playerCharacter!;
        var anim = Main.personagem.playerAnimator!;
        var joystick = Hub.playerComponentes.joystickPlayer!;

        // This emote holds the character in place: walking permission, the motor itself and the
        // joystick all go off together.
        Hub.MudarEmotes(3f);
        Assert.Equal(3f, anim.GetFloat("emotes"));
        Assert.False(motor.podeAndar);
        Assert.False(motor.Enabled);
        Assert.False(joystick.ActiveSelf);

        // The walking kind of emote undoes the freeze from the one before, but keeps the dance
        // button blocked until it is given back by the separate call below.
        Hub.MudarEmotesExclusivoPodeAndar(2f);
        Assert.Equal(2f, anim.GetFloat("emotesExclusivosPodeAndar"));
        Assert.True(motor.podeAndar);
        Assert.True(motor.Enabled);
        Assert.True(joystick.ActiveSelf);
        Assert.False(motor.ativarBntDance);
        Hub.VoltarBntDanca();
        Assert.True(motor.ativarBntDance);

        Hub.PlayerDanceOnOF();
        // The dance toggle must clear the whole shared list of floats, so no earlier emote value
        // stays behind to mix with the dance.
        foreach (var f in AnimatorFloats) Assert.Equal(0f, anim.GetFloat(f));
    }
}
