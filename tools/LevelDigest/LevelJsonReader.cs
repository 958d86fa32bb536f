/*
 * Turns level JSON text into a LevelData by reflection, with the public fields of the record types
 * deciding what JSON is accepted. Read parses the text, LevelElement picks the object that holds
 * the level, and ReadRecord and ReadValue then call each other down the tree. A path string grows
 * at each step, so an InvalidDataException names the spot that failed, while malformed JSON
 * surfaces as the parser's own JsonException. Nothing is kept between calls.
 */
using System.Collections;
using System.Reflection;
using System.Text.Json;
using Quorel.Core;

namespace Quorel.Tools.LevelDigest;

/// <summary>
/// Reads a level asset file into a <see cref="LevelData"/> without the engine: the same mapping the scene
/// data loader applies to plain records (public fields by name, enumerations as numbers, lists and arrays
/// as JSON arrays, null for absent, fields missing from the file left as the record's construction sets
/// them), so the digest of what this reads is the digest of what the game loads.
/// </summary>
public static class LevelJsonReader
{
    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 256,
    };

    /// <summary>
    /// Accepts an asset file ({"kind": "asset", "fields": {"data": {…}}}), an object with a "data" field,
    /// or a bare level object.
    /// </summary>
    public static LevelData Read(string json, string fileLabel)
    {
        // The elements are views into this document, so the whole record must be built before it
        // is disposed.
        using var document = JsonDocument.Parse(json, Options);
        var level = LevelElement(document.RootElement, fileLabel);
        return (LevelData)ReadRecord(level, typeof(LevelData), fileLabel + ": data");
    }

    private static JsonElement LevelElement(JsonElement root, string fileLabel)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException($"{fileLabel}: expected a JSON object");
        }

        if (root.TryGetProperty("kind", out var kind) && kind.ValueKind == JsonValueKind.String)
        {
            // The out argument replaces root with the "fields" object, so the "data" lookup below
            // searches inside the asset rather than beside "kind".
            if (kind.GetString() != "asset" || !root.TryGetProperty("fields", out root) || root.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException($"{fileLabel}: expected an asset file with \"fields\"");
            }
        }

        if (root.TryGetProperty("data", out var data))
        {
            return data;
        }

        return root;
    }

    private static object ReadRecord(JsonElement element, Type type, string path)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException($"{path}: expected an object for {type.Name}");
        }

        // The instance stays boxed as object: for a struct, SetValue then changes this one box,
        // where a typed copy would lose the writes.
        var record = Activator.CreateInstance(type)!;
        foreach (var property in element.EnumerateObject())
        {
            // Names match by exact case, and an unknown one stops the read instead of being
            // dropped, so a misspelt field cannot silently leave a default in the level. If a name
            // occurs twice, the later value wins.
            var field = type.GetField(property.Name, BindingFlags.Instance | BindingFlags.Public)
                ?? throw new InvalidDataException($"{path}: unknown field \"{property.Name}\" on {type.Name}");
            field.SetValue(record, ReadValue(property.Value, field.FieldType, path + "." + property.Name));
        }

        return record;
    }

    /// <summary>
    /// Picks the conversion from the declared field type, not from the JSON. Null is accepted only
    /// for strings, arrays, lists and classes of Quorel.Core.
    /// </summary>
    private static object? ReadValue(JsonElement element, Type type, string path)
    {
        if (type == typeof(bool))
        {
            return element.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Wrong(path, "true or false"),
            };
        }

        if (type == typeof(int))
        {
            // TryGetInt32 refuses fractions and overflow, so 1.5 and 3000000000 both end in the
            // error.
            return element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out var number) ? number : throw Wrong(path, "a 32-bit integer");
        }

        if (type == typeof(float))
        {
            return element.ValueKind == JsonValueKind.Number ? (float)element.GetDouble() : throw Wrong(path, "a number");
        }

        if (type == typeof(string))
        {
            return element.ValueKind switch
            {
                JsonValueKind.String => element.GetString(),
                JsonValueKind.Null => null,
                _ => throw Wrong(path, "a string"),
            };
        }

        if (type.IsEnum)
        {
            if (element.ValueKind != JsonValueKind.Number || !element.TryGetInt32(out var raw))
            {
                throw Wrong(path, "an enumeration number");
            }

            var value = Enum.ToObject(type, raw);
            // Only numbers with a named member pass: with members 0, 1 and 2, a 7 is refused.
            return Enum.IsDefined(type, value) ? value : throw Wrong(path, "a value of " + type.Name);
        }

        if (type.IsArray)
        {
            if (element.ValueKind == JsonValueKind.Null)
            {
                return null;
            }

            if (element.ValueKind != JsonValueKind.Array)
            {
                throw Wrong(path, "an array");
            }

            var elementType = type.GetElementType()!;
            var array = Array.CreateInstance(elementType, element.GetArrayLength());
            var i = 0;
            foreach (var item in element.EnumerateArray())
            {
                // The index goes into the path, so a bad fourth item of cells is reported at
                // "data.cells[3]".
                array.SetValue(ReadValue(item, elementType, $"{path}[{i}]"), i);
                i++;
            }

            return array;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            if (element.ValueKind == JsonValueKind.Null)
            {
                return null;
            }

            if (element.ValueKind != JsonValueKind.Array)
            {
                throw Wrong(path, "an array");
            }

            var elementType = type.GetGenericArguments()[0];
            // The length is only a capacity and the list starts empty, so items are added rather
            // than set by index as in the array.
            var list = (IList)Activator.CreateInstance(type, element.GetArrayLength())!;
            var i = 0;
            foreach (var item in element.EnumerateArray())
            {
                list.Add(ReadValue(item, elementType, $"{path}[{i++}]"));
            }

            return list;
        }

        // This must come after the enumeration case, since an enumeration of this namespace would
        // otherwise be read as an object. Null for a struct goes on to ReadRecord, which rejects
        // it.
        if (type.Namespace == "Quorel.Core")
        {
            if (element.ValueKind == JsonValueKind.Null && !type.IsValueType)
            {
                return null;
            }

            return ReadRecord(element, type, path);
        }

        throw new InvalidDataException($"{path}: cannot read {type.FullName}");
    }

    private static InvalidDataException Wrong(string path, string expected) => new($"{path}: expected {expected}");
}
