namespace Zul.Platform.UI;

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

public enum SelectableTransition { None, ColorTint, SpriteSwap }

public enum NavigationMode { None, Horizontal, Vertical, Automatic, Explicit }

/// <summary>How keyboard and gamepad focus leaves a widget.</summary>
public struct Navigation
{
    public NavigationMode Mode;
    public Selectable? SelectOnUp, SelectOnDown, SelectOnLeft, SelectOnRight;

    public static Navigation Default => new() { Mode = NavigationMode.Automatic };
    public static Navigation None => new() { Mode = NavigationMode.None };
}

/// <summary>Colours multiplied onto the target graphic for each state.</summary>
public struct ColorBlock
{
    public Color Normal, Highlighted, Pressed, Selected, Disabled;
    public float ColorMultiplier, FadeDuration;

    public static ColorBlock Default => new()
    {
        Normal = Color.White,
        Highlighted = new Color(0.94f, 0.94f, 0.94f),
        Pressed = new Color(0.78f, 0.78f, 0.78f),
        Selected = new Color(0.96f, 0.96f, 0.96f),
        Disabled = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        ColorMultiplier = 1f,
        FadeDuration = 0.1f,
    };
}

/// <summary>Sprites shown for each state when the transition is a sprite swap (null keeps the image's own).</summary>
public struct SpriteState
{
    public Sprite? Highlighted, Pressed, Selected, Disabled;
}

