using System.Collections;

namespace Engine;

/// <summary>
/// Instantiate: deep-copies a node subtree with its components' stored data (the same stored-field
/// mapping that scene loading uses). References to nodes and components inside the subtree are remapped
/// to their copies; references outside it, and to assets, keep pointing where they did. Fields that are
/// not stored (run-time state, event listeners) are left as the copy's constructor made them.
/// The copy is built detached, then attached: under the given parent, or as a root of the
/// original's world (the current world for a template). Awake/OnEnable run once it is attached and active.
/// The copy keeps the original's names.
/// </summary>
public static class ObjectCloner
{
    public static Node Instantiate(Node original, Node? parent = null, bool keepWorldPosition = false,
        Dictionary<EngineObject, EngineObject>? map = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot instantiate destroyed node \"{original.name}\".");
        }

        map ??= new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        var copy = CloneNode(original, map, pairs);
        foreach (var (from, to) in pairs)
        {
            CopyFields(from, to, map);
        }

        var pose = keepWorldPosition ? original.Rect.CaptureWorldPose() : default;
        if (parent is not null)
        {
            copy.MoveTo(parent, pose);
        }
        else
        {
            copy.Rect.RestoreWorldPose(pose);
            if ((original.World ?? World.Current) is { } world)
            {
                world.ActiveScene.AdoptRoot(copy);
            }
        }
        return copy;
    }

    private static Node CloneNode(Node original, Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> pairs)
    {
        var copy = Node.CreateTemplate(original.name);
        if (!original.ActiveSelf)
        {
            copy.SetActive(false);
        }

        map[original] = copy;
        foreach (var c in original.Components)
        {
            var cc = c is RectTransform ? copy.Rect : copy.AddComponent(c.GetType());
            map[c] = cc;
            pairs.Add((c, cc));
        }
        foreach (var child in original.Children)
        {
            var childCopy = CloneNode(child, map, pairs);
            childCopy.SetParent(copy);
        }
        return copy;
    }

    internal static void CopyFields(object from, object to, Dictionary<EngineObject, EngineObject> map)
    {
        var st = StoredType.Of(from.GetType());
        foreach (var f in st.Fields)
        {
            var value = f.Info.GetValue(from);
            f.Info.SetValue(to, f.Shape.IsPlainValue ? value : Copy(value, f.Shape, map));
        }
    }

    private static object? Copy(object? value, Shape shape, Dictionary<EngineObject, EngineObject> map)
    {
        if (value is null || shape.IsPlainValue)
        {
            return value;
        }

        switch (shape.Kind)
        {
            case ShapeKind.Reference:
                var obj = (EngineObject)value;
                return map.TryGetValue(obj, out var mapped) ? mapped : obj;
            case ShapeKind.Array:
            {
                var source = (Array)value;
                var copy = Array.CreateInstance(shape.Element!.Type, source.Length);
                for (var i = 0; i < source.Length; i++)
                    {
                        copy.SetValue(Copy(source.GetValue(i), shape.Element, map), i);
                    }

                    return copy;
            }
            case ShapeKind.List:
            {
                var source = (IList)value;
                var copy = (IList)Activator.CreateInstance(shape.Type, source.Count)!;
                foreach (var item in source)
                    {
                        copy.Add(Copy(item, shape.Element!, map));
                    }

                    return copy;
            }
            case ShapeKind.Record:
            {
                // A boxed struct from GetValue is already a private copy; a class gets a fresh instance.
                var copy = shape.Type.IsValueType ? value : Activator.CreateInstance(shape.Type, nonPublic: true)!;
                foreach (var f in shape.Record!.Fields)
                {
                    var v = f.Info.GetValue(value);
                    f.Info.SetValue(copy, f.Shape.IsPlainValue ? v : Copy(v, f.Shape, map));
                }
                return copy;
            }
            default:
                return value;
        }
    }
}
