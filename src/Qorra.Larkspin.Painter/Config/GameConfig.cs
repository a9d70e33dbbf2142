using System.Globalization;
using Qorra.Engine;

namespace Qorra.Larkspin.Painter;

/// <summary>
/// The painter mode's process-wide selection (carried from the library to the painting scene across a scene
/// load) and typed access to its preference keys. Nothing here is an instance; nothing of the selection is
/// persisted.
/// </summary>
public static class GameConfig
{
    // Preference keys shared by the library, the painting screen and the sound player.
    public const string MusicKey = "music";
    public const string SoundKey = "sound";
    public const string HideColoredKey = "hide_colored";
    public const string RateGameKey = "rate_game";
    public const string TutorialSkipKey = "tutorial_skip";
    public const string First10Key = "First10";
    public const int DefaultHints = 3;

    /// <summary>Thumbnails of the current library page in page order; a texture's name is its picture index.</summary>
    public static List<Texture> regionIcons = [];

    /// <summary>The library's first visit in this process is over (the painter sound object exists).</summary>
    public static bool isInitilized;

    /// <summary>
    /// The scene loader has made the persistent ads object. Kept apart from <see cref="isInitilized"/>: with one
    /// flag for both, whichever component came first made the other skip its own one-time set-up.
    /// </summary>
    public static bool adsInitialized;

    public static bool resetRegionProgress;
    public static bool zoomPanEnable = true;
    public static bool brushEnabled;
    public static string folderName = "Halloween";
    public static int regionNumber = 1;
    public static int regionIndex;
    public static int categoryIndex;
    public static float categoriesScrollVal;
    public static int InternetTimeout = 15;
    public static int CurrentInterneTimeCheck;

    /// <summary>Back to the values of a fresh process (tests, and a new data folder).</summary>
    public static void ResetSession()
    {
        foreach (var t in regionIcons) t.Dispose();
        regionIcons = [];
        isInitilized = false;
        adsInitialized = false;
        resetRegionProgress = false;
        zoomPanEnable = true;
        brushEnabled = false;
        folderName = "Halloween";
        regionNumber = 1;
        regionIndex = 0;
        categoryIndex = 0;
        categoriesScrollVal = 0;
        InternetTimeout = 15;
        CurrentInterneTimeCheck = 0;
    }

    public static void SetRateGame() => PlayerPrefs.SetInt(RateGameKey, 1);

    public static bool IsGameRated() => PlayerPrefs.GetInt(RateGameKey, 0) == 1;

    public static void SetTutorialSkip() => PlayerPrefs.SetInt(TutorialSkipKey, 1);

    public static bool IsTutorialSkiped() => PlayerPrefs.GetInt(TutorialSkipKey, 0) == 1;

    /// <summary>Hint types 0, 1, 2; any other type has the empty key.</summary>
    public static string getHintName(int hintType) => hintType switch
    {
        0 => "floodFillHints",
        1 => "hiddenRegionHints",
        2 => "numberHints",
        _ => "",
    };

    public static int getUserHints(int hintType) => PlayerPrefs.GetInt(getHintName(hintType), DefaultHints);

    public static void setUserHints(int hintType, int noOfHints) => PlayerPrefs.SetInt(getHintName(hintType), noOfHints);

    public static int getRegionProgress(string regionKey) => PlayerPrefs.GetInt(regionKey, 0);

    public static string getRegionCustomColor(string regionKey) => PlayerPrefs.GetString(regionKey, "");

    /// <summary>The folder of the current category's saved progress thumbnails.</summary>
    public static string regionIconPath() => Path.Combine(DataPaths.PersistentDataPath, folderName);

    // Key patterns: F = folder, N = one-based picture number, G = group, K = sub-region.
    public static string SubRegionKey(string folder, int number, int group, int subRegion) =>
        folder + Num(number) + "_" + Num(group) + "_" + Num(subRegion);

    public static string EditedKey(string folder, int number) => folder + Num(number) + "isEdited";

    public static string CompleteKey(string folder, int number) => folder + Num(number) + "isComplete";

    public static string UnlockedKey(string folder, int number) => folder + Num(number) + "isUnlocked";

    public static string CustomColorKey(string folder, int number, int group) => folder + Num(number) + "Color" + Num(group);

    public static string PageKey(int category) => "Page_" + Num(category);

    public static string LastCellIndexKey(int category) => "LastCellIndex_" + Num(category);

    /// <summary>Red, green and blue in 0..1 joined by commas, the text custom colours are stored as.</summary>
    public static string FormatCustomColor(Color c) => string.Join(",",
        c.R.ToString("R", CultureInfo.InvariantCulture), c.G.ToString("R", CultureInfo.InvariantCulture),
        c.B.ToString("R", CultureInfo.InvariantCulture));

    /// <summary>A stored custom colour with the given alpha; false for an empty or unreadable text.</summary>
    public static bool TryParseCustomColor(string text, float alpha, out Color color)
    {
        color = default;
        var parts = text.Split(',');
        if (parts.Length != 3) return false;
        var c = new float[3];
        for (int i = 0; i < 3; i++)
        {
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out c[i]) || !float.IsFinite(c[i]))
                return false;
            c[i] = Math.Clamp(c[i], 0f, 1f);
        }
        color = new Color(c[0], c[1], c[2], alpha);
        return true;
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
