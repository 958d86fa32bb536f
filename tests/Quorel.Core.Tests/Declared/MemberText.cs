/*
 * Selects the members a type itself declares and renders them as text, and supplies zero arguments
 * and instances for calling them. DeclaredRecordsTests compares the rendered lines with manifest
 * strings character by character, so a change of format here needs the same change in the
 * manifest. The listing methods choose and order members; the rendering methods build each line
 * from Access, Name and Parameters. Only the Keywords table is shared, and it is only read.
 */
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Quorel.Core.Tests.Declared;

/// <summary>Renders fields, members and types as short C#-like lines, so a manifest can be written as text.</summary>
internal static class MemberText
{
    /// <summary>
    /// DeclaredOnly keeps inherited members out, so each is checked on the type that declares it;
    /// NonPublic brings in backing fields and local functions.
    /// </summary>
    private const BindingFlags Declared =
        BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>Every field but constants, in declaration order.</summary>
    public static IEnumerable<FieldInfo> Fields(Type type) =>
        type.GetFields(Declared).Where(f => !f.IsLiteral).OrderBy(f => f.MetadataToken);

    /// <summary>
    /// Literal means const. A static readonly field is not literal and is listed by Fields instead.
    /// </summary>
    public static IEnumerable<FieldInfo> Constants(Type type) =>
        type.GetFields(Declared).Where(f => f.IsLiteral).OrderBy(f => f.MetadataToken);

    /// <summary>
    /// Static constructors are left out; a test looks for them through TypeInitializer.
    /// </summary>
    public static IEnumerable<ConstructorInfo> Constructors(Type type) =>
        type.GetConstructors(Declared).Where(c => !c.IsStatic);

    /// <summary>Methods that are not property accessors.</summary>
    public static IEnumerable<MethodInfo> Methods(Type type) =>
        type.GetMethods(Declared).Where(m => !m.IsSpecialName).OrderBy(m => m.MetadataToken);

    public static IEnumerable<PropertyInfo> Properties(Type type) =>
        type.GetProperties(Declared).OrderBy(p => p.MetadataToken);

    public static string Field(FieldInfo field)
    {
        var name = field.Name;
        // Storage of an auto-property: "<Text>k__BackingField" of type string becomes "auto string
        // Text". Its access and modifiers are not rendered.
        if (name.StartsWith('<') && name.EndsWith(">k__BackingField", StringComparison.Ordinal))
        {
            return $"auto {Name(field.FieldType)} {name[1..name.IndexOf('>')]}";
        }

        return $"{Access(field)}{(field.IsStatic ? " static" : "")}{(field.IsInitOnly ? " readonly" : "")} {Name(field.FieldType)} {name}";
    }

    public static string Constructor(ConstructorInfo ctor) => $"{Access(ctor)} .ctor({Parameters(ctor)})";

    public static string Method(MethodInfo method)
    {
        // The compiler chooses access and static for a local function, so neither goes into the
        // line.
        if (LocalFunction(method) is { } local)
        {
            return $"local {Name(method.ReturnType)} {local.Outer}.{local.Name}({Parameters(method)})";
        }

        return $"{Access(method)}{(method.IsStatic ? " static" : "")} {Name(method.ReturnType)} {method.Name}({Parameters(method)})";
    }

    public static string Property(PropertyInfo property)
    {
        // The getter's access stands for the whole property, and the setter shows its own only
        // when it differs: "public int X { get; private set; }". An init accessor also reads as
        // set.
        var accessor = property.GetMethod ?? property.SetMethod!;
        var parts = new List<string>();
        if (property.GetMethod is { } get)
        {
            parts.Add(Access(get) == Access(accessor) ? "get;" : $"{Access(get)} get;");
        }

        if (property.SetMethod is { } set)
        {
            parts.Add(Access(set) == Access(accessor) ? "set;" : $"{Access(set)} set;");
        }

        return $"{Access(accessor)}{(accessor.IsStatic ? " static" : "")} {Name(property.PropertyType)} {property.Name} {{ {string.Join(" ", parts)} }}";
    }

