/*
 * Checks by reflection that the types of Quorel.Core match what DeclaredManifest lists for them,
 * then checks a few working members by value. The theories take a type path or enum name from
 * TypeNames or EnumNames and look its manifest row up again. MemberText turns the real members
 * into text lines, which are compared with the lines in the row. Members a row lists as not
 * provided are also invoked and must throw NotSupportedException naming themselves. One test scans
 * the source text, so that a public type without a row is noticed.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;

namespace Quorel.Core.Tests.Declared;

public class DeclaredRecordsTests
{
    /// <summary>
    /// Hands out paths rather than manifest rows, so each type shows up as its own readable test
    /// case; Entry turns the path back into its row.
    /// </summary>
    public static TheoryData<string> TypeNames()
    {
        var data = new TheoryData<string>();
        foreach (var entry in DeclaredManifest.Types)
        {
            data.Add(MemberText.Path(entry.Type));
        }

        return data;
    }

    /// <summary>
    /// Enums go by simple name alone, so two enums of the same name would make the Single lookup in
    /// the enum test throw.
    /// </summary>
    public static TheoryData<string> EnumNames()
    {
        var data = new TheoryData<string>();
        foreach (var entry in DeclaredManifest.Enums)
        {
            data.Add(entry.Type.Name);
        }

        return data;
    }

    /// <summary>
    /// Throws when no row or more than one row has the path, so a type listed twice in the manifest
    /// fails its own cases.
    /// </summary>
    private static DeclaredType Entry(string path) => DeclaredManifest.Types.Single(t => MemberText.Path(t.Type) == path);

    [Theory]
    [MemberData(nameof(TypeNames))]
    public void shape_fields_and_constants_are_exactly_the_declared_ones(string path)
    {
        var entry = Entry(path);
        var type = entry.Type;

        Assert.Equal("Quorel.Core", type.Namespace);
        Assert.True(type.IsPublic || type.IsNestedPublic, $"{path} is not public");
        // C# compiles a static class to one that is both abstract and sealed, which is why that
        // pair identifies it. A row without a Base expects object as the base type.
        switch (entry.Shape)
        {
            case Shape.StaticClass:
                Assert.True(type.IsClass && type.IsAbstract && type.IsSealed, $"{path} is not a static class");
                break;
            case Shape.Interface:
                Assert.True(type.IsInterface, $"{path} is not an interface");
                break;
            default:
                Assert.True(type.IsClass && !type.IsAbstract, $"{path} is not a plain class");
                Assert.Equal(entry.Base ?? typeof(object), type.BaseType);
                break;
        }

        Assert.Equal(entry.Serializable, type.GetCustomAttributes(typeof(SerializableAttribute), false).Length == 1);
        // Compared in declaration order, so moving a field in the source fails here even when
        // nothing else changed.
        Assert.Equal(entry.Fields, MemberText.Fields(type).Select(MemberText.Field));
        // A public int constant X of 5 reads "public const int X = 5". Whatever is not public is
        // written as private.
        Assert.Equal(entry.Constants, MemberText.Constants(type).Select(c =>
            $"{(c.IsPublic ? "public" : "private")} const {MemberText.Name(c.FieldType)} {c.Name} = {c.GetRawConstantValue()}"));
    }

    [Theory]
    [MemberData(nameof(TypeNames))]
    public void every_member_is_either_provided_or_declared_as_not_provided(string path)
    {
        var entry = Entry(path);
        if (entry.Shape == Shape.Interface)
        {
            return;
        }

        // Both sides are sorted ordinally, so order in the manifest is free, but duplicates still
        // count: a member listed as both provided and not provided appears twice and fails.
        var actual = MemberText.Constructors(entry.Type).Select(MemberText.Constructor)
            .Concat(MemberText.Properties(entry.Type).Select(MemberText.Property))
            .Concat(MemberText.Methods(entry.Type).Select(MemberText.Method))
            .Order(StringComparer.Ordinal);
        var expected = entry.Provided.Concat(entry.NotProvided).Order(StringComparer.Ordinal);

        Assert.Equal(expected, actual);
    }

    [Theory]
    [MemberData(nameof(TypeNames))]
    public void no_class_initialisation_runs_and_static_data_stays_absent(string path)
    {
        var type = Entry(path).Type;

        // Initialisers on static fields compile into the type initialiser too, so adding one such
        // as "static int x = 1" fails here. Constants need none.
        Assert.Null(type.TypeInitializer);
        foreach (var field in MemberText.Fields(type).Where(f => f.IsStatic))
        {
            // GetValue returns a boxed value, so a value type is compared with a boxed default of
            // the same type, and a reference with null.
            var zero = field.FieldType.IsValueType ? Activator.CreateInstance(field.FieldType) : null;
            Assert.True(Equals(zero, field.GetValue(null)), $"{path}.{field.Name} is set without a class initialisation");
        }
    }

    [Theory]
    [MemberData(nameof(TypeNames))]
    public void a_new_instance_has_every_field_at_its_zero_value(string path)
    {
        var entry = Entry(path);
        if (!entry.Constructible)
        {
            return;
        }

        var fresh = Activator.CreateInstance(entry.Type)!;

        foreach (var field in MemberText.Fields(entry.Type).Where(f => !f.IsStatic))
        {
            var zero = field.FieldType.IsValueType ? Activator.CreateInstance(field.FieldType) : null;
            Assert.True(Equals(zero, field.GetValue(fresh)), $"{path}.{field.Name} is {field.GetValue(fresh)} when new");
        }
    }

    /// <summary>Every member not provided, private ones and local functions included, refuses with its name.</summary>
    [Theory]
    [MemberData(nameof(TypeNames))]
    public void each_operation_not_provided_raises_not_supported_naming_it(string path)
    {
        var entry = Entry(path);
        if (entry.Shape == Shape.Interface)
        {
            return;
        }

        var type = entry.Type;
        // Holds rendered lines, the same text MemberText produces, so a member is picked only when
        // its whole signature matches the manifest.
        var notProvided = entry.NotProvided.ToHashSet();
        var calls = 0;

        foreach (var ctor in MemberText.Constructors(type).Where(c => notProvided.Contains(MemberText.Constructor(c))))
        {
            // Without DoNotWrapExceptions the failure would arrive inside a
            // TargetInvocationException, and Refuses accepts only NotSupportedException itself.
            Refuses($"{path} constructor", () => ctor.Invoke(BindingFlags.DoNotWrapExceptions, null, MemberText.DefaultArguments(ctor), null));
            calls++;
        }

        foreach (var property in MemberText.Properties(type).Where(p => notProvided.Contains(MemberText.Property(p))))
        {
            // A property is one manifest line but up to two calls; OfType drops the accessor that
            // is missing.
            foreach (var accessor in new[] { property.GetMethod, property.SetMethod }.OfType<MethodInfo>())
            {
                Refuses($"{path}.{property.Name}", () => Call(entry, accessor));
                calls++;
            }
        }

        foreach (var method in MemberText.Methods(type).Where(m => notProvided.Contains(MemberText.Method(m))))
        {
            // A local function is expected to name itself through its outer method, as in
            // "Type.Outer.Inner", not by its compiled name.
            var name = MemberText.LocalFunction(method) is { } local ? $"{local.Outer}.{local.Name}" : method.Name;
            Refuses($"{path}.{name}", () => Call(entry, method));
            calls++;
        }

        // Get and set count separately, so calls may exceed the number of lines. Fewer calls mean
        // that a line matched no real member.
        Assert.True(calls >= entry.NotProvided.Length, $"{path}: {calls} calls for {entry.NotProvided.Length} declared operations");
    }

    [Theory]
    [MemberData(nameof(EnumNames))]
    public void enumerations_have_exactly_their_members_and_numbers(string name)
    {
        var (type, members) = DeclaredManifest.Enums.Single(e => e.Type.Name == name);

        Assert.Equal("Quorel.Core", type.Namespace);
        Assert.Equal(typeof(int), Enum.GetUnderlyingType(type));
        // Asking for static fields leaves out the instance field that holds an enum's value. The
        // int check above must come first, because the cast below unboxes to exactly int.
        var actual = type.GetFields(BindingFlags.Public | BindingFlags.Static)
            .OrderBy(f => f.MetadataToken)
            .Select(f => (f.Name, (int)f.GetRawConstantValue()!));
        Assert.Equal(members, actual);
    }

    [Fact]
    public void statistics_backend_declares_its_three_operations_in_slot_order()
    {
        // Ordered by metadata token, so swapping two operations in the interface fails even though
        // their signatures are unchanged.
        var slots = typeof(IVellixStatisticsBackend).GetMethods().OrderBy(m => m.MetadataToken).Select(MemberText.Method);

        Assert.Equal(DeclaredManifest.StatisticsBackendSlots, slots);
    }

    [Fact]
    public void every_type_in_the_declared_sources_is_in_the_manifest()
    {
        // A type added to the declared files without a manifest row would escape every check above.
        var sources = Path.Combine(RepositoryRoot(), "Quorel.Core", "Declared");
        // Reads the top folder only and works on text, collecting simple names; nested types are
        // found by their own name as well.
        var declared = Directory.GetFiles(sources, "*.cs")
            .SelectMany(file => TypeDeclaration.Matches(File.ReadAllText(file)))
            .Select(match => match.Groups[1].Value)
            .ToHashSet();
        var listed = DeclaredManifest.Types.Select(t => t.Type.Name)
            .Concat(DeclaredManifest.Enums.Select(e => e.Type.Name))
            .ToHashSet();

        // An empty or wrong folder would let the next check pass with nothing to compare. Together
        // the two checks make both sets equal.
        Assert.True(declared.Count >= listed.Count, $"only {declared.Count} types found under {sources}");
        Assert.Empty(declared.Except(listed));
    }

    [Fact]
    public void stored_accessors_answer_the_stored_value()
    {
        // Their constructions are not provided, so the stored values are put in place directly.
        var line = (RequirementLine)RuntimeHelpers.GetUninitializedObject(typeof(RequirementLine));
        // No constructor has run on this object, so the backing field is the way to give the
        // getter something to return.
        Backing(typeof(RequirementLine), "Text").SetValue(line, "卧室至少一扇窗");
        Assert.Equal("卧室至少一扇窗", line.Text);

        var storage = (VellixSaveFileStorage)RuntimeHelpers.GetUninitializedObject(typeof(VellixSaveFileStorage));
        Assert.Null(storage.DirectoryPath);
        Backing(typeof(VellixSaveFileStorage), "DirectoryPath").SetValue(storage, "/saves");
        Assert.Equal("/saves", storage.DirectoryPath);
    }

    [Fact]
    public void default_difficulty_thresholds_rise_strictly_from_zero_and_a_new_tuning_leaves_them_unset()
    {
        var thresholds = DifficultyTuning.DefaultThresholds.ToArray();

        Assert.Equal([0f, 5f, 10f, 17f, 25f, 36f, 50f, 68f], thresholds);
        // Pairs each value with its successor, (0, 5) up to (50, 68); Zip stops at the shorter
        // sequence, so eight values give seven pairs.
        Assert.All(thresholds.Zip(thresholds.Skip(1)), pair => Assert.True(pair.First < pair.Second));
        Assert.Null(new DifficultyTuning().thresholds);
    }

    [Fact]
    public void a_career_stage_keeps_the_five_values_written_into_it()
    {
        // The career asset fills a stage field by field after the empty construction.
        var stage = new CareerStage { title = "实习建筑师", firstLevel = 1, lastLevel = 3, isTerminal = true, hideUntilUnlocked = true };

        Assert.Equal(("实习建筑师", 1, 3, true, true),
            (stage.title, stage.firstLevel, stage.lastLevel, stage.isTerminal, stage.hideUntilUnlocked));
        // The constructor taking all five values is not provided, so a stage can only be filled
        // through its fields.
        Assert.Throws<NotSupportedException>(() => new CareerStage("x", 1, 3, false, false));
    }

    /// <summary>
    /// Group 1 is the type name: "public static class Foo" yields Foo. Only static, sealed and
    /// abstract may stand between public and the kind.
    /// </summary>
    private static readonly Regex TypeDeclaration =
        new(@"\bpublic\s+(?:static\s+|sealed\s+|abstract\s+)*(?:class|enum|interface|struct|record)\s+(\w+)");

    /// <summary>
    /// Climbs from the test output folder to the first parent holding Quorel.sln, so the tests need
    /// the repository around them; past the drive root it throws.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Quorel.sln")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("Quorel.sln not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Arguments are all zero or null, so a member that checked its input before refusing would
    /// throw something else and fail in Refuses.
    /// </summary>
    private static object? Call(DeclaredType entry, MethodInfo method)
    {
        var target = method.IsStatic ? null : MemberText.Instance(entry.Type, entry.Constructible);
        return method.Invoke(target, BindingFlags.DoNotWrapExceptions, null, MemberText.DefaultArguments(method), null);
    }

    /// <summary>
    /// Assert.Throws wants the exact exception type. The added space ends the name, so a message
    /// about "A.GetAll" does not pass for "A.Get".
    /// </summary>
    private static void Refuses(string operation, Action call)
    {
        var failure = Assert.Throws<NotSupportedException>(call);
        Assert.StartsWith(operation + " ", failure.Message);
    }

    /// <summary>
    /// Relies on the name the compiler gives auto-property storage, so it finds nothing for a
    /// property with a hand-written body.
    /// </summary>
    private static FieldInfo Backing(Type type, string property) =>
        type.GetField($"<{property}>k__BackingField", BindingFlags.Instance | BindingFlags.NonPublic)!;

}
