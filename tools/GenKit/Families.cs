namespace GenKit;

public static class Families
{
    /// <summary>One instance of every concrete <typeparamref name="T"/> in the assembly that declares it, in name
    /// order: recipe families are found without a list, so adding one touches no other file.</summary>
    public static IEnumerable<T> Of<T>() =>
        typeof(T).Assembly.GetTypes()
            .Where(t => typeof(T).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .OrderBy(t => t.FullName, StringComparer.Ordinal)
            .Select(t => (T)Activator.CreateInstance(t)!);
}
