using Zul.Game.Vehicles;
using Zul.Platform.UI;

namespace Zul.Game.Flow;

/// <summary>
/// A trigger at a place of the map that reacts to the car (workshop, fuel station), the trailer
/// (trailer workshop) or car and character (the construction gate).
/// </summary>
public sealed class EventosCenaCarro : Behaviour
{
    public bool oficinaCarro;
    public bool postoCombustivel;
    public bool oficinaCarretinha;
    public bool portaoConstrucao;

    public UiEvent CarEnterEvent = new();
    public UiEvent CarExitEvent = new();

    // Car bodies and characters inside the gate zone: the gate stops animating when the last one has left.
    int dentroPortao;

    static bool PersonagemNoCarro => Carro.Instance is { carro.playerDentroCarro: true };

    public override void OnTriggerEnter(Collider other)
    {
        bool colisorCarro = other.CompareTag("ColisorCarro");
        if (colisorCarro && oficinaCarro && PersonagemNoCarro) CarEnterEvent.Invoke();
        if (colisorCarro && postoCombustivel && PersonagemNoCarro) CarEnterEvent.Invoke();
        if ((colisorCarro || other.CompareTag("Player")) && portaoConstrucao)
        {
            dentroPortao++;
            CancelInvoke(DesativarAnimator);
            CarEnterEvent.Invoke();
            var portao = AnimatorDoPai();
            if (GameController.Instance is { } gc) gc.animatorPortao = portao;
            if (portao is not null) portao.Enabled = true;
        }
        if (other.CompareTag("Carretinha") && oficinaCarretinha && Carro.Instance is { carretinhaEngatada: true }) CarEnterEvent.Invoke();
    }

    public override void OnTriggerExit(Collider other)
    {
        bool colisorCarro = other.CompareTag("ColisorCarro");
        if (colisorCarro && oficinaCarro) CarExitEvent.Invoke();
        if (colisorCarro && postoCombustivel) CarExitEvent.Invoke();
        if ((colisorCarro || other.CompareTag("Player")) && portaoConstrucao)
        {
            dentroPortao = Math.Max(0, dentroPortao - 1);
            CarExitEvent.Invoke();
            Invoke(DesativarAnimator, 1f);
        }
        if (other.CompareTag("Carretinha") && oficinaCarretinha) CarExitEvent.Invoke();
    }

    /// <summary>The gate's animator off (once nobody is left in the zone).</summary>
    public void DesativarAnimator()
    {
        if (dentroPortao > 0) return;
        if (AnimatorDoPai() is { } portao) portao.Enabled = false;
    }

    Animator? AnimatorDoPai() => Transform.Parent is { } pai && pai.GameObject.GetComponent<Animator>() is { } a && a.IsAlive() ? a : null;

    /// <summary>The fuel station's fill-up: the car the car camera follows gets 62 litres.</summary>
    public void Abastecer()
    {
        var cam = GameController.Instance?.physicsCam;
        var alvo = cam.IsAlive() ? cam.Target : null;
        alvo = alvo.IsAlive() ? alvo : VehicleRegistry.PlayerVehicle;
        if (alvo is not null) alvo.FuelTank = 62f;
    }
}
