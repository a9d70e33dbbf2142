/*
 * Assembles reward scene objects in code and hands back the component that runs them. The public
 * methods share one order: create the rect or popup shell, add the component, build its children,
 * store the ones it needs in its fields, then return it through Wiring.Checked. Where
 * Tuning.ApplyTo is used it comes before the children, because several labels print amounts read
 * from the component. Popups work out their full height first, since PopupBuilder.Shell takes it
 * as an argument. The only state kept between calls is the ring sprite.
 */
using System.Globalization;
using System.Numerics;
using Qorra.Engine;
using static Qorra.Larkspin.LarkspinUi;
using Tuning = Qorra.Larkspin.LarkspinTuning.Rewards;

namespace Qorra.Larkspin;

/// <summary>
/// Builds the pieces that earn hints: the reward-ad badge beside the hint count and the floating timer button
/// on the game screen, and the popups "OutOfHints", "reward_ad_granted" and "AdBreak".
/// </summary>
internal static class RewardsBuilder
{
    public const float BadgeWidth = 132f, BadgeHeight = 96f;
    /// <summary>
    /// The size the timer is laid out at, before scaling. RingThickness is in the same units, and
    /// both the disc size and the ring texture are derived from the pair, so they change together.
    /// </summary>
    public const float TimerSize = 170f;
    public const float RingThickness = 12f;

    // Object names on the paths LarkspinPaths exports.
    internal const string BadgeName = "reward_ad_button", TimerTargetName = "reward_timer_target", TimerName = "reward_timer",
        OutOfHintsName = "out_of_hints_popup", WatchButtonName = "watch_button", StoreButtonName = "store_button", CoinsButtonName = "coins_button",
        RewardGrantedName = "reward_granted_popup", OkButtonName = "ok_button", AdBreakName = "ad_break_popup",
        PreAdsBreakName = "pre_ads_break", PostAdsBreakName = "post_ads_break", DoneButtonName = "done_button";

    /// <summary>The badge, left of the hint pill in the top bar (x is the pill's left edge from the right, y its centre).</summary>
    public static RewardAdButton RewardAdBadge(SceneObject parent, float pillLeft, float centreY)
    {
        // The rect is placed by its centre, so half the width is taken off along with the 24 gap.
        // With pillLeft at -200 the centre is -200 - 24 - 66 = -290 and the badge ends at -224.
        var rect = Rect(parent, BadgeName, UiAnchor.TopRight.Centred, position: new Vector2(pillLeft - 24 - BadgeWidth / 2, centreY), size: new Vector2(BadgeWidth, BadgeHeight));
        // Invisible but receives input, so the tap area belongs to the root and stays the same
        // whichever of the two looks is showing.
        var hit = Image(rect, Color.Clear, receivesInput: true);
        Button(rect, hit, null);
        var badge = rect.SceneObject.AddComponent<RewardAdButton>();
        Tuning.ApplyTo(badge);

        // Normal look: a quiet play badge on the panel colour.
        var normal = Fill(rect.SceneObject, "normal");
        // A radius of half the height, 96 / 2 = 48, turns the short ends into half circles.
        Rounded(normal, Look.Panel, BadgeHeight / 2);
        Icon(Rect(normal.SceneObject, "icon", UiAnchor.Centre, size: new Vector2(60, 60)), "play-video");
        badge.uiContainerHint = normal.SceneObject;

        // Watch look: the pumpkin pill with what a video pays.
        var watch = Fill(rect.SceneObject, "watch");
        Rounded(watch, Look.Pumpkin, BadgeHeight / 2);
        Icon(Rect(watch.SceneObject, "icon", UiAnchor.Left, position: new Vector2(14, 0), size: new Vector2(56, 56)), "play-video");
        // The left inset of 70 is the icon's offset plus its width (14 + 56), so the amount starts
        // where the icon ends. Wrapping is off to keep it on one line.
        Text(Inset(watch.SceneObject, "amount", 70, 10, 0, 0), "+" + Tuning.OutOfHintsReward, 40, Look.Background, bold: true).Wrap = false;
        badge.uiContainer = watch.SceneObject;
        // Both looks fill the same rect, so one has to start hidden; the badge begins in its
        // normal look.
        watch.SceneObject.SetActive(false);
        return Wiring.Checked(badge);
    }

