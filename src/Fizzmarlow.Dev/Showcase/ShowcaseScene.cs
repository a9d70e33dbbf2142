/*
 * Builds the showcase screen in one pass and wires its widgets to two components on the canvas
 * object. Build lays out the title, swatch, counter, buttons and icons, then calls BuildGrid for
 * the scrolling cells and BuildPopup for the hidden dialog. ShowcaseState receives the swatch,
 * counter and popup and answers the tap and popup buttons, while ShowcaseSaver receives the save
 * button's label and its clicks. Both are attached before their fields are filled in, so they have
 * to cope with fields that are still null.
 */
using System.Numerics;
using Qorra.Engine;
using Qorra.Engine.Desktop;
using Qorra.Larkspin;

namespace Fizzmarlow.Dev;

/// <summary>
/// Scene 1 until the picture-by-number scene arrives: the engine's widgets on one screen — buttons, text,
/// images, a scrolling grid and a popup — plus a save loop the end-to-end tests use.
/// </summary>
internal static class ShowcaseScene
{
    // The canvas, the root of every path ShowcasePaths exports.
    public const string CanvasName = "Showcase";

    // Object names on the paths ShowcasePaths exports.
    internal const string ContentName = "Content", TitleName = "Title", SwatchFrameName = "SwatchFrame", SwatchName = "Swatch",
        CounterName = "Counter", ButtonsName = "Buttons", CountButtonName = "CountButton", PopupButtonName = "PopupButton",
        SaveButtonName = "SaveButton", GridName = "Grid", PopupName = "Popup", PanelName = "Panel";

    /// <summary>The shipped icons the showcase shows.</summary>
    public static readonly string[] Icons = ["pumpkin", "ghost", "coin", "hint", "store", "brush", "lock", "tick"];

    /// <summary>
    /// ShowcaseState picks from this list with the tap count modulo its length, so it must not be
    /// empty, and its order is the order the taps show. The first entry is also the swatch's colour
    /// as built.
    /// </summary>
    public static readonly Color[] SwatchColors =
    [
        Look.Pumpkin, Look.Slime, Look.Coin, Color.FromHex("#8E6CEF"), Look.Danger,
        Color.FromHex("#4CC9F0"),
    ];

