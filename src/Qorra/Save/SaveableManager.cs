using Qorra.Engine;

namespace Qorra;

/// <summary>A scene singleton whose state is one save file; it loads that file once, when it is created.</summary>
public abstract class SaveableManager<T> : SingletonComponent<T>, ISaveable where T : SaveableManager<T>
{
    public virtual bool ShouldSave
    {
        get => true;
        set { }
    }

    public abstract string SaveId { get; }

    public abstract Dictionary<string, object> Save();

    public abstract void LoadSaveData(bool exists, JsonNode? saveData);

    /// <summary>Registers with the save manager and loads the saved state. Subclasses call it from their creation step.</summary>
    protected void InitSave()
    {
        var saveManager = SaveManager.Instance;
        if (saveManager == null)
        {
            LoadSaveData(false, null);
            return;
        }
        saveManager.Register(this);
        var node = saveManager.LoadSave(this);
        LoadSaveData(node != null, node);
    }

    /// <summary>The state really changed (the player did something): the save manager writes it within a moment.</summary>
    protected void MarkChanged()
    {
        if (SaveManager.Exists) SaveManager.Instance!.NotifyChanged(this);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (SaveManager.Exists) SaveManager.Instance!.Unregister(this);
    }
}
