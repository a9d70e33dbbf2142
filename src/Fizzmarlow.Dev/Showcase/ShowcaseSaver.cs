using System.Globalization;
using System.Text;
using Qorra.Engine;
using Qorra.Engine.Desktop;

namespace Fizzmarlow.Dev;

/// <summary>
/// "Keep saving": while on, most of every frame goes to rewriting two save files (atomically, like the game's
/// saves) and a preference, so a test can kill the process or close the window in the middle of a save. When the game
/// quits it writes once more and marks the file as closed cleanly.
/// </summary>
internal sealed class ShowcaseSaver : Component
{
    public const string CounterKey = "showcase_saves";

    public UiText? label;

    private bool saving;
    private int saves;
    private string? padding;

    public static string SaveFolder => Path.Combine(DataPaths.PersistentDataPath, "SaveFiles");

    protected override void OnCreated()
    {
        // Kills in the middle of a write leave temporary files; this scene saves often enough to pile them up.
        SafeFile.RemoveStaleTemporaries(SaveFolder);
        saves = PlayerPrefs.GetInt(CounterKey, 0);
        AutomationState.Set("saving", () => saving ? "on" : "off");
        AutomationState.Set("saves", () => saves.ToString(CultureInfo.InvariantCulture));
    }

    public void Toggle()
    {
        saving = !saving;
        if (label != null) label.Text = saving ? "Saving…" : "Keep saving";
    }

    protected override void OnUpdate()
    {
        if (!saving) return;
        // Save over and over for most of the frame, so that a kill at a random moment lands inside a write.
        var sw = System.Diagnostics.Stopwatch.StartNew();
        do Save(closing: false);
        while (sw.ElapsedMilliseconds < 12);
    }

    protected override void OnQuit()
    {
        if (saves > 0 || saving) Save(closing: true);
    }

    private void Save(bool closing)
    {
        saves++;
        // Big enough that writing takes a good part of each frame, so a kill usually lands inside a save.
        padding ??= new string('*', 4 * 1024 * 1024);
        var dir = SaveFolder;
        Directory.CreateDirectory(dir);
        var json = new StringBuilder()
            .Append("{\"saves\":").Append(saves.ToString(CultureInfo.InvariantCulture))
            .Append(",\"closedCleanly\":").Append(closing ? "true" : "false")
            .Append(",\"padding\":\"").Append(padding).Append("\"}").ToString();
        try
        {
            SafeFile.WriteAllTextAtomic(Path.Combine(dir, "showcase.json"), json);
            SafeFile.WriteAllTextAtomic(Path.Combine(dir, "showcase_small.json"),
                "{\"saves\":" + saves.ToString(CultureInfo.InvariantCulture) + "}");
            PlayerPrefs.SetInt(CounterKey, saves);
        }
        catch (IOException e)
        {
            Log.Error($"[ShowcaseSaver] Save failed: {e.Message}");
        }
    }
}
