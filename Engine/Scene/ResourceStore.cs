using System.Reflection;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Loads resources from one content folder, by name (the path below the root with '/' and without the
/// extension: "vellixlevels/1house") and by folder, with caching: loading the same name as the same type
/// twice yields the same object. JSON scene-data files give assets and templates (a template asked for as
/// a component type gives that component of its root); other files give the types marked with
/// <see cref="FileResourceAttribute"/> (text assets here; textures, sprites, fonts and sounds where those
/// types live). Templates handed out are shared originals: instantiate them, do not edit them.
/// </summary>
public sealed class ResourceStore
{
    private readonly Dictionary<(string Path, Type Type), EngineObject> cache = new();
    private Dictionary<string, List<string>>? index;
    private List<(Type Type, FileResourceAttribute Attribute)>? fileTypes;
    // Worlds on several threads (parallel tests) may share a store; loads nest (asset references), so the
    // lock is the reentrant monitor.
    private readonly object gate = new();

    public ResourceStore(string root)
    {
        Root = Path.GetFullPath(root);
    }

    public string Root { get; }

    /// <summary>Forgets cached objects and the file index (content changed on disk).</summary>
    public void Refresh()
    {
        lock (gate)
        {
            cache.Clear();
            index = null;
            fileTypes = null;
        }
    }

    public T? Load<T>(string name) where T : EngineObject => (T?)Load(name, typeof(T));

    /// <summary>The resource of that name and type, or null when there is none.</summary>
    public EngineObject? Load(string name, Type type)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (gate)
        {
            return LoadLocked(name, type);
        }
    }

    private EngineObject? LoadLocked(string name, Type type)
    {
        if (!Index().TryGetValue(Normalise(name), out var files))
        {
            return null;
        }

        foreach (var file in files)
        {
            var obj = LoadFile(file, type, untyped: false);
            if (obj is not null)
            {
                return obj;
            }
        }
        return null;
    }

    /// <summary>Every resource in the folder and its subfolders that loads as T, ordered by name.</summary>
    public List<T> LoadAll<T>(string folder) where T : EngineObject
    {
        lock (gate)
        {
            return LoadAllLocked<T>(folder);
        }
    }

    private List<T> LoadAllLocked<T>(string folder) where T : EngineObject
    {
        var results = new List<T>();
        var prefix = Normalise(folder);
        if (prefix.Length > 0)
        {
            prefix += "/";
        }

        var untyped = typeof(T) == typeof(EngineObject) || typeof(T) == typeof(Asset);
        foreach (var (name, files) in Index().OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            if (!name.StartsWith(prefix, StringComparison.Ordinal))
            {
                continue;
            }

            foreach (var file in files)
            {
                if (LoadFile(file, typeof(T), untyped) is T t)
                {
                    results.Add(t);
                }
            }
        }
        return results;
    }

    /// <summary>
    /// Loads every asset the scene file names into the cache, so that loading the scene later finds them
    /// read. Safe on another thread (the store is locked): a program reads its first scene's assets while
    /// its window opens. A resource that fails here is left for the scene's own load to report.
    /// </summary>
    public void Preload(string sceneName)
    {
        var path = FindSceneFile(sceneName);
        if (path is null)
        {
            return;
        }

        using var doc = JsonDocument.Parse(File.ReadAllText(path), SceneData.ParseOptions);
        var names = new List<string>();
        CollectAssets(doc.RootElement, names);
        foreach (var name in names.Distinct(StringComparer.Ordinal))
        {
            try
            {
                Load<EngineObject>(name);
            }
            catch (Exception e) when (e is InvalidOperationException or IOException or SceneDataException or JsonException)
            {
            }
        }
    }

    private static void CollectAssets(JsonElement element, List<string> names)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                {
                    if (property.NameEquals("asset") && property.Value.ValueKind == JsonValueKind.String)
                    {
                        names.Add(property.Value.GetString()!);
                    }
                    else
                    {
                        CollectAssets(property.Value, names);
                    }
                }
                break;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray())
                {
                    CollectAssets(item, names);
                }

                break;
        }
    }

    /// <summary>For references in scene data: a component type may name a template, meaning its root's component.</summary>
    internal EngineObject? LoadForReference(string name, Type type)
    {
        var direct = Load(name, type);
        if (direct is not null)
        {
            return direct;
        }

        if (typeof(Component).IsAssignableFrom(type) && Load<Node>(name) is { } template)
        {
            return template.GetComponent(type);
        }

        return null;
    }

    private EngineObject? LoadFile(string fullPath, Type requested, bool untyped)
    {
        var ext = Path.GetExtension(fullPath).ToLowerInvariant();
        var resourceName = NameOf(fullPath);

        // A specific request may be served by a file type that claims the extension (a text asset of a
        // .json file, for instance); otherwise .json is scene data.
        var fileType = untyped ? PrimaryFileType(ext, requested) : FileTypeFor(ext, requested);
        if (ext == ".json" && (untyped || fileType is null || fileType == typeof(TextAsset) && requested != typeof(TextAsset)))
        {
            return LoadSceneDataFile(fullPath, resourceName, requested);
        }

        if (fileType is null)
        {
            return null;
        }

        if (cache.TryGetValue((fullPath, fileType), out var cached))
        {
            return cached;
        }

        var ctor = fileType.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [typeof(ResourceFile)])
            ?? throw new InvalidOperationException($"{fileType.FullName} is marked [FileResource] but has no constructor taking a ResourceFile.");
        EngineObject obj;
        try
        {
            obj = (EngineObject)ctor.Invoke([new ResourceFile(resourceName, fullPath, this)]);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            throw new InvalidOperationException($"Resource \"{resourceName}\" ({fullPath}) failed to load as {fileType.Name}: {e.InnerException.Message}", e.InnerException);
        }
        if (obj.name.Length == 0)
        {
            obj.name = Path.GetFileNameWithoutExtension(fullPath);
        }

        obj.ResourcePath = resourceName;
        cache[(fullPath, fileType)] = obj;
        return obj;
    }

    private EngineObject? LoadSceneDataFile(string fullPath, string resourceName, Type requested)
    {
        if (cache.TryGetValue((fullPath, typeof(SceneData)), out var cached))
        {
            return requested.IsInstanceOfType(cached) ? cached : null;
        }

        var label = Path.GetRelativePath(Root, fullPath).Replace('\\', '/');
        using var doc = SceneData.Parse(label, File.ReadAllText(fullPath));
        var kind = SceneData.KindOfFile(doc.RootElement, label);
        if (kind is not ("asset" or "template"))
        {
            return null; // scenes and other JSON are not resources
        }

        EngineObject obj;
        try
        {
            obj = SceneData.ReadFile(doc.RootElement, label, this, created =>
            {
                created.ResourcePath = resourceName;
                cache[(fullPath, typeof(SceneData))] = created;
            });
        }
        catch
        {
            // A half-read object must not be handed out by a later load.
            cache.Remove((fullPath, typeof(SceneData)));
            throw;
        }
        return requested.IsInstanceOfType(obj) ? obj : null;
    }

    private Type? FileTypeFor(string ext, Type requested)
    {
        Type? best = null;
        foreach (var (type, attr) in FileTypes())
        {
            if (Array.IndexOf(attr.Extensions, ext) < 0 || !requested.IsAssignableFrom(type))
            {
                continue;
            }

            if (type == requested)
            {
                return type;
            }

            if (best is null || attr.Primary)
            {
                best = type;
            }
        }
        return best;
    }

    private Type? PrimaryFileType(string ext, Type requested)
    {
        Type? first = null;
        foreach (var (type, attr) in FileTypes())
        {
            if (Array.IndexOf(attr.Extensions, ext) < 0 || !requested.IsAssignableFrom(type))
            {
                continue;
            }

            if (attr.Primary)
            {
                return type;
            }

            first ??= type;
        }
        return first;
    }

    private List<(Type, FileResourceAttribute)> FileTypes() =>
        fileTypes ??= TypeRegistry.TypesWith<FileResourceAttribute>().OrderBy(t => t.Type.FullName, StringComparer.Ordinal).ToList();

    private Dictionary<string, List<string>> Index()
    {
        if (index is not null)
        {
            return index;
        }

        var map = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        if (Directory.Exists(Root))
        {
            foreach (var file in Directory.EnumerateFiles(Root, "*", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
            {
                var name = NameOf(file);
                if (!map.TryGetValue(name, out var list))
                {
                    map[name] = list = new List<string>();
                }

                list.Add(file);
            }
        }
        return index = map;
    }

    private string NameOf(string fullPath)
    {
        var relative = Path.GetRelativePath(Root, fullPath).Replace('\\', '/');
        var ext = Path.GetExtension(relative);
        return ext.Length > 0 ? relative[..^ext.Length] : relative;
    }

    private static string Normalise(string name) => name.Replace('\\', '/').Trim('/');

    /// <summary>Full path of a scene file by resource name ("scenes/Start"), or null.</summary>
    public string? FindSceneFile(string name)
    {
        lock (gate)
        {
            return FindSceneFileLocked(name);
        }
    }

    private string? FindSceneFileLocked(string name)
    {
        if (!Index().TryGetValue(Normalise(name), out var files))
        {
            return null;
        }

        string? anyJson = null;
        foreach (var f in files)
        {
            if (!f.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }

            anyJson ??= f;
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(f), SceneData.ParseOptions);
                if (SceneData.KindOfFile(doc.RootElement, Path.GetRelativePath(Root, f).Replace('\\', '/')) == "scene")
                {
                    return f;
                }
            }
            catch (JsonException)
            {
                return f; // let the loader report the broken file
            }
        }
        return anyJson; // not a scene: the loader says so, naming the file
    }
}