    /// <summary>The outer method and name of a compiled local function, or none.</summary>
    public static (string Outer, string Name)? LocalFunction(MethodInfo method)
    {
        var name = method.Name;
        // In "<Load>g__Parse|3_0" the marker is at 5, so the outer name is characters 1 to 4,
        // "Load", and the local name runs from 9 up to the bar, "Parse". Lambdas carry no such
        // marker and give null.
        var marker = name.IndexOf(">g__", StringComparison.Ordinal);
        if (!name.StartsWith('<') || marker < 0)
        {
            return null;
        }

        var end = name.IndexOf('|', marker);
        return (name[1..marker], name[(marker + 4)..end]);
    }

    /// <summary>Dotted path of a type through its declaring types, without the namespace.</summary>
    public static string Path(Type type) => type.DeclaringType is { } outer ? $"{Path(outer)}.{type.Name}" : type.Name;

    /// <summary>
    /// Recursive, so nested types render fully: a list of nullable int arrays is
    /// "List&lt;int?[]&gt;". By-reference types lose their marker here, and Parameters writes ref
    /// or out instead.
    /// </summary>
    public static string Name(Type type)
    {
        if (type.IsByRef)
        {
            return Name(type.GetElementType()!);
        }

        if (type.IsArray)
        {
            return Name(type.GetElementType()!) + "[]";
        }

        // Must come before the generic case, which would give "Nullable<int>" instead of "int?".
        if (Nullable.GetUnderlyingType(type) is { } inner)
        {
            return Name(inner) + "?";
        }

        if (Keywords.TryGetValue(type, out var keyword))
        {
            return keyword;
        }

        if (!type.IsGenericType)
        {
            return type.Name;
        }

        var arguments = type.GetGenericArguments().Select(Name);
        // Tuples read as "(int, string)", without element names. FullName can be null for open
        // generic types, hence the comparison with true.
        if (type.FullName?.StartsWith("System.ValueTuple`", StringComparison.Ordinal) == true)
        {
            return $"({string.Join(", ", arguments)})";
        }

        return $"{type.Name[..type.Name.IndexOf('`')]}<{string.Join(", ", arguments)}>";
    }

    /// <summary>Default arguments for a call: zero values, absent references.</summary>
    public static object?[] DefaultArguments(MethodBase method) =>
        method.GetParameters().Select(p =>
        {
            // A ref int parameter has a by-reference type, which is not a value type, so it is
            // unwrapped first to get 0 instead of null.
            var type = p.ParameterType.IsByRef ? p.ParameterType.GetElementType()! : p.ParameterType;
            return type.IsValueType ? Activator.CreateInstance(type) : null;
        }).ToArray();

    /// <summary>An instance to call instance members on: a real construction when one is provided.</summary>
    public static object Instance(Type type, bool constructionProvided) =>
        constructionProvided ? Activator.CreateInstance(type)! : RuntimeHelpers.GetUninitializedObject(type);

    /// <summary>
    /// Parameter names are not rendered, so renaming one changes nothing: "out int, string = null".
    /// Out is tested first because out parameters are by-reference too.
    /// </summary>
    private static string Parameters(MethodBase method) =>
        string.Join(", ", method.GetParameters().Select(p =>
            (p.IsOut ? "out " : p.ParameterType.IsByRef ? "ref " : "") + Name(p.ParameterType) + (p.IsOptional ? " = " + (p.DefaultValue ?? "null") : "")));

    private static string Access(FieldInfo f) =>
        f.IsPublic ? "public" : f.IsPrivate ? "private" : f.IsAssembly ? "internal" : "protected";

    /// <summary>
    /// The last case also covers protected internal and private protected.
    /// </summary>
    private static string Access(MethodBase m) =>
        m.IsPublic ? "public" : m.IsPrivate ? "private" : m.IsAssembly ? "internal" : "protected";

    /// <summary>
    /// A type missing here renders under its runtime name, so uint would read "UInt32".
    /// </summary>
    private static readonly Dictionary<Type, string> Keywords = new()
    {
        [typeof(int)] = "int", [typeof(long)] = "long", [typeof(bool)] = "bool", [typeof(float)] = "float",
        [typeof(double)] = "double", [typeof(string)] = "string", [typeof(byte)] = "byte", [typeof(void)] = "void",
        [typeof(object)] = "object",
    };
}
