namespace GenKit;

/// <summary>
/// The command line both generators share:
///   (no arguments)        regenerate into the repository's content/ folder
///   --check               write nothing; fail when a committed file differs from a fresh run
///   --content &lt;folder&gt;  use another content root
/// </summary>
public static class GeneratorCommand
{
    public static int Run(string toolName, string[] args, Func<GeneratedFiles> generate)
    {
        bool check = false;
        string? content = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--check") check = true;
            else if (args[i] == "--content" && i + 1 < args.Length) content = args[++i];
            else
            {
                Console.Error.WriteLine($"usage: {toolName} [--check] [--content <folder>]");
                return 2;
            }
        }
        content ??= Path.Combine(RepositoryRoot.Find(Directory.GetCurrentDirectory()), "content");

        GeneratedFiles files;
        try
        {
            files = generate();
        }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine($"{toolName}: {ex.Message}");
            return 1;
        }

        if (check)
        {
            var differences = files.Differences(content);
            foreach (var d in differences) Console.Error.WriteLine(d);
            if (differences.Count > 0)
                Console.Error.WriteLine($"{differences.Count} file(s) out of date; run: dotnet run --project tools/{toolName}");
            return differences.Count > 0 ? 1 : 0;
        }

        var written = files.Write(content);
        foreach (var w in written) Console.WriteLine("wrote " + w);
        foreach (var s in files.Stale(content)) Console.Error.WriteLine($"no recipe makes {s}: delete it or add its recipe back");
        long total = files.Files.Values.Sum(b => (long)b.Length);
        Console.WriteLine($"{toolName}: {files.Files.Count} file(s), {total / 1024.0:0.0} KiB, {written.Count} changed");
        return 0;
    }
}

public static class RepositoryRoot
{
    /// <summary>The nearest folder at or above <paramref name="start"/> that holds the solution file.</summary>
    public static string Find(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Korvandel.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("no Korvandel.slnx at or above " + start);
    }
}
