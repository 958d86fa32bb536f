/*
 * Turns plain objects into compact JSON and back by reflection, with no code written per type.
 * ToJson and FromJson ask ShapeOf for a Shape, a description of the type that is cached for the
 * life of the process, and then Write or Read recurses through it, choosing its work by the
 * shape's Kind. Shapes of fields and elements are looked up only when first needed, so a type may
 * contain itself. Input that does not fit is reported as a RecordJsonException with the path to
 * the value, while a type that has no Shape gives a NotSupportedException. Apart from the cache no
 * state outlives a call, so the methods need no order.
 */
using System.Buffers;
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Encodings.Web;
using System.Text.Json;
using StoredFields;

namespace Engine;

/// <summary>Malformed JSON, or a value of the wrong type for its field. <see cref="Path"/> names where.</summary>
public sealed class RecordJsonException : FormatException
{
    /// <summary>
    /// The root is "$", a field adds ".name" and an element adds its index, so the third plan's
    /// size might be "$.plans[2].size". Text that is not JSON at all is reported at "$", because
    /// the reader's own exception is translated only at the top, in FromJson.
    /// </summary>
    public string Path { get; }
    public RecordJsonException(string message, string path, Exception? inner = null)
        : base($"{message} (at {path})", inner) { Path = path; }
}

