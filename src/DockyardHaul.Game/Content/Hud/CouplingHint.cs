using Keel.Input;

namespace DockyardHaul.Content.Hud;

/// <summary>
/// The coupling steps on screen: <see cref="Key"/> shows and hides them in a level with a trailer to couple. The note
/// <see cref="Prompt"/> tells the key while a loose trailer waits.
/// </summary>
public sealed class CouplingHint : Behaviour
{
    public const Key ToggleKey = Key.H;

    public SceneObject? Panel;
    public SceneObject? Prompt;

    protected override void Start()
    {
        Panel?.SetActive(false);
        Prompt?.SetActive(HasTrailer());
    }

    protected override void Update()
    {
        bool trailer = HasTrailer();
        if (Prompt != null && Prompt.ActiveSelf != trailer) Prompt.SetActive(trailer);
        if (!trailer)
        {
            if (Panel != null && Panel.ActiveSelf) Panel.SetActive(false);
            return;
        }
        if (Runtime.Input.GetKeyDown(ToggleKey) && Panel != null) Panel.SetActive(!Panel.ActiveSelf);
    }

    // The level's trailer is tagged "Trailer" while it waits and while it is hauled; it leaves the scene at the drop-off.
    private bool HasTrailer() => Runtime.FindWithTag("Trailer") != null;
}
