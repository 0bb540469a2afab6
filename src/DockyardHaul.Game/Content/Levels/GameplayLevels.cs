using DockyardHaul.Game;
using static DockyardHaul.Content.Levels.LevelPieces;

namespace DockyardHaul.Content.Levels;

/// <summary>What a level asks of the player; the level selection and the guidance read it.</summary>
public enum LevelKind { Driving, Trailer, Crane, ForkLift }

/// <summary>
/// The ten levels of the gameplay scene, in level order. Each level lives in its own file and builds its objects
/// under its root in the shared harbour town; a level whose file has no builder yet is "coming soon": it keeps its
/// number and an empty root, and neither the menus nor the command line start it.
/// </summary>
public static class GameplayLevels
{
    private sealed record Entry(string Name, LevelKind Kind, bool Timed, Func<LevelContext, LevelData>? Build);

    private static readonly Entry[] Plan =
    [
        new("First Run", LevelKind.Driving, false, FirstRun.Builder),
        new("Rush Hour", LevelKind.Driving, true, RushHour.Builder),
        new("Hook Up", LevelKind.Trailer, false, HookUp.Builder),
        new("First Container", LevelKind.Crane, false, FirstContainer.Builder),
        new("Crates by Fork", LevelKind.ForkLift, false, CratesByFork.Builder),
        new("Against the Tide", LevelKind.Crane, true, AgainstTheTide.Builder),
        new("Timber Yard", LevelKind.Crane, false, TimberYard.Builder),
        new("Night Shift", LevelKind.ForkLift, true, NightShift.Builder),
        new("Hill Haul", LevelKind.Trailer, true, HillHaul.Builder),
        new("Big Ship", LevelKind.Crane, true, BigShip.Builder),
    ];

    /// <summary>Levels in the plan, built or not; the last of them is the game's last level.</summary>
    public static int Count => Plan.Length;

    public static string NameOf(int level) => Plan[level - 1].Name;

    public static bool IsTimed(int level) => Plan[level - 1].Timed;

    public static LevelKind KindOf(int level) => Plan[level - 1].Kind;

    /// <summary>True for a level number in the plan whose content is built and can be played.</summary>
    public static bool IsReady(int level) => level >= 1 && level <= Plan.Length && Plan[level - 1].Build != null;

    /// <summary>The level numbers (1-based) that are planned but not built yet.</summary>
    public static List<int> ComingSoon() => Enumerable.Range(1, Plan.Length).Where(n => !IsReady(n)).ToList();

    public static List<LevelData> Build(Runtime runtime, Transform levels, SceneObject traffic)
    {
        var list = new List<LevelData>();
        for (int i = 0; i < Plan.Length; i++)
        {
            var c = new LevelContext(runtime, levels, traffic, i + 1, Plan[i].Name);
            var level = Plan[i].Build is { } build ? build(c) : Placeholder(c);
            level.Name = Plan[i].Name;
            list.Add(level);
        }
        return list;
    }

    private static LevelData Placeholder(LevelContext c)
    {
        var level = NewLevel(c, out _);
        level.ComingSoon = true;
        return level;
    }
}
