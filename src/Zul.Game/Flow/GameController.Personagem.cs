using Zul.Game.Character;
using Zul.Game.Save;
using Zul.Platform.UI;

namespace Zul.Game.Flow;

// The controlled character: the binding of cameras, targets and listener to it, handing control
// between the main character, the companion and the two easter-egg characters, the three on-foot
// views, emotes and glasses.
public sealed partial class GameController
{
    OrbitCamera? Orbita1 => Vivo(playerCamVisao1) ?? Vivo(playerComponentes.VisaoCam01)?.GetComponent<OrbitCamera>();

    OrbitCamera? Orbita2 => Vivo(playerCamVisao2) ?? Vivo(playerComponentes.VisaoCam02)?.GetComponent<OrbitCamera>();

    VirtualCamera? PrimeiraPessoa => Vivo(playerCamVisao3) ?? Vivo(playerComponentes.VisaoCam03)?.GetComponent<VirtualCamera>();

    ZulCharacter.Character? Motor => Vivo(playerComponentes.playerCharacter);

    /// <summary>Binds the on-foot cameras, the hand and foot targets and the audio listener to <paramref name="p"/>.</summary>
    void VincularPersonagem(PersonagemController? p, bool ligarMotor = false)
    {
        if (p is null) return;
        var pc = playerComponentes;
        var pessoa = p.personagem;
        pc.player = pessoa.player;                                                  // 1
        pc.playerCharacterController = pessoa.playerCharacterController;
        pc.playerCharacter = pessoa.playerCharacter;
        if (ligarMotor && pc.playerCharacter.IsAlive()) pc.playerCharacter.Enabled = true;
        pc.AnimPlayer = pc.player.IsAlive() ? pc.player.GetComponent<Animator>() : null;   // 2

        var aux = p.cameraAux;                                                      // 3
        if (Orbita1 is { } v1)
        {
            v1.Follow = aux.seguir01;
            v1.LookAt = aux.focus01;
        }
        if (Orbita2 is { } v2)
        {
            v2.Follow = aux.seguir02;
            v2.LookAt = aux.focus02;
        }
        if (PrimeiraPessoa is { } v3) v3.Follow = aux.camPrimeiraPessoa;

        var alvos = p.ik;                                                           // 4
        ik.HandIKL = alvos.HandIKL?.GameObject;
        ik.HandPoleL = alvos.HandPoleL?.GameObject;
        ik.HandIKR = alvos.HandIKR?.GameObject;
        ik.HandPoleR = alvos.HandPoleR?.GameObject;
        ik.LegIKL = alvos.LegIKL?.GameObject;
        ik.LegPoleL = alvos.LegPoleL?.GameObject;
        ik.LegIKR = alvos.LegIKR?.GameObject;
        ik.LegPoleR = alvos.LegPoleR?.GameObject;

        if (pc.player.IsAlive()) Pendurar(pc.audioListner, pc.player.Transform);    // 5
    }

    static void LigarMotor(PersonagemController? p, bool ligado)
    {
        if (p?.personagem.playerCharacter is { } motor && motor.IsAlive()) motor.Enabled = ligado;
    }

    void ImagemDanca(bool ligada)
    {
        if (Vivo(playerComponentes.DanceButton)?.GetComponent<Image>() is { } img) img.Enabled = ligada;
    }

    /// <summary>The glasses button for a character that can wear glasses (every body style but 2).</summary>
    void OculosPara(PersonagemController? p)
    {
        if (p is not null && p.personagem.numMeshSkinEscolhido != 2) Ativar(playerComponentes.bntOculos, true);
    }

    // ---- Control hand-over ----------------------------------------------------------------------

