using Keel.UI;

namespace DockyardHaul.Frontend;

/// <summary>
/// The price row of the vehicle selection: the coin and price of a locked truck, or "FREE" / "OWNED" for a truck the
/// player can already drive (a lone "0" next to a coin read like the balance). Follows the lock sign the selection
/// shows, after the selection's own updates of the frame.
/// </summary>
public sealed class PriceTag : Behaviour
{
    public const string Free = "FREE", Owned = "OWNED";

    public PlayerSelection? Selection;
    public SceneObject? Price;
    public Label? Status;

    protected override void LateUpdate()
    {
        var s = Selection;
        if (s == null || Status == null || s.SelectionUI.LockImage == null) return;
        bool usable = !s.SelectionUI.LockImage.ActiveSelf;
        if (Price != null && Price.ActiveSelf == usable) Price.SetActive(!usable);
        if (Status.Object.ActiveSelf != usable) Status.Object.SetActive(usable);
        if (usable && s.Current >= 0 && s.Current < s.Players.Count) Status.Text = s.Players[s.Current].Price == 0 ? Free : Owned;
    }
}
