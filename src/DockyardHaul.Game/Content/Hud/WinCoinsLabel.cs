using DockyardHaul.Game;
using Keel.UI;

namespace DockyardHaul.Content.Hud;

/// <summary>Shows the coins the level paid when the win panel opens.</summary>
public sealed class WinCoinsLabel : Behaviour
{
    public GamePlayController? Controller;
    public Label? Label;

    protected override void OnEnable()
    {
        if (Controller != null && Label != null) Label.Text = "+" + Controller.CoinsPaid + " coins";
    }
}
