/*
 * Gives two lens flares a brightness that falls with distance to the main camera, recomputed only
 * on frames whose number is a multiple of interval.
 */
namespace Zul.Game.Vehicles;

/// <summary>The lens flares of a beacon light: brighter the closer the camera is.</summary>
public sealed class LensFlareGiroFlex : Behaviour
{
    public Camera? mainCamera;
    public LensFlare? lensFlare1;
    public LensFlare? lensFlare2;
    public float finalFlareBrightness;
    public float flareBrightness = 1.5f;
    public int interval = 15;

    public override void Update()
    {
        // An interval of zero or less stops the updates and keeps the modulo from dividing by
        // zero.
        if (interval <= 0 || Time.FrameCount % interval != 0) return;
        AtualizarBrilho();
    }

    internal void AtualizarBrilho()
    {
        var principal = Camera.Main;
        if (!mainCamera.IsAlive() || (principal is not null && mainCamera.GameObject.Name != principal.GameObject.Name))
            mainCamera = principal;
        if (!mainCamera.IsAlive()) return;

        float d = Vector3.Distance(Transform.Position, mainCamera.Transform.Position);
        // Inverse to distance: with flareBrightness 1.5, d = 2 gives 0.99 and d = 4 gives 0.495.
        finalFlareBrightness = 4f / d * flareBrightness * 0.99f / 3f;
        if (lensFlare1.IsAlive()) lensFlare1.Brightness = finalFlareBrightness;
        if (lensFlare2.IsAlive()) lensFlare2.Brightness = finalFlareBrightness;
    }
}
