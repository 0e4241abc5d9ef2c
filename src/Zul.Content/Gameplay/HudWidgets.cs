using Zul.Platform.UI;

namespace Zul.Content.Gameplay;

/// <summary>
/// The HUD's building blocks in the UI theme's look: round icon buttons with a caption, labelled
/// pill buttons, hold buttons for the touch controls, sliders on a card, and key hints. Sizes are
/// layout units of the 1920×1080 reference; every control is at least a touch target (88) wide.
/// HUD widgets take no keyboard focus: the arrow keys and the pad drive the game, not the focus.
/// </summary>
public static class HudWidgets
{
    public const float Round = 116f;
    public const float SmallRound = 100f;
    public const float CaptionSize = 22f;

    public static readonly Color CaptionColor = Color.White;
    public static readonly Color CaptionShadow = new(0.05f, 0.08f, 0.15f, 0.85f);
    public static readonly Color Glass = new(0.11f, 0.15f, 0.25f, 0.72f);

    static readonly Vector2 Middle = new(0.5f, 0.5f);

    /// <summary>Centres a rectangle at <paramref name="centre"/> from the anchor point <paramref name="anchor"/> of its parent.</summary>
    public static RectTransform At(this RectTransform rt, Vector2 anchor, Vector2 centre, Vector2 size) =>
        rt.Place(anchor, size, centre, Middle);

    /// <summary>An empty group over the whole parent (shown and hidden as one).</summary>
    public static GameObject Group(Transform parent, string name)
    {
        var go = UiBuilder.Node(parent, name);
        go.Rt().Stretch();
        return go;
    }

    /// <summary>A root canvas on the 1920×1080 reference, scaled evenly between width and height.</summary>
    public static Canvas Canvas(Transform parent, string name, int sortOrder)
    {
        var c = UiBuilder.Canvas(name, sortOrder);
        c.ReferenceResolution = new Vector2(1920, 1080);
        c.MatchWidthOrHeight = 0.5f;
        c.Transform.SetParent(parent, false);
        return c;
    }

    static void NoFocus(Selectable s) => s.Navigation = Navigation.None;

    /// <summary>A caption under a widget (outside its rectangle, takes no taps).</summary>
    public static Text Caption(Component widget, string text, float below = 6f, float width = 150f)
    {
        var t = UiBuilder.Label(widget.Transform, "Caption", text, CaptionSize, CaptionColor, TextAnchor.UpperCenter, FontStyle.Bold);
        t.Rt().Place(new Vector2(0.5f, 0f), new Vector2(width, 30f), new Vector2(0f, -below), new Vector2(0.5f, 1f));
        t.ShadowColor = CaptionShadow;
        t.ShadowOffset = new Vector2(0, -2);
        t.Wrap = false;
        t.AutoShrink = true;
        t.MinFontSize = 14;
        return t;
    }

    /// <summary>A round icon button with a caption below it.</summary>
    public static Button RoundButton(Transform parent, string name, Sprite icon, string caption, Action? onClick,
        ButtonStyle style = ButtonStyle.Dark, float size = Round, float captionWidth = 0f)
    {
        var b = UiBuilder.IconButton(parent, name, icon, onClick, style, size);
        NoFocus(b);
        if (caption.Length > 0) Caption(b, caption, width: captionWidth > 0f ? captionWidth : MathF.Max(size + 40f, 150f));
        return b;
    }

    /// <summary>A round button showing a short text instead of an icon (help "?", gears "+"/"−").</summary>
    public static Button TextRoundButton(Transform parent, string name, string symbol, string caption, Action? onClick,
        ButtonStyle style = ButtonStyle.Dark, float size = Round)
    {
        var b = UiBuilder.IconButton(parent, name, UiSprites.Circle(), onClick, style, size);
        NoFocus(b);
        if (b.Transform.Find("Icon") is { } icon) icon.GameObject.SetActive(false);
        var t = UiBuilder.Label(b.Transform, "Symbol", symbol, size * 0.42f, UiTheme.TextLight, TextAnchor.MiddleCenter, FontStyle.Bold);
        t.Rt().Stretch();
        t.Wrap = false;
        if (caption.Length > 0) Caption(b, caption, width: MathF.Max(size + 40f, 150f));
        return b;
    }

