/*
 * Moves a car's body parts by writing parameters to its animators, and swaps the door linings by
 * switching child objects on and off. The toggles flip a stored flag first and then send that flag
 * to the animator, so the flag is the state and the animation follows it. Where a method has an
 * Aplicar partner, the partner pushes the stored state without changing it, so it can be called
 * repeatedly. Lining choices are stored, written to the save store and then shown through
 * MostrarForro, while the trunk lid also drives sound effects and the muffling of the music.
 */
using Zul.Game.Flow;
using Zul.Game.Save;

namespace Zul.Game.Vehicles;

// Doors, windows, hood, roof, spoiler, tarp, trunk, change effects and door linings.
public sealed partial class Carro
{
    /// <summary>
    /// Writes one on/off parameter of the body animator. With no live animator the call does
    /// nothing, so callers may change their flags and colliders without checking first.
    /// </summary>
    void CorpoBool(string parametro, bool valor)
    {
        if (carro.animatorCarro.IsAlive()) carro.animatorCarro.SetBool(parametro, valor);
    }

    /// <summary>
    /// Sets the pose only: the stored portaFL flag and the door's collider keep their values. A
    /// later AbrirFecharPortas(1) therefore toggles from the flag, not from the value given here.
    /// </summary>
    public void AbrirFecharPortaFL(bool value)
    {
        Traco(nameof(AbrirFecharPortaFL));
        CorpoBool("portaFL", value);
    }

    public void AbrirFecharPortaFR(bool value)
    {
        Traco(nameof(AbrirFecharPortaFR));
        CorpoBool("portaFR", value);
    }

    public void AbrirFecharPortaRL(bool value)
    {
        Traco(nameof(AbrirFecharPortaRL));
        CorpoBool("portaRL", value);
    }

    public void AbrirFecharPortaRR(bool value)
    {
        Traco(nameof(AbrirFecharPortaRR));
        CorpoBool("portaRR", value);
    }

    /// <summary>Toggles door 1 front-left, 2 front-right, 3 rear-left, 4 rear-right, with its collider.</summary>
    public void AbrirFecharPortas(int porta)
    {
        Traco(nameof(AbrirFecharPortas));
        var p = portas;
        switch (porta)
        {
            case 1:
                // The flag flips before it is used, so the animator, the collider and the enter
                // button all receive the new state. From closed, the door opens, its collider
                // turns on and the button is disabled.
                p.portaFL = !p.portaFL;
                CorpoBool("portaFL", p.portaFL);
                Ativar(p.colPortaFL, p.portaFL);
                // No getting in through an open driver's door.
                if (GameController.Instance?.auxCarro.bntEntrarCarro is { } entrar && entrar.IsAlive())
                    entrar.Interactable = !p.portaFL;
                break;
            case 2:
                p.portaFR = !p.portaFR;
                CorpoBool("portaFR", p.portaFR);
                Ativar(p.colPortaFR, p.portaFR);
                break;
            case 3:
                p.portaRL = !p.portaRL;
                CorpoBool("portaRL", p.portaRL);
                Ativar(p.colPortaRL, p.portaRL);
                break;
            case 4:
                p.portaRR = !p.portaRR;
                CorpoBool("portaRR", p.portaRR);
                Ativar(p.colPortaRR, p.portaRR);
                break;
        }
    }

    /// <summary>
    /// Moves both front doors to the same pose through the animator alone, leaving the door flags
    /// and colliders as they are.
    /// </summary>
    public void AbrirFecharPortasFrenteOficina(bool value)
    {
        Traco(nameof(AbrirFecharPortasFrenteOficina));
        CorpoBool("portaFL", value);
        CorpoBool("portaFR", value);
    }

    public void AbrirFecharPortasTrasOficina(bool value)
    {
        Traco(nameof(AbrirFecharPortasTrasOficina));
        CorpoBool("portaRL", value);
        CorpoBool("portaRR", value);
    }

