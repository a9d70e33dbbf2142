namespace Qorra;

/// <summary>Something whose state is one JSON save file, named by its save id.</summary>
public interface ISaveable
{
    string SaveId { get; }

    /// <summary>Whether there is data to write now.</summary>
    bool ShouldSave { get; set; }

    /// <summary>The data to write: strings, booleans, integers, lists and nested string-keyed maps.</summary>
    Dictionary<string, object> Save();
}