    /// <summary>
    /// The timer button: in the top bar beside the back button, so it never covers the picture whatever its shape
    /// and zoom; it waits above the window and drops in. A ring round it drains while it waits to be tapped.
    /// </summary>
    public static RewardedAdTimer TimerButton(SceneObject parent, float barHeight, float left)
    {
        // Drawn at 170 and scaled to stand in the bar with a little room above and below.
        float scale = (barHeight - 24) / TimerSize;
        // Position is set by the centre, so half of the scaled width is added to the left edge. A
        // bar 160 high gives scale 136 / 170 = 0.8, a button 136 wide and x = left + 68.
        float x = left + TimerSize * scale / 2;
        var size = new Vector2(TimerSize, TimerSize);
        // An empty marker for the resting place, centred in the bar. The button itself starts at
        // the same x with its centre TimerSize above the top edge, so the drop is purely vertical.
        var target = Rect(parent, TimerTargetName, UiAnchor.TopLeft.Centred, position: new Vector2(x, -barHeight / 2), size: size);
        var rect = Rect(parent, TimerName, UiAnchor.TopLeft.Centred, position: new Vector2(x, TimerSize), size: size);
        // Marker and button share one scale as well as one size, so the place and the button that
        // lands on it match.
        target.LocalScale = rect.LocalScale = new Vector3(scale, scale, 1);
        var timer = rect.SceneObject.AddComponent<RewardedAdTimer>();
        timer.finalDestinationTr = target;
        // Has to come before the amount label below, which prints timer.amountToReward once while
        // building.
        Tuning.ApplyTo(timer);

        // The track uses the same sprite as the fill and lies beneath it, so the part that has
        // drained shows in the border colour instead of leaving a hole.
        Image(Fill(rect.SceneObject, "track"), Look.Border, RingSprite());
        var fill = Image(Fill(rect.SceneObject, "ring"), Look.Pumpkin, RingSprite());
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = 2;
        fill.FillClockwise = true;
        timer.fillImage = fill;

        // Takes the ring off both sides and leaves 4 more on each: 170 - 24 - 8 = 138, so the disc
        // does not touch the ring.
        float discSize = TimerSize - 2 * RingThickness - 8;
        var disc = Rect(rect.SceneObject, "disc", UiAnchor.Centre, size: new Vector2(discSize, discSize));
        var face = Image(disc, Look.Panel, LarkspinArt.Circle());
        Icon(Rect(disc.SceneObject, "icon", UiAnchor.Centre, position: new Vector2(0, 14), size: new Vector2(72, 72)), "hint");
        // The plus and the number are separate texts in a row whose width follows its contents.
        // The pair stays centred when the number gets longer, and timer.hintText can be given a
        // bare number without losing the plus.
        var amountRow = Centered(disc.SceneObject, "amount", 0, -36, 0, 40);
        var layout = amountRow.SceneObject.AddComponent<HorizontalLayout>();
        layout.ControlChildWidth = true;
        layout.ControlChildHeight = true;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        amountRow.SceneObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        Text(new SceneObject("plus", amountRow.SceneObject).AddComponent<UiRect>(), "+", 32, Look.Coin, bold: true).Wrap = false;
        var amount = Text(new SceneObject("value", amountRow.SceneObject).AddComponent<UiRect>(),
            timer.amountToReward.ToString(CultureInfo.InvariantCulture), 32, Look.Coin, bold: true);
        amount.Wrap = false;
        timer.hintText = amount;
        var video = Rect(rect.SceneObject, "video_badge", UiAnchor.TopRight.Centred, position: new Vector2(-18, -18), size: new Vector2(56, 56));
        Image(video, Look.Background, LarkspinArt.Circle());
        Icon(Fill(video.SceneObject, "icon", 8), "play-video");
        Button(rect, face, timer.OnClick);
        return Wiring.Checked(timer);
    }

