namespace Engine;

/// <summary>
/// The game's folder in the user's data folder: $QUOREL_DATA_DIR when set (tests and portable runs),
/// else $XDG_DATA_HOME/Quillmere/Quorel, else ~/.local/share/Quillmere/Quorel.
/// </summary>
public static class DataFolder
{
    public const string OverrideVariable = "QUOREL_DATA_DIR";
    public const string Company = "Quillmere";
    public const string Product = "Quorel";

    /// <summary>The folder (not created).</summary>
    public static string Path => Resolve(Environment.GetEnvironmentVariable);

    public static string Resolve(Func<string, string?> environment)
    {
        var overridden = environment(OverrideVariable);
        if (!string.IsNullOrWhiteSpace(overridden)) return System.IO.Path.GetFullPath(overridden);
        var xdg = environment("XDG_DATA_HOME");
        string root;
        if (!string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathRooted(xdg)) root = xdg;
        else
        {
            var home = environment("HOME");
            if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            root = System.IO.Path.Combine(home, ".local", "share");
        }
        return System.IO.Path.Combine(root, Company, Product);
    }
}
