/*
 * Builds a scene that lays out the interface elements under a top bar in three columns, with a
 * window over them. Register adds one scene name for the language in use and one for each
 * language, and all of them lead to Build, which settles the language before it creates any text.
 * The window is built before the first column because a button there opens it. The window's
 * Animator holds the "Open" flag, which that button, the window's own buttons and its back action
 * set, and which GalleryWindow reads each frame. Changing the language reloads the scene, since
 * some texts are composed only once. The components at the end animate or respond on their own
 * once Build has attached them.
 */
using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Rendering;
using Stuntway.Engine.UI;
using Stuntway.Game.Ui;

namespace Stuntway.Game.SceneBuilders;

/// <summary>
/// Every interface element in each of its states, the sprite sheet, and a long text in every
/// language, for looking at and for the window test. "UiGallery" shows the stored language;
/// "UiGallery_Russian" and the like switch to that language first.
/// </summary>
public static class UiGallery
{
    public const string SceneName = "UiGallery";

    /// <summary>
    /// Scene names are SceneName alone or with an underscore and the enum name, so adding a
    /// language to AvailableLanguage adds its scene without a change here.
    /// </summary>
    public static void Register()
    {
        Scenes.Register(SceneName, () => Build(null));
        // The loop variable is new in each pass, so each lambda keeps its own language although it
        // runs only when that scene loads.
        foreach (AvailableLanguage l in Enum.GetValues<AvailableLanguage>())
            Scenes.Register(SceneName + "_" + l, () => Build(l));
    }

    /// <summary>The translation rows the long text is made of.</summary>
    static readonly IReadOnlyList<string> LongTextKeys = ["D3_Touch_Description", "RATE_LikeThisGame_2", "RATE_Result_2", "NoInternet", "Unlock_as_you_play"];

    /// <summary>
    /// A null language keeps the current one. Missing localization data is tolerated too: the
    /// switch is skipped, and the methods given the data fall back to English, enum names or empty
    /// text.
    /// </summary>
    public static void Build(AvailableLanguage? language)
    {
        LocalizationData? data = LocalizationData.Entity;
        // This has to run before any text is built, because Texts reads the current language and
        // its font once, while building. A language that is already current is not set again.
        if (language is { } l && data != null && data.CurrentLanguage != l) data.ChangeLanguage(l);

        UiBuild.EventSystem();
        Canvas canvas = UiBuild.Canvas("GalleryCanvas");
        Transform root = canvas.Owner.Transform;
        RectTransform background = UiBuild.Fill(root, "Background");
        // One pixel wide and 64 high, stretched over the canvas. Dividing y by 63 rather than 64
        // makes the last row reach the second colour exactly.
        background.Owner.Add<Image>(i =>
        {
            i.Texture = Texture.Generate("GalleryBackground", 1, 64, (_, y) => Color.Lerp(new Color(0.2f, 0.27f, 0.42f), new Color(0.07f, 0.09f, 0.15f), y / 63f));
            // The background covers the whole canvas, so it must not count as a target for the
            // pointer.
            i.HitTarget = false;
        });

        TopBar(root, data);
        RectTransform columns = UiBuild.Fill(root, "Columns");
        // The top bar starts 20 down and is 100 high, so it ends at 120; the inset of 140 leaves a
        // gap of 20 below it.
        columns.Stretch(40, 140, 40, 76);
        columns.Owner.Add<LayoutGroup>(g => { g.Kind = LayoutKind.Row; g.Spacing = 30; g.StretchAcross = true; g.ExpandAlong = true; });
        // Made after the columns' parent, so it comes later among the root's children, and before
        // Controls, which needs it for the button that opens it.
        Image window = Window(root);
        Controls(columns.Owner.Transform, window);
        Images(columns.Owner.Transform);
        Texts(columns.Owner.Transform, data);
        new SceneObject("GalleryDebug").Add<GalleryDebugGui>();
    }

    // ---- top bar: title, language switch, currencies, icon buttons ----

