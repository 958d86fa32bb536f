/*
 * Turns a value and everything it holds into one repeatable byte sequence: a tag, then the
 * content, recursively. TaggedLevelWriter.Write chooses by run-time type, while ValueWrite chooses
 * a helper by declared type as a writer is compiled; both routes must agree on the bytes, so a
 * change to one needs its match in the other. Records, Element<T> and Record<T> cache the compiled
 * delegates. Helpers read those caches only when they run, so a record type that contains itself
 * still compiles. TaggedBytes collects the output and needs a Reset before it is reused for
 * another value.
 */
using System.Buffers.Binary;
using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using System.Text;
using StoredFields;

namespace Quorel.Core;

/// <summary>
/// Writes a value in the tagged form the configuration digest is taken over. Each record type gets a
/// writer compiled once from its field list, and fields whose type is known up front (numbers, flags,
/// texts, enumerations, lists of them, value records) are written without reflection or boxing; anything
/// else goes through the same classification by run-time type, so the bytes are those of the tag table.
/// </summary>
internal static class TaggedLevelWriter
{
    /// <summary>
    /// Write and ValueWrite both test for exactly this namespace, so a type in a nested namespace
    /// does not count as a record.
    /// </summary>
    public const string RecordNamespace = "Quorel.Core";

    /// <summary>
    /// The tag numbers are part of the output: renumbering one changes the bytes of unchanged data.
    /// </summary>
    public const byte TagAbsent = 0;
    public const byte TagEnum = 1;
    public const byte TagInt32 = 2;
    public const byte TagBoolean = 3;
    public const byte TagText = 4;
    public const byte TagSingle = 5;
    public const byte TagList = 6;
    public const byte TagRecord = 7;

    private static readonly ConcurrentDictionary<Type, Action<TaggedBytes, object>> Records = new();

