using DockyardHaul.Vehicle;

namespace DockyardHaul.Game.Tests.Content;

/// <summary>Starts a level of the real gameplay scene as the command line does.</summary>
public static class LevelStart
{
    /// <summary>Direct start of <paramref name="level"/> with truck <paramref name="truck"/>, run past the main instruction when asked.</summary>
    public static (GamePlayController C, CarController Car) Run(TestGame game, int level, int truck = 1, bool pastInstruction = true)
    {
        Assert.True(DirectStart.Apply(game.Runtime, level, truck));
        if (pastInstruction) game.Seconds(10.5);
        else game.Frames(1);
        var c = game.Runtime.FindWithTag("GameController")!.GetComponent<GamePlayController>()!;
        return (c, c.PlayerMain!.GetComponent<CarController>()!);
    }
}
