/*
 * Drives UI input once per frame through Process, which drops a dead selection, then handles
 * touches, then the mouse, then keys. Touches and mouse buttons share one path: a raycast finds
 * the object under the pointer, HandleEnterExit updates hover, and Press, Drag and Release turn
 * the button state into events sent through ExecuteEvents. State that must outlive a frame sits in
 * one PointerEventData per pointer, kept in a dictionary by id. Selection is separate: presses,
 * Tab and navigation change it through SetSelectedGameObject, and Move, Submit and Cancel go to
 * whatever is selected.
 */
namespace Zul.Platform.UI;

/// <summary>
/// Turns the frame's pointers (the mouse and every finger) and keys into UI events: enter/exit,
/// down/up/click, potential drag, begin-drag/drag/end-drag (after a threshold), scroll, and the
/// keyboard/gamepad focus: Tab and Shift+Tab step through widgets, arrows and the d-pad move
/// between them, Enter or the south button submits, Escape or the east button cancels.
/// </summary>
public sealed class EventSystem
{
    readonly UiSystem ui;
    /// <summary>
    /// Keyed by pointer id: -1, -2 and -3 for the mouse buttons, zero or more for fingers. Finger
    /// entries live until release; the left mouse entry stays until Clear, as it also carries
    /// hover.
    /// </summary>
    readonly Dictionary<int, PointerEventData> pointers = new();
    /// <summary>
    /// May still point at a destroyed object until the next Process, so read it through
    /// CurrentSelectedGameObject.
    /// </summary>
    GameObject? selected;
    bool selecting;
    Vector2 lastMouse;
    bool mouseSeen;
    /// <summary>
    /// Unscaled time at which a direction that is still held fires again.
    /// </summary>
    float moveRepeatAt;
    MoveDirection heldMove = MoveDirection.None;
    int moveRepeats;

    internal EventSystem(UiSystem ui) => this.ui = ui;

    /// <summary>The event system of the current engine.</summary>
    public static EventSystem? Current => Engine.HasCurrent ? Engine.Current.GetSystem<UiSystem>().Events : null;

    /// <summary>Pixels a pressed pointer must move before a drag begins.</summary>
    public int PixelDragThreshold { get; set; } = 10;

    /// <summary>Seconds between two clicks that count as a double click.</summary>
    public float DoubleClickTime { get; set; } = 0.3f;

    /// <summary>Widget selected when navigation starts with nothing selected.</summary>
    public GameObject? FirstSelectedGameObject { get; set; }

    public GameObject? CurrentSelectedGameObject => selected is { } s && s.IsAlive() ? s : null;

    /// <summary>True after keyboard or gamepad navigation (the focus outline shows); a pointer press clears it.</summary>
    public bool NavigationActive { get; private set; }

    /// <summary>When false, keys and the gamepad do not move the focus (screens that use them otherwise).</summary>
    public bool SendNavigationEvents { get; set; } = true;

    /// <summary>
    /// A live view of the dictionary, not a snapshot: entries come and go as Process runs.
    /// </summary>
    public IReadOnlyCollection<PointerEventData> Pointers => pointers.Values;

    public void SetSelectedGameObject(GameObject? go, BaseEventData? data = null)
    {
        if (selecting) return; // a select or deselect handler asked for another change: ignored, as it would recurse
        // A destroyed or inactive object counts as null, so asking for one clears the selection
        // rather than keeping the old one.
        if (go is not null && (go.IsDestroyed || !go.ActiveInHierarchy)) go = null;
        var current = CurrentSelectedGameObject;
        if (ReferenceEquals(go, current)) return;
        selecting = true;
        try
        {
            var e = data ?? new BaseEventData();
            // The data may be a pointer's own, with Used still set by an earlier event.
            e.Reset();
            if (current is not null) ExecuteEvents.Execute(current, e, ExecuteEvents.Deselect);
            // Assigned between the two events: Deselect handlers still see the old object as
            // current, Select handlers already see the new one.
            selected = go;
            if (go is not null) ExecuteEvents.Execute(go, e, ExecuteEvents.Select);
        }
        finally { selecting = false; }
    }

    /// <summary>Selects a widget the way the keyboard does, with the focus outline showing (a panel opened for the gamepad).</summary>
    public void Focus(GameObject? go)
    {
        SetSelectedGameObject(go);
        NavigationActive = go is not null;
    }

