/*
 * Drives the UI event system from simulated mouse, touch, keyboard and gamepad input, and checks
 * which object reacts and in what order. Tests build buttons or boxes on the inherited Canvas,
 * call Step so that layout and input are processed, and ask UiAutomation.Locate where an element
 * ended up on screen. Input then goes in through helpers such as Click and Tap, or directly
 * through In followed by Step. Results are read from counters raised by the button callbacks, from
 * the Probe's list, or from Events. Locations are in screen pixels, while sizes given to Place are
 * in layout units.
 */
using Zul.Platform.UI;

namespace Zul.Platform.Tests.UI;

public sealed class EventSystemTests : UiTest
{
    /// <summary>Records the pointer events an object receives.</summary>
    sealed class Probe : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, ICancelHandler
    {
        /// <summary>
        /// Holds one word per callback in the order received, so a single comparison checks both
        /// which events came and their sequence.
        /// </summary>
        public readonly List<string> Seen = new();
        public void OnPointerEnter(PointerEventData e) => Seen.Add("enter");
        public void OnPointerExit(PointerEventData e) => Seen.Add("exit");
        public void OnPointerDown(PointerEventData e) => Seen.Add("down");
        public void OnPointerUp(PointerEventData e) => Seen.Add("up");
        public void OnPointerClick(PointerEventData e) => Seen.Add("click");
        public void OnCancel(BaseEventData e) => Seen.Add("cancel");
    }

    /// <summary>
    /// The expected scale is the geometric mean of the width and height ratios to 1920x1080. At
    /// 1280x720 both ratios are 2/3, so the scale is 2/3; at 1280x1024 they are about 0.667 and
    /// 0.948, which gives about 0.795.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1440)]
    [InlineData(1280, 1024)]   // not 16:9: the scale blends width and height
    [InlineData(800, 1280)]    // portrait
    public void ClicksHitWhatIsDrawnThereAtEveryScale(int w, int h)
    {
        // The scale is read straight after this call with no Step between, so it has to follow the
        // new size at once.
        Screen.SetSizeForHost(w, h);
        float scale = Canvas.ScaleFactor;
        float expected = MathF.Sqrt(w / 1920f * (h / 1080f));
        Assert.Equal(expected, scale, 3);

        // One button at the top left and one anchored to the bottom-right corner.
        int clicks = 0, cornerClicks = 0;
        var b = UiBuilder.Button(Canvas.Transform, "TopLeftButton", "A", () => clicks++);
        // Anchor and pivot are both the top-left corner and Y points up in layout, so an offset of
        // (100, -100) means 100 units right and 100 down. On screen, where Y runs down, both
        // become 100 * scale.
        b.Rt().Place(new Vector2(0, 1), new Vector2(200, 100), new Vector2(100, -100), new Vector2(0, 1));
        var c = UiBuilder.Button(Canvas.Transform, "CornerButton", "B", () => cornerClicks++);
        // With the bottom-right corner as anchor and pivot, (-20, 20) leaves a margin of 20 units
        // to the right and below, whatever the screen's shape.
        c.Rt().Place(new Vector2(1, 0), new Vector2(160, 80), new Vector2(-20, 20), new Vector2(1, 0));
        Step();

        var r = UiAutomation.Locate("TopLeftButton")!.Value;
        Assert.Equal(100 * scale, r.X, 2);
        Assert.Equal(100 * scale, r.Y, 2);
        Assert.Equal(200 * scale, r.Width, 2);
        var rc = UiAutomation.Locate("CornerButton")!.Value;
        Assert.Equal(w - 20 * scale, rc.Right, 2);
        Assert.Equal(h - 20 * scale, rc.Bottom, 2);

        // Two of the three clicks around the first button land inside it, at opposite corners, and
        // one of the two around the corner button does. The misses are only 2 or 3 pixels out, so
        // a wrong scale or a shifted hit area changes the counts.
        Click(new Vector2(r.X + 2, r.Y + 2));
        Click(new Vector2(r.X - 2, r.Y + 10)); // just outside
        Click(new Vector2(r.Right - 2, r.Bottom - 2));
        Click(new Vector2(rc.Right - 3, rc.Bottom - 3));
        Click(new Vector2(rc.Right + 3, rc.Bottom - 3));
        Assert.Equal(2, clicks);
        Assert.Equal(1, cornerClicks);
    }

