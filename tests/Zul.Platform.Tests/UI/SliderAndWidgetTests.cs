/*
 * Exercises the slider, the switch with its toggle group, the text field and the button on a
 * headless canvas. A test builds its widget with UiBuilder, collects events through listeners, and
 * then acts on the widget from code or through the fake mouse and keys of UiTest. Before clicking
 * or dragging, a test places the widget and steps a frame, because the pointer target is read from
 * a screen rectangle. Where a collected list is compared whole, a missing, extra or misordered
 * event fails the test.
 */
using Zul.Platform.UI;

namespace Zul.Platform.Tests.UI;

public sealed class SliderAndWidgetTests : UiTest
{
    [Fact]
    public void EverySetOfTheValueRaisesTheEventWithTheCleanedValue()
    {
        var s = UiBuilder.Slider(Canvas.Transform, "Suspension", 0, 12, 3, wholeNumbers: true);
        var seen = new List<float>();
        s.OnValueChanged.AddListener(seen.Add);
        s.Value = 5.4f;   // rounded
        s.Value = 5f;     // same value again: still raised (loaded panels rely on it)
        s.Value = 40f;    // clamped
        s.Value = -3f;
        s.Value = float.NaN; // ignored
        // Stores 7 but leaves the list at four entries, so the later count also shows that
        // narrowing the range is silent.
        s.SetValueWithoutNotify(7f);
        Assert.Equal(new[] { 5f, 5f, 12f, 0f }, seen);
        Assert.Equal(7f, s.Value);

        // Whole numbers go off first, since the -0.5 expected at the end could not survive
        // rounding.
        s.WholeNumbers = false;
        s.MinValue = -1;
        s.MaxValue = 1;
        Assert.Equal(1f, s.Value); // re-clamped into the new range without an event
        Assert.Equal(4, seen.Count);
        // Maps 0.25 into the range -1 to 1: -1 + 0.25 * 2 = -0.5.
        s.NormalizedValue = 0.25f;
        Assert.Equal(-0.5f, s.Value, 4);
    }

    [Fact]
    public void TheFillAndHandleFollowTheValue()
    {
        var s = UiBuilder.Slider(Canvas.Transform, "Volume", 0, 1, 0.25f);
        s.Value = 0.75f;
        Assert.Equal(0.75f, s.FillRect!.AnchorMax.X, 4);
        Assert.Equal(0.75f, s.HandleRect!.AnchorMin.X, 4);
        // Mirrored, the fill hangs on the right edge: it runs from 1 - 0.75 = 0.25 to 1.
        s.Direction = SliderDirection.RightToLeft;
        s.Value = 0.75f;
        Assert.Equal(0.25f, s.FillRect.AnchorMin.X, 4);
        Assert.Equal(1f, s.FillRect.AnchorMax.X, 4);
    }

    [Fact]
    public void DraggingAndArrowKeysMoveTheSlider()
    {
        var s = UiBuilder.Slider(Canvas.Transform, "Engine", 0, 10, 5, wholeNumbers: true);
        s.Rt().Place(new Vector2(0.5f, 0.5f), new Vector2(800, 64));
        var seen = new List<float>();
        s.OnValueChanged.AddListener(seen.Add);
        Step();
        // The handle's parent is the travel area, so a fraction of its width is the same fraction
        // of the 0 to 10 range.
        var area = s.HandleRect!.ParentRect!.ScreenRect;
        // Press at the left end of the travel and drag to 80 % of it.
        var from = new Vector2(area.X + 1, area.Y + area.Height / 2);
        var to = new Vector2(area.X + area.Width * 0.8f, from.Y);
        DragMouse(from, to);
        // The press alone jumps from 5 to the pointer; one pixel into the travel rounds to 0,
        // before the drag goes on to 8.
        Assert.Equal(0f, seen[0]);
        Assert.Equal(8f, s.Value);

        Events.Focus(s.GameObject);
        Tap(new Key(KeyCode.RightArrow));
        Assert.Equal(9f, s.Value);
        Tap(new Key(KeyCode.LeftArrow));
        Tap(new Key(KeyCode.LeftArrow));
        Assert.Equal(7f, s.Value);

        s.Interactable = false;
        // This drag ends at the left end, so a slider that still listened would drop to 0.
        DragMouse(to, from);
        Assert.Equal(7f, s.Value);
    }

