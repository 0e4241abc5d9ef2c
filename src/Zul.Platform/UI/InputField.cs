/*
 * Keeps an editable string and a caret index, and mirrors them into a Text component and a thin
 * Image that serves as the caret. While the field has focus, Update polls the keyboard: the keys
 * that end the edit come first, then typed characters go through Insert and editing keys through
 * Edit. Text changes end in SetValue, which filters, cuts to the limit, clamps the caret,
 * refreshes the display and then notifies. Focus lives both in IsFocused and in the static
 * focusedField, so ActivateInputField ends another field's edit before it takes over, and
 * Deactivate clears both.
 */
namespace Zul.Platform.UI;

public enum InputContentType { Standard, IntegerNumber, DecimalNumber, Alphanumeric, Name, Password }

/// <summary>
/// A one-line text box: tap or Enter to edit, type, Backspace/Delete, arrows, Home/End; Enter
/// submits, Escape restores what was there, leaving it (a tap elsewhere) ends the edit.
/// </summary>
public class InputField : Selectable, IPointerClickHandler, ISubmitHandler
{
    string value = "";
    string original = "";
    /// <summary>
    /// Index into value in UTF-16 units, from 0 (before the first character) to value.Length (after
    /// the last).
    /// </summary>
    int caret;
    int limit;
    float blinkStart;
    KeyCode repeatKey;
    float repeatNext;
    Image? caretImage;

    public UiEvent<string> OnValueChanged { get; } = new();
    public UiEvent<string> OnEndEdit { get; } = new();
    public UiEvent<string> OnSubmitText { get; } = new();

    /// <summary>Shows the value (its rich text is switched off).</summary>
    public Text? TextComponent { get; set; }

    /// <summary>Shown while the value is empty.</summary>
    public Graphic? Placeholder { get; set; }

    public InputContentType ContentType { get; set; } = InputContentType.Standard;

    public Color CaretColor { get; set; } = new(0.1f, 0.1f, 0.1f);

    /// <summary>Most characters accepted (0: no limit).</summary>
    public int CharacterLimit
    {
        get => limit;
        // A lower limit cuts the present text at once through Value, so listeners are told:
        // "hello" with a limit of 3 becomes "hel". Negative limits are stored as 0.
        set { limit = Math.Max(0, value); if (limit > 0 && this.value.Length > limit) Value = this.value[..limit]; }
    }

    public bool IsFocused { get; private set; }

    /// <summary>Some field is being typed into (the UI then leaves arrows and Enter to it).</summary>
    public static bool AnyFocused => focusedField is { } f && f.IsAlive() && f.IsFocused && f.IsActiveAndEnabled;

    /// <summary>
    /// A static reference can outlast its field's object, which is why its users check IsAlive
    /// before trusting it.
    /// </summary>
    static InputField? focusedField;

    public int CaretPosition
    {
        get => caret;
        set => caret = Math.Clamp(value, 0, this.value.Length);
    }

    public string Value
    {
        get => value;
        set => SetValue(value ?? "", notify: true);
    }

    public void SetValueWithoutNotify(string v) => SetValue(v ?? "", notify: false);

    /// <summary>
    /// Compares the filtered text with the old one, so assigning "12a" to an integer field that
    /// holds "12" raises no event. The caret is clamped before listeners run, so they never see it
    /// beyond the new text.
    /// </summary>
    void SetValue(string v, bool notify)
    {
        v = Filter(v);
        if (limit > 0 && v.Length > limit) v = v[..limit];
        bool changed = v != value;
        value = v;
        caret = Math.Clamp(caret, 0, value.Length);
        Refresh();
        if (notify && changed) OnValueChanged.Invoke(value);
    }

    /// <summary>
    /// Free-text types lose only line breaks. The others are rebuilt character by character, each
    /// judged against what was kept so far: "1-2.5.3" as a DecimalNumber gives "12.53", since the
    /// minus is not first and the second point is a repeat.
    /// </summary>
    string Filter(string v)
    {
        if (ContentType is InputContentType.Standard or InputContentType.Password or InputContentType.Name) return v.Replace("\n", "").Replace("\r", "");
        var sb = new System.Text.StringBuilder(v.Length);
        foreach (char c in v)
            if (Accepts(c, sb)) sb.Append(c);
        return sb.ToString();
    }

