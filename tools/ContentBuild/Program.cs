using ContentBuild;

// Writes the generated content (stage tables, object templates) from the sources in this folder.
//   ContentBuild all [repository root]     rewrite every generated file
//   ContentBuild check [repository root]   fail when a committed file differs from a fresh build
try
{
    if (args.Length >= 1 && args[0] is "all" or "check")
    {
        var root = args.Length > 1 ? args[1] : Generated.FindRepositoryRoot(Directory.GetCurrentDirectory());
        if (args[0] == "all")
        {
            int written = Generated.WriteAll(root);
            Console.WriteLine($"{written} file(s) written");
            return 0;
        }
        var stale = Generated.Differences(root);
        foreach (var path in stale)
            Console.Error.WriteLine("out of date: " + path);
        if (stale.Count > 0)
            Console.Error.WriteLine($"{stale.Count} generated file(s) are out of date; run: dotnet run --project tools/ContentBuild -- all");
        return stale.Count > 0 ? 1 : 0;
    }
    Console.Error.WriteLine("usage: ContentBuild all [root] | check [root]");
    return 2;
}
catch (Exception ex) when (ex is ContentSourceException or IOException)
{
    Console.Error.WriteLine(ex.Message);
    return 1;
}