    /// <summary>A wide labelled button with an icon (enter buttons, panel answers); <paramref name="localised"/> makes the label a text key.</summary>
    public static Button PillButton(Transform parent, string name, Sprite? icon, string label, Action? onClick, Vector2 size,
        ButtonStyle style = ButtonStyle.Primary, bool localised = false)
    {
        var b = UiBuilder.Button(parent, name, label, onClick, style, icon, localised, 32f);
        b.Rt().SizeDelta = size;
        NoFocus(b);
        return b;
    }

    /// <summary>A hold button of the touch controls: a rounded (or round) image that holds a named virtual button.</summary>
    public static TouchButton HoldButton(Transform parent, string name, string buttonName, Sprite icon, Color color, Vector2 size,
        bool round = true, string caption = "")
    {
        var go = UiBuilder.Node(parent, name);
        go.Rt().SizeDelta = size;
        var bg = go.AddComponent<Image>();
        bg.Sprite = round ? UiSprites.Circle() : UiSprites.RoundedRect(UiTheme.RadiusLarge);
        if (!round) bg.Type = ImageType.Sliced;
        bg.Color = color;
        bg.ShadowColor = UiTheme.Shadow.WithAlpha(0.25f);
        bg.ShadowRadius = (int)(MathF.Min(size.X, size.Y) / 2f);
        bg.ShadowBlur = 10;
        bg.ShadowOffset = new Vector2(0, -4);
        var ic = UiBuilder.Image(go.Transform, "Icon", icon, Color.White);
        ic.PreserveAspect = true;
        float inset = MathF.Min(size.X, size.Y) * 0.24f;
        ic.Rt().Stretch(inset, inset, inset, inset);
        var tb = go.AddComponent<TouchButton>();
        tb.ButtonName = buttonName;
        tb.TargetGraphic = bg;
        tb.Colors = UiTheme.ButtonColors;
        tb.PressedScale = 0.92f;
        if (caption.Length > 0) Caption(tb, caption, width: MathF.Max(size.X + 40f, 150f));
        return tb;
    }

    /// <summary>A dark rounded card behind a group of controls.</summary>
    public static Image Card(Transform parent, string name, float radius = UiTheme.RadiusLarge)
    {
        var img = UiBuilder.Panel(parent, name, new Color(0.09f, 0.12f, 0.21f, 0.86f), (int)radius);
        return img;
    }

    /// <summary>A title on a card, along its top edge.</summary>
    public static Text CardTitle(Transform card, string text, bool localised = false, float size = 30f)
    {
        var t = localised
            ? UiBuilder.LocalisedLabel(card, "Titulo", text, size, Color.White, TextAnchor.MiddleLeft, FontStyle.Bold)
            : UiBuilder.Label(card, "Titulo", text, size, Color.White, TextAnchor.MiddleLeft, FontStyle.Bold);
        t.Rt().Place(new Vector2(0f, 1f), new Vector2(0f, 52f), new Vector2(28f, -12f), new Vector2(0f, 1f));
        t.Rt().AnchorMax = new Vector2(1f, 1f);
        t.Rt().OffsetMax = new Vector2(-110f, -12f);
        t.Wrap = false;
        t.AutoShrink = true;
        return t;
    }