/// <summary>
/// Base of the widgets the player presses or focuses: interactable flag, state looks (tint or
/// sprite), pointer hover and press, keyboard/gamepad focus and navigation between widgets.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
    ISelectHandler, IDeselectHandler, IMoveHandler
{
    static readonly List<Selectable> all = new();

    bool interactable = true;
    bool pointerInside, pointerDown, hasSelection;
    Sprite? normalSprite;
    bool normalSpriteKnown;
    SelectionState? forced;
    SelectionState shown = (SelectionState)(-1);
    float pressScaleNow = 1f;

    /// <summary>Enabled widgets on active objects, in the order they were enabled.</summary>
    public static IReadOnlyList<Selectable> AllSelectables => all;

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value) return;
            interactable = value;
            if (!value && hasSelection && EventSystem.Current is { } es && es.CurrentSelectedGameObject == GameObject) es.SetSelectedGameObject(null);
            RefreshLook(false);
        }
    }

    public Graphic? TargetGraphic { get; set; }

    public SelectableTransition Transition { get; set; } = SelectableTransition.ColorTint;

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    public SpriteState SpriteState { get; set; }

    public Navigation Navigation { get; set; } = Navigation.Default;

    /// <summary>Scale the widget shrinks to while pressed (1: none); a small squash reads well on touch screens.</summary>
    public float PressedScale { get; set; } = 1f;

    /// <summary>Shows a state whatever the pointer does (for showcases of the widget's looks); null for the live state.</summary>
    public SelectionState? ForcedState
    {
        get => forced;
        set { forced = value; RefreshLook(true); }
    }

    public bool IsPointerInside => pointerInside;
    public bool IsPointerDown => pointerDown;
    public bool HasSelection => hasSelection;

    /// <summary>Interactable here and allowed by the canvas groups above.</summary>
    public bool IsInteractable() => interactable && CanvasGroup.AllowsInteraction(GameObject);

    public SelectionState CurrentState
    {
        get
        {
            if (forced is { } f) return f;
            if (!IsInteractable()) return SelectionState.Disabled;
            if (pointerDown && pointerInside) return SelectionState.Pressed;
            if (hasSelection) return SelectionState.Selected;
            if (pointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    public override void Awake()
    {
        RectTransform.Of(GameObject);
        TargetGraphic ??= GetComponent<Graphic>();
    }

    public override void OnEnable()
    {
        if (!all.Contains(this)) all.Add(this);
        RefreshLook(true);
    }

    public override void OnDisable()
    {
        all.Remove(this);
        pointerInside = pointerDown = false;
        if (hasSelection && EventSystem.Current is { } es && es.CurrentSelectedGameObject == GameObject) es.SetSelectedGameObject(null);
        hasSelection = false;
        RefreshLook(true);
    }

    public override void OnDestroy() => all.Remove(this);

    /// <summary>Re-applies the state's look (called by the UI each frame and on every state change).</summary>
    internal void RefreshLook(bool instant)
    {
        var state = CurrentState;
        pressScaleNow = state == SelectionState.Pressed ? PressedScale : 1f;
        if (state == shown && !instant) return;
        shown = state;
        var g = TargetGraphic;
        if (g is null || g.IsDestroyed) return;
        switch (Transition)
        {
            case SelectableTransition.ColorTint:
            {
                var cb = Colors;
                var c = state switch
                {
                    SelectionState.Highlighted => cb.Highlighted,
                    SelectionState.Pressed => cb.Pressed,
                    SelectionState.Selected => cb.Selected,
                    SelectionState.Disabled => cb.Disabled,
                    _ => cb.Normal,
                } * cb.ColorMultiplier;
                g.CrossFadeColor(c, instant || !Engine.HasCurrent ? 0f : cb.FadeDuration);
                break;
            }
            case SelectableTransition.SpriteSwap when g is Image img:
            {
                if (!normalSpriteKnown) { normalSprite = img.Sprite; normalSpriteKnown = true; }
                var ss = SpriteState;
                img.Sprite = state switch
                {
                    SelectionState.Highlighted => ss.Highlighted ?? normalSprite,
                    SelectionState.Pressed => ss.Pressed ?? normalSprite,
                    SelectionState.Selected => ss.Selected ?? normalSprite,
                    SelectionState.Disabled => ss.Disabled ?? normalSprite,
                    _ => normalSprite,
                };
                break;
            }
        }
    }

    /// <summary>The image's resting sprite for sprite swaps (set it when the game changes the image's sprite).</summary>
    public void SetNormalSprite(Sprite? sprite)
    {
        normalSprite = sprite;
        normalSpriteKnown = true;
        shown = (SelectionState)(-1);
        RefreshLook(true);
    }

    /// <summary>Scale applied while drawing an object (its press squash).</summary>
    internal static float VisualScaleOf(GameObject go)
    {
        foreach (var c in go.Components)
            if (c is Selectable s && s.IsActiveAndEnabled) return s.pressScaleNow;
        return 1f;
    }

    /// <summary>Gives this widget the keyboard/gamepad focus.</summary>
    public void Select()
    {
        if (EventSystem.Current is { } es) es.SetSelectedGameObject(GameObject);
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (e.Button != PointerButton.Left) return;
        if (IsInteractable() && Navigation.Mode != NavigationMode.None && EventSystem.Current is { } es)
            es.SetSelectedGameObject(GameObject, e);
        pointerDown = true;
        RefreshLook(false);
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        if (e.Button != PointerButton.Left) return;
        pointerDown = false;
        RefreshLook(false);
    }

    public virtual void OnPointerEnter(PointerEventData e)
    {
        pointerInside = true;
        RefreshLook(false);
    }

    public virtual void OnPointerExit(PointerEventData e)
    {
        pointerInside = false;
        RefreshLook(false);
    }

    public virtual void OnSelect(BaseEventData e)
    {
        hasSelection = true;
        RefreshLook(false);
    }

    public virtual void OnDeselect(BaseEventData e)
    {
        hasSelection = false;
        RefreshLook(false);
    }

    public virtual void OnMove(AxisEventData e)
    {
        var next = e.MoveDir switch
        {
            MoveDirection.Left => FindSelectableOnLeft(),
            MoveDirection.Right => FindSelectableOnRight(),
            MoveDirection.Up => FindSelectableOnUp(),
            MoveDirection.Down => FindSelectableOnDown(),
            _ => null,
        };
        if (next is not null && EventSystem.Current is { } es)
        {
            es.SetSelectedGameObject(next.GameObject, e);
            e.Use();
        }
    }

    public Selectable? FindSelectableOnLeft() => Navigation.Mode == NavigationMode.Explicit ? Navigation.SelectOnLeft
        : Navigation.Mode is NavigationMode.Horizontal or NavigationMode.Automatic ? FindSelectable(new Vector2(-1, 0)) : null;

    public Selectable? FindSelectableOnRight() => Navigation.Mode == NavigationMode.Explicit ? Navigation.SelectOnRight
        : Navigation.Mode is NavigationMode.Horizontal or NavigationMode.Automatic ? FindSelectable(new Vector2(1, 0)) : null;

    public Selectable? FindSelectableOnUp() => Navigation.Mode == NavigationMode.Explicit ? Navigation.SelectOnUp
        : Navigation.Mode is NavigationMode.Vertical or NavigationMode.Automatic ? FindSelectable(new Vector2(0, -1)) : null;

    public Selectable? FindSelectableOnDown() => Navigation.Mode == NavigationMode.Explicit ? Navigation.SelectOnDown
        : Navigation.Mode is NavigationMode.Vertical or NavigationMode.Automatic ? FindSelectable(new Vector2(0, 1)) : null;

    /// <summary>
    /// The nearest focusable widget in a screen direction (x right, y down): candidates ahead of this
    /// one, scored by how far ahead over the square of the distance, so near and straight ahead wins.
    /// </summary>
    public Selectable? FindSelectable(Vector2 screenDir)
    {
        var here = ScreenCenter(this);
        var dir = Vector2.Normalize(screenDir);
        // Start from this widget's edge in that direction so neighbours in a row are found first.
        var sr = this.Rt().ScreenRect;
        var from = here + new Vector2(dir.X * sr.Width / 2f, dir.Y * sr.Height / 2f);
        Selectable? best = null;
        float bestScore = float.NegativeInfinity;
        foreach (var s in all)
        {
            if (s == this || !s.IsFocusable()) continue;
            var to = ScreenCenter(s) - from;
            float dot = Vector2.Dot(dir, to);
            if (dot <= 0) continue;
            float score = dot / MathF.Max(1f, to.LengthSquared());
            if (score > bestScore) { bestScore = score; best = s; }
        }
        return best;
    }

    internal bool IsFocusable() => IsActiveAndEnabled && IsInteractable() && Navigation.Mode != NavigationMode.None && forced is null;

    internal static Vector2 ScreenCenter(Selectable s)
    {
        var r = s.Rt().ScreenRect;
        return new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
    }
}
