/*
 * Turns scene, template and asset JSON into live engine objects in two passes. The first pass
 * walks the document, creates the nodes and components or the asset, notes their ids and queues
 * their "fields" blocks; the second fills the queued fields, when every id in the file is known.
 * Each load has its own Reader, which holds the id table and the queue, and the queue points into
 * the parsed document, so both passes must finish before that document is disposed. References to
 * other resources go through the ResourceStore, which may come back into ReadFile for another file
 * while this one is half filled. Faults in the data surface as SceneDataException with the file
 * and, where known, the node and field.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The JSON format of scenes, templates and assets. Every file is one object with a "kind":
/// <code>
/// { "kind": "scene",    "name": "Start", "nodes": [ node, … ] }
/// { "kind": "template", "root": node }
/// { "kind": "asset",    "type": "Quorel.LevelDefinition", "fields": { … } }
/// node      = { "id": 1, "name": "Desk", "active": true, "components": [ component, … ], "children": [ node, … ] }
/// component = { "id": 2, "type": "Engine.CanvasGroup", "fields": { "alpha": 1, … } }
/// </code>
/// Only "name" is required of a node; "id" is needed only by objects that are referenced. The node's
/// <see cref="RectTransform"/> is written as a component of type "Engine.RectTransform" (it always exists).
/// Field values: numbers, booleans and strings as such; enumerations as numbers; Vector2/3/4 as arrays of
/// 2/3/4 numbers; colours as [r, g, b, a] floats (Color32 as bytes); Rect as [x, y, width, height];
/// lists and arrays as arrays (a record entry may not be null); plain records as objects of their stored fields; references as null,
/// { "ref": id } (a node or component of the same file) or { "asset": "resource/name" } (a resource: an
/// asset, a template, or a component on a template's root). Field keys may be a field's former name
/// ([FormerName]). Comments and trailing commas are allowed. Any unknown type, field, property or id and
/// any value of the wrong type is a <see cref="SceneDataException"/> naming the file, node and field.
/// </summary>
public static partial class SceneData
{
    /// <summary>
    /// ResourceStore parses with these same options when it looks for scene files and preloads
    /// assets, so a file accepted there is accepted here. MaxDepth also bounds the recursion of
    /// ReadNode: each level of children takes two JSON levels (the array and the object), so a node
    /// tree can be at most 128 deep.
    /// </summary>
    internal static readonly JsonDocumentOptions ParseOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 256,
    };

    /// <summary>Loads a scene file into a new scene of <paramref name="world"/> (not yet active:
    /// pass it to <see cref="World.LoadScene(Scene)"/>).</summary>
    public static Scene LoadScene(World world, string filePath, ResourceStore? resources = null)
    {
        // The path doubles as the label in error messages and as the source of the scene's name
        // when the file gives none.
        using var doc = Parse(filePath, File.ReadAllText(filePath));
        return ReadScene(world, doc.RootElement, filePath, resources ?? world.Resources);
    }

    /// <summary>
    /// Reads a scene from text already in memory. The label need not be a real path: it appears in
    /// errors, and its stem names a scene that has no "name".
    /// </summary>
    public static Scene ReadScene(World world, string json, string fileLabel, ResourceStore? resources = null)
    {
        using var doc = Parse(fileLabel, json);
        return ReadScene(world, doc.RootElement, fileLabel, resources ?? world.Resources);
    }

    /// <summary>Reads a template file: a detached node tree (part of no scene).</summary>
    public static Node ReadTemplate(string json, string fileLabel, ResourceStore? resources = null)
    {
        using var doc = Parse(fileLabel, json);
        // With no callback no cache sees the new node, so a reference that leads back to this
        // file's resource name yields the store's own object, not this one. A null store is
        // accepted as long as no field names an asset.
        var obj = ReadFile(doc.RootElement, fileLabel, resources, null);
        return obj as Node ?? throw new SceneDataException(fileLabel, null, null, "is not a template file");
    }

    /// <summary>Reads an asset file.</summary>
    public static Asset ReadAsset(string json, string fileLabel, ResourceStore? resources = null)
    {
        using var doc = Parse(fileLabel, json);
        // ReadFile takes templates as well as assets, so a template given here is read in full and
        // only then refused by the cast below.
        var obj = ReadFile(doc.RootElement, fileLabel, resources, null);
        return obj as Asset ?? throw new SceneDataException(fileLabel, null, null, "is not an asset file");
    }

    /// <summary>
    /// Parses text into a document that the caller owns and must dispose. Every JsonElement taken
    /// from it dies with it, so nothing may hold one after the load.
    /// </summary>
    internal static JsonDocument Parse(string fileLabel, string json)
    {
        try
        {
            return JsonDocument.Parse(json, ParseOptions);
        }
        catch (JsonException e)
        {
            throw new SceneDataException(fileLabel, null, null,
                $"is not valid JSON (line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}): {FirstLine(e.Message)}", e);
        }
    }

    // The reader's message may quote the rest of the file after a bad token; one short line is enough.
    private static string FirstLine(string message)
    {
        // Cuts at the first line break and then at 160 characters, so the result is never longer
        // than 161 with the ellipsis.
        var end = message.IndexOfAny(['\r', '\n']);
        var line = end < 0 ? message : message[..end];
        return line.Length <= 160 ? line : line[..160] + "…";
    }

    /// <summary>The "kind" of a parsed file: "scene", "template" or "asset"; null when absent or not a text.</summary>
    internal static string? KindOf(JsonElement root)
    {
        try
        {
            // The object test must come first: TryGetProperty throws InvalidOperationException on
            // an array or a number, and the catch below would then report the file as holding bad
            // Unicode.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("kind", out var k) || k.ValueKind != JsonValueKind.String)
            {
                return null;
            }

            foreach (var kind in Kinds)
            {
                // The comparison is exact, so "Scene" with a capital gives null just as an unknown
                // kind does. Returning the array's own string lets callers switch on it.
                if (k.ValueEquals(kind))
                {
                    return kind;
                }
            }

            return null;
        }
        catch (InvalidOperationException x)
        {
            // Comparing a property name or the value unescapes them: a lone surrogate fails there too.
            throw new BadTextException(x);
        }
    }

    /// <summary><see cref="KindOf(JsonElement)"/> of a file about to be loaded: a text that is not valid Unicode is the file's fault.</summary>
    internal static string? KindOfFile(JsonElement root, string fileLabel)
    {
        try
        {
            // KindOf has no label to put in an error, so it throws the private BadTextException;
            // here that becomes an exception naming the file.
            return KindOf(root);
        }
        catch (BadTextException e)
        {
            throw new SceneDataException(fileLabel, null, null, BadTextProblem, e.InnerException);
        }
    }

    /// <summary>
    /// ReadFileCore and ReadSceneCore compare against these spellings. A kind added here without a
    /// case in ReadFileCore ends in its default branch, as not being a scene data file.
    /// </summary>
    private static readonly string[] Kinds = ["scene", "template", "asset"];

    /// <summary>Reads a template or asset file. <paramref name="created"/> sees the new object before its
    /// fields are read, so that a cache can hand it out to references that lead back to it.</summary>
    internal static EngineObject ReadFile(JsonElement root, string fileLabel, ResourceStore? resources, Action<EngineObject>? created)
    {
        try
        {
            // Outer net for bad text met where no field is known, such as a node's name or a
            // component's type. Bad text inside a field is caught earlier, in ReadFields, which
            // can name the place more closely.
            return ReadFileCore(root, fileLabel, resources, created);
        }
        catch (BadTextException e)
        {
            throw new SceneDataException(fileLabel, null, null, BadTextProblem, e.InnerException);
        }
    }

    // Valid JSON may escape a lone surrogate ("\ud800"), which the JSON reader refuses to turn into a
    // string with its own InvalidOperationException. Texts are read through these helpers, which mark
    // that case, so it is reported as bad data of the file (and, where known, of the node and field).
    private const string BadTextProblem = "holds a text that is not valid Unicode (an escaped lone surrogate)";

    /// <summary>
    /// A type of its own, so that the catches can tell bad text from an InvalidOperationException
    /// with another cause, such as AddComponent refusing a type. It stays inside this class: the
    /// catching method unwraps the inner exception and passes that on as the cause.
    /// </summary>
    private sealed class BadTextException(Exception inner) : Exception(BadTextProblem, inner);

    /// <summary>
    /// Call this only on an element known to be a string: for a JSON null GetString returns null,
    /// which the "!" would hide. On other kinds the filter lets the reader's exception through
    /// unchanged, since that is a mistake of the calling code and not bad text.
    /// </summary>
    private static string TextOf(JsonElement e)
    {
        try
        {
            return e.GetString()!;
        }
        catch (InvalidOperationException x) when (e.ValueKind == JsonValueKind.String)
        {
            throw new BadTextException(x);
        }
    }

    /// <summary>
    /// The name of a property is unescaped when it is read, so a lone surrogate in a key fails here
    /// just as one in a value does in TextOf.
    /// </summary>
    private static string NameOf(JsonProperty p)
    {
        try
        {
            return p.Name;
        }
        catch (InvalidOperationException x)
        {
            throw new BadTextException(x);
        }
    }

    private static EngineObject ReadFileCore(JsonElement root, string fileLabel, ResourceStore? resources, Action<EngineObject>? created)
    {
        var reader = new Reader(fileLabel, resources);
        switch (KindOf(root))
        {
            case "template":
            {
                // Checked before "root" is looked up, so a misspelt key is reported by its own
                // name: { "kind": "template", "rot": … } fails on "rot" and not on a missing root.
                reader.CheckProperties(root, null, "kind", "root");
                if (!root.TryGetProperty("root", out var nodeJson))
                    {
                        throw reader.Fail(null, null, "a template needs a \"root\" node");
                    }

                    var node = reader.ReadNode(nodeJson, null, null);
                // The place of this call matters. The whole tree with its components exists by
                // now, so a reference that comes back to this template can already find a
                // component on its root; the fields are still unread, so whoever receives the node
                // may store it but not rely on its data. Called after the fields, a circle of
                // files would load without end.
                created?.Invoke(node);
                reader.ReadPendingFields();
                return node;
            }
            case "asset":
            {
                reader.CheckProperties(root, null, "kind", "type", "fields");
                // An asset registers no id and "id" is not among its allowed properties, so the id
                // table stays empty: inside an asset file { "ref": … } fails as an unknown id, and
                // only { "asset": … } can point anywhere.
                var asset = reader.CreateAsset(root);
                created?.Invoke(asset);
                reader.ReadPendingFields();
                return asset;
            }
            case "scene":
                throw reader.Fail(null, null, "is a scene file; load it with World.LoadScene");
            default:
                throw reader.Fail(null, null, "is not a scene data file (needs \"kind\": \"scene\", \"template\" or \"asset\")");
        }
    }

    private static Scene ReadScene(World world, JsonElement root, string fileLabel, ResourceStore? resources)
    {
        try
        {
            return ReadSceneCore(world, root, fileLabel, resources);
        }
        catch (BadTextException e)
        {
            throw new SceneDataException(fileLabel, null, null, BadTextProblem, e.InnerException);
        }
    }

    /// <summary>
    /// Builds the node trees first, then their fields, and the Scene last. If anything fails on the
    /// way, no scene has been created and no node has been attached to one.
    /// </summary>
    private static Scene ReadSceneCore(World world, JsonElement root, string fileLabel, ResourceStore? resources)
    {
        var reader = new Reader(fileLabel, resources);
        if (KindOf(root) != "scene")
        {
            throw reader.Fail(null, null, "is not a scene file (needs \"kind\": \"scene\")");
        }

        reader.CheckProperties(root, null, "kind", "name", "nodes");
        // A "name" that is missing or not a string gives way to the label's stem:
        // "scenes/Start.json" becomes "Start".
        var name = root.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String
            ? TextOf(n)
            : Path.GetFileNameWithoutExtension(fileLabel);
        var roots = new List<Node>();
        // "nodes" may be left out, which gives a scene without roots.
        if (root.TryGetProperty("nodes", out var nodes))
        {
            if (nodes.ValueKind != JsonValueKind.Array)
            {
                throw reader.Fail(null, null, "\"nodes\" must be an array");
            }

            foreach (var nodeJson in nodes.EnumerateArray())
            {
                roots.Add(reader.ReadNode(nodeJson, null, null));
            }
        }
        // Runs after the last root has been read, so a field in the first tree may refer to an id
        // in the last one.
        reader.ReadPendingFields();
        var scene = new Scene(name, world);
        foreach (var r in roots)
        {
            // Appends in file order and sets the scene on the whole subtree. A scene made a moment
            // ago cannot be the world's active one, so AdoptRoot does not refresh activity here;
            // that is left to Scene.Activate.
            scene.AdoptRoot(r);
        }

        return scene;
    }

    /// <summary>
    /// State of one load of one file. Make a new Reader for each file: ids are only unique within a
    /// file and the table is never emptied.
    /// </summary>
    private sealed class Reader(string file, ResourceStore? resources)
    {
        /// <summary>
        /// Nodes and components share one number space: a node with id 1 and a component with id 1
        /// in the same file clash.
        /// </summary>
        private readonly Dictionary<long, EngineObject> ids = new();
        /// <summary>
        /// Fields waiting for the second pass, in file order: a node's components come before those
        /// of its children. The elements belong to the caller's JsonDocument, so the list must be
        /// drained before that is disposed.
        /// </summary>
        private readonly List<(object Target, StoredType Type, JsonElement Fields, string? NodePath, string Owner)> pending = new();

        /// <summary>
        /// Returns the exception instead of throwing it, so that callers can write "throw Fail(…)"
        /// or "?? throw Fail(…)" and the compiler sees that the path ends there.
        /// </summary>
        public SceneDataException Fail(string? nodePath, string? field, string problem) => new(file, nodePath, field, problem);

        /// <summary>
        /// The element must already be known to be an object, since EnumerateObject throws on other
        /// kinds. Names are matched exactly, so "Name" is unknown where "name" is expected.
        /// </summary>
        public void CheckProperties(JsonElement obj, string? nodePath, params string[] allowed)
        {
            foreach (var p in obj.EnumerateObject())
            {
                if (Array.IndexOf(allowed, NameOf(p)) < 0)
                {
                    throw Fail(nodePath, null, $"unknown property \"{p.Name}\" (expected one of {string.Join(", ", allowed)})");
                }
            }
        }

        /// <summary>
        /// Creates a node and, by recursion, everything below it, but reads no component fields.
        /// Until the node's own name is known, errors carry the parent's path, which is null for a
        /// root.
        /// </summary>
        public Node ReadNode(JsonElement json, Node? parent, string? parentPath)
        {
            if (json.ValueKind != JsonValueKind.Object)
            {
                throw Fail(parentPath, null, $"a node must be an object, not {Describe(json)}");
            }

            var name = json.TryGetProperty("name", out var nameJson) && nameJson.ValueKind == JsonValueKind.String
                ? TextOf(nameJson)
                : throw Fail(parentPath, null, "a node needs a \"name\" string");
            // The path serves error messages only: a "Lamp" under "Desk" is "Desk/Lamp".
            var path = parentPath is null ? name : parentPath + "/" + name;
            CheckProperties(json, path, "id", "name", "active", "components", "children");

            var node = Node.CreateTemplate(name);
            if (parent is not null)
            {
                node.SetParent(parent);
            }

            Register(json, node, path);
            if (json.TryGetProperty("active", out var active))
            {
                if (active.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                {
                    throw Fail(path, null, $"\"active\" must be true or false, not {Describe(active)}");
                }

                // Only false needs a call. True, or no "active" at all, leaves the state the node
                // was created with.
                if (!active.GetBoolean())
                {
                    node.SetActive(false);
                }
            }
            if (json.TryGetProperty("components", out var components))
            {
                if (components.ValueKind != JsonValueKind.Array)
                {
                    throw Fail(path, null, "\"components\" must be an array");
                }

                foreach (var c in components.EnumerateArray())
                {
                    ReadComponent(c, node, path);
                }
            }
            if (json.TryGetProperty("children", out var children))
            {
                if (children.ValueKind != JsonValueKind.Array)
                {
                    throw Fail(path, null, "\"children\" must be an array");
                }

                foreach (var child in children.EnumerateArray())
                {
                    ReadNode(child, node, path);
                }
            }
            return node;
        }

        private void ReadComponent(JsonElement json, Node node, string path)
        {
            if (json.ValueKind != JsonValueKind.Object)
            {
                throw Fail(path, null, $"a component must be an object, not {Describe(json)}");
            }

            CheckProperties(json, path, "id", "type", "fields");
            var typeName = json.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String
                ? TextOf(t)
                : throw Fail(path, null, "a component needs a \"type\" string");
            var type = TypeRegistry.Find(typeName) ?? throw Fail(path, null, $"unknown component type \"{typeName}\"");
            if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            {
                throw Fail(path, null, $"type \"{typeName}\" is not a concrete component type");
            }

            Component component;
            if (type == typeof(RectTransform))
            {
                // The node already has its RectTransform, so the entry in the file only supplies
                // an id and fields for it. Adding one by type, as in the other branch, would ask
                // for a second.
                component = node.Rect;
            }
            else
            {
                try
                {
                    component = node.AddComponent(type);
                }
                catch (Exception e) when (e is InvalidOperationException or ArgumentException)
                {
                    // AddComponent's own message is kept and the file and node path are added.
                    // Exceptions of other types pass through without them.
                    throw new SceneDataException(file, path, null, e.Message, e);
                }
            }
            Register(json, component, path);
            if (json.TryGetProperty("fields", out var fields))
            {
                // Queued and not read now, because a field may refer to a node or component
                // further down the file. A component without "fields" is not queued: it keeps its
                // initial values, and CheckStoredData is not called for it.
                pending.Add((component, StoredType.Of(type), fields, path, typeName));
            }
        }

        public Asset CreateAsset(JsonElement root)
        {
            var typeName = root.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String
                ? TextOf(t)
                : throw Fail(null, null, "an asset needs a \"type\" string");
            var type = TypeRegistry.Find(typeName) ?? throw Fail(null, null, $"unknown asset type \"{typeName}\"");
            if (!typeof(Asset).IsAssignableFrom(type) || type.IsAbstract)
            {
                throw Fail(null, null, $"type \"{typeName}\" is not a concrete asset type");
            }

            Asset asset;
            try
            {
                // nonPublic lets an asset type keep its parameterless constructor private. If
                // there is none at all, the MissingMethodException is turned into an error about
                // the file.
                asset = (Asset)Activator.CreateInstance(type, nonPublic: true)!;
            }
            catch (MissingMethodException)
            {
                throw Fail(null, null, $"asset type \"{typeName}\" needs a parameterless constructor");
            }
            // The asset is named after the file and not by its contents: "levels/1house.json"
            // gives "1house".
            asset.name = Path.GetFileNameWithoutExtension(file);
            if (root.TryGetProperty("fields", out var fields))
            {
                pending.Add((asset, StoredType.Of(type), fields, null, typeName));
            }

            return asset;
        }

        /// <summary>
        /// Makes an object reachable by { "ref": id }. An object without an id is fine, it just
        /// cannot be referred to. The id must fit a signed 64-bit integer, so 1.5 is refused, as is
        /// a number used twice.
        /// </summary>
        private void Register(JsonElement json, EngineObject obj, string path)
        {
            if (!json.TryGetProperty("id", out var id))
            {
                return;
            }

            if (id.ValueKind != JsonValueKind.Number || !id.TryGetInt64(out var value))
            {
                throw Fail(path, null, $"\"id\" must be an integer, not {Describe(id)}");
            }

            if (!ids.TryAdd(value, obj))
            {
                throw Fail(path, null, $"id {value} is used twice in the file");
            }
        }

        /// <summary>
        /// The second pass. Fields that name other resources may load more files here, but each of
        /// those gets its own Reader, so this list does not change while it is being walked.
        /// </summary>
        public void ReadPendingFields()
        {
            foreach (var (target, type, fields, nodePath, owner) in pending)
            {
                ReadFields(target, type, fields, nodePath, owner);
                // The check runs as soon as this target is filled. Objects later in the queue, and
                // resources in a circle of references, may still be unfilled, so a check can rely
                // only on the target's own data. Records nested in fields are not asked
                // themselves; their owner has to check them.
                if (target is IStoredDataCheck check && check.CheckStoredData() is { } fault)
                {
                    throw Fail(nodePath, $"{owner}.{fault.Field}", fault.Problem);
                }
            }

            pending.Clear();
        }

        /// <summary>
        /// Fills a component, an asset or, called again from ReadValue, a nested record. Fields the
        /// JSON leaves out keep the value they had after construction. The prefix grows with the
        /// nesting, giving paths such as "Type.rooms[2].size".
        /// </summary>
        private void ReadFields(object target, StoredType type, JsonElement fields, string? nodePath, string fieldPrefix)
        {
            if (fields.ValueKind != JsonValueKind.Object)
            {
                throw Fail(nodePath, fieldPrefix, $"expected an object of fields, got {Describe(fields)}");
            }

            HashSet<StoredField>? seen = null;
            foreach (var p in fields.EnumerateObject())
            {
                string name;
                try
                {
                    name = NameOf(p);
                }
                catch (BadTextException e)
                {
                    // The field's name is the very text that cannot be read, so the error can only
                    // point at the object that holds it.
                    throw new SceneDataException(file, nodePath, fieldPrefix, BadTextProblem, e.InnerException);
                }
                var field = type.Find(name)
                    ?? throw Fail(nodePath, $"{fieldPrefix}.{name}", $"unknown field \"{name}\" on {TypeNames.Describe(type.Type)}");
                seen ??= new HashSet<StoredField>();
                // The set holds the resolved field and not the spelling in the file, so a former
                // name and the present name count as the same field. Without this the later entry
                // would silently overwrite the earlier one.
                if (!seen.Add(field))
                {
                    throw Fail(nodePath, $"{fieldPrefix}.{name}", $"field \"{field.Name}\" is given twice (under its name and a former name)");
                }

                var fieldPath = $"{fieldPrefix}.{field.Name}";
                object? value;
                try
                {
                    value = ReadValue(p.Value, field.Shape, nodePath, fieldPath);
                }
                catch (BadTextException e)
                {
                    throw new SceneDataException(file, nodePath, fieldPath, BadTextProblem, e.InnerException);
                }
                // For a struct record the target is its box, and SetValue writes into that box, so
                // the value ReadValue returns afterwards includes the change.
                field.Info.SetValue(target, value);
            }
        }

        /// <summary>
        /// Converts one JSON value to the boxed .NET value its shape asks for, or throws with the
        /// field's path; lists and records recurse. Null is accepted for strings, references,
        /// arrays, lists and class records, and refused for numbers, booleans, enumerations,
        /// vectors, colours, rectangles and struct records.
        /// </summary>
        private object? ReadValue(JsonElement e, Shape shape, string? nodePath, string fieldPath)
        {
            SceneDataException Wrong(string expected) =>
                Fail(nodePath, fieldPath, $"expected {expected} for {shape}, got {Describe(e)}");

            switch (shape.Kind)
            {
                case ShapeKind.Bool:
                    return e.ValueKind switch
                    {
                        JsonValueKind.True => true,
                        JsonValueKind.False => false,
                        _ => throw Wrong("true or false"),
                    };
                case ShapeKind.Integer:
                    // ReadInteger answers null for a wrong kind, a fraction and a value out of
                    // range alike: 300 for a byte field ends here as "an integer in range".
                    return ReadInteger(e, shape.Type) ?? throw Wrong("an integer in range");
                case ShapeKind.Float:
                    if (e.ValueKind != JsonValueKind.Number)
                    {
                        throw Wrong("a number");
                    }

                    return (float)e.GetDouble();
                case ShapeKind.Double:
                    if (e.ValueKind != JsonValueKind.Number)
                    {
                        throw Wrong("a number");
                    }

                    return e.GetDouble();
                case ShapeKind.String:
                    return e.ValueKind switch
                    {
                        JsonValueKind.String => TextOf(e),
                        JsonValueKind.Null => null,
                        _ => throw Wrong("a string"),
                    };
                case ShapeKind.Enum:
                {
                    var underlying = Enum.GetUnderlyingType(shape.Type);
                    var raw = ReadInteger(e, underlying) ?? throw Wrong("an enumeration number");
                    var value = Enum.ToObject(shape.Type, raw);
                    // Flags enumerations skip the test because a combination such as 1 | 2 = 3 is
                    // valid without having a name of its own. For others an undefined number is an
                    // error.
                    if (!shape.Type.IsDefined(typeof(FlagsAttribute), false) && !Enum.IsDefined(shape.Type, value))
                        {
                            throw Fail(nodePath, fieldPath, $"{raw} is not a value of {shape}");
                        }

                        return value;
                }
                case ShapeKind.Vector2:
                {
                    Span<float> v = stackalloc float[2];
                    // ReadFloats wants exactly as many numbers as the span holds, so [1, 2, 3] is
                    // refused for a Vector2 instead of losing its last number. The other
                    // fixed-size shapes below work the same way.
                    if (!ReadFloats(e, v))
                        {
                            throw Wrong("an array of 2 numbers");
                        }

                        return new Vector2(v[0], v[1]);
                }
                case ShapeKind.Vector3:
                {
                    Span<float> v = stackalloc float[3];
                    if (!ReadFloats(e, v))
                        {
                            throw Wrong("an array of 3 numbers");
                        }

                        return new Vector3(v[0], v[1], v[2]);
                }
                case ShapeKind.Vector4:
                {
                    Span<float> v = stackalloc float[4];
                    if (!ReadFloats(e, v))
                        {
                            throw Wrong("an array of 4 numbers");
                        }

                        return new Vector4(v[0], v[1], v[2], v[3]);
                }
                case ShapeKind.Color:
                {
                    Span<float> v = stackalloc float[4];
                    // The components are not limited to 0–1 here, unlike the byte range that
                    // Color32 enforces below.
                    if (!ReadFloats(e, v))
                        {
                            throw Wrong("a colour of 4 numbers [r, g, b, a]");
                        }

                        return new Color(v[0], v[1], v[2], v[3]);
                }
                case ShapeKind.Color32:
                {
                    Span<float> v = stackalloc float[4];
                    // A float holds each integer from 0 to 255 exactly, so once AllBytes has
                    // passed, the casts below lose nothing. Without it 127.5 would be cut to 127
                    // unnoticed.
                    if (!ReadFloats(e, v) || !AllBytes(v))
                        {
                            throw Wrong("a colour of 4 integers 0-255 [r, g, b, a]");
                        }

                        return new Color32((byte)v[0], (byte)v[1], (byte)v[2], (byte)v[3]);
                }
                case ShapeKind.Rect:
                {
                    Span<float> v = stackalloc float[4];
                    if (!ReadFloats(e, v))
                        {
                            throw Wrong("a rectangle [x, y, width, height]");
                        }

                        return new Rect(v[0], v[1], v[2], v[3]);
                }
                case ShapeKind.Reference:
                    return ReadReference(e, shape.Type, nodePath, fieldPath);
                case ShapeKind.Array:
                {
                    // Null and [] stay distinct: null leaves the field without an array, [] gives
                    // one of length zero.
                    if (e.ValueKind == JsonValueKind.Null)
                        {
                            return null;
                        }

                        if (e.ValueKind != JsonValueKind.Array)
                        {
                            throw Wrong("an array");
                        }

                        var array = Array.CreateInstance(shape.Element!.Type, e.GetArrayLength());
                    var i = 0;
                    foreach (var item in e.EnumerateArray())
                    {
                        array.SetValue(ReadEntry(item, shape.Element, nodePath, $"{fieldPath}[{i}]"), i);
                        i++;
                    }
                    return array;
                }
                case ShapeKind.List:
                {
                    if (e.ValueKind == JsonValueKind.Null)
                        {
                            return null;
                        }

                        if (e.ValueKind != JsonValueKind.Array)
                        {
                            throw Wrong("an array");
                        }

                        // The number passed is the list's capacity, not its count: the list starts
                        // empty and Add fills it in file order.
                        var list = (IList)Activator.CreateInstance(shape.Type, e.GetArrayLength())!;
                    var i = 0;
                    foreach (var item in e.EnumerateArray())
                        {
                            list.Add(ReadEntry(item, shape.Element!, nodePath, $"{fieldPath}[{i++}]"));
                        }

                        return list;
                }
                case ShapeKind.Record:
                {
                    // Only a class record can be null. For a struct, null falls through to the
                    // next test and is refused there.
                    if (e.ValueKind == JsonValueKind.Null && !shape.Type.IsValueType)
                        {
                            return null;
                        }

                        if (e.ValueKind != JsonValueKind.Object)
                        {
                            throw Wrong("an object");
                        }

                        var record = Activator.CreateInstance(shape.Type, nonPublic: true)!;
                    ReadFields(record, shape.Record!, e, nodePath, fieldPath);
                    return record;
                }
                default:
                    throw Fail(nodePath, fieldPath, $"cannot read {shape}");
            }
        }

        // A missing record in a list (a room, a rule, an opening) is no data the game can use; reading it
        // would only move the failure to a null dereference far from this file. A null reference stays
        // allowed: an unset slot of a list of assets is a thing authors leave.
        private object? ReadEntry(JsonElement item, Shape element, string? nodePath, string entryPath)
        {
            // Struct records are caught here too, which gives this clearer message in place of
            // "expected an object". Nulls among other kinds of element go on to ReadValue, which
            // accepts them for strings and refuses them for numbers.
            if (item.ValueKind == JsonValueKind.Null && element.Kind == ShapeKind.Record)
            {
                throw Fail(nodePath, entryPath, $"an entry of a list of {element} may not be null (leave it out instead)");
            }

            return ReadValue(item, element, nodePath, entryPath);
        }

        private object? ReadReference(JsonElement e, Type expected, string? nodePath, string fieldPath)
        {
            if (e.ValueKind == JsonValueKind.Null)
            {
                return null;
            }

            if (e.ValueKind != JsonValueKind.Object)
            {
                throw Fail(nodePath, fieldPath, $"expected null, {{\"ref\": id}} or {{\"asset\": \"name\"}} for {TypeNames.Describe(expected)}, got {Describe(e)}");
            }

            // Counting first means { "ref": 1, "asset": "x" } is refused as ambiguous, where two
            // plain lookups would quietly take whichever was tried first.
            var count = 0;
            foreach (var _ in e.EnumerateObject())
            {
                count++;
            }

            if (count == 1 && e.TryGetProperty("ref", out var r))
            {
                if (r.ValueKind != JsonValueKind.Number || !r.TryGetInt64(out var id))
                {
                    throw Fail(nodePath, fieldPath, $"\"ref\" must be an integer id, not {Describe(r)}");
                }

                // The table is complete by now, because fields are read only after every node and
                // component has been registered. An id missing here is missing from the whole
                // file.
                if (!ids.TryGetValue(id, out var target))
                {
                    throw Fail(nodePath, fieldPath, $"reference to unknown id {id}");
                }

                // A "ref" gives exactly the object with that id. To point at a component, use the
                // component's own id; its node's id is refused. That differs from "asset", where
                // naming a template can yield a component of its root.
                if (!expected.IsInstanceOfType(target))
                {
                    throw Fail(nodePath, fieldPath, $"id {id} is a {TypeNames.Describe(target.GetType())}, not a {TypeNames.Describe(expected)}");
                }

                return target;
            }
            if (count == 1 && e.TryGetProperty("asset", out var a))
            {
                if (a.ValueKind != JsonValueKind.String)
                {
                    throw Fail(nodePath, fieldPath, $"\"asset\" must be a resource name string, not {Describe(a)}");
                }

                var name = TextOf(a);
                if (resources is null)
                {
                    throw Fail(nodePath, fieldPath, $"cannot load resource \"{name}\": no resource store");
                }

                EngineObject? found;
                try
                {
                    // May read another file from start to end, with its own Reader, before
                    // returning. If the circle leads back to a resource still being read, the
                    // store returns the cached object with its fields not all filled.
                    found = resources.LoadForReference(name, expected);
                }
                catch (Exception inner) when (inner is SceneDataException or InvalidOperationException or IOException or UnauthorizedAccessException)
                {
                    // Each file in a chain of references adds its own name, node and field, with
                    // the inner message at the end, so the text leads from the file that was asked
                    // for down to the one that is broken.
                    throw new SceneDataException(file, nodePath, fieldPath, $"resource \"{name}\" failed to load: {inner.Message}", inner);
                }
                return found ?? throw Fail(nodePath, fieldPath, $"no resource \"{name}\" of type {TypeNames.Describe(expected)}");
            }
            throw Fail(nodePath, fieldPath, $"a reference must be {{\"ref\": id}} or {{\"asset\": \"name\"}}");
        }

        /// <summary>
        /// Returns the number boxed as the requested type, or null if it does not fit; the caller
        /// words the error.
        /// </summary>
        private static object? ReadInteger(JsonElement e, Type type)
        {
            if (e.ValueKind != JsonValueKind.Number)
            {
                return null;
            }

            try
            {
                // Handled apart because the upper half of the ulong range does not fit a long:
                // 18446744073709551615 would fail in TryGetInt64 below.
                if (type == typeof(ulong))
                {
                    return e.TryGetUInt64(out var u) ? u : null;
                }

                if (!e.TryGetInt64(out var v))
                {
                    return null;
                }

                // ChangeType does the range check for the narrower types: 300 as a byte or -1 as a
                // uint throws OverflowException, which becomes null.
                return Convert.ChangeType(checked(v), type, System.Globalization.CultureInfo.InvariantCulture);
            }
            catch (OverflowException)
            {
                return null;
            }
        }

        /// <summary>
        /// On false the span may be partly written, as with [1, "a"], so callers must not use it
        /// then.
        /// </summary>
        private static bool ReadFloats(JsonElement e, Span<float> into)
        {
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != into.Length)
            {
                return false;
            }

            var i = 0;
            foreach (var item in e.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Number)
                {
                    return false;
                }

                into[i++] = (float)item.GetDouble();
            }
            return true;
        }

        private static bool AllBytes(ReadOnlySpan<float> v)
        {
            foreach (var x in v)
            {
                // The last test refuses fractions: 128 equals its floor, 127.5 does not.
                if (x < 0 || x > 255 || x != MathF.Floor(x))
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>
    /// Wording for error messages. A string is read through TextOf, so if it holds a lone
    /// surrogate, BadTextException is thrown while the message is being built, and that is reported
    /// in place of the type error.
    /// </summary>
    internal static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => $"an array of {e.GetArrayLength()}",
        JsonValueKind.String => $"the string \"{Truncate(TextOf(e))}\"",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    private static string Truncate(string s) => s.Length <= 40 ? s : s[..40] + "…";
}
