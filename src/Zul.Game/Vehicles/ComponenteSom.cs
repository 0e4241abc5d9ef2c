namespace Zul.Game.Vehicles;

/// <summary>The root of a sound-box model: what the box supports and its parts.</summary>
public sealed class ComponenteSom : Behaviour
{
    static ComponenteSom? instance;

    /// <summary>This is the empty-trunk model.</summary>
    public bool semSom;

    /// <summary>The box supports a body, horn, tweeter and speaker-cone texture.</summary>
    public bool corCaixa;
    public bool corCorneta;
    public bool corTwister;
    public bool TexturaFundoAltoFalante;

    /// <summary>The box body.</summary>
    public SkinnedMeshRenderer? skinnedMesh;

    /// <summary>The LED strip.</summary>
    public Renderer? meshRenderer;

    /// <summary>The LED point light.</summary>
    public Light? pointLight;

    /// <summary>The box's collider object.</summary>
    public GameObject? colisorSom;

    /// <summary>The first box of the scene (found on first use).</summary>
    public static ComponenteSom? Instance
    {
        get
        {
            if (!instance.IsAlive()) instance = FindFirstObjectByType<ComponenteSom>();
            return instance;
        }
    }

    public override void OnEnable()
    {
        // No collisions while the box is being placed.
        Invoke(AtivarColisorCaixa, 5f);
    }

    public void AtivarColisorCaixa()
    {
        if (colisorSom.IsAlive()) colisorSom.SetActive(true);
    }
}
