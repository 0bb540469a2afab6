using System.Collections;
using Keel.Scenes;

namespace Keel.Timing;

/// <summary>A timed routine running on a behaviour; resumed by the scheduler in the routine pass of a frame.</summary>
public sealed class Routine
{
    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    internal Behaviour Owner { get; }
    internal IEnumerator Body { get; }
    internal double ResumeAt;
    internal long ResumeFrame;
    internal IAwaitable? WaitingFor;
    public bool IsRunning { get; internal set; } = true;
}
