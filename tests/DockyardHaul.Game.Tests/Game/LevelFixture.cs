/*
 * Builds a gameplay scene in code, so level tests need no scene data. The constructor creates the
 * controller inactive and fills in its interface, vehicles and levels; a test may then alter
 * definitions or call Timed, and Begin writes the session and activates the controller, which
 * starts the level within one frame. PastInstruction and Complete move the running level on. The
 * session is the shared GameMannager.Instance, so Begin sets its level, truck and session flag
 * each time.
 */
using DockyardHaul.Content.Ui;
using Keel.Audio;
using Keel.Scenes;
using Keel.UI;

namespace DockyardHaul.Game.Tests.Game;

/// <summary>
/// A small gameplay scene built by hand: a controller tagged "GameController" with its interface objects, two
/// vehicles and any number of levels. Level numbers are 1-based as in the session record.
/// </summary>
public sealed class LevelFixture
{
    public readonly TestGame Game;
    public readonly GamePlayController Controller;
    /// <summary>
    /// Same order as Controller.Player, so truck number n of the session is Vehicles[n - 1].
    /// </summary>
    public readonly List<SceneObject> Vehicles = new();

    public LevelFixture(TestGame game, int levels = 1, int objectives = 3, int vehicles = 2)
    {
        Game = game;
        var rt = game.Runtime;
        var obj = new SceneObject(rt, "Controller") { Tag = "GameController" };
        obj.SetActive(false); // filled in first; the test activates it with Begin()
        Controller = obj.AddComponent<GamePlayController>();
        var c = Controller;
        c.GameWinDelay = 1f;
        c.GameLooseDelay = 1.5f;
        c.reasonBased = true;
        // The position in this list is the loss reason: reason 0 shows "Time ran out" and reason 1
        // "Load lost".
        c.States = [new GameOver { Icon = Sprites.TimeUp, ReasonBased = "Time ran out" }, new GameOver { Icon = Sprites.LoadLost, ReasonBased = "Load lost" }];
        c.PreviousScene = 3;
        c.NextScene = 5;
        var ui = c.Game_Elements;
        ui.LevelWinPannel = Obj("LevelWinPannel");
        ui.LevelLoosePannel = Obj("LevelLoosePannel");
        ui.LastLevelWinPannel = Obj("LastLevelWinPannel");
        ui.GameOverReasonObject = Obj("GameOverReasonObject");
        ui.GameOverLogo = Obj("GameOverLogo").AddComponent<Image>();
        ui.GameOverText = Obj("GameOverText").AddComponent<Label>();
        ui.PauseMenu = Obj("PauseMenu");
        ui.LoadingScreen = Obj("LoadingScreen");
        ui.Timer = Obj("Timer");
        ui.Timer_txt = Obj("Timer_txt").AddComponent<Label>();
        ui.InstructionText = Obj("InstructionText").AddComponent<Label>();
        ui.Coins = Obj("Coins").AddComponent<Label>();
        c.MainInstructionObj = Obj("MainInstruction");
        c.MainInstructionText = Obj("MainInstructionText").AddComponent<Label>();
        c.TrafficObj = Obj("Traffic");
        c.TruckControls = Obj("TruckControls");
        c.Buttons = Obj("Buttons");
        c.SteerWheelOBJ = Obj("SteerWheel");
        c.AcceloOBJ = Obj("Accelo");
        c.smallMiniMapObj = Obj("SmallMiniMap");
        c.clickSound = Obj("ClickSound");
        c.clickSound.AddComponent<AudioSource>().Clip = new AudioClip("click", new float[100], 1000);

        for (int v = 0; v < vehicles; v++)
        {
            var vehicle = new SceneObject(rt, "Vehicle" + (v + 1)) { Tag = "Vehicle" };
            vehicle.AddComponent<AudioSource>();
            // A child object with its own tag and AudioSource, so the turbine sound can be told
            // apart from the truck sound on the vehicle itself.
            new SceneObject(rt, "Turbine", vehicle.Transform) { Tag = "TurbineSound" }.AddComponent<AudioSource>();
            var controls = Obj("Controls" + (v + 1)).AddComponent<CanvasGroup>();
            c.Player.Add(new Players_Obj_Controls { PlayerOBJ = vehicle, PlayerControls = controls });
            Vehicles.Add(vehicle);
        }

        for (int l = 0; l < levels; l++)
        {
            var root = Obj("Level" + (l + 1));
            // Hidden at first, so that an active level root proves the controller chose that
            // level.
            root.SetActive(false);
            var spawn = new SceneObject(rt, "Spawn" + (l + 1), root.Transform);
            // Each level gets its own pose, which lets a test tell whose spawn point was used:
            // level 1 lies at (10, 0, 5) turned by 30 degrees, level 3 at (30, 0, 5) turned by 90.
            spawn.Transform.SetWorldPose(new Vector3(10 * (l + 1), 0, 5), Keel.Maths.Rotation.Euler(0, 30 * (l + 1), 0));
            var level = new LevelData
            {
                Name = "L" + (l + 1),
                LevelObj = root,
                MainPlayer = new PlayerSapwner { index = 0, SpawnPosition = spawn.Transform },
                MainInstructions = "Main " + (l + 1),
                GiveReward = true,
                LevelReward = [Band(0, 100, 10)],
            };
            for (int k = 0; k < objectives; k++)
            {
                var finish = new SceneObject(rt, $"Finish{l + 1}.{k}", root.Transform) { Tag = "Finish" };
                // Points of one level are 20 apart: objective 1 of level 2 lies at (120, 0, 100).
                // They are left active, so hiding those not yet due is up to the controller.
                finish.Transform.Position = new Vector3(100 + k * 20, 0, 50 * (l + 1));
                level.Objectives.Add(new ObjectiveInfo { FinishPoint = finish, Instructions = $"Go to {k}" });
            }
            c.Levels.Add(level);
        }
    }

