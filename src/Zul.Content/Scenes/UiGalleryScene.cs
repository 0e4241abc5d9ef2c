/*
 * Builds a single screen that shows the interface widgets side by side, laid out by hand in
 * reference pixels. Build creates the canvas and background, then adds the panels one after
 * another; Panel returns a transform, and the matching method fills it with positions measured
 * from that panel's top left corner. The small behaviours at the end give the screen its life: one
 * pages the car list, one takes the focus, one marks the language row and one prints the touch
 * input. They are attached while the panels are built and afterwards work from events and frame
 * updates.
 */
using Zul.Content.Gallery;
using Zul.Platform.UI;

namespace Zul.Content.Scenes;

/// <summary>
/// The UI showcase: every widget in its states, the game's eighteen languages with a sentence each
/// (tap one to switch the whole screen to it), the touch controls, the icon set, text styles and a
/// row of material previews.
/// </summary>
public static class UiGalleryScene
{
    /// <summary>
    /// The bands are fixed by hand and depend on each other: the bar ends at 24 + 100 = 124, the
    /// panels run from 140 to 804 and the bottom row from 820 to 1056, with 16 between bands.
    /// Changing one means shifting those below it.
    /// </summary>
    const float Top = 24f;      // top bar
    const float PanelsTop = 140f;
    const float PanelsHeight = 664f;
    const float BottomTop = 820f;
    const float BottomHeight = 236f;

    [SceneBuilder("ui-gallery")]
    public static IEnumerator Build(SceneBuildContext ctx)
    {
        var canvas = UiBuilder.Canvas("GalleryCanvas");
        var root = canvas.Transform;
        // Background and skyline are created before the panels, so that they lie behind them.
        var bg = UiBuilder.Image(root, "Background", UiSprites.VerticalGradient(UiTheme.SkyTop, UiTheme.SkyBottom));
        bg.Rt().Stretch();
        AddSkyline(root);

        TopBar(root);
        ctx.Progress = 0.2f;
        yield return null;

        // The three columns span 24 to 544, 564 to 1084 and 1104 to 1896, with 20 between them,
        // and the bottom row repeats the same edges. The widths 520 and 792 appear again as plain
        // numbers inside the panel methods, so a new width has to be changed there as well.
        var buttons = Panel(root, "ButtonsPanel", 24, PanelsTop, 520, PanelsHeight, "gallery.buttons");
        ButtonsPanel(buttons);
        var controls = Panel(root, "ControlsPanel", 564, PanelsTop, 520, PanelsHeight, "opt.controls");
        ControlsPanel(controls);
        ctx.Progress = 0.5f;
        yield return null;

        var languages = Panel(root, "LanguagesPanel", 1104, PanelsTop, 792, PanelsHeight, "menu.choose_language");
        LanguagesPanel(languages);
        ctx.Progress = 0.7f;

        var touch = Panel(root, "TouchPanel", 24, BottomTop, 520, BottomHeight, "gallery.touch");
        TouchPanel(touch);
        var icons = Panel(root, "IconsPanel", 564, BottomTop, 520, BottomHeight, "gallery.icons");
        IconsPanel(icons);
        AddMaterialRow(root, new System.Drawing.RectangleF(1104, BottomTop, 792, BottomHeight));
        ctx.Progress = 1f;
    }