    /// <summary>
    /// Checks three rules in turn: a later sibling covers an earlier one, a group can opt out of
    /// hits, and canvas sort order outranks creation order.
    /// </summary>
    [Fact]
    public void TheTopmostGraphicTakesThePressAndGroupsCanLetItThrough()
    {
        int clicks = 0;
        var b = UiBuilder.Button(Canvas.Transform, "Under", "A", () => clicks++);
        b.Rt().Place(new Vector2(0.5f, 0.5f), new Vector2(300, 100));
        // Added after the button on the same canvas, so it lies on top and swallows the press
        // although it handles nothing itself.
        var cover = Box(Canvas.Transform, "Cover", 0, 0, 1920, 1080);
        var at = Centre(UiAutomation.Locate("Under")!.Value);
        Click(at);
        Assert.Equal(0, clicks);

        // The cover stays active and on top; only its part in hit testing ends, so the same point
        // now reaches the button.
        cover.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        Click(at);
        Assert.Equal(1, clicks);

        // A canvas with a higher sort order covers this one whatever was created first.
        var top = UiBuilder.Canvas("Above", sortOrder: 5);
        Box(top.Transform, "Blocker", 0, 0, 1920, 1080);
        // Created last but sorted lowest. If creation order decided, the raycast would return
        // "Nothing" instead of "Blocker".
        var below = UiBuilder.Canvas("Below", sortOrder: -5);
        Box(below.Transform, "Nothing", 0, 0, 1920, 1080);
        Click(at);
        // The count stays at 1 from the earlier click, because the blocker on the higher canvas
        // took this one.
        Assert.Equal(1, clicks);
        Assert.Equal("Blocker", Events.Raycast(at)!.Value.GameObject.Name);
    }

    /// <summary>
    /// A click needs press and release on the same object. The object that took the press still
    /// hears the release after the pointer has left, so it can undo its pressed state.
    /// </summary>
    [Fact]
    public void EnterDownUpClickAndExitArriveInOrderAndDraggingOffCancelsTheClick()
    {
        var box = Box(Canvas.Transform, "Probe", 100, 100, 300, 200);
        var probe = box.GameObject.AddComponent<Probe>();
        var inside = new Vector2(150, 150);
        Click(inside);
        MoveMouse(new Vector2(900, 700));
        Assert.Equal(new[] { "enter", "down", "up", "click", "exit" }, probe.Seen);

        // Drops the first sequence so that the second is compared alone.
        probe.Seen.Clear();
        MoveMouse(inside);
        Press(inside);
        MoveMouse(new Vector2(900, 700)); // leave while held
        Release();
        Assert.Equal(new[] { "enter", "down", "exit", "up" }, probe.Seen);
    }

