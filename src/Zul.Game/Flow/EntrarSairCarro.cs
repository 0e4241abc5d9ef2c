using Zul.Game.Shops;
using Zul.Game.Vehicles;

namespace Zul.Game.Flow;

/// <summary>
/// A door zone of a car (a trigger): the character walking in makes the car current, picks the seat
/// and shows the enter button; walking out hides it again.
/// </summary>
public sealed class EntrarSairCarro : Behaviour
{
    /// <summary>The driver enter button (the hub's).</summary>
    public GameObject? bntEntrar;

    /// <summary>The passenger enter button (the hub's).</summary>
    public GameObject? bntEntrarCarona;

    /// <summary>This zone is a passenger door.</summary>
    public bool bancoCarona;

    /// <summary>Seat of this zone: 0 driver, 1 front right, 2 rear left, 3 rear right.</summary>
    public int numCarona;

    /// <summary>The car this zone belongs to (on the zone's root).</summary>
    public Carro? carroNovaInstancia;

    public override void Start()
    {
        if (GameController.Instance is not { } gc) return;
        bntEntrar = gc.auxCarro.bntEntrarCarro?.GameObject;
        bntEntrarCarona = gc.auxCarro.bntEntrarCarroCarona?.GameObject;
        carroNovaInstancia = Transform.Root.GameObject.GetComponent<Carro>();
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player") || GameController.Instance is not { } gc) return;
        var car = carroNovaInstancia.IsAlive() ? carroNovaInstancia : null;
        if (!bancoCarona)
        {
            car?.SetInstance();
            gc.SetIKCarro();
            FuncaoCarroUI.Instance?.AtivarOpDisponiveis();
            if (car is not null && !car.portas.portaFL && gc.auxCarro.bntEntrarCarro is { } b && b.IsAlive()) b.Interactable = true;
        }
        else
        {
            car?.SetInstance();
        }

        var c = gc.carona;
        switch (numCarona)
        {
            case 0:
                c.numCarona = 0;
                break;
            case 1:
                c.posPlayerCaronaFora1 = car?.player.posPlayerCaronaFora1;
                c.posPlayerCaronaDentro1 = car?.player.posPlayerCaronaDentro1;
                c.numCarona = 1;
                break;
            case 2:
                c.posPlayerCaronaFora2 = car?.player.posPlayerCaronaFora2;
                c.posPlayerCaronaDentro2 = car?.player.posPlayerCaronaDentro2;
                c.numCarona = 2;
                break;
            case 3:
                c.posPlayerCaronaFora3 = car?.player.posPlayerCaronaFora3;
                c.posPlayerCaronaDentro3 = car?.player.posPlayerCaronaDentro3;
                c.numCarona = 3;
                break;
        }
    }

    public override void OnTriggerStay(Collider other)
    {
        if (!other.CompareTag("Player") || GameController.Instance is not { } gc) return;
        Ativar(bancoCarona ? bntEntrarCarona : bntEntrar, true);
        Ativar(gc.playerComponentes.bntJump, false);
        if (gc.playerComponentes.playerCharacter is { } motor && motor.IsAlive()) motor.podePular = false;
    }

    public override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("Player") || GameController.Instance is not { } gc) return;
        Ativar(bancoCarona ? bntEntrarCarona : bntEntrar, false);
        Ativar(gc.playerComponentes.bntJump, true);
        if (gc.playerComponentes.playerCharacter is { } motor && motor.IsAlive()) motor.podePular = true;
    }

    static void Ativar(GameObject? obj, bool ativo)
    {
        if (obj.IsAlive()) obj.SetActive(ativo);
    }
}