    // The renderer's shader families, each live in a little studio of its own, shown as game-shop tiles.
    static void AddMaterialRow(Transform root, System.Drawing.RectangleF area)
    {
        var panel = Panel(root, "MaterialsPanel", area.X, area.Y, area.Width, area.Height, "gallery.materials");
        const int columns = 6, rows = 2;
        const float gap = 8f, top = 74f, inset = 3f;
        // The cell size is what remains of the panel after padding, title and gaps, shared among
        // six columns and two rows. A thirteenth preview would get row index 2, for which no
        // height is reserved.
        float cellW = (area.Width - 2 * UiTheme.Padding - (columns - 1) * gap) / columns;
        float cellH = (area.Height - top - UiTheme.Padding / 2f - (rows - 1) * gap) / rows;
        // Drawn at twice the layout size so the tiles stay sharp on big screens.
        var previews = MaterialPreviews.Build(new Vector3(2000f, 0f, 0f), (int)((cellW - 2 * inset) * 2f), (int)((cellH - 2 * inset) * 2f));

        // The previews are real 3D objects and need light of their own. This one is set up
        // directly, without SceneLighting, so it casts no shadows and RenderSettings.Sun is left
        // as it was.
        var light = new GameObject("Preview Light");
        light.Transform.Rotation = MathUtil.FromEuler(38f, -32f, 0f);
        var sun = light.AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Intensity = 2.2f;
        sun.Color = new Color(1f, 0.96f, 0.9f);
        sun.Shadows = LightShadows.None;

        for (int i = 0; i < previews.Count; i++)
        {
            var p = previews[i];
            int col = i % columns, row = i / columns;
            // The caption becomes part of the object name with spaces and ampersands replaced, so
            // "A & B" gives "Material_A_and_B".
            var card = UiBuilder.Image(panel, "Material_" + p.Caption.Replace(' ', '_').Replace("&", "and"), UiSprites.RoundedRect(UiTheme.RadiusSmall), UiTheme.PanelDark);
            TopLeft(card.Rt(), UiTheme.Padding + col * (cellW + gap), top + row * (cellH + gap), cellW, cellH);
            card.Color = new Color(0.11f, 0.15f, 0.24f);
            var view = UiBuilder.Node(card.Transform, "Preview");
            view.Rt().Stretch(inset, inset, inset, inset);
            var raw = view.AddComponent<RawImage>();
            raw.Texture = p.Texture;
            raw.RaycastTarget = false;
            // The caption on a dark fade along the bottom of the picture.
            var fade = UiBuilder.Image(card.Transform, "CaptionFade", UiSprites.VerticalGradient(new Color(0.05f, 0.07f, 0.12f, 0f), new Color(0.05f, 0.07f, 0.12f, 0.85f)));
            // Stretch takes its margins as left, bottom, right, top. The top margin of cellH -
            // inset - 30 leaves a strip exactly 30 high at the foot of the picture, whatever the
            // cell height is.
            fade.Rt().Stretch(inset, inset, inset, cellH - inset - 30);
            var caption = UiBuilder.Label(card.Transform, "Caption", p.Caption, UiTheme.CaptionSize - 4, UiTheme.TextLight, TextAnchor.LowerLeft, FontStyle.Bold);
            caption.Rt().Stretch(9, 5, 6, cellH - 28);
            caption.Wrap = false;
            caption.AutoShrink = true;
            caption.MinFontSize = 10;
            caption.ShadowColor = new Color(0, 0, 0, 0.5f);
        }
    }

    // Layout helpers: rectangles in reference pixels from the top left, as the screen is drawn.

    static RectTransform TopLeft(RectTransform rt, float x, float y, float w, float h)
    {
        // Anchor and pivot are both the parent's top left corner. Anchored y grows upwards, so y
        // is negated to let callers count downwards: y = 140 becomes -140.
        rt.Place(new Vector2(0, 1), new Vector2(w, h), new Vector2(x, -y), new Vector2(0, 1));
        return rt;
    }

    /// <summary>
    /// Creates the panel with its accent bar and localised title and returns the transform to fill.
    /// The title starts 20 after the padding and ends at the right padding; as it may not wrap, a
    /// long translation shrinks instead. Content has to start below it, at about 74 or more.
    /// </summary>
    static Transform Panel(Transform root, string name, float x, float y, float w, float h, string titleKey)
    {
        var panel = UiBuilder.Panel(root, name);
        TopLeft(panel.Rt(), x, y, w, h);
        var accent = UiBuilder.Image(panel.Transform, "Accent", UiSprites.RoundedRect(4), UiTheme.Primary);
        TopLeft(accent.Rt(), UiTheme.Padding, 26, 8, 34);
        var title = UiBuilder.LocalisedLabel(panel.Transform, "Title", titleKey, UiTheme.HeadingSize - 6, UiTheme.TextDark, TextAnchor.MiddleLeft, FontStyle.Bold);
        TopLeft(title.Rt(), UiTheme.Padding + 20, 18, w - 2 * UiTheme.Padding - 20, 50);
        title.Wrap = false;
        title.AutoShrink = true;
        return panel.Transform;
    }

    static void AddSkyline(Transform root)
    {
        // A few soft city blocks along the bottom of the sky, behind the panels.
        var rng = new Random(7);
        float x = 0;
        int i = 0;
        while (x < 1920)
        {
            float w = 90 + rng.Next(0, 120), h = 120 + rng.Next(0, 260);
            var b = UiBuilder.Image(root, "Block" + i++, UiSprites.RoundedRect(10), new Color(1f, 1f, 1f, 0.14f + (float)rng.NextDouble() * 0.08f));
            // Anchored at the bottom left and sunk by 10, the corner radius, so the lower rounded
            // corners drop below the screen edge and the blocks look cut off flat. The fixed seed
            // gives the same skyline each time.
            b.Rt().Place(new Vector2(0, 0), new Vector2(w, h), new Vector2(x, -10), new Vector2(0, 0));
            x += w + 8;
        }
    }