    /// <summary>Classifies by run-time type, in the order of the tag table.</summary>
    public static void Write(TaggedBytes output, object? value)
    {
        switch (value)
        {
            case null:
                output.Byte(TagAbsent);
                return;
            case Enum:
                output.Byte(TagEnum);
                output.Int64(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
                return;
            case int number:
                WriteInt32(output, number);
                return;
            case bool flag:
                WriteBoolean(output, flag);
                return;
            case string text:
                WriteText(output, text);
                return;
            case float single:
                WriteSingle(output, single);
                return;
            // Tested before the record case, so a record-namespace type that is also an IList is
            // written as a list. Each element carries its own tag: an int array holding just 7
            // gives 6, 1 0 0 0, 2, 7 0 0 0.
            case IList list:
                output.Byte(TagList);
                output.Int32(list.Count);
                foreach (var element in list)
                {
                    Write(output, element);
                }

                return;
        }

        var type = value.GetType();
        // A long or a double, for instance, ends here. Bytes written before the throw stay in the
        // buffer.
        if (type.Namespace != RecordNamespace)
        {
            throw new NotSupportedException(type.FullName);
        }

        // Two threads meeting a new type may both compile it; GetOrAdd keeps one delegate, and
        // either would write the same bytes.
        Records.GetOrAdd(type, CompileRecord)(output, value);
    }

    private static void WriteInt32(TaggedBytes output, int number)
    {
        output.Byte(TagInt32);
        output.Int32(number);
    }

    private static void WriteBoolean(TaggedBytes output, bool flag)
    {
        output.Byte(TagBoolean);
        output.Byte(flag ? (byte)1 : (byte)0);
    }

    private static void WriteText(TaggedBytes output, string? text)
    {
        if (text is null)
        {
            output.Byte(TagAbsent);
            return;
        }

        output.Byte(TagText);
        output.Text(text);
    }

    /// <summary>
    /// The bit pattern is kept, so 0 and -0 compare equal yet give different bytes.
    /// </summary>
    private static void WriteSingle(TaggedBytes output, float single)
    {
        output.Byte(TagSingle);
        output.Single(single);
    }

    /// <summary>
    /// Neither the enum's name nor its width is written: WallKind.Exterior gives the tag 1, then
    /// the number 1 in eight bytes.
    /// </summary>
    private static void WriteEnum(TaggedBytes output, long number)
    {
        output.Byte(TagEnum);
        output.Int64(number);
    }

    /// <summary>
    /// An empty array differs from null: it gives the list tag and a zero count, null the absent
    /// tag alone.
    /// </summary>
    private static void WriteArray<T>(TaggedBytes output, T[]? items)
    {
        if (items is null)
        {
            output.Byte(TagAbsent);
            return;
        }

        output.Byte(TagList);
        output.Int32(items.Length);
        // The cell arrays are most of a level: written straight, not through a delegate per cell.
        if (typeof(T) == typeof(int))
        {
            foreach (var cell in (int[])(object)items)
            {
                WriteInt32(output, cell);
            }

            return;
        }

        if (typeof(T) == typeof(bool))
        {
            foreach (var flag in (bool[])(object)items)
            {
                WriteBoolean(output, flag);
            }

            return;
        }

        // The first use of Element<T> for a given T compiles its writer; later arrays and lists of
        // T share it.
        var write = Element<T>.Write;
        foreach (var item in items)
        {
            write(output, item);
        }
    }

    /// <summary>
    /// Gives the same bytes as an array of the same elements, so changing a field from T[] to
    /// List&lt;T&gt; leaves its value's output alone.
    /// </summary>
    private static void WriteList<T>(TaggedBytes output, List<T>? items)
    {
        if (items is null)
        {
            output.Byte(TagAbsent);
            return;
        }

        output.Byte(TagList);
        output.Int32(items.Count);
        var write = Element<T>.Write;
        foreach (var item in items)
        {
            write(output, item);
        }
    }

    private static void WriteValueRecord<T>(TaggedBytes output, T value) where T : struct => Record<T>.Write(output, value);

    /// <summary>A record of exactly its declared type takes the typed writer; null and derived types are classified.</summary>
    private static void WriteClassRecord<T>(TaggedBytes output, T? value)
        where T : class
    {
        // A derived object has its own type name and may have more fields, so the writer for T
        // would describe it wrongly.
        if (value is not null && value.GetType() == typeof(T))
        {
            Record<T>.Write(output, value);
            return;
        }

        Write(output, value);
    }

    private static Action<TaggedBytes, object> CompileRecord(Type type)
    {
        var output = Expression.Parameter(typeof(TaggedBytes), "output");
        var boxed = Expression.Parameter(typeof(object), "value");
        // The cast fits because Write looks the delegate up by the value's own type.
        var body = RecordBody(output, Expression.Convert(boxed, type), type);
        return Expression.Lambda<Action<TaggedBytes, object>>(body, output, boxed).Compile();
    }

    /// <summary>Tag, type name, field count, then each written field by ordinal name.</summary>
    private static Expression RecordBody(ParameterExpression output, Expression value, Type type)
    {
        // Holds the value so that its expression is evaluated once, not again for each field.
        var record = Expression.Variable(type, "record");
        // The order of these steps is the order of the bytes. Names are encoded while compiling,
        // length included, so writing a record only copies them.
        var steps = new List<Expression>
        {
            Expression.Assign(record, value),
            Call(nameof(TaggedBytes.Byte), output, Expression.Constant(TagRecord)),
            Call(nameof(TaggedBytes.Raw), output, Expression.Constant(TaggedBytes.Encoded(type.FullName!))),
        };
        var fields = FieldsOf(type);
        steps.Add(Call(nameof(TaggedBytes.Int32), output, Expression.Constant(fields.Length)));
        foreach (var field in fields)
        {
            // Field names are part of the output, so renaming a field changes the bytes even when
            // its value stays the same.
            steps.Add(Call(nameof(TaggedBytes.Raw), output, Expression.Constant(TaggedBytes.Encoded(field.Name))));
            steps.Add(ValueWrite(output, Expression.Field(record, field)));
        }

        return Expression.Block(new[] { record }, steps);
    }

    /// <summary>The write of one value whose declared type is known; the run-time classification for the rest.</summary>
    private static Expression ValueWrite(ParameterExpression output, Expression value)
    {
        var type = value.Type;
        if (type.IsEnum)
        {
            // Widens as Write does with Convert.ToInt64: a byte-based enum holding 200 is written
            // as the long 200.
            var number = Expression.Convert(Expression.Convert(value, Enum.GetUnderlyingType(type)), typeof(long));
            return Helper(nameof(WriteEnum), output, number);
        }

        if (type == typeof(int))
        {
            return Helper(nameof(WriteInt32), output, value);
        }

        if (type == typeof(bool))
        {
            return Helper(nameof(WriteBoolean), output, value);
        }

        if (type == typeof(string))
        {
            return Helper(nameof(WriteText), output, value);
        }

        if (type == typeof(float))
        {
            return Helper(nameof(WriteSingle), output, value);
        }

        // Arrays of higher rank fall through to Write, which lists them flat: an int[2,3] gets a
        // count of 6 and no dimensions.
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            return Helper(nameof(WriteArray), output, value, type.GetElementType()!);
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return Helper(nameof(WriteList), output, value, type.GetGenericArguments()[0]);
        }

        // A value record cannot be anything but itself at run time.
        if (type.IsValueType && !type.IsGenericType && type.Namespace == RecordNamespace && !typeof(IList).IsAssignableFrom(type))
        {
            return Helper(nameof(WriteValueRecord), output, value, type);
        }

        // The class need not be sealed, since WriteClassRecord checks the object itself.
        if (type.IsClass && !type.IsAbstract && !type.IsGenericType && type.Namespace == RecordNamespace && !typeof(IList).IsAssignableFrom(type))
        {
            return Helper(nameof(WriteClassRecord), output, value, type);
        }

        // Interfaces, abstract classes and nullable values land here. An int? without a value
        // boxes to null and gives the absent tag; one holding 3 is written as a plain int. A long
        // field compiles, and throws only when it is written.
        return Helper(nameof(Write), output, Expression.Convert(value, typeof(object)));
    }

