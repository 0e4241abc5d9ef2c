namespace Zul.Platform;

/// <summary>Base of every collider shape. The physics system fills this in.</summary>
public abstract class Collider : Behaviour
{
    public bool IsTrigger { get; set; }
}