    static void TopBar(Transform root)
    {
        var bar = UiBuilder.Node(root, "TopBar").Rt();
        TopLeft(bar, 24, Top, 1872, 100);
        var logoBg = UiBuilder.Panel(bar.Transform, "Logo", UiTheme.PanelDark, UiTheme.RadiusLarge);
        TopLeft(logoBg.Rt(), 0, 0, 330, 100);
        var car = UiBuilder.Image(logoBg.Transform, "LogoCar", UiSprites.Car, UiTheme.Primary);
        TopLeft(car.Rt(), 20, 14, 84, 72);
        car.PreserveAspect = true;
        var title = UiBuilder.Label(logoBg.Transform, "LogoText", "ZUL", 62, UiTheme.TextLight, TextAnchor.MiddleLeft, FontStyle.Bold);
        TopLeft(title.Rt(), 118, 2, 200, 70);
        title.ShadowColor = new Color(0, 0, 0, 0.35f);
        var sub = UiBuilder.Label(logoBg.Transform, "LogoSub", "street garage", UiTheme.CaptionSize, UiTheme.Warning, TextAnchor.MiddleLeft, FontStyle.Bold);
        TopLeft(sub.Rt(), 120, 64, 200, 26);

        // The current language, with the globe.
        var lang = UiBuilder.Button(bar.Transform, "LanguageButton", "", null, ButtonStyle.Light, UiSprites.Globe);
        TopLeft(lang.Rt(), 350, 6, 380, 88);
        // The button is created with an empty text and its label gets a LocalisedText, so the name
        // comes from the translation key and not from a fixed string. This relies on the button
        // having a child called "Label".
        lang.Transform.Find("Label")!.GameObject.AddComponent<LocalisedText>().Key = "lang.name";

        // Text styles: rich text and a glyph no font has (shown as a box).
        var styles = UiBuilder.Panel(bar.Transform, "TextStyles", UiTheme.Panel, UiTheme.RadiusLarge);
        TopLeft(styles.Rt(), 750, 0, 700, 100);
        var rich = UiBuilder.Label(styles.Transform, "RichText",
            "<b>Bold</b>  <color=#FF7A1A>orange</color>  <color=#2F80ED><b>blue</b></color>  <size=150%>Big</size>  <size=70%>small</size>  no font: \U00010330",
            UiTheme.BodySize, UiTheme.TextDark, TextAnchor.MiddleCenter);
        rich.Rt().Stretch(20, 6, 20, 6);
        rich.Wrap = false;
        rich.AutoShrink = true;

        string[] names = ["MusicButton", "CameraButton", "OptionsButton", "CloseButton"];
        Sprite[] iconSprites = [UiSprites.MusicNote, UiSprites.Camera, UiSprites.Gear, UiSprites.Close];
        var styleOf = new[] { ButtonStyle.Light, ButtonStyle.Light, ButtonStyle.Secondary, ButtonStyle.Danger };
        // The three arrays are read with the same index and must keep the same length and order.
        // The buttons are counted from the right edge: the first starts at 1872 - 400 + 6 = 1478
        // and each next one 100 further on.
        for (int i = 0; i < names.Length; i++)
        {
            var b = UiBuilder.IconButton(bar.Transform, names[i], iconSprites[i], null, styleOf[i], 88);
            TopLeft(b.Rt(), 1872 - 4 * 100 + i * 100 + 6, 6, 88, 88);
        }
    }

    static void ButtonsPanel(Transform panel)
    {
        const float pad = UiTheme.Padding;
        // y is a running cursor: each block is placed at y and then moves it on by its height plus
        // a gap. The last field starts at 592 and ends at 658 in a panel 664 high, so another row
        // needs a taller panel or smaller steps.
        float y = 84;
        // The four looks of one button.
        var states = new[] { (SelectionState.Normal, "state.normal"), (SelectionState.Highlighted, "state.hover"), (SelectionState.Pressed, "state.pressed"), (SelectionState.Disabled, "state.disabled") };
        for (int i = 0; i < states.Length; i++)
        {
            var (state, key) = states[i];
            var b = UiBuilder.Button(panel, "State" + state, key, null, ButtonStyle.Secondary, null, localised: true, textSize: UiTheme.SmallSize);
            // Four buttons of 110 with gaps of 8 fill 464, the width used by the other full-width
            // widgets here. That number is written out and does not follow UiTheme.Padding.
            TopLeft(b.Rt(), pad + i * 118, y, 110, 62);
            var label = b.Transform.Find("Label")!.Rt();
            label.Stretch(8, 4, 8, 4);
            // The forced state holds each sample in one look, so the four can be compared without
            // a pointer on them. The disabled one is made non-interactable as well, so it behaves
            // as it looks.
            b.ForcedState = state;
            if (state == SelectionState.Disabled) b.Interactable = false;
        }
        y += 62 + 16;
        var play = UiBuilder.Button(panel, "PlayButton", "menu.play", null, ButtonStyle.Primary, UiSprites.Play, localised: true, textSize: 40);
        TopLeft(play.Rt(), pad, y, 464, 84);
        play.GameObject.AddComponent<FocusOnStart>(); // shows the keyboard/gamepad focus ring
        y += 84 + 12;
        var unlock = UiBuilder.Button(panel, "UnlockButton", "menu.unlock_ad", null, ButtonStyle.Warning, UiSprites.AdVideo, localised: true, textSize: UiTheme.BodySize);
        TopLeft(unlock.Rt(), pad, y, 464, 72);
        y += 72 + 16;

        // Switches (on, off, disabled), a check box and a text field.
        var rows = new[] { ("ManualGearboxSwitch", "opt.manual_gearbox", true, true), ("ShowFpsSwitch", "opt.show_fps", false, true), ("MirrorsSwitch", "opt.mirrors", true, false) };
        foreach (var (name, key, on, enabled) in rows)
        {
            var sw = UiBuilder.Switch(panel, name, on);
            TopLeft(sw.Rt(), pad, y, 100, 54);
            sw.Interactable = enabled;
            var label = UiBuilder.LocalisedLabel(panel, name + "Label", key, UiTheme.BodySize - 4, enabled ? UiTheme.TextDark : UiTheme.TextMuted);
            TopLeft(label.Rt(), pad + 118, y, 346, 54);
            label.Wrap = false;
            label.AutoShrink = true;
            y += 60;
        }
        var check = UiBuilder.CheckBox(panel, "RealisticSpeakersCheck", "opt.realistic_speakers", true, null, localised: true);
        TopLeft(check.Rt(), pad, y, 464, 56);
        y += 66;
        var field = UiBuilder.InputField(panel, "PlayerNameField", "player.name", "", localisedPlaceholder: true);
        TopLeft(field.Rt(), pad, y, 464, 66);
        field.CharacterLimit = 16;
    }

