using Quorel.Tools.DeskAssets;

// dotnet run --project tools/DeskAssets -c Release -- [--check] [content folder]
// Writes the paper texture, menu title picture, desk music and pencil sound from their fixed seeds;
// --check only reports the shipped files that differ from what it would write.
var check = args.Contains("--check");
var contentRoot = args.FirstOrDefault(a => a != "--check") ?? "content";
if (!Directory.Exists(contentRoot))
{
    Console.Error.WriteLine($"DeskAssets: no content folder at {Path.GetFullPath(contentRoot)}");
    return 1;
}

if (check)
{
    var stale = DeskAssetCatalog.Stale(contentRoot);
    foreach (var path in stale)
    {
        Console.Error.WriteLine($"DeskAssets: {path} differs from its generator");
    }

    if (stale.Count == 0)
    {
        Console.WriteLine("DeskAssets: every shipped desk asset equals its generator's output");
    }

    return stale.Count == 0 ? 0 : 1;
}

foreach (var entry in DeskAssetCatalog.Entries)
{
    var path = Path.Combine(contentRoot, entry.Path);
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    var bytes = entry.Generate(contentRoot);
    File.WriteAllBytes(path, bytes);
    Console.WriteLine($"DeskAssets: wrote {path} ({bytes.Length / 1024} KB)");
}
return 0;
