namespace Qorra;

/// <summary>A plain saveable object; written only while its owner has flagged changes.</summary>
public abstract class SaveableObject : ISaveable
{
    public bool ShouldSave { get; set; }

    public abstract string SaveId { get; }

    public abstract string SaveVersion { get; }

    public abstract Dictionary<string, object> Save();

    public void Register() => SaveManager.Instance?.Register(this);

    /// <summary>Unregisters, which saves it first when it has changes.</summary>
    public void Destroy()
    {
        if (SaveManager.Exists) SaveManager.Instance!.Unregister(this);
    }
}
