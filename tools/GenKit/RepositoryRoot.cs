namespace GenKit;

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