    /// <summary>
    /// Finds the method by name alone, so a second public overload of a name used here would make
    /// GetMethod throw.
    /// </summary>
    private static MethodCallExpression Call(string method, ParameterExpression output, Expression argument) =>
        Expression.Call(output, typeof(TaggedBytes).GetMethod(method)!, argument);

    /// <summary>
    /// Also finds by name alone, so helper names must stay unique in the class. Pass generic only
    /// for helpers with a type parameter.
    /// </summary>
    private static MethodCallExpression Helper(string method, ParameterExpression output, Expression argument, Type? generic = null)
    {
        var found = typeof(TaggedLevelWriter).GetMethod(method, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)!;
        return Expression.Call(generic is null ? found : found.MakeGenericMethod(generic), output, argument);
    }

    /// <summary>
    /// Every instance field except the [NonSerialized] caches, public or not, as reflection lists a type's
    /// own fields (a base class's private ones are not among them), in ordinal order of their names.
    /// </summary>
    internal static FieldInfo[] FieldsOf(Type type)
    {
        var fields = RecordFields.Of(type).All
            .Where(field => !field.IsNotSerialized && (field.Info.DeclaringType == type || !field.Info.IsPrivate))
            .Select(field => field.Info)
            .ToArray();
        // Sorting frees the bytes from declaration order, and ordinal comparison from culture:
        // "Zone" comes before "area".
        Array.Sort(fields, (left, right) => string.CompareOrdinal(left.Name, right.Name));
        return fields;
    }

    /// <summary>
    /// The runtime keeps one static field per T and runs its initialiser once, so no lock or
    /// dictionary is needed.
    /// </summary>
    private static class Element<T>
    {
        public static readonly Action<TaggedBytes, T> Write = Compile();

        private static Action<TaggedBytes, T> Compile()
        {
            var output = Expression.Parameter(typeof(TaggedBytes), "output");
            var item = Expression.Parameter(typeof(T), "item");
            return Expression.Lambda<Action<TaggedBytes, T>>(ValueWrite(output, item), output, item).Compile();
        }
    }

    private static class Record<T>
    {
        public static readonly Action<TaggedBytes, T> Write = Compile();

        private static Action<TaggedBytes, T> Compile()
        {
            var output = Expression.Parameter(typeof(TaggedBytes), "output");
            var value = Expression.Parameter(typeof(T), "value");
            // Uses RecordBody directly: for a record type ValueWrite would call a helper that
            // invokes this same delegate, without end.
            return Expression.Lambda<Action<TaggedBytes, T>>(RecordBody(output, value, typeof(T)), output, value).Compile();
        }
    }
}

/// <summary>A reusable little-endian byte buffer; texts are UTF-8 after a 7-bit encoded byte count.</summary>
internal sealed class TaggedBytes
{
    /// <summary>
    /// Does not throw on malformed text: a lone surrogate is counted and written as the replacement
    /// character.
    /// </summary>
    private static readonly UTF8Encoding Utf8 = new(false);

    private byte[] buffer = new byte[8192];
    private int length;

    /// <summary>
    /// A view of the live buffer, not a copy: use it before the next write or Reset.
    /// </summary>
    public ReadOnlySpan<byte> Written => buffer.AsSpan(0, length);

    /// <summary>
    /// Keeps the grown array and its old bytes; only the length goes back to zero.
    /// </summary>
    public void Reset() => length = 0;

    public void Byte(byte value) => Room(1)[0] = value;

    public void Int32(int value) => BinaryPrimitives.WriteInt32LittleEndian(Room(4), value);

    public void Int64(long value) => BinaryPrimitives.WriteInt64LittleEndian(Room(8), value);

    public void Single(float value) => BinaryPrimitives.WriteSingleLittleEndian(Room(4), value);

    /// <summary>A text as <see cref="Text"/> writes it, for names that are written again and again.</summary>
    public static byte[] Encoded(string value)
    {
        var encoder = new TaggedBytes();
        encoder.Text(value);
        return encoder.Written.ToArray();
    }

    /// <summary>
    /// Adds no length of its own, so the bytes must already carry whatever a reader needs.
    /// </summary>
    public void Raw(byte[] bytes) => bytes.CopyTo(Room(bytes.Length));

    public void Text(string value)
    {
        var count = Utf8.GetByteCount(value);
        var remaining = (uint)count;
        while (remaining >= 0x80)
        {
            // Low seven bits go first, with the top bit set while more follow: a count of 300
            // gives 0xAC, then 0x02.
            Byte((byte)(remaining | 0x80));
            remaining >>= 7;
        }

        Byte((byte)remaining);
        Utf8.GetBytes(value, Room(count));
    }

    /// <summary>
    /// Reserves the next count bytes. Callers must fill the whole span, as it may hold bytes from
    /// before a Reset, and finish before the next call, which may move the buffer.
    /// </summary>
    private Span<byte> Room(int count)
    {
        if (length + count > buffer.Length)
        {
            // Doubling keeps copies rare, and the maximum covers one large write: from 8192, a
            // need of 8194 gives 16384, a need of 20000 gives 20000.
            Array.Resize(ref buffer, Math.Max(buffer.Length * 2, length + count));
        }

        var room = buffer.AsSpan(length, count);
        length += count;
        return room;
    }
}
