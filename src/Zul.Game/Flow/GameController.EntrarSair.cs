using Zul.Game.Character;
using Zul.Game.Save;
using Zul.Game.Vehicles;

namespace Zul.Game.Flow;

// Getting into and out of the car, as driver or passenger. The character's enter and leave clips
// call SetEntrar / DentroCarro / SetSair / ForaCarro (and the passenger ones) through their events;
// in between the character glides towards the seat or back to the door.
public sealed partial class GameController
{
    const string BoolMotorista = "EntrarCarro";
    const string BoolCaronaDireita = "EntrarCarroCaronaDireita";
    const string BoolCaronaEsquerda = "EntrarCarroCaronaEsquerda";

    static PersonagemController? Atual => PersonagemController.Instance;

    Transform? PlayerT => playerComponentes.player.IsAlive() ? playerComponentes.player.Transform : null;

    Animator? Animador => Vivo(playerComponentes.AnimPlayer);

    static bool SeatValido(int seat) => seat is >= 1 and <= 3;

    // ---- Hand and foot targets ------------------------------------------------------------------

    /// <summary>Takes the current car's driver points and puts the eight hand and foot targets on its anchors.</summary>
    public void SetIKCarro()
    {
        if (Car is not { } car) return;
        PontosDoCarro(car);
        var a = car.ik;
        Pendurar(ik.HandIKL, a.HandIKL);
        Pendurar(ik.HandPoleL, a.HandPoleL);
        Pendurar(ik.HandIKR, a.HandIKR);
        Pendurar(ik.HandPoleR, a.HandPoleR);
        Pendurar(ik.LegIKL, a.LegIKL);
        Pendurar(ik.LegPoleL, a.LegPoleL);
        Pendurar(ik.LegIKR, a.LegIKR);
        Pendurar(ik.LegPoleR, a.LegPoleR);
    }

    /// <summary>Takes the current car's driver points and gives the eight targets back to the character.</summary>
    public void RemoveIKCarro()
    {
        if (Car is { } car) PontosDoCarro(car);
        var casa = Atual?.playerIKs;
        if (!casa.IsAlive()) return;
        foreach (var alvo in (ReadOnlySpan<GameObject?>)[ik.HandIKL, ik.HandPoleL, ik.HandIKR, ik.HandPoleR, ik.LegIKL, ik.LegPoleL, ik.LegIKR, ik.LegPoleR])
            Pendurar(alvo, casa.Transform);
    }

    void PontosDoCarro(Carro car)
    {
        carro = car.GameObject;
        posPlayerFora = car.player.posPlayerMotoristaFora;
        posPlayerDentro = car.player.posPlayerMotoristaDentro;
    }

    static void Pendurar(GameObject? filho, GameObject? pai) => Pendurar(filho, pai.IsAlive() ? pai.Transform : null);

    // ---- Driver ---------------------------------------------------------------------------------

    /// <summary>The driver enter button: HUD and cameras go over to the car and the enter clip starts.</summary>
    public void EntrarCarro()
    {
        if (Car is not { } car) return;
        var pc = playerComponentes;
        Atual?.PlayerEntrarSairEmotes();                                           // 1
        // The driver's seat is in use now, whichever door zone was walked into last.
        carona.numCarona = 0;
        Ativar(botaoSairCarro, true);
        Ativar(botaoSairCarona, false);
        Ativar(auxCarro.bntEntrarCarro, false);

        EntrarComum(car);                                                          // 2 to 7

        Animador?.SetBool(BoolMotorista, true);                                 // 8
        Ativar(pc.canvasPlayer, false);
        Atual?.DesativarAtivarCharacter(true);

        Colocar(posPlayerFora);                                                    // 9

        // 10: the trailer's sound panel is checked once the trailer has one.

        FimEntrar(car);                                                            // 11
    }

    /// <summary>Event SETENTER: glasses off, glide in.</summary>
    public void SetEntrar()
    {
        TirarOculos();
        entrando = true;
        saindo = false;
    }

    /// <summary>Event Entrar: seated; the car can be driven unless it rides on the tow truck's bed.</summary>
    public void DentroCarro()
    {
        entrando = false;
        CameraPrint.Instance?.AtivarBotoesAoEntrar();
        var car = Car;
        if (car is not null && Vivo(car.carro.physicsCarScript) is { } kit) kit.CanControl = !car.emCimaReboque;
        NoChassi(car);
        dentroCarro = true;
        if (Atual is { } p)
        {
            p.setRig = true;
            p.bancoMotorista = true;
        }
    }

    /// <summary>The driver exit button: the car stops being driven and the leave clip starts from the seat.</summary>
    public void SairCarro()
    {
        var car = Car;
        Ativar(car?.portas.colPortaFL, true);                                      // 1
        dentroCarro = false;
        if (Atual is { } p) p.setRig = true;

        Ativar(bntEntrarOficina, false);                                           // 2
        Ativar(bntEntrarOficinaCarretinha, false);
        Ativar(bntEntrarPosto, false);
        Ativar(canvasCarro, false);

        if (Vivo(car?.carro.physicsCarScript) is { } kit) kit.CanControl = false;  // 3
        Animador?.SetBool(BoolMotorista, false);

        PlayerT?.SetParent(null, true);                                            // 4
        Colocar(posPlayerDentro);

        FimSair(car);                                                              // 5
        if (Atual is { } q) q.bancoMotorista = false;
    }

