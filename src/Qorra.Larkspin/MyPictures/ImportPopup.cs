using System.Globalization;
using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>
/// "import": the progress of a picture being made from a file (its name, a bar, the percentage and Cancel),
/// or, when the importer refused the file, why, with OK. Closing it while the picture is being made cancels it.
/// </summary>
public sealed class ImportPopup : Popup
{
    public const string WorkingTitle = "Making your picture…";
    public const string RefusedTitle = "This picture can't be used";
    /// <summary>The picture was fine; the data folder would not take it.</summary>
    public const string NotStoredTitle = "Your picture can't be kept";

    public UiText? titleText;
    public UiText? fileNameText;
    public UiText? percentText;
    public UiText? messageText;
    public ProgressBar? progressBar;
    public SceneObject? workingGroup;
    public SceneObject? refusedGroup;

    private int shownPercent = -1;

    /// <summary>Whether it shows a refusal rather than progress.</summary>
    public bool IsRefusal => refusedGroup is { ActiveSelf: true };

    /// <summary>The refusal shown, or "".</summary>
    public string Message => IsRefusal ? messageText?.Text ?? "" : "";

    protected override void OnShowing(object[]? inData)
    {
        base.OnShowing(inData);
        ShowWorking(inData is { Length: > 0 } && inData[0] is string name ? name : "");
    }

    public void ShowWorking(string fileName)
    {
        if (titleText != null) titleText.Text = WorkingTitle;
        if (fileNameText != null) fileNameText.Text = fileName;
        workingGroup?.SetActive(true);
        refusedGroup?.SetActive(false);
        shownPercent = -1;
        SetProgress(0);
    }

    public void SetProgress(float value)
    {
        if (progressBar != null) progressBar.Value = value;
        int percent = (int)MathF.Floor(Math.Clamp(value, 0, 1) * 100);
        if (percent == shownPercent || percentText == null) return;
        shownPercent = percent;
        percentText.Text = percent.ToString(CultureInfo.InvariantCulture) + " %";
    }

    public void ShowRefused(string message, string title = RefusedTitle)
    {
        if (titleText != null) titleText.Text = title;
        if (messageText != null) messageText.Text = message;
        workingGroup?.SetActive(false);
        refusedGroup?.SetActive(true);
    }
}
