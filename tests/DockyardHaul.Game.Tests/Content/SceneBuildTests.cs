/*
 * Loads scenes by number into a fresh `TestGame` and checks what comes up: a clean log, buttons
 * that sound when clicked, and sprite names that the sprite sheet knows. The scene tests share one
 * order: load, run frames, then inspect the log or the objects found. Searches here include
 * inactive objects, so panels that start hidden are checked as well. The last test loads no scene
 * and works on the sheet itself.
 */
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
        // 300 frames make the five seconds of the test's name, at 60 frames a second.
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
        // Without this the check below would pass on an empty list, so a scene listed above needs
        // at least one button of its own.
        Assert.NotEmpty(own);
        Assert.All(own, b =>
        {
            var click = game.Runtime.Find("ClickSound") ?? game.Runtime.Lifecycle.Objects.First(o => o.Name == "ClickSound");
            var source = click.GetComponent<Keel.Audio.AudioSource>()!;
            // The count is compared before and after, since earlier buttons in the loop add to it
            // too.
            int before = source.PlayCount;
            b.Object.SetActive(true);
            // Opens each parent up to the root, so a button on a hidden panel can be clicked. They
            // stay active for the buttons that follow.
            for (var t = b.Transform; t != null; t = t.Parent) t.Object.SetActive(true);
            // A disabled button must click as well, so it is enabled for the click and then put
            // back.
            bool interactable = b.Interactable;
            b.Interactable = true;
            b.Click();
            b.Interactable = interactable;
            Assert.True(source.PlayCount > before, b.Object.Name);
        });
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Every_sprite_a_scene_names_is_on_the_runtime_s_sprite_sheet(int scene)
    {
        using var game = new TestGame();
        game.Runtime.Scenes.LoadNow(scene);
        game.Frames(1);
        var images = new List<Image>();
        game.Runtime.Lifecycle.FindObjectsOfType(images, includeInactive: true);
        var named = images.SelectMany(i => new[] { i.Sprite, i.OverrideSprite }).ToList();
        // Sprites kept for later: the locked level look and the game-over reasons.
        var selections = new List<DockyardHaul.Frontend.LevelSelection>();
        game.Runtime.Lifecycle.FindObjectsOfType(selections, includeInactive: true);
        named.AddRange(selections.Select(s => s.LockedImage));
        var controllers = new List<GamePlayController>();
        game.Runtime.Lifecycle.FindObjectsOfType(controllers, includeInactive: true);
        named.AddRange(controllers.SelectMany(c => c.States.Select(st => st.Icon)));
        var sheet = SpriteSheet.Of(game.Runtime);
        // `OfType` drops the nulls of images without a sprite or override; `Distinct` reports a
        // missing name once.
        var missing = named.OfType<string>().Where(n => !sheet.Contains(n)).Distinct().ToList();
        Assert.True(named.OfType<string>().Any(), "the scene names sprites");
        Assert.Empty(missing);
    }

    [Fact]
    public void The_game_s_own_sprites_paint_with_cover_and_clear_corners()
    {
        using var game = new TestGame();
        byte[] rgba = Keel.Desktop.UI.SpriteArt.Paint(SpriteSheet.Of(game.Runtime).Sprites, 64, out int w, out _, out var cells);
        Assert.All(DockyardHaul.Content.Ui.Sprites.Own, name => Keel.Desktop.Tests.SpriteCover.AssertDrawn(rgba, w, name, cells[name]));
        // The window paints this list before the runtime exists; the same sheet means no second painting.
        Assert.Equal(DockyardHaul.Content.Ui.Sprites.Sheet, SpriteSheet.Of(game.Runtime).Sprites);
    }
}