    static void TopBar(Transform root, LocalizationData? data)
    {
        RectTransform bar = UiBuild.Element(root, "TopBar", Anchor.Top, new Vector2(0, 100));
        // Anchoring to both top corners makes the bar follow the canvas width; the size set below
        // is then a difference from that width, not a width of its own.
        bar.AnchorMin = Anchor.TopLeft;
        bar.AnchorMax = Anchor.TopRight;
        bar.Pivot = Anchor.Top;
        // 80 narrower than the canvas with a centred pivot leaves 40 free on each side, in line
        // with the columns' side insets.
        bar.Size = new Vector2(-80, 100);
        bar.Position = new Vector2(0, 20);
        bar.Owner.Add<Image>(i => { i.Sprite = UiSprites.Panel; i.Kind = ImageKind.Sliced; i.Color = UiTheme.Panel; });
        Transform b = bar.Owner.Transform;
        UiBuild.Label(b, "Title", "Interface gallery", Anchor.Left, new Vector2(440, 80), new Vector2(36, 0), 48, TextAlign.Left);

        // Language: previous, its name in its own script and font, next.
        RectTransform lang = UiBuild.Element(b, "Language", Anchor.Center, new Vector2(480, 90), new Vector2(-150, 0));
        Button prev = UiBuild.IconButton(lang.Owner.Transform, "Prev", UiSprites.Arrow, Anchor.Left, 76, new Vector2(40, 0), () => Switch(data, -1));
        // The same arrow serves both directions: "Next" uses it as drawn and "Prev" turns it by
        // half a turn. Only the icon child is rotated, so the button itself keeps its layout.
        prev.Owner.Transform.Find("Icon")!.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        UiBuild.IconButton(lang.Owner.Transform, "Next", UiSprites.Arrow, Anchor.Right, 76, new Vector2(-40, 0), () => Switch(data, +1));
        // The row with the key "English" holds each language's own name, as the list in Texts also
        // relies on, so this label names whichever language is current.
        Localized(UiBuild.Label(lang.Owner.Transform, "Name", "", Anchor.Center, new Vector2(300, 80), default, 44), "English");

        // Currencies and icon buttons on the right.
        RectTransform right = UiBuild.Element(b, "Right", Anchor.Right, new Vector2(700, 90), new Vector2(-20, 0));
        // With the pivot on the right and the row aligned to its end, the counters and buttons
        // keep to the right edge whatever their total width.
        right.Pivot = Anchor.Right;
        right.Owner.Add<LayoutGroup>(g => { g.Kind = LayoutKind.Row; g.Spacing = 18; g.Along = LayoutAlign.End; });
        Counter(right.Owner.Transform, "Coins", UiSprites.Coin, UiTheme.Gold, "12 450");
        Counter(right.Owner.Transform, "Gold", UiSprites.Gold, new Color(1f, 0.66f, 0.15f), "380");
        UiBuild.IconButton(right.Owner.Transform, "Sound", UiSprites.Sound, Anchor.Center, 80);
        UiBuild.IconButton(right.Owner.Transform, "Music", UiSprites.Music, Anchor.Center, 80);
        UiBuild.IconButton(right.Owner.Transform, "Pause", UiSprites.Pause, Anchor.Center, 80, color: UiTheme.Primary);
    }

    /// <summary>
    /// The amount is plain text given by the caller, not bound to any stored currency, so it stays
    /// as written.
    /// </summary>
    static void Counter(Transform parent, string name, Sprite icon, Color tint, string amount)
    {
        Image pill = UiBuild.Panel(parent, name, Anchor.Center, new Vector2(190, 70), default, UiTheme.Track);
        pill.BorderScale = 0.8f;
        UiBuild.Image(pill.Owner.Transform, "Icon", icon, Anchor.Left, new Vector2(50, 50), new Vector2(36, 0), tint);
        Text t = UiBuild.Label(pill.Owner.Transform, "Amount", amount, Anchor.Right, new Vector2(120, 60), new Vector2(-18, 0), 34, TextAlign.Right);
        // Pivot and alignment are both on the right, so the text ends 18 from the pill's edge and
        // a longer amount grows towards the icon.
        t.Rect.Pivot = Anchor.Right;
    }

    /// <summary>
    /// Moves a number of languages forwards or backwards, wrapping at both ends; without
    /// localization data the arrows do nothing.
    /// </summary>
    static void Switch(LocalizationData? data, int step)
    {
        if (data == null) return;
        int n = Enum.GetValues<AvailableLanguage>().Length;
        // The enum values are taken to run from 1 to n without gaps, so 1 is subtracted for the
        // modulo and added back after it. Adding n keeps the remainder from going negative: from
        // language 1 with step -1 it gives (0 - 1 + n) % n + 1 = n, and from n with step +1 it
        // gives 1.
        int next = ((int)data.CurrentLanguage - 1 + step + n) % n + 1;
        data.ChangeLanguage((AvailableLanguage)next);
        // Loads the plain name on purpose: a scene with a language suffix would switch straight
        // back to its own language in Build.
        Scenes.Load(SceneName); // every text of the page in the new language and font
    }

    // ---- shared pieces ----

    static RectTransform Column(Transform parent, string name, string title)
    {
        // The size is only a start, because the group holding the columns stretches them across
        // and expands them along.
        Image panel = UiBuild.Panel(parent, name, Anchor.Center, new Vector2(100, 100));
        panel.Owner.Add<LayoutGroup>(g =>
        {
            g.Kind = LayoutKind.Column;
            g.Spacing = 18;
            g.Padding = new UiEdges(30, 24, 30, 24);
            g.Along = LayoutAlign.Start;
            g.StretchAcross = true;
        });
        UiBuild.Label(panel.Owner.Transform, "Header", title, Anchor.Center, new Vector2(100, 50), default, 36, TextAlign.Left, UiTheme.TextMuted);
        // Callers add their rows under this rectangle's owner, where the column group stacks them
        // below the header in the order they are created.
        return panel.Rect;
    }