    static void ControlsPanel(Transform panel)
    {
        const float pad = UiTheme.Padding;
        float y = 90;
        var sliders = new[]
        {
            ("EngineVolumeSlider", "opt.engine_volume", 0f, 1f, 0.405f, false, true),
            ("RimSizeSlider", "shop.rim_size", 0f, 12f, 7f, true, true),
            ("CamberSlider", "shop.camber", -10f, 10f, 3f, false, false),
        };
        foreach (var (name, key, min, max, value, whole, enabled) in sliders)
        {
            var label = UiBuilder.LocalisedLabel(panel, name + "Label", key, UiTheme.SmallSize, enabled ? UiTheme.TextDark : UiTheme.TextMuted, TextAnchor.MiddleLeft, FontStyle.Bold);
            TopLeft(label.Rt(), pad, y, 360, 32);
            label.Wrap = false;
            label.AutoShrink = true;
            var valueText = UiBuilder.Label(panel, name + "Value", "", UiTheme.SmallSize, UiTheme.Secondary, TextAnchor.MiddleRight, FontStyle.Bold);
            TopLeft(valueText.Rt(), 520 - pad - 100, y, 100, 32);
            var s = UiBuilder.Slider(panel, name, min, max, value, whole, null, enabled ? UiTheme.Primary : UiTheme.Disabled);
            TopLeft(s.Rt(), pad, y + 34, 464, 56);
            s.Interactable = enabled;
            // The text depends on the slider's kind. Whole-number sliders show an integer, such as
            // 7; a range that starts below zero shows a sign and one decimal, so 3 gives "+3.0";
            // the rest are read as fractions, so 0.25 gives "25%". The function uses this turn's
            // own whole and min, so each slider keeps its format.
            string Show(float v) => whole ? ((int)v).ToString(System.Globalization.CultureInfo.InvariantCulture) : v.ToString(min < 0 ? "+0.0;-0.0;0.0" : "0%", System.Globalization.CultureInfo.InvariantCulture);
            // Set once by hand, because the listener is added after the slider has its value and
            // only reports later changes. Reading s.Value shows what the slider really holds.
            valueText.Value = Show(s.Value);
            s.OnValueChanged.AddListener(v => valueText.Value = Show(v));
            y += 90;
        }

        // Fills: a fuel gauge, an advert countdown ring and a loading bar.
        var fuelIcon = UiBuilder.Image(panel, "FuelIcon", UiSprites.FuelPump, UiTheme.TextDark);
        TopLeft(fuelIcon.Rt(), pad, y + 6, 44, 44);
        fuelIcon.PreserveAspect = true;
        var gaugeBg = UiBuilder.Image(panel, "FuelGauge", UiSprites.RoundedRect(14), UiTheme.Track);
        TopLeft(gaugeBg.Rt(), pad + 56, y + 14, 250, 28);
        var gauge = UiBuilder.Image(gaugeBg.Transform, "Fill", UiSprites.HorizontalGradient(UiTheme.Danger, UiTheme.Success), Color.White);
        gauge.Rt().Stretch(3, 3, 3, 3);
        // The two fill styles differ. Here the image keeps its full size and FillAmount decides
        // how much of it is shown, so the colour at a given spot stays put as the level changes;
        // the loading bar further down changes its width instead.
        gauge.Type = ImageType.Filled;
        gauge.FillMethod = FillMethod.Horizontal;
        gauge.FillAmount = 0.68f;

        var ringBg = UiBuilder.Image(panel, "AdCountdown", UiSprites.CircleOutline(0.22f), UiTheme.Track);
        TopLeft(ringBg.Rt(), 520 - pad - 150, y - 10, 76, 76);
        // The coloured ring lies exactly over a track ring of the same outline, so the part that
        // FillAmount leaves out shows the track.
        var ring = UiBuilder.Image(ringBg.Transform, "Ring", UiSprites.CircleOutline(0.22f), UiTheme.Warning);
        ring.Rt().Stretch();
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = 2;
        ring.FillAmount = 0.65f;
        var count = UiBuilder.Label(ringBg.Transform, "Seconds", "3", 34, UiTheme.TextDark, TextAnchor.MiddleCenter, FontStyle.Bold);
        count.Rt().Stretch();
        var pie = UiBuilder.Image(panel, "Pie", UiSprites.Circle(), UiTheme.Purple);
        TopLeft(pie.Rt(), 520 - pad - 60, y + 2, 60, 60);
        pie.Type = ImageType.Filled;
        pie.FillMethod = FillMethod.Radial360;
        pie.FillOrigin = 2;
        pie.FillAmount = 0.75f;
        y += 76;

        var loadingLabel = UiBuilder.LocalisedLabel(panel, "LoadingLabel", "menu.loading", UiTheme.SmallSize, UiTheme.TextMuted);
        TopLeft(loadingLabel.Rt(), pad, y, 300, 30);
        var barBg = UiBuilder.Image(panel, "LoadingBar", UiSprites.RoundedRect(10), UiTheme.Track);
        TopLeft(barBg.Rt(), pad, y + 34, 464, 20);
        var bar = UiBuilder.Image(barBg.Transform, "Fill", UiSprites.RoundedRect(10), UiTheme.Secondary);
        bar.Rt().Stretch();
        // Must come after Stretch, which spans the whole track. With no margins the bar is 0.42 of
        // the track's 464, about 195 wide.
        bar.Rt().AnchorMax = new Vector2(0.42f, 1f); // progress bars grow by their right anchor
        y += 58;

        // A pager of cars: drag, flick or use the arrows; the bar below shows where the list is.
        var pager = UiBuilder.ScrollView(panel, "CarPager", true, false, out var content);
        TopLeft(pager.Rt(), pad + 56, y, 352, 140);
        pager.MovementType = ScrollMovement.Elastic;
        var cars = new[] { ("Hatch", UiTheme.Danger, false), ("Sedan", UiTheme.Secondary, false), ("Pickup", UiTheme.Success, true), ("Van", UiTheme.Purple, true) };
        // Each page is as wide as the view, 352, so the content is 1408 and can scroll 1056, three
        // pages. That makes page i sit at the normalised position i / 3, which is what
        // GalleryPager computes. A card of 336 with an offset of 8 is centred in its page; card
        // width may change, but the step has to equal the view width.
        content.SizeDelta = new Vector2(352 * cars.Length, 0);
        for (int i = 0; i < cars.Length; i++)
        {
            var (carName, color, locked) = cars[i];
            var card = UiBuilder.Image(content.Transform, "Card" + carName, UiSprites.RoundedRect(UiTheme.RadiusMedium), UiTheme.PanelAlt);
            card.Rt().Place(new Vector2(0, 0.5f), new Vector2(336, 132), new Vector2(i * 352 + 8, 0), new Vector2(0, 0.5f));
            var icon = UiBuilder.Image(card.Transform, "Car", UiSprites.Car, color);
            icon.PreserveAspect = true;
            icon.Rt().Place(new Vector2(0.5f, 1), new Vector2(160, 88), new Vector2(0, -4), new Vector2(0.5f, 1));
            var nameText = UiBuilder.Label(card.Transform, "Name", carName, UiTheme.SmallSize, UiTheme.TextDark, TextAnchor.MiddleCenter, FontStyle.Bold);
            nameText.Rt().Place(new Vector2(0.5f, 0), new Vector2(300, 36), new Vector2(0, 4), new Vector2(0.5f, 0));
            if (locked)
            {
                var badge = UiBuilder.Image(card.Transform, "Lock", UiSprites.Circle(), UiTheme.Warning);
                badge.Rt().Place(new Vector2(1, 1), new Vector2(52, 52), new Vector2(-10, -10));
                var lockIcon = UiBuilder.Image(badge.Transform, "Icon", UiSprites.Lock, UiTheme.TextDark);
                lockIcon.Rt().Stretch(12, 12, 12, 12);
            }
        }
        var dots = UiBuilder.Scrollbar(panel, "CarPagerBar", vertical: false);
        TopLeft(dots.Rt(), pad + 56, y + 148, 352, 12);
        pager.HorizontalScrollbar = dots;
        var snap = pager.GameObject.AddComponent<GalleryPager>();
        // Needed for the pager to work at all: with the default of 1 a finished drag is ignored
        // and both arrows stay on page 0.
        snap.Pages = cars.Length;
        // The arrows call the pager's own methods, so it has to exist before them. At either end
        // they stay where they are and do not wrap round.
        var prev = UiBuilder.IconButton(panel, "PagerPrev", UiSprites.ArrowLeft, snap.Previous, ButtonStyle.Light, 48);
        TopLeft(prev.Rt(), pad, y + 46, 48, 48);
        var next = UiBuilder.IconButton(panel, "PagerNext", UiSprites.ArrowRight, snap.Next, ButtonStyle.Light, 48);
        TopLeft(next.Rt(), 520 - pad - 48, y + 46, 48, 48);
    }

