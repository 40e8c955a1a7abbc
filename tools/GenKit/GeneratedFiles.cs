namespace GenKit;

/// <summary>
/// The files a generator makes, by content-relative path ("UI/UIIcon/Blank.png"), and how they compare with the
/// committed ones. A generator owns whole folders for one extension: a file of that kind there that no recipe
/// makes is stale, so a removed or renamed recipe cannot leave its old output behind.
/// </summary>
public sealed class GeneratedFiles
{
    private readonly SortedDictionary<string, byte[]> _files = new(StringComparer.Ordinal);

    public GeneratedFiles(string extension, params string[] ownedFolders)
    {
        Extension = extension;
        OwnedFolders = ownedFolders;
    }

    /// <summary>Like ".png".</summary>
    public string Extension { get; }

    /// <summary>Content-relative folders ("UI/UIIcon") whose files of <see cref="Extension"/> all come from here.</summary>
    public IReadOnlyList<string> OwnedFolders { get; }

    public IReadOnlyDictionary<string, byte[]> Files => _files;

    /// <summary>Adds the output of one asset; <paramref name="logicalPath"/> has no extension, as the game loads it.</summary>
    public void Add(string logicalPath, byte[] bytes)
    {
        if (logicalPath.Length == 0 || logicalPath.Contains('\\') || logicalPath.StartsWith('/') ||
            logicalPath.Split('/').Any(s => s is "" or "." or ".."))
            throw new ArgumentException($"not a logical content path: \"{logicalPath}\"");
        if (!OwnedFolders.Any(f => logicalPath.StartsWith(f + "/", StringComparison.Ordinal)))
            throw new ArgumentException($"\"{logicalPath}\" lies outside the folders this tool writes ({string.Join(", ", OwnedFolders)})");
        if (!_files.TryAdd(logicalPath + Extension, bytes))
            throw new ArgumentException($"two recipes make \"{logicalPath}\"");
    }

    /// <summary>Writes every file that differs from what is on disk; returns the paths written.</summary>
    public List<string> Write(string contentRoot)
    {
        var written = new List<string>();
        foreach (var (rel, bytes) in _files)
        {
            var full = Path.Combine(contentRoot, rel);
            if (File.Exists(full) && File.ReadAllBytes(full).AsSpan().SequenceEqual(bytes)) continue;
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, bytes);
            written.Add(rel);
        }
        return written;
    }

    /// <summary>One line per committed file that is missing, differs from a fresh run, or that no recipe makes.</summary>
    public List<string> Differences(string contentRoot)
    {
        var found = new List<string>();
        foreach (var (rel, bytes) in _files)
        {
            var full = Path.Combine(contentRoot, rel);
            if (!File.Exists(full)) found.Add("missing: " + rel);
            else if (!File.ReadAllBytes(full).AsSpan().SequenceEqual(bytes)) found.Add("differs: " + rel);
        }
        found.AddRange(Stale(contentRoot).Select(rel => "no recipe makes: " + rel));
        return found;
    }

    /// <summary>Files of this kind in the owned folders that no recipe makes.</summary>
    public List<string> Stale(string contentRoot)
    {
        var stale = new List<string>();
        foreach (var folder in OwnedFolders)
        {
            var dir = Path.Combine(contentRoot, folder);
            if (!Directory.Exists(dir)) continue;
            foreach (var file in Directory.EnumerateFiles(dir, "*" + Extension, SearchOption.AllDirectories))
            {
                var rel = Path.GetRelativePath(contentRoot, file).Replace('\\', '/');
                if (!_files.ContainsKey(rel)) stale.Add(rel);
            }
        }
        stale.Sort(StringComparer.Ordinal);
        return stale;
    }
}
