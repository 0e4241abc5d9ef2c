using Zul.Game.Vehicles;

namespace Zul.Game.Audio;

/// <summary>Carries the object holding the music outputs into the current car, so the music is heard from it.</summary>
public sealed class StartSom : Behaviour
{
    public override void Start()
    {
        if (Carro.Instance is not { } carro) return;
        Transform.SetParent(carro.Transform, false);
        Transform.LocalPosition = Vector3.Zero;
    }
}
