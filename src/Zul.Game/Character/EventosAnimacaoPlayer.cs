namespace Zul.Game.Character;

/// <summary>
/// On the person's model: the ragdoll switch, and sinks for animation events of clips shared with
/// other rigs (motorbike, gate) that have no effect on foot.
/// </summary>
public sealed class EventosAnimacaoPlayer : Behaviour
{
    /// <summary>The hip bone; the ragdoll's bodies and colliders are below it.</summary>
    public Transform? playerHips;

    public bool iniciarSetIK;
    public bool iniciarRemoveIK;
    public bool boolSetHandIKL;
    public bool boolSetHandIKR;
    public bool boolSetLegIKL;
    public bool boolSetLegIKR;
    public bool boolRemoveHandIKL;
    public bool boolRemoveHandIKR;
    public bool boolRemoveLegIKL;
    public bool boolRemoveLegIKR;

    /// <summary>Animated body, ragdoll off.</summary>
    public override void Start() => DisableRagdoll(false);

    /// <summary>True: the ragdoll's bodies simulate and its colliders work; false: bodies kinematic, colliders off.</summary>
    public void DisableRagdoll(bool active)
    {
        if (!playerHips.IsAlive()) return;
        var hips = playerHips.GameObject;
        foreach (var rb in hips.GetComponentsInChildren<Rigidbody>(true)) rb.IsKinematic = !active;
        foreach (var col in hips.GetComponentsInChildren<Collider>(true)) col.Enabled = active;
    }

    public void EntrouMoto() { }

    public void SaiuMoto() { }

    public void AbrirFechar() { }

    public void EntrarMoto() { }

    public void SairMoto() { }
}
