/*
 * Exercises ScrollRect through simulated drags, the wheel and a linked scrollbar. MakeList builds
 * a horizontal list with one button and a DragJournal beside the scroll view; a test then moves
 * the mouse and reads the content's position, the velocity or the recorded events. Mouse movement
 * is in screen pixels but content positions are in layout units, and content moves to negative X
 * as the list scrolls on.
 */
using Zul.Platform.UI;

namespace Zul.Platform.Tests.UI;

public sealed class ScrollRectTests : UiTest
{
    /// <summary>A pager-like component beside the scroll view: it hears the same drag events.</summary>
    sealed class DragJournal : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Seen = new();
        /// <summary>
        /// Must be set before a drag begins. The begin and end entries record whether the scroll
        /// view was dragging at that moment, which shows which of the two components was told
        /// first.
        /// </summary>
        public ScrollRect? Scroll;
        public void OnBeginDrag(PointerEventData e) => Seen.Add($"begin:{Scroll!.IsDragging}");
        public void OnDrag(PointerEventData e) => Seen.Add("drag");
        public void OnEndDrag(PointerEventData e) => Seen.Add($"end:{Scroll!.IsDragging}");
    }

    sealed class PressJournal : Behaviour, IPointerDownHandler, IPointerUpHandler
    {
        /// <summary>
        /// Points at the DragJournal's own list, so presses on the button and drags on the list
        /// fall into one common order. It must be set before the first press.
        /// </summary>
        public List<string>? Into;
        public void OnPointerDown(PointerEventData e) => Into!.Add("down");
        public void OnPointerUp(PointerEventData e) => Into!.Add("up");
    }

    (ScrollRect Scroll, RectTransform Content, DragJournal Journal, Button Item) MakeList()
    {
        var s = UiBuilder.ScrollView(Canvas.Transform, "List", horizontal: true, vertical: false, out var content);
        s.Rt().Place(new Vector2(0.5f, 0.5f), new Vector2(600, 200));
        // 2400 units of content behind a 600-unit opening leave 1800 to scroll.
        content.SizeDelta = new Vector2(2400, 0);
        var item = UiBuilder.Button(content.Transform, "Item", "Wheel 1");
        item.Rt().Place(new Vector2(0, 0.5f), new Vector2(500, 180), new Vector2(50, 0), new Vector2(0, 0.5f));
        // Added after the ScrollRect on the same object, so it hears each drag event after the
        // scroll view has acted on it.
        var j = s.GameObject.AddComponent<DragJournal>();
        j.Scroll = s;
        Step();
        return (s, content, j, item);
    }

    [Fact]
    public void DragEventsReachEveryComponentOfTheScrollViewInOrder()
    {
        var (s, content, journal, item) = MakeList();
        int clicks = 0;
        item.OnClick.AddListener(() => clicks++);
        var order = journal.Seen;
        item.GameObject.AddComponent<PressJournal>().Into = order;
        var start = Centre(UiAutomation.Locate("Item")!.Value);
        // Held, not released, so the position can be checked before any coasting changes it. Each
        // of the six moves is 15 pixels, so the first one already passes the threshold of 10.
        DragMouse(start, start - new Vector2(90, 0), steps: 6, release: false);
        // The drag starts where the pointer passed the threshold (15 of the 90 pixels); the other 75
        // screen pixels at a scale of 2/3 moved the content 112.5 layout units.
        Assert.Equal(-112.5f, content.AnchoredPosition.X, 1);
        Assert.Equal(0f, content.AnchoredPosition.Y);
        Release();

        // The press goes to the button; moving past the threshold starts the list's drag, which
        // takes the press away from the button (no click), then drags, then ends on release.
        Assert.Equal("down", order[0]);
        Assert.Equal("begin:True", order[1]); // the scroll view (first on the object) already took it
        Assert.Equal("up", order[2]);
        // Skips the three entries checked above and stops before the last, so only the entries
        // between them are compared.
        Assert.True(order.Skip(3).Take(order.Count - 4).All(x => x == "drag"));
        Assert.True(order.Count(x => x == "drag") >= 4);
        // The scroll view has already ended its drag when the journal hears of it.
        Assert.Equal("end:False", order[^1]);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void AShortMoveIsAClickNotADrag()
    {
        var (_, content, journal, item) = MakeList();
        int clicks = 0;
        item.OnClick.AddListener(() => clicks++);
        var start = Centre(UiAutomation.Locate("Item")!.Value);
        DragMouse(start, start + new Vector2(6, 0), steps: 2); // under the 10-pixel threshold
        Assert.Equal(1, clicks);
        // The drag never began, so the journal is empty and the press stayed with the button,
        // which got its click.
        Assert.Empty(journal.Seen);
        Assert.Equal(0f, content.AnchoredPosition.X);
    }

    [Fact]
    public void AFlickCoastsAndSlowsDownAndEdgesSpringBack()
    {
        var (s, content, _, _) = MakeList();
        var start = Centre(UiAutomation.Locate("List")!.Value);
        // Released while still moving, which leaves the list with a velocity; it is negative
        // because the content travels left.
        DragMouse(start, start - new Vector2(120, 0), steps: 3);
        float after = content.AnchoredPosition.X;
        Assert.True(s.Velocity.X < -100f);
        Step(5);
        Assert.True(content.AnchoredPosition.X < after - 10f);
        float v1 = MathF.Abs(s.Velocity.X);
        Step(20);
        Assert.True(MathF.Abs(s.Velocity.X) < v1);
        // Clearing the velocity must stop the list at once. This also keeps leftover motion out of
        // the spring check that follows.
        s.Velocity = Vector2.Zero;
        float stopped = content.AnchoredPosition.X;
        Step(5);
        Assert.Equal(stopped, content.AnchoredPosition.X, 3);

        // Past the start the content springs back to 0.
        content.AnchoredPosition = new Vector2(150, 0);
        // Gives the spring time to settle; the result only has to round to a whole 0.
        Step(90);
        Assert.Equal(0f, content.AnchoredPosition.X, 0);
    }

    [Fact]
    public void ScrollbarAndNormalisedPositionDriveEachOther()
    {
        var (s, content, _, _) = MakeList();
        var bar = UiBuilder.Scrollbar(s.Transform, "Bar", vertical: false);
        s.HorizontalScrollbar = bar;
        Step();
        Assert.Equal(0.25f, bar.Size, 2); // 600 of 2400 visible
        // The bar moves the content without a Step between: 1 is the far end, -(2400 - 600) =
        // -1800.
        bar.Value = 1f;
        Assert.Equal(-1800f, content.AnchoredPosition.X, 1);
        Assert.Equal(1f, s.HorizontalNormalizedPosition, 3);
        // The other direction: half of 1800 is 900, and the bar is read after a Step.
        s.HorizontalNormalizedPosition = 0.5f;
        Step();
        Assert.Equal(0.5f, bar.Value, 3);
        Assert.Equal(-900f, content.AnchoredPosition.X, 1);
    }

    [Fact]
    public void TheWheelScrollsAVerticalList()
    {
        var s = UiBuilder.ScrollView(Canvas.Transform, "Vertical", horizontal: false, vertical: true, out var content);
        s.Rt().Place(new Vector2(0.5f, 0.5f), new Vector2(400, 400));
        content.SizeDelta = new Vector2(0, 2000);
        // Clamped movement stops dead at the edges, so positions can be checked after one Step
        // with no spring in progress.
        s.MovementType = ScrollMovement.Clamped;
        Step();
        // The wheel acts on what is under the pointer, so the mouse has to be over the list first.
        In.Mouse = Centre(UiAutomation.Locate("Vertical")!.Value);
        In.Scroll = new Vector2(0, -2); // two notches down
        Step();
        Assert.Equal(2 * s.ScrollSensitivity, content.AnchoredPosition.Y, 1);
        // Ten notches up are far more than the two scrolled down, so the content would pass the
        // top without the clamp.
        In.Scroll = new Vector2(0, 10);
        Step();
        Assert.Equal(0f, content.AnchoredPosition.Y, 1); // clamped at the top
    }
}