    static void LanguagesPanel(Transform panel)
    {
        const float pad = UiTheme.Padding;
        float cellW = (792 - 2 * pad - 12) / 2f, cellH = 60;
        var group = new List<(string Code, Image Bg)>();
        for (int i = 0; i < Localisation.Languages.Count; i++)
        {
            string code = Localisation.Languages[i];
            // Two columns filled downwards, nine to a column: index 10 goes to column 1, row 1.
            // The ninth row ends at 80 + 8 * 65 + 60 = 660, just inside the panel's 664, and a
            // nineteenth language would open a third column for which cellW leaves no room.
            int col = i / 9, row = i % 9;
            var b = UiBuilder.Button(panel, "Language_" + code, "", null, ButtonStyle.Light);
            TopLeft(b.Rt(), pad + col * (cellW + 12), 80 + row * (cellH + 5), cellW, cellH);
            var img = b.GetComponent<Image>()!;
            img.ShadowColor = Color.Clear;
            img.Color = UiTheme.PanelAlt;
            b.PressedScale = 0.97f;
            // The button's own label is removed because the row carries a chip, a name and a
            // sample sentence instead.
            EngineObject.Destroy(b.Transform.Find("Label")!.GameObject);
            var chip = UiBuilder.Image(b.Transform, "Chip", UiSprites.RoundedRect(10), ChipColor(i));
            chip.Rt().Place(new Vector2(0, 0.5f), new Vector2(50, 30), new Vector2(8, 0), new Vector2(0, 0.5f));
            var badge = UiBuilder.Label(chip.Transform, "Code", code.ToUpperInvariant(), 14, UiTheme.TextLight, TextAnchor.MiddleCenter, FontStyle.Bold);
            badge.Rt().Stretch(3, 0, 3, 0);
            badge.AutoShrink = true;
            badge.Wrap = false;
            badge.MinFontSize = 9;
            // The text is fetched for this row's language, not the current one, and goes into a
            // plain label. Each language therefore stays readable in its own words when the screen
            // switches.
            var name = UiBuilder.Label(b.Transform, "Name", Localisation.Get("lang.name", code), 19, UiTheme.TextDark, TextAnchor.UpperLeft, FontStyle.Bold);
            name.Rt().Stretch(68, cellH - 28, 10, 2);
            name.Wrap = false;
            name.AutoShrink = true;
            var sample = UiBuilder.Label(b.Transform, "Sample", Localisation.Get("lang.sample", code), 15, UiTheme.TextMuted, TextAnchor.UpperLeft);
            sample.Rt().Stretch(68, 3, 10, 26);
            sample.LineSpacing = 0.86f;
            sample.AutoShrink = true;
            sample.MinFontSize = 10;
            sample.MirrorForRightToLeft = true;
            name.MirrorForRightToLeft = true;
            // code is declared inside the loop, so each listener keeps its own language. Moving it
            // outside would make all rows choose the last one.
            b.OnClick.AddListener(() => Localisation.SetLanguage(code));
            group.Add((code, img));
        }
        panel.GameObject.AddComponent<LanguageHighlight>().Rows = group;
    }

