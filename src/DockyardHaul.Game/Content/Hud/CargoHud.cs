using DockyardHaul.Cargo;
using DockyardHaul.Content.Ui;
using DockyardHaul.Game;
using DockyardHaul.Vehicle;
using Keel.UI;
using static DockyardHaul.Content.Ui.UiKit;

namespace DockyardHaul.Content.Hud;

/// <summary>
/// The fork-lift hand-over's wiring into the levels once the scene's vehicles exist: each vehicle switch's trucks,
/// fork-lift and camera. (The counter, the fader and the load watches are wired by <see cref="CargoSetup"/>.)
/// </summary>
public static class CargoHud
{
    public static void Build(Runtime runtime, GamePlayController c)
    {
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
