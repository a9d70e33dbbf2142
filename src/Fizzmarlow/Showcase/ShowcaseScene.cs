/*
 * Builds a demonstration screen in code: a title, a tap counter with a colour swatch, a row of
 * buttons, icons, a scrolling grid and a hidden popup. Build creates the canvas and hangs two
 * components on its root, ShowcaseState for the swatch, counter and popup, and ShowcaseSaver for
 * the save button. The buttons call methods of those components, so the order of creation matters:
 * the state exists before the buttons that use it, and its popup is filled in once BuildPopup has
 * returned. BuildGrid stands apart from both and publishes its scroll position to AutomationState.
 */
using System.Numerics;
using Qorra.Engine;
using Qorra.Engine.Desktop;

namespace Fizzmarlow;

/// <summary>
/// Scene 1 until the picture-by-number scene arrives: the engine's widgets on one screen — buttons, text,
/// images, a scrolling grid and a popup — plus a save loop the end-to-end tests use.
/// </summary>
internal static class ShowcaseScene
{
    public const string Name = "Showcase";

    /// <summary>The shipped icons the showcase shows.</summary>
    public static readonly string[] Icons = ["pumpkin", "ghost", "coin", "hint", "store", "brush", "lock", "tick"];

    /// <summary>
    /// Build starts the swatch with the first entry, so the list must not be empty.
    /// </summary>
    public static readonly Color[] SwatchColors =
    [
        Look.Pumpkin, Look.Slime, Look.Coin, Color.FromHex("#8E6CEF"), Look.Danger, Color.FromHex("#4CC9F0"),
    ];

    public static void Build(Scene scene)
    {
        var canvas = UiBuild.Canvas("Showcase");
        var root = canvas.SceneObject;
        UiBuild.Sky(root);
        var content = UiBuild.Fill(root, "Content").SceneObject;

        var title = UiBuild.FromTop(content, "Title", 0, 90, 1000, 80);
        UiBuild.Text(title, "Fizzmarlow widgets", Look.Title, Look.Text, bold: true);

        // A swatch that changes colour with every tap, and the count beside it.
        var swatchFrame = UiBuild.FromTop(content, "SwatchFrame", -330, 300, 280, 280);
        UiBuild.Rounded(swatchFrame, Look.Panel, 24);
        var swatchRect = UiBuild.Fill(swatchFrame.SceneObject, "Swatch", 24);
        var swatch = UiBuild.Image(swatchRect, SwatchColors[0], UiArt.Circle());
        var counterRect = UiBuild.FromTop(content, "Counter", 170, 250, 640, 70);
        var counterText = UiBuild.Text(counterRect, "Taps: 0", Look.Heading, Look.Text, bold: true, TextAnchor.MiddleLeft);
        var hintRect = UiBuild.FromTop(content, "Hint", 170, 330, 640, 90);
        var hint = UiBuild.Text(hintRect, "Tap the orange button to change the swatch.", Look.Caption, Look.TextSecondary,
            alignment: TextAnchor.UpperLeft);
        hint.Wrap = true;

        // Created before the buttons and the popup because their click handlers are methods of
        // this object. Its popup field is set only further down, after BuildPopup, which itself
        // needs the state for the Close button.
        var state = root.AddComponent<ShowcaseState>();
        state.swatch = swatch;
        state.counter = counterText;

        // A row 1000 wide, anchored to the middle of the top edge. Its buttons hold to the left
        // end, the centre and the right end, at 300, 340 and 300 wide, which leaves a gap of 30 on
        // both sides of the middle one.
        var buttons = new SceneObject("Buttons", content).AddComponent<UiRect>();
        buttons.AnchorMin = buttons.AnchorMax = new Vector2(0.5f, 1);
        buttons.Pivot = new Vector2(0.5f);
        buttons.AnchoredPosition = new Vector2(0, -530);
        buttons.SizeDelta = new Vector2(1000, 100);
        UiBuild.Button(UiBuild.Rect(buttons.SceneObject, "CountButton", new Vector2(0, 0.5f), new Vector2(0, 0.5f),
            new Vector2(0, 0.5f), Vector2.Zero, new Vector2(300, 100)), "Tap me", UiBuild.ButtonStyle.Primary, state.Tap);
        UiBuild.Button(UiBuild.Rect(buttons.SceneObject, "PopupButton", new Vector2(0.5f), new Vector2(0.5f),
            new Vector2(0.5f), Vector2.Zero, new Vector2(340, 100)), "Open popup", UiBuild.ButtonStyle.Secondary, state.OpenPopup);
        // Starts with an empty action because the saver that handles the click is made later and
        // needs this button's label first; its Toggle is added as a listener at the end of Build.
        var saveButton = UiBuild.Button(UiBuild.Rect(buttons.SceneObject, "SaveButton", new Vector2(1, 0.5f),
            new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(300, 100)), "Keep saving",
            UiBuild.ButtonStyle.Secondary, () => { });

        // Icons from the shipped art.
        var icons = UiBuild.FromTop(content, "Icons", 0, 690, 1000, 160).SceneObject;
        // The row has room for six icons, and the range throws if Icons ever holds fewer.
        var names = Icons[..6];
        for (int i = 0; i < names.Length; i++)
        {
            // Centres each icon in an equal share of the row: with six names the first sits at 0.5
            // / 6, about 83 of 1000, and the next about 167 further on. At 140 wide they stay some
            // 27 apart.
            var r = UiBuild.Rect(icons, names[i], new Vector2((i + 0.5f) / names.Length, 0.5f),
                new Vector2((i + 0.5f) / names.Length, 0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(140));
            var sprite = UiArt.Icon(names[i]);
            // When the icon cannot be found, a circle in the border colour takes its place, so the
            // screen still builds.
            var img = UiBuild.Image(r, sprite != null ? Color.White : Look.Border, sprite ?? UiArt.Circle());
            img.PreserveAspect = true;
            img.ReceivesInput = false;
        }

        BuildGrid(content);
        var popup = BuildPopup(root, state);
        state.popup = popup;

        var saver = root.AddComponent<ShowcaseSaver>();
        // The label stays null when the button has no child called "Label", as the lookup does not
        // throw.
        saver.label = saveButton.SceneObject.Find("Label")?.GetComponent<UiText>();
        saveButton.OnClick.AddListener(saver.Toggle);

    }

    /// <summary>A vertically scrolling grid of rounded cells under the icons, down to the bottom margin.</summary>
    private static void BuildGrid(SceneObject content)
    {
        // The anchors stretch over the whole parent, so the size is a difference from the
        // parent's. The top edge lies 800 below the parent's top, and the height is the parent's
        // less 800 and one margin, which ends the grid one margin above the bottom.
        var viewport = UiBuild.Rect(content, "Grid", new Vector2(0, 0), new Vector2(1, 1), new Vector2(0.5f, 1),
            new Vector2(0, -800), new Vector2(-2 * Look.Margin, -800 - Look.Margin));
        UiBuild.Rounded(viewport, Look.Panel.WithAlpha(0.55f), 24);
        viewport.SceneObject.AddComponent<ClipRect>();
        var scroll = viewport.SceneObject.AddComponent<ScrollView>();
        scroll.Horizontal = false;
        // The function reads the position when it is called, not now. Invariant formatting keeps
        // the decimal point the same in every language, as in "0.250".
        AutomationState.Set("grid", () => scroll.VerticalNormalizedPosition.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture));

        var gridRect = UiBuild.Rect(viewport.SceneObject, "Cells", new Vector2(0, 1), new Vector2(1, 1),
            new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 0));
        var grid = gridRect.SceneObject.AddComponent<GridLayout>();
        // The column count follows the width, so landscape windows get more columns.
        grid.CellSize = new Vector2(200, 200);
        grid.Spacing = new Vector2(32, 32);
        grid.Padding = new Padding(24);
        grid.Constraint = GridConstraint.Flexible;
        grid.ChildAlignment = TextAnchor.UpperCenter;
        // The cells' rectangle starts with no height; the fitter gives it the height the layout
        // asks for, which is what the scroll view has to scroll through.
        var fitter = gridRect.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;
        scroll.Content = gridRect;