    /// <summary>Event SETEXIT: glide out.</summary>
    public void SetSair()
    {
        entrando = false;
        saindo = true;
    }

    /// <summary>Event Sair: back on foot beside the driver's door.</summary>
    public void ForaCarro()
    {
        var car = Car;
        Ativar(car?.portas.colPortaFL, false);                                     // 1
        CameraDeVolta();                                                           // 2
        saindo = false;                                                            // 3
        HudAPe();
        VistaAtual();                                                              // 4
        Colocar(posPlayerFora);                                                    // 5
        Atual?.DesativarAtivarCharacter(false);
        Invoke(resettransform, 0.1f);                                              // 6
        Ativar(car?.carro.hoodCamera, false);                                      // 7
    }

    /// <summary>The character's rotation again to that of the driver's outside point.</summary>
    public void resettransform()
    {
        if (PlayerT is { } t && posPlayerFora.IsAlive()) t.Rotation = posPlayerFora.Rotation;
    }

    // ---- Passenger ------------------------------------------------------------------------------

    /// <summary>The passenger enter button: as the driver's, on the seat of the last door zone entered.</summary>
    public void EntrarCarroCarona()
    {
        if (Car is not { } car) return;
        var pc = playerComponentes;
        Atual?.PlayerEntrarSairEmotes();
        Ativar(botaoSairCarona, true);
        Ativar(botaoSairCarro, false);
        Ativar(auxCarro.bntEntrarCarroCarona, false);

        EntrarComum(car);

        int seat = carona.numCarona;
        if (SeatValido(seat))
        {
            Animador?.SetBool(seat == 2 ? BoolCaronaEsquerda : BoolCaronaDireita, true);
            Colocar(carona.Fora(seat));
        }
        Ativar(pc.canvasPlayer, false);
        Atual?.DesativarAtivarCharacter(true);

        FimEntrar(car);
        if (Atual is { } p) p.bancoPassageiro = true;
    }

    /// <summary>Event SETENTERCARONA: glasses off, glide in.</summary>
    public void SetEntrarCarona()
    {
        TirarOculos();
        entrandoCarona = true;
        saindoCarona = false;
    }

    /// <summary>Event EntrarCarona: seated as a passenger; nobody drives.</summary>
    public void DentroCarroCarona()
    {
        var car = Car;
        if (Vivo(car?.carro.physicsCarScript) is { } kit) kit.CanControl = false;
        entrandoCarona = false;
        CameraPrint.Instance?.AtivarBotoesAoEntrarCarona();
        NoChassi(car);
        if (Atual is { } p) p.bancoPassageiro = true;
    }

    /// <summary>The passenger exit button: the leave clip starts from the seat.</summary>
    public void SairCarroCarona()
    {
        var car = Car;
        Ativar(botaoSairCarona, false);
        Ativar(bntEntrarOficina, false);
        Ativar(bntEntrarOficinaCarretinha, false);
        Ativar(bntEntrarPosto, false);
        Ativar(canvasCarro, false);
        if (Vivo(car?.carro.physicsCarScript) is { } kit) kit.CanControl = false;
        // Only a car-carrier trailer keeps the driver's door collider off; no trailer is one yet.
        if (Carretinha.Instance is not null) Ativar(car?.portas.colPortaFL, true);

        int seat = carona.numCarona;
        if (SeatValido(seat))
        {
            Animador?.SetBool(seat == 2 ? BoolCaronaEsquerda : BoolCaronaDireita, false);
            PlayerT?.SetParent(null, true);
            Colocar(carona.Dentro(seat));
        }
        FimSair(car);
        if (Atual is { } p) p.bancoPassageiro = false;
    }

    /// <summary>Event SETEXITCARONA: glide out.</summary>
    public void SetSairCarona()
    {
        entrandoCarona = false;
        saindoCarona = true;
    }

    /// <summary>Event SairCarona: back on foot beside the seat's door.</summary>
    public void ForaCarroCarona()
    {
        var car = Car;
        CameraDeVolta();
        saindoCarona = false;
        HudAPe();
        VistaAtual();
        Ativar(car?.carro.hoodCamera, false);
        Ativar(car?.portas.colPortaFL, false);
        int seat = carona.numCarona;
        if (SeatValido(seat)) Colocar(carona.Fora(seat));
        Atual?.DesativarAtivarCharacter(false);
        Invoke(resettransformCarona, 0.1f);
    }

    /// <summary>The character's rotation again to that of the seat's outside point.</summary>
    public void resettransformCarona()
    {
        if (PlayerT is { } t && carona.Fora(carona.numCarona) is { } fora && fora.IsAlive()) t.Rotation = fora.Rotation;
    }