    static Color ChipColor(int i)
    {
        Color[] palette = [UiTheme.Primary, UiTheme.Secondary, UiTheme.Success, UiTheme.Purple, UiTheme.Danger, new Color(0.1f, 0.65f, 0.75f)];
        // The palette repeats after six. Rows next to each other in the two columns are nine
        // apart, and 9 % 6 is 3, so neighbours take different entries both across and down.
        return palette[i % palette.Length];
    }

    static void TouchPanel(Transform panel)
    {
        // Stick.
        var area = UiBuilder.Node(panel, "JoystickArea").Rt();
        TopLeft(area, 20, 74, 146, 146);
        // A fully transparent image over the whole square gives the pointer something to hit, also
        // in the corners outside the round ring. The joystick sits on this same object and is
        // given ring and knob as its visible parts.
        var hit = area.GameObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        var ring = UiBuilder.Image(area.Transform, "Ring", UiSprites.Circle(), new Color(0.12f, 0.16f, 0.25f, 0.12f));
        ring.Rt().Stretch();
        var ringLine = UiBuilder.Image(ring.Transform, "Line", UiSprites.CircleOutline(0.06f), new Color(0.12f, 0.16f, 0.25f, 0.35f));
        ringLine.Rt().Stretch();
        var knob = UiBuilder.Image(ring.Transform, "Knob", UiSprites.Circle(), UiTheme.Secondary);
        knob.Rt().Place(new Vector2(0.5f, 0.5f), new Vector2(66, 66));
        knob.ShadowColor = UiTheme.Shadow;
        // Half of the knob's 66, which makes the shadow round like the knob.
        knob.ShadowRadius = 33;
        knob.ShadowBlur = 8;
        var stick = area.GameObject.AddComponent<Joystick>();
        stick.Background = ring.Rt();
        stick.Handle = knob.Rt();

        // Jump.
        var jump = UiBuilder.IconButton(panel, "JumpButton", UiSprites.ArrowUp, null, ButtonStyle.Primary, 104);
        TopLeft(jump.Rt(), 178, 100, 92, 92);
        // The icon button is built for its looks only. Its button component is taken off at once
        // and a TouchButton takes its place on the same object, so a press is not handled by both.
        // The image stays and is handed over as the graphic to tint, and colours and pressed scale
        // have to be set again.
        EngineObject.DestroyImmediate(jump);
        var tb = jump.GameObject.AddComponent<TouchButton>();
        // TouchReadout asks VirtualInput for the same name, so the two strings must agree.
        tb.ButtonName = "Jump";
        tb.TargetGraphic = jump.GameObject.GetComponent<Image>();
        tb.Colors = UiTheme.ButtonColors;
        tb.PressedScale = 0.92f;

        // Pedals: brake and throttle on the vertical axis.
        var brake = Pedal(panel, "BrakePedal", UiTheme.Danger, -1f);
        TopLeft(brake.Rt(), 282, 96, 56, 110);
        var gas = Pedal(panel, "GasPedal", UiTheme.Success, 1f);
        TopLeft(gas.Rt(), 344, 84, 62, 124);

        // Wheel.
        var wheel = UiBuilder.Image(panel, "SteeringWheel", UiSprites.SteeringWheel, UiTheme.TextDark);
        TopLeft(wheel.Rt(), 400 + 4, 84, 104, 124);
        // Set explicitly so the picture itself can be grabbed; the wheel has no separate touch
        // area as the joystick does.
        wheel.RaycastTarget = true;
        wheel.PreserveAspect = true;
        wheel.GameObject.AddComponent<SteeringWheel>();

        var readout = UiBuilder.Label(panel, "TouchReadout", "", 16, UiTheme.TextMuted, TextAnchor.MiddleRight);
        TopLeft(readout.Rt(), 180, 208, 320, 24);
        readout.Wrap = false;
        readout.GameObject.AddComponent<TouchReadout>();
    }