    /// <summary>
    /// Takes the 1-based level number; 0 or a number past the last level throws from the list.
    /// </summary>
    public LevelData Level(int number) => Controller.Levels[number - 1];

    /// <summary>
    /// Builds a reward for times from min to max with a single entry that pays in coins.
    /// </summary>
    public static RewardData Band(int min, int max, int coins) => new()
    {
        MinTime = min,
        MaxTime = max,
        RewardInfo = [new RewardInfo { RewardAmount = coins, reward_type = new RewardType { coins = true } }],
    };

    /// <summary>
    /// Belongs before Begin, since the level takes its time from the definition when it starts.
    /// Returns the fixture so that calls can be chained.
    /// </summary>
    public LevelFixture Timed(int level, int minutes, int seconds)
    {
        var l = Level(level);
        l.IstimeBased = true;
        l.Minutes = minutes;
        l.Seconds = seconds;
        return this;
    }

    /// <summary>Chooses level and truck as the menus would and runs the first frame (the level start).</summary>
    public LevelFixture Begin(int level = 1, int player = 1, int session = 1)
    {
        // Written before the controller is activated, because the level start reads it. A session
        // of 0 means the level was not reached through the menus, and the controller's debug truck
        // applies.
        var s = GameMannager.Instance;
        s.CurrentLevel = level;
        s.CurrentPlayer = player;
        s.GameSession = session;
        Controller.Object.SetActive(true);
        Game.Frames(1);
        return this;
    }

    /// <summary>Runs past the 10-second main instruction.</summary>
    public LevelFixture PastInstruction()
    {
        // The extra 0.05 s makes sure that the instruction has closed and the controls are back
        // when the call returns.
        Game.Seconds(GamePlayController.MainInstructionSeconds + 0.05);
        return this;
    }

    /// <summary>Completes the current objective as a finish volume would.</summary>
    public void Complete() => GameMannager.Instance.TaskComplete();

    /// <summary>
    /// Depends on each Complete lowering the shared Objectives count; if that stopped, the loop
    /// would not end. It does nothing when the count is already 0.
    /// </summary>
    public void CompleteAll()
    {
        while (GameMannager.Instance.Objectives > 0) Complete();
    }

    /// <summary>
    /// Creates an object without a parent, so hiding one of them does not affect the others.
    /// </summary>
    private SceneObject Obj(string name) => new(Game.Runtime, name);
}
