namespace Engine;

/// <summary>Where links under the content root lead, resolved by hand (no system call needed).</summary>
internal static class ContentLinks
{
    // As the system itself gives up on a chain of links.
    private const int MaxLinks = 40;

    /// <summary>True when the link at <paramref name="link"/> ends at an existing file inside <paramref name="realRoot"/>.</summary>
    public static bool LeadsInside(string link, string realRoot)
    {
        var real = RealPath(link);
        return real is not null && File.Exists(real)
            && real.StartsWith(realRoot.EndsWith(Path.DirectorySeparatorChar) ? realRoot : realRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }

    /// <summary>The absolute path with every link along it replaced by what it names; null for a chain too long.</summary>
    public static string? RealPath(string path)
    {
        var full = Path.GetFullPath(path);
        var done = Path.GetPathRoot(full)!;
        var pending = new Stack<string>();
        PushSegments(pending, full[done.Length..]);
        int links = 0;
        while (pending.Count > 0)
        {
            var segment = pending.Pop();
            if (segment == "..")
            {
                done = Path.GetDirectoryName(done) ?? done;
                continue;
            }
            var next = Path.Combine(done, segment);
            string? target = null;
            try
            {
                target = new FileInfo(next).LinkTarget;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Unreadable: taken as it stands.
            }
            if (target is null)
            {
                done = next;
                continue;
            }
            if (++links > MaxLinks) return null;
            // The rest of the path goes on from where the link leads.
            var targetRoot = Path.GetPathRoot(target);
            if (!string.IsNullOrEmpty(targetRoot))
            {
                done = targetRoot;
                target = target[targetRoot.Length..];
            }
            PushSegments(pending, target);
        }
        return done;
    }

    private static void PushSegments(Stack<string> pending, string relative)
    {
        var segments = relative.Split(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar);
        for (int i = segments.Length - 1; i >= 0; i--)
            if (segments[i] is not ("" or ".")) pending.Push(segments[i]);
    }
}
