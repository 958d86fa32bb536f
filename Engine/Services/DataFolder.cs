namespace Engine;

/// <summary>
/// The game's folder in the user's data folder: $&lt;override variable&gt; when set, else
/// $XDG_DATA_HOME/&lt;company&gt;/&lt;product&gt;, else ~/.local/share/&lt;company&gt;/&lt;product&gt;. The host names the game
/// (<see cref="Names"/>) before anything asks for the folder.
/// </summary>
public static class DataFolder
{
    private static DataFolderNames? names;

    /// <summary>The game's names, set by the host at start-up.</summary>
    public static DataFolderNames Names
    {
        get => Volatile.Read(ref names) ?? throw new InvalidOperationException("The host has not named the game's data folder (DataFolder.Names).");
        set => Volatile.Write(ref names, value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>The folder (not created).</summary>
    public static string Path => Resolve(Names, Environment.GetEnvironmentVariable);

    public static string Resolve(DataFolderNames names, Func<string, string?> environment)
    {
        var overridden = environment(names.OverrideVariable);
        if (!string.IsNullOrWhiteSpace(overridden))
        {
            return System.IO.Path.GetFullPath(overridden);
        }

        var xdg = environment("XDG_DATA_HOME");
        string root;
        if (!string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathRooted(xdg))
        {
            root = xdg;
        }
        else
        {
            var home = environment("HOME");
            if (string.IsNullOrWhiteSpace(home))
            {
                home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            }

            root = System.IO.Path.Combine(home, ".local", "share");
        }
        return System.IO.Path.Combine(root, names.Company, names.Product);
    }
}