    public static void Build(Scene scene)
    {
        var canvas = LarkspinUi.Canvas(CanvasName);
        var root = canvas.SceneObject;
        LarkspinUi.Sky(root);
        var content = LarkspinUi.Fill(root, ContentName).SceneObject;

        var title = LarkspinUi.FromTop(content, TitleName, 0, 90, 1000, 80);
        LarkspinUi.Text(title, "Fizzmarlow widgets", Look.Title, Look.Text, bold: true);

        // A swatch that changes colour with every tap, and the count beside it.
        var swatchFrame = LarkspinUi.FromTop(content, SwatchFrameName, -330, 300, 280, 280);
        LarkspinUi.Rounded(swatchFrame, Look.Panel, 24, receivesInput: true);
        var swatchRect = LarkspinUi.Fill(swatchFrame.SceneObject, SwatchName, 24);
        var swatch = LarkspinUi.Image(swatchRect, SwatchColors[0], LarkspinArt.Circle(256), receivesInput: true);
        var counterRect = LarkspinUi.FromTop(content, CounterName, 170, 250, 640, 70);
        var counterText = LarkspinUi.Text(counterRect, "Taps: 0", Look.Heading, Look.Text, bold: true,
            TextAnchor.MiddleLeft);
        var hintRect = LarkspinUi.FromTop(content, "Hint", 170, 330, 640, 90);
        var hint = LarkspinUi.Text(hintRect, "Tap the orange button to change the swatch.", Look.Caption,
            Look.TextSecondary, alignment: TextAnchor.UpperLeft);
        hint.Wrap = true;

        // Created before the buttons and the popup because their click handlers are methods of
        // this object.
        var state = root.AddComponent<ShowcaseState>();
        state.swatch = swatch;
        state.counter = counterText;

        var buttons = new SceneObject(ButtonsName, content).AddComponent<UiRect>();
        // Both anchors sit at the top centre and the pivot is the middle, so the row's centre lies
        // 530 below the top and its 100 of height runs from 480 to 580. The three buttons take 300
        // + 340 + 300 = 940 of the 1000 width, which leaves a gap of 30 on each side of the middle
        // one.
        buttons.AnchorMin = buttons.AnchorMax = new Vector2(0.5f, 1);
        buttons.Pivot = new Vector2(0.5f);
        buttons.AnchoredPosition = new Vector2(0, -530);
        buttons.SizeDelta = new Vector2(1000, 100);
        // The showcase has no sound manager; its buttons stay silent.
        Button(LarkspinUi.Rect(buttons.SceneObject, CountButtonName, UiAnchor.Left, size: new Vector2(300, 100)), "Tap me", LarkspinUi.ButtonStyle.Primary, state.Tap);
        Button(LarkspinUi.Rect(buttons.SceneObject, PopupButtonName, UiAnchor.Centre, size: new Vector2(340, 100)), "Open popup", LarkspinUi.ButtonStyle.Secondary, state.OpenPopup);
        // Starts with an empty action because the saver needs this button's label first; its
        // Toggle is attached at the end of Build.
        var saveButton = Button(LarkspinUi.Rect(buttons.SceneObject, SaveButtonName, UiAnchor.Right, size: new Vector2(300, 100)), "Keep saving",
            LarkspinUi.ButtonStyle.Secondary, () => { });

        // Icons from the shipped art.
        var icons = LarkspinUi.FromTop(content, "Icons", 0, 690, 1000, 160).SceneObject;
        var names = Icons[..6];
        for (int i = 0; i < names.Length; i++)
        {
            // Each icon is centred in its own sixth of the row: the first at 0.5 / 6 = 0.083 of
            // the width, the last at 5.5 / 6 = 0.917. A sixth of 1000 is about 167, so icons 140
            // wide do not touch.
            var r = LarkspinUi.Rect(icons, names[i], UiAnchor.Point((i + 0.5f) / names.Length, 0.5f), size: new Vector2(140));
            LarkspinUi.Icon(r, names[i]);
        }

        BuildGrid(content);
        // The popup's Close button needs the state and the state needs the popup to open it, so
        // the state goes in first and the finished group is handed back to it.
        var popup = BuildPopup(root, state);
        state.popup = popup;

        var saver = root.AddComponent<ShowcaseSaver>();
        // Looked up by the child's name; if nothing is found the label stays null, and Toggle
        // still switches saving but leaves the button's text alone.
        saver.label = saveButton.SceneObject.Find("label")?.GetComponent<UiText>();
        saveButton.OnClick.AddListener(saver.Toggle);

    }

    private static UiButton Button(UiRect rect, string label, LarkspinUi.ButtonStyle style, Action onClick) =>
        LarkspinUi.PillButton(rect, label, style, onClick, icon: null, clickSound: false);

    /// <summary>A vertically scrolling grid of rounded cells under the icons, down to the bottom margin.</summary>
    private static void BuildGrid(SceneObject content)
    {
        // With stretched anchors the size is added to the parent's. The top edge is 800 down and
        // the height is the parent's less 800 and one margin, so the bottom edge stays one margin
        // above the parent's at any window height.
        var viewport = LarkspinUi.Rect(content, GridName, UiAnchor.Stretch.WithPivot(0.5f, 1), position: new Vector2(0, -800), size: new Vector2(-2 * Look.Margin, -800 - Look.Margin));
        LarkspinUi.Rounded(viewport, Look.Panel.WithAlpha(0.55f), 24, receivesInput: true);
        viewport.SceneObject.AddComponent<ClipRect>();
        var scroll = viewport.SceneObject.AddComponent<ScrollView>();
        scroll.Horizontal = false;
        // The position is read when the value is asked for, not now, and the invariant culture
        // keeps the decimal point the same on every machine.
        AutomationState.Set("grid", () => scroll.VerticalNormalizedPosition.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture));

