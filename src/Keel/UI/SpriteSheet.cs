using Keel.Scenes;

namespace Keel.UI;

/// <summary>
/// The sprites a runtime's images may name: the plain shapes of <see cref="SpriteNames"/> and whatever the game
/// adds. A renderer paints them into its atlas and repaints when <see cref="Version"/> moves.
/// </summary>
public sealed class SpriteSheet
{
    private readonly List<(string Name, SpriteShape Shape)> _sprites = [.. SpriteNames.Shapes];

    public static SpriteSheet Of(Runtime runtime) => runtime.Services.GetOrCreate(static () => new SpriteSheet());

    /// <summary>All sprites, in the order they were added (the plain shapes first).</summary>
    public IReadOnlyList<(string Name, SpriteShape Shape)> Sprites => _sprites;

    /// <summary>Counts changes, so a renderer knows when to repaint.</summary>
    public int Version { get; private set; }

    /// <summary>Adds a sprite, or redraws the one of that name.</summary>
    public void Add(string name, SpriteShape shape)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(shape);
        int i = _sprites.FindIndex(s => s.Name == name);
        if (i >= 0 && _sprites[i].Shape == shape) return;
        if (i >= 0) _sprites[i] = (name, shape);
        else _sprites.Add((name, shape));
        Version++;
    }

    public bool Contains(string name) => _sprites.Exists(s => s.Name == name);
}