    [Fact]
    public void TogglesAndGroups()
    {
        var a = UiBuilder.Switch(Canvas.Transform, "A", true);
        var b = UiBuilder.Switch(Canvas.Transform, "B", false);
        var group = Canvas.GameObject.AddComponent<ToggleGroup>();
        a.Group = group;
        b.Group = group;
        var seen = new List<string>();
        a.OnValueChanged.AddListener(v => seen.Add("a" + v));
        b.OnValueChanged.AddListener(v => seen.Add("b" + v));
        // Turning b on makes the group switch a off first, which is why "aFalse" comes before
        // "bTrue".
        b.IsOn = true;
        Assert.False(a.IsOn);
        b.IsOn = false; // the group keeps one on
        Assert.True(b.IsOn);
        b.IsOn = true;  // no change, no event
        Assert.Equal(new[] { "aFalse", "bTrue" }, seen);

        a.Rt().Place(new Vector2(0.5f, 0.5f), new Vector2(120, 60));
        b.Rt().Place(new Vector2(0.8f, 0.5f), new Vector2(120, 60));
        Step();
        Click(Centre(UiAutomation.Locate("A")!.Value));
        Assert.True(a.IsOn);
        Assert.False(b.IsOn);
    }

    [Fact]
    public void TextFieldsTypeEditSubmitAndRevert()
    {
        var f = UiBuilder.InputField(Canvas.Transform, "Name", "Player name");
        f.Rt().Place(new Vector2(0.5f, 0.5f), new Vector2(480, 84));
        f.CharacterLimit = 6;
        var submitted = new List<string>();
        var ended = new List<string>();
        f.OnSubmitText.AddListener(submitted.Add);
        f.OnEndEdit.AddListener(ended.Add);
        Step();
        Assert.True(f.Placeholder!.Enabled);

        Click(Centre(UiAutomation.Locate("Name")!.Value));
        Assert.True(f.IsFocused);
        In.Typed = "Zul ça va";
        Step();
        Assert.Equal("Zul ça", f.Value); // limited to six
        Assert.False(f.Placeholder.Enabled);
        // Backspace takes the last "a" and Home moves the caret to the front, so "!" lands before
        // "Zul ç" and the text is back at six characters.
        Tap(new Key(KeyCode.Backspace));
        Tap(new Key(KeyCode.Home));
        In.Typed = "!";
        Step();
        Assert.Equal("Zul ç", f.Value.Replace("!", ""));
        Assert.Equal("!Zul ç", f.Value);
        Tap(new Key(KeyCode.Return));
        Assert.False(f.IsFocused);
        Assert.Equal(new[] { "!Zul ç" }, submitted);

        // Escape gives back what was there before the edit.
        Click(Centre(UiAutomation.Locate("Name")!.Value));
        In.Typed = "xx";
        Step();
        Tap(new Key(KeyCode.Escape));
        Assert.Equal("!Zul ç", f.Value);
        // Return and Escape both end an edit, one entry for each of the two edits.
        Assert.Equal(2, ended.Count);

        // Number fields take digits only.
        f.ContentType = InputContentType.IntegerNumber;
        f.CharacterLimit = 0;
        f.Value = "12a3";
        Assert.Equal("123", f.Value);
    }

    [Fact]
    public void ButtonsPressOnlyWhenInteractable()
    {
        int clicks = 0;
        var b = UiBuilder.Button(Canvas.Transform, "Go", "Go", () => clicks++);
        b.Rt().Place(new Vector2(0.5f, 0.5f), new Vector2(300, 100));
        Step();
        var at = Centre(UiAutomation.Locate("Go")!.Value);
        Click(at);
        b.Interactable = false;
        Click(at);
        b.Press();
        b.Interactable = true;
        // The button's own flag is on again here, so the refused click and the Disabled state come
        // from the group on the canvas.
        Canvas.GameObject.AddComponent<CanvasGroup>().Interactable = false;
        Click(at);
        Assert.Equal(1, clicks);
        Assert.Equal(SelectionState.Disabled, b.CurrentState);
    }
}