    /// <summary>The companion button: control goes from the main character to the companion, or back.</summary>
    public void UsarCompanheiro()
    {
        var pc = playerComponentes;
        // Without a companion there is nobody to hand over to (the main character would freeze).
        if (!pc.personagemControllerPrincipal.IsAlive() || !pc.personagemControllerCompanheiro.IsAlive()) return;
        Orbita1?.SetDamping(0f, 0f);                                                // 1
        Orbita2?.SetDamping(0f, 0f);
        PlayerVoltarPrimeiraCam();                                                  // 2

        bool eraCompanheiro = pc.companheiroAtivo;                                  // 3
        pc.companheiroAtivo = !eraCompanheiro;
        var velho = eraCompanheiro ? pc.personagemControllerCompanheiro : pc.personagemControllerPrincipal;
        var novo = eraCompanheiro ? pc.personagemControllerPrincipal : pc.personagemControllerCompanheiro;

        if (velho?.personagem.playerAnimator is { } anim && anim.IsAlive())        // 4
        {
            anim.SetFloat("HorizontalSpeed", 0f);
            anim.SetFloat("VerticalSpeed", 0f);
        }
        LigarMotor(velho, false);                                                   // 5

        novo!.SetInstance(novo);                                                    // 6
        VincularPersonagem(novo, ligarMotor: true);

        ImagemDanca(true);                                                          // 7
        OculosPara(novo);
    }

    /// <summary>One second after start: the companion stands idle and the main character is controlled.</summary>
    public void InitCompanheiro()
    {
        LigarMotor(playerComponentes.personagemControllerCompanheiro, false);
        if (playerComponentes.playerPrincipalController is { } principal && principal.IsAlive()) principal.SetInstance(principal);
    }

    /// <summary>Control goes to the first easter-egg character.</summary>
    public void UsarOrvando() => UsarEasterEgg(easterEggs.corvalimNasceu, playerComponentes.orvandoController);

    /// <summary>Control goes to the second easter-egg character.</summary>
    public void UsarTavu() => UsarEasterEgg(easterEggs.tavuNasceu, playerComponentes.tavuController);

    void UsarEasterEgg(bool nasceu, PersonagemController? npc)
    {
        LigarMotor(playerComponentes.playerPrincipalController, false);
        // On the first visit the newly created character is already current.
        if (nasceu && npc.IsAlive()) npc.SetInstance(npc);
        VincularPersonagem(PersonagemController.Instance, ligarMotor: true);
        Ativar(playerComponentes.bntOculos, false);
        ImagemDanca(false);
    }

    /// <summary>Control returns to the main character.</summary>
    public void VoltarPlayerPrincipal()
    {
        if (Motor is { } motor) motor.Enabled = false;
        var principal = playerComponentes.playerPrincipalController;
        if (!principal.IsAlive()) return;
        principal.SetInstance(principal);
        VincularPersonagem(principal, ligarMotor: true);
        ImagemDanca(true);
        OculosPara(principal);
    }

    /// <summary>The same as <see cref="VoltarPlayerPrincipal"/>.</summary>
    public void VoltarTavuEstatico() => VoltarPlayerPrincipal();

    // ---- On-foot views --------------------------------------------------------------------------

    /// <summary>The body of the controlled character shown or hidden (first person).</summary>
    static void MostrarCorpo(bool visivel)
    {
        if (Atual?.personagem.personagemSkined is { } corpo && corpo.IsAlive()) corpo.Enabled = visivel;
    }

    static void Chapeu(bool visivel)
    {
        if (Atual?.chapeu is { } chapeu && chapeu.IsAlive()) chapeu.SetActive(visivel);
    }

    /// <summary>The view button: 1 → 2 → 3 → 1.</summary>
    public void PlayerMudarCamera()
    {
        var pc = playerComponentes;
        int antes = pc.numCamera;
        pc.numCamera = antes == 3 ? 1 : antes + 1;
        switch (antes)
        {
            case 1: Vista(corpo: true, v1: false, v2: true, v3: false, chapeu: true); break;
            case 2: Vista(corpo: false, v1: false, v2: false, v3: true, chapeu: false); break;
            case 3 or 0: Vista(corpo: true, v1: true, v2: false, v3: false, chapeu: true); break;
        }
    }

