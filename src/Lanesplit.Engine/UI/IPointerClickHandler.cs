namespace Lanesplit.Engine.UI;

/// <summary>
/// A component that wants to hear of taps: it is told when a finger went down and came up on the element it sits on
/// (or on a tap-taking element below it that has no handler of its own).
/// </summary>
public interface IPointerClickHandler
{
    /// <summary>Called once for a finished tap on this element.</summary>
    void OnPointerClick(in PointerEventData eventData);
}
