using Quorel.Tools.LayoutTemplate;

// dotnet run --project tools/LayoutTemplate -- [content folder]
// Rewrites the shipped interface layout template from VellixInterfaceSource.
var contentRoot = args.Length > 0 ? args[0] : "content";
if (!Directory.Exists(contentRoot))
{
    Console.Error.WriteLine($"LayoutTemplate: no content folder at {Path.GetFullPath(contentRoot)}");
    return 1;
}

var path = Path.Combine(contentRoot, VellixInterfaceSource.ResourceName + ".json");
File.WriteAllText(path, VellixInterfaceSource.Write(contentRoot));
Console.WriteLine($"LayoutTemplate: wrote {path}");
return 0;
