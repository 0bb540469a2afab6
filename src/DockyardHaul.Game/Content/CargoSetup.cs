/*
 * Builds the scene's single set of cargo interface and camera objects, then writes references to
 * them into the cranes, load watches and vehicle switches already present in the scene. Build
 * drives it all: the shared pieces come first because the loops hand them out, and the chosen
 * level's crane is picked afterwards. The controller ties the parts together, since the panel's
 * buttons and the crane camera reach their target through it.
 */
using DockyardHaul.Camera;
using DockyardHaul.Cargo;
using DockyardHaul.Content.Crane;
using DockyardHaul.Content.Hud;
using DockyardHaul.Content.Ui;
using DockyardHaul.Game;
using DockyardHaul.Vehicle;
using Keel.Audio;
using Keel.Rendering;
using Keel.UI;
using static DockyardHaul.Content.Ui.UiKit;

namespace DockyardHaul.Content;

/// <summary>
/// The scene-wide pieces of loading cargo, and their hand-over to every level's crane and load watch: the screen
/// fader, the load counter ("n/N"), the crane camera, the crane panel with its attach and release buttons, and the
/// fork-lift levels' vehicle switches. The crane of the chosen level becomes the controller's
/// <see cref="GamePlayController.CraineRef"/>.
/// </summary>
public static class CargoSetup
{
    /// <summary>
    /// The controller's TruckControls, Player, Levels and MainCamera must be filled beforehand:
    /// their current values are read here, so a later reassignment does not reach the cranes or
    /// switches.
    /// </summary>
    public static void Build(Runtime runtime, GamePlayController c, Transform levels, AudioSource click)
    {
        ScreenFader.Build(runtime);
        var (counter, counterText) = BuildCounter(runtime);
        c.CraineCamera = BuildCraneCamera(runtime, c);
        CranePanel.Built? panel = null;

        foreach (var crane in levels.Object.GetComponentsInChildren<CraineController>(includeInactive: true))
        {
            // Made at the first crane found and reused for the rest, so a scene without cranes
            // gets no panel. The button actions read CraineRef when clicked, which is why they can
            // be wired before it is chosen below.
            panel ??= CranePanel.Build(runtime, click, () => c.CraineRef?.AttachLoad(), () => c.CraineRef?.DeattachLoad());
            crane.gamePlayRef = c;
            crane.truckControls = c.TruckControls;
            crane.craneControls = panel.Controls;
            crane.AnimIcon = panel.HintIcon;
            if (crane.hock?.GetComponent<DisableCollision>() is { } sensor) sensor.AttachButton = panel.AttachButton;
            c.DeattachButton = panel.DeattachButton;
        }
        foreach (var watch in levels.Object.GetComponentsInChildren<LoadTrigger>(includeInactive: true))
        {
            watch.gamePlayRef = c;
            watch.LoadableObjectsTextOBJ = counter;
            watch.LoadableObjectsText = counterText;
        }
        int level = GameMannager.Instance.CurrentLevel;
        // CurrentLevel counts from 1, so level 3 reads Levels[2]. A number outside the list, or a
        // level without an object, leaves CraineRef as it was.
        if (level >= 1 && level <= c.Levels.Count && c.Levels[level - 1].LevelObj is { } root)
        {
            c.CraineRef = root.GetComponentsInChildren<CraineController>(includeInactive: true).FirstOrDefault();
            // The GameplayLevels.Count test guards the KindOf lookup; levels marked ComingSoon may
            // lack a crane without an error.
            if (c.CraineRef == null && level <= Levels.GameplayLevels.Count && Levels.GameplayLevels.KindOf(level) == Levels.LevelKind.Crane && !c.Levels[level - 1].ComingSoon)
                runtime.Log.Error($"Level {level} '{c.Levels[level - 1].Name}' is a crane level without a crane (CraineController); its load cannot be lifted.");
        }
        WireVehicleSwitchers(runtime, c);
    }

    /// <summary>Each fork-lift level's vehicle switch gets the scene's trucks, fork-lift and chase camera.</summary>
    private static void WireVehicleSwitchers(Runtime runtime, GamePlayController c)
    {
        var switchers = new List<VehicleSwitcher>();
        runtime.Lifecycle.FindObjectsOfType(switchers, includeInactive: true);
        foreach (var switcher in switchers)
        {
            switcher.Trucks = c.Player.Take(Vehicles.VehicleCatalog.TruckCount).Select(p => p.PlayerOBJ).ToArray();
            // The record index must lie inside the player list; with a shorter list the switch
            // gets null instead of an out-of-range exception.
            switcher.FogLifter = c.Player.Count > checker.ForkLiftRecord ? c.Player[checker.ForkLiftRecord].PlayerOBJ : null;
            switcher.Cam = c.MainCamera;
        }
    }

    /// <summary>The loads counted on the trailer against its capacity, under the minimap.</summary>
    private static (SceneObject, Label) BuildCounter(Runtime runtime)
    {
        var canvas = Canvas(runtime, "LoadCounterCanvas", sortOrder: 5).Transform;
        var box = Panel(canvas, "LoadableObjects", TopRight, new Vector2(-20, -344), new Vector2(190, 54), Theme.PanelDark, 27f);
        Image(box.Transform, "LoadIcon", SpriteNames.RoundedBox, Left, new Vector2(16, 0), new Vector2(40, 26), Theme.Action);
        var text = Label(box.Transform, "LoadableObjectsText", "0/0", Left, new Vector2(66, 0), new Vector2(96, 46), 32f, Theme.Text, TextAlign.Left);
        text.Bold = true;
        // Starts hidden; the load watches receive this box along with its label.
        box.Object.SetActive(false);
        return (box.Object, text);
    }

    private static SceneObject BuildCraneCamera(Runtime runtime, GamePlayController c)
    {
        var obj = new SceneObject(runtime, "CraineCamera");
        var camera = obj.AddComponent<SceneCamera>();
        camera.FieldOfView = 55f;
        camera.Far = 900f;
        camera.Depth = 1f;
        // Clears just the minimap icons' layer bit, so markers such as the one on a crane load
        // stay out of this view.
        camera.CullingMask = ~(1 << MiniMapIcon.Layer);
        obj.AddComponent<CraneCamera>().Controller = c;
        obj.SetActive(false);
        return obj;
    }
}