    void Vista(bool corpo, bool v1, bool v2, bool v3, bool chapeu)
    {
        var pc = playerComponentes;
        MostrarCorpo(corpo);
        Ativar(pc.VisaoCam01, v1);
        Ativar(pc.VisaoCam02, v2);
        Ativar(pc.VisaoCam03, v3);
        Chapeu(chapeu);
    }

    /// <summary>Back to view 1 with the body shown; the camera damping comes back 0.3 s later.</summary>
    public void PlayerVoltarPrimeiraCam()
    {
        var pc = playerComponentes;
        pc.numCamera = 1;
        MostrarCorpo(true);
        Ativar(pc.VisaoCam01, true);
        Ativar(pc.VisaoCam02, false);
        Ativar(pc.VisaoCam03, false);
        Invoke(VoltarDamping, 0.3f);
    }

    /// <summary>Vertical and depth damping: 1 on view 1's rigs, 0.5 on view 2's.</summary>
    public void VoltarDamping()
    {
        Orbita1?.SetDamping(1f, 1f);
        Orbita2?.SetDamping(0.5f, 0.5f);
    }

    // ---- Emotes ---------------------------------------------------------------------------------

    public void PlayerDanceOnOF() => Atual?.PlayerEntrarSairEmotes();

    public void MudarEmotes(float index)
    {
        Atual?.MudarEmotes(index);
        PlayerAndarNoEmote(false);
    }

    public void MudarEmotesPodeAndar(float index)
    {
        Atual?.MudarEmotesPodeAndar(index);
        PlayerAndarNoEmote(true);
        if (Motor is { } m) m.ativarBntDance = false;
    }

    public void MudarEmotesExclusivo(float index)
    {
        Atual?.MudarEmotesExclusivo(index);
        PlayerAndarNoEmote(false);
    }

    public void MudarEmotesExclusivoPodeAndar(float index)
    {
        Atual?.MudarEmotesExclusivoPodeAndar(index);
        PlayerAndarNoEmote(true);
        if (Motor is { } m) m.ativarBntDance = false;
    }

    public void VoltarBntDanca()
    {
        if (Motor is { } m) m.ativarBntDance = true;
    }

    /// <summary>Walking during an emote: the motor runs and the joystick shows exactly when <paramref name="value"/>.</summary>
    public void PlayerAndarNoEmote(bool value)
    {
        if (Motor is { } m)
        {
            m.podeAndar = value;
            m.Enabled = value;
        }
        Ativar(playerComponentes.joystickPlayer, value);
    }

    /// <summary>Shows the controlled character's emote box; its exclusive emote works only in body style 2.</summary>
    public void AbrirCaixaEmote()
    {
        if (Atual is not { } p || p.idPlayer is < 0 or > 6) return;
        var e = emotesPlayer;
        GameObject?[] caixas = [e.emoteLeo, e.emoteLeticia, e.emoteEnzo, e.emotePatricia, e.emoteWilson, e.emoteSarah, e.emoteCleiton];
        Button?[] exclusivos = [e.emoteExLeo, e.emoteExLeticia, e.emoteExEnzo, e.emoteExPatricia, e.emoteExWilson, e.emoteExSarah, e.emoteExCleiton];
        int id = p.idPlayer;
        for (int i = 0; i < caixas.Length; i++) Ativar(caixas[i], i == id);
        Interagir(exclusivos[id], SaveController.Instance?.GetSkinPersonagem(id) == 2);
    }

    // ---- Glasses --------------------------------------------------------------------------------

    /// <summary>The glasses button: glasses on or off; the button rests for 2 s.</summary>
    public void BotarTirarOculos()
    {
        var pc = playerComponentes;
        pc.oculos = !pc.oculos;
        Interagir(pc.bntOculos, false);
        Atual?.BotarTirarOculos(pc.oculos);
        Invoke(TimerAtivarBntOculos, 2f);
    }

    public void TimerAtivarBntOculos() => Interagir(playerComponentes.bntOculos, true);
}
