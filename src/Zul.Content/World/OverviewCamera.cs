namespace Zul.Content.World;

/// <summary>
/// A camera over the city for when the map runs on its own; it steps aside (switches its camera off)
/// as soon as any other camera draws to the screen, such as the gameplay camera.
/// </summary>
public sealed class OverviewCamera : Behaviour
{
    Camera? own;

    public override void Awake() => own = GetComponent<Camera>();

    public override void Start() => Check();

    public override void LateUpdate()
    {
        if (Time.FrameCount % 15 == 0) Check();
    }

    void Check()
    {
        if (own is null) return;
        bool other = false;
        foreach (var c in Camera.AllCameras)
            if (!ReferenceEquals(c, own) && c.TargetTexture is null) { other = true; break; }
        if (own.Enabled == other) own.Enabled = !other;
    }
}
