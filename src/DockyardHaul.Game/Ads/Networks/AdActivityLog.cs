namespace DockyardHaul.Ads.Networks;

public enum ActivityKind { Call, Event }

/// <summary>One call the game made on a network, or one event a network delivered.</summary>
public readonly record struct AdActivity(string Network, ActivityKind Kind, string Operation, string Detail)
{
    public override string ToString() => Detail.Length == 0 ? $"{Network}.{Operation}" : $"{Network}.{Operation}({Detail})";
}

/// <summary>
/// Every call and event of the five networks in the order they happened: the inspector shows the newest, tests read
/// the whole record. It is capped so a long run cannot grow it without bound.
/// </summary>
public sealed class AdActivityLog
{
    public const int Capacity = 20_000;
    public const int RecentCount = 20;

    private readonly List<AdActivity> _all = new();

    public IReadOnlyList<AdActivity> All => _all;
    public int Omitted { get; private set; }

    /// <summary>Changes with every entry; lets the inspector rebuild only when something happened.</summary>
    public int Version { get; private set; }

    internal void Add(AdActivity activity)
    {
        Version++;
        if (_all.Count == Capacity)
        {
            _all.RemoveRange(0, Capacity / 2);
            Omitted += Capacity / 2;
        }
        _all.Add(activity);
    }

    /// <summary>The last <paramref name="count"/> entries, oldest first.</summary>
    public IEnumerable<AdActivity> Recent(int count = RecentCount)
    {
        for (int i = Math.Max(0, _all.Count - count); i < _all.Count; i++) yield return _all[i];
    }

    /// <summary>Calls only, as text, from entry <paramref name="from"/> on (tests mark a position and read what followed).</summary>
    public List<string> CallsSince(int from = 0, string? network = null) => Since(from, ActivityKind.Call, network);

    public List<string> EventsSince(int from = 0, string? network = null) => Since(from, ActivityKind.Event, network);

    private List<string> Since(int from, ActivityKind kind, string? network)
    {
        var list = new List<string>();
        for (int i = Math.Max(0, from - Omitted); i < _all.Count; i++)
        {
            var a = _all[i];
            if (a.Kind == kind && (network == null || a.Network == network)) list.Add(a.ToString());
        }
        return list;
    }

    /// <summary>A position to read from later with <see cref="CallsSince"/>.</summary>
    public int Mark => Omitted + _all.Count;
}

/// <summary>
/// What one network was asked to do, for the run report and the inspector: whether it was started up and every
/// operation called on it, in order.
/// </summary>
public sealed class NetworkJournal(string network, AdActivityLog log)
{
    public const int OperationCapacity = 5_000;

    private readonly List<string> _operations = new();

    public string Network { get; } = network;
    public bool Initialised { get; internal set; }
    public IReadOnlyList<string> Operations => _operations;
    public int OmittedOperations { get; private set; }

    public void Call(string operation, string detail = "")
    {
        var a = new AdActivity(Network, ActivityKind.Call, operation, detail);
        if (_operations.Count < OperationCapacity) _operations.Add(detail.Length == 0 ? operation : $"{operation}({detail})");
        else OmittedOperations++;
        log.Add(a);
    }

    public void Event(string name, string detail = "") => log.Add(new AdActivity(Network, ActivityKind.Event, name, detail));

    public object Report()
    {
        var section = new Dictionary<string, object> { ["initialised"] = Initialised, ["operations"] = _operations.ToArray() };
        if (OmittedOperations > 0) section["operationsOmitted"] = OmittedOperations;
        return section;
    }
}
