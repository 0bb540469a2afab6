/*
 * Builds the scene that the crane tests share and gives them two ways to drive it. The constructor
 * creates ground, trailer, crane, container, load volume, cameras and panel, then wires them to
 * the controller of a LevelFixture, so that tests can reach the parts through public fields.
 * Nothing starts until Begin runs the level; a test that needs a broken or altered scene changes
 * the fields between the two calls. Hold then feeds the crane input axes for a number of frames.
 */
using DockyardHaul.Cargo;
using DockyardHaul.Content.Crane;
using DockyardHaul.Content.Hud;
using DockyardHaul.Game.Tests.Game;
using DockyardHaul.Vehicle;
using Keel.Audio;
using Keel.Physics;
using Keel.UI;

namespace DockyardHaul.Game.Tests.Cargo;

/// <summary>
/// A crane level in miniature: the gameplay controller, the real crane and container builders on flat ground, and a
/// stand-in trailer: a kinematic deck with its "TrailerColliders" rails and the "LoadTrigger" volume that takes one
/// load. The crane's objective is the level's first, so the crane phase starts with the level.
/// </summary>
public sealed class CraneRig
{
    public static readonly Vector3 CraneFoot = new(0, 0, 0);
    public static readonly Vector3 ParkGround = new(0, 0, 18f);
    public static readonly Vector3 TrailerAt = new(18f, 0, 0);
    public const float DeckTop = 1.2f;

    public readonly TestGame Game;
    public readonly LevelFixture Level;
    public readonly CraineController Crane;
    public readonly CraneCargo.Built Cargo;
    public readonly LoadTrigger Watch;
    public readonly SceneObject Trailer;
    public readonly SceneObject Logs;
    public readonly SceneObject ParkSpace;
    public readonly CranePanel.Built Panel;
    public readonly SceneObject CraneCamera, MainCamera;

