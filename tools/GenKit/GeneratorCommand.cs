namespace GenKit;

/// <summary>What a generator was asked to do: write its files, or only compare them with the committed ones.</summary>
public sealed record GeneratorArgs(bool Check, string? Folder);

/// <summary>
/// The command line every generator shares (tools/make-content runs them all with it):
///   (no arguments)        regenerate into the repository
///   --check               write nothing; fail when a committed file differs from a fresh run, naming each
///   --content &lt;folder&gt;  use another content root (a tool that writes beyond content/ takes --root instead)
/// </summary>
public static class GeneratorCommand
{
    /// <summary>The repository-wide command that regenerates everything.</summary>
    public const string Regenerate = "tools/make-content";

    /// <summary>The arguments, or none after printing the usage when they do not read.</summary>
    public static GeneratorArgs? Parse(string toolName, string[] args, string folderOption = "--content")
    {
        bool check = false;
        string? folder = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--check") check = true;
            else if (args[i] == folderOption && i + 1 < args.Length) folder = args[++i];
            else
            {
                Console.Error.WriteLine($"usage: {toolName} [--check] [{folderOption} <folder>]");
                return null;
            }
        }
        return new GeneratorArgs(check, folder);
    }

    /// <summary>Prints every stale file ("differs: …", "missing: …") and what mends them, or that all of
    /// <paramref name="checkedWhat"/> ("12 file(s)") are current; the exit code.</summary>
    public static int Report(string toolName, IReadOnlyCollection<string> differences, string checkedWhat)
    {
        foreach (var d in differences) Console.Error.WriteLine($"{toolName}: {d}");
        if (differences.Count == 0)
        {
            Console.WriteLine($"{toolName}: {checkedWhat}, all current");
            return 0;
        }
        Console.Error.WriteLine($"{toolName}: {differences.Count} file(s) out of date; run: {Regenerate}");
        return 1;
    }

    public static int Run(string toolName, string[] args, Func<GeneratedFiles> generate)
    {
        if (Parse(toolName, args) is not { } options) return 2;
        string content = options.Folder ?? Path.Combine(RepositoryRoot.Find(Directory.GetCurrentDirectory()), "content");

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

        if (options.Check)
        {
            // Named from the repository root, as the other generators name theirs, when the content is the repository's.
            var differences = files.Differences(content);
            if (options.Folder is null)
                differences = differences.Select(d => d.Insert(d.IndexOf(": ", StringComparison.Ordinal) + 2, "content/")).ToList();
            return Report(toolName, differences, $"{files.Files.Count} file(s)");
        }

        var written = files.Write(content);
        foreach (var w in written) Console.WriteLine("wrote " + w);
        foreach (var s in files.Stale(content)) Console.Error.WriteLine($"no recipe makes {s}: delete it or add its recipe back");
        long total = files.Files.Values.Sum(b => (long)b.Length);
        Console.WriteLine($"{toolName}: {files.Files.Count} file(s), {total / 1024.0:0.0} KiB, {written.Count} changed");
        return 0;
    }
}
