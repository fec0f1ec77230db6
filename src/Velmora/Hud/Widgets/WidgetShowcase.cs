/*
 * Builds a demonstration scene by hand from fixed coordinates, with no layout pass. Register hands
 * Build to the scene manager; Build makes the camera, the audio, the tab manager and a canvas,
 * then calls one private method per section, passing each its distance from the top of a 1080 ×
 * 1920 reference element. Each section draws its heading through Section and places its widgets
 * with At, which flips y because anchored positions grow upward. Sections are independent except
 * for the tabs, which go back to Build so that the tab manager can hold them.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Cameras;
using Velmora.Engine.UI;
using Velmora.Scene.Templates;

namespace Velmora.Hud.Widgets;

/// <summary>
/// A screen with every widget of the kit in every state, for looking at the kit as a whole:
/// panels and icons, the three kinds of label, buttons normal, pressed, disabled and short of
/// money, switches, sliders, progress bars, a scrolled list cut by its viewport, a tab row,
/// badges, and a popup that opens in its own frame (its close button closes it, the button
/// beside it opens it again). Everything answers the pointer as it does in the game.
/// </summary>
public static class WidgetShowcase
{
    public const string SceneName = "Widget Showcase";

    /// <summary>
    /// The content column runs from x = 40 to x = 1040, which leaves 40 on either side of the 1080
    /// reference width. Section code writes x as Left plus an offset between 0 and about Width.
    /// </summary>
    private const float Left = 40f;
    private const float Width = 1000f;

    /// <summary>
    /// White at about 70% opacity (B3 is 179 of 255), so headings stay quieter than the widgets
    /// under them.
    /// </summary>
    private static readonly Color Heading = Color.FromHex("#FFFFFFB3");

    /// <summary>Registers the showcase as a scene and returns its build index.</summary>
    public static int Register(Application app) => app.SceneManager.Register(SceneName, _ => Build());

    /// <summary>Builds the showcase: a camera for the backdrop and one canvas of widgets.</summary>
    public static void Build()
    {
        new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>(c => c.backgroundColor = Color.FromHex("#5E9C6A"));
        AudioTemplates.BuildAudio();
        var tabs = new GameObject("TabManager").AddComponent<TabManager>();
        new GameObject("UIChecker").AddComponent<UIChecker>();

        var canvas = new GameObject("Showcase Canvas");
        canvas.AddComponent<Canvas>();
        // Anchor and pivot are both top centre, so this box hangs from the middle of the canvas's
        // top edge. Everything below is positioned inside it, not against the canvas itself.
        var root = Widgets.Element("Reference", canvas.transform, Widgets.TopCentre, Vector2.Zero, new Vector2(1080f, 1920f), Widgets.TopCentre).transform;

        Widgets.Label("Title", root, Widgets.TopCentre, new Vector2(0f, -80f), new Vector2(Width, 130f), "WIDGET KIT", UiStyle.TitleSize).wrap = false;
        // The second argument is where the section starts, in pixels from the top. Nothing pushes
        // sections apart, so making one taller means raising the numbers of those after it.
        Panels(root, 150f);
        Labels(root, 400f);
        Buttons(root, 600f);
        Switches(root, 930f);
        Bars(root, 1140f);
        // The array has to be assigned before the next line indexes it. Index 1 needs a row of at
        // least two tabs.
        tabs.tabs = TabsAndBadges(root, 1270f);
        tabs.SelectTab(tabs.tabs[1]);
        ListAndPopup(root, 1430f);
    }

    /// <summary>
    /// The heading is 40 high with its centre at top + 20, so it fills top to top + 40; a section's
    /// widgets must start below that.
    /// </summary>
    private static void Section(Transform root, float top, string title) =>
        Widgets.Label(title + "Heading", root, Widgets.TopLeft, new Vector2(Left + (Width / 2f), -top - 20f), new Vector2(Width, 40f), title, UiStyle.SmallSize,
            Heading, alignment: TextAnchor.MiddleLeft);

    /// <summary>A point of the reference screen, from its top left, for an element's centre.</summary>
    private static Vector2 At(float x, float yFromTop) => new(x, -yFromTop);

    private static void Panels(Transform root, float top)
    {
        Section(root, top, "PANELS AND ICONS");
        // Positions are centres, so a 220 wide panel at Left + 110 has its left edge exactly on
        // Left. PanelOn gives a border only to the rounded kind, so this one has none although
        // border defaults to true.
        var plain = Widgets.Panel("PlainPanel", root, Widgets.TopLeft, At(Left + 110f, top + 150f), new Vector2(220f, 180f), kind: PanelKind.Plain);
        Widgets.Label("Text", plain.transform, Widgets.Centre, Vector2.Zero, new Vector2(200f, 60f), "PLAIN", UiStyle.SmallSize);
        var rounded = Widgets.Panel("RoundedPanel", root, Widgets.TopLeft, At(Left + 350f, top + 150f), new Vector2(220f, 180f));
        Widgets.Label("Text", rounded.transform, Widgets.Centre, Vector2.Zero, new Vector2(200f, 60f), "ROUNDED", UiStyle.SmallSize);

        string[] icons = ["coin", "diamond", "star", "heart", "gear", "padlock", "sound_on", "sound_off", "vibration_on", "vibration_off", "check", "play"];
        for (var i = 0; i < icons.Length; i++)
        {
            // Six icons to a row: the remainder picks the column and the integer division picks
            // the row. Icon 7 lands in column 1 of row 1, at x = 40 + 520 + 80 = 640 and y = top +
            // 195.
            var x = Left + 520f + (i % 6 * 80f);
            var y = top + 95f + (i / 6 * 100f);
            Widgets.Icon("Icon" + icons[i], root, Widgets.TopLeft, At(x, y), 72f, icons[i]);
        }
    }

    private static void Labels(Transform root, float top)
    {
        Section(root, top, "LABELS");
        Widgets.Label("PlainLabel", root, Widgets.TopLeft, At(Left + 250f, top + 90f), new Vector2(500f, 60f), "A plain label, 44", UiStyle.LabelSize,
            kind: LabelKind.Plain, alignment: TextAnchor.MiddleLeft);
        Widgets.Label("OutlinedLabel", root, Widgets.TopLeft, At(Left + 750f, top + 90f), new Vector2(500f, 80f), "OUTLINED 64", UiStyle.NumberSize,
            alignment: TextAnchor.MiddleLeft);
        // Only the Rich kind has its tags read; with another kind the colour, sprite and size tags
        // would show as typed.
        Widgets.Label("RichLabel", root, Widgets.TopLeft, At(Left + (Width / 2f), top + 170f), new Vector2(Width, 70f),
            "Chain <color=#FFC83D>3 shapes</color> for <sprite=1><size=56>300</size>  Speed: 1.5 > <color=#A5DCFF>2 sec</color>", UiStyle.LabelSize,
            kind: LabelKind.Rich, alignment: TextAnchor.MiddleLeft);
    }

    private static void Buttons(Transform root, float top)
    {
        Section(root, top, "BUTTONS: NORMAL, PRESSED, DISABLED, CAN'T AFFORD");
        var size = new Vector2(230f, 120f);
        string[] names = ["NORMAL", "PRESSED", "DISABLED", "<sprite=1>250"];
        for (var i = 0; i < names.Length; i++)
        {
            // A step of 257 leaves 27 between buttons 230 wide. The null action means no listener
            // is added. Button labels are Rich, which is what lets the last name carry a sprite
            // tag.
            var look = Widgets.Button("Button" + i, root, Widgets.TopLeft, At(Left + 115f + (i * 257f), top + 110f), size, names[i], null, fontSize: UiStyle.SmallSize + 6f);
            InState(look, i);
        }

        string[] icons = ["gear", "sound_on", "vibration_on", "cross"];
        for (var i = 0; i < icons.Length; i++)
        {
            // With no label the icon is centred on the face, at 0.58 of the button's side: 69.6
            // for 120.
            var look = Widgets.Button("RoundButton" + i, root, Widgets.TopLeft, At(Left + 65f + (i * 150f), top + 250f), new Vector2(120f, 120f), null, null,
                UiStyle.InsetColor, icons[i], round: true);
            InState(look, i);
        }

        Widgets.Button("IconButton", root, Widgets.TopLeft, At(Left + 770f, top + 250f), new Vector2(300f, 120f), "PLAY", null, icon: "play",
            fontSize: UiStyle.LabelSize);
    }

    /// <summary>The button's look for its place in a row: normal, pressed, disabled, can't afford.</summary>
    private static void InState(ButtonLook look, int place)
    {
        // The place is the loop index, so the order of both arrays in Buttons must follow these
        // numbers; place 0 matches none of them and stays normal.
        look.showPressed = place == 1;
        look.button!.interactable = place != 2;
        look.canAfford = place != 3;
    }

    private static void Switches(Transform root, float top)
    {
        Section(root, top, "SWITCHES AND SLIDERS");
        Widgets.Toggle("ToggleOn", root, Widgets.TopLeft, At(Left + 130f, top + 85f), "ON", true, width: 260f);
        Widgets.Toggle("ToggleOff", root, Widgets.TopLeft, At(Left + 460f, top + 85f), "OFF", false, width: 280f);
        var locked = Widgets.Toggle("ToggleDisabled", root, Widgets.TopLeft, At(Left + 825f, top + 85f), "LOCKED", true, width: 350f);
        // Widgets.Toggle has already attached a DimWhenDisabled that targets this switch.
        locked.interactable = false;

        Widgets.Slider("Slider", root, Widgets.TopLeft, At(Left + 240f, top + 175f), new Vector2(440f, 36f), 0.35f);
        var fixedSlider = Widgets.Slider("SliderDisabled", root, Widgets.TopLeft, At(Left + 760f, top + 175f), new Vector2(440f, 36f), 0.7f, fillColor: UiStyle.DiamondColor);
        fixedSlider.Slider.interactable = false;
    }

    private static void Bars(Transform root, float top)
    {
        Section(root, top, "PROGRESS BARS");
        // The text is a separate literal, not worked out from the value, so the two must be kept
        // in step by hand.
        Widgets.ProgressBar("ProgressEmpty", root, Widgets.TopLeft, At(Left + 160f, top + 90f), new Vector2(300f, 44f), 0f, text: "0/6");
        Widgets.ProgressBar("ProgressPart", root, Widgets.TopLeft, At(Left + 500f, top + 90f), new Vector2(300f, 44f), 0.45f, text: "45%");
        Widgets.ProgressBar("ProgressFull", root, Widgets.TopLeft, At(Left + 840f, top + 90f), new Vector2(300f, 44f), 1f, UiStyle.GreenColor, "6/6");
    }

    private static Tab[] TabsAndBadges(Transform root, float top)
    {
        Section(root, top, "TABS AND BADGES");
        // Three tabs share 660 with four gaps of 12: (660 - 48) / 3 = 204 each.
        var row = Widgets.TabRow("Tabs", root, Widgets.TopLeft, At(Left + 330f, top + 95f), new Vector2(660f, 100f), ["SURFACE", "UNDER", "TEMPLE"]);
        Widgets.Badge("CountBadge", root, Widgets.TopLeft, At(Left + 730f, top + 95f), "3");
        // More than two characters makes a pill whose width follows the text: 64 × 0.45 × 3 + 64 ×
        // 0.6 = 124.8. The "3" before it stays a circle 64 across.
        Widgets.Badge("MaxBadge", root, Widgets.TopLeft, At(Left + 830f, top + 95f), "MAX", UiStyle.CoinColor);
        Widgets.Badge("NewBadge", root, Widgets.TopLeft, At(Left + 950f, top + 95f), "NEW", UiStyle.GreenColor, 52f);
        return row.Tabs();
    }

    private static void ListAndPopup(Transform root, float top)
    {
        Section(root, top, "SCROLLING LIST (WHEEL, DRAG) AND POPUP");
        var list = Widgets.ScrollList("List", root, Widgets.TopLeft, At(Left + 230f, top + 245f), new Vector2(460f, 410f));
        string[] rows = ["Speed", "Power", "Coins", "Magazine", "Offline", "Diamonds", "Luck", "Shield"];
        for (var i = 0; i < rows.Length; i++)
        {
            var row = list.AddRow("Row" + i, 96f);
            // The row's image ignores the pointer, leaving the wheel and drags to the viewport's
            // clear image behind it.
            Widgets.PanelOn(row, UiStyle.InsetColor, border: false).raycastTarget = false;
            Widgets.Icon("Icon", row.transform, Widgets.MiddleLeft, new Vector2(52f, 0f), 64f, i % 2 == 0 ? "star" : "coin");
            Widgets.Label("Name", row.transform, Widgets.MiddleLeft, new Vector2(205f, 0f), new Vector2(200f, 60f), rows[i], UiStyle.SmallSize,
                alignment: TextAnchor.MiddleLeft);
            Widgets.Label("Level", row.transform, Widgets.MiddleRight, new Vector2(-70f, 0f), new Vector2(120f, 60f), "LV " + (i + 1), UiStyle.SmallSize, UiStyle.CoinColor);
        }

        // Scrolled a little, so the viewport's edge cuts a row.
        list.scrollRect!.verticalNormalizedPosition = 0.72f;

        // The popup opens over a stand-in for the game, whose button it dims and shields while open.
        var frame = Widgets.Panel("PopupFrame", root, Widgets.TopLeft, At(Left + 750f, top + 245f), new Vector2(500f, 410f), kind: PanelKind.Plain, color: Color.FromHex("#2E6B8E"));
        // The frame is also the popup's parent, so the dimming covers this 500 × 410 box and not
        // the whole screen.
        Widgets.Label("Behind", frame.transform, Widgets.TopCentre, new Vector2(0f, -50f), new Vector2(460f, 60f), "THE GAME BEHIND", UiStyle.SmallSize);
        // Declared before the button because its click handler captures the variable, not its
        // value: the handler finds the popup assigned further down, and does nothing while it is
        // still null.
        Popup? popup = null;
        Widgets.Button("OpenPopup", frame.transform, Widgets.BottomCentre, new Vector2(0f, 70f), new Vector2(300f, 90f), "OPEN POPUP", () => popup?.Show(),
            UiStyle.InsetColor, fontSize: UiStyle.SmallSize);
        // Built after the button, so it draws over it.
        var window = Widgets.Popup("Popup", frame.transform, "POPUP", new Vector2(420f, 300f));
        // The title bar is min(170, 300 × 0.3) = 90 high, which leaves a content area of 300 - 106
        // - 48 = 146 for this label.
        Widgets.Label("Body", window.Content.transform, Widgets.Centre, Vector2.Zero, new Vector2(360f, 80f), "Dimmed behind", UiStyle.SmallSize);
        popup = window.Popup;
        frame.gameObject.AddComponent<ShowOnStart>(s => s.popup = popup);
    }

    /// <summary>Opens the showcase's popup as the screen starts, so its opening plays.</summary>
    private sealed class ShowOnStart : Behaviour
    {
        public Popup? popup;

        protected override void Start() => popup?.Show();
    }
}