    /// <summary>
    /// The fixture gets levelNumber levels and the scene is hung under the last of them, so Begin
    /// must be given the same number. Parts are made in dependency order: the container needs the
    /// crane, the panel needs the crane's methods, and the hook sensor needs the panel's button.
    /// </summary>
    public CraneRig(TestGame game, int levelNumber = 4)
    {
        Game = game;
        var rt = game.Runtime;
        Level = new LevelFixture(game, levels: levelNumber, objectives: 1);
        var c = Level.Controller;
        var root = Level.Level(levelNumber).LevelObj!.Transform;

        var ground = new SceneObject(rt, "Ground", root);
        var groundBox = ground.AddComponent<BoxCollider>();
        // One unit thick and centred at y = -0.5, so the walking surface lies exactly at y = 0,
        // the height of CraneFoot and ParkGround.
        groundBox.Size = new Vector3(200, 1, 200);
        ground.Transform.Position = new Vector3(0, -0.5f, 0);

        Trailer = new SceneObject(rt, "Trailer", root) { Tag = "Trailer" };
        Trailer.Transform.Position = TrailerAt;
        var deck = Trailer.AddComponent<BoxCollider>();
        // The box is 0.3 thick, so its centre sits 0.15 below DeckTop: it spans 0.9 to 1.2.
        deck.Center = new Vector3(0, DeckTop - 0.15f, 0);
        deck.Size = new Vector3(2.5f, 0.3f, 12f);
        Trailer.AddComponent<Rigidbody>().IsKinematic = true;
        for (int side = -1; side <= 1; side += 2)
        {
            var rail = new SceneObject(rt, "TrailerColliders", Trailer.Transform) { Tag = "TrailerColliders" };
            // With a width of 0.12 the rail spans 1.13 to 1.25 from the centre line, flush with
            // the deck's edge at 1.25, and rises from 1.2 to 1.5.
            rail.Transform.LocalPosition = new Vector3(side * 1.19f, DeckTop + 0.15f, 0);
            rail.AddComponent<BoxCollider>().Size = new Vector3(0.12f, 0.3f, 12f);
        }
        var volume = new SceneObject(rt, "LoadTrigger", Trailer.Transform) { Tag = "LoadTrigger" };
        volume.Transform.LocalPosition = new Vector3(0, DeckTop + 1.5f, 0);
        var volumeBox = volume.AddComponent<BoxCollider>();
        volumeBox.IsTrigger = true;
        // Half the width is 1.1, which stays inside the rails' inner faces at 1.13. In height the
        // volume runs from 1.3 to 4.1, so it starts above the deck and does not touch it.
        volumeBox.Size = new Vector3(2.2f, 2.8f, 11.6f);
        ParkSpace = new SceneObject(rt, "TrailerParkSpace", root);
        // Starts hidden so that a test can see the end of the crane phase switch it on.
        ParkSpace.SetActive(false);
        var trailer = Trailer.AddComponent<TrailerController>();
        trailer.Enabled = false;
        trailer.TrailerParkSpace = ParkSpace;

        var built = QuayCrane.Build(rt, root, "QuayCrane", CraneFoot, 0f);
        Crane = built.Crane;
        // The container's centre at rest, relative to the trailer's position: its underside is at
        // 1.5, level with the top of the rails.
        var rest = new Vector3(0, DeckTop + 0.3f + CraneCargo.ContainerSize.Y / 2f, 0);
        var frame = new SceneObject(rt, "TrailerFrame", root);
        frame.Transform.Position = TrailerAt;
        Cargo = CraneCargo.Container(rt, root, frame.Transform, Crane, ParkGround, 0f, rest, Rgba.Hex(0xC0392B));
        // The length of this list is the total that loadcount is measured against, so one release
        // completes the phase.
        trailer.loads = [Cargo.Body];
        Logs = new SceneObject(rt, "Loger", root);
        Logs.AddComponent<BoxCollider>().IsTrigger = true;

        Watch = volume.AddComponent<LoadTrigger>();
        Watch.trailer = trailer;
        Watch.loadcount = 0;
        Watch.CraineRef = Crane;
        Watch.Loger = Logs;
        Watch.gamePlayRef = c;
        var counter = new SceneObject(rt, "Counter");
        counter.SetActive(false);
        Watch.LoadableObjectsTextOBJ = counter;
        Watch.LoadableObjectsText = counter.AddComponent<Label>();

        ScreenFader.Build(rt);
        MainCamera = new SceneObject(rt, "MainCamera") { Tag = "MainCamera" };
        CraneCamera = new SceneObject(rt, "CraineCamera");
        CraneCamera.SetActive(false);
        c.MainCamera = MainCamera;
        c.CraineCamera = CraneCamera;
        c.CraineRef = Crane;
        var click = new SceneObject(rt, "Click").AddComponent<AudioSource>();
        // The two panel buttons call the crane directly, which is why the crane must exist before
        // the panel.
        Panel = CranePanel.Build(rt, click, Crane.AttachLoad, Crane.DeattachLoad);
        c.DeattachButton = Panel.DeattachButton;
        Crane.gamePlayRef = c;
        Crane.truckControls = c.TruckControls;
        Crane.craneControls = Panel.Controls;
        Crane.AnimIcon = Panel.HintIcon;
        Crane.hock!.GetComponent<DisableCollision>()!.AttachButton = Panel.AttachButton;
        Level.Level(levelNumber).Objectives[0].FinishPoint = Crane.Object;
    }

    public DisableCollision HookSensor => Crane.hock!.GetComponent<DisableCollision>()!;

    /// <summary>
    /// Kept apart from the constructor so that tags, loads or counts can be changed before start-up
    /// code reads them. Two frames are run so that cameras and controls have switched by the time
    /// it returns; it returns the rig for chaining.
    /// </summary>
    public CraneRig Begin(int level = 4)
    {
        Level.Begin(level);
        Game.Frames(2);
        return this;
    }

    /// <summary>Holds the three crane axes (as the on-screen controls publish them) for <paramref name="frames"/> frames.</summary>
    public void Hold(float h, float v, float u, int frames, double frameSeconds = 1.0 / 60)
    {
        // Axis values persist until they are set again, so one write covers the whole run of
        // frames.
        var input = Game.Runtime.Input;
        input.SetAxis("Horizontal", h);
        input.SetAxis("Vertical", v);
        input.SetAxis("UpDown", u);
        Game.Runtime.RunFrames(frames, frameSeconds);
        // Back to zero, or the crane would go on moving in frames that the test runs later for
        // other reasons.
        input.SetAxis("Horizontal", 0);
        input.SetAxis("Vertical", 0);
        input.SetAxis("UpDown", 0);
    }
}