    /// <summary>
    /// Only the height matters to callers: the column stretches the row to its own width, and the
    /// row in turn shares that width among its children.
    /// </summary>
    static RectTransform Row(Transform parent, string name, float height, float spacing = 16)
    {
        RectTransform row = UiBuild.Element(parent, name, Anchor.Center, new Vector2(100, height));
        row.Owner.Add<LayoutGroup>(g => { g.Kind = LayoutKind.Row; g.Spacing = spacing; g.StretchAcross = true; g.ExpandAlong = true; });
        return row;
    }

    /// <summary>
    /// Binds a text to a translation row and returns the same text, so the call can wrap the
    /// creation of a label. Callers pass an empty content because the localizer supplies the words.
    /// </summary>
    static Text Localized(Text text, string key)
    {
        text.Owner.Add<TextLocalizer>(t => { t.StringId = true; t.StringKey = key; });
        return text;
    }

    /// <summary>
    /// Depends on the toggle having a child named "Text" that carries a Text component; if either
    /// were missing, this would throw while the scene is being built.
    /// </summary>
    static Text CaptionOf(Toggle toggle) => toggle.Owner.Transform.Find("Text")!.Owner.Get<Text>()!;

    // ---- column 1: buttons in each state, toggles, tabs, sliders ----

    static void Controls(Transform columns, Image window)
    {
        RectTransform col = Column(columns, "Controls", "Buttons, toggles, sliders");
        Transform c = col.Owner.Transform;
        (string key, SelectionState? state, Color color)[] buttons =
        [
            ("PLAY", null, UiTheme.Primary), ("NEXT", SelectionState.Hover, UiTheme.Primary), ("RESTART", SelectionState.Pressed, UiTheme.Primary),
            ("CONTINUE", SelectionState.Selected, UiTheme.Positive), ("LOCKED", SelectionState.Disabled, UiTheme.Secondary),
        ];
        // Parallel to the buttons array above: entry i names the state of button i, so both must
        // keep the same order and length.
        string[] states = ["normal", "hover", "pressed", "selected", "disabled"];
        // The first three samples go into the first row and the other two into the second, where
        // the cell of the window button makes up the third.
        RectTransform r1 = Row(c, "States1", 136), r2 = Row(c, "States2", 136);
        for (int i = 0; i < buttons.Length; i++)
        {
            RectTransform cell = UiBuild.Element(i < 3 ? r1.Owner.Transform : r2.Owner.Transform, "Cell" + i, Anchor.Center, new Vector2(100, 100));
            // The zero width is relative: once the anchors below span the cell's top edge, the
            // button is exactly as wide as its cell and 96 high.
            Button button = UiBuild.Button(cell.Owner.Transform, buttons[i].key, "", Anchor.Top, new Vector2(0, 96), default, null, buttons[i].color);
            button.Rect.AnchorMin = Anchor.TopLeft;
            button.Rect.AnchorMax = Anchor.TopRight;
            // Null for the first button, which leaves it to react to the pointer; the others are
            // given a fixed state to look at.
            button.PreviewState = buttons[i].state;
            // The preview alone concerns the look, so the disabled sample is also barred from
            // interaction.
            if (buttons[i].state == SelectionState.Disabled) button.Interactable = false;
            Localized(UiBuild.Caption(button.Owner.Transform, ""), buttons[i].key);
            UiBuild.Label(cell.Owner.Transform, "State", states[i], Anchor.Bottom, new Vector2(200, 32), default, 24, TextAlign.Center, UiTheme.TextMuted)
                .Rect.Pivot = Anchor.Bottom;
        }
        RectTransform openCell = UiBuild.Element(r2.Owner.Transform, "OpenCell", Anchor.Center, new Vector2(100, 100));
        // The Animator is looked up on each click rather than here; Window has already attached it
        // to the panel by the time it returns.
        Button open = UiBuild.Button(openCell.Owner.Transform, "OpenWindow", "", Anchor.Top, new Vector2(0, 96), default,
            () => window.Owner.Get<Animator>()!.SetBool("Open", true), UiTheme.Secondary);
        open.Rect.AnchorMin = Anchor.TopLeft;
        open.Rect.AnchorMax = Anchor.TopRight;
        Localized(UiBuild.Caption(open.Owner.Transform, ""), "SETTING");
        UiBuild.Label(openCell.Owner.Transform, "State", "opens a window", Anchor.Bottom, new Vector2(260, 32), default, 24, TextAlign.Center, UiTheme.TextMuted)
            .Rect.Pivot = Anchor.Bottom;

        RectTransform toggles = Row(c, "Toggles", 64);
        Localized(CaptionOf(UiBuild.Toggle(toggles.Owner.Transform, "On", "", Anchor.Center, new Vector2(100, 60), default, true)), "ON");
        Localized(CaptionOf(UiBuild.Toggle(toggles.Owner.Transform, "Off", "", Anchor.Center, new Vector2(100, 60), default, false)), "OFF");

        // Tabs: a toggle group where exactly one is on.
        RectTransform tabs = Row(c, "Tabs", 80, 10);
        ToggleGroup group = tabs.Owner.Add<ToggleGroup>();
        string[] tabKeys = ["CARS", "SKINS", "Levels"];
        for (int i = 0; i < tabKeys.Length; i++)
        {
            RectTransform tab = UiBuild.Element(tabs.Owner.Transform, "Tab" + i, Anchor.Center, new Vector2(100, 80));
            tab.Owner.Add<Image>(x => { x.Sprite = UiSprites.Button; x.Kind = ImageKind.Sliced; x.Color = UiTheme.PanelLight; });
            Localized(UiBuild.Caption(tab.Owner.Transform, "", 34), tabKeys[i]);
            Image mark = UiBuild.Image(tab.Owner.Transform, "Underline", UiSprites.White, Anchor.Bottom, new Vector2(0, 8), new Vector2(0, -10), UiTheme.Primary);
            // Anchored from 20 % to 80 % of the tab's bottom edge with zero extra width, so under
            // a tab 200 wide the line is 120 long and centred.
            mark.Rect.AnchorMin = new Vector2(0.2f, 1);
            mark.Rect.AnchorMax = new Vector2(0.8f, 1);
            mark.Rect.Pivot = Anchor.Bottom;
            int index = i;
            // The starting state is set without notifying, and the group is joined only
            // afterwards, so the group receives its tabs with just the first one on.
            Toggle t = tab.Owner.Add<Toggle>(x => { x.Checkmark = mark; x.SetIsOnWithoutNotify(index == 0); });
            t.Group = group;
        }

        Localized(UiBuild.Label(c, "SliderLabel", "", Anchor.Center, new Vector2(100, 44), default, 32, TextAlign.Left), "Loading");
        UiBuild.Slider(c, "Smooth", 0, 1, 0.65f, Anchor.Center, new Vector2(100, 34));
        RectTransform stepRow = UiBuild.Element(c, "StepRow", Anchor.Center, new Vector2(100, 60));
        Slider steps = UiBuild.Slider(stepRow.Owner.Transform, "Steps", 0, 10, 7, Anchor.Left, new Vector2(0, 34), default, wholeNumbers: true);
        steps.Rect.AnchorMin = new Vector2(0, 0.5f);
        steps.Rect.AnchorMax = new Vector2(1, 0.5f);
        steps.Rect.Pivot = Anchor.Left;
        // The width is the row's minus 140. In a row 500 wide the slider runs from 26 to 386,
        // clear of the value label, which starts at 400.
        steps.Rect.Size = new Vector2(-140, 34);
        steps.Rect.Position = new Vector2(26, 0);
        // Written by hand because the listener below runs only on a change; it has to agree with
        // the slider's starting value of 7.
        Text value = UiBuild.Label(stepRow.Owner.Transform, "Value", "70%", Anchor.Right, new Vector2(100, 50), default, 34, TextAlign.Right);
        value.Rect.Pivot = Anchor.Right;
        // The cast and the multiplication come before the joining with "%", so step 7 gives "70%".
        steps.OnValueChanged.Add(v => value.Content = (int)v * 10 + "%");

        // Animator parameters: a toggle drives "Play_hide" of the page buttons beside it.
        RectTransform anim = Row(c, "Animations", 90);
        Toggle hide = UiBuild.Toggle(anim.Owner.Transform, "Hide", "Play_hide", Anchor.Center, new Vector2(100, 60), default, false);
        RectTransform pages = UiBuild.Element(anim.Owner.Transform, "Pages", Anchor.Center, new Vector2(100, 90));
        pages.Owner.Add<LayoutGroup>(g => { g.Kind = LayoutKind.Row; g.Spacing = 20; });
        Button back = UiBuild.IconButton(pages.Owner.Transform, "PrevPage", UiSprites.Arrow, Anchor.Center, 84);
        back.Owner.Transform.Find("Icon")!.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        Button forward = UiBuild.IconButton(pages.Owner.Transform, "NextPage", UiSprites.Arrow, Anchor.Center, 84);
        Animator a1 = UiAnimations.Hideable(back.Owner), a2 = UiAnimations.Hideable(forward.Owner);
        // One toggle sets the same flag on two separate animators, which keeps both arrows in
        // step. The toggle starts off and the listener is added afterwards, so nothing is hidden
        // until the first click.
        hide.OnValueChanged.Add(on => { a1.SetBool("Play_hide", on); a2.SetBool("Play_hide", on); });
    }