    /// <summary>Window 1..4 (front-left, front-right, rear-left, rear-right) to <paramref name="value"/>.</summary>
    public void RegularVidros(int vidro, float value)
    {
        Traco(nameof(RegularVidros));
        // A number outside 1 to 4 maps to null, which skips the animator write below. The value
        // itself is passed on without clamping.
        string? parametro = vidro switch
        {
            1 => "vidroFL",
            2 => "vidroFR",
            3 => "vidroRL",
            4 => "vidroRR",
            _ => null,
        };
        if (parametro is not null && carro.animatorCarro.IsAlive()) carro.animatorCarro.SetFloat(parametro, value);
    }

    public void AbrirCapoCarro()
    {
        Traco(nameof(AbrirCapoCarro));
        carro._abrirCapo = !carro._abrirCapo;
        CorpoBool("capo", carro._abrirCapo);
    }

    public void LigarLimpadorVidro()
    {
        Traco(nameof(LigarLimpadorVidro));
        carro._ligarParabrisa = !carro._ligarParabrisa;
        CorpoBool("parabrisa", carro._ligarParabrisa);
    }

    public void AbrirTetoSolar()
    {
        Traco(nameof(AbrirTetoSolar));
        carro._abrirTetoSolar = !carro._abrirTetoSolar;
        CorpoBool("tetoSolar", carro._abrirTetoSolar);
    }

    public void AbrirCapota()
    {
        Traco(nameof(AbrirCapota));
        carro._abrirCapota = !carro._abrirCapota;
        // The flip stays out of the apply step, so the stored roof state can be shown again
        // without reversing it.
        AbrirCapotaAplicar();
    }

    /// <summary>Soft top: the closed top's collider is active exactly while it is closed.</summary>
    public void AbrirCapotaAplicar()
    {
        Traco(nameof(AbrirCapotaAplicar));
        CorpoBool("capota", carro._abrirCapota);
        Ativar(extraCarro.colisorCapota, !carro._abrirCapota);
    }

    public void AbrirAerofolio()
    {
        Traco(nameof(AbrirAerofolio));
        carro._abrirAerofolio = !carro._abrirAerofolio;
        AbrirAerofolioAplicar();
    }

    public void AbrirAerofolioAplicar()
    {
        Traco(nameof(AbrirAerofolioAplicar));
        CorpoBool("asaTraseira", carro._abrirAerofolio);
    }

    public void AbrirFecharLona()
    {
        Traco(nameof(AbrirFecharLona));
        carro._abrirLona = !carro._abrirLona;
        AbrirFecharLonaAplicar();
    }

    /// <summary>Tarp: its collider is active exactly while it is open.</summary>
    public void AbrirFecharLonaAplicar()
    {
        Traco(nameof(AbrirFecharLonaAplicar));
        // The tarp has its own animator, so it does not go through CorpoBool. The collider below
        // is updated even when that animator is missing.
        if (extraCarro.lonaAnimator.IsAlive()) extraCarro.lonaAnimator.SetBool("abrirLona", carro._abrirLona);
        Ativar(extraCarro.boxColiderLona, carro._abrirLona);
    }

    /// <summary>Trunk lid 0..1: from 0.02 up it is open (the music clears); the open and close sounds play once per crossing.</summary>
    public void AbrirPortaMala(float value)
    {
        Traco(nameof(AbrirPortaMala));
        if (carro.animatorCarro.IsAlive()) carro.animatorCarro.SetFloat("mala", value);
        carro.portaMalaFloat = value;
        var sons = eventosCarroAnimacao.IsAlive() ? eventosCarroAnimacao : null;
        // Exactly 0.02 counts as open. Moving through 0, 0.01, 0.05, 0.5 and 0.01 plays the open
        // sound at 0.05, nothing at 0.5, and the close sound at the last step.
        if (value >= 0.02f)
        {
            carro.portaMalaAberto = true;
            if (!fazerBarulho)
            {
                sons?.AbrirPortaMalaCarro();
                // Set even when there is no sound component, so the flag follows the lid and not
                // the playback.
                fazerBarulho = true;
            }
        }
        else
        {
            carro.portaMalaAberto = false;
            if (fazerBarulho)
            {
                sons?.FecharPortaMalaCarro();
                fazerBarulho = false;
            }
        }
        // Runs on every call, not just on a crossing, and comes after portaMalaAberto has been
        // updated.
        if (carro.portaMalaAberto) DesabafarSom();
        else AbafarSom();
    }

