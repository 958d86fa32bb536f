/*
 * Computes a signature for each level LevelAssets reads from one folder and prints it, optionally
 * saving the bare digests to a file. The exit code is 0 on success, 1 for a missing folder and 2
 * when a level failed to load.
 */
using Quorel.Core;
using Quorel.Tools.LevelDigest;

// dotnet run --project tools/LevelDigest -- [levels folder] [--write path/to/verified-levels.txt]
// Prints one "digest<TAB>file" line per level asset; with --write also writes the digest list.
var folder = Path.Combine("content", "vellixlevels");
string? output = null;
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--write" && i + 1 < args.Length)
    {
        output = args[++i];
    }
    else
    {
        folder = args[i];
    }
}

if (!Directory.Exists(folder))
{
    Console.Error.WriteLine($"LevelDigest: no level folder at {Path.GetFullPath(folder)}");
    return 1;
}

var digests = new List<string>();
var failed = false;
foreach (var (file, level, failure) in LevelAssets.Read(folder))
{
    if (level is null)
    {
        Console.Error.WriteLine($"LevelDigest: {failure}");
        failed = true;
        // Going on lets one run report every failing level.
        continue;
    }

    var digest = ShippedLevelConfiguration.Signature(level);
    digests.Add(digest);
    Console.WriteLine($"{digest}\t{Path.GetFileName(file)}\t{level.levelId}");
}

// Leaving before the write keeps an incomplete list from replacing the output file.
if (failed)
{
    return 2;
}

if (output is not null)
{
    File.WriteAllLines(output, digests);
    Console.Error.WriteLine($"LevelDigest: wrote {digests.Count} digests to {output}");
}

return 0;
