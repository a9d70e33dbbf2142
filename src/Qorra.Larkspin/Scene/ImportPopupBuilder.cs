/*
 * Assembles the import popup as two groups laid over the same area of one panel: a working group
 * with file name, bar, percentage and Cancel, and a refused group with a message and OK. Build
 * stores the parts in fields of ImportPopup and returns it with the working group active and the
 * refused one switched off. The caller supplies the cancel action.
 */
using System.Numerics;
using Qorra.Engine;
using static Qorra.Larkspin.LarkspinUi;

namespace Qorra.Larkspin;

/// <summary>Builds "import": the popup shell with the file's name, a progress bar and Cancel, or a refusal with OK.</summary>
internal static class ImportPopupBuilder
{
    internal const string PopupName = "import_popup", WorkingName = "working", RefusedName = "refused",
        CancelButtonName = "cancel_button", OkButtonName = "ok_button", BarName = "bar";

    public static ImportPopup Build(SceneObject parent, Action cancel)
    {
        const float pad = PopupBuilder.Padding, button = PopupBuilder.ButtonHeight;
        const float bodyTop = pad + 72 + 32;
        const float bodyHeight = 200f;
        // Both groups end one pad above the panel's bottom: bodyTop + (200 + 48 + button) = height
        // - pad. Change the gap of 48 here and in both Row calls together.
        const float height = bodyTop + bodyHeight + 48 + button + pad;
        var (popup, panel) = PopupBuilder.Shell<ImportPopup>(parent, PopupName, height);
        popup.titleText = PopupBuilder.Title(panel, ImportPopup.WorkingTitle);

        var working = PopupBuilder.Row(panel, WorkingName, bodyTop, bodyHeight + 48 + button);
        var name = Text(Rect(working.SceneObject, "file_name", UiAnchor.TopStretch, size: new Vector2(0, 52)), "", Look.Body, Look.TextSecondary);
        name.Wrap = false;
        name.BestFit = true;
        name.BestFitMinSize = 24;
        name.BestFitMaxSize = (int)Look.Body;
        // The splash screen's bar: a rounded pumpkin fill on a dark track.
        var track = Rect(working.SceneObject, BarName, UiAnchor.TopStretch, position: new Vector2(0, -92), size: new Vector2(0, 32));
        Rounded(track, Look.Background, 16);
        // 32 wide is twice the corner radius of 16, the narrowest fill that keeps both round ends
        // whole.
        var fill = Rect(track.SceneObject, "fill", UiAnchor.LeftStretch, size: new Vector2(32, 0));
        Rounded(fill, Look.Pumpkin, 16);
        var bar = track.SceneObject.AddComponent<ProgressBar>();
        bar.fill = fill;
        popup.progressBar = bar;
        // The offsets use up the 200 of bodyHeight: the name 0 to 52, the bar 92 to 124, this text
        // 148 to 200.
        popup.percentText = Text(Rect(working.SceneObject, "percent", UiAnchor.TopStretch, position: new Vector2(0, -148), size: new Vector2(0, 52)),
            "0 %", Look.Body, Look.Text, bold: true);
        popup.fileNameText = name;
        var cancelRow = Rect(working.SceneObject, CancelButtonName, UiAnchor.BottomStretch, size: new Vector2(0, button));
        PillButton(cancelRow, "Cancel", ButtonStyle.Secondary, () =>
        {
            // The caller's cancel runs before the popup hides; Hide then gets true, where the OK
            // button passes false.
            cancel();
            popup.Hide(true);
        });
        popup.workingGroup = working.SceneObject;

        var refused = PopupBuilder.Row(panel, RefusedName, bodyTop, bodyHeight + 48 + button);
        var message = Text(Rect(refused.SceneObject, "message", UiAnchor.TopStretch, size: new Vector2(0, bodyHeight)), "", Look.Body, Look.TextSecondary);
        message.Wrap = true;
        message.BestFit = true;
        message.BestFitMinSize = 26;
        message.BestFitMaxSize = (int)Look.Body;
        popup.messageText = message;
        PillButton(Rect(refused.SceneObject, OkButtonName, UiAnchor.BottomStretch, size: new Vector2(0, button)), "OK", ButtonStyle.Primary, () => popup.Hide(false));
        popup.refusedGroup = refused.SceneObject;
        refused.SceneObject.SetActive(false);
        return Wiring.Checked(popup);
    }
}
