using DockyardHaul.Cargo;
using DockyardHaul.Content.Ui;
using DockyardHaul.Game;
using DockyardHaul.Vehicle;
using Keel.UI;
using static DockyardHaul.Content.Ui.UiKit;

namespace DockyardHaul.Content.Hud;

/// <summary>
/// The cargo parts of the gameplay interface, and their wiring into the levels once the scene's vehicles exist: the
/// load counter ("n/N") that a load watch shows while its trailer waits for loads, the screen fader, and each vehicle
/// switch's trucks, fork-lift and camera.
/// </summary>
public static class CargoHud
{
    public static void Build(Runtime runtime, GamePlayController c)
    {
        var hud = runtime.Find("HudCanvas")!.Transform;
        var counter = Panel(hud, "LoadCounter", Top, new Vector2(0, -154), new Vector2(220, 56), Theme.PanelDark, 14f);
        Label(counter.Transform, "LoadCaption", "CRATES", Left, new Vector2(16, 0), new Vector2(100, 44), 22f, Theme.Text, TextAlign.Left);
        var text = Label(counter.Transform, "LoadableObjectsText", "0/0", Right, new Vector2(-16, 0), new Vector2(90, 48), 32f, Theme.Text, TextAlign.Right);
        counter.Object.SetActive(false);
        ScreenFader.Build(runtime);

        var watches = new List<LoadTrigger>();
        runtime.Lifecycle.FindObjectsOfType(watches, includeInactive: true);
        foreach (var watch in watches)
        {
            watch.gamePlayRef = c;
            watch.LoadableObjectsTextOBJ = counter.Object;
            watch.LoadableObjectsText = text;
        }

        var switchers = new List<VehicleSwitcher>();
        runtime.Lifecycle.FindObjectsOfType(switchers, includeInactive: true);
        foreach (var switcher in switchers)
        {
            switcher.Trucks = c.Player.Take(Content.Vehicles.VehicleCatalog.TruckCount).Select(p => p.PlayerOBJ).ToArray();
            switcher.FogLifter = c.Player.Count > checker.ForkLiftRecord ? c.Player[checker.ForkLiftRecord].PlayerOBJ : null;
            switcher.Cam = c.MainCamera;
        }
    }
}
