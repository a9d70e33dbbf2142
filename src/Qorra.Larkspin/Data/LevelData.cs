using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>
/// One picture of the catalogue. Its id and asset path come from the descriptor, parsed on first use; the
/// parsed contents belong to the loader and the progress to the game manager, and both are asked on every access.
/// </summary>
public sealed class LevelData
{
    /// <summary>The descriptor: line 1 the level id, line 2 the asset path.</summary>
    public TextAsset? levelFile;
    public int coinsToAward;
    public bool locked;
    public int coinsToUnlock;
    public bool levelFileParsed;

    /// <summary>
    /// Fingerprint of the level's regions from the catalogue (empty when it has none). Saved progress made on
    /// other regions (a rebuilt picture under the same id) does not match it and is dropped.
    /// </summary>
    public string fingerprint = "";

    /// <summary>"Easy", "Medium" or "Hard" as the level maker graded the picture; empty when not graded (own pictures).</summary>
    public string difficulty = "";

    /// <summary>
    /// The folder the level's asset keys are relative to: null for the shipped content, the data folder's
    /// "My pictures" folder for a picture the player imported.
    /// </summary>
    public string? assetRoot;

    private string id = "";
    private string assetPath = "";

    /// <summary>
    /// Where progress records come from (the game manager installs its GetLevelSaveData). Without one, each
    /// level keeps a record of its own so the property is never null.
    /// </summary>
    public static Func<string, LevelSaveData>? SaveDataProvider;

    private LevelSaveData? ownSaveData;

    public string Id
    {
        get
        {
            if (!levelFileParsed) ParseLevelFile();
            return id;
        }
    }

    public string AssetPath
    {
        get
        {
            if (!levelFileParsed) ParseLevelFile();
            return assetPath;
        }
    }

    public LevelSaveData LevelSaveData
    {
        get
        {
            var provider = SaveDataProvider;
            if (provider != null) return provider(Id);
            return ownSaveData ??= new LevelSaveData();
        }
    }

    /// <summary>The loader's parsed contents, or null while the level is not loaded (the loader logs why).</summary>
    public LevelFileData? LevelFileData
    {
        get
        {
            var loader = LoadManager.Instance;
            return loader == null ? null : loader.GetLevelFileData(Id);
        }
    }

    public void ParseLevelFile()
    {
        if (levelFile == null)
        {
            Log.Error("[LevelData] ParseLevelFile | The level has no descriptor.");
            levelFileParsed = true;
            return;
        }
        var pieces = levelFile.Text.Split('\n');
        if (pieces.Length != 2) Log.Error(levelFile.Name);
        id = pieces[0].Trim();
        // A one-line descriptor has no asset path; it then loads nothing rather than failing here.
        assetPath = pieces.Length > 1 ? pieces[1].Trim() : "";
        levelFileParsed = true;
    }

    public bool IsColorComplete(int colorIndex) => IsColorComplete(LevelFileData, LevelSaveData, colorIndex);

    public bool AllRegionsColored() => AllRegionsColored(LevelFileData, LevelSaveData);

    public int GetSmallestUncoloredRegion(int colorIndex) => GetSmallestUncoloredRegion(LevelFileData, LevelSaveData, colorIndex);

    internal static bool IsColorComplete(LevelFileData? file, LevelSaveData save, int colorIndex)
    {
        if (file == null)
        {
            Log.Error("[LevelData] IsColorRegionComplete | LevelFileData has not been loaded.");
            return false;
        }
        var regions = file.regions;
        if (colorIndex < 0 || colorIndex >= regions.Count)
        {
            Log.Error($"[LevelData] IsColorComplete | Given colorIndex ({colorIndex}) is out of bounds for the regions list of size {regions.Count}.");
            return false;
        }
        foreach (var r in regions)
        {
            if (r.colorIndex == colorIndex && !save.coloredRegions.Contains(r.id)) return false;
        }
        return true;
    }

    internal static bool AllRegionsColored(LevelFileData? file, LevelSaveData save)
    {
        if (file == null)
        {
            Log.Error("[LevelData] AllRegionsColored | LevelFileData has not been loaded.");
            return false;
        }
        foreach (var r in file.regions)
        {
            if (r.colorIndex >= 0 && !save.coloredRegions.Contains(r.id)) return false;
        }
        return true;
    }

    internal static int GetSmallestUncoloredRegion(LevelFileData? file, LevelSaveData save, int colorIndex)
    {
        if (file == null)
        {
            Log.Error("[LevelData] GetRandomUncoloredRegion | LevelFileData has not been loaded.");
            return -1;
        }
        var regions = file.regions;
        if (colorIndex < 0 || colorIndex >= regions.Count)
        {
            Log.Error($"[LevelData] GetRandomUncoloredRegion | Given colorRegionIndex ({colorIndex}) is out of bounds for the colorRegions list of size {regions.Count}.");
            return -1;
        }
        int bestSize = int.MaxValue;
        int best = -1;
        for (int i = 0; i < regions.Count; i++)
        {
            var r = regions[i];
            if (r.colorIndex == colorIndex && !save.coloredRegions.Contains(r.id) && r.numberSize < bestSize)
            {
                bestSize = r.numberSize;
                best = i;
            }
        }
        return best;
    }
}