    /// <summary>
    /// Judges c by the accepted text to its left alone; callers must pass exactly that prefix, or
    /// the rules for '-' and '.' give wrong answers.
    /// </summary>
    bool Accepts(char c, System.Text.StringBuilder before)
    {
        if (char.IsControl(c)) return false;
        return ContentType switch
        {
            InputContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && before.Length == 0),
            InputContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && before.Length == 0) || (c == '.' && !before.ToString().Contains('.')),
            InputContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c),
            _ => true,
        };
    }

    void Refresh()
    {
        if (TextComponent is { } t && t.IsAlive())
        {
            // With rich text off, typed tags show as plain characters.
            t.RichText = false;
            t.Wrap = false;
            // One bullet per char of the value keeps the masked text as long as the real one, so
            // caret indices fit both.
            t.Value = ContentType == InputContentType.Password ? new string('•', value.Length) : value;
        }
        if (Placeholder is { } p && p.IsAlive()) p.Enabled = value.Length == 0;
    }

    public override void Awake()
    {
        base.Awake();
        Refresh();
    }

    public override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    public override void OnDisable()
    {
        // Ends the edit with the text kept, so OnEndEdit still fires when the field is disabled
        // while typing.
        if (IsFocused) Deactivate(submit: false, revert: false);
        base.OnDisable();
    }

    /// <summary>Starts editing with the caret at the end.</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable() || !IsActiveAndEnabled) return;
        // The other field must finish first: its Deactivate clears focusedField only while that
        // still points to it, and its listeners run before this field counts as focused.
        if (focusedField is { } other && other != this && other.IsAlive() && other.IsFocused) other.Deactivate(false, false);
        IsFocused = true;
        focusedField = this;
        // Restore point for Escape. Activating again during an edit moves it to the current text.
        original = value;
        caret = value.Length;
        blinkStart = Time.UnscaledTime;
        // Comes after the focus change, so a field that loses the selection here is already
        // unfocused and its OnDeselect does not end the edit twice.
        if (EventSystem.Current is { } es && es.CurrentSelectedGameObject != GameObject) es.SetSelectedGameObject(GameObject);
    }

    public void DeactivateInputField() => Deactivate(submit: false, revert: false);

    /// <summary>
    /// IsFocused is cleared before any event, so a listener that disables or deselects the field
    /// returns at the guard instead of ending the edit again. A revert goes through Value and may
    /// raise OnValueChanged; OnSubmitText comes before OnEndEdit, and both get the final text.
    /// </summary>
    void Deactivate(bool submit, bool revert)
    {
        if (!IsFocused) return;
        IsFocused = false;
        if (focusedField == this) focusedField = null;
        if (revert) Value = original;
        if (submit) OnSubmitText.Invoke(value);
        OnEndEdit.Invoke(value);
        UpdateCaret();
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (e.Button != PointerButton.Left) return;
        if (!IsFocused) ActivateInputField();
        else PlaceCaretAt(e.Position);
    }

    public virtual void OnSubmit(BaseEventData e)
    {
        // On a focused field this only uses up the event, because Update handles Enter itself.
        if (!IsInteractable()) return;
        if (!IsFocused) ActivateInputField();
        e.Use();
    }

    public override void OnDeselect(BaseEventData e)
    {
        if (IsFocused) Deactivate(submit: false, revert: false);
        base.OnDeselect(e);
    }

    void PlaceCaretAt(Vector2 screen)
    {
        // Without a layout, or when the point can't be mapped to the text, the caret stays where
        // it is.
        if (TextComponent?.LastLayout is not { } lay || !TextComponent.Rt().ScreenToLocal(screen, out var local)) return;
        var r = TextComponent.Rt().Rect;
        float scale = TextComponent.Rt().RootCanvas?.ScaleFactor ?? 1f;
        // Caret stops are in scaled pixels, so the local distance is multiplied by the canvas
        // scale. At scale 2 a tap 15 units in is 30 px; with stops 0, 14, 28, 41 the nearest is
        // 28, giving caret 2. On a tie the earlier stop wins.
        float px = (local.X - r.XMin) * scale;
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i < lay.CaretStops.Length; i++)
        {
            float d = MathF.Abs(lay.CaretStops[i] - px);
            if (d < bestD) { bestD = d; best = i; }
        }
        caret = Math.Clamp(best, 0, value.Length);
        blinkStart = Time.UnscaledTime;
    }

    public override void Update()
    {
        if (!IsFocused) { UpdateCaret(); return; }
        if (!IsInteractable()) { Deactivate(false, false); return; }
        // Ending keys return at once, so nothing else typed in that frame reaches the text.
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter)) { Deactivate(submit: true, revert: false); return; }
        if (Input.GetKeyDown(KeyCode.Escape)) { Deactivate(submit: false, revert: true); return; }
        string typed = Input.InputString;
        if (typed.Length > 0)
        {
            var sb = new System.Text.StringBuilder();
            // Control characters are dropped here; deletion and caret movement come from the key
            // checks below.
            foreach (char c in typed)
                if (!char.IsControl(c)) sb.Append(c);
            if (sb.Length > 0) Insert(sb.ToString());
        }
        foreach (var key in (ReadOnlySpan<KeyCode>)[KeyCode.Backspace, KeyCode.Delete, KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.Home, KeyCode.End])
            if (Pressed(key)) Edit(key);
        UpdateCaret();
    }

    /// <summary>
    /// True on the press, again after 0.45 s, then at least 0.04 s apart while held, at most once
    /// per call. Only the key pressed last repeats: holding Left and then pressing Right stops
    /// Left's repeat.
    /// </summary>
    bool Pressed(KeyCode key)
    {
        float now = Time.UnscaledTime;
        if (Input.GetKeyDown(key)) { repeatKey = key; repeatNext = now + 0.45f; return true; }
        if (repeatKey == key && Input.GetKey(key) && now >= repeatNext) { repeatNext = now + 0.04f; return true; }
        return false;
    }

    void Edit(KeyCode key)
    {
        blinkStart = Time.UnscaledTime;
        switch (key)
        {
            case KeyCode.Backspace when caret > 0:
            {
                int from = caret - 1;
                // A surrogate pair is removed whole: with "a" and one emoji (length 3, caret 3),
                // from steps from 2 to 1 and two units go.
                if (from > 0 && char.IsLowSurrogate(value[from])) from--;
                string v = value.Remove(from, caret - from);
                // Moved before Value is assigned, so OnValueChanged listeners already see the new
                // caret.
                caret = from;
                Value = v;
                break;
            }
            case KeyCode.Delete when caret < value.Length:
            {
                int len = char.IsHighSurrogate(value[caret]) && caret + 1 < value.Length ? 2 : 1;
                Value = value.Remove(caret, len);
                break;
            }
            case KeyCode.LeftArrow: caret = Math.Max(0, caret - 1); break;
            case KeyCode.RightArrow: caret = Math.Min(value.Length, caret + 1); break;
            case KeyCode.Home: caret = 0; break;
            case KeyCode.End: caret = value.Length; break;
        }
    }

    /// <summary>Types text at the caret (what the keyboard does; also for scripts).</summary>
    public void Insert(string text)
    {
        var sb = new System.Text.StringBuilder(value.Length + text.Length);
        sb.Append(value, 0, caret);
        var typed = new System.Text.StringBuilder();
        foreach (char c in text)
        {
            if (ContentType is InputContentType.IntegerNumber or InputContentType.DecimalNumber or InputContentType.Alphanumeric)
            {
                // The probe is the text left of the caret plus what was accepted so far, which is
                // the prefix Accepts needs.
                var probe = new System.Text.StringBuilder(sb.ToString()).Append(typed);
                if (!Accepts(c, probe)) continue;
            }
            typed.Append(c);
        }
        // Only the inserted text is cut, never what was there: with limit 5 and "abcd", inserting
        // "xyz" adds just "x". A full field ignores the call.
        if (limit > 0) { int room = limit - value.Length; if (room <= 0) return; if (typed.Length > room) typed.Length = room; }
        sb.Append(typed).Append(value, caret, value.Length - caret);
        int newCaret = caret + typed.Length;
        Value = sb.ToString();
        // Set after Value, whose filter or listeners may have shortened the text; the minimum
        // keeps the index valid. Inserting "XY" into "abc" at 1 gives "aXYbc" and caret 3.
        caret = Math.Min(newCaret, value.Length);
        blinkStart = Time.UnscaledTime;
    }

    void UpdateCaret()
    {
        if (TextComponent is not { } t || !t.IsAlive()) return;
        // Created on first use, and again if the caret's object was destroyed, as a child of the
        // text so that it shares its rectangle.
        if (caretImage is null || !caretImage.IsAlive())
        {
            var go = new GameObject("Caret");
            go.Transform.SetParent(t.Transform, false);
            caretImage = go.AddComponent<Image>();
            // Otherwise the caret itself could take pointer hits meant for the field.
            caretImage.RaycastTarget = false;
        }
        // Shown for the first 0.55 s of each second since blinkStart: at 2.3 s it is visible, at
        // 2.7 s hidden. Edits reset blinkStart, so it stays solid while typing.
        bool visible = IsFocused && ((Time.UnscaledTime - blinkStart) % 1.0f) < 0.55f;
        caretImage.GameObject.SetActive(visible);
        if (!visible) return;
        caretImage.Color = CaretColor;
        var r = t.Rt().Rect;
        float scale = t.Rt().RootCanvas?.ScaleFactor ?? 1f;
        float x = 0f;
        // Stops are in pixels and the caret is placed in layout units, hence the division by
        // scale. With no layout yet, centred text gets its caret in the middle and other
        // alignments at the left.
        if (t.LastLayout is { } lay && caret < lay.CaretStops.Length) x = lay.CaretStops[Math.Min(caret, lay.CaretStops.Length - 1)] / scale;
        else if (t.LastLayout is null) x = t.Alignment is TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter ? r.Width / 2 : 0;
        float h = MathF.Min(r.Height, t.FontSize * 1.25f);
        caretImage.Rt().Place(new Vector2(0, 0.5f), new Vector2(3f, h), new Vector2(x, 0), new Vector2(0, 0.5f));
    }
}