    /// <summary>True when a pointer (the mouse by default) is over a UI graphic that takes hits.</summary>
    public bool IsPointerOverGameObject(int pointerId = -1)
    {
        // Answers from the hover state of the last processed frame, while IsOverUi casts afresh.
        // An id with no entry, such as a lifted finger, gives false.
        if (pointers.TryGetValue(pointerId, out var p)) return p.PointerEnter is not null;
        return false;
    }

    /// <summary>True when a screen point (pixels, origin top-left) is over a UI graphic that takes hits.</summary>
    public bool IsOverUi(Vector2 screen) => ui.Raycast(screen) is { IsValid: true };

    public RaycastResult? Raycast(Vector2 screen) => ui.Raycast(screen);

    // The frame.

    internal void Process()
    {
        // No Deselect is sent here; Execute would refuse a destroyed or inactive target anyway.
        if (selected is { } s && (s.IsDestroyed || !s.ActiveInHierarchy)) selected = null;
        // Touches go first because their result stops the mouse from pressing in the same frame.
        ProcessTouches(out bool anyTouch);
        ProcessMouse(anyTouch);
        if (SendNavigationEvents) ProcessKeys();
    }

    void ProcessTouches(out bool anyTouch)
    {
        anyTouch = false;
        int n = Input.TouchCount;
        for (int i = 0; i < n; i++)
        {
            var t = Input.GetTouch(i);
            anyTouch = true;
            // Negative ids belong to the mouse, so a finger without a valid id gets one from its
            // index: FingerId -1 at index 2 becomes 1002. The search for vanished fingers below
            // must use the same formula.
            int id = t.FingerId < 0 ? 1000 + i : t.FingerId;
            if (!pointers.TryGetValue(id, out var p))
            {
                p = new PointerEventData { PointerId = id, IsTouch = true, Position = t.Position };
                pointers[id] = p;
            }
            // A finger first seen already moving or resting has no Began phase, so it is treated
            // as pressing now; otherwise it would never get a press.
            bool began = t.Phase == TouchPhase.Began || (!p.Pressed && t.Phase is TouchPhase.Moved or TouchPhase.Stationary);
            bool ended = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            p.Delta = began ? Vector2.Zero : t.Position - p.Position;
            p.Position = t.Position;
            p.Button = PointerButton.Left;
            p.ScrollDelta = Vector2.Zero;
            // A miss becomes the default result, whose GameObject is null, and the calls below
            // accept null as "over nothing".
            p.PointerCurrentRaycast = ui.Raycast(t.Position) ?? default;
            var over = p.PointerCurrentRaycast.GameObject;
            if (began)
            {
                p.Reset();
                HandleEnterExit(p, over);
                Press(p, over);
                NavigationActive = false;
            }
            else if (!ended) HandleEnterExit(p, over);
            if (!ended) Drag(p);
            if (ended)
            {
                // Release comes before the exit, so up and click arrive while the object is still
                // hovered. The entry then goes, since a lifted finger hovers over nothing.
                Release(p, over);
                HandleEnterExit(p, null);
                pointers.Remove(id);
            }
        }
        // Fingers that vanished without an end phase are released.
        if (pointers.Count > 0)
        {
            // Ids are gathered first so that the handlers and the removals run after the
            // enumeration of the dictionary has ended.
            List<int>? gone = null;
            foreach (var (id, p) in pointers)
            {
                if (!p.IsTouch) continue;
                bool present = false;
                for (int i = 0; i < n && !present; i++)
                {
                    var t = Input.GetTouch(i);
                    present = (t.FingerId < 0 ? 1000 + i : t.FingerId) == id;
                }
                if (!present) (gone ??= new()).Add(id);
            }
            if (gone is not null)
                foreach (var id in gone)
                {
                    var p = pointers[id];
                    // There is no new position to cast from, so the last known hit serves as the
                    // release target.
                    Release(p, p.PointerCurrentRaycast.GameObject);
                    HandleEnterExit(p, null);
                    pointers.Remove(id);
                }
        }
    }

