/*
 * Finds component classes by name through an index built by reflection over the loaded assemblies.
 * Resolve answers from the index and calls Scan, under the same lock, only when the name has no
 * class there and the number of loaded assemblies differs from the last scan. Scan rebuilds the
 * whole index: full names first, then plain names, with null marking a plain name that several
 * classes share.
 */
namespace Engine;

/// <summary>Component classes by name for templates: full name, or plain name when unique.</summary>
public static class ComponentTypes
{
    private static readonly Dictionary<string, Type?> s_byName = new(StringComparer.Ordinal);
    private static int s_scannedAssemblies = -1;

    /// <summary>The component class named <paramref name="name"/>; null when unknown or ambiguous.</summary>
    public static Type? Resolve(string name)
    {
        lock (s_byName)
        {
            if (s_byName.TryGetValue(name, out var t) && t is not null) return t;
            var assemblies = AppDomain.CurrentDomain.GetAssemblies();
            if (assemblies.Length != s_scannedAssemblies) Scan(assemblies);
            return s_byName.TryGetValue(name, out t) ? t : null;
        }
    }

    private static void Scan(System.Reflection.Assembly[] assemblies)
    {
        s_scannedAssemblies = assemblies.Length;
        s_byName.Clear();
        var plain = new Dictionary<string, Type?>(StringComparer.Ordinal);
        foreach (var asm in assemblies)
        {
            if (asm.IsDynamic) continue;
            Type?[] types;
            try
            {
                types = asm.GetTypes();
            }
            catch (System.Reflection.ReflectionTypeLoadException ex)
            {
                // Types that failed to load are null in this array and skipped below; the others
                // stay usable.
                types = ex.Types;
            }
            foreach (var type in types)
            {
                if (type is null || type.IsAbstract || type.ContainsGenericParameters || type == typeof(Transform) ||
                    !typeof(Component).IsAssignableFrom(type)) continue;
                s_byName[type.FullName!] = type;
                // Two classes with one plain name make the plain name ambiguous.
                plain[type.Name] = plain.ContainsKey(type.Name) ? null : type;
            }
        }
        // An equal full name wins over a plain one, as for a class outside any namespace.
        foreach (var (name, type) in plain)
            if (!s_byName.ContainsKey(name)) s_byName[name] = type;
    }
}
