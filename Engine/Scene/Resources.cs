namespace Engine;

/// <summary>
/// Resource loading for the world running on this thread (its <see cref="World.Resources"/>), else the
/// default store over "content/" beside the executable.
/// </summary>
public static class Resources
{
    private static ResourceStore? defaultStore;

    /// <summary>The store used by worlds that were given none: "content/" beside the executable.</summary>
    public static ResourceStore Default
    {
        get => defaultStore ??= new ResourceStore(Path.Combine(AppContext.BaseDirectory, "content"));
        set => defaultStore = value ?? throw new ArgumentNullException(nameof(value));
    }

    private static ResourceStore Store => World.Current?.Resources ?? Default;

    public static T? Load<T>(string name) where T : EngineObject => Store.Load<T>(name);

    public static EngineObject? Load(string name, Type type) => Store.Load(name, type);

    public static List<T> LoadAll<T>(string folder) where T : EngineObject => Store.LoadAll<T>(folder);

    public static List<EngineObject> LoadAll(string folder) => Store.LoadAll<EngineObject>(folder);
}
