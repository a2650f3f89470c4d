namespace Lanesplit.Engine.UI;

/// <summary>
/// Calls its operations when it is tapped: a finger goes down on the button and comes up on it again. It needs a
/// tap-taking image on its object or below it to be hit.
/// </summary>
public sealed class Button : Component, IPointerClickHandler
{
    /// <summary>The operations a tap calls.</summary>
    public ClickEvent OnClick { get; } = new();

    /// <summary>Whether a tap calls the operations; a button that is not interactable still keeps the tap from what lies below.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Calls the operations as a tap would, when the button is interactable.</summary>
    public void Click()
    {
        if (Interactable) OnClick.Invoke();
    }

    /// <inheritdoc />
    public void OnPointerClick(in PointerEventData eventData) => Click();

    /// <inheritdoc />
    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        var s = (Button)source;
        Interactable = s.Interactable;
        OnClick.CopyFrom(s.OnClick, map);
    }
}
