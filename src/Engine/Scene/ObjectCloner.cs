using System.Collections;
using System.Reflection;

namespace Engine;

/// <summary>Excludes a public field from copies and templates.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute;

/// <summary>Includes a non-public field in copies and templates.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class CopiedAttribute : Attribute;

/// <summary>
/// Which fields of a component are its data: public instance fields (unless [NotCopied]) and
/// non-public ones marked [Copied], declared below the engine's base classes. Copies and templates use
/// the same rule; other fields keep the values a fresh instance starts with.
/// </summary>
public static class ComponentFields
{
    private static readonly Dictionary<Type, FieldInfo[]> s_cache = new();

    public static FieldInfo[] Of(Type type)
    {
        lock (s_cache)
        {
            if (s_cache.TryGetValue(type, out var fields)) return fields;
            var list = new List<FieldInfo>();
            for (var t = type; t is not null && t != typeof(Behaviour) && t != typeof(Component) && t != typeof(object); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsInitOnly || f.IsDefined(typeof(NotCopiedAttribute)) || f.IsDefined(typeof(NonSerializedAttribute))) continue;
                    if (f.IsPublic || f.IsDefined(typeof(CopiedAttribute))) list.Add(f);
                }
            }
            fields = list.ToArray();
            s_cache[type] = fields;
            return fields;
        }
    }
}

/// <summary>Deep copy of a live object tree with references inside the tree remapped to the copy.</summary>
internal static class ObjectCloner
{
    internal static GameObject Clone(GameObject original, Transform? parent)
    {
        if (!original.IsAlive()) throw new ArgumentException("cannot copy a destroyed object", nameof(original));
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(original, parent, map, root: true);
        foreach (var (from, to) in map)
        {
            if (from is Component src && src is not Transform) CopyFields(src, (Component)to, map);
        }
        // Built inactive so that nothing woke half-copied; now wake the whole copy in order.
        copy.SetActive(original.activeSelf);
        return copy;
    }

    /// <summary>The copy's component at the same place in the root's component list.</summary>
    internal static Component Counterpart(Component original, GameObject copyRoot) =>
        copyRoot.components[original.GameObject.components.IndexOf(original)];

    private static GameObject CopyTree(GameObject src, Transform? parent, Dictionary<EngineObject, EngineObject> map, bool root)
    {
        var dst = new GameObject(src.Name, parent, root ? false : src.activeSelf) { Layer = src.Layer };
        map[src] = dst;
        var st = src.Transform;
        var dt = dst.Transform;
        map[st] = dt;
        dt.LocalPosition = st.LocalPosition;
        dt.LocalRotation = st.LocalRotation;
        dt.LocalScale = st.LocalScale;
        foreach (var c in src.components)
        {
            if (c is Transform || c.destroyed) continue;
            var cc = EngineRuntime.AddComponent(dst, (Component)Activator.CreateInstance(c.GetType())!);
            if (c is Behaviour b) ((Behaviour)cc).enabled = b.enabled;
            map[c] = cc;
        }
        foreach (var child in st.children)
            if (!child.destroyed) CopyTree(child.GameObject, dt, map, root: false);
        return dst;
    }

    private static void CopyFields(Component src, Component dst, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in ComponentFields.Of(src.GetType()))
            f.SetValue(dst, CopyValue(f.GetValue(src), map));
    }

    internal static object? CopyValue(object? value, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject eo:
                return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case string:
                return value;
            case Array array:
            {
                var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (var i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(CopyValue(item, map));
                return copy;
            }
            case IDictionary dict when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(Dictionary<,>):
            {
                // Dictionaries are marked serializable but keep their entries in private fields: copy the entries.
                var copy = (IDictionary)Activator.CreateInstance(value.GetType())!;
                foreach (DictionaryEntry e in dict) copy[CopyValue(e.Key, map)!] = CopyValue(e.Value, map);
                return copy;
            }
        }
        var type = value.GetType();
        if (type.IsValueType) return value;
        if (type.IsDefined(typeof(SerializableAttribute), false) && type.GetConstructor(Type.EmptyTypes) is not null)
        {
            // Plain data classes are copied member by member, so copies never share them.
            var copy = Activator.CreateInstance(type)!;
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
                if (!f.IsInitOnly) f.SetValue(copy, CopyValue(f.GetValue(value), map));
            return copy;
        }
        return value;
    }
}
