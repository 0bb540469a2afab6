using DockyardHaul.Game;

namespace DockyardHaul.Camera;

/// <summary>
/// The guidance pointer: every frame it faces the finish point of the objective shown last, or, while
/// <see cref="stopLooking"/> is set, the <see cref="Target"/> that the cargo code hands it.
/// </summary>
public sealed class PlayerArrowPointer : Behaviour
{
    public Transform? Target;
    public GamePlayController? GMPCRef;
    public bool stopLooking;

    protected override void Update()
    {
        if (!stopLooking)
        {
            var finish = CurrentFinishPoint();
            if (finish != null) Face(finish.Transform);
        }
        else if (Target != null && !Target.Object.IsDestroyed)
        {
            Face(Target);
        }
    }

    /// <summary>The finish point of objective <c>finishCount</c> − 1 of the running level, if there is one.</summary>
    public SceneObject? CurrentFinishPoint()
    {
        if (GMPCRef == null || GMPCRef.IsDestroyed) return null;
        int level = GameMannager.Instance.CurrentLevel - 1;
        if (level < 0 || level >= GMPCRef.Levels.Count) return null;
        var objectives = GMPCRef.Levels[level].Objectives;
        int k = GMPCRef.finishCount - 1;
        return k >= 0 && k < objectives.Count ? objectives[k].FinishPoint : null;
    }

    private void Face(Transform target)
    {
        var to = target.Position - Transform.Position;
        if (to.LengthSquared() > 1e-8f) Transform.LookAt(target.Position);
    }
}
