/*
 * Resolves full type names to reflection types and scans assemblies for attributed types and
 * methods. Find stops at the first stage that answers: its cache, the registered assemblies, the
 * loaded non-dynamic ones, then those again after loading what they reference. The two attribute
 * scans look only at registered assemblies, so an assembly has to be registered before a scan runs
 * to be covered by it, whereas Find can reach unregistered ones. One lock guards the list and the
 * cache; the scans take a copy of the list and reflect outside the lock.
 */
using System.Reflection;

namespace Engine;

/// <summary>
/// Finds component and asset types by full type name ("Quorel.LevelDefinition") for scene data.
/// Explicitly registered assemblies are searched first, then every assembly loaded in the process.
/// </summary>
public static class TypeRegistry
{
    private static readonly object Gate = new();
    /// <summary>
    /// List order is search order: this engine's own assembly comes first, so its type wins when
    /// another registered assembly defines the same full name.
    /// </summary>
    private static readonly List<Assembly> Registered = new() { typeof(TypeRegistry).Assembly };
    /// <summary>
    /// Holds hits only. A name that was not found is searched again on the next call, so it can
    /// still resolve once its assembly is registered or loaded.
    /// </summary>
    private static readonly Dictionary<string, Type> Found = new(StringComparer.Ordinal);

    public static void Register(Assembly assembly)
    {
        lock (Gate)
        {
            // A duplicate entry would make the attribute scans report the same types and methods
            // twice.
            if (!Registered.Contains(assembly))
            {
                Registered.Add(assembly);
            }
        }
    }

    public static IReadOnlyList<Assembly> RegisteredAssemblies
    {
        get { lock (Gate)
            {
                // A copy, so callers can loop over it without the lock while another thread
                // registers an assembly.
                return Registered.ToArray();
            }
        }
    }

    /// <summary>The type of that full name, or null when there is none (an empty or blank name included).</summary>
    public static Type? Find(string fullName)
    {
        if (string.IsNullOrWhiteSpace(fullName))
        {
            return null;
        }

        lock (Gate)
        {
            if (Found.TryGetValue(fullName, out var cached))
            {
                return cached;
            }

            var type = Search(Registered, fullName)
                ?? Search(AppDomain.CurrentDomain.GetAssemblies().Where(a => !a.IsDynamic), fullName);
            // An assembly that nothing has touched yet is not loaded: load what the loaded ones reference.
            if (type is null && LoadReferencedAssemblies())
            {
                // Searched again only when a load succeeded; otherwise the set of assemblies is
                // the one that just gave no match.
                type = Search(AppDomain.CurrentDomain.GetAssemblies().Where(a => !a.IsDynamic), fullName);
            }

            if (type is not null)
            {
                Found[fullName] = type;
            }

            return type;
        }
    }

    /// <summary>
    /// Walks the references breadth first and returns whether at least one assembly was loaded. If
    /// the game references A and A references B, A is loaded and queued, and taking A from the
    /// queue then leads to B.
    /// </summary>
    private static bool LoadReferencedAssemblies()
    {
        var loadedAny = false;
        // Keyed by simple name without version. Names are added before the load is tried, so
        // circular references end and a failed name is not retried within this walk.
        var known = new HashSet<string>(AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetName().Name ?? ""), StringComparer.Ordinal);
        var queue = new Queue<Assembly>(AppDomain.CurrentDomain.GetAssemblies().Where(a => !a.IsDynamic && !IsFramework(a.GetName())));
        while (queue.Count > 0)
        {
            foreach (var reference in queue.Dequeue().GetReferencedAssemblies())
            {
                if (IsFramework(reference) || !known.Add(reference.Name ?? ""))
                {
                    continue;
                }

                try
                {
                    queue.Enqueue(Assembly.Load(reference));
                    loadedAny = true;
                }
                catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
                {
                    // Not shipped with the program: nothing to search there.
                }
            }
        }
        return loadedAny;
    }

    /// <summary>
    /// A plain prefix test, so any assembly whose name starts with "System" or "Microsoft" counts,
    /// as does one without a name. The walk neither loads nor follows these; Find still searches
    /// the ones already loaded.
    /// </summary>
    private static bool IsFramework(AssemblyName name) =>
        name.Name is null || name.Name.StartsWith("System", StringComparison.Ordinal) ||
        name.Name.StartsWith("Microsoft", StringComparison.Ordinal) || name.Name is "mscorlib" or "netstandard";

    private static Type? Search(IEnumerable<Assembly> assemblies, string fullName)
    {
        foreach (var a in assemblies)
        {
            var t = a.GetType(fullName, throwOnError: false);
            if (t is not null)
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>Static parameterless methods carrying <typeparamref name="TAttribute"/> in the registered assemblies.</summary>
    internal static List<MethodInfo> StaticMethodsWith<TAttribute>() where TAttribute : Attribute
    {
        var list = new List<MethodInfo>();
        foreach (var a in RegisteredAssemblies)
        {
            Type[] types;
            // GetTypes throws if even one type cannot be loaded. The exception carries the types
            // that did load, with null in place of the others, so the scan goes on with the rest.
            try { types = a.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            foreach (var t in types)
            {
                foreach (var m in t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // Generic methods, and methods of open generic types, cannot be invoked
                    // without type arguments and are left out.
                    if (m.IsDefined(typeof(TAttribute), false) && m.GetParameters().Length == 0 && !m.ContainsGenericParameters)
                    {
                        list.Add(m);
                    }
                }
            }
        }
        return list;
    }

    /// <summary>Concrete types carrying <typeparamref name="TAttribute"/> in the registered assemblies.</summary>
    internal static List<(Type Type, TAttribute Attribute)> TypesWith<TAttribute>() where TAttribute : Attribute
    {
        var list = new List<(Type, TAttribute)>();
        foreach (var a in RegisteredAssemblies)
        {
            Type[] types;
            try { types = a.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            foreach (var t in types)
            {
                // Interfaces and static classes are abstract to reflection as well, so they are
                // skipped here too.
                if (t.IsAbstract)
                {
                    continue;
                }

                // A subclass of an attributed type is not listed unless it carries the attribute
                // itself.
                var attr = t.GetCustomAttribute<TAttribute>(inherit: false);
                if (attr is not null)
                {
                    list.Add((t, attr));
                }
            }
        }
        return list;
    }
}
