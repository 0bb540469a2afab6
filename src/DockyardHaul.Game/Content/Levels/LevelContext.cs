using DockyardHaul.Game;

namespace DockyardHaul.Content.Levels;

/// <summary>What every level builder gets: the runtime, the parent of the level roots, the traffic root and the level's place in the plan.</summary>
public sealed record LevelContext(Runtime Runtime, Transform Levels, SceneObject Traffic, int Number, string Name);
