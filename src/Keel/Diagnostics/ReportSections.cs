namespace Keel.Diagnostics;

/// <summary>
/// Named parts of the end-of-run report that subsystems add (the game adds "gameplay", the ad layer "ads").
/// Each section returns a plain object (dictionaries, lists, numbers, strings) that is written as JSON.
/// </summary>
public sealed class ReportSections
{
    private readonly List<(string Name, Func<object?> Read)> _sections = new();

    public void Add(string name, Func<object?> read)
    {
        _sections.RemoveAll(s => s.Name == name);
        _sections.Add((name, read));
    }

    public IReadOnlyList<(string Name, Func<object?> Read)> All => _sections;
}
