using Keel.UI;

namespace DockyardHaul.Game.Tests.Content;

/// <summary>Every scene of the game builds and runs on its own without an error or a warning.</summary>
public class SceneBuildTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_scene_runs_five_seconds_cleanly(int scene)
    {
        using var game = new TestGame();
        game.Runtime.Scenes.LoadNow(scene);
        game.Frames(300);
        Assert.Empty(game.Errors);
        Assert.DoesNotContain(game.Lines, l => l.Level == Keel.Diagnostics.LogLevel.Warning);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Every_button_of_a_scene_plays_the_click(int scene)
    {
        using var game = new TestGame();
        game.Runtime.Scenes.LoadNow(scene);
        game.Frames(1);
        var buttons = new List<Button>();
        game.Runtime.Lifecycle.FindObjectsOfType(buttons, includeInactive: true);
        // The screens' own buttons: not the driving controls of the chase camera nor a vehicle's dashboard.
        var own = buttons.Where(b => b.Object.GetComponentInParent<DockyardHaul.Vehicle.CarController>() == null
            && b.Object.GetComponentInParent<DockyardHaul.Camera.BikeCamera>() == null).ToList();
        Assert.NotEmpty(own);
        Assert.All(own, b =>
        {
            var click = game.Runtime.Find("ClickSound") ?? game.Runtime.Lifecycle.Objects.First(o => o.Name == "ClickSound");
            var source = click.GetComponent<Keel.Audio.AudioSource>()!;
            int before = source.PlayCount;
            b.Object.SetActive(true);
            for (var t = b.Transform; t != null; t = t.Parent) t.Object.SetActive(true);
            bool interactable = b.Interactable;
            b.Interactable = true;
            b.Click();
            b.Interactable = interactable;
            Assert.True(source.PlayCount > before, b.Object.Name);
        });
    }
}