    // ---- column 2: fills, nine-slice panels, the icon sheet, a wheel turned by dragging ----

    static void Images(Transform columns)
    {
        RectTransform col = Column(columns, "Images", "Fills, panels, icons");
        Transform c = col.Owner.Transform;

        // A horizontal bar at 70 %.
        RectTransform barRow = UiBuild.Element(c, "Bar", Anchor.Center, new Vector2(100, 44));
        Image track = UiBuild.Panel(barRow.Owner.Transform, "Track", Anchor.Left, default, default, UiTheme.Track);
        track.Rect.AnchorMin = Anchor.TopLeft;
        track.Rect.AnchorMax = Anchor.BottomRight;
        track.Rect.Pivot = Anchor.Left;
        // Takes 110 off the row's width: 100 for the percent label and 10 of space before it.
        track.Rect.Size = new Vector2(-110, 0);
        track.BorderScale = 0.5f;
        Image progress = UiBuild.Image(track.Owner.Transform, "Fill", UiSprites.White, Anchor.Center, default, default, UiTheme.Positive);
        progress.Rect.Stretch(8, 8, 8, 8);
        progress.Kind = ImageKind.Filled;
        progress.FillAmount = 0.7f;
        UiBuild.Label(barRow.Owner.Transform, "Percent", "70%", Anchor.Right, new Vector2(100, 44), default, 30, TextAlign.Right).Rect.Pivot = Anchor.Right;

        // Radial fills at a quarter, three fifths and full, one sweeping on real time, and vertical fills.
        RectTransform radials = UiBuild.Element(c, "Radials", Anchor.Center, new Vector2(100, 96));
        radials.Owner.Add<LayoutGroup>(g => { g.Kind = LayoutKind.Row; g.Spacing = 16; g.Along = LayoutAlign.Start; });
        // The last entry is only a starting value, since the sweep animation below drives that
        // dial's fill.
        float[] amounts = [0.25f, 0.6f, 1f, 0f];
        const float Dial = 80;
        for (int i = 0; i < amounts.Length; i++)
        {
            Image back = UiBuild.Image(radials.Owner.Transform, "Radial" + i, UiSprites.Round, Anchor.Center, new Vector2(Dial, Dial), default, UiTheme.Track);
            Image fill = UiBuild.Image(back.Owner.Transform, "Fill", UiSprites.Round, Anchor.Center, new Vector2(Dial, Dial), default, i == 3 ? UiTheme.Primary : UiTheme.Gold);
            fill.Kind = ImageKind.Filled;
            fill.FillMethod = FillMethod.Radial;
            fill.FillOrigin = FillOrigin.Top;
            fill.FillAmount = amounts[i];
            // A smaller disc in the panel's colour covers the middle, which turns the filled disc
            // into a ring: 80 across less a hole of 50 leaves a band 15 wide.
            UiBuild.Image(back.Owner.Transform, "Hole", UiSprites.Round, Anchor.Center, new Vector2(Dial - 30, Dial - 30), default, UiTheme.Panel);
            if (i == 3)
            {
                Animator sweep = fill.Owner.Add<Animator>();
                // The fill runs from 0 at the start to 1 at three seconds; linear easing keeps the
                // speed even, so it is half full at 1.5 seconds, and then the loop starts again
                // from empty.
                var clip = new AnimClip("Sweep", 3f) { Loop = true, Ease = Ease.Linear };
                clip.Track("", AnimProperty.Fill).Key(0, 0).Key(3, 1);
                sweep.State("Sweep", clip);
                UiBuild.Image(back.Owner.Transform, "Play", UiSprites.Play, Anchor.Center, new Vector2(28, 28), default, UiTheme.Text);
            }
            else UiBuild.Label(back.Owner.Transform, "Value", $"{amounts[i] * 100:0}", Anchor.Center, new Vector2(Dial - 30, 40), default, 22);
        }
        for (int i = 0; i < 3; i++)
        {
            Image v = UiBuild.Panel(radials.Owner.Transform, "Vertical" + i, Anchor.Center, new Vector2(28, Dial), default, UiTheme.Track);
            v.BorderScale = 0.4f;
            Image vf = UiBuild.Image(v.Owner.Transform, "Fill", UiSprites.White, Anchor.Center, default, default, UiTheme.Secondary);
            vf.Rect.Stretch(6, 6, 6, 6);
            vf.Kind = ImageKind.Filled;
            vf.FillMethod = FillMethod.Vertical;
            vf.FillOrigin = FillOrigin.Bottom;
            // Gives 0.3, 0.6 and 0.9 for the three bars.
            vf.FillAmount = 0.3f * (i + 1);
        }

        // Nine-slice: one sprite at three sizes and colours, and a greyed button.
        RectTransform slices = UiBuild.Element(c, "Slices", Anchor.Center, new Vector2(100, 110));
        slices.Owner.Add<LayoutGroup>(g => { g.Kind = LayoutKind.Row; g.Spacing = 16; g.Along = LayoutAlign.Start; });
        UiBuild.Panel(slices.Owner.Transform, "Small", Anchor.Center, new Vector2(90, 90), default, UiTheme.PanelLight);
        UiBuild.Panel(slices.Owner.Transform, "Wide", Anchor.Center, new Vector2(180, 70), default, UiTheme.Secondary);
        Button greyed = UiBuild.IconButton(slices.Owner.Transform, "Locked", UiSprites.Lock, Anchor.Center, 100, default, null, UiTheme.Danger);
        greyed.Interactable = false;
        UiBuild.IconButton(slices.Owner.Transform, "Settings", UiSprites.Gear, Anchor.Center, 100);

        // The icon sheet on round badges; the star pulses on its "Play" trigger.
        RectTransform grid = UiBuild.Element(c, "Icons", Anchor.Center, new Vector2(100, 140));
        // Fourteen icons make two rows of seven: 7 × 64 + 6 × 10 = 508 wide and 2 × 64 + 10 = 138
        // high, which fits the element's 140.
        grid.Owner.Add<LayoutGroup>(g => { g.Kind = LayoutKind.Grid; g.Columns = 7; g.CellSize = new Vector2(64, 64); g.Spacing = 10; });
        Color orange = new(1f, 0.66f, 0.15f), wood = new(0.86f, 0.64f, 0.38f);
        // Matched to UiSprites.IconNames by position, so a new icon name needs a tint at the same
        // place here; with fewer tints than names the loop below would run past the end.
        Color[] tints = [Color.White, UiTheme.Positive, UiTheme.Gold, UiTheme.Gold, orange, Color.White, Color.White,
            Color.White, Color.White, Color.White, Color.White, Color.White, wood, Color.White];
        for (int i = 0; i < UiSprites.IconNames.Length; i++)
        {
            Image badge = UiBuild.Image(grid.Owner.Transform, UiSprites.IconNames[i], UiSprites.Round, Anchor.Center, new Vector2(64, 64), default, UiTheme.PanelLight);
            UiBuild.Image(badge.Owner.Transform, "Icon", UiSprites.Get(UiSprites.IconNames[i]), Anchor.Center, new Vector2(40, 40), default, tints[i]);
            // The pulse goes on the badge and not on the icon inside it, so disc and star move
            // together.
            if (UiSprites.IconNames[i] == "star") badge.Owner.Add<GalleryPulse>();
        }

        // A wheel that turns with the finger: pointer events through an event trigger.
        RectTransform wheelRow = UiBuild.Element(c, "WheelRow", Anchor.Center, new Vector2(100, 120));
        Image wheel = UiBuild.Image(wheelRow.Owner.Transform, "Wheel", UiSprites.Round, Anchor.Left, new Vector2(116, 116), new Vector2(58, 0), UiTheme.PanelLight);
        // GalleryWheel works from pointer events, which reach the wheel only if it counts as a
        // target.
        wheel.HitTarget = true;
        // The arrow makes the turning visible, as a plain round sprite looks the same at every
        // angle. Being a child of the wheel, it turns along with it.
        UiBuild.Image(wheel.Owner.Transform, "Spoke", UiSprites.Arrow, Anchor.Center, new Vector2(70, 70), default, UiTheme.Primary)
            .Owner.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2);
        wheel.Owner.Add<GalleryWheel>();
        UiBuild.Label(wheelRow.Owner.Transform, "Hint", "drag the wheel round: pointer down, drag and up events", Anchor.Left, default, default, 26, TextAlign.Left, UiTheme.TextMuted)
            .Rect.Stretch(150, 0, 0, 0);
    }

    // ---- column 3: effects, the long text, every language ----

    static string LongText(LocalizationData? data, AvailableLanguage language)
    {
        if (data == null) return "";
        var parts = new List<string>();
        foreach (string key in LongTextKeys)
        {
            List<string>? row = data.GetAllTextstring(key);
            // A row is indexed by the enum's number. Rows too short for the language and empty
            // translations are left out, so the text may have fewer paragraphs than there are
            // keys.
            if (row != null && row.Count > (int)language && row[(int)language].Length > 0) parts.Add(row[(int)language]);
        }
        return string.Join("\n", parts);
    }

    /// <summary>
    /// With no data, or no font entry for the language, the name passed on is null and the choice
    /// is left to UiFont.Get.
    /// </summary>
    static UiFont FontOf(LocalizationData? data, AvailableLanguage language) =>
        UiFont.Get(data?.FontDataList.FirstOrDefault(f => f.Language == language)?.Font);

    static void Texts(Transform columns, LocalizationData? data)
    {
        RectTransform col = Column(columns, "Texts", "Texts: outline, shadow, best fit, wrapping");
        Transform c = col.Owner.Transform;
        AvailableLanguage current = data?.CurrentLanguage ?? AvailableLanguage.English;

        Text title = Localized(UiBuild.Label(c, "Congratulations", "", Anchor.Center, new Vector2(100, 70), default, 56), "CONGRATULATIONS");
        title.Color = UiTheme.Gold;
        title.OutlineColor = new Color(0.45f, 0.2f, 0.02f);
        title.OutlineWidth = 3;
        // The size is now chosen between the two limits below, so a long translation shrinks to
        // fit the line instead of keeping the size given above.
        title.BestFit = true;
        title.MinSize = 20;
        title.MaxSize = 60;
        Text over = Localized(UiBuild.Label(c, "GameOver", "", Anchor.Center, new Vector2(100, 56), default, 48), "GAME_OVER");
        over.Color = UiTheme.Danger;
        over.ShadowColor = new Color(0, 0, 0, 0.7f);
        over.ShadowOffset = new Vector2(3, 4);

        // Joined from several rows, so no localizer can keep it current; text and font are fixed
        // here, which is why a language switch has to reload the scene.
        Text body = UiBuild.Label(c, "LongText", LongText(data, current), Anchor.Center, new Vector2(100, 100), default, 32, TextAlign.TopLeft);
        body.Font = FontOf(data, current);
        // The height follows the wrapped text, whose length differs greatly between languages; the
        // 100 above is only a start.
        body.FitHeight = true;

        // The same text in every language, each in its own font, in a list that scrolls.
        ScrollView list = UiBuild.ScrollColumn(c, "AllLanguages", Anchor.Center, new Vector2(100, 400), default, 10);
        List<string>? names = data?.GetAllTextstring("English");
        foreach (AvailableLanguage l in Enum.GetValues<AvailableLanguage>())
        {
            // Shows the language's name from the "English" row, or the enum name if there is no
            // data, no such row, or a row too short to reach it.
            Text name = UiBuild.Label(list.Content!.Owner.Transform, "Name" + l, names != null && names.Count > (int)l ? names[(int)l] : l.ToString(),
                Anchor.Center, new Vector2(100, 34), default, 26, TextAlign.Left, UiTheme.Gold);
            name.Font = FontOf(data, l);
            Text t = UiBuild.Label(list.Content.Owner.Transform, "Text" + l, LongText(data, l), Anchor.Center, new Vector2(100, 40), default, 24, TextAlign.TopLeft);
            t.Font = FontOf(data, l);
            t.FitHeight = true;
        }
    }

    // ---- a window that opens over everything, closed by its buttons or Escape ----

    static Image Window(Transform root)
    {
        RectTransform layer = UiBuild.Fill(root, "WindowLayer");
        Image window = UiBuild.Panel(layer.Owner.Transform, "Window", Anchor.Center, new Vector2(820, 520));
        window.Color = new Color(0.16f, 0.2f, 0.32f, 0.98f);
        Transform w = window.Owner.Transform;
        Localized(UiBuild.Label(w, "Title", "", Anchor.Top, new Vector2(600, 90), new Vector2(0, 30), UiTheme.TitleSize), "SETTING");
        UiBuild.Image(w, "Gear", UiSprites.Gear, Anchor.TopLeft, new Vector2(70, 70), new Vector2(40, 40), UiTheme.TextMuted);
        UiBuild.Slider(w, "Volume", 0, 1, 0.4f, Anchor.Center, new Vector2(560, 36), new Vector2(0, -20));
        RectTransform row = UiBuild.Element(w, "Buttons", Anchor.Bottom, new Vector2(720, 120), new Vector2(0, -40));
        row.Owner.Add<LayoutGroup>(g => { g.Kind = LayoutKind.Row; g.Spacing = 40; });
        // Made before the buttons, since their callbacks and the back action all capture this
        // animator to clear "Open".
        Animator anim = UiAnimations.Window(window.Owner);
        Button done = UiBuild.Button(row.Owner.Transform, "Done", "", Anchor.Center, new Vector2(320, 110), default, () => anim.SetBool("Open", false), UiTheme.Positive);
        Localized(UiBuild.Caption(done.Owner.Transform, ""), "Done");
        Button close = UiBuild.Button(row.Owner.Transform, "Close", "", Anchor.Center, new Vector2(320, 110), default, () => anim.SetBool("Open", false), UiTheme.Danger);
        Localized(UiBuild.Caption(close.Owner.Transform, ""), "CLOSE");
        // Selection starts on "Done" for keyboard or gamepad use. GalleryWindow enables this
        // action only while the window shows, so a back press is not taken by a closed window.
        BackAction back = window.Owner.Add<BackAction>(x => x.FirstSelected = done);
        back.OnBack.Add(() => anim.SetBool("Open", false));
        window.Owner.Add<GalleryWindow>(g => g.Animator = anim);
        return window;
    }
}

