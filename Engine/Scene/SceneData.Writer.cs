/*
 * Turns live node trees, scenes and assets into the JSON text that the reading half of SceneData
 * accepts. Each public method hands a body to Write, which supplies the JSON writer and returns
 * the finished text. The body creates one Writer for the file, whose constructor first walks the
 * roots to find which of their objects are referenced and to number them. Nodes and fields are
 * output after that, because an object's id may be needed by a reference written before the object
 * itself. Fields come from StoredType, which the reader uses too.
 */
using System.Collections;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Engine;

public static partial class SceneData
{
    private static readonly JsonWriterOptions WriteOptions = new()
    {
        Indented = true,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>Writes a node tree as a template file (the inverse of loading it). Only objects that are
    /// referenced get an "id"; fields equal to a fresh instance's value are left out.</summary>
    public static string WriteTemplate(Node root) => Write(w =>
    {
        var writer = new Writer([root]);
        w.WriteStartObject();
        w.WriteString("kind", "template");
        w.WritePropertyName("root");
        writer.WriteNode(w, root);
        w.WriteEndObject();
    });

    /// <summary>Writes a scene's roots as a scene file.</summary>
    public static string WriteScene(Scene scene) => Write(w =>
    {
        var writer = new Writer(scene.RootNodes);
        w.WriteStartObject();
        w.WriteString("kind", "scene");
        w.WriteString("name", scene.Name);
        w.WriteStartArray("nodes");
        foreach (var r in scene.RootNodes)
        {
            writer.WriteNode(w, r);
        }

        w.WriteEndArray();
        w.WriteEndObject();
    });

    /// <summary>Writes an asset file.</summary>
    public static string WriteAsset(Asset asset) => Write(w =>
    {
        // With no roots there are no ids, so whatever an asset refers to must be reachable by a
        // resource path; otherwise WriteReference throws.
        var writer = new Writer([]);
        w.WriteStartObject();
        w.WriteString("kind", "asset");
        w.WriteString("type", asset.GetType().FullName);
        // The name passed here serves as the label in error messages. The reader names an asset
        // after its file.
        writer.WriteFields(w, asset, asset.name);
        w.WriteEndObject();
    });

    private static string Write(Action<Utf8JsonWriter> body)
    {
        using var stream = new MemoryStream();
        // The inner block disposes the JSON writer, which flushes its buffer into the stream.
        // Reading the stream before that point could miss the end of the text.
        using (var w = new Utf8JsonWriter(stream, WriteOptions))
        {
            body(w);
        }

        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    private sealed class Writer
    {
        /// <summary>
        /// These sets and maps compare by identity, so that an id belongs to one particular object
        /// whatever its type says about equality.
        /// </summary>
        private readonly HashSet<EngineObject> inFile = new(ReferenceEqualityComparer.Instance);
        private readonly Dictionary<EngineObject, long> ids = new(ReferenceEqualityComparer.Instance);
        private readonly Dictionary<Type, object?> defaults = new();

        /// <summary>
        /// Runs in three steps that depend on each other: collect the nodes and components of the
        /// file, find what the components' stored fields refer to, then number the referenced ones.
        /// Targets outside the file also land in the referenced set, but get no id because
        /// AssignIds looks just at objects in the tree.
        /// </summary>
        public Writer(IReadOnlyList<Node> roots)
        {
            foreach (var r in roots)
            {
                Collect(r);
            }

            var referenced = new HashSet<EngineObject>(ReferenceEqualityComparer.Instance);
            foreach (var obj in inFile.ToArray())
            {
                if (obj is Component c)
                {
                    VisitRefs(c, StoredType.Of(c.GetType()), referenced);
                }
            }

            long next = 1;
            foreach (var r in roots)
            {
                AssignIds(r, referenced, ref next);
            }
        }

        private void Collect(Node n)
        {
            inFile.Add(n);
            foreach (var c in n.Components)
            {
                inFile.Add(c);
            }

            foreach (var child in n.Children)
            {
                Collect(child);
            }
        }

        /// <summary>
        /// Numbers in the order of writing: the node, its components, then its children depth
        /// first. If a root's second component and a child node are the only referenced objects,
        /// they get 1 and 2, and writing the same tree again gives the same ids.
        /// </summary>
        private void AssignIds(Node n, HashSet<EngineObject> referenced, ref long next)
        {
            if (referenced.Contains(n))
            {
                ids[n] = next++;
            }

            foreach (var c in n.Components)
            {
                if (referenced.Contains(c))
                {
                    ids[c] = next++;
                }
            }

            foreach (var child in n.Children)
            {
                AssignIds(child, referenced, ref next);
            }
        }

        private static void VisitRefs(object target, StoredType type, HashSet<EngineObject> into)
        {
            foreach (var f in type.Fields)
            {
                VisitValue(f.Info.GetValue(target), f.Shape, into);
            }
        }

        /// <summary>
        /// Lists recurse per element and records go back through VisitRefs, so a reference held by
        /// a record inside a list is found as well. Missing one here would leave its target without
        /// an id, and WriteReference would then fail or write an asset path instead.
        /// </summary>
        private static void VisitValue(object? value, Shape shape, HashSet<EngineObject> into)
        {
            if (value is null || shape.IsPlainValue)
            {
                return;
            }

            switch (shape.Kind)
            {
                case ShapeKind.Reference: into.Add((EngineObject)value); break;
                case ShapeKind.Array:
                case ShapeKind.List:
                    foreach (var item in (IEnumerable)value)
                    {
                        VisitValue(item, shape.Element!, into);
                    }

                    break;
                case ShapeKind.Record: VisitRefs(value, shape.Record!, into); break;
            }
        }

        public void WriteNode(Utf8JsonWriter w, Node n)
        {
            w.WriteStartObject();
            if (ids.TryGetValue(n, out var id))
            {
                w.WriteNumber("id", id);
            }

            w.WriteString("name", n.name);
            // The reader changes a node's active state just when it meets false, so true needs no
            // output.
            if (!n.ActiveSelf)
            {
                w.WriteBoolean("active", false);
            }

            w.WriteStartArray("components");
            foreach (var c in n.Components)
            {
                w.WriteStartObject();
                if (ids.TryGetValue(c, out var cid))
                {
                    w.WriteNumber("id", cid);
                }

                w.WriteString("type", c.GetType().FullName);
                WriteFields(w, c, n.PathName);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            if (n.ChildCount > 0)
            {
                w.WriteStartArray("children");
                foreach (var child in n.Children)
                {
                    WriteNode(w, child);
                }

                w.WriteEndArray();
            }
            w.WriteEndObject();
        }

        /// <summary>
        /// The "fields" object is opened at the first value that differs from a fresh instance, so
        /// a component left at its defaults is written without one. This is sound because the
        /// reader also starts from a newly created object and sets the fields it finds. When no
        /// fresh instance can be made, all stored fields are written.
        /// </summary>
        public void WriteFields(Utf8JsonWriter w, object target, string where)
        {
            var type = StoredType.Of(target.GetType());
            var fresh = Fresh(target.GetType());
            var open = false;
            foreach (var f in type.Fields)
            {
                var value = f.Info.GetValue(target);
                if (fresh is not null && IsDefault(value, f.Info.GetValue(fresh), f.Shape))
                {
                    continue;
                }

                if (!open)
                {
                    w.WriteStartObject("fields");
                    open = true;
                }
                w.WritePropertyName(f.Name);
                WriteValue(w, value, f.Shape, $"{where}: {TypeNames.Describe(type.Type)}.{f.Name}");
            }
            if (open)
            {
                w.WriteEndObject();
            }
        }

        /// <summary>
        /// Keeps one comparison instance per type for the life of the Writer. A type without a
        /// parameterless constructor is remembered as null, so creation is not tried again.
        /// </summary>
        private object? Fresh(Type type)
        {
            if (defaults.TryGetValue(type, out var d))
            {
                return d;
            }

            object? instance;
            try { instance = Activator.CreateInstance(type, nonPublic: true); }
            catch (MissingMethodException) { instance = null; }
            return defaults[type] = instance;
        }

        /// <summary>
        /// Decides whether a field may be left out, so a doubtful case must return false. Null and
        /// empty are different: an empty list against a null default is written as []. Two
        /// collections match when both are empty; [1] against a default of [1] is still written.
        /// Non-plain records and references that are set count as changed.
        /// </summary>
        private static bool IsDefault(object? value, object? fresh, Shape shape)
        {
            if (value is null)
            {
                return fresh is null;
            }

            if (shape.IsPlainValue)
            {
                return value.Equals(fresh);
            }

            if (shape.Kind is ShapeKind.Array or ShapeKind.List)
            {
                return fresh is ICollection fc && fc.Count == 0 && value is ICollection vc && vc.Count == 0;
            }

            return false;
        }

        private void WriteValue(Utf8JsonWriter w, object? value, Shape shape, string where)
        {
            if (value is null)
            {
                w.WriteNullValue();
                return;
            }
            switch (shape.Kind)
            {
                case ShapeKind.Bool: w.WriteBooleanValue((bool)value); break;
                case ShapeKind.Integer:
                    // A ulong can exceed long.MaxValue, where Convert.ToInt64 would throw, so it
                    // is written directly. The other integer types arrive boxed and are widened to
                    // long.
                    if (value is ulong u)
                    {
                        w.WriteNumberValue(u);
                    }
                    else
                    {
                        w.WriteNumberValue(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
                    }

                    break;
                case ShapeKind.Float: w.WriteNumberValue((float)value); break;
                case ShapeKind.Double: w.WriteNumberValue((double)value); break;
                case ShapeKind.String: w.WriteStringValue((string)value); break;
                case ShapeKind.Enum: w.WriteNumberValue(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture)); break;
                case ShapeKind.Vector2: { var v = (Vector2)value; Floats(w, v.X, v.Y); break; }
                case ShapeKind.Vector3: { var v = (Vector3)value; Floats(w, v.X, v.Y, v.Z); break; }
                case ShapeKind.Vector4: { var v = (Vector4)value; Floats(w, v.X, v.Y, v.Z, v.W); break; }
                case ShapeKind.Color: { var c = (Color)value; Floats(w, c.R, c.G, c.B, c.A); break; }
                // The byte channels widen to float for the shared helper, so 255 is written as 255
                // and not scaled to 1.
                case ShapeKind.Color32: { var c = (Color32)value; Floats(w, c.R, c.G, c.B, c.A); break; }
                case ShapeKind.Rect: { var r = (Rect)value; Floats(w, r.X, r.Y, r.Width, r.Height); break; }
                case ShapeKind.Reference: WriteReference(w, (EngineObject)value, where); break;
                case ShapeKind.Array:
                case ShapeKind.List:
                    w.WriteStartArray();
                    foreach (var item in (IEnumerable)value)
                    {
                        WriteValue(w, item, shape.Element!, where);
                    }

                    w.WriteEndArray();
                    break;
                case ShapeKind.Record:
                    w.WriteStartObject();
                    // Inside a record the same omission applies per field, so a record equal to a
                    // fresh one becomes {}. The reader builds a new record and leaves it as
                    // created.
                    var fresh = Fresh(shape.Type);
                    foreach (var f in shape.Record!.Fields)
                    {
                        var v = f.Info.GetValue(value);
                        if (fresh is not null && IsDefault(v, f.Info.GetValue(fresh), f.Shape))
                        {
                            continue;
                        }

                        w.WritePropertyName(f.Name);
                        WriteValue(w, v, f.Shape, $"{where}.{f.Name}");
                    }
                    w.WriteEndObject();
                    break;
            }
        }

        private void WriteReference(Utf8JsonWriter w, EngineObject obj, string where)
        {
            w.WriteStartObject();
            // An id in the file must win over a resource path: the root of a loaded template
            // carries its own ResourcePath, and a reference to it from within should stay internal
            // when the tree is written again.
            if (ids.TryGetValue(obj, out var id))
            {
                w.WriteNumber("ref", id);
            }
            else if (obj.ResourcePath is { } path)
            {
                w.WriteString("asset", path);
            }
            else if (obj is Component c && c.Node.Parent is null && c.Node.ResourcePath is { } templatePath)
            {
                w.WriteString("asset", templatePath);
            }
            else
            {
                // Dropping the reference silently would lose data, so the write fails and names
                // the place, built up by the callers as node path, type and field.
                throw new InvalidOperationException(
                    $"{where} refers to {obj}, which is neither in the written file nor a loaded resource.");
            }
            w.WriteEndObject();
        }

        private static void Floats(Utf8JsonWriter w, params ReadOnlySpan<float> values)
        {
            w.WriteStartArray();
            foreach (var v in values)
            {
                w.WriteNumberValue(v);
            }

            w.WriteEndArray();
        }
    }
}
