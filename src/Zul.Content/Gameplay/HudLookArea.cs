using Zul.Platform.UI;

namespace Zul.Content.Gameplay;

/// <summary>
/// The empty screen behind the HUD's buttons: a finger (or the left mouse button) dragged there looks
/// around. On foot it turns the "Mouse X" / "Mouse Y" axes the character camera reads (the right
/// mouse button and the right stick already do); in the car it orbits the car camera, so a drag that
/// starts on a pedal or the steering wheel no longer turns the view.
/// </summary>
public sealed class HudLookArea : Behaviour, IPointerDownHandler, IDragHandler, IInitializePotentialDragHandler
{
    long dragFrame = -1;
    bool written;

    /// <summary>When set, drags orbit this car camera instead of turning the look axes.</summary>
    public CarCamera? CarCamera { get; set; }

    /// <summary>Look-axis units per pixel of drag on a 1080-line screen.</summary>
    public float Sensitivity { get; set; } = 0.12f;

    public void OnInitializePotentialDrag(PointerEventData e) => e.UseDragThreshold = false;

    public void OnPointerDown(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (CarCamera is { } cam && cam.IsAlive())
        {
            cam.Drag(e.Delta);
            return;
        }
        // The right button already turns the look axes through the input mapping.
        if (!e.IsTouch && e.Button != PointerButton.Left) return;
        float k = Sensitivity * 1080f / Math.Max(1, Screen.Height);
        VirtualInput.SetAxis("Mouse X", e.Delta.X * k, this);
        VirtualInput.SetAxis("Mouse Y", -e.Delta.Y * k, this);
        dragFrame = Time.FrameCount;
        written = true;
    }

    // A drag moves the axes for the one frame that reads it; a finger held still turns nothing.
    public override void LateUpdate()
    {
        if (!written || dragFrame == Time.FrameCount) return;
        VirtualInput.Release(this);
        written = false;
    }

    public override void OnDisable()
    {
        VirtualInput.Release(this);
        written = false;
    }

    public override void OnDestroy() => VirtualInput.Release(this);
}