    static TouchAxisButton Pedal(Transform panel, string name, Color color, float value)
    {
        var go = UiBuilder.Node(panel, name);
        var img = go.AddComponent<Image>();
        img.Sprite = UiSprites.Pedal;
        img.Color = color;
        img.PreserveAspect = true;
        var b = go.AddComponent<TouchAxisButton>();
        b.AxisName = "Vertical";
        b.Value = value;
        b.RampTime = 0.25f;
        b.TargetGraphic = img;
        b.Colors = UiTheme.ButtonColors;
        b.PressedScale = 0.93f;
        return b;
    }

    static void IconsPanel(Transform panel)
    {
        var grid = UiBuilder.Node(panel, "IconGrid");
        TopLeft(grid.Rt(), UiTheme.Padding, 74, 464, 150);
        var g = grid.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(42, 42);
        // Ten cells of 42 with nine gaps of 4.8 take 463.2 of the 464 available. In height three
        // rows need 3 * 42 + 2 * 8 = 142 of 150, so up to 30 icons fit. The layout group places
        // the cells, which is why they get no position here.
        g.Spacing = new Vector2(4.8f, 8);
        g.Constraint = GridConstraint.FixedColumnCount;
        g.ConstraintCount = 10;
        var all = UiSprites.AllIcons();
        Color[] tints = [UiTheme.TextDark, UiTheme.Secondary, UiTheme.Primary, UiTheme.Success, UiTheme.Purple, UiTheme.Danger];
        for (int i = 0; i < all.Count; i++)
        {
            var (iconName, sprite) = all[i];
            var cell = UiBuilder.Image(grid.Transform, "Icon_" + iconName, UiSprites.RoundedRect(14), UiTheme.PanelAlt);
            var icon = UiBuilder.Image(cell.Transform, "Glyph", sprite, tints[i % tints.Length]);
            icon.PreserveAspect = true;
            icon.Rt().Stretch(7, 7, 7, 7);
        }
    }
}

/// <summary>Eases the gallery's car list onto whole pages after a drag and steps it with the arrows.</summary>
public sealed class GalleryPager : Behaviour, Zul.Platform.UI.IEndDragHandler, Zul.Platform.UI.IBeginDragHandler
{
    /// <summary>
    /// The position to ease to, on the scroll view's scale from 0 for the first page to 1 for the
    /// last. It only counts while easing is true.
    /// </summary>
    float target;
    bool easing;

    public int Pages { get; set; } = 1;
    public int Page { get; private set; }

    /// <summary>
    /// Looked up on the same object at each use. Without a ScrollRect both the drag end and the
    /// easing do nothing.
    /// </summary>
    ScrollRect? Scroll => GetComponent<ScrollRect>();

