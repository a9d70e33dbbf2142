using System.Numerics;
using Qorra.Engine;
using static Qorra.Larkspin.LarkspinUi;

namespace Qorra.Larkspin;

/// <summary>
/// Builds the pieces that earn hints: the reward-ad badge beside the hint count and the floating timer button
/// on the game screen, and the popups "OutOfHints", "reward_ad_granted" and "AdBreak".
/// </summary>
internal static class RewardsBuilder
{
    /// <summary>Hints for the out-of-hints popup's video; the store's hints offer pays the same.</summary>
    public const int OutOfHintsReward = 3;
    public const int TimerReward = 2;
    public const int AdBreakReward = 1;

    /// <summary>The badge wears its watch-a-video look at this many hints or fewer.</summary>
    public const int BadgeThreshold = 1;

    public const float TimerSize = 170f;
    public const float RingThickness = 12f;

    public const string GrantedTitle = "Hints added!";

    // Object names that scene paths are made of.
    public const string BadgeName = "reward_ad_button";
    public const string TimerTargetName = "reward_timer_target";
    public const string TimerName = "reward_timer";
    public const string OutOfHintsName = "out_of_hints_popup";
    public const string WatchButtonName = "watch_button";
    public const string StoreButtonName = "store_button";
    public const string RewardGrantedName = "reward_granted_popup";
    public const string OkButtonName = "ok_button";
    public const string AdBreakName = "ad_break_popup";
    public const string PreAdsBreakName = "pre_ads_break";
    public const string PostAdsBreakName = "post_ads_break";
    public const string DoneButtonName = "done_button";

    /// <summary>The badge, left of the hint pill in the top bar (x is the pill's left edge, y its centre).</summary>
    public static RewardAdButton RewardAdBadge(SceneObject parent, float pillLeft, float centreY)
    {
        const float w = 132, h = 96;
        var rect = Rect(parent, BadgeName, Vector2.One, Vector2.One, new Vector2(0.5f), new Vector2(pillLeft - 24 - w / 2, centreY), new Vector2(w, h));
        var hit = Image(rect, Color.Clear, receivesInput: true);
        Button(rect, hit, null);
        var badge = rect.SceneObject.AddComponent<RewardAdButton>();
        badge.currencyId = GameIds.Currencies.Hints;
        badge.currencyShowTheshold = BadgeThreshold;

        // Normal look: a quiet play badge on the panel colour.
        var normal = Fill(rect.SceneObject, "normal");
        Rounded(normal, LarkspinLook.Panel, h / 2);
        Icon(Centered(normal.SceneObject, "icon", 0, 0, 60, 60), "play-video");
        badge.uiContainerHint = normal.SceneObject;

        // Watch look: the pumpkin pill with what a video pays.
        var watch = Fill(rect.SceneObject, "watch");
        Rounded(watch, LarkspinLook.Pumpkin, h / 2);
        Icon(Rect(watch.SceneObject, "icon", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(56, 56)), "play-video");
        Text(Inset(watch.SceneObject, "amount", 70, 10, 0, 0), "+" + OutOfHintsReward, 40, LarkspinLook.Background, bold: true).Wrap = false;
        badge.uiContainer = watch.SceneObject;
        watch.SceneObject.SetActive(false);
        return badge;
    }

