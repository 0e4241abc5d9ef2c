using Zul.Platform.UI;

namespace Zul.Content.Gameplay;

/// <summary>Keeps a button usable exactly while another is (the neon pulse follows the neon button).</summary>
public sealed class HudMesmoEstado : Behaviour
{
    public Selectable? Fonte { get; set; }

    public override void LateUpdate()
    {
        if (Fonte is not { } f || !f.IsAlive() || GetComponent<Selectable>() is not { } s) return;
        if (s.Interactable != f.Interactable) s.Interactable = f.Interactable;
    }
}