/// <summary>Keeps the gallery's window out of input and navigation while it is closed.</summary>
public sealed class GalleryWindow : Component
{
    /// <summary>
    /// Assigned by UiGallery.Window when it adds the component; while it is null, OnFrame does
    /// nothing.
    /// </summary>
    public Animator? Animator;

    protected override void OnFrame()
    {
        if (Animator == null) return;
        // Counts as open as soon as the flag is set, even at scale zero, and stays so after the
        // flag is cleared until the closing animation has shrunk it to 0.01 or less. A window half
        // closed at scale 0.5 therefore still blocks input to what lies behind.
        bool open = Animator.GetBool("Open") || Owner.Transform.LocalScale.X > 0.01f;
        UiGroup group = Owner.GetOrAdd<UiGroup>();
        group.BlocksInput = group.Interactable = open;
        BackAction? back = Get<BackAction>();
        // Written only when the value differs, so the action is switched once per opening or
        // closing and not on each frame.
        if (back != null && back.Enabled != open) back.Enabled = open;
    }
}

/// <summary>Fires the badge's "Play" pulse every two seconds of real time.</summary>
public sealed class GalleryPulse : Component
{
    Animator? _animator;
    /// <summary>
    /// Seconds left until the next pulse; the shorter first wait makes the star move soon after the
    /// scene appears.
    /// </summary>
    float _wait = 0.5f;

