/*
 * Drives the in-game car panel from the state of the current car. AtivarOpDisponiveis turns
 * buttons on or off from the car's equipment, doors, windows, skin flags and trailer state, while
 * AtualizarSlideSuspensao copies saved suspension heights into the sliders. Both read
 * Carro.Instance afresh on each call and do nothing without a car. Neither runs by itself here, so
 * a caller must invoke them again after the car or its parts change. The two static helpers
 * tolerate missing widgets.
 */
using Zul.Game.Save;
using Zul.Game.Vehicles;
using Zul.Platform.UI;

namespace Zul.Game.Shops;

/// <summary>The in-game panel of car functions: only the buttons the approached car can use are on.</summary>
public sealed class FuncaoCarroUI : Behaviour
{
    static FuncaoCarroUI? instance;

    /// <summary>Opens the panel.</summary>
    public Button? bntPainelCarro;

    public GameObject? bntMusic;
    public Button? bntAbrirPortaMala;
    public GameObject? bntTetoSolar;
    public GameObject? bntLona;
    public GameObject? bntCapota;
    public GameObject? bntAerofolio;
    public Button? bntLigarLed;
    public Button? bntLigarRGB;
    public Button? bntLigarNeon;

    /// <summary>Siren, door 3, door 4, window 3 and window 4 buttons.</summary>
    public GameObject? bntSirene;
    public GameObject? porta3;
    public GameObject? porta4;
    public GameObject? vidro3;
    public GameObject? vidro4;

    public Suspencao suspencao = new();
    public GameObject? bntPortaMalaCarretinha;
    public GameObject? bntReboque;
    public Button? bntOnOffLed;
    public Button? bntOnOffRGB;

    /// <summary>The cached panel, or the first active one in the loaded scenes.</summary>
    public static FuncaoCarroUI? Instance
    {
        get
        {
            // Looks the panel up again once the cached one is no longer alive, so a scene change
            // doesn't leave callers with a dead object; the result can still be null.
            if (!instance.IsAlive()) instance = FindFirstObjectByType<FuncaoCarroUI>();
            return instance;
        }
    }

    /// <summary>The air-suspension sound and the two suspension sliders.</summary>
    public sealed class Suspencao
    {
        public AudioSource? audioSourceSuspensaoAr;
        public Slider? suspFrente;
        public Slider? suspTras;
    }

    /// <summary>Enables the buttons the current car can use.</summary>
    public void AtivarOpDisponiveis()
    {
        if (Carro.Instance is not { } car) return;
        bool caminhao = car.caminhao.caminhao;
        // These five are only switched on further down, so they must be hidden first or a button
        // from the previous car would stay visible.
        foreach (var b in (ReadOnlySpan<GameObject?>)[bntTetoSolar, bntLona, bntCapota, bntAerofolio, bntSirene]) Ativar(b, false);   // 1
        Interagir(bntAbrirPortaMala, false);
        if (!caminhao) Interagir(bntAbrirPortaMala, true);

        var extra = car.extraCarro;                                                 // 2
        if (extra.temTetoSolar && !caminhao) Ativar(bntTetoSolar, true);
        if (extra.temLona) Ativar(bntLona, true);
        if (extra.temCapota) Ativar(bntCapota, true);
        if (extra.temAerofolio) Ativar(bntAerofolio, true);

        bool leds = car.sonsCarro.ledSomCarroInstalado;                             // 3
        Interagir(bntLigarLed, leds);
        Interagir(bntLigarRGB, leds);
        Interagir(bntLigarNeon, car.neonCarro.neonCarroInstalado);

        switch (car.portas.qtdPortas)                                               // 4
        {
            // With three doors the single extra button is porta4, and porta3 stays hidden; four
            // doors show both, and any other count hides both.
            case 3:
                Ativar(porta3, false);
                Ativar(porta4, true);
                break;
            case 4:
                Ativar(porta3, true);
                Ativar(porta4, true);
                break;
            default:
                Ativar(porta3, false);
                Ativar(porta4, false);
                break;
        }

        // Only exactly four windows show the extra pair; a count of 3 hides both, unlike the
        // doors.
        bool quatroVidros = car.portas.qtdVidros == 4;                              // 5
        Ativar(vidro3, quatroVidros);
        Ativar(vidro4, quatroVidros);

        // MostrarItensSkin sets these flags once a skin texture has loaded, so a refresh made
        // before that doesn't yet see the new skin's siren.
        if (car.carroSkin.policiaAtiva || car.carroSkin.ambulanciaAtiva) Ativar(bntSirene, true);   // 6

        Interagir(bntPainelCarro, !car.emCimaReboque);                              // 7
    }

    /// <summary>Puts the current car's saved ride heights on the two suspension sliders, the air sound held meanwhile.</summary>
    public void AtualizarSlideSuspensao()
    {
        if (Carro.Instance is not { } car || SaveController.Instance is not { } s) return;
        var som = suspencao.audioSourceSuspensaoAr;
        // The source is disabled before the slider values are written and enabled again only after
        // both.
        if (som.IsAlive()) som.Enabled = false;
        if (suspencao.suspFrente.IsAlive()) suspencao.suspFrente.Value = s.GetPecaFloat(car.carro.idCarro, s.pecaCarro.suspensaoFrente);
        if (suspencao.suspTras.IsAlive()) suspencao.suspTras.Value = s.GetPecaFloat(car.carro.idCarro, s.pecaCarro.suspensaoTras);
        if (som.IsAlive()) som.Enabled = true;
    }

    static void Ativar(GameObject? obj, bool ativo)
    {
        // The check skips a widget that is unassigned or already destroyed, so a panel may leave
        // some out.
        if (obj.IsAlive()) obj.SetActive(ativo);
    }

    static void Interagir(Selectable? b, bool valor)
    {
        if (b.IsAlive()) b.Interactable = valor;
    }
}
