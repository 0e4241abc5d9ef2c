/*
 * Builds UI widgets as small trees of game objects and hands back the component that drives each
 * one. Apart from Canvas, which makes its own parentless object, the builders start from Node and
 * assemble their parts with Image and Label. Interactive widgets then add their control component
 * to the top object, point it at those parts and set the starting state before attaching the
 * caller's callback. Image and Label turn raycasts off, so decoration lets pointer events through
 * to the object that carries the control. UiBuilder keeps no state between calls; SwitchLook is
 * the part that goes on working each frame, following the Toggle beside it.
 */
namespace Zul.Platform.UI;

/// <summary>
/// Each style needs a background from StyleColor and a text colour from StyleText. A member added
/// here without touching those gets the plain panel colour with light text on it.
/// </summary>
public enum ButtonStyle { Primary, Secondary, Success, Warning, Danger, Light, Dark }

/// <summary>
/// Builds the game's widgets in the theme's look: canvases, panels, labels, buttons, icon buttons,
/// sliders, switches, check boxes, text fields, scroll views and rows/columns. Every call returns
/// the widget; its object carries the given name (scripts find widgets by it).
/// </summary>
public static class UiBuilder
{
    /// <summary>
    /// Common first step of the builders. A null parent leaves the object without one. The result
    /// of RectTransform.Of is dropped because the call is made for its effect on the object;
    /// callers reach the rectangle later through Rt().
    /// </summary>
    public static GameObject Node(Transform? parent, string name)
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent, false);
        RectTransform.Of(go);
        return go;
    }

    /// <summary>
    /// The sort order also matters to scripts: UiAutomation searches root canvases from the highest
    /// SortOrder down, and among equals takes the later one in the UI system's list first.
    /// </summary>
    public static Canvas Canvas(string name = "Canvas", int sortOrder = 0)
    {
        var go = new GameObject(name);
        RectTransform.Of(go);
        var c = go.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>
    /// Light has no arm of its own and shares the default with undefined values.
    /// </summary>
    public static Color StyleColor(ButtonStyle style) => style switch
    {
        ButtonStyle.Primary => UiTheme.Primary,
        ButtonStyle.Secondary => UiTheme.Secondary,
        ButtonStyle.Success => UiTheme.Success,
        ButtonStyle.Warning => UiTheme.Warning,
        ButtonStyle.Danger => UiTheme.Danger,
        ButtonStyle.Dark => UiTheme.PanelDark,
        _ => UiTheme.Panel,
    };

    /// <summary>
    /// Dark text goes on the two styles treated as bright backgrounds, Light and Warning; other
    /// styles get light text.
    /// </summary>
    static Color StyleText(ButtonStyle style) => style is ButtonStyle.Light or ButtonStyle.Warning ? UiTheme.TextDark : UiTheme.TextLight;

    /// <summary>
    /// Base for the visible parts of the widgets. A null colour becomes white. A caller whose image
    /// must stop or receive taps has to switch RaycastTarget back on afterwards, as Panel does.
    /// </summary>
    public static Image Image(Transform parent, string name, Sprite? sprite = null, Color? color = null)
    {
        var go = Node(parent, name);
        var img = go.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color ?? Color.White;
        img.RaycastTarget = false;
        // A sprite with a non-zero border is drawn sliced, so its corners keep their shape when
        // the rectangle is resized. A null sprite fails the pattern and leaves the image type as
        // it was.
        if (sprite is { Border: var b } && b != Vector4.Zero) img.Type = ImageType.Sliced;
        return img;
    }

    /// <summary>A rounded panel with a soft shadow.</summary>
    public static Image Panel(Transform parent, string name, Color? color = null, int radius = UiTheme.RadiusLarge, bool shadow = true)
    {
        var img = Image(parent, name, UiSprites.RoundedRect(radius), color ?? UiTheme.Panel);
        img.RaycastTarget = true; // panels stop taps reaching what is behind them
        if (shadow)
        {
            img.ShadowColor = UiTheme.Shadow;
            // The same radius as the panel's corners, so the shadow follows its outline. Layout y
            // grows upward, so the negative offset below drops the shadow beneath the panel.
            img.ShadowRadius = radius;
            img.ShadowBlur = 18;
            img.ShadowOffset = new Vector2(0, -8);
        }
        return img;
    }

    public static Text Label(Transform parent, string name, string text, float size = UiTheme.BodySize, Color? color = null,
        TextAnchor align = TextAnchor.MiddleLeft, FontStyle style = FontStyle.Normal)
    {
        var go = Node(parent, name);
        var t = go.AddComponent<Text>();
        t.Value = text;
        t.FontSize = size;
        t.Color = color ?? UiTheme.TextDark;
        t.Alignment = align;
        t.FontStyle = style;
        // Text inside a button or check box must not take the tap meant for the control under it.
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>A label that shows a localisation key's text and follows language changes.</summary>
    public static Text LocalisedLabel(Transform parent, string name, string key, float size = UiTheme.BodySize, Color? color = null,
        TextAnchor align = TextAnchor.MiddleLeft, FontStyle style = FontStyle.Normal)
    {
        // Starts empty because the LocalisedText component added next supplies the text from the
        // key.
        var t = Label(parent, name, "", size, color, align, style);
        t.GameObject.AddComponent<LocalisedText>().Key = key;
        return t;
    }

    /// <summary>A rounded button with a label (a localisation key when <paramref name="localised"/>) and an optional icon on its left.</summary>
    public static Button Button(Transform parent, string name, string label, Action? onClick = null, ButtonStyle style = ButtonStyle.Primary,
        Sprite? icon = null, bool localised = false, float textSize = UiTheme.ButtonTextSize)
    {
        var go = Node(parent, name);
        go.Rt().SizeDelta = new Vector2(320, UiTheme.ButtonHeight);
        // Added directly rather than through Image(), so RaycastTarget keeps the component's
        // default and the sliced type has to be set by hand.
        var bg = go.AddComponent<Image>();
        bg.Sprite = UiSprites.RoundedRect(UiTheme.RadiusMedium);
        bg.Type = ImageType.Sliced;
        bg.Color = StyleColor(style);
        bg.ShadowColor = UiTheme.Shadow.WithAlpha(0.18f);
        bg.ShadowRadius = UiTheme.RadiusMedium;
        bg.ShadowBlur = 10;
        bg.ShadowOffset = new Vector2(0, -5);
        var b = go.AddComponent<Button>();
        b.TargetGraphic = bg;
        b.Colors = UiTheme.ButtonColors;
        b.PressedScale = 0.95f;
        // Left inset of the label. Without an icon it equals the right inset of 24, which centres
        // the text: 320 - 24 - 24 leaves 272 at the default width. With an icon it grows to 86,
        // leaving 210.
        float left = 24f;
        if (icon is not null)
        {
            var ic = Image(go.Transform, "Icon", icon, StyleText(style));
            ic.PreserveAspect = true;
            // The icon starts 22 from the left edge and is 52 wide, so it ends at 74; the label's
            // inset of 86 keeps a gap of 12. Change these numbers together.
            ic.Rt().Place(new Vector2(0, 0.5f), new Vector2(52, 52), new Vector2(22, 0), new Vector2(0, 0.5f));
            left = 86f;
        }
        var text = localised
            ? LocalisedLabel(go.Transform, "Label", label, textSize, StyleText(style), TextAnchor.MiddleCenter, FontStyle.Bold)
            : Label(go.Transform, "Label", label, textSize, StyleText(style), TextAnchor.MiddleCenter, FontStyle.Bold);
        text.Rt().Stretch(left, 6, 24, 6);
        // With wrapping off, a long label, such as a translation, is shrunk to stay on one line,
        // with 16 as the smallest font size.
        text.AutoShrink = true;
        text.Wrap = false;
        text.MinFontSize = 16;
        if (onClick is not null) b.OnClick.AddListener(onClick);
        return b;
    }

    /// <summary>A round button showing an icon.</summary>
    public static Button IconButton(Transform parent, string name, Sprite icon, Action? onClick = null, ButtonStyle style = ButtonStyle.Light, float size = UiTheme.TouchTarget)
    {
        var go = Node(parent, name);
        go.Rt().SizeDelta = new Vector2(size, size);
        var bg = go.AddComponent<Image>();
        bg.Sprite = UiSprites.Circle();
        bg.Color = StyleColor(style);
        bg.ShadowColor = UiTheme.Shadow.WithAlpha(0.18f);
        // Half the size makes the shadow a circle like the button. The cast drops any fraction, so
        // a size of 75 gives 37.
        bg.ShadowRadius = (int)(size / 2);
        bg.ShadowBlur = 10;
        bg.ShadowOffset = new Vector2(0, -4);
        var b = go.AddComponent<Button>();
        b.TargetGraphic = bg;
        b.Colors = UiTheme.ButtonColors;
        b.PressedScale = 0.92f;
        // The same choice as StyleText, written out again; a change to one has to be made in the
        // other.
        var ic = Image(go.Transform, "Icon", icon, style is ButtonStyle.Light or ButtonStyle.Warning ? UiTheme.TextDark : UiTheme.TextLight);
        ic.PreserveAspect = true;
        // Insets scale with the button, so the icon keeps 52% of it: a size of 100 gives insets of
        // 24 and an icon of 52.
        ic.Rt().Stretch(size * 0.24f, size * 0.24f, size * 0.24f, size * 0.24f);
        if (onClick is not null) b.OnClick.AddListener(onClick);
        return b;
    }

    /// <summary>A horizontal slider: a rounded track, a coloured fill and a round handle.</summary>
    public static Slider Slider(Transform parent, string name, float min, float max, float value, bool wholeNumbers = false,
        Action<float>? onChanged = null, Color? fill = null)
    {
        var go = Node(parent, name);
        go.Rt().SizeDelta = new Vector2(480, 64);
        var hit = go.AddComponent<Image>(); // the whole height takes taps
        hit.Color = Color.Clear;
        hit.RaycastTarget = true;
        var track = Image(go.Transform, "Background", UiSprites.RoundedRect(12), UiTheme.Track);
        // Insets of 20 above and below leave 24 of the 64 height, twice the corner radius of 12,
        // so the track's ends are fully round.
        track.Rt().Stretch(0, 20, 0, 20);
        // The fill area matches the handle's travel; the fill reaches back to the track's start.
        var fillArea = Node(go.Transform, "Fill Area").Rt().Stretch(24, 20, 24, 20);
        var fillImg = Image(fillArea.Transform, "Fill", UiSprites.RoundedRect(12), fill ?? UiTheme.Primary);
        fillImg.Rt().Stretch();
        fillImg.Rt().OffsetMin = new Vector2(-24, 0);
        // The side insets must equal those of the fill area, or the fill's end and the handle
        // drift apart. At the default width of 480 both areas are 432 wide.
        var slideArea = Node(go.Transform, "Handle Slide Area").Rt().Stretch(24, 0, 24, 0);
        var handle = Image(slideArea.Transform, "Handle", UiSprites.Circle(), Color.White);
        handle.Rt().SizeDelta = new Vector2(52, 0);
        handle.ShadowColor = UiTheme.Shadow.WithAlpha(0.35f);
        handle.ShadowRadius = 26;
        handle.ShadowBlur = 8;
        handle.ShadowOffset = new Vector2(0, -3);
        handle.PreserveAspect = true;
        // A child of the handle, so it moves with it; it takes the fill colour to match the bar.
        var ring = Image(handle.Transform, "Ring", UiSprites.CircleOutline(0.16f), fill ?? UiTheme.Primary);
        ring.PreserveAspect = true;
        ring.Rt().Stretch(6, 6, 6, 6);
        var s = go.AddComponent<Slider>();
        s.TargetGraphic = handle;
        s.FillRect = fillImg.Rt();
        s.HandleRect = handle.Rt();
        s.MinValue = min;
        s.MaxValue = max;
        s.WholeNumbers = wholeNumbers;
        // The range and whole-number rule are set first so that they are in place when the value
        // arrives. The callback is attached only afterwards, so building the slider does not call
        // it.
        s.SetValueWithoutNotify(value);
        s.Colors = UiTheme.ButtonColors;
        if (onChanged is not null) s.OnValueChanged.AddListener(onChanged);
        return s;
    }

    /// <summary>An on/off switch: a pill track and a knob that slides across.</summary>
    public static Toggle Switch(Transform parent, string name, bool isOn, Action<bool>? onChanged = null)
    {
        var go = Node(parent, name);
        go.Rt().SizeDelta = new Vector2(112, 60);
        var track = go.AddComponent<Image>();
        track.Sprite = UiSprites.RoundedRect(30);
        track.Type = ImageType.Sliced;
        track.Color = isOn ? UiTheme.Success : UiTheme.Disabled;
        var knob = Image(go.Transform, "Knob", UiSprites.Circle(), Color.White);
        knob.ShadowColor = UiTheme.Shadow.WithAlpha(0.3f);
        knob.ShadowRadius = 24;
        knob.ShadowBlur = 6;
        knob.ShadowOffset = new Vector2(0, -2);
        // These end positions must match SwitchLook.Apply at 0 and 1. The margin of 6 is what a 48
        // knob leaves above and below in a 60 high track.
        knob.Rt().Place(new Vector2(isOn ? 1 : 0, 0.5f), new Vector2(48, 48), new Vector2(isOn ? -6 : 6, 0));
        var t = go.AddComponent<Toggle>();
        t.TargetGraphic = track;
        t.Colors = UiTheme.ButtonColors;
        t.SetIsOnWithoutNotify(isOn);
        // Shows the on state in place of the Toggle's Graphic, which is left unset here. Track and
        // Knob must be assigned before Snap, which writes to both.
        var look = go.AddComponent<SwitchLook>();
        look.Track = track;
        look.Knob = knob.Rt();
        look.Snap(isOn);
        if (onChanged is not null) t.OnValueChanged.AddListener(onChanged);
        return t;
    }

    /// <summary>A check box with a label on its right.</summary>
    public static Toggle CheckBox(Transform parent, string name, string label, bool isOn, Action<bool>? onChanged = null, bool localised = false)
    {
        var go = Node(parent, name);
        go.Rt().SizeDelta = new Vector2(360, 64);
        // An invisible image over the whole row, so that a tap on the label counts as well as one
        // on the box.
        var hit = go.AddComponent<Image>();
        hit.Color = Color.Clear;
        var box = Image(go.Transform, "Box", UiSprites.RoundedRect(12), UiTheme.PanelAlt);
        box.Rt().Place(new Vector2(0, 0.5f), new Vector2(56, 56));
        var outline = Image(box.Transform, "Outline", UiSprites.RoundedOutline(12, 3), UiTheme.Track);
        outline.Rt().Stretch();
        var check = Image(box.Transform, "Checkmark", UiSprites.Check, UiTheme.Success);
        check.Rt().Stretch(8, 8, 8, 8);
        var text = localised
            ? LocalisedLabel(go.Transform, "Label", label, UiTheme.BodySize)
            : Label(go.Transform, "Label", label, UiTheme.BodySize);
        text.Rt().Stretch(72, 0, 0, 0);
        text.Wrap = false;
        text.AutoShrink = true;
        var t = go.AddComponent<Toggle>();
        t.TargetGraphic = box;
        t.Graphic = check;
        t.Colors = UiTheme.ButtonColors;
        t.SetIsOnWithoutNotify(isOn);
        if (onChanged is not null) t.OnValueChanged.AddListener(onChanged);
        return t;
    }

    public static InputField InputField(Transform parent, string name, string placeholder, string value = "", bool localisedPlaceholder = false)
    {
        var go = Node(parent, name);
        go.Rt().SizeDelta = new Vector2(480, 84);
        var bg = go.AddComponent<Image>();
        bg.Sprite = UiSprites.RoundedRect(UiTheme.RadiusSmall);
        bg.Type = ImageType.Sliced;
        bg.Color = UiTheme.PanelAlt;
        var outline = Image(go.Transform, "Outline", UiSprites.RoundedOutline(UiTheme.RadiusSmall, 3), UiTheme.Track);
        outline.Rt().Stretch();
        var area = Node(go.Transform, "Text Area");
        area.Rt().Stretch(24, 8, 24, 8);
        // Clips the placeholder and the typed text, both children of this area, so that a long
        // line does not run over the field's border.
        area.AddComponent<RectMask2D>();
        var ph = localisedPlaceholder
            ? LocalisedLabel(area.Transform, "Placeholder", placeholder, UiTheme.BodySize, UiTheme.TextMuted)
            : Label(area.Transform, "Placeholder", placeholder, UiTheme.BodySize, UiTheme.TextMuted);
        ph.Rt().Stretch();
        ph.Wrap = false;
        var text = Label(area.Transform, "Text", "", UiTheme.BodySize, UiTheme.TextDark);
        text.Rt().Stretch();
        text.Wrap = false;
        var f = go.AddComponent<InputField>();
        f.TargetGraphic = bg;
        f.TextComponent = text;
        f.Placeholder = ph;
        f.Colors = ColorBlock.Default;
        // Set after the text and placeholder are assigned, so the field already has both parts
        // when its first value arrives.
        f.SetValueWithoutNotify(value);
        return f;
    }

    /// <summary>A scroll view: a clipped viewport and a content rectangle; horizontal lists grow right, vertical ones down.</summary>
    public static ScrollRect ScrollView(Transform parent, string name, bool horizontal, bool vertical, out RectTransform content)
    {
        var go = Node(parent, name);
        var hit = go.AddComponent<Image>();
        hit.Color = Color.Clear;
        var viewport = Node(go.Transform, "Viewport").Rt().Stretch();
        viewport.GameObject.AddComponent<RectMask2D>();
        var c = Node(viewport.Transform, "Content").Rt();
        // Horizontal only: full viewport height, pinned to the left edge. Vertical, both
        // directions and neither take the other branch: full viewport width, pinned to the top.
        // The 1000 is a starting length; nothing here fits it to the items, so the caller must.
        if (horizontal && !vertical)
        {
            c.AnchorMin = new Vector2(0, 0);
            c.AnchorMax = new Vector2(0, 1);
            c.Pivot = new Vector2(0, 0.5f);
            c.SizeDelta = new Vector2(1000, 0);
        }
        else
        {
            c.AnchorMin = new Vector2(0, 1);
            c.AnchorMax = new Vector2(1, 1);
            c.Pivot = new Vector2(0.5f, 1);
            c.SizeDelta = new Vector2(0, 1000);
        }
        var s = go.AddComponent<ScrollRect>();
        s.Content = c;
        s.Viewport = viewport;
        s.Horizontal = horizontal;
        s.Vertical = vertical;
        content = c;
        return s;
    }

    /// <summary>A thin rounded scroll bar along the right (vertical) or bottom (horizontal) edge of a parent.</summary>
    public static Scrollbar Scrollbar(Transform parent, string name, bool vertical)
    {
        // Builds the bar alone; connecting it to a scroll view is left to the caller.
        var go = Node(parent, name);
        var bg = go.AddComponent<Image>();
        bg.Sprite = UiSprites.RoundedRect(8);
        bg.Type = ImageType.Sliced;
        bg.Color = UiTheme.Track;
        var rt = go.Rt();
        if (vertical)
        {
            rt.AnchorMin = new Vector2(1, 0);
            rt.AnchorMax = new Vector2(1, 1);
            rt.Pivot = new Vector2(1, 0.5f);
            // The anchors span the parent's height, so -24 is relative to it: a parent 600 high
            // gives a bar of 576, 12 short at each end. The horizontal case does the same with the
            // width.
            rt.SizeDelta = new Vector2(16, -24);
            rt.AnchoredPosition = new Vector2(-6, 0);
        }
        else
        {
            rt.AnchorMin = new Vector2(0, 0);
            rt.AnchorMax = new Vector2(1, 0);
            rt.Pivot = new Vector2(0.5f, 0);
            rt.SizeDelta = new Vector2(-24, 16);
            rt.AnchoredPosition = new Vector2(0, 6);
        }
        var area = Node(go.Transform, "Sliding Area").Rt().Stretch();
        var handle = Image(area.Transform, "Handle", UiSprites.RoundedRect(8), UiTheme.TextMuted);
        handle.Rt().Stretch();
        var sb = go.AddComponent<Scrollbar>();
        sb.HandleRect = handle.Rt();
        sb.TargetGraphic = handle;
        sb.Direction = vertical ? ScrollbarDirection.BottomToTop : ScrollbarDirection.LeftToRight;
        sb.Colors = UiTheme.ButtonColors;
        return sb;
    }

    public static HorizontalLayoutGroup Row(Transform parent, string name, float spacing = UiTheme.Spacing, TextAnchor align = TextAnchor.MiddleLeft)
    {
        var go = Node(parent, name);
        var g = go.AddComponent<HorizontalLayoutGroup>();
        g.Spacing = spacing;
        g.ChildAlignment = align;
        // Children keep their own width and height, so each needs a size of its own, for instance
        // from Sized.
        g.ChildControlWidth = false;
        g.ChildControlHeight = false;
        return g;
    }

    public static VerticalLayoutGroup Column(Transform parent, string name, float spacing = UiTheme.Spacing, TextAnchor align = TextAnchor.UpperLeft)
    {
        var go = Node(parent, name);
        var g = go.AddComponent<VerticalLayoutGroup>();
        g.Spacing = spacing;
        g.ChildAlignment = align;
        // Children are given the column's width but keep their own height.
        g.ChildControlWidth = true;
        g.ChildForceExpandWidth = true;
        g.ChildControlHeight = false;
        return g;
    }

    /// <summary>Gives an object a fixed preferred size for the layout group it sits in.</summary>
    public static T Sized<T>(this T c, float width = -1, float height = -1) where T : Component
    {
        // Reuses an existing LayoutElement, so separate calls for width and height add up. A
        // negative argument leaves that side alone, while 0 is applied. Both the preferred size
        // and SizeDelta are written, to serve groups that control child sizes and groups that do
        // not. Sized(width: 200) on a 480 by 84 field gives 200 by 84.
        var e = c.GameObject.GetComponent<LayoutElement>() ?? c.GameObject.AddComponent<LayoutElement>();
        if (width >= 0) { e.PreferredWidth = width; c.Rt().SizeDelta = new Vector2(width, c.Rt().SizeDelta.Y); }
        if (height >= 0) { e.PreferredHeight = height; c.Rt().SizeDelta = new Vector2(c.Rt().SizeDelta.X, height); }
        return c;
    }
}

/// <summary>Slides a switch's knob and colours its track as its toggle changes.</summary>
public sealed class SwitchLook : Behaviour
{
    /// <summary>
    /// Drawn position of the knob, from 0 (off) to 1 (on); it trails the toggle's state while the
    /// knob slides.
    /// </summary>
    float pos;

    public Image? Track { get; set; }
    public RectTransform? Knob { get; set; }
    /// <summary>
    /// A colour changed later shows only at the next Apply, that is on Snap or while the knob is
    /// moving.
    /// </summary>
    public Color OnColor { get; set; } = UiTheme.Success;
    public Color OffColor { get; set; } = UiTheme.Disabled;

    /// <summary>
    /// Jumps without sliding. Since pos then equals the toggle's state, the next LateUpdate has
    /// nothing to do; without this call a switch built as on would slide over from off.
    /// </summary>
    public void Snap(bool on)
    {
        pos = on ? 1f : 0f;
        Apply();
    }

    public override void LateUpdate()
    {
        if (GetComponent<Toggle>() is not { } t) return;
        float target = t.IsOn ? 1f : 0f;
        // At rest nothing is written. The exact comparison relies on MoveTowards ending on the
        // target itself, not just near it.
        if (pos == target) return;
        // At 7 per second a full slide takes about 0.14 s, or 9 frames at 60 per second. Unscaled
        // time keeps it moving when game time is slowed or stopped.
        pos = MathUtil.MoveTowards(pos, target, Time.UnscaledDeltaTime * 7f);
        Apply();
    }

    void Apply()
    {
        if (Track is { } tr && tr.IsAlive()) tr.Color = Color.Lerp(OffColor, OnColor, pos);
        if (Knob is { } k && k.IsAlive())
        {
            // Anchor and pivot move together, so the knob stays inside the track at both ends. On
            // a track 112 wide with a 48 knob, its left edge is at 6 for pos 0, 32 for 0.5 and 58
            // for 1.
            k.AnchorMin = k.AnchorMax = new Vector2(pos, 0.5f);
            k.Pivot = new Vector2(pos, 0.5f);
            k.AnchoredPosition = new Vector2(6 - 12 * pos, 0);
        }
    }
}
