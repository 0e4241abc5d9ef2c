using Zul.Game.Character;
using ZulCharacter;

namespace Zul.Content.Gameplay;

/// <summary>
/// The character camera for people whose template brings none: the controlled person's controller
/// gets this one, so the joystick walks relative to the on-foot view (forward is where the camera
/// looks). People with a character camera of their own keep it.
/// </summary>
public sealed class CameraDoPersonagem : Behaviour
{
    public PlayerCamera? Camera { get; set; }

    public override void Update()
    {
        if (Camera is not { } cam || !cam.IsAlive()) return;
        var player = PersonagemController.Instance?.personagem.player;
        if (!player.IsAlive()) return;
        var controller = player!.GetComponent<PlayerController>() ?? player.GetComponentInChildren<PlayerController>(true);
        if (controller is not null && !controller.PlayerCamera.IsAlive()) controller.PlayerCamera = cam;
    }
}