    protected override void OnCreate() => _animator = UiAnimations.Pulse(Owner);

    protected override void OnFrame()
    {
        // Unscaled time keeps the badge pulsing when game time is slowed or stopped.
        _wait -= Time.UnscaledDelta;
        if (_wait > 0) return;
        // The wait restarts at the full two seconds and any overshoot is dropped, so pulses never
        // come closer together than that.
        _wait = 2f;
        _animator?.SetTrigger("Play");
    }
}

/// <summary>A wheel turned by dragging round its centre, as the steering wheel reads its pointer events.</summary>
public sealed class GalleryWheel : Component
{
    /// <summary>
    /// Both in radians. The wheel's angle adds up over several turns without wrapping, while the
    /// finger's always lies between -π and π.
    /// </summary>
    float _angle, _lastFinger;

    protected override void OnCreate()
    {
        EventTrigger trigger = Owner.GetOrAdd<EventTrigger>();
        // Remembers where the finger lands, so the first drag turns the wheel by the movement
        // since then and does not make it jump to the finger.
        trigger.Add(TriggerKind.PointerDown, e => _lastFinger = FingerAngle(e.Position));
        trigger.Add(TriggerKind.Drag, e =>
        {
            float a = FingerAngle(e.Position);
            float d = a - _lastFinger;
            // The finger's angle jumps by a full turn where it crosses the left side of the wheel.
            // Going from 3.1 to -3.1 gives -6.2, which the correction turns into about +0.08, the
            // small step really made. This holds as long as the finger moves less than half a turn
            // between two events.
            if (d > MathF.PI) d -= 2 * MathF.PI;
            if (d < -MathF.PI) d += 2 * MathF.PI;
            _angle += d;
            _lastFinger = a;
            Owner.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _angle);
        });
    }

    float FingerAngle(Vector2 p)
    {
        // Read anew for each event, so the angle stays right if the layout moves the wheel or the
        // screen changes size.
        Vector2 c = Owner.Get<RectTransform>()!.ScreenCenter;
        // Zero lies to the right of the centre; a finger exactly on the centre also gives zero, as
        // Atan2 defines it.
        return MathF.Atan2(p.Y - c.Y, p.X - c.X);
    }
}

/// <summary>The immediate-mode GUI as debug screens use it: a label and a button drawn by code every frame.</summary>
public sealed class GalleryDebugGui : GuiComponent
{
    int _clicks;

    protected override void OnGui()
    {
        // Read on each call, so both elements stay at the bottom edge when the window is resized.
        float h = UiSystem.ScreenHeight;
        ImmediateGui.Label(new UiRect(16, h - 36, 400, 28), $"immediate GUI label, button pressed {_clicks}×", 18);
        // The button is drawn and tested in the same call and returns true when clicked. The label
        // above has been drawn by then, so it shows the new count from the next call on.
        if (ImmediateGui.Button(new UiRect(420, h - 40, 130, 32), "debug +1", 18)) _clicks++;
    }
}