/// <summary>
/// JSON for plain records: the stored fields of a class or struct as <see cref="RecordFields"/> lists them
/// (public instance fields that are not read-only, minus [NotStored], plus non-public [Stored] ones), base
/// class fields first, each in declaration order; a former name reads as an alias. Written without white space; enumerations as their numbers; every key is written,
/// a field without a value in its empty form: "" for a text, [] for a list or array, and for a nested
/// record a record whose fields all have their empty or zero values. Reading leaves a missing key as a new
/// record has it and ignores unknown keys; JSON null reads as null for texts, lists and records.
/// Supported: records, <see cref="List{T}"/>, arrays, enums, bool, the integer types, float, double,
/// decimal, string, char, nullable value types. Floats are written round-trippably in invariant form;
/// NaN and infinities as the strings "NaN", "Infinity", "-Infinity". A lone surrogate in a text is
/// written as U+FFFD; an escaped one in the input ("\ud800") is a <see cref="RecordJsonException"/>.
/// </summary>
public static class RecordJson
{
    /// <summary>
    /// Holds only types that Build accepted: when Build throws, nothing is stored, and the next
    /// request for that type throws again.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Shape> Shapes = new();
    /// <summary>
    /// The relaxed encoder leaves characters such as &lt; and &amp; and most text outside ASCII
    /// unescaped. The result is JSON, and needs its own escaping before it is placed inside HTML.
    /// </summary>
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, Indented = false };
    /// <summary>
    /// Read calls itself once per nesting level, so MaxDepth also bounds the call stack. Deeper
    /// input fails as malformed JSON; without the setting the reader would stop at 64 levels.
    /// </summary>
    private static readonly JsonReaderOptions ReaderOptions = new() { CommentHandling = JsonCommentHandling.Disallow, MaxDepth = 256 };

    /// <summary>
    /// The static type T chooses the shape, not the object's own type: a derived object passed as
    /// its base is written with the fields of the base only. The same holds for fields and list
    /// elements, which go by their declared type.
    /// </summary>
    public static string ToJson<T>(T value) => ToJson(value, typeof(T));

    public static string ToJson(object? value, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var buffer = new ArrayBufferWriter<byte>(512);
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            var shape = ShapeOf(type);
            if (value == null && shape.Kind is Kind.Record or Kind.Nullable)
            {
                // Only a null root record or nullable becomes JSON null here. A null root text or
                // list goes on to Write and comes out as "" or [].
                w.WriteNullValue(); // the root itself may be absent
            }
            else
            {
                // The set starts empty for each call and holds the record types whose empty form
                // is being written at that moment.
                Write(w, value, shape, new HashSet<Type>());
            }
        }
        // The writer hands its last bytes to the buffer when it is disposed, so the text may be
        // taken only after the using block has ended.
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Reads a record; "null" gives null. Throws <see cref="RecordJsonException"/> on malformed JSON or wrong types.</summary>
    public static T? FromJson<T>(string json) => (T?)FromJson(json, typeof(T));

    public static object? FromJson(string json, Type type)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(type);
        var shape = ShapeOf(type);
        // A bare lone surrogate in the string becomes U+FFFD in this conversion. Only one spelled
        // as an escape survives to reach GetString, which refuses it.
        var bytes = System.Text.Encoding.UTF8.GetBytes(json);
        var reader = new Utf8JsonReader(bytes, ReaderOptions);
        try
        {
            if (!reader.Read())
            {
                throw new RecordJsonException("The text holds no JSON value", "$");
            }

            var result = Read(ref reader, shape, "$");
            // One value must fill the whole text. Without this second call, input such as {} x
            // would be accepted, as the reader looks no further than it is asked to; it normally
            // throws on such a tail, and the handler below translates that.
            if (reader.Read())
            {
                throw new RecordJsonException("Unexpected text after the JSON value", "$");
            }

            return result;
        }
        catch (JsonException e)
        {
            // Gives callers one exception type for bad input. A RecordJsonException thrown further
            // down is not a JsonException, so it passes by with its more exact path.
            throw new RecordJsonException("Malformed JSON: " + e.Message, "$", e);
        }
    }

    // ---- shapes ------------------------------------------------------------------------------------

    private enum Kind { Bool, Int, Long, UInt, ULong, Float, Double, Decimal, String, Char, Enum, List, Array, Record, Nullable }

    /// <summary>
    /// One stored field of a record. Info is what reads and sets the value, and its name is the key
    /// that Write emits.
    /// </summary>
    private sealed class Member(RecordField field)
    {
        public readonly RecordField Field = field;
        public readonly FieldInfo Info = field.Info;
        public string Name => Info.Name;
        private Shape? shape;
        /// <summary>
        /// Looked up on first use rather than in Build. A record with an unsupported field
        /// therefore builds without error, and NotSupportedException comes when that field is first
        /// written or its key is first met in the input. Threads racing here get the same cached
        /// object.
        /// </summary>
        public Shape Shape => shape ??= ShapeOf(Info.FieldType);
    }

    /// <summary>
    /// Which of the fields below are filled depends on Kind: Element for lists, arrays, nullables
    /// and enums; Members, ByName and Create for records. For other kinds ByName stays null and
    /// ElementShape must not be asked for.
    /// </summary>
    private sealed class Shape
    {
        public Type Type = null!;
        public Kind Kind;
        public Type? Element;            // list/array element, nullable underlying, enum underlying
        /// <summary>
        /// Kept in the order in which the keys are written.
        /// </summary>
        public Member[] Members = [];
        public Dictionary<string, Member> ByName = null!;
        public Func<object>? Create;
        private Shape? element;
        public Shape ElementShape => element ??= ShapeOf(Element!);
    }

    /// <summary>
    /// Two threads may build the same type at once, but GetOrAdd keeps one result and gives it to
    /// both. Build must not ask for the shapes of fields or elements itself, or a type that
    /// contains itself would recurse without end.
    /// </summary>
    private static Shape ShapeOf(Type type) => Shapes.GetOrAdd(type, Build);

    private static Shape Build(Type t)
    {
        var s = new Shape { Type = t };
        if (t == typeof(bool))
        {
            s.Kind = Kind.Bool;
        }
        else if (t == typeof(int) || t == typeof(short) || t == typeof(sbyte))
        {
            // Small integer types share a Kind to share code; Type still tells them apart, and
            // Read uses it for the range check and the final cast.
            s.Kind = Kind.Int;
        }
        else if (t == typeof(long))
        {
            s.Kind = Kind.Long;
        }
        else if (t == typeof(uint) || t == typeof(ushort) || t == typeof(byte))
        {
            s.Kind = Kind.UInt;
        }
        else if (t == typeof(ulong))
        {
            s.Kind = Kind.ULong;
        }
        else if (t == typeof(float))
        {
            s.Kind = Kind.Float;
        }
        else if (t == typeof(double))
        {
            s.Kind = Kind.Double;
        }
        else if (t == typeof(decimal))
        {
            s.Kind = Kind.Decimal;
        }
        else if (t == typeof(string))
        {
            s.Kind = Kind.String;
        }
        else if (t == typeof(char))
        {
            s.Kind = Kind.Char;
        }
        else if (t.IsEnum) { s.Kind = Kind.Enum; s.Element = Enum.GetUnderlyingType(t); }
        else if (Nullable.GetUnderlyingType(t) is { } u) { s.Kind = Kind.Nullable; s.Element = u; }
        else if (t.IsArray)
        {
            if (t.GetArrayRank() != 1)
            {
                // Arrays of arrays are no problem: each level has rank 1 and gets its own shape.
                throw new NotSupportedException($"RecordJson does not support multi-dimensional array type {t}.");
            }

            s.Kind = Kind.Array; s.Element = t.GetElementType();
        }
        else if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) { s.Kind = Kind.List; s.Element = t.GetGenericArguments()[0]; }
        else if (t.IsInterface && t.IsGenericType && t.GetGenericTypeDefinition() is var g
                 && (g == typeof(IList<>) || g == typeof(IReadOnlyList<>) || g == typeof(ICollection<>) || g == typeof(IEnumerable<>) || g == typeof(IReadOnlyCollection<>)))
        { s.Kind = Kind.List; s.Element = t.GetGenericArguments()[0]; }
        else if (t.IsPrimitive || t.IsPointer || t.IsInterface || t.IsAbstract || typeof(Delegate).IsAssignableFrom(t) || t == typeof(object)
                 || typeof(IDictionary).IsAssignableFrom(t))
        {
            // Reached by native integers, dictionaries, abstract classes and interfaces other than
            // the list ones above. The list interfaces can be accepted because a List<T> satisfies
            // each of them when read back.
            throw new NotSupportedException($"RecordJson does not support type {t}.");
        }
        else
        {
            s.Kind = Kind.Record;
            s.Members = RecordFields.Of(t).Stored.Select(f => new Member(f)).ToArray();
            s.ByName = RecordFields.KeysOf(s.Members, m => m.Field);
            // A non-public constructor will do as well. Whatever it sets remains for keys missing
            // from the input. A class without a parameterless constructor is created with no
            // constructor or field initialiser run, so its missing keys stay zero or null.
            var ctor = t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            s.Create = t.IsValueType ? () => Activator.CreateInstance(t)!
                : ctor != null ? () => ctor.Invoke(null)
                : () => RuntimeHelpers.GetUninitializedObject(t);
        }
        return s;
    }

    // ---- writing -----------------------------------------------------------------------------------

    private static void Write(Utf8JsonWriter w, object? value, Shape s, HashSet<Type> emptyStack)
    {
        switch (s.Kind)
        {
            case Kind.Bool: w.WriteBooleanValue((bool)value!); break;
            // The boxed value may be a short or sbyte, which a direct cast to int would refuse to
            // unbox; Convert accepts them all.
            case Kind.Int: w.WriteNumberValue(Convert.ToInt32(value, CultureInfo.InvariantCulture)); break;
            case Kind.Long: w.WriteNumberValue((long)value!); break;
            case Kind.UInt: w.WriteNumberValue(Convert.ToUInt32(value, CultureInfo.InvariantCulture)); break;
            case Kind.ULong: w.WriteNumberValue((ulong)value!); break;
            case Kind.Float: WriteFloat(w, (float)value!); break;
            case Kind.Double: WriteDouble(w, (double)value!); break;
            case Kind.Decimal: w.WriteNumberValue((decimal)value!); break;
            case Kind.String: w.WriteStringValue((string?)value ?? ""); break;
            case Kind.Char: w.WriteStringValue(((char)value!).ToString()); break;
            case Kind.Enum: WriteEnum(w, value!, s); break;
            case Kind.Nullable:
                if (value == null)
                {
                    w.WriteNullValue();
                }
                else
                {
                    Write(w, value, s.ElementShape, emptyStack);
                }

                break;
            case Kind.List:
            case Kind.Array:
                // The tests below look at the object itself, so an IReadOnlyList<int> field that
                // holds an int[] also takes the quick route. Null matches none of them and leaves
                // an empty array.
                w.WriteStartArray();
                // Plans are mostly cell arrays: write them without boxing every number.
                if (value is int[] ints)
                {
                    foreach (var n in ints)
                    {
                        w.WriteNumberValue(n);
                    }
                }
                else if (value is List<int> intList)
                {
                    foreach (var n in intList)
                    {
                        w.WriteNumberValue(n);
                    }
                }
                else if (value is IEnumerable items)
                {
                    foreach (var item in items)
                    {
                        WriteElement(w, item, s.ElementShape, emptyStack);
                    }
                }

                w.WriteEndArray();
                break;
            case Kind.Record:
                // Example: a Node with int V = 1 and a null Node Next gives
                // {"V":1,"Next":{"V":0,"Next":null}}. The null Next puts Node in emptyStack and is
                // written as an object; its own Next finds Node there already and ends the chain.
                // Reading this back makes Next an empty record, not null.
                if (value == null)
                {
                    // The empty form; a record type that contains itself would never end, so its inner copy is null.
                    if (!emptyStack.Add(s.Type)) { w.WriteNullValue(); break; }
                    w.WriteStartObject();
                    foreach (var m in s.Members)
                    {
                        w.WritePropertyName(m.Name);
                        Write(w, EmptyValue(m.Shape), m.Shape, emptyStack);
                    }
                    w.WriteEndObject();
                    // Only nesting counts as repetition: with the type taken out again, a second
                    // null field of the same type beside this one also gets its full empty form.
                    emptyStack.Remove(s.Type);
                    break;
                }
                w.WriteStartObject();
                foreach (var m in s.Members)
                {
                    w.WritePropertyName(m.Name);
                    Write(w, m.Info.GetValue(value), m.Shape, emptyStack);
                }
                w.WriteEndObject();
                break;
        }
    }

    // Elements of a list keep null records as null: an empty record would invent an item.
    private static void WriteElement(Utf8JsonWriter w, object? item, Shape s, HashSet<Type> emptyStack)
    {
        if (item == null && s.Kind is Kind.Record)
        {
            // A null text or inner list in a list does not stop here; Write turns it into "" or
            // [].
            w.WriteNullValue();
        }
        else
        {
            Write(w, item, s, emptyStack);
        }
    }

    /// <summary>
    /// Null stands for the empty form of reference types, which Write spells out by kind, and gives
    /// JSON null for a nullable. Other value types need a real instance, because Write unboxes
    /// them.
    /// </summary>
    private static object? EmptyValue(Shape s) => s.Type.IsValueType && s.Kind != Kind.Nullable ? Activator.CreateInstance(s.Type) : null;

    private static void WriteEnum(Utf8JsonWriter w, object value, Shape s)
    {
        var u = s.Element!;
        if (u == typeof(ulong))
        {
            // Values above long.MaxValue would overflow the conversion to Int64 that serves the
            // other underlying types.
            w.WriteNumberValue(Convert.ToUInt64(value, CultureInfo.InvariantCulture));
        }
        else
        {
            w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
        }
    }

    private static void WriteFloat(Utf8JsonWriter w, float v)
    {
        if (float.IsFinite(v))
        {
            w.WriteNumberValue(v);
        }
        else
        {
            // JSON has no number for these and the writer throws on them, so they go as names.
            // NamedFloat must recognise exactly the same spellings.
            w.WriteStringValue(float.IsNaN(v) ? "NaN" : v > 0 ? "Infinity" : "-Infinity");
        }
    }

    private static void WriteDouble(Utf8JsonWriter w, double v)
    {
        if (double.IsFinite(v))
        {
            w.WriteNumberValue(v);
        }
        else
        {
            w.WriteStringValue(double.IsNaN(v) ? "NaN" : v > 0 ? "Infinity" : "-Infinity");
        }
    }

    // ---- reading -----------------------------------------------------------------------------------

    private static object? Read(ref Utf8JsonReader r, Shape s, string path)
    {
        // On entry the reader stands on the first token of the value, and on return on its last
        // one; the loops below rely on this to step to the next item. A null in the input is not
        // the same as a missing key: it replaces what the constructor had set.
        if (r.TokenType == JsonTokenType.Null)
        {
            if (!s.Type.IsValueType || s.Kind == Kind.Nullable)
            {
                return null;
            }

            throw new RecordJsonException($"null is not a value of {s.Type.Name}", path);
        }
        switch (s.Kind)
        {
            case Kind.Bool:
                return r.TokenType switch
                {
                    JsonTokenType.True => true,
                    JsonTokenType.False => false,
                    _ => throw Wrong(ref r, "a boolean", path),
                };
            case Kind.Int:
            {
                var v = ReadInteger(ref r, path);
                // Each branch boxes the exact type, since a boxed long can neither be set into an
                // int field nor added to a List<short>. For a short field, 40000 gives "40000 is
                // out of range for Int16".
                return s.Type == typeof(int) ? Checked(v, int.MinValue, int.MaxValue, s, path, x => (int)x)
                    : s.Type == typeof(short) ? Checked(v, short.MinValue, short.MaxValue, s, path, x => (short)x)
                    : Checked(v, sbyte.MinValue, sbyte.MaxValue, s, path, x => (sbyte)x);
            }
            case Kind.Long: return ReadInteger(ref r, path);
            case Kind.UInt:
            {
                // A long holds the whole range of uint, so one signed read serves all three types,
                // and negative numbers fail the lower bound of 0.
                var v = ReadInteger(ref r, path);
                return s.Type == typeof(uint) ? Checked(v, 0, uint.MaxValue, s, path, x => (uint)x)
                    : s.Type == typeof(ushort) ? Checked(v, 0, ushort.MaxValue, s, path, x => (ushort)x)
                    : Checked(v, 0, byte.MaxValue, s, path, x => (byte)x);
            }
            case Kind.ULong:
                // Read apart from the other integers because the upper half of the range does not
                // fit the long that ReadInteger returns.
                if (r.TokenType == JsonTokenType.Number && r.TryGetUInt64(out var ul))
                {
                    return ul;
                }

                throw Wrong(ref r, "an unsigned integer", path);
            case Kind.Float:
                // A number too large for the type, such as 1e39 for a float, can parse as
                // infinity; the IsFinite test refuses it instead of storing it. Infinity is
                // accepted only by name.
                if (r.TokenType == JsonTokenType.Number && r.TryGetSingle(out var f) && float.IsFinite(f))
                {
                    return f;
                }

                if (r.TokenType == JsonTokenType.String && NamedFloat(GetString(ref r, path)) is { } nf)
                {
                    return (float)nf;
                }

                throw Wrong(ref r, "a number", path);
            case Kind.Double:
                if (r.TokenType == JsonTokenType.Number && r.TryGetDouble(out var d) && double.IsFinite(d))
                {
                    return d;
                }

                if (r.TokenType == JsonTokenType.String && NamedFloat(GetString(ref r, path)) is { } nd)
                {
                    return nd;
                }

                throw Wrong(ref r, "a number", path);
            case Kind.Decimal:
                if (r.TokenType == JsonTokenType.Number && r.TryGetDecimal(out var m))
                {
                    return m;
                }

                throw Wrong(ref r, "a number", path);
            case Kind.String:
                if (r.TokenType == JsonTokenType.String)
                {
                    return GetString(ref r, path);
                }

                throw Wrong(ref r, "a string", path);
            case Kind.Char:
                // Length counts UTF-16 units, so an empty string is refused, and so is an emoji
                // that takes two units.
                if (r.TokenType == JsonTokenType.String && GetString(ref r, path) is { Length: 1 } c)
                {
                    return c[0];
                }

                throw Wrong(ref r, "a one-character string", path);
            case Kind.Enum:
            {
                if (r.TokenType != JsonTokenType.Number)
                    {
                        throw Wrong(ref r, "an enumeration number", path);
                    }

                    // Going through the underlying type brings its range check along: 300 for an
                    // enum based on byte is an error. A number in range that has no named member
                    // is accepted.
                    var raw = s.Element == typeof(ulong)
                    ? (r.TryGetUInt64(out var eu) ? eu : throw Wrong(ref r, "an enumeration number", path))
                    : Read(ref r, ShapeOf(s.Element!), path)!;
                return Enum.ToObject(s.Type, raw);
            }
            // Null was dealt with at the top, so a value is present; its plain boxed form can be
            // set into a nullable field as it is.
            case Kind.Nullable: return Read(ref r, s.ElementShape, path);
            case Kind.List:
            case Kind.Array:
            {
                if (r.TokenType != JsonTokenType.StartArray)
                    {
                        throw Wrong(ref r, "an array", path);
                    }

                    if (s.Element == typeof(int))
                    {
                        return ReadInts(ref r, s.Kind == Kind.Array, path);
                    }

                    // The list has the real element type, so it can be set into the field
                    // directly; an array is copied from it at the end because its length is not
                    // known before.
                    var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(s.Element!))!;
                var i = 0;
                while (r.Read() && r.TokenType != JsonTokenType.EndArray)
                    {
                        list.Add(Read(ref r, s.ElementShape, $"{path}[{i++}]"));
                    }

                    if (s.Kind == Kind.List)
                    {
                        return list;
                    }

                    var array = Array.CreateInstance(s.Element!, list.Count);
                list.CopyTo(array, 0);
                return array;
            }
            default:
            {
                if (r.TokenType != JsonTokenType.StartObject)
                    {
                        throw Wrong(ref r, "an object", path);
                    }

                    // For a struct this is a box, and SetValue changes the box in place. Keep it
                    // typed as object until it is returned: unboxing it earlier would set fields
                    // on a copy.
                    var record = s.Create!();
                while (r.Read() && r.TokenType != JsonTokenType.EndObject)
                {
                    // The key is decoded before it is looked up, so a lone surrogate in a key is
                    // an error even if no field has that name.
                    var name = GetString(ref r, path);
                    r.Read();
                    if (s.ByName.TryGetValue(name, out var member))
                        {
                            // A key that occurs twice is set twice and the later value replaces
                            // the earlier one whole; nested records are not merged. The path uses
                            // the key as the input spells it.
                            member.Info.SetValue(record, Read(ref r, member.Shape, path + "." + name));
                        }
                        else
                        {
                            // Steps over the whole value, nested objects and arrays included, so
                            // that the loop resumes at the next key of this record.
                            r.Skip();
                        }
                    }
                return record;
            }
        }
    }

    // Valid JSON may escape a lone surrogate ("\ud800"), which no .NET string reader accepts: report it
    // like any other bad value instead of letting the reader's own exception through.
    private static string GetString(ref Utf8JsonReader r, string path)
    {
        try
        {
            // Callers come here only on a string or a key, never on JSON null, so the result is
            // not null.
            return r.GetString()!;
        }
        catch (InvalidOperationException e)
        {
            throw new RecordJsonException("A text that is not valid Unicode (a lone surrogate)", path, e);
        }
    }

    /// <summary>
    /// Reads int elements without boxing them, and builds a path text only for an element that
    /// fails the quick test. The result must be an array or a list to match the field's type
    /// exactly.
    /// </summary>
    private static object ReadInts(ref Utf8JsonReader r, bool array, string path)
    {
        var list = new List<int>();
        while (r.Read() && r.TokenType != JsonTokenType.EndArray)
        {
            if (r.TokenType == JsonTokenType.Number && r.TryGetInt32(out var n))
            {
                list.Add(n);
            }
            else
            {
                // The count of items read so far is the index of this one. In [1, 2.0, 3] the
                // second element comes this way and is stored as 2; in [1, 3000000000] it is
                // refused at index 1.
                var at = $"{path}[{list.Count}]";
                var v = ReadInteger(ref r, at);
                list.Add(v is >= int.MinValue and <= int.MaxValue ? (int)v : throw new RecordJsonException($"{v} is out of range for Int32", at));
            }
        }
        return array ? list.ToArray() : list;
    }

    private static long ReadInteger(ref Utf8JsonReader r, string path)
    {
        if (r.TokenType != JsonTokenType.Number)
        {
            throw Wrong(ref r, "an integer", path);
        }

        // The exact parse goes first because a double cannot represent every integer above 2^53.
        // It fails on 1e2, which the double route then turns into 100, while 2.5 differs from its
        // floor and is refused.
        if (r.TryGetInt64(out var v))
        {
            return v;
        }
        // Integral values written as 5.0 or 1e2 by other writers.
        if (r.TryGetDouble(out var d) && d == Math.Floor(d) && d >= long.MinValue && d <= long.MaxValue)
        {
            return (long)d;
        }

        throw Wrong(ref r, "an integer", path);
    }

    /// <summary>
    /// Both bounds are inclusive, and convert runs only after the test, so its cast cannot cut off
    /// digits.
    /// </summary>
    private static object Checked(long v, long min, long max, Shape s, string path, Func<long, object> convert) =>
        v >= min && v <= max ? convert(v) : throw new RecordJsonException($"{v} is out of range for {s.Type.Name}", path);

    /// <summary>
    /// Matches case exactly. Any other text, even "1.5", gives null, and the caller reports it as a
    /// wrong type.
    /// </summary>
    private static double? NamedFloat(string? s) => s switch
    {
        "NaN" => double.NaN,
        "Infinity" => double.PositiveInfinity,
        "-Infinity" => double.NegativeInfinity,
        _ => null,
    };

    /// <summary>
    /// Only builds the exception; the caller throws it, which lets it stand in a switch arm or
    /// conditional expression.
    /// </summary>
    private static RecordJsonException Wrong(ref Utf8JsonReader r, string expected, string path) =>
        new($"Expected {expected} but found {Describe(r.TokenType)}", path);

    private static string Describe(JsonTokenType t) => t switch
    {
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "an array",
        JsonTokenType.String => "a string",
        JsonTokenType.Number => "a number",
        JsonTokenType.True or JsonTokenType.False => "a boolean",
        JsonTokenType.Null => "null",
        _ => t.ToString(),
    };
}