        var art = Icons;
        for (int i = 0; i < 24; i++)
        {
            var cell = new SceneObject($"Cell{i}", gridRect.SceneObject).AddComponent<UiRect>();
            UiBuild.Rounded(cell, Look.Panel, 24);
            var iconRect = UiBuild.Fill(cell.SceneObject, "Art", 36);
            iconRect.AnchoredPosition = new Vector2(0, 14);
            // The icons repeat through the cells: with eight of them, Cell8 shows the first again
            // and carries the number 9.
            var sprite = UiArt.Icon(art[i % art.Length]);
            var img = UiBuild.Image(iconRect, sprite != null ? Color.White : Look.Border, sprite ?? UiArt.Circle());
            img.PreserveAspect = true;
            img.ReceivesInput = false;
            var number = UiBuild.Rect(cell.SceneObject, "Number", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0),
                new Vector2(0, 8), new Vector2(0, 44));
            UiBuild.Text(number, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Look.Caption,
                Look.TextSecondary, bold: true);
        }
    }

    /// <summary>
    /// Builds the popup as a full-size layer holding a dimmed backdrop and a centred panel, and
    /// returns its OpacityGroup for the state to keep.
    /// </summary>
    private static OpacityGroup BuildPopup(SceneObject root, ShowcaseState state)
    {
        var popupRect = UiBuild.Fill(root, "Popup");
        var group = popupRect.SceneObject.AddComponent<OpacityGroup>();
        var dim = UiBuild.Fill(popupRect.SceneObject, "Dim");
        UiBuild.Image(dim, new Color(0, 0, 0, 0.6f));

        var panel = UiBuild.Centered(popupRect.SceneObject, "Panel", 0, 0, 900, 620);
        UiBuild.Rounded(panel, Look.Panel, 40);
        var title = UiBuild.FromTop(panel.SceneObject, "Title", 0, 56 + 35, 900 - 112, 70);
        UiBuild.Text(title, "A popup", 56, Look.Text, bold: true);
        var body = UiBuild.FromTop(panel.SceneObject, "Body", 0, 56 + 90 + 90, 900 - 112, 170);
        var text = UiBuild.Text(body, "It zooms in with an overshoot and closes with the button or the back key.",
            Look.Body, Look.TextSecondary, alignment: TextAnchor.MiddleCenter);
        text.Wrap = true;
        // Stretches along the panel's bottom edge: 112 less than the panel's 900 gives 788, a
        // border of 56 at the left and right to match the 56 below.
        var close = UiBuild.Rect(panel.SceneObject, "CloseButton", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0),
            new Vector2(0, 56), new Vector2(-112, 100));
        UiBuild.Button(close, "Close", UiBuild.ButtonStyle.Primary, state.ClosePopup);

        // The popup starts hidden, and is switched off only after all its children are in place.
        popupRect.SceneObject.SetActive(false);
        return group;
    }
}
