using Zul.Platform.UI;
using Zul.Game.Save;

namespace Zul.Game.Vehicles;

/// <summary>The workshop's glass-tint slider: changes the current car's glass alpha and saves it.</summary>
public sealed class IntensidadeCorVidros : Behaviour
{
    static IntensidadeCorVidros? instance;

    public Slider? slider;

    /// <summary>Working copy of the glass colour.</summary>
    public Color cor;

    /// <summary>Last tint value.</summary>
    public float valor;

    /// <summary>The remembered one, or the first one found in the scene (then remembered).</summary>
    public static IntensidadeCorVidros? Instance
    {
        get
        {
            if (!instance.IsAlive()) instance = FindFirstObjectByType<IntensidadeCorVidros>();
            return instance;
        }
    }

    public override void Start()
    {
        if (Carro.Instance is { } car && SaveController.Instance is { } save && slider.IsAlive())
            slider.Value = save.GetAlfaVidro(car.carro.idCarro);
    }

    /// <summary>The slider moved: new alpha on the current car's glass, colour and alpha saved.</summary>
    public void AtualizarValor()
    {
        if (!slider.IsAlive() || Carro.Instance is not { } car) return;
        valor = slider.Value;
        cor = car.carro.corVidro;
        cor.A = valor;
        car.carro.corVidro = cor;
        car.MudarCorVidro();
        if (SaveController.Instance is { } save)
        {
            save.SetCor(car.carro.idCarro, save.coresPeca.vidro, car.carro.corVidro);
            save.SetAlfaVidro(car.carro.idCarro, valor);
        }
    }
}