    /// <summary>The workshop's change effects: "rodas" and "som".</summary>
    public void EfeitoMudar(string qual)
    {
        Traco(nameof(EfeitoMudar));
        // An unknown name gives null and fires no trigger.
        string? gatilho = qual switch
        {
            "rodas" => "efeitoMudarRoda",
            "som" => "efeitoMudarSom",
            _ => null,
        };
        if (gatilho is not null && carro.animatorCarro.IsAlive()) carro.animatorCarro.SetTrigger(gatilho);
    }

    /// <summary>Records and saves the front door lining, then shows it.</summary>
    public void MudarForroPortaFrente(int numForro)
    {
        Traco(nameof(MudarForroPortaFrente));
        portas.forroFrenteSelecionado = numForro;
        // Without a save store the choice still applies to this car but is not saved.
        if (SaveController.Instance is { } s) s.SetPeca(carro.idCarro, s.pecaCarro.forroPortaFrente, numForro);
        MudarForroPortaFrenteAplicar();
    }

    /// <summary>
    /// Shows the lining number already stored, without saving it.
    /// </summary>
    public void MudarForroPortaFrenteAplicar()
    {
        Traco(nameof(MudarForroPortaFrenteAplicar));
        MostrarForro(portas.forrosL, portas.forrosR, portas.forroFrenteSelecionado);
    }

    /// <summary>Records and saves the rear door lining (four-door cars), then shows it.</summary>
    public void MudarForroPortaTras(int numForro)
    {
        Traco(nameof(MudarForroPortaTras));
        portas.forroTrasSelecionado = numForro;
        if (SaveController.Instance is { } s) s.SetPeca(carro.idCarro, s.pecaCarro.forroPortaTras, numForro);
        MudarForroPortaTrasAplicar();
    }

    public void MudarForroPortaTrasAplicar()
    {
        Traco(nameof(MudarForroPortaTrasAplicar));
        MostrarForro(portas.forrosL02, portas.forrosR02, portas.forroTrasSelecionado);
    }

    /// <summary>Only lining <paramref name="n"/> shown in both groups; an unknown lining keeps the one shown.</summary>
    void MostrarForro(GameObject? esquerdo, GameObject? direito, int n)
    {
        // A car with neither group, such as one without rear doors, leaves here without logging.
        if (!esquerdo.IsAlive() && !direito.IsAlive()) return;
        // One group holding child n is enough to go on. The check comes before anything is hidden,
        // so a negative or too large number leaves the current lining visible.
        bool existe = (esquerdo.IsAlive() && n >= 0 && n < esquerdo.Transform.ChildCount)
                      || (direito.IsAlive() && n >= 0 && n < direito.Transform.ChildCount);
        if (!existe)
        {
            Log.Info(FalhaCarregar);
            return;
        }
        foreach (var grupo in (ReadOnlySpan<GameObject?>)[esquerdo, direito])
        {
            if (!grupo.IsAlive()) continue;
            var t = grupo.Transform;
            // qtdForros is used as the last index, not as a count, and is capped by the children
            // present. With qtdForros 5 and three children, indices 0 to 2 are hidden.
            int ultimo = Math.Min(portas.qtdForros, t.ChildCount - 1);
            for (int i = 0; i <= ultimo; i++) t.GetChild(i).GameObject.SetActive(false);
            // Checked per group because the two may differ in size; a group without child n shows
            // none of the linings hidden above.
            if (n < t.ChildCount) t.GetChild(n).GameObject.SetActive(true);
        }
    }
}
