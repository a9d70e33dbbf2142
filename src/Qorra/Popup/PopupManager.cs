using Qorra.Engine;

namespace Qorra;

/// <summary>Opens popups by id and keeps the open ones in a stack, so the back key closes the topmost.</summary>
public sealed class PopupManager : SingletonComponent<PopupManager>
{
    public List<PopupInfo> popupInfos = [];

    private List<Popup> activePopups = [];

    public IReadOnlyList<Popup> ActivePopups => activePopups;

    protected override void OnCreated()
    {
        base.OnCreated();
        activePopups = [];
        foreach (var info in popupInfos) info.popup?.Initialize();
        // A failed spend opens the store through us.
        CurrencyManager.StorePopupOpener = data => Show(GameIds.Popups.Store, data);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        CurrencyManager.StorePopupOpener = null;
    }

    public void Show(string id) => Show(id, null, null);

    public void Show(string id, object[]? inData) => Show(id, inData, null);

    public void Show(string id, object[]? inData, PopupClosed? popupClosed) => TryShow(id, inData, popupClosed);

    /// <summary>
    /// Show that tells whether the popup opened: false for an unknown id (logged) and for a popup that is not
    /// hidden (its callback will never come), so a caller waiting on the callback can carry on by itself.
    /// </summary>
    public bool TryShow(string id, object[]? inData, PopupClosed? popupClosed)
    {
        var popup = GetPopupById(id);
        if (popup == null)
        {
            Log.Error($"[PopupController] Popup with id {id} does not exist");
            return false;
        }
        if (!popup.Show(inData, popupClosed)) return false;
        activePopups.Add(popup);
        ShowCloseIconsOfUncovered();
        return true;
    }

    /// <summary>
    /// Whether another open popup is drawn over <paramref name="popup"/>. Popups that share a parent draw in
    /// sibling order, whichever opened last; others stack in the order they opened (one not on the list yet,
    /// still opening, is the newest).
    /// </summary>
    public bool IsCovered(Popup popup)
    {
        int mine = activePopups.IndexOf(popup);
        var parent = popup.SceneObject.Parent;
        int drawn = popup.SceneObject.GetSiblingIndex();
        for (int i = 0; i < activePopups.Count; i++)
        {
            var other = activePopups[i];
            if (ReferenceEquals(other, popup)) continue;
            bool over = parent != null && other.SceneObject.Parent == parent
                ? other.SceneObject.GetSiblingIndex() > drawn
                : mine >= 0 && i > mine;
            if (over) return true;
        }
        return false;
    }

    // One ✕ at a time: a popup drawn under another puts its own away.
    private void ShowCloseIconsOfUncovered()
    {
        foreach (var open in activePopups) open.SetCovered(IsCovered(open));
    }

    /// <summary>The back key: true whenever a popup is open, closed or not.</summary>
    public bool CloseActivePopup()
    {
        if (activePopups.Count == 0) return false;
        var top = activePopups[^1];
        if (top.CanAndroidBackClosePopup) top.Hide(true);
        return true;
    }

    public void OnPopupHiding(Popup popup)
    {
        for (int i = activePopups.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(activePopups[i], popup))
            {
                activePopups.RemoveAt(i);
                ShowCloseIconsOfUncovered();
                return;
            }
        }
    }

    internal Popup? GetPopupById(string id)
    {
        foreach (var info in popupInfos)
            if (string.Equals(info.popupId, id, StringComparison.Ordinal)) return info.popup;
        return null;
    }
}
