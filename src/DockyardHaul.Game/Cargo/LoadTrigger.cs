using System.Collections;
using DockyardHaul.Camera;
using DockyardHaul.Game;
using DockyardHaul.Vehicle;
using Keel.Effects;
using Keel.Physics;
using Keel.Timing;
using Keel.UI;

namespace DockyardHaul.Cargo;

/// <summary>
/// The load watch on a trailer's load volume (tag "LoadTrigger"). It shows the loads counted against the trailer's
/// capacity ("n/N"); when the trailer is full it moves the level on: in crane levels (<see cref="CrainLoad"/>) it ends
/// the crane phase behind the screen fader and hands back to the truck. Once the loading is confirmed
/// (<see cref="Loaded"/>) a load leaving the volume loses the level with the lost-load reason.
/// </summary>
public sealed class LoadTrigger : Behaviour
{
    public const string FaderTag = "Fader";
    public const string FadeTrigger = "Fade";
    public const int LoadLostReason = 1;
    public const float FadeDelay = 3f;
    public const float FadeCover = 1.1f;

    public TrailerController? trailer;
    public int loadcount = 1;
    public GamePlayController? gamePlayRef;
    public bool Loaded;
    private int count;
    public SceneObject? LoadableObjectsTextOBJ;
    public Label? LoadableObjectsText;
    public SceneObject? FoglifterParkingSpace;
    public SceneObject? TrailerIndicator;
    public CraineController? CraineRef;
    public bool CrainLoad;
    public SceneObject? Loger;
    private Animator? Anim;

    private int _shownCount = -1, _shownCapacity = -1;

    /// <summary>N: the loads the trailer takes (0 without a trailer).</summary>
    public int Capacity => trailer.IsAlive() ? trailer.loads.Length : 0;

    /// <summary>How many times the full-trailer action has started (0 or 1 in a crane level).</summary>
    public int Completions { get; private set; }

    protected override void Start()
    {
        LoadableObjectsTextOBJ?.SetActive(true);
        Anim = Runtime.FindWithTag(FaderTag)?.GetComponent<Animator>();
        if (Anim == null) Runtime.Log.Warning($"LoadTrigger on '{Name}': no active object tagged \"{FaderTag}\" with an Animator; the crane phase ends without a fade.");
        if (!trailer.IsAlive()) Runtime.Log.Error($"LoadTrigger on '{Name}': no trailer is set, so no load can fill it.");
        else if (trailer.loads.Length == 0) Runtime.Log.Error($"LoadTrigger on '{Name}': the trailer '{trailer.Name}' lists no loads, so it can never be full.");
    }

    protected override void Update()
    {
        int n = Capacity;
        ShowCount(n);
        if (count == 0 && loadcount == n && n > 0)
        {
            if (CrainLoad) StartRoutine(wait());
            Completions++;
            count++;
        }
    }

    // The counter text changes only when a number does, so a frame formats no string.
    private void ShowCount(int n)
    {
        if (LoadableObjectsText == null || (loadcount == _shownCount && n == _shownCapacity)) return;
        _shownCount = loadcount;
        _shownCapacity = n;
        LoadableObjectsText.Text = $"{loadcount}/{n}";
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.CompareTag(DisableCollision.LoadTag) && CraineRef.IsAlive() && CraineRef.PullingStatus)
            gamePlayRef?.DeattachButton?.SetActive(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.Object.CompareTag(DisableCollision.LoadTag)) return;
        if (!Loaded)
        {
            if (CraineRef.IsAlive() && CraineRef.PullingStatus) gamePlayRef?.DeattachButton?.SetActive(false);
        }
        else if (GameMannager.Instance.GameStatus != GameMannager.LooseStatus)
        {
            GameMannager.Instance.GameLoose(LoadLostReason);
        }
    }

    /// <summary>End of the crane phase: a pause to see the container sit, the fade, and behind it the truck's turn.</summary>
    public IEnumerator wait()
    {
        TrailerIndicator?.SetActive(false);
        yield return Wait.Seconds(FadeDelay);
        Anim?.SetTrigger(FadeTrigger);
        yield return Wait.Seconds(FadeCover);
        var marker = CraineRef.IsAlive() ? CraineRef.hock?.GetComponent<DisableCollision>()?.LoadObjRef : null;
        var item = marker?.GetComponent<arrowRef>();
        var container = item?.indicator;
        if (container != null && item!.ResetPos is { } rest)
        {
            if (GameMannager.Instance.GameStatus != GameMannager.LooseStatus) container.Transform.LocalPosition = rest.LocalPosition;
            container.Transform.LocalRotation = rest.LocalRotation;
        }
        if (GameMannager.Instance.CurrentLevel == 7 && Loger != null)
            foreach (var box in Loger.GetComponentsInChildren<BoxCollider>(includeInactive: true)) box.IsTrigger = false;
        if (gamePlayRef != null)
        {
            gamePlayRef.CraineCamera?.SetActive(false);
            gamePlayRef.MainCamera?.SetActive(true);
            int chosen = GameMannager.Instance.CurrentPlayer - 1;
            if (chosen >= 0 && chosen < gamePlayRef.Player.Count && gamePlayRef.Player[chosen].PlayerOBJ is { } truck)
            {
                truck.SetActive(true);
                if (gamePlayRef.SmallMiniMap != null) gamePlayRef.SmallMiniMap.Target = truck.Transform;
            }
        }
        if (trailer.IsAlive()) trailer.TrailerParkSpace?.SetActive(true);
        LoadableObjectsTextOBJ?.SetActive(false);
        if (CraineRef.IsAlive())
        {
            CraineRef.craneControls?.SetActive(false);
            CraineRef.truckControls?.SetActive(true);
            CraineRef.Object.SetActive(false);
        }
    }
}
