namespace Engine;

/// <summary>The names a game's folder is found by: its maker and product, and the environment variable that
/// moves the folder elsewhere (tests and portable runs).</summary>
public sealed record DataFolderNames(string Company, string Product, string OverrideVariable);
