/*
 * Walks the types of the Quorel namespace in the runtime assembly by reflection and compares what
 * it finds with DeclaredTypesManifest. The theories take their rows from the type sources near the
 * top, so a type added to the assembly is tested without a new test method. A typical check builds
 * an instance with Create, drives its members with values from ArgumentFor or Sample, and judges
 * the outcome with IsEmpty through AssertAtZero and AssertStaticsAtZero. The static fields of the
 * runtime types and CallbackProbe.Calls are shared by the whole process, so a member that leaves
 * something behind would fail later checks that have nothing to do with it.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Engine;
using StoredFields;

namespace Quorel.Runtime.Tests;

/// <summary>
/// One table-driven pass over every scene type against the hand-written manifest: stored keys and their
/// order, enumerations, constants, a fresh instance at zero, inert operations, inert and keeping
/// properties, and events that hold no subscribers. Static state is shared, so this class runs alone.
/// </summary>
[Collection(nameof(StaticStateCollection))]
public class DeclaredTypesTests
{
    /// <summary>
    /// DeclaredOnly hides inherited members, so code that needs base-class fields has to walk the
    /// bases itself, as OwnInstanceFields does.
    /// </summary>
    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance |
        BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Also serves as the test for ownership: a member belongs to the scene code when its declaring
    /// type's assembly is this one, and to the engine or platform otherwise.
    /// </summary>
    private static readonly Assembly Runtime = typeof(LevelDefinition).Assembly;

    /// <summary>
    /// The namespace must match exactly, so types in Quorel.Core are left out, while nested types
    /// count because they report the namespace of their outer type. Types in the manifest's Working
    /// set escape the checks built on this list, so adding a type there removes it from the
    /// zero-state and inertness tests.
    /// </summary>
    private static IEnumerable<Type> OwnTypes() =>
        Runtime.GetTypes().Where(t => t.Namespace == "Quorel" && !t.IsDefined(typeof(CompilerGeneratedAttribute)) &&
                                      !DeclaredTypesManifest.Working.Contains(t));

    /// <summary>
    /// Static classes pass this filter, because they are classes that reflection reports as both
    /// abstract and sealed.
    /// </summary>
    private static IEnumerable<Type> DeclaredClassesAndStructs() =>
        OwnTypes().Where(t => !t.IsEnum && !t.IsInterface && !typeof(Delegate).IsAssignableFrom(t));

    public static TheoryData<Type> ManifestTypes() => new(DeclaredTypesManifest.StoredFields.Keys);

    /// <summary>
    /// Abstract together with sealed is how a static class appears in metadata. Such a type has no
    /// instance to inspect, so it is dropped here.
    /// </summary>
    public static TheoryData<Type> InstanceTypes() =>
        new(DeclaredClassesAndStructs().Where(t => !(t.IsAbstract && t.IsSealed)));

    /// <summary>
    /// Static classes stay in this source, so the tests that use it must carry a null instance for
    /// them.
    /// </summary>
    public static TheoryData<Type> EveryType() => new(DeclaredClassesAndStructs());

    [Fact]
    public void every_visible_type_is_in_the_manifest()
    {
        var listed = DeclaredTypesManifest.StoredFields.Keys
            .Concat(DeclaredTypesManifest.StaticTypes)
            .Concat(DeclaredTypesManifest.Enums.Keys)
            .ToHashSet();
        // The check runs one way: a visible type absent from the three manifest lists fails, and
        // interfaces are exempt. Visible delegate types are not exempt, since OwnTypes still
        // includes them.
        var missing = OwnTypes()
            .Where(t => IsVisibleOutside(t) && !listed.Contains(t) && !t.IsInterface)
            .Select(t => t.FullName)
            .ToList();
        Assert.Empty(missing);
    }

    [Theory]
    [MemberData(nameof(ManifestTypes))]
    public void stored_fields_are_the_data_keys_in_declaration_order(Type type)
    {
        // The manifest holds the keys as one string separated by spaces. Dropping empty entries
        // lets a type without stored fields be written as an empty string and still yield zero
        // expected keys.
        var expected = DeclaredTypesManifest.StoredFields[type]
            .Split(' ', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(expected, StoredFields(type).Select(f => f.Name));
        // The loader's own view: every key binds to a field whose type the data format can carry.
        Assert.Equal(expected, EngineStoredFields(type));
    }

    [Fact]
    public void former_names_alias_the_two_legacy_tool_clips()
    {
        // Each alias is rendered as type, field and former name, then sorted ordinally, so the
        // result does not depend on the order in which reflection returns types. An alias added to
        // another field makes the list longer and fails.
        var aliases = DeclaredClassesAndStructs()
            .SelectMany(t => t.GetFields(All))
            .SelectMany(f => f.GetCustomAttributes<FormerNameAttribute>().Select(a => $"{f.DeclaringType!.Name}.{f.Name}<-{a.Name}"))
            .OrderBy(s => s, StringComparer.Ordinal);
        Assert.Equal(["SoundManager.legacyEraserSFX<-eraserSFX", "SoundManager.legacyPencilSFX<-pencilSFX"], aliases);
    }

    [Fact]
    public void enumerations_have_their_members_and_stored_numbers()
    {
        var declared = OwnTypes().Where(t => t.IsEnum).ToHashSet();
        // Comparing the sorted sets in full catches both an enumeration missing from the manifest
        // and a manifest entry that no longer has a type.
        Assert.Equal(declared.OrderBy(t => t.FullName), DeclaredTypesManifest.Enums.Keys.OrderBy(t => t.FullName));
        foreach (var (type, members) in DeclaredTypesManifest.Enums)
        {
            // This must hold before the cast below, because unboxing an enum value to int throws
            // when the underlying type is something else.
            Assert.Equal(typeof(int), Enum.GetUnderlyingType(type));
            // Reflection promises no order for fields, so the metadata token supplies declaration
            // order. Asking for public static fields leaves out the instance field that holds the
            // value. Members A = 0 and B = 4 would give the text "A=0 B=4".
            var actual = string.Join(' ', type.GetFields(BindingFlags.Public | BindingFlags.Static)
                .OrderBy(f => f.MetadataToken)
                .Select(f => $"{f.Name}={(int)f.GetValue(null)!}"));
            Assert.Equal(members, actual);
        }
        Assert.True(typeof(VellixGameController.DrawingShortcut).IsDefined(typeof(FlagsAttribute)));
    }

    [Fact]
    public void constants_have_their_values()
    {
        foreach (var (type, name, value) in DeclaredTypesManifest.Constants)
        {
            var field = type.GetField(name, BindingFlags.Public | BindingFlags.Static);
            // IsLiteral tells a const from a static readonly field, which has no raw constant
            // value to read in the next step.
            Assert.True(field is { IsLiteral: true }, $"{type.Name}.{name} is not a constant");
            Assert.Equal(value, field!.GetRawConstantValue());
        }
        // The loop proves that the listed constants exist, and this count catches unlisted ones.
        // Private constants are counted too, although the loop looks up public fields, so adding a
        // private constant also makes the numbers differ.
        var declaredConstants = DeclaredClassesAndStructs()
            .SelectMany(t => t.GetFields(All).Where(f => f.IsLiteral).Select(f => (t, f.Name)))
            .ToHashSet();
        Assert.Equal(declaredConstants.Count, DeclaredTypesManifest.Constants.Length);
    }

    [Fact]
    public void no_declared_component_takes_part_in_the_frame()
    {
        // The engine visits only types that override a frame callback; inert ones must cost nothing.
        var callbacks = new[] { "Awake", "Start", "Update", "LateUpdate", "OnEnable", "OnDisable", "OnDestroy" };
        // The lookup is not limited to declared members, so it can return a callback inherited
        // from an engine base. The assembly filter discards those and keeps overrides written in
        // the runtime assembly, including ones inherited from a runtime base.
        var overriding = DeclaredClassesAndStructs()
            .Where(t => typeof(Behaviour).IsAssignableFrom(t))
            .SelectMany(t => callbacks.Select(c => (t, m: t.GetMethod(c, BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes))))
            .Where(x => x.m is not null && x.m.DeclaringType!.Assembly == Runtime)
            .Select(x => $"{x.t.Name}.{x.m!.Name}");
        Assert.Empty(overriding);
    }

    [Theory]
    [MemberData(nameof(InstanceTypes))]
    public void a_fresh_instance_holds_nothing(Type type)
    {
        var instance = Create(type);
        AssertAtZero(instance, type);
        // Creating the instance may have run constructors and static initialisers, so the statics
        // are checked after it.
        AssertStaticsAtZero();
    }

    [Theory]
    [MemberData(nameof(EveryType))]
    public void every_operation_answers_the_empty_value_and_changes_nothing(Type type)
    {
        // One instance serves the whole loop. The zero check after an operation is what lets the
        // next one start from an empty state.
        var instance = type.IsAbstract && type.IsSealed ? null : Create(type);
        foreach (var method in Operations(type))
        {
            var target = method.IsStatic ? null : instance;
            // The array is kept in a variable because reflection writes ref and out results back
            // into it, and they are read from there after the call.
            var args = method.GetParameters().Select(p => ArgumentFor(p.ParameterType)).ToArray();
            CallbackProbe.Calls = 0;
            // Rows match by type and method name, so overloads share one entry. A listed method is
            // judged by its answer alone and skips the state checks further down.
            var answer = DeclaredTypesManifest.Answers.Where(e => e.Type == type && e.Method == method.Name).ToList();
            if (answer.Count > 0)
            {
                Assert.Equal(answer[0].Value, method.Invoke(target, args));
                continue;
            }
            var throwing = DeclaredTypesManifest.Throwing.Where(e => e.Type == type && e.Method == method.Name).ToList();
            if (throwing.Count > 0)
            {
                // Reflection wraps an exception from the called method in
                // TargetInvocationException, so the one to judge is the inner one. IsType demands
                // the exact type and rejects a subclass.
                var error = Assert.Throws<TargetInvocationException>(() => method.Invoke(target, args)).InnerException;
                Assert.IsType(throwing[0].Exception, error);
                continue;
            }
            var result = method.Invoke(target, args);
            if (method.ReturnType != typeof(void))
            {
                Assert.True(IsEmpty(result, method.ReturnType), $"{type.Name}.{method.Name} answered {result}");
            }

            var parameters = method.GetParameters();
            for (var i = 0; i < parameters.Length; i++)
            {
                // An out int goes in as 7 and must come back as 0, which shows that the method
                // wrote the empty value. Plain ref parameters are not examined here.
                if (parameters[i].IsOut)
                {
                    Assert.True(IsEmpty(args[i], parameters[i].ParameterType.GetElementType()!),
                        $"{type.Name}.{method.Name} set out {parameters[i].Name} to {args[i]}");
                }
            }

            Assert.True(CallbackProbe.Calls == 0, $"{type.Name}.{method.Name} called a callback it was given");
            if (instance is not null)
            {
                AssertAtZero(instance, type);
            }

            AssertStaticsAtZero();
        }
    }

    [Theory]
    [MemberData(nameof(EveryType))]
    public void properties_keep_what_is_written_only_when_backed_by_a_value_of_their_own(Type type)
    {
        // A type without an entry yields null and then an empty set, so its writable properties
        // must all discard what they are given.
        DeclaredTypesManifest.KeptProperties.TryGetValue(type, out var keptList);
        var kept = (keptList ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        var instance = type.IsAbstract && type.IsSealed ? null : Create(type);
        // Indexers are skipped because the accessor calls below pass no index arguments.
        foreach (var property in type.GetProperties(All).Where(p => p.GetIndexParameters().Length == 0))
        {
            var getter = property.GetMethod;
            var setter = property.SetMethod;
            // A property may have just one accessor, so whichever exists decides whether it is
            // static.
            var target = (getter ?? setter)!.IsStatic ? null : instance;
            if (getter is not null)
            {
                Assert.True(IsEmpty(getter.Invoke(target, null), property.PropertyType), $"{type.Name}.{property.Name} is not empty");
            }

            if (setter is null)
            {
                // A property without a setter cannot keep a write, so listing it as kept is a
                // manifest error.
                Assert.DoesNotContain(property.Name, kept);
                continue;
            }
            var sample = Sample(property.PropertyType);
            try
            {
                setter.Invoke(target, [sample]);
                if (kept.Contains(property.Name))
                {
                    // Reading the field directly proves that the value was stored. For an int
                    // property the sample is 7: a kept one must show 7 in its field and its
                    // getter, an inert one must still answer 0.
                    Assert.Equal(sample, ReadBacking(type, property, target));
                    if (getter is not null)
                    {
                        Assert.Equal(sample, getter.Invoke(target, null));
                    }
                }
                else
                {
                    if (getter is not null)
                    {
                        Assert.True(IsEmpty(getter.Invoke(target, null), property.PropertyType),
                            $"{type.Name}.{property.Name} kept a write");
                    }

                    if (instance is not null)
                    {
                        AssertAtZero(instance, type);
                    }

                    AssertStaticsAtZero();
                }
            }
            finally
            {
                // Writing the empty value back, even after a failed assertion, keeps a static or
                // kept property from spoiling the next property and the tests of other types.
                setter.Invoke(target, [EmptyOf(property.PropertyType)]);
            }
        }
        // This is the reverse check: a kept name that is misspelt, removed or has lost its setter
        // would otherwise never be visited by the loop above.
        foreach (var name in kept)
        {
            Assert.NotNull(type.GetProperty(name, All)?.SetMethod);
        }
    }

    [Theory]
    [MemberData(nameof(EveryType))]
    public void events_accept_subscribers_and_keep_none(Type type)
    {
        var instance = type.IsAbstract && type.IsSealed ? null : Create(type);
        foreach (var e in type.GetEvents(All))
        {
            // An event with a field of its own could be raised; declared events have accessors only.
            Assert.Null(type.GetField(e.Name, All));
            var add = e.AddMethod!;
            var handler = (Delegate)Sample(e.EventHandlerType!)!;
            var target = add.IsStatic ? null : instance;
            add.Invoke(target, [handler]);
            e.RemoveMethod!.Invoke(target, [handler]);
            // The second removal finds no such subscriber, and it must pass quietly just like the
            // first.
            e.RemoveMethod!.Invoke(target, [handler]);
            if (instance is not null)
            {
                AssertAtZero(instance, type);
            }

            AssertStaticsAtZero();
        }
    }

    // ---- helpers ---------------------------------------------------------------------------------

    private static bool IsVisibleOutside(Type t) => t.IsPublic || t.IsNestedPublic && IsVisibleOutside(t.DeclaringType!);

    /// <summary>The fields the stored-field model names for this type and its bases in this assembly.</summary>
    private static IEnumerable<FieldInfo> StoredFields(Type type) =>
        RecordFields.Of(type).Stored.Select(f => f.Info).Where(f => f.DeclaringType!.Assembly == Runtime);

    /// <summary>The field names the engine's scene-data loader binds for a type, within this assembly.</summary>
    private static IEnumerable<string> EngineStoredFields(Type type)
    {
        // The engine type is reached by name, so a rename there fails at this lookup. Because this
        // is an iterator, the failure surfaces when the caller enumerates the result.
        var storedType = typeof(SceneData).Assembly.GetType("Engine.StoredType", throwOnError: true)!;
        var info = storedType.GetMethod("Of", BindingFlags.Public | BindingFlags.Static)!.Invoke(null, [type])!;
        var fields = (Array)storedType.GetProperty("Fields")!.GetValue(info)!;
        foreach (var field in fields)
        {
            var fi = (FieldInfo)field.GetType().GetProperty("Info")!.GetValue(field)!;
            // Fields declared by engine base classes are dropped, so the names can be compared
            // with the manifest, which lists fields of this assembly.
            if (fi.DeclaringType!.Assembly == Runtime)
            {
                yield return fi.Name;
            }
        }
    }

    private static IEnumerable<FieldInfo> OwnInstanceFields(Type type)
    {
        // Climbs from the type to its bases and stops at the first one outside the runtime
        // assembly. Private fields of a base are reached this way, which a single lookup on the
        // derived type would not return.
        for (var t = type; t is not null && t.Assembly == Runtime; t = t.BaseType)
        {
            foreach (var f in t.GetFields(All))
            {
                if (!f.IsStatic)
                {
                    yield return f;
                }
            }
        }
    }

    /// <summary>
    /// Special names cover property and event accessors and operators; the accessors have tests of
    /// their own. Generic methods are closed over int, which works for methods with a single type
    /// parameter whose constraints admit int.
    /// </summary>
    private static IEnumerable<MethodInfo> Operations(Type type) =>
        type.GetMethods(All).Where(m => !m.IsSpecialName && !m.IsDefined(typeof(CompilerGeneratedAttribute)) &&
                                        !m.IsAbstract && m.DeclaringType == type)
            .Select(m => m.IsGenericMethodDefinition ? m.MakeGenericMethod(typeof(int)) : m);

    private static object Create(Type type)
    {
        // A component is created by adding it to a node, so this case must come before the
        // constructor search.
        if (typeof(Component).IsAssignableFrom(type))
        {
            return Node.CreateTemplate("probe").AddComponent(type);
        }

        // A struct need not declare any constructor, in which case the search below would find
        // nothing; the activator still returns its zeroed value.
        if (type.IsValueType)
        {
            return Activator.CreateInstance(type)!;
        }

        // Takes the constructor with the fewest parameters, public or not, and passes empty
        // values, so a class built this way must accept null for its reference parameters.
        var ctor = type.GetConstructors(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance)
            .OrderBy(c => c.GetParameters().Length).First();
        return ctor.Invoke(ctor.GetParameters().Select(p => EmptyOf(p.ParameterType)).ToArray());
    }

    /// <summary>
    /// An argument that is not empty where that is cheap (numbers, flags, vectors, colours, texts), so an
    /// operation that hands back what it was given is caught; callbacks are probes that count calls.
    /// </summary>
    private static object? ArgumentFor(Type type)
    {
        // A ref or out parameter has a by-reference type, which must be reduced to its element
        // type before the comparisons below can match.
        if (type.IsByRef)
        {
            type = type.GetElementType()!;
        }

        if (type == typeof(string) || type.IsValueType)
        {
            return Sample(type);
        }

        // Reference types other than text and concrete delegates get null, so operations must cope
        // with null for them.
        if (!typeof(Delegate).IsAssignableFrom(type) || type.IsAbstract)
        {
            return null;
        }

        // Builds a delegate of the exact type at run time. Its body calls Hit and then returns the
        // default of the return type, so one probe fits any signature and the counter reveals
        // whether it was invoked.
        var invoke = type.GetMethod("Invoke")!;
        var parameters = invoke.GetParameters().Select(p => System.Linq.Expressions.Expression.Parameter(p.ParameterType)).ToArray();
        var body = System.Linq.Expressions.Expression.Block(
            System.Linq.Expressions.Expression.Call(typeof(CallbackProbe).GetMethod(nameof(CallbackProbe.Hit))!),
            System.Linq.Expressions.Expression.Default(invoke.ReturnType));
        return System.Linq.Expressions.Expression.Lambda(type, body, parameters).Compile();
    }

    private static object? EmptyOf(Type type)
    {
        if (type.IsByRef)
        {
            type = type.GetElementType()!;
        }

        // For a nullable value type the activator returns null, which agrees with what IsEmpty
        // expects. An int gives a boxed 0 and a string gives null.
        return type.IsValueType ? Activator.CreateInstance(type) : null;
    }

    private static bool IsEmpty(object? value, Type type)
    {
        if (type.IsByRef)
        {
            type = type.GetElementType()!;
        }

        // References and nullables are empty only when null, so an empty string, an empty array or
        // an int? holding 0 all count as a kept value.
        if (!type.IsValueType || Nullable.GetUnderlyingType(type) is not null)
        {
            return value is null;
        }

        if (value is null)
        {
            return false;
        }

        var actual = value.GetType();
        if (actual.IsPrimitive || actual.IsEnum || actual == typeof(decimal))
        {
            // The default is created from the runtime type because boxed values are equal only
            // when their types match.
            return Equals(value, Activator.CreateInstance(actual));
        }
        // Other structs are compared field by field: some have inert or refusing equality of their own.
        return actual.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance)
            .All(f => IsEmpty(f.GetValue(value), f.FieldType));
    }

    private static void AssertAtZero(object instance, Type type)
    {
        foreach (var field in OwnInstanceFields(type))
        {
            Assert.True(IsEmpty(field.GetValue(instance), field.FieldType),
                $"{type.Name}.{field.Name} holds {field.GetValue(instance)}");
        }
    }

    private static void AssertStaticsAtZero()
    {
        // Static fields of an open generic type have no value to read, so those types are skipped.
        // Constants are left out below since they are not state, while static readonly fields are
        // checked.
        foreach (var t in OwnTypes().Where(t => !t.IsEnum && !t.ContainsGenericParameters))
        {
            foreach (var f in t.GetFields(All).Where(f => f.IsStatic && !f.IsLiteral))
            {
                Assert.True(IsEmpty(f.GetValue(null), f.FieldType), $"static {t.Name}.{f.Name} holds {f.GetValue(null)}");
            }
        }
    }

    private static object? ReadBacking(Type type, PropertyInfo property, object? target)
    {
        // An auto-property stores its value in a field whose name is built from the property name.
        // A hand-written property has no such field, so listing one as kept fails here.
        var backing = type.GetField($"<{property.Name}>k__BackingField", All);
        Assert.True(backing is not null, $"{type.Name}.{property.Name} has no value of its own");
        return backing!.GetValue(target);
    }

    /// <summary>A value that is not the empty value of its type.</summary>
    private static object? Sample(Type type)
    {
        if (type == typeof(bool))
        {
            return true;
        }

        if (type == typeof(int))
        {
            return 7;
        }

        if (type == typeof(uint))
        {
            return 7u;
        }

        if (type == typeof(float))
        {
            return 1.5f;
        }

        if (type == typeof(string))
        {
            return "x";
        }

        // Converts the number 1 whether or not the enumeration names it, which is enough to differ
        // from the zero value.
        if (type.IsEnum)
        {
            return Enum.ToObject(type, 1);
        }

        // Must come before the general value-type branch, where the activator would return null
        // for a nullable. An int? is sampled as 7.
        if (Nullable.GetUnderlyingType(type) is { } inner)
        {
            return Sample(inner);
        }

        // Unlike the delegates from ArgumentFor, this one does not touch the call counter. It just
        // returns the default of its return type.
        if (typeof(Delegate).IsAssignableFrom(type))
        {
            var invoke = type.GetMethod("Invoke")!;
            var parameters = invoke.GetParameters().Select(p => System.Linq.Expressions.Expression.Parameter(p.ParameterType)).ToArray();
            var body = System.Linq.Expressions.Expression.Default(invoke.ReturnType);
            return System.Linq.Expressions.Expression.Lambda(type, body, parameters).Compile();
        }
        // Taken from a new node's own Rect, ahead of the general component branch that would add
        // one to a node.
        if (type == typeof(RectTransform))
        {
            return Node.CreateTemplate("sample").Rect;
        }

        if (type == typeof(Quorel.Core.VellixGrid))
        {
            // The smallest level used here: one cell and an empty room list, not a null one.
            return new Quorel.Core.VellixGrid(new Quorel.Core.LevelData { levelId = "sample", width = 1, height = 1, rooms = [] });
        }

        if (type == typeof(Color))
        {
            return new Color(1, 0.5f, 0.25f, 1);
        }

        if (type == typeof(System.Numerics.Vector2))
        {
            return System.Numerics.Vector2.One;
        }

        if (type == typeof(System.Numerics.Vector3))
        {
            return System.Numerics.Vector3.One;
        }

        if (type == typeof(System.Numerics.Vector4))
        {
            return System.Numerics.Vector4.One;
        }

        if (type == typeof(Rect))
        {
            return new Rect(1, 2, 3, 4);
        }

        if (type == typeof(double))
        {
            return 2.5;
        }

        if (type == typeof(ulong))
        {
            return 7ul;
        }

        if (typeof(Component).IsAssignableFrom(type))
        {
            return Node.CreateTemplate("sample").AddComponent(type);
        }

        if (type.IsValueType)
        {
            return Activator.CreateInstance(type);
        }

        return Create(type);
    }
}

/// <summary>
/// Counts calls made through the delegates that ArgumentFor compiles. Hit must stay public, since
/// it is looked up with the default reflection flags, and the counter must be reset before an
/// operation is invoked.
/// </summary>
public static class CallbackProbe
{
    public static int Calls;

    public static void Hit() => Calls++;
}

/// <summary>
/// Without this, other collections could run at the same time and change the static fields while
/// they are being checked for zero.
/// </summary>
[CollectionDefinition(nameof(StaticStateCollection), DisableParallelization = true)]
public class StaticStateCollection;
