namespace Keel.UI;

/// <summary>
/// Sprites every renderer draws by these names (see <see cref="Image.Sprite"/>). They are white-and-grey
/// shapes, so an image's colour tints them. Arrows and needles point up at angle 0; wheels and gauges read
/// their angle counter-clockwise.
/// </summary>
public static class SpriteNames
{
    public const string Arrow = "arrow";
    public const string Circle = "circle";
    public const string Ring = "ring";
    public const string RoundedBox = "rounded_box";
    public const string Coin = "coin";
    public const string Lock = "lock";
    public const string Star = "star";
    public const string Clock = "clock";
    public const string SteeringWheel = "steering_wheel";
    public const string Pedal = "pedal";
    public const string Needle = "needle";
    public const string Check = "check";
    public const string Pause = "pause";
    public const string TimeUp = "time_up";
    public const string LoadLost = "load_lost";
    public const string LevelButton = "level_button";

    public static readonly IReadOnlyList<string> All =
        [Arrow, Circle, Ring, RoundedBox, Coin, Lock, Star, Clock, SteeringWheel, Pedal, Needle, Check, Pause, TimeUp, LoadLost, LevelButton];
}
