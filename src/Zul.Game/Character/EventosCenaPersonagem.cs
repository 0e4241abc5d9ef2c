using Zul.Game.Vehicles;
using Zul.Platform.UI;

namespace Zul.Game.Character;

/// <summary>A trigger volume that reacts to the player's character: trailer LED spot, clothing-store door, dealership door.</summary>
public sealed class EventosCenaPersonagem : Behaviour
{
    public bool ligarLedCarretinha;
    public bool lojaDeRoupa;
    public bool murtelVeiculos;

    public UiEvent PersonagemEnterEvent = new();
    public UiEvent PersonagemExitEvent = new();

    public override void OnTriggerEnter(Collider other)
    {
        bool player = other.CompareTag("Player");
        if (ligarLedCarretinha && player && LedSomCarretinhaInstalado())
            PersonagemEnterEvent.Invoke();
        if (lojaDeRoupa && player && PersonagemController.Instance is not { npcJogavel: true })
            PersonagemEnterEvent.Invoke();
        if (murtelVeiculos && player)
            PersonagemEnterEvent.Invoke();
    }

    // The trailer has no sound system of its own yet, so no LED can be installed on it.
    static bool LedSomCarretinhaInstalado() => Carretinha.Instance is not null && false;

    public override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag("Player")) PersonagemExitEvent.Invoke();
    }
}