    void ProcessMouse(bool anyTouch)
    {
        var pos = Input.MousePosition;
        bool moved = !mouseSeen || pos != lastMouse;
        bool anyButton = Input.GetMouseButton(0) || Input.GetMouseButtonUp(0) || Input.GetMouseButton(1) || Input.GetMouseButtonUp(1) || Input.GetMouseButton(2) || Input.GetMouseButtonUp(2);
        var scroll = Input.MouseScrollDelta;
        // The left entry exists from the first pass until Clear, so this skip only applies after a
        // Clear, until the mouse is used again. Otherwise a resting mouse is still cast every
        // frame, and hover follows widgets that move beneath it.
        if (!moved && !anyButton && scroll == Vector2.Zero && !pointers.ContainsKey(-1)) return;
        var hit = ui.Raycast(pos) ?? default;
        var over = hit.GameObject;
        for (int b = 0; b < 3; b++)
        {
            // Button 0, 1 and 2 map to ids -1, -2 and -3, so each button tracks its own press and
            // drag.
            int id = -1 - b;
            if (!pointers.TryGetValue(id, out var p))
            {
                // The right and middle buttons get an entry only while in use; the left one is
                // needed for hover even when up.
                if (b > 0 && !Input.GetMouseButton(b) && !Input.GetMouseButtonUp(b)) continue;
                p = new PointerEventData { PointerId = id, Button = (PointerButton)b, Position = pos };
                pointers[id] = p;
            }
            p.Delta = mouseSeen ? pos - p.Position : Vector2.Zero;
            p.Position = pos;
            p.PointerCurrentRaycast = hit;
            // The three buttons share one position, so only the left entry drives hover; otherwise
            // enter and exit would be sent repeatedly.
            if (b == 0) HandleEnterExit(p, over);
            // A touch this frame owns the press (the backend may mirror fingers onto the mouse).
            if (!anyTouch)
            {
                if (Input.GetMouseButtonDown(b))
                {
                    p.Reset();
                    Press(p, over);
                    NavigationActive = false;
                }
                // Down, drag and up are checked in this order so that a press and release within
                // one frame still produce a full click.
                if (p.Pressed) Drag(p);
                if (Input.GetMouseButtonUp(b) && p.Pressed) Release(p, over);
            }
            if (b == 0 && scroll != Vector2.Zero)
            {
                p.ScrollDelta = scroll;
                ExecuteEvents.ExecuteHierarchy(over, p, ExecuteEvents.Scroll);
                // Cleared so that later events on this long-lived entry do not carry an old
                // scroll.
                p.ScrollDelta = Vector2.Zero;
            }
            if (b > 0 && !p.Pressed) pointers.Remove(id);
        }
        lastMouse = pos;
        mouseSeen = true;
    }

    void Press(PointerEventData p, GameObject? over)
    {
        p.Pressed = true;
        p.EligibleForClick = true;
        p.Delta = Vector2.Zero;
        p.Dragging = false;
        // Restored on every press, before InitializePotentialDrag, so a handler that switches the
        // threshold off does so for that press only.
        p.UseDragThreshold = true;
        p.PressPosition = p.Position;
        p.PressTime = Time.UnscaledTime;
        p.PointerPressRaycast = p.PointerCurrentRaycast;

        // Pressing somewhere else takes the focus away from what had it.
        var selectHandler = ExecuteEvents.GetEventHandler<ISelectHandler>(over);
        // Runs before PointerDown, so a widget that selects itself in its down handler keeps the
        // selection. Pressing a child of the selected widget resolves to that widget and leaves
        // the focus alone.
        if (selectHandler != CurrentSelectedGameObject) SetSelectedGameObject(null, p);

        var pressed = ExecuteEvents.ExecuteHierarchy(over, p, ExecuteEvents.PointerDown)
                      ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        float now = Time.UnscaledTime;
        if (pressed is not null && pressed == p.PointerPress && now - p.ClickTime < DoubleClickTime) p.ClickCount++;
        else p.ClickCount = 1;
        p.ClickTime = now;
        p.PointerPress = pressed;
        p.RawPointerPress = over;
        // Found separately from the press target: for a button in a scroll list, PointerPress can
        // be the button and PointerDrag the list.
        p.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        if (p.PointerDrag is not null) ExecuteEvents.Execute(p.PointerDrag, p, ExecuteEvents.InitializePotentialDrag);
    }

    void Drag(PointerEventData p)
    {
        if (p.PointerDrag is null || !p.PointerDrag.IsAlive()) return;
        if (!p.Dragging && ShouldStartDrag(p))
        {
            // Sent before Dragging is set, so BeginDrag handlers still read it as false.
            ExecuteEvents.Execute(p.PointerDrag, p, ExecuteEvents.BeginDrag);
            p.Dragging = true;
        }
        if (p.Dragging && p.IsPointerMoving())
        {
            // Dragging cancels the press of something else (a button inside a scroll list).
            if (p.PointerPress != p.PointerDrag)
            {
                // Sends the up without a click. PointerPress is null afterwards, so on later moves
                // this call does nothing.
                ExecuteEvents.Execute(p.PointerPress, p, ExecuteEvents.PointerUp);
                p.EligibleForClick = false;
                p.PointerPress = null;
                p.RawPointerPress = null;
            }
            ExecuteEvents.Execute(p.PointerDrag, p, ExecuteEvents.Drag);
        }
    }