    /// <summary>
    /// Stacks the panel downwards from its top. With P for PopupBuilder.Padding, the art starts at
    /// P + 96, the message at P + 270 and the first button at P + 420; three buttons, two gaps and
    /// the bottom padding complete the height. Another button needs both the count in that sum and
    /// its own multiple of step.
    /// </summary>
    public static OutOfHints OutOfHints(SceneObject parent)
    {
        const float art = 150, message = 110;
        float artTop = PopupBuilder.Padding + 72 + 24;
        float messageTop = artTop + art + 24;
        float buttonsTop = messageTop + message + 40;
        const float step = PopupBuilder.ButtonHeight + PopupBuilder.ButtonGap;
        float height = buttonsTop + 3 * PopupBuilder.ButtonHeight + 2 * PopupBuilder.ButtonGap + PopupBuilder.Padding;
        var (popup, panel) = PopupBuilder.Shell<OutOfHints>(parent, OutOfHintsName, height);
        // The title, the watch label and the coin price below are read from the popup, so the
        // tuning must be applied first.
        Tuning.ApplyTo(popup);

        popup.titleText = PopupBuilder.Title(panel, popup.titleWhenOut);
        // Offsets are measured downwards but y grows upwards, hence the minus signs; half the art
        // is added because the rect is placed by its centre.
        Icon(Rect(panel.SceneObject, "art", UiAnchor.Top.Centred, position: new Vector2(0, -artTop - art / 2), size: new Vector2(art, art)), "hint");
        Text(PopupBuilder.Row(panel, "message", messageTop, message), Tr.T("hints.out.body"),
            Look.Body, Look.TextSecondary).Wrap = true;
        popup.watchButton = PillButton(PopupBuilder.Row(panel, WatchButtonName, buttonsTop, PopupBuilder.ButtonHeight), Tr.N("hints.for_video", popup.amountToReward),
            ButtonStyle.Primary, popup.OnHintsWithAdClick, "play-video");
        popup.watchLabel = popup.watchButton.SceneObject.GetComponentInChildren<UiText>(true);
        // The type name is written in full because inside this class the plain name OutOfHints
        // finds the method of that name.
        popup.coinsButton = PillButton(PopupBuilder.Row(panel, CoinsButtonName, buttonsTop + step, PopupBuilder.ButtonHeight),
            Qorra.Larkspin.OutOfHints.CoinsOfferLabel(popup.hintPriceInCoins), ButtonStyle.Secondary, popup.OnBuyHintWithCoinsClick, "coin");
        PillButton(PopupBuilder.Row(panel, StoreButtonName, buttonsTop + 2 * step, PopupBuilder.ButtonHeight),
            Tr.T("hints.go_to_store"), ButtonStyle.Secondary, popup.OnBuyHintsClick, "store");
        return Wiring.Checked(popup);
    }

    public static RewardAdGrantedPopup RewardGranted(SceneObject parent)
    {
        const float art = 150, message = 110;
        float artTop = PopupBuilder.Padding + 72 + 24;
        float messageTop = artTop + art + 24;
        float height = messageTop + message + 40 + PopupBuilder.ButtonHeight + PopupBuilder.Padding;
        var (popup, panel) = PopupBuilder.Shell<RewardAdGrantedPopup>(parent, RewardGrantedName, height);
        // Title and message are built empty and kept in the popup's fields, so their text can be
        // filled in once the reward is known.
        popup.titleText = PopupBuilder.Title(panel, "");
        Icon(Rect(panel.SceneObject, "art", UiAnchor.Top.Centred, position: new Vector2(0, -artTop - art / 2), size: new Vector2(art, art)), "hint");
        var body = Text(PopupBuilder.Row(panel, "message", messageTop, message), "", Look.Body, Look.TextSecondary);
        body.Wrap = true;
        popup.messageText = body;
        // Measured back from the bottom of the panel, which comes to messageTop + message + 40,
        // the gap already counted in height.
        PillButton(PopupBuilder.Row(panel, OkButtonName, height - PopupBuilder.Padding - PopupBuilder.ButtonHeight, PopupBuilder.ButtonHeight),
            Tr.T("common.ok"), ButtonStyle.Primary, () => popup.Hide(false));
        return Wiring.Checked(popup);
    }