    /// <summary>
    /// The timer button: off screen at the left edge under the top bar, sliding in to stand beside the edge.
    /// A ring round it drains while it waits to be tapped.
    /// </summary>
    public static RewardedAdTimer TimerButton(SceneObject parent, float top)
    {
        float y = -(top + 40 + TimerSize / 2);
        var target = Rect(parent, TimerTargetName, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0.5f), new Vector2(LarkspinLook.Margin + TimerSize / 2, y), new Vector2(TimerSize, TimerSize));
        var rect = Rect(parent, TimerName, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0.5f), new Vector2(-TimerSize, y), new Vector2(TimerSize, TimerSize));
        var timer = rect.SceneObject.AddComponent<RewardedAdTimer>();
        timer.finalDestinationTr = target;
        timer.currencyId = GameIds.Currencies.Hints;
        timer.amountToReward = TimerReward;
        timer.appearDelayTime = RewardTimings.Current.TimerAppearSeconds;
        timer.fillDelayTime = RewardTimings.Current.TimerDrainSeconds;
        timer.rewardGrantedPopupId = GameIds.Popups.RewardGranted;
        timer.rewardGrantedPopupTitle = GrantedTitle;
        timer.rewardGrantedPopupMessage = $"You received {TimerReward} hints.";

        var track = Fill(rect.SceneObject, "track");
        Image(track, LarkspinLook.Border, RingSprite());
        var ring = Fill(rect.SceneObject, "ring");
        var fill = Image(ring, LarkspinLook.Pumpkin, RingSprite());
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = 2;
        fill.FillClockwise = true;
        timer.fillImage = fill;

        var disc = Centered(rect.SceneObject, "disc", 0, 0, TimerSize - 2 * RingThickness - 8, TimerSize - 2 * RingThickness - 8);
        var face = Image(disc, LarkspinLook.Panel, LarkspinArt.Circle());
        Icon(Centered(disc.SceneObject, "icon", 0, 14, 72, 72), "hint");
        var amountRow = Centered(disc.SceneObject, "amount", 0, -36, 0, 40);
        var layout = amountRow.SceneObject.AddComponent<HorizontalLayout>();
        layout.ControlChildWidth = true;
        layout.ControlChildHeight = true;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        amountRow.SceneObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        Text(new SceneObject("plus", amountRow.SceneObject).AddComponent<UiRect>(), "+", 32, LarkspinLook.Coin, bold: true).Wrap = false;
        var amount = Text(new SceneObject("value", amountRow.SceneObject).AddComponent<UiRect>(), TimerReward.ToString(System.Globalization.CultureInfo.InvariantCulture), 32, LarkspinLook.Coin, bold: true);
        amount.Wrap = false;
        timer.hintText = amount;
        var video = Rect(rect.SceneObject, "video_badge", Vector2.One, Vector2.One, new Vector2(0.5f), new Vector2(-18, -18), new Vector2(56, 56));
        Image(video, LarkspinLook.Background, LarkspinArt.Circle());
        Icon(Fill(video.SceneObject, "icon", 8), "play-video");
        Button(rect, face, timer.OnClick);
        return timer;
    }

    public static OutOfHints OutOfHints(SceneObject parent)
    {
        const float art = 150, message = 110;
        float artTop = PopupBuilder.Padding + 72 + 24;
        float messageTop = artTop + art + 24;
        float buttonsTop = messageTop + message + 40;
        float height = buttonsTop + 2 * PopupBuilder.ButtonHeight + PopupBuilder.ButtonGap + PopupBuilder.Padding;
        var (popup, panel) = PopupBuilder.Shell<OutOfHints>(parent, OutOfHintsName, height);
        popup.currencyId = GameIds.Currencies.Hints;
        popup.amountToReward = OutOfHintsReward;
        popup.showRewardGrantedPopup = true;
        popup.rewardGrantedPopupId = GameIds.Popups.RewardGranted;
        popup.rewardGrantedPopupTitle = GrantedTitle;
        popup.rewardGrantedPopupMessage = $"You received {OutOfHintsReward} hints.";

        popup.titleText = PopupBuilder.Title(panel, "Out of hints");
        Icon(FromTop(panel.SceneObject, "art", 0, artTop + art / 2, art, art), "hint");
        Text(PopupBuilder.Row(panel, "message", messageTop, message), "Watch a short video for more hints, or find them in the store.",
            LarkspinLook.Body, LarkspinLook.TextSecondary).Wrap = true;
        PillButton(PopupBuilder.Row(panel, WatchButtonName, buttonsTop, PopupBuilder.ButtonHeight), $"Watch a video for {OutOfHintsReward} hints",
            ButtonStyle.Primary, popup.OnHintsWithAdClick, "play-video");
        PillButton(PopupBuilder.Row(panel, StoreButtonName, buttonsTop + PopupBuilder.ButtonHeight + PopupBuilder.ButtonGap, PopupBuilder.ButtonHeight),
            "Go to the store", ButtonStyle.Secondary, popup.OnBuyHintsClick, "store");
        return popup;
    }

    public static RewardAdGrantedPopup RewardGranted(SceneObject parent)
    {
        const float art = 150, message = 110;
        float artTop = PopupBuilder.Padding + 72 + 24;
        float messageTop = artTop + art + 24;
        float height = messageTop + message + 40 + PopupBuilder.ButtonHeight + PopupBuilder.Padding;
        var (popup, panel) = PopupBuilder.Shell<RewardAdGrantedPopup>(parent, RewardGrantedName, height);
        popup.titleText = PopupBuilder.Title(panel, "");
        Icon(FromTop(panel.SceneObject, "art", 0, artTop + art / 2, art, art), "hint");
        var body = Text(PopupBuilder.Row(panel, "message", messageTop, message), "", LarkspinLook.Body, LarkspinLook.TextSecondary);
        body.Wrap = true;
        popup.messageText = body;
        PillButton(PopupBuilder.Row(panel, OkButtonName, height - PopupBuilder.Padding - PopupBuilder.ButtonHeight, PopupBuilder.ButtonHeight),
            "OK", ButtonStyle.Primary, () => popup.Hide(false));
        return popup;
    }

    public static AdBreakPopup AdBreak(SceneObject parent)
    {
        const float content = 330;
        float contentTop = PopupBuilder.Padding + 72 + 24;
        float height = contentTop + content + 40 + PopupBuilder.ButtonHeight + PopupBuilder.Padding;
        var (popup, panel) = PopupBuilder.Shell<AdBreakPopup>(parent, AdBreakName, height);
        popup.currencyId = GameIds.Currencies.Hints;
        popup.hintsToReward = AdBreakReward;
        PopupBuilder.Title(panel, "Ad break");

        // Countdown: a caption and the big digit.
        var pre = PopupBuilder.Row(panel, PreAdsBreakName, contentTop, content + 40 + PopupBuilder.ButtonHeight);
        Text(Rect(pre.SceneObject, "caption", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 60)),
            "A short ad starts in", LarkspinLook.Body, LarkspinLook.TextSecondary);
        var digit = Text(Rect(pre.SceneObject, "count_down", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -120), new Vector2(0, 260)),
            "4", 200, LarkspinLook.Pumpkin, bold: true);
        digit.Wrap = false;
        popup.countDownText = digit;
        popup.preAdsBreak = pre.SceneObject;

        // Thanks: the reward and Done.
        var post = PopupBuilder.Row(panel, PostAdsBreakName, contentTop, content + 40 + PopupBuilder.ButtonHeight);
        Text(Rect(post.SceneObject, "thanks", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(0, 72)),
            "Thanks for watching!", LarkspinLook.Heading, LarkspinLook.Text, bold: true);
        var reward = Rect(post.SceneObject, "reward", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(0, 120));
        RewardRow(reward, "hint", $"+{AdBreakReward}", AdBreakReward == 1 ? "hint" : "hints");
        PillButton(Rect(post.SceneObject, DoneButtonName, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, PopupBuilder.ButtonHeight)),
            "Done", ButtonStyle.Primary, popup.OnDoneClick);
        post.SceneObject.SetActive(false);
        popup.postAdsBreak = post.SceneObject;
        return popup;
    }

    /// <summary>An icon, an amount and a unit, centred as one row.</summary>
    private static void RewardRow(UiRect line, string icon, string amount, string unit)
    {
        var row = Centered(line.SceneObject, "row", 0, 0, 0, 96);
        var layout = row.SceneObject.AddComponent<HorizontalLayout>();
        layout.Spacing = 12;
        layout.ControlChildWidth = true;
        layout.ControlChildHeight = true;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        row.SceneObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        var iconRect = new SceneObject("icon", row.SceneObject).AddComponent<UiRect>();
        var le = iconRect.SceneObject.AddComponent<LayoutElement>();
        le.PreferredWidth = 88;
        le.PreferredHeight = 88;
        Icon(iconRect, icon);
        Text(new SceneObject("amount", row.SceneObject).AddComponent<UiRect>(), amount, 56, LarkspinLook.Coin, bold: true).Wrap = false;
        Text(new SceneObject("unit", row.SceneObject).AddComponent<UiRect>(), unit, 48, LarkspinLook.Text).Wrap = false;
    }

    private static Sprite? ring;

    /// <summary>A full ring, white with soft edges, for the timer's track and its draining fill.</summary>
    private static Sprite RingSprite()
    {
        if (ring != null && !ring.Texture.IsDisposed) return ring;
        const int size = 256;
        var tex = new Texture(size, size) { Name = "larkspin-ring", MipMaps = true };
        float r = size / 2f, thick = size * RingThickness / TimerSize;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float dx = x + 0.5f - r, dy = y + 0.5f - r;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            float edge = MathF.Min(d - (r - thick - 1), (r - 1) - d);
            byte a = (byte)MathF.Round(Math.Clamp(edge + 0.5f, 0f, 1f) * 255);
            tex.SetPixel(x, y, new Color32(255, 255, 255, a));
        }
        tex.Apply();
        return ring = new Sprite(tex);
    }
}