    /// <summary>
    /// Compares squares to avoid a root. With the default of 10, a move of (6, 8) gives 36 + 64 =
    /// 100 and just starts the drag.
    /// </summary>
    bool ShouldStartDrag(PointerEventData p) =>
        !p.UseDragThreshold || (p.PressPosition - p.Position).LengthSquared() >= (float)PixelDragThreshold * PixelDragThreshold;

    /// <summary>
    /// Handlers run in the order up, click, end-drag, and the press state they may read is cleared
    /// only after the event that needs it.
    /// </summary>
    void Release(PointerEventData p, GameObject? over)
    {
        ExecuteEvents.Execute(p.PointerPress, p, ExecuteEvents.PointerUp);
        // Looked up from the release point, so letting go over a label inside the pressed button
        // still clicks it, while letting go elsewhere does not.
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        if (p.PointerPress is not null && p.PointerPress == clickHandler && p.EligibleForClick)
            ExecuteEvents.Execute(p.PointerPress, p, ExecuteEvents.PointerClick);
        p.EligibleForClick = false;
        p.PointerPress = null;
        p.RawPointerPress = null;
        if (p.PointerDrag is not null && p.Dragging) ExecuteEvents.Execute(p.PointerDrag, p, ExecuteEvents.EndDrag);
        p.Dragging = false;
        p.PointerDrag = null;
        p.Pressed = false;
    }

    /// <summary>Exit for what the pointer left, enter for what it is now over, up to the common ancestor.</summary>
    void HandleEnterExit(PointerEventData p, GameObject? target)
    {
        // A null target is not cut short, so whatever is still hovered gets its exit.
        if (target is not null && ReferenceEquals(target, p.PointerEnter)) return;
        // Runs from the deepest object to the root, while Hovered is stored outermost first. Going
        // from A to its sibling B under a panel, the panel is in both, so only A exits and only B
        // enters.
        var newChain = new List<GameObject>();
        for (var t = target?.Transform; t is not null; t = t.Parent) newChain.Add(t.GameObject);
        var old = p.Hovered.ToArray();
        // Exit deepest first, stopping at objects that stay hovered.
        for (int i = old.Length - 1; i >= 0; i--)
        {
            var go = old[i];
            if (newChain.Contains(go)) continue;
            p.Hovered.RemoveAt(i);
            if (go.IsAlive()) ExecuteEvents.Execute(go, p, ExecuteEvents.PointerExit);
        }
        // Set between the two loops: exit handlers see the old target, enter handlers the new one.
        p.PointerEnter = target;
        // Enter from the outermost new object inwards.
        for (int i = newChain.Count - 1; i >= 0; i--)
        {
            var go = newChain[i];
            if (p.Hovered.Contains(go)) continue;
            p.Hovered.Add(go);
            ExecuteEvents.Execute(go, p, ExecuteEvents.PointerEnter);
        }
    }

    // Keys and gamepad.

