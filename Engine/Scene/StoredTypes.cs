/*
 * Works out by reflection which types scene data can carry, and describes each as a Shape, with a
 * StoredType listing the fields of a record. The two build each other: a record's Shape asks for
 * its StoredType, whose Build asks for a Shape per field. Results stay in two static caches
 * guarded by one lock. Objects enter their cache unfinished and are filled in afterwards, which is
 * what lets a type that nests itself terminate. A type that cannot be carried gets a null shape,
 * and a field of that type is left out.
 */
using System.Numerics;
using System.Reflection;
using StoredFields;

namespace Engine;

internal enum ShapeKind
{
    /// <summary>
    /// Covers the eight fixed-width integer types, byte to ulong; Shape.Type tells which one, and
    /// so its range.
    /// </summary>
    Bool,
    Integer,
    Float,
    Double,
    String,
    Enum,
    Vector2,
    Vector3,
    Vector4,
    Color,
    Color32,
    Rect,
    Reference,
    Array,
    List,
    Record,
}

/// <summary>How one storable type is read, written and copied. Computed once per type.</summary>
internal sealed class Shape
{
    // One lock for shapes and stored types: building either may need the other.
    internal static readonly object Gate = new();
    /// <summary>
    /// A null value is a remembered refusal, so an unsupported type is examined only once.
    /// </summary>
    private static readonly Dictionary<Type, Shape?> Cache = new();

    public ShapeKind Kind { get; private init; }
    public Type Type { get; private init; } = typeof(object);
    /// <summary>
    /// Set for arrays and lists only. Record below is set for the Record kind only. Both are filled
    /// in after the shape is cached, hence the private setters.
    /// </summary>
    public Shape? Element { get; private set; }
    public StoredType? Record { get; private set; }

    /// <summary>Copying is a plain assignment: no references, no collections, no class records.</summary>
    public bool IsPlainValue { get; private set; }

    /// <summary>The shape of a type, or null when the format cannot carry it (dictionaries, delegates,
    /// interfaces, abstract classes, types without a parameterless constructor…).</summary>
    public static Shape? Of(Type type)
    {
        lock (Gate)
        {
            return OfLocked(type);
        }
    }

    private static Shape? OfLocked(Type type)
    {
        if (Cache.TryGetValue(type, out var known))
        {
            return known;
        }

        // Must run before the record rules, which would refuse Vector2 for its System namespace
        // and an abstract EngineObject type for being abstract.
        var simple = Simple(type);
        if (simple is not null)
        {
            Cache[type] = simple;
            return simple;
        }
        if (type.IsArray)
        {
            // Refuses int[,] but accepts int[][], whose outer and inner arrays both have rank 1;
            // its Element is then the shape of int[].
            if (type.GetArrayRank() != 1)
            {
                return Cache[type] = null;
            }

            var shape = new Shape { Kind = ShapeKind.Array, Type = type };
            Cache[type] = shape;
            shape.Element = OfLocked(type.GetElementType()!);
            if (shape.Element is null)
            {
                // Replaces the provisional entry made above; otherwise later lookups would return
                // an array shape without an element.
                return Cache[type] = null;
            }

            return shape;
        }
        // Matches List<T> itself only. A class derived from it goes on to the record test below.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var shape = new Shape { Kind = ShapeKind.List, Type = type };
            Cache[type] = shape;
            shape.Element = OfLocked(type.GetGenericArguments()[0]);
            if (shape.Element is null)
            {
                return Cache[type] = null;
            }

            return shape;
        }
        if (IsRecordCandidate(type))
        {
            var shape = new Shape { Kind = ShapeKind.Record, Type = type };
            Cache[type] = shape; // before the fields: records may nest themselves
            shape.Record = StoredType.OfLocked(type);
            shape.IsPlainValue = type.IsValueType && shape.Record.Fields.All(f => f.Shape.IsPlainValue);
            return shape;
        }
        return Cache[type] = null;
    }

    private static Shape? Simple(Type type)
    {
        ShapeKind? kind = null;
        if (type == typeof(bool))
        {
            kind = ShapeKind.Bool;
        }
        else if (type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte) ||
                 type == typeof(sbyte) || type == typeof(ushort) || type == typeof(uint) || type == typeof(ulong))
        {
            kind = ShapeKind.Integer;
        }
        else if (type == typeof(float))
        {
            kind = ShapeKind.Float;
        }
        else if (type == typeof(double))
        {
            kind = ShapeKind.Double;
        }
        else if (type == typeof(string))
        {
            kind = ShapeKind.String;
        }
        else if (type.IsEnum)
        {
            kind = ShapeKind.Enum;
        }
        else if (type == typeof(Vector2))
        {
            kind = ShapeKind.Vector2;
        }
        else if (type == typeof(Vector3))
        {
            kind = ShapeKind.Vector3;
        }
        else if (type == typeof(Vector4))
        {
            kind = ShapeKind.Vector4;
        }
        else if (type == typeof(Color))
        {
            kind = ShapeKind.Color;
        }
        else if (type == typeof(Color32))
        {
            kind = ShapeKind.Color32;
        }
        else if (type == typeof(Rect))
        {
            kind = ShapeKind.Rect;
        }
        else if (typeof(EngineObject).IsAssignableFrom(type))
        {
            // Kept as a reference to another object, so the fields of the referenced type are not
            // explored here.
            kind = ShapeKind.Reference;
        }

        if (kind is null)
        {
            return null;
        }

        // A string counts as plain although it is a reference type: it is immutable, so sharing it
        // after an assignment does no harm.
        return new Shape { Kind = kind.Value, Type = type, IsPlainValue = kind != ShapeKind.Reference };
    }

    private static bool IsRecordCandidate(Type type)
    {
        if (type.IsPrimitive || type.IsPointer || type.IsByRef || type.IsInterface || type.IsAbstract)
        {
            return false;
        }

        if (type.IsGenericTypeDefinition || type.ContainsGenericParameters)
        {
            return false;
        }

        if (typeof(Delegate).IsAssignableFrom(type))
        {
            return false;
        }

        if (type == typeof(object) || type == typeof(decimal) || type == typeof(DateTime) || type == typeof(Guid))
        {
            return false;
        }

        // The added dot keeps a namespace such as "Systems" from matching. This rule also refuses
        // Nullable<T>, so an int? field gets no shape.
        if (type.Namespace is { } ns && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal)))
        {
            return false;
        }

        // Has to precede the constructor test, because reflection finds no parameterless
        // constructor on a struct that does not declare one.
        if (type.IsValueType)
        {
            return true;
        }

        // A private parameterless constructor is enough.
        return type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;
    }

    public override string ToString() => TypeNames.Describe(Type);
}

