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
/// The load watch on a trailer's load volume (tag "LoadTrigger"). It counts the loads on the trailer against its
/// capacity and shows "n/N". In a crane level (<see cref="CrainLoad"/>) a full trailer ends the crane phase behind
/// the screen fader and hands back to the truck. In a fork-lift level a full trailer shows the fork-lift's parking bay (the pointer turns
/// to it a second later) and a load taken off again takes the bay away until the trailer is full once more. Once the
/// loading is confirmed (<see cref="Loaded"/>) a load leaving the volume loses the level with the lost-load reason.
/// A load is inside from its first box's enter to its last box's leave.
/// </summary>
public sealed class LoadTrigger : Behaviour
{
    public const string FaderTag = "Fader";
    public const string FadeTrigger = "Fade";
    public const string LoadTag = "Load";
    public const int LoadLostReason = 1;
    public const float PointerSwitchDelay = 1f;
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
    private int count1;

    private readonly ObjectOverlaps _loads = new();
    private int _shownCount = -1, _shownCapacity = -1;

    /// <summary>N: the loads the trailer takes (0 without a trailer).</summary>
    public int Capacity => trailer.IsAlive() ? trailer.loads.Length : 0;

    /// <summary>How many times the full-trailer action has run.</summary>
    public int Completions { get; private set; }

    /// <summary>How many times the state of a trailer that is not full has been (re)applied.</summary>
    public int Reverts { get; private set; }

    public Animator? FaderAnimator => Anim;

    protected override void Start()
    {
        LoadableObjectsTextOBJ?.SetActive(true);
        Anim = Runtime.FindWithTag(FaderTag)?.GetComponent<Animator>();
        if (Anim == null) Runtime.Log.Warning($"LoadTrigger on '{Name}': no active object tagged \"{FaderTag}\" with an Animator; the hand-over runs without a fade.");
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
            else ForkLiftFull();
            Completions++;
            count++;
        }
        if (!CrainLoad && loadcount != n && count1 == 0) Revert();
    }

    // The counter text changes only when a number does, so a frame formats no string.
    private void ShowCount(int n)
    {
        if (LoadableObjectsText == null || (loadcount == _shownCount && n == _shownCapacity)) return;
        _shownCount = loadcount;
        _shownCapacity = n;
        LoadableObjectsText.Text = $"{loadcount}/{n}";
    }

    /// <summary>The trailer is full: send the player to park the fork-lift.</summary>
    private void ForkLiftFull()
    {
        if (!FoglifterParkingSpace.IsAlive())
        {
            // Without a bay the fork-lift could never be put away: the loading is confirmed and the truck handed back now.
            Runtime.Log.Error($"LoadTrigger on '{Name}': no fork-lift parking space (FoglifterParkingSpace); the truck takes over without parking");
            LoadableObjectsTextOBJ?.SetActive(false);
            checker.HandBack(Runtime, gamePlayRef, trailer, this);
            return;
        }
        FoglifterParkingSpace.SetActive(true);
        FoglifterParkingSpace.GetComponent<MiniMapIcon>()?.Show();
        if (FoglifterParkingSpace.GetComponent<checker>() is { } check) check.FogLifterParking = true;
        TrailerIndicator?.SetActive(false);
        TrailerIndicator?.GetComponent<MiniMapIcon>()?.Hide();
        LoadableObjectsTextOBJ?.SetActive(false);
        StartRoutine(wait1());
    }

    /// <summary>The state of a trailer that is not full: once at the first frame, and again after a load came off before the loading was confirmed.</summary>
    private void Revert()
    {
        FoglifterParkingSpace?.SetActive(false);
        if (Pointer() is { } pointer) pointer.stopLooking = false;
        if (FoglifterParkingSpace?.GetComponent<checker>() is { } check) check.FogLifterParking = false;
        FoglifterParkingSpace?.GetComponent<MiniMapIcon>()?.Hide();
        TrailerIndicator?.SetActive(true);
        TrailerIndicator?.GetComponent<MiniMapIcon>()?.Show();
        LoadableObjectsTextOBJ?.SetActive(true);
        count = 0;
        count1++;
        Reverts++;
    }

    /// <summary>A second after the trailer is full the pointer turns to the parking bay.</summary>
    public IEnumerator wait1()
    {
        yield return Wait.Seconds(PointerSwitchDelay);
        if (Pointer() is not { } pointer || !FoglifterParkingSpace.IsAlive()) yield break;
        pointer.Target = FoglifterParkingSpace.Transform;
        pointer.stopLooking = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.CompareTag(DisableCollision.LoadTag))
        {
            if (CraineRef.IsAlive() && CraineRef.PullingStatus) gamePlayRef?.DeattachButton?.SetActive(true);
            return;
        }
        if (!other.Object.CompareTag(LoadTag)) return;
        var load = ObjectOverlaps.OwnerOf(other);
        if (!_loads.Enter(load) || loadcount >= Capacity || Loaded) return;
        var item = load.GetComponent<arrowRef>();
        item?.indicator?.SetActive(false);
        load.GetComponent<MiniMapIcon>()?.Hide();
        if (item != null) item.stop = true;
        if (load.GetComponent<Rigidbody>() is { } body) body.UseGravity = true;
        loadcount++;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Object.CompareTag(DisableCollision.LoadTag))
        {
            if (!Loaded)
            {
                if (CraineRef.IsAlive() && CraineRef.PullingStatus) gamePlayRef?.DeattachButton?.SetActive(false);
            }
            else if (GameMannager.Instance.GameStatus != GameMannager.LooseStatus)
            {
                GameMannager.Instance.GameLoose(LoadLostReason);
            }
            return;
        }
        if (!other.Object.CompareTag(LoadTag)) return;
        var load = ObjectOverlaps.OwnerOf(other);
        if (_loads.Exit(load)) LoadLeft(load);
    }

    /// <summary>
    /// A load's last box left the volume (or the load left the world inside it). Before the loading is confirmed a
    /// counted load comes off the count; after, the level is lost, once.
    /// </summary>
    public void LoadLeft(SceneObject load)
    {
        _loads.Forget(load);
        var item = load.GetComponent<arrowRef>();
        if (!Loaded)
        {
            // Only a load that was counted comes off the count: one that came in over a full trailer never was.
            if (item != null && !item.stop) return;
            count1 = 0;
            loadcount--;
            load.GetComponent<MiniMapIcon>()?.Show();
            item?.indicator?.SetActive(true);
            if (item != null) item.stop = false;
        }
        else if (GameMannager.Instance.GameStatus != GameMannager.LooseStatus)
        {
            GameMannager.Instance.GameLoose(LoadLostReason);
        }
    }

    private PlayerArrowPointer? Pointer() =>
        gamePlayRef != null && gamePlayRef.PointingArrow.IsAlive() ? gamePlayRef.PointingArrow.GetComponent<PlayerArrowPointer>() : null;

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