    /// <summary>
    /// Hit testing and handling are separate: the raycast reports the graphic that was hit, and the
    /// event then climbs to the first ancestor with a handler.
    /// </summary>
    [Fact]
    public void PressesGoToTheNearestParentThatHandlesThem()
    {
        int clicks = 0;
        var b = UiBuilder.Button(Canvas.Transform, "Parent", "Label text", () => clicks++);
        b.Rt().Place(new Vector2(0.5f, 0.5f), new Vector2(400, 120));
        // The label is a child that takes hits but handles nothing: the button gets the click.
        b.Transform.Find("Label")!.GetComponent<Text>()!.RaycastTarget = true;
        Step();
        var at = Centre(UiAutomation.Locate("Parent")!.Value);
        // Proves that the label really is the graphic hit. Without this the click could have
        // landed on the button directly and the test would show nothing about parents.
        Assert.Equal("Label", Events.Raycast(at)!.Value.GameObject.Name);
        Click(at);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Each finger keeps its own press, so lifting one clicks its button and leaves the other held.
    /// </summary>
    [Fact]
    public void TouchesPressButtonsAndSeveralFingersActAtOnce()
    {
        int a = 0, b = 0;
        var left = UiBuilder.Button(Canvas.Transform, "Left", "L", () => a++);
        left.Rt().Place(new Vector2(0, 0.5f), new Vector2(300, 300), new Vector2(50, 0));
        var right = UiBuilder.Button(Canvas.Transform, "Right", "R", () => b++);
        right.Rt().Place(new Vector2(1, 0.5f), new Vector2(300, 300), new Vector2(-50, 0));
        Step();
        var pl = Centre(UiAutomation.Locate("Left")!.Value);
        var pr = Centre(UiAutomation.Locate("Right")!.Value);
        In.Touches.Add(new Touch(1, pl, Vector2.Zero, TouchPhase.Began));
        In.Touches.Add(new Touch(2, pr, Vector2.Zero, TouchPhase.Began));
        Step();
        Assert.True(left.IsPointerDown && right.IsPointerDown);
        // Touch is replaced as a whole through "with", since the list entry has to be written back
        // with its new phase.
        In.Touches[0] = In.Touches[0] with { Phase = TouchPhase.Ended };
        Step();
        Assert.Equal((1, 0), (a, b));
        // Index 0 is now the second finger: the ended touch left the list during the last Step. If
        // it had stayed, this line would end finger 1 again and b would remain 0.
        In.Touches[0] = In.Touches[0] with { Phase = TouchPhase.Ended };
        Step();
        Assert.Equal((1, 1), (a, b));
        Assert.False(Events.IsPointerOverGameObject(1));
    }

    /// <summary>
    /// Walks the focus around a two-by-two arrangement whose fourth place is a disabled button,
    /// then activates and cancels through the focused object.
    /// </summary>
    [Fact]
    public void TabArrowsEnterAndEscapeMoveAndUseTheFocus()
    {
        var pressed = new List<string>();
        var names = new[] { "TopLeft", "TopRight", "BottomLeft" };
        // Anchors count upwards from the bottom, so 0.75 in Y is the upper row and 0.25 the lower.
        var spots = new[] { new Vector2(0.25f, 0.75f), new Vector2(0.75f, 0.75f), new Vector2(0.25f, 0.25f) };
        for (int i = 0; i < 3; i++)
        {
            // A copy per pass for the callback to capture. The loop variable is shared by all
            // passes and is 3 by the time a button is pressed, so names[i] inside the lambda would
            // be out of range.
            string n = names[i];
            var b = UiBuilder.Button(Canvas.Transform, n, n, () => pressed.Add(n));
            b.Rt().Place(spots[i], new Vector2(300, 120), Vector2.Zero, new Vector2(0.5f, 0.5f));
        }
        var disabled = UiBuilder.Button(Canvas.Transform, "Disabled", "x", () => pressed.Add("Disabled"));
        disabled.Rt().Place(new Vector2(0.75f, 0.25f), new Vector2(300, 120), Vector2.Zero, new Vector2(0.5f, 0.5f));
        disabled.Interactable = false;
        // Cancel goes to the focused object, so the probe sits on the button that has the focus
        // when Escape is tapped.
        var probe = Canvas.Transform.Find("TopLeft")!.GameObject.AddComponent<Probe>();
        Step();

        Tap(new Key(KeyCode.Tab));
        Assert.Equal("TopLeft", Events.CurrentSelectedGameObject?.Name);
        Assert.True(Events.NavigationActive);
        Tap(new Key(KeyCode.Tab));
        Assert.Equal("TopRight", Events.CurrentSelectedGameObject?.Name);
        Tap(new Key(KeyCode.Tab));
        Assert.Equal("BottomLeft", Events.CurrentSelectedGameObject?.Name);
        Tap(new Key(KeyCode.Tab)); // the disabled one is skipped; the order wraps
        Assert.Equal("TopLeft", Events.CurrentSelectedGameObject?.Name);

        Tap(new Key(KeyCode.RightArrow));
        Assert.Equal("TopRight", Events.CurrentSelectedGameObject?.Name);
        Tap(new Key(KeyCode.LeftArrow));
        Assert.Equal("TopLeft", Events.CurrentSelectedGameObject?.Name);
        Tap(new Key(KeyCode.DownArrow));
        Assert.Equal("BottomLeft", Events.CurrentSelectedGameObject?.Name);

        // Return and the gamepad's South button each activate the focused button once, which
        // accounts for the two equal entries expected below.
        Tap(new Key(KeyCode.Return));
        In.Pad.Add(GamepadButton.South);
        Step();
        // The extra Step after clearing lets the system see the button released before further
        // keys are tapped.
        In.Pad.Clear();
        Step();
        Assert.Equal(new[] { "BottomLeft", "BottomLeft" }, pressed);

        // Moves the focus from BottomLeft back to TopLeft, where the probe is, before Escape is
        // sent.
        Tap(new Key(KeyCode.UpArrow));
        Tap(new Key(KeyCode.Escape));
        Assert.Contains("cancel", probe.Seen);

        // A pointer press hides the focus outline.
        Click(new Vector2(5, 5));
        Assert.False(Events.NavigationActive);
    }

    /// <summary>
    /// An inactive object and a non-interactable one are both left out, and Locate answers null for
    /// an element it does not list just as for an unknown name.
    /// </summary>
    [Fact]
    public void AutomationListsOnlyActiveInteractableElements()
    {
        var a = UiBuilder.Button(Canvas.Transform, "Play", "Play");
        var b = UiBuilder.Button(Canvas.Transform, "Hidden", "x");
        b.GameObject.SetActive(false);
        var c = UiBuilder.Button(Canvas.Transform, "Off", "x");
        c.Interactable = false;
        Step();
        var names = UiAutomation.ElementNames();
        Assert.Contains("Play", names);
        Assert.DoesNotContain("Hidden", names);
        Assert.DoesNotContain("Off", names);
        Assert.Null(UiAutomation.Locate("Off"));
        Assert.Null(UiAutomation.Locate("Nope"));
        Assert.NotNull(UiAutomation.Locate("Play"));
        _ = a;
    }
}