    // ---- Shared steps ---------------------------------------------------------------------------

    /// <summary>Steps 2 to 7 of getting in: body, cameras, music, on-foot controls, car camera, car HUD.</summary>
    void EntrarComum(Carro car)
    {
        var pc = playerComponentes;
        if (pc.numCamera == 3) MostrarCorpo(true);

        if (cameraCarro.IsAlive())
        {
            cameraCarro.Transform.SetParent(null, true);
            cameraCarro.SetActive(true);
        }
        if (pc.cameraPersonagem.IsAlive())
        {
            pc.cameraPersonagem.SetActive(false);
            if (cameraCarro.IsAlive()) PendurarNaPosicao(pc.cameraPersonagem, cameraCarro.Transform);
        }
        Ativar(car.carro.hoodCamera, true);

        if (car.chassiCarro.IsAlive()) PendurarNaPosicao(musica, car.chassiCarro.Transform);

        Ativar(pc.gamePadPlayer, false);
        Ativar(pc.VisaoCam01, false);
        Ativar(pc.VisaoCam02, false);
        Ativar(pc.VisaoCam03, false);

        if (Vivo(physicsCam) is { } cam) cam.CameraMode = 0;
        if (Vivo(car.carro.physicsCarScript) is { } kit) VehicleRegistry.RegisterPlayerVehicle(kit);
        car.SetTargetCamera();
        car.MostrarCabeca();

        Ativar(canvasCarro, true);
        CameraPrint.Instance?.DesativarBotoesAoEntrarNoCarro();
    }

    void FimEntrar(Carro car)
    {
        car.carro.playerDentroCarro = true;
        car.Retrovisor(SaveController.Instance?.GetRetrovisoresRealistas() ?? false);
        Ativar(auxCarro.infoCarro, true);
    }

    void FimSair(Carro? car)
    {
        if (car is null) return;
        car.MostrarCabeca();
        car.carro.playerDentroCarro = false;
        car.Retrovisor(false);
        Ativar(auxCarro.infoCarro, false);
    }

    /// <summary>Camera hand-back: the on-foot rig takes over and carries the car rig.</summary>
    void CameraDeVolta()
    {
        var pc = playerComponentes;
        if (pc.cameraPersonagem.IsAlive())
        {
            pc.cameraPersonagem.Transform.SetParent(null, true);
            pc.cameraPersonagem.SetActive(true);
        }
        if (cameraCarro.IsAlive())
        {
            cameraCarro.SetActive(false);
            if (pc.cameraPersonagem.IsAlive()) PendurarNaPosicao(cameraCarro, pc.cameraPersonagem.Transform);
        }
    }

    void HudAPe()
    {
        Ativar(playerComponentes.canvasPlayer, true);
        Ativar(playerComponentes.gamePadPlayer, true);
    }

    /// <summary>The on-foot view of <c>numCamera</c> again; the first-person view hides the body.</summary>
    void VistaAtual()
    {
        var pc = playerComponentes;
        switch (pc.numCamera)
        {
            case 1: Ativar(pc.VisaoCam01, true); break;
            case 2: Ativar(pc.VisaoCam02, true); break;
            case 3:
                Ativar(pc.VisaoCam03, true);
                MostrarCorpo(false);
                break;
        }
    }

    void NoChassi(Carro? car)
    {
        if (PlayerT is { } t && car?.chassiCarro is { } chassi && chassi.IsAlive()) t.SetParent(chassi.Transform, true);
    }

    void TirarOculos()
    {
        Atual?.BotarTirarOculos(false);
        playerComponentes.oculos = false;
    }

    /// <summary>The character at <paramref name="ponto"/>: position, then rotation.</summary>
    void Colocar(Transform? ponto)
    {
        if (PlayerT is not { } t || !ponto.IsAlive()) return;
        t.Position = ponto.Position;
        t.Rotation = ponto.Rotation;
    }

    static void PendurarNaPosicao(GameObject? filho, Transform pai)
    {
        if (!filho.IsAlive()) return;
        filho.Transform.SetParent(pai, false);
        filho.Transform.LocalPosition = Vector3.Zero;
    }

    /// <summary>The enter and exit glides: at most <c>vel</c> units a second along the straight line, landing exactly on the target.</summary>
    void Deslizar(float dt)
    {
        if (PlayerT is not { } t) return;
        int seat = carona.numCarona;
        if (entrando) Glide(t, posPlayerDentro, dt);
        if (saindo) Glide(t, posPlayerFora, dt);
        if (entrandoCarona && SeatValido(seat)) Glide(t, carona.Dentro(seat), dt);
        if (saindoCarona && SeatValido(seat)) Glide(t, carona.Fora(seat), dt);
    }

    void Glide(Transform t, Transform? alvo, float dt)
    {
        if (!alvo.IsAlive()) return;
        t.Position = MathUtil.MoveTowards(t.Position, alvo.Position, vel * dt);
    }
}
