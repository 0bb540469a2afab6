using DockyardHaul.Camera;
using DockyardHaul.Content.Town;
using DockyardHaul.Cargo;
using DockyardHaul.Content.Vehicles;
using DockyardHaul.Content.Yard;
using DockyardHaul.Game;
using DockyardHaul.Vehicle;
using Keel.Rendering;
using Keel.UI;
using static DockyardHaul.Content.Levels.LevelPieces;

namespace DockyardHaul.Content.Levels;

/// <summary>
/// What the two fork-lift levels share: the drive to the yard ends on the yard road, where the loading area (the
/// trailer with its vehicle switch and load watch) appears behind the truck and the fork-lift takes over; the crates
/// go onto the trailer, the fork-lift into its bay, the truck couples and delivers to the second warehouse.
/// </summary>
public static class ForkliftLevel
{
    public static readonly Vector3 WarehouseDock = new(238f, 0f, 104f);

    public sealed record Parts(YardPieces Yard, SceneObject Loading, TrailerFactory.Built Trailer, LoadTrigger Watch, SceneObject Delivery);

    public static Parts Build(LevelContext c, Transform root, YardLayout layout, bool night)
    {
        var rt = c.Runtime;
        var yard = ForkliftYard.Build(c, root, layout, night);

        // The loading area is the second objective's finish point: shown when the truck reaches the yard, and with it
        // the trailer, whose vehicle switch then hands over to the fork-lift.
        var loading = new SceneObject(rt, "LoadingArea", root);
        loading.Transform.Position = layout.TrailerKingpin;
        var trailer = Trailer(rt, loading.Transform, TrailerKind.Crates, layout.TrailerKingpin, layout.TrailerYaw);
        trailer.Controller.loads = yard.Crates.ToArray();
        var indicator = TrailerIndicator(rt, trailer.Trailer);

        var watchObj = trailer.Trailer.Transform.Find("LoadTrigger")!.Object;
        var watch = watchObj.AddComponent<LoadTrigger>();
        watch.trailer = trailer.Controller;
        watch.loadcount = 0;
        watch.FoglifterParkingSpace = yard.Bay;
        watch.TrailerIndicator = indicator;

        var bayCheck = yard.Bay.AddComponent<checker>();
        bayCheck.FogLifterParking = true;
        bayCheck.WaitTime = TrailerFactory.CouplingSeconds;

        var switcher = trailer.Trailer.AddComponent<VehicleSwitcher>();
        switcher.fogLifterSpawnPosition = yard.ForkliftSpawn;
        switcher.trailer = trailer.Controller;
        switcher.loadtriggerRef = watch;

        foreach (var crate in yard.Crates)
            crate.AddComponent<arrowRef>().indicator = crate.Transform.Find(Crate.IndicatorName)?.Object;

        loading.SetActive(false);
        var delivery = DropOff(rt, root, "WarehouseDock", WarehouseDock);
        return new Parts(yard, loading, trailer, watch, delivery);
    }

    /// <summary>A marker over the trailer's deck, shown while it waits for crates (with its minimap item).</summary>
    private static SceneObject TrailerIndicator(Runtime rt, SceneObject trailer)
    {
        var marker = new SceneObject(rt, "TrailerIndicator", trailer.Transform);
        marker.Transform.LocalPosition = new Vector3(0f, 5f, -4.5f);
        marker.AddComponent<ObjectRotator>().RotarSpeed = 90f;
        var chevron = Props.Shape(rt, marker.Transform, "Chevron", Meshes.UnitWedge, Vector3.Zero, new Vector3(2.4f, 1.6f, 0.5f), FinishGlow);
        chevron.Transform.LocalRotation = Rotation.Euler(90, 0, 0);
        chevron.GetComponent<MeshRenderer>()!.Unlit = true;
        var icon = marker.AddComponent<MiniMapIcon>();
        icon.Color = Rgba.Hex(0x2F9BFF);
        return marker;
    }
}