/// <summary>One stored field of a type, with the shape scene data carries it in.</summary>
internal sealed class StoredField
{
    public StoredField(RecordField field, Shape shape)
    {
        Field = field;
        Shape = shape;
    }

    public RecordField Field { get; }
    public string Name => Field.Name;
    public FieldInfo Info => Field.Info;
    public Shape Shape { get; }
}

/// <summary>
/// The stored fields of a component, asset or plain record type (<see cref="RecordFields"/>) that scene
/// data can carry: not delegates, not types the format has no shape for, not fields of EngineObject itself.
/// </summary>
internal sealed class StoredType
{
    private static readonly Dictionary<Type, StoredType> Cache = new();
    /// <summary>
    /// With separate locks, one thread building a Shape and another building a StoredType could
    /// each wait for the other.
    /// </summary>
    private static object Gate => Shape.Gate;

    private StoredType(Type type) => Type = type;

    public Type Type { get; }
    public StoredField[] Fields { get; private set; } = [];
    private Dictionary<string, StoredField> byName = new(StringComparer.Ordinal);

    public static StoredType Of(Type type)
    {
        lock (Gate)
        {
            return OfLocked(type);
        }
    }

    internal static StoredType OfLocked(Type type)
    {
        // Monitor locks are re-entrant, so callers that already hold the gate pass straight
        // through.
        lock (Gate)
        {
            if (Cache.TryGetValue(type, out var known))
            {
                return known;
            }

            var st = new StoredType(type);
            // Cached before Build: for a class Node with a Node[] field, the nested request finds
            // this instance instead of recursing forever.
            Cache[type] = st;
            st.Build();
            return st;
        }
    }

    /// <summary>The field stored under <paramref name="key"/>, its own name or a former one.</summary>
    public StoredField? Find(string key) => byName.GetValueOrDefault(key);

    private void Build()
    {
        var fields = new List<StoredField>();
        foreach (var f in RecordFields.Of(Type).Stored)
        {
            // Tests the declaring type, so fields added by classes derived from EngineObject are
            // kept.
            if (f.Info.DeclaringType == typeof(EngineObject))
            {
                continue;
            }

            var shape = Shape.Of(f.Info.FieldType);
            if (shape is null)
            {
                // The field is dropped without an error, and the type's other fields remain
                // usable.
                continue;
            }

            fields.Add(new StoredField(f, shape));
        }
        Fields = fields.ToArray();
        byName = RecordFields.KeysOf(Fields, f => f.Field);
    }
}

/// <summary>
/// Builds readable type names: List&lt;float[]&gt; becomes "List&lt;System.Single[]&gt;". The
/// generic's own name loses its namespace and arity suffix, while plain arguments keep their full
/// name.
/// </summary>
internal static class TypeNames
{
    public static string Describe(Type t)
    {
        if (t.IsArray)
        {
            return Describe(t.GetElementType()!) + "[]";
        }

        if (t.IsGenericType)
        {
            var name = t.Name[..t.Name.IndexOf('`')];
            return $"{name}<{string.Join(", ", t.GetGenericArguments().Select(Describe))}>";
        }
        return t.FullName ?? t.Name;
    }
}