    /// <summary>
    /// Easing has to stop here, or LateUpdate would keep writing the position and pull the list
    /// from under the finger.
    /// </summary>
    public void OnBeginDrag(Zul.Platform.UI.PointerEventData e) => easing = false;

    public void OnEndDrag(Zul.Platform.UI.PointerEventData e)
    {
        if (Scroll is not { } s || Pages < 2) return;
        float pos = s.HorizontalNormalizedPosition;
        // A flick moves one page in its direction; a slow drag settles on the nearest page.
        float v = s.Velocity.X;
        // With four pages a position of 0.4 gives 1.2 and so page 1. An exact half goes to the
        // even page, and a position past the end, which elastic scrolling allows, is brought back
        // into range by GoTo.
        int nearest = (int)MathF.Round(pos * (Pages - 1));
        // A speed above 600 counts as a flick. Negative speed means the content moves left, which
        // brings the next page. The step counts from the page last settled on, not from where the
        // list is now, so one flick never skips a page.
        if (MathF.Abs(v) > 600) nearest = Math.Clamp(Page + (v < 0 ? 1 : -1), 0, Pages - 1);
        GoTo(nearest);
    }

    public void Next() => GoTo(Page + 1);
    public void Previous() => GoTo(Page - 1);

    /// <summary>
    /// Clamps the page and turns it into a scroll position: page 2 of 4 gives 2 / 3. A single page
    /// is handled apart, since Pages - 1 would be zero and the division would give NaN. Pages must
    /// be at least 1, because Math.Clamp throws when its upper limit is below the lower one.
    /// </summary>
    void GoTo(int page)
    {
        Page = Math.Clamp(page, 0, Pages - 1);
        target = Pages > 1 ? Page / (float)(Pages - 1) : 0f;
        easing = true;
    }

    public override void LateUpdate()
    {
        if (!easing || Scroll is not { } s) return;
        // Repeated on each easing frame so that speed left from the drag does not work against the
        // easing.
        s.StopMovement();
        float pos = s.HorizontalNormalizedPosition;
        // Covers a share of the remaining way: at 60 frames a second 12 / 60 = 0.2, so one page
        // out of four takes about 27 frames. The limit of 1 prevents overshoot after a long frame,
        // and unscaled time keeps the list moving when game time is paused.
        float next = pos + (target - pos) * MathF.Min(1f, Time.UnscaledDeltaTime * 12f);
        // Such an approach never quite arrives, so the last 0.001, about one pixel of the 1056, is
        // jumped and easing ends. After that the scroll view is left alone.
        if (MathF.Abs(next - target) < 0.001f) { next = target; easing = false; }
        s.HorizontalNormalizedPosition = next;
    }
}

/// <summary>Gives its widget the keyboard/gamepad focus when the screen opens.</summary>
public sealed class FocusOnStart : Behaviour
{
    /// <summary>
    /// If there is no current event system, nothing happens.
    /// </summary>
    public override void Start() => Zul.Platform.UI.EventSystem.Current?.Focus(GameObject);
}

/// <summary>Marks the row of the language in use.</summary>
public sealed class LanguageHighlight : Behaviour
{
    public List<(string Code, Image Background)> Rows { get; set; } = new();

    /// <summary>
    /// The event tells only of later changes, so the rows held at this moment are marked directly.
    /// OnDisable takes the handler off again; without that the static event would hold on to this
    /// object, and enabling it twice would mark twice.
    /// </summary>
    public override void OnEnable()
    {
        Localisation.LanguageChanged += Mark;
        Mark(Localisation.CurrentLanguage);
    }

    public override void OnDisable() => Localisation.LanguageChanged -= Mark;

    /// <summary>
    /// Recolours all rows on each change, which clears the former mark without having to remember
    /// it. Images that have been destroyed are skipped.
    /// </summary>
    void Mark(string current)
    {
        foreach (var (code, bg) in Rows)
            if (bg.IsAlive()) bg.Color = code == current ? new Color(1f, 0.92f, 0.78f) : UiTheme.PanelAlt;
    }
}

/// <summary>Shows what the touch controls write.</summary>
public sealed class TouchReadout : Behaviour
{
    /// <summary>
    /// Reads the virtual input anew each frame, so it shows the combined result whichever control
    /// wrote it. The three-part format gives positive values a plus sign and zero none: 0.5 shows
    /// as "+0.50", -1 as "-1.00". Without a Text on the same object it does nothing.
    /// </summary>
    public override void Update()
    {
        if (GetComponent<Text>() is not { } t) return;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        t.Value = string.Format(inv, "H {0:+0.00;-0.00;0.00}   V {1:+0.00;-0.00;0.00}   Jump {2}",
            VirtualInput.GetAxis("Horizontal"), VirtualInput.GetAxis("Vertical"), VirtualInput.GetButton("Jump") ? "●" : "○");
    }
}
