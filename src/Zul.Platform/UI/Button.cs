namespace Zul.Platform.UI;

/// <summary>A pressable widget: a click, a tap, or Enter / the gamepad's south button while focused raise <see cref="OnClick"/>.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public UiEvent OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (e.Button != PointerButton.Left || !IsActiveAndEnabled || !IsInteractable()) return;
        Press();
    }

    public virtual void OnSubmit(BaseEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        Press();
        e.Use();
    }

    /// <summary>Raises the click as a press would (scripts and tests).</summary>
    public void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }
}

/// <summary>An on/off widget; <see cref="OnValueChanged"/> is raised when <see cref="IsOn"/> changes.</summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    bool isOn;
    ToggleGroup? group;

    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>Shown while on (a check mark, a knob); hidden while off.</summary>
    public Graphic? Graphic { get; set; }

    /// <summary>Optional: shown while off.</summary>
    public Graphic? OffGraphic { get; set; }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            group?.Unregister(this);
            group = value;
            group?.Register(this);
            if (isOn) group?.NotifyOn(this);
        }
    }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    void Set(bool value, bool notify)
    {
        if (isOn == value) { UpdateGraphics(); return; }
        // A group that may not be left empty keeps its last toggle on.
        if (!value && group is { AllowSwitchOff: false } g && g.OnlyOneOn(this) && IsActiveAndEnabled) { UpdateGraphics(); return; }
        isOn = value;
        if (value) group?.NotifyOn(this);
        UpdateGraphics();
        if (notify) OnValueChanged.Invoke(value);
    }

    internal void UpdateGraphics()
    {
        if (Graphic is { } g && g.IsAlive()) g.Enabled = isOn;
        if (OffGraphic is { } o && o.IsAlive()) o.Enabled = !isOn;
    }

    public override void OnEnable()
    {
        base.OnEnable();
        UpdateGraphics();
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (e.Button != PointerButton.Left || !IsInteractable()) return;
        IsOn = !isOn;
    }

    public virtual void OnSubmit(BaseEventData e)
    {
        if (!IsInteractable()) return;
        IsOn = !isOn;
        e.Use();
    }
}

/// <summary>Toggles of which at most one is on.</summary>
public sealed class ToggleGroup : Component
{
    readonly List<Toggle> toggles = new();

    /// <summary>When false, the on toggle cannot be switched off by the player.</summary>
    public bool AllowSwitchOff { get; set; }

    internal void Register(Toggle t) { if (!toggles.Contains(t)) toggles.Add(t); }
    internal void Unregister(Toggle t) => toggles.Remove(t);

    internal bool OnlyOneOn(Toggle t) => t.IsOn && toggles.Count(x => x.IsOn) == 1;

    internal void NotifyOn(Toggle on)
    {
        foreach (var t in toggles.ToArray())
            if (t != on && t.IsOn) t.IsOn = false;
    }

    public IEnumerable<Toggle> ActiveToggles() => toggles.Where(t => t.IsOn);
}
