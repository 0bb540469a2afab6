/*
 * Builds a timed fork-lift level with traffic and night lighting. Build sets the clock and flags
 * on the LevelData from NewLevel, lets ForkliftLevel.Build make the yard and cargo parts, and then
 * turns those parts into the three objectives.
 */
using DockyardHaul.Content.Night;
using DockyardHaul.Content.Town;
using DockyardHaul.Content.Yard;
using DockyardHaul.Game;
using static DockyardHaul.Content.Levels.LevelPieces;

namespace DockyardHaul.Content.Levels;

/// <summary>Level 8, Night Shift: four crates by fork-lift in a tighter yard, against the clock, with traffic, at night.</summary>
public static class NightShift
{
    public static Func<LevelContext, LevelData>? Builder => Build;

    private static LevelData Build(LevelContext c)
    {
        var level = NewLevel(c, out var root);
        var rt = c.Runtime;
        // NewLevel leaves the root inactive, so building the level does not darken the scene;
        // NightLook swaps the light when the root is activated and restores it when disabled.
        root.Object.AddComponent<NightLook>();
        level.Traffic = true;
        level.IstimeBased = true;
        level.Minutes = 7;
        level.MainInstructions = "Night shift! Drive to the cargo yard, load four crates onto the trailer with the fork-lift, park it and deliver before the clock runs out. Mind the dark corners.";
        var parts = ForkliftLevel.Build(c, root, ForkliftYard.Tight, night: true);
        // The aside argument is 0 because the 8 metre offsets are already in the end points. Lamps
        // stand every 40 metres from the first point, so the last may fall short of the second.
        StreetLamps.Row(rt, root, new Vector3(TownMap.Avenues[0] - 8f, 0, TownMap.SouthRoadZ + 8f), new Vector3(TownMap.Avenues[3] - 8f, 0, TownMap.SouthRoadZ + 8f), 40f, 0f);
        StreetLamps.Row(rt, root, new Vector3(TownMap.Avenues[3] + 8f, 0, TownMap.SouthRoadZ + 10f), new Vector3(TownMap.Avenues[3] + 8f, 0, -8f), 40f, 0f);
        level.Objectives =
        [
            Objective(parts.Yard.Arrival, "East along the south road, north up the last avenue, then right into the cargo yard."),
            Objective(parts.Loading, "Load every crate onto the trailer, park the fork-lift in the blue bay, then couple."),
            Objective(parts.Delivery, "Haul the crates gently to the warehouse dock at the north end of the yard: hard corners throw them off."),
        ];
        level.LevelReward = [Band(0, 1, 300), Band(2, 3, 550), Band(4, 7, 800)];
        return level;
    }
}
