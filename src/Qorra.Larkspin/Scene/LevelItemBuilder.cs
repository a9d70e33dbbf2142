using System.Numerics;
using Qorra.Engine;
using static Qorra.Larkspin.LarkspinUi;

namespace Qorra.Larkspin;

/// <summary>The thumbnail template of the library and my-works grids.</summary>
internal static class LevelItemBuilder
{
    public const float PictureInset = 16f;
    public static string BrokenCaption => Tr.T("library.item.broken");

    /// <summary>A picture that could not be loaded: a faded ghost over a caption, centred, hidden until needed.</summary>
    public static SceneObject BrokenSign(SceneObject parent, float iconSize, float captionSize)
    {
        var broken = Fill(parent, "broken", PictureInset);
        var ghost = Centered(broken.SceneObject, "icon", 0, iconSize * 0.25f, iconSize, iconSize);
        Icon(ghost, "ghost", Color.White.WithAlpha(0.5f));
        var caption = Centered(broken.SceneObject, "caption", 0, -iconSize * 0.5f, iconSize * 2.2f, captionSize * 1.5f);
        var text = Text(caption, BrokenCaption, captionSize, Look.TextSecondary);
        text.BestFit = true;
        text.BestFitMinSize = 20;
        text.BestFitMaxSize = (int)captionSize;
        broken.SceneObject.SetActive(false);
        return broken.SceneObject;
    }

    public static Template Template() => new("level_list_item", root =>
    {
        // The grid is being built: its first pictures arrive in a moment.
        ThumbnailWarmup.Start();
        var rect = root.AddComponent<UiRect>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        // A rim of the border colour: the cell stands out at the light top of the gradient as at its dark bottom.
        var face = Rounded(rect, Look.Border, 24, receivesInput: true);
        Rounded(Fill(root, "face", 3), Look.Panel, 21);
        var item = root.AddComponent<LevelListItem>();

        var frame = Fill(root, "picture_frame", PictureInset);
        var creatorRect = Centered(frame.SceneObject, "picture", 0, 0, 100, 100);
        var creator = creatorRect.SceneObject.AddComponent<PictureCreator>();

        var spinner = Spinner(root, "loading", 64);

        var broken = BrokenSign(root, 128, Look.Caption);

        // Locked: a dark veil, the padlock and the price.
        var locked = Fill(root, "locked");
        Rounded(locked, new Color(0, 0, 0, 0.5f), 24);
        var padlock = Centered(locked.SceneObject, "padlock", 0, 16, 96, 96);
        Icon(padlock, "lock");
        var price = Rect(locked.SceneObject, "price", UiAnchor.Bottom, position: new Vector2(0, 20), size: new Vector2(150, 60));
        Rounded(price, Look.Background.WithAlpha(0.9f), 30);
        var coin = Rect(price.SceneObject, "coin", UiAnchor.Left, position: new Vector2(12, 0), size: new Vector2(40, 40));
        Icon(coin, "coin");
        var costRect = Inset(price.SceneObject, "cost", 56, 12, 0, 0);
        var cost = Text(costRect, "0", 36, Look.Coin, bold: true);
        cost.Wrap = false;

        // Completed: a green disc with a white tick; in progress: a small orange dot.
        var done = Rect(root, "completed", UiAnchor.TopRight.Centred, position: new Vector2(-44, -44), size: new Vector2(64, 64));
        var doneImage = Image(done, Look.Slime, LarkspinArt.Circle());
        var tick = Fill(done.SceneObject, "tick", 12);
        Icon(tick, "tick", Color.White);
        var played = Rect(root, "played", UiAnchor.TopRight.Centred, position: new Vector2(-36, -36), size: new Vector2(28, 28));
        Image(played, Look.Pumpkin, LarkspinArt.Circle());

        // The grade: a small pill at the bottom left, dark text on its colour.
        var grade = Rect(root, "difficulty", UiAnchor.BottomLeft, position: new Vector2(14, 14), size: new Vector2(120, 40));
        var pill = Rounded(grade, Look.Slime, 20);
        var gradeText = Text(Fill(grade.SceneObject, "label", 4), Tr.T("difficulty.easy"), 28, Look.Background, bold: true);
        gradeText.Wrap = false;
        grade.SceneObject.SetActive(false);

        done.SceneObject.SetActive(false);
        played.SceneObject.SetActive(false);
        locked.SceneObject.SetActive(false);

        var button = Button(rect, face, null);
        item.uiButton = button;
        item.pictureCreator = creator;
        item.loadingIndicator = spinner;
        item.brokenIndicator = broken;
        item.completedIndicator = doneImage;
        item.playedIndicator = played.SceneObject;
        item.lockedIndicator = locked.SceneObject;
        item.coinCostContainer = price.SceneObject;
        item.coinCostText = cost;
        item.difficultyBadge = grade.SceneObject;
        item.difficultyText = gradeText;
        item.difficultyPill = pill;
        Wiring.Checked(item);
    });
}