    public static AdBreakPopup AdBreak(SceneObject parent)
    {
        const float content = 330;
        float contentTop = PopupBuilder.Padding + 72 + 24;
        // Both views take this height, so the panel keeps its size when the countdown gives way to
        // the thanks. It holds 330 of content, a gap of 40 and the Done button, which stands at
        // the bottom of the second view.
        float viewHeight = content + 40 + PopupBuilder.ButtonHeight;
        float height = contentTop + viewHeight + PopupBuilder.Padding;
        var (popup, panel) = PopupBuilder.Shell<AdBreakPopup>(parent, AdBreakName, height);
        Tuning.ApplyTo(popup);
        PopupBuilder.Title(panel, Tr.T("ad_break.title"));

        // Countdown: a caption and the big digit.
        var pre = PopupBuilder.Row(panel, PreAdsBreakName, contentTop, viewHeight);
        Text(Rect(pre.SceneObject, "caption", UiAnchor.TopStretch, size: new Vector2(0, 60)), Tr.T("ad_break.starts_in"), Look.Body, Look.TextSecondary);
        var digit = Text(Rect(pre.SceneObject, "count_down", UiAnchor.TopStretch, position: new Vector2(0, -120), size: new Vector2(0, 260)),
            AdBreakPopup.CountFrom.ToString(CultureInfo.InvariantCulture), 200, Look.Pumpkin, bold: true);
        digit.Wrap = false;
        popup.countDownText = digit;
        popup.preAdsBreak = pre.SceneObject;

        // Thanks: the reward and Done.
        var post = PopupBuilder.Row(panel, PostAdsBreakName, contentTop, viewHeight);
        Text(Rect(post.SceneObject, "thanks", UiAnchor.TopStretch, position: new Vector2(0, -40), size: new Vector2(0, 72)),
            Tr.T("ad_break.thanks"), Look.Heading, Look.Text, bold: true);
        var reward = Rect(post.SceneObject, "reward", UiAnchor.TopStretch, position: new Vector2(0, -150), size: new Vector2(0, 120));
        // The number and its unit word both come from hintsToReward, so the plural form agrees
        // with the amount.
        RewardRow(reward, "hint", $"+{popup.hintsToReward}", Tr.N("ad_break.hint_unit", popup.hintsToReward));
        PillButton(Rect(post.SceneObject, DoneButtonName, UiAnchor.BottomStretch, size: new Vector2(0, PopupBuilder.ButtonHeight)),
            Tr.T("ad_break.done"), ButtonStyle.Primary, popup.OnDoneClick);
        // The two views occupy the same row, so the thanks view starts hidden and the countdown is
        // what shows first.
        post.SceneObject.SetActive(false);
        popup.postAdsBreak = post.SceneObject;
        return Wiring.Checked(popup);
    }

    /// <summary>The reward of the thanks view, larger than the completion sheet's lines.</summary>
    private static void RewardRow(UiRect line, string icon, string amount, string unit) =>
        LarkspinUi.RewardLine(line, icon, amount, unit, height: 96, iconSize: 88, spacing: 12, amountSize: 56, unitSize: 48);

    /// <summary>
    /// Shared by the track and the fill, and by later timers, so the 256 by 256 pixel loop is not
    /// repeated for each.
    /// </summary>
    private static Sprite? ring;

    /// <summary>A full ring, white with soft edges, for the timer's track and its draining fill.</summary>
    private static Sprite RingSprite()
    {
        // A cached sprite whose texture has been disposed cannot be drawn, so the ring is then
        // built again.
        if (ring != null && !ring.Texture.IsDisposed) return ring;
        const int size = 256;
        var tex = new Texture(size, size) { Name = "larkspin-ring", MipMaps = true };
        // Converts the thickness from layout units to texels: 256 * 12 / 170 is about 18.
        float r = size / 2f, thick = size * RingThickness / TimerSize;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            // Distances are taken from texel centres. The middle of an even-sized texture falls
            // between texels 127 and 128, which get -0.5 and +0.5, so the ring comes out
            // symmetrical.
            float dx = x + 0.5f - r, dy = y + 0.5f - r;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            // Distance to the nearer rim, positive inside the band, which runs from about 109 to
            // 127. The outer rim stops one texel short of the border so its soft edge is not cut
            // off. On the rim edge is 0 and alpha is about half; half a texel inwards it is 255,
            // half a texel outwards 0.
            float edge = MathF.Min(d - (r - thick - 1), (r - 1) - d);
            byte a = (byte)MathF.Round(Math.Clamp(edge + 0.5f, 0f, 1f) * 255);
            // Only alpha varies; the white lets the Image colour tint the one sprite differently
            // for track and fill.
            tex.SetPixel(x, y, new Color32(255, 255, 255, a));
        }
        tex.Apply();
        return ring = new Sprite(tex);
    }
}
