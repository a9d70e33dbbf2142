/*
 * On start it hooks OnButtonClicked to the item's button; a click then passes the current Index
 * and Data to OnListItemClicked, so a list can reuse one view for many entries by changing those
 * two properties.
 */
using Qorra.Engine;

namespace Qorra;

/// <summary>Base of clickable list items: reports its index and data when its button is clicked.</summary>
public abstract class ClickableListItem : UiElement
{
    public UiButton? uiButton;

    public int Index { get; set; }

    public object? Data { get; set; }

    public Action<int, object?>? OnListItemClicked { get; set; }

    /// <summary>
    /// Looked up on first use and then kept; a button already assigned to the field is used as it
    /// is.
    /// </summary>
    public UiButton? UIButton => uiButton ??= GetComponent<UiButton>();

    protected override void OnStart()
    {
        var button = UIButton;
        if (button != null) button.OnClick.AddListener(OnButtonClicked);
        else Log.Error("[ClickableListItem] There is no UiButton component on list item " + SceneObject.Name);
    }

    public void OnButtonClicked()
    {
        if (OnListItemClicked != null) OnListItemClicked(Index, Data);
        else Log.Warning("[ClickableListItem] OnListItemClicked has not been set on object " + SceneObject.Name);
    }
}
