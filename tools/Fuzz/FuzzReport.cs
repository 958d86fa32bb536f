namespace Quorel.Tools.Fuzz;

/// <summary>What one fuzz run found: how many cases, and each kind of failure with a few examples.</summary>
public sealed class FuzzReport(string name)
{
    private readonly Dictionary<string, List<string>> failures = new(StringComparer.Ordinal);

    public string Name { get; } = name;
    public int Cases { get; set; }
    public TimeSpan Slowest { get; private set; }

    /// <summary>Failures by kind ("crashes", "hangs", "texts lost", "unclear aborts").</summary>
    public IReadOnlyDictionary<string, List<string>> Failures => failures;

    public int Count(string kind) => failures.TryGetValue(kind, out var list) ? list.Count : 0;

    public void Fail(string kind, string example)
    {
        if (!failures.TryGetValue(kind, out var list))
        {
            failures[kind] = list = new List<string>();
        }

        list.Add(example.Length > 400 ? example[..400] + "…" : example);
    }

    public void Took(TimeSpan time)
    {
        if (time > Slowest)
        {
            Slowest = time;
        }
    }

    public bool Clean => failures.Count == 0;

    public string Summary(params string[] kinds) =>
        $"{Name}: {Cases} cases, " + string.Join(", ", kinds.Select(k => $"{k} {Count(k)}")) + $", slowest {Slowest.TotalMilliseconds:0} ms";

    public IEnumerable<string> Examples() =>
        failures.SelectMany(p => p.Value.Take(3).Select(e => $"  {p.Key}: {e}"));
}
