using Keel.UI;

namespace DockyardHaul.Content.Hud;

/// <summary>A yes/no box: shows a question and runs the asked action only when confirmed.</summary>
public sealed class ConfirmBox : Behaviour
{
    public Label? Question;
    public Button? Yes;
    private Action? _action;

    public void Ask(string question, string confirmCaption, Action action)
    {
        if (Question != null) Question.Text = question;
        if (Yes != null) Yes.Caption = confirmCaption;
        _action = action;
        Object.SetActive(true);
    }

    public void Confirm()
    {
        Object.SetActive(false);
        var action = _action;
        _action = null;
        action?.Invoke();
    }
}