    /// <summary>
    /// A slider whose own object is the one shown and hidden: a card drawn behind it (taking no
    /// taps), a title above the track, and the kit's track, fill and handle.
    /// </summary>
    public static Slider CardSlider(Transform parent, string name, string title, float min, float max, float value, Vector2 trackSize,
        float cardPadding = 24f, float titleHeight = 44f, Color? fill = null)
    {
        var go = UiBuilder.Node(parent, name);
        go.Rt().SizeDelta = trackSize;
        var hit = go.AddComponent<Image>();
        hit.Color = Color.Clear;
        hit.RaycastTarget = true;
        if (cardPadding >= 0f)
        {
            var card = UiBuilder.Panel(go.Transform, "Fundo", new Color(0.09f, 0.12f, 0.21f, 0.86f), UiTheme.RadiusMedium);
            card.RaycastTarget = false;
            card.Rt().Stretch(-cardPadding, -cardPadding * 0.6f, -cardPadding, -(titleHeight + cardPadding * 0.4f));
        }
        if (title.Length > 0)
        {
            var t = UiBuilder.Label(go.Transform, "Titulo", title, 26f, Color.White, TextAnchor.LowerLeft, FontStyle.Bold);
            t.Rt().Place(new Vector2(0f, 1f), new Vector2(trackSize.X, titleHeight - 4f), new Vector2(0f, titleHeight - 2f), new Vector2(0f, 1f));
            t.Wrap = false;
            t.AutoShrink = true;
        }
        var track = UiBuilder.Image(go.Transform, "Background", UiSprites.RoundedRect(12), new Color(1f, 1f, 1f, 0.28f));
        track.Rt().Stretch(0, trackSize.Y / 2f - 12f, 0, trackSize.Y / 2f - 12f);
        var fillArea = UiBuilder.Node(go.Transform, "Fill Area").Rt().Stretch(26, trackSize.Y / 2f - 12f, 26, trackSize.Y / 2f - 12f);
        var fillImg = UiBuilder.Image(fillArea.Transform, "Fill", UiSprites.RoundedRect(12), fill ?? UiTheme.Primary);
        fillImg.Rt().Stretch();
        fillImg.Rt().OffsetMin = new Vector2(-26, 0);
        var slideArea = UiBuilder.Node(go.Transform, "Handle Slide Area").Rt().Stretch(26, 0, 26, 0);
        var handle = UiBuilder.Image(slideArea.Transform, "Handle", UiSprites.Circle(), Color.White);
        handle.Rt().SizeDelta = new Vector2(56, 0);
        handle.PreserveAspect = true;
        handle.ShadowColor = UiTheme.Shadow.WithAlpha(0.4f);
        handle.ShadowRadius = 28;
        handle.ShadowBlur = 8;
        handle.ShadowOffset = new Vector2(0, -3);
        var ring = UiBuilder.Image(handle.Transform, "Ring", UiSprites.CircleOutline(0.16f), fill ?? UiTheme.Primary);
        ring.PreserveAspect = true;
        ring.Rt().Stretch(6, 6, 6, 6);
        var s = go.AddComponent<Slider>();
        s.TargetGraphic = handle;
        s.FillRect = fillImg.Rt();
        s.HandleRect = handle.Rt();
        s.MinValue = min;
        s.MaxValue = max;
        s.SetValueWithoutNotify(value);
        s.Colors = UiTheme.ButtonColors;
        NoFocus(s);
        return s;
    }

    /// <summary>A small key hint on the upper right of a widget ("F", "1–9"), for keyboard players.</summary>
    public static Text KeyHint(Component widget, string key)
    {
        var badge = UiBuilder.Image(widget.Transform, "Tecla", UiSprites.RoundedRect(10), new Color(1f, 1f, 1f, 0.92f));
        float w = MathF.Max(40f, 18f + 15f * key.Length);
        badge.Rt().Place(new Vector2(1f, 1f), new Vector2(w, 36f), new Vector2(6f, 6f), new Vector2(1f, 1f));
        badge.ShadowColor = UiTheme.Shadow.WithAlpha(0.25f);
        badge.ShadowRadius = 10;
        badge.ShadowBlur = 6;
        badge.ShadowOffset = new Vector2(0, -2);
        var t = UiBuilder.Label(badge.Transform, "Texto", key, 22f, UiTheme.TextDark, TextAnchor.MiddleCenter, FontStyle.Bold);
        t.Rt().Stretch(2, 0, 2, 0);
        t.Wrap = false;
        t.AutoShrink = true;
        t.MinFontSize = 12;
        return t;
    }

    /// <summary>A full-screen cover (loading, fades); <paramref name="blocks"/> makes it stop taps reaching the HUD below.</summary>
    public static Image Cover(Transform parent, string name, Color color, bool blocks)
    {
        var img = UiBuilder.Image(parent, name, null, color);
        img.Rt().Stretch();
        img.RaycastTarget = blocks;
        return img;
    }
}
