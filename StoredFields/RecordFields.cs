using System.Collections.Concurrent;
using System.Reflection;

namespace StoredFields;

/// <summary>
/// The instance fields of a record type, base class first, each class's in declaration order, and which
/// of them are stored. The scene data, the record JSON and the level digest all take their fields from
/// here; what a format can carry (vectors, references, decimals…) stays the format's own.
/// </summary>
public sealed class RecordFields
{
    private static readonly ConcurrentDictionary<Type, RecordFields> Known = new();

    private RecordFields(Type type)
    {
        Type = type;
        var chain = new Stack<Type>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            chain.Push(t);
        }

        var all = new List<RecordField>();
        foreach (var t in chain)
        {
            // Reflection does not promise declaration order; metadata tokens follow it.
            var declared = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .OrderBy(f => f.MetadataToken);
            all.AddRange(declared.Select(f => new RecordField(f)));
        }

        All = all.ToArray();
        Stored = all.Where(f => f.IsStored).ToArray();
    }

    public Type Type { get; }

    /// <summary>Every instance field, stored or not, private ones of base classes included.</summary>
    public IReadOnlyList<RecordField> All { get; }

    /// <summary>The stored fields, in the order they are written.</summary>
    public IReadOnlyList<RecordField> Stored { get; }

    public static RecordFields Of(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return Known.GetOrAdd(type, static t => new RecordFields(t));
    }

    /// <summary>
    /// The keys a file may give the fields under: each field's own name (a later field hiding an earlier
    /// one of the same name wins), then its former names where no field of that name exists.
    /// </summary>
    public static Dictionary<string, T> KeysOf<T>(IEnumerable<T> fields, Func<T, RecordField> field)
    {
        var keys = new Dictionary<string, T>(StringComparer.Ordinal);
        var list = fields.ToList();
        foreach (var item in list)
        {
            keys[field(item).Name] = item;
        }

        foreach (var item in list)
        {
            foreach (var former in field(item).FormerNames)
            {
                keys.TryAdd(former, item);
            }
        }

        return keys;
    }
}
