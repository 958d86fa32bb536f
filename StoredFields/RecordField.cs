using System.Reflection;
using System.Runtime.CompilerServices;

namespace StoredFields;

/// <summary>One instance field of a record type, with what its declaration says about storing it.</summary>
public sealed class RecordField
{
    // The storage attributes belong to the engine's scene layer, which sits above this model; they are
    // matched by name, so a record of any layer can carry its own.
    private const string StoredName = "StoredAttribute";
    private const string NotStoredName = "NotStoredAttribute";
    private const string FormerNameName = "FormerNameAttribute";

    internal RecordField(FieldInfo info)
    {
        Info = info;
        var stored = false;
        var notStored = false;
        var compilerGenerated = false;
        var formerNames = new List<string>();
        foreach (var attribute in info.GetCustomAttributesData())
        {
            var type = attribute.AttributeType;
            if (type == typeof(CompilerGeneratedAttribute))
            {
                compilerGenerated = true;
            }
            else if (type.Name == StoredName)
            {
                stored = true;
            }
            else if (type.Name == NotStoredName)
            {
                notStored = true;
            }
            else if (type.Name == FormerNameName && attribute.ConstructorArguments is [{ Value: string former }])
            {
                formerNames.Add(former);
            }
        }

        // [NonSerialized] is a metadata flag, not an ordinary attribute; the flag is the one reliable way to see it.
#pragma warning disable SYSLIB0050
        IsNotSerialized = info.IsNotSerialized;
#pragma warning restore SYSLIB0050
        FormerNames = formerNames.ToArray();
        IsStored = !IsNotSerialized && !notStored && !compilerGenerated && (stored || (info.IsPublic && !info.IsInitOnly));
    }

    public FieldInfo Info { get; }

    public string Name => Info.Name;

    /// <summary>Earlier names data files may still use for it, from [FormerName("old")].</summary>
    public IReadOnlyList<string> FormerNames { get; }

    /// <summary>Public and not read-only, or marked [Stored]; never [NotStored], [NonSerialized] or a
    /// compiler's backing field.</summary>
    public bool IsStored { get; }

    /// <summary>Marked [NonSerialized]: a run-time cache of the record.</summary>
    public bool IsNotSerialized { get; }
}
