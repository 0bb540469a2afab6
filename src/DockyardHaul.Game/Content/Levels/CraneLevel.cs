using DockyardHaul.Content.Crane;
using DockyardHaul.Game;
using static DockyardHaul.Content.Levels.LevelPieces;

namespace DockyardHaul.Content.Levels;

/// <summary>
/// The shape every crane level shares: drive to the marker beside the crane and the loose trailer, let the crane put
/// the load on it (the crane's objective also completes when the loaded trailer is coupled), then deliver.
/// </summary>
public static class CraneLevel
{
    public const string CraneInstruction = "Crane the load onto the trailer (ATTACH, then RELEASE), then back under the trailer.";

    public static CraneSite.Built Objectives(LevelContext c, Transform root, LevelData level, CraneSite.Plan plan, int paint, string arrive, SceneObject delivery, string deliver)
    {
        var site = CraneSite.Build(c.Runtime, root, plan, paint);
        level.Objectives =
        [
            Objective(Finish(c.Runtime, root, "CraneArrival", site.Arrival), arrive),
            Objective(site.Control, CraneInstruction),
            Objective(delivery, deliver),
        ];
        return site;
    }
}