    void ProcessKeys()
    {
        bool typing = InputField.AnyFocused;
        var current = CurrentSelectedGameObject;
        var data = new BaseEventData();

        // Tab is handled before the typing check so that it can leave a focused input field.
        if (Input.GetKeyDown(KeyCode.Tab))
        {
            bool back = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
            var next = StepFocus(current, back ? -1 : 1);
            if (next is not null) { NavigationActive = true; SetSelectedGameObject(next.GameObject); }
            return;
        }
        // While a field is being typed in, arrows, Enter and Escape are not sent as navigation.
        if (typing) return;

        var dir = HeldDirection();
        bool fire = false;
        if (dir != MoveDirection.None)
        {
            float now = Time.UnscaledTime;
            // A new direction fires at once, again after 0.5 s, then every 0.1 s at most once a
            // frame: held from 2.0, it fires at about 2.0, 2.5, 2.6.
            if (dir != heldMove) { fire = true; moveRepeats = 0; moveRepeatAt = now + 0.5f; }
            else if (now >= moveRepeatAt) { fire = true; moveRepeats++; moveRepeatAt = now + 0.1f; }
        }
        heldMove = dir;
        if (fire)
        {
            NavigationActive = true;
            if (current is null)
            {
                // With nothing selected, the first direction only picks a starting widget and
                // sends no Move.
                var first = FirstSelectedGameObject is { } f && f.IsAlive() && f.ActiveInHierarchy ? f : FirstFocusable()?.GameObject;
                if (first is not null) SetSelectedGameObject(first);
            }
            else
            {
                var axis = new AxisEventData { MoveDir = dir, MoveVector = dir switch
                {
                    MoveDirection.Left => new Vector2(-1, 0), MoveDirection.Right => new Vector2(1, 0),
                    MoveDirection.Up => new Vector2(0, 1), _ => new Vector2(0, -1),
                } };
                // The focus is not moved here; what a move does is up to the handler on the
                // selected object.
                ExecuteEvents.Execute(current, axis, ExecuteEvents.Move);
            }
        }

        // Read again because the step above may have changed or removed the selection.
        current = CurrentSelectedGameObject;
        if (current is null) return;
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter) || Input.GetGamepadButtonDown(GamepadButton.South))
        {
            NavigationActive = true;
            ExecuteEvents.Execute(current, data, ExecuteEvents.Submit);
        }
        if (Input.GetKeyDown(KeyCode.Escape) || Input.GetGamepadButtonDown(GamepadButton.East))
            ExecuteEvents.Execute(current, data, ExecuteEvents.Cancel);
    }

    /// <summary>
    /// The first match wins, so horizontal beats vertical on a diagonal: a stick at (-0.8, -0.9)
    /// gives Left. Negative LeftY means up, the opposite sign to MoveVector.
    /// </summary>
    static MoveDirection HeldDirection()
    {
        const float stick = 0.5f;
        if (Input.GetKey(KeyCode.LeftArrow) || Input.GetGamepadButton(GamepadButton.DpadLeft) || Input.GetGamepadAxis(GamepadAxis.LeftX) < -stick) return MoveDirection.Left;
        if (Input.GetKey(KeyCode.RightArrow) || Input.GetGamepadButton(GamepadButton.DpadRight) || Input.GetGamepadAxis(GamepadAxis.LeftX) > stick) return MoveDirection.Right;
        if (Input.GetKey(KeyCode.UpArrow) || Input.GetGamepadButton(GamepadButton.DpadUp) || Input.GetGamepadAxis(GamepadAxis.LeftY) < -stick) return MoveDirection.Up;
        if (Input.GetKey(KeyCode.DownArrow) || Input.GetGamepadButton(GamepadButton.DpadDown) || Input.GetGamepadAxis(GamepadAxis.LeftY) > stick) return MoveDirection.Down;
        return MoveDirection.None;
    }

    /// <summary>Focusable widgets in reading order: top to bottom by rows, then left to right.</summary>
    public List<Selectable> FocusOrder()
    {
        var list = Selectable.AllSelectables.Where(s => s.IsFocusable() && ui.IsOnScreen(s)).ToList();
        list.Sort((a, b) =>
        {
            var ra = a.Rt().ScreenRect;
            var rb = b.Rt().ScreenRect;
            // Two widgets share a row when their centres differ by at most half the smaller
            // height: heights 40 and 20 allow 10, so centres 100 and 108 are ordered by X.
            float rowTolerance = MathF.Min(ra.Height, rb.Height) * 0.5f;
            float ca = ra.Y + ra.Height / 2f, cb = rb.Y + rb.Height / 2f;
            if (MathF.Abs(ca - cb) > rowTolerance) return ca.CompareTo(cb);
            return ra.X.CompareTo(rb.X);
        });
        return list;
    }

    Selectable? FirstFocusable() => FocusOrder().FirstOrDefault();

    Selectable? StepFocus(GameObject? current, int step)
    {
        var order = FocusOrder();
        if (order.Count == 0) return null;
        int i = current is null ? -1 : order.FindIndex(s => s.GameObject == current);
        // Nothing selected, or a selection outside the list: forward starts at the first widget,
        // backward at the last.
        if (i < 0) return step > 0 ? order[0] : order[^1];
        // The extra Count keeps the index from going negative, as % keeps the sign in C#: from 0
        // back by 1 among 3, (-1 + 3) % 3 = 2, the last.
        return order[((i + step) % order.Count + order.Count) % order.Count];
    }

    /// <summary>
    /// Forgets pointers and selection without sending up, exit or deselect events.
    /// </summary>
    internal void Clear()
    {
        pointers.Clear();
        selected = null;
        NavigationActive = false;
        heldMove = MoveDirection.None;
    }
}
