/*
 * Shows one question at a time and keeps the action to run on a yes. Ask stores the action and
 * shows the object; Yes and Cancel go through Hide, which forgets it. The m_modal flag pairs each
 * ScreenModal.Open with one Close.
 */
using Lanesplit.Engine;
using Lanesplit.Engine.UI;

namespace Lanesplit.Gameplay;

/// <summary>The market's question before money is spent: "Buy CROSS for $ 2199?", answered by Enter or Escape, the
/// gamepad or a tap.</summary>
public sealed class BuyConfirm : Component
{
    public static BuyConfirm? Instance { get; internal set; }

    internal Text? Question;
    private Action? m_onYes;
    private bool m_modal;

    public FocusTable? Focus { get; internal set; }

    public bool IsShown => !IsDestroyed && GameObject.ActiveSelf;

    /// <summary>The question now asked, or "".</summary>
    public string QuestionText => Question?.Value ?? "";

    public void Ask(string bikeName, int price, Action onYes)
    {
        if (IsDestroyed) return;
        m_onYes = onYes;
        if (Question is not null) Question.Value = "Buy " + bikeName + " for " + NumberText.Money(price) + "?";
        GameObject.SetActive(true);
        // Asking again while the question is up replaces its text and action without opening a
        // second modal.
        if (!m_modal)
        {
            m_modal = true;
            ScreenModal.Open();
        }
    }

    public void Yes()
    {
        // Taken before Hide clears it and run after the modal is closed, so the action may itself
        // ask a new question.
        var buy = m_onYes;
        Hide();
        buy?.Invoke();
    }

    public void Cancel()
    {
        if (IsShown) Hide();
    }

    private void Hide()
    {
        m_onYes = null;
        if (!IsDestroyed) GameObject.SetActive(false);
        if (m_modal)
        {
            m_modal = false;
            ScreenModal.Close();
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        // Closes the modal when the object is destroyed with its question still up.
        if (m_modal) ScreenModal.Close();
        m_modal = false;
    }

    internal static void Reset() => Instance = null;
}
