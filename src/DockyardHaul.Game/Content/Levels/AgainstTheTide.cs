/*
 * Defines a timed crane delivery as a fixed site plan plus a builder delegate. Nothing is built
 * until the delegate is invoked with a LevelContext; Build then sets the level's rules and leaves
 * the three objectives to CraneLevel.Objectives.
 */
using DockyardHaul.Content.Crane;
using DockyardHaul.Content.Vehicles;
using DockyardHaul.Game;
using static DockyardHaul.Content.Levels.LevelPieces;
using static DockyardHaul.Content.Town.TownMap;

namespace DockyardHaul.Content.Levels;

/// <summary>Level 6, Against the Tide: a container from the quay to the depot on the far side of town through the traffic, in six minutes.</summary>
public static class AgainstTheTide
{
    public static readonly CraneSite.Plan Site = new(new Vector3(40f, 0f, 208f), 20f, 80f, 20f, 170f, 180f, 16f, 90f, TrailerKind.Flatbed);

    public static Func<LevelContext, LevelData>? Builder => Build;

    private static LevelData Build(LevelContext c)
    {
        var level = NewLevel(c, out var root);
        level.Traffic = true;
        level.IstimeBased = true;
        // The instruction text below spells out six minutes as fixed words, so change both
        // together.
        level.Minutes = 6;
        level.MainInstructions = "The ship sails with the tide! Load the container at the quay and get it to the depot within six minutes. Mind the traffic.";
        CraneLevel.Objectives(c, root, level, Site, 1,
            "Drive to the quay and stop at the marker beside the crane.",
            DropOff(c.Runtime, root, "TideDropOff", OnAvenue(0, -150f)),
            "Take the container south to the first avenue's far end.");
        // The bands' leading pairs run 0, 1, then 2 to 6 without a gap, ending at the value of
        // Minutes.
        level.LevelReward = [Band(0, 0, 250), Band(1, 1, 400), Band(2, 6, 600)];
        return level;
    }
}
