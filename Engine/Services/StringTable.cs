namespace Engine;

/// <summary>What a string table holds for a key.</summary>
public enum StringEntryState
{
    /// <summary>No entry for the key.</summary>
    Missing,
    /// <summary>An entry whose value is absent (null in the data).</summary>
    NoValue,
    /// <summary>An entry whose value is the empty text.</summary>
    Empty,
    /// <summary>An entry with a non-empty text.</summary>
    Value,
}

/// <summary>
/// A localisation table of one language: key → text. The content file is a JSON object
/// <c>{"entries":[{"key":"ui.start_game","value":"开始游戏"}, …]}</c>, the same as the asset's stored field
/// <see cref="entries"/> (an asset file of type "Engine.StringTable" holds it under "fields"); a value of null (or none) is an entry without a value. When a key occurs twice the
/// later entry wins and a warning is logged.
/// </summary>
public sealed class StringTable : Asset, IStoredDataCheck
{
    public sealed class Entry
    {
        public string key = "";
        public string? value;

        public Entry() { }
        public Entry(string key, string? value) { this.key = key; this.value = value; }
    }

    /// <summary>The entries in file order; call <see cref="Rebuild"/> after changing the list directly.</summary>
    public List<Entry> entries = new();

    private Dictionary<string, string?>? index;

    public StringTable() { }

    public StringTable(string name, IEnumerable<KeyValuePair<string, string?>> values)
    {
        this.name = name;
        foreach (var (k, v) in values)
        {
            entries.Add(new Entry(k, v));
        }
    }

    /// <summary>A table file must list its entries (an empty list when it has none), each with a key.</summary>
    public (string Field, string Problem)? CheckStoredData()
    {
        if (entries is null)
        {
            return ("entries", "a string table needs its list of entries (an empty list when it has none), not null");
        }

        var at = entries.FindIndex(e => e?.key is null);
        return at < 0 ? null : ($"entries[{at}]", "an entry of a string table needs a key");
    }

    public static StringTable FromJson(string json, string name = "")
    {
        var table = RecordJson.FromJson<StringTable>(json) ?? throw new RecordJsonException("A string table cannot be null", "$");
        table.entries ??= new();
        if (table.entries.Any(e => e == null || e.key == null))
        {
            throw new RecordJsonException("A string table entry has no key", "$.entries");
        }

        if (name.Length > 0)
        {
            table.name = name;
        }

        table.Rebuild();
        return table;
    }

    /// <summary>Loads a table file (UTF-8 JSON); throws <see cref="IOException"/> or <see cref="RecordJsonException"/>.</summary>
    public static StringTable Load(string path) =>
        FromJson(File.ReadAllText(path, System.Text.Encoding.UTF8), Path.GetFileNameWithoutExtension(path));

    public string ToJson() => RecordJson.ToJson(this);

    public void Rebuild()
    {
        var map = new Dictionary<string, string?>(entries.Count, StringComparer.Ordinal);
        foreach (var e in entries)
        {
            if (e?.key == null)
            {
                continue;
            }

            if (map.ContainsKey(e.key))
            {
                Log.Warning($"String table {name} has the key {e.key} twice; the later entry is used.");
            }

            map[e.key] = e.value;
        }
        index = map;
    }

    private Dictionary<string, string?> Index
    {
        get
        {
            if (index == null)
            {
                Rebuild();
            }

            return index!;
        }
    }

    /// <summary>Looks a key up; <paramref name="value"/> is the text for <see cref="StringEntryState.Value"/> and
    /// <see cref="StringEntryState.Empty"/>, else null.</summary>
    public StringEntryState TryGet(string key, out string? value)
    {
        value = null;
        if (key == null || !Index.TryGetValue(key, out var v))
        {
            return StringEntryState.Missing;
        }

        value = v;
        return v == null ? StringEntryState.NoValue : v.Length == 0 ? StringEntryState.Empty : StringEntryState.Value;
    }

    public bool ContainsKey(string key) => key != null && Index.ContainsKey(key);

    /// <summary>Adds or replaces an entry (null = an entry without a value).</summary>
    public void Set(string key, string? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        var at = entries.FindLastIndex(e => e.key == key);
        if (at >= 0)
        {
            entries[at].value = value;
        }
        else
        {
            entries.Add(new Entry(key, value));
        }

        Index[key] = value;
    }

    public int Count => Index.Count;
    public IEnumerable<string> Keys => Index.Keys;
}
