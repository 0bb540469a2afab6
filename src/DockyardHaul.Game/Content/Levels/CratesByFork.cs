using DockyardHaul.Content.Yard;
using DockyardHaul.Game;
using static DockyardHaul.Content.Levels.LevelPieces;

namespace DockyardHaul.Content.Levels;

/// <summary>Level 5, Crates by Fork: drive to the cargo yard, load three crates onto the trailer by fork-lift, park the fork-lift, couple and deliver to the warehouse dock.</summary>
public static class CratesByFork
{
    public static Func<LevelContext, LevelData>? Builder => Build;

    private static LevelData Build(LevelContext c)
    {
        var level = NewLevel(c, out var root);
        level.MainInstructions = "Fork-lift day! Drive to the cargo yard. There the fork-lift takes over: slide the forks under each crate ([LiftUp] / [LiftDown] lift them), set all three on the trailer, then park the fork-lift in its blue bay.";
        var parts = ForkliftLevel.Build(c, root, ForkliftYard.Open, night: false);
        level.Objectives =
        [
            Objective(parts.Yard.Arrival, "East along the south road, north up the last avenue, then right into the cargo yard."),
            Objective(parts.Loading, "Load every crate onto the trailer, park the fork-lift in the blue bay, then couple."),
            Objective(parts.Delivery, "Haul the crates gently to the warehouse dock at the north end of the yard: hard corners throw them off."),
        ];
        level.LevelReward = [Band(0, 10, 400)];
        return level;
    }
}
