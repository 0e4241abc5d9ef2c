namespace Zul.Game.Vehicles;

/// <summary>A damage trigger of a car: dents the covered side on a hard enough hit, cracks the glass on a very hard front hit.</summary>
public sealed class PrototipoDano : Behaviour
{
    /// <summary>Which side of the car this trigger covers.</summary>
    public bool frente;
    public bool tras;
    public bool direita;
    public bool esquerda;

    public Carro? carro;

    /// <summary>Animator used for the front dent.</summary>
    public Animator? animatorCarro;

    /// <summary>The car's controller, for its speed.</summary>
    public CarController? physicsCarScript;

    public EventosCarroAnimacao? eventosCarroAnimacao;

    /// <summary>Last speed seen.</summary>
    public float velocidade;

    public override void OnTriggerEnter(Collider other)
    {
        float v = physicsCarScript.IsAlive() ? physicsCarScript.SpeedKmh : 0f;
        Bater(v, other.Tag);
    }

    /// <summary>A hit at speed <paramref name="velocidadeAtual"/> (km/h) by something tagged <paramref name="tag"/>.</summary>
    internal void Bater(float velocidadeAtual, string tag)
    {
        velocidade = velocidadeAtual;
        if (velocidade < 30f) return;
        if (tag is not ("Environment" or "ColisaoBaterCarro")) return;
        var sons = eventosCarroAnimacao.IsAlive() ? eventosCarroAnimacao : null;

        if (frente)
        {
            Log.Info("Frente");
            if (animatorCarro.IsAlive()) animatorCarro.SetBool("fd", true);
            sons?.SomBatidaFracoCarro();
            if (velocidade >= 80f)
            {
                if (animatorCarro.IsAlive()) animatorCarro.SetBool("Impacto", true);
                sons?.SomBatidaForteCarro();
                if (carro.IsAlive())
                    foreach (var r in carro.carro.skinnedMeshRendererCarro)
                        Carro.Mat(r, 1)?.SetFloat("_Dano", 1f);
            }
        }

        var corpo = carro.IsAlive() ? carro.carro.animatorCarro : null;
        if (!corpo.IsAlive()) corpo = null;
        if (tras)
        {
            Log.Info("Trás");
            corpo?.SetBool("bd", true);
            sons?.SomBatidaFracoCarro();
        }
        if (esquerda)
        {
            Log.Info("Esquerda");
            corpo?.SetBool("ld", true);
            sons?.SomBatidaFracoCarro();
        }
        if (direita)
        {
            Log.Info("Direita");
            corpo?.SetBool("rd", true);
            sons?.SomBatidaFracoCarro();
        }
    }
}
