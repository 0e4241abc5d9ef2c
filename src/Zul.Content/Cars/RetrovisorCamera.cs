using Zul.Game.Save;

namespace Zul.Content.Cars;

/// <summary>
/// The camera of a car's working rear-view mirror: while the mirror rig is on it draws what is behind
/// the car into the save store's realistic-mirror picture (the one the car shows on its mirrors), or into
/// a picture of its own when the scene has none.
/// </summary>
public sealed class RetrovisorCamera : Behaviour
{
    public const int Width = 256;
    public const int Height = 128;

    static RenderTexture? fallback;

    public Camera? view;

    /// <summary>The picture the mirrors show when no save store provides one.</summary>
    public static RenderTexture Fallback => fallback ??= new RenderTexture(Width, Height, 16, "retrovisor");

    public override void OnEnable()
    {
        view ??= GetComponent<Camera>();
        if (view is null) return;
        view.TargetTexture = SaveController.Instance?.retrovisorRealista as RenderTexture ?? Fallback;
    }
}