        var gridRect = LarkspinUi.Rect(viewport.SceneObject, "Cells", UiAnchor.TopStretch);
        var grid = gridRect.SceneObject.AddComponent<GridLayout>();
        // The column count follows the width, so landscape windows get more columns.
        grid.CellSize = new Vector2(200, 200);
        grid.Spacing = new Vector2(32, 32);
        grid.Padding = new Padding(24);
        grid.Constraint = GridConstraint.Flexible;
        grid.ChildAlignment = TextAnchor.UpperCenter;
        // Takes the content's height from the grid, which gives the scroll view its range. With
        // four columns the 24 cells make 6 rows, so the height is 6 * 200 + 5 * 32 + 2 * 24 =
        // 1408.
        var fitter = gridRect.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;
        scroll.Content = gridRect;

        var art = Icons;
        for (int i = 0; i < 24; i++)
        {
            var cell = new SceneObject($"Cell{i}", gridRect.SceneObject).AddComponent<UiRect>();
            LarkspinUi.Rounded(cell, Look.Panel, 24, receivesInput: true);
            var iconRect = LarkspinUi.Fill(cell.SceneObject, "Art", 36);
            // The inset of 36 leaves 128 of the 200 cell for the art, and the shift of 14 raises
            // it to make room for the number below.
            iconRect.AnchoredPosition = new Vector2(0, 14);
            // The index wraps round, so the 24 cells go through the eight icons three times.
            LarkspinUi.Icon(iconRect, art[i % art.Length]);
            var number = LarkspinUi.Rect(cell.SceneObject, "Number", UiAnchor.BottomStretch, position: new Vector2(0, 8), size: new Vector2(0, 44));
            LarkspinUi.Text(number, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Look.Caption,
                Look.TextSecondary, bold: true);
        }
    }

    private static OpacityGroup BuildPopup(SceneObject root, ShowcaseState state)
    {
        var popupRect = LarkspinUi.Fill(root, PopupName);
        var group = popupRect.SceneObject.AddComponent<OpacityGroup>();
        var dim = LarkspinUi.Fill(popupRect.SceneObject, "Dim");
        // Covers the whole canvas and takes the input outside the panel. It has no click action,
        // so tapping it does not close the popup.
        LarkspinUi.Image(dim, new Color(0, 0, 0, 0.6f), receivesInput: true);

        // OpenPopup finds the panel by this name to animate its scale, so it must stay a child of
        // the popup object.
        var panel = LarkspinUi.Centered(popupRect.SceneObject, PanelName, 0, 0, 900, 620);
        LarkspinUi.Rounded(panel, Look.Panel, 40, receivesInput: true);
        var title = LarkspinUi.FromTop(panel.SceneObject, "Title", 0, 56 + 35, 900 - 112, 70);
        LarkspinUi.Text(title, "A popup", 56, Look.Text, bold: true);
        var body = LarkspinUi.FromTop(panel.SceneObject, "Body", 0, 56 + 90 + 90, 900 - 112, 170);
        var text = LarkspinUi.Text(body, "It zooms in with an overshoot and closes with the button or the back key.",
            Look.Body, Look.TextSecondary, alignment: TextAnchor.MiddleCenter);
        text.Wrap = true;
        var close = LarkspinUi.Rect(panel.SceneObject, "CloseButton", UiAnchor.BottomStretch, position: new Vector2(0, 56), size: new Vector2(-112, 100));
        Button(close, "Close", LarkspinUi.ButtonStyle.Primary, state.ClosePopup);

        // The popup starts closed: ShowcaseState reads this object's active flag as open or
        // closed.
        popupRect.SceneObject.SetActive(false);
        return group;
    }
}
