using Zul.Game.Flow;

namespace Zul.Game.Vehicles;

// Tow hitch, dirt and beacons.
public sealed partial class Carro
{
    /// <summary>Records the tow hitch and shows or hides it (the workshop saves it).</summary>
    public void EngateCarro(bool engateCarroInstalar)
    {
        Traco(nameof(EngateCarro));
        carro.engate = engateCarroInstalar;
        EngateCarroAplicar();
    }

    public void EngateCarroAplicar()
    {
        Traco(nameof(EngateCarroAplicar));
        Ativar(carro.engateTransform, carro.engate);
    }

    /// <summary>The model's dirt-control value on the three body parts.</summary>
    public void ControleSujeiraCarro()
    {
        Traco(nameof(ControleSujeiraCarro));
        foreach (var r in carro.skinnedMeshRendererCarro) Mat(r, 0)?.SetFloat("_ControleSujoCarros", carro.controlesujeira);
    }

    /// <summary>One step of dirt from a skid mark on dirt ground, where the hub allows it.</summary>
    public void SujarCarro()
    {
        Traco(nameof(SujarCarro));
        if (GameController.Instance is not { podeSujar: true }) return;
        // Kept on whole thousandths so that a thousand steps make exactly 1.
        carro.valorsujeira = MathF.Round(carro.valorsujeira + 0.001f, 3);
        EscreverSujeira(carro.valorsujeira);
        if (carro.valorsujeira >= 1f) carro.valorsujeira = 1f;
    }

    /// <summary>"_Sujar" on paint and glass of the body, the wheels and the low-detail wheels, in that order.</summary>
    internal void EscreverSujeira(float valor)
    {
        var corpo = carro.skinnedMeshRendererCarro;
        foreach (var r in corpo) Mat(r, 0)?.SetFloat("_Sujar", valor);
        foreach (var r in corpo) Mat(r, 1)?.SetFloat("_Sujar", valor);
        foreach (var r in rodas.skineedMeshRendererRodas) Mat(r, 0)?.SetFloat("_Sujar", valor);
        foreach (var r in rodas.meshRendererRodasLod) Mat(r, 0)?.SetFloat("_Sujar", valor);
    }

    /// <summary>Beacons of the police and ambulance items: 0 off, 1 lights only, 2 lights and siren.</summary>
    public void LigarGiroFlex(int value)
    {
        Traco(nameof(LigarGiroFlex));
        if (value is < 0 or > 2) return;
        var k = carroSkin;
        Giroflex(k.skin2Item, k.animatorSkin2Item, value);
        Giroflex(k.skin3Item, k.animatorSkin3Item, value);
        Giroflex(k.skin5Item, k.animatorSkin5Item, value);
    }

    void Giroflex(GameObject? item, Animator? animador, int value)
    {
        if (!item.IsAlive() || !item.ActiveSelf) return;
        if (animador.IsAlive()) animador.SetBool("giroflex", value != 0);
        var sirene = carroSkin.giroFlexAudio;
        if (!sirene.IsAlive()) return;
        if (value == 2)
        {
            if (!sirene.IsPlaying) sirene.Play();
        }
        else sirene.Stop();
    }
}
