using System.Collections.Concurrent;
using System.Globalization;
using System.Linq.Expressions;
using System.Reflection;
using System.Text;

namespace Korvandel.Tests.determinism;

/// <summary>
/// How a plain value reads in the digest: numbers in invariant form, switches as 1 or 0, enums
/// by name, fixed-point values by their integer parts, text as it is, and players, entity
/// records, scene objects and components by the name of what they refer to.
/// </summary>
public static class DigestFormat
{
    private static readonly ConcurrentDictionary<Type, bool> plain = new();

    /// <summary>The text of a plain value, or none for a collection or an object with members of its own.</summary>
    public static string? Scalar(object? value, Func<GameObject, string> nameOf) => value switch
    {
        null => "null",
        string s => s,
        bool b => b ? "1" : "0",
        int i => i.ToString(CultureInfo.InvariantCulture),
        CharacterSide side => Side(side),
        Enum e => e.ToString(),
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        IFormattable n when value.GetType().IsPrimitive => n.ToString(null, CultureInfo.InvariantCulture),
        VInt v => v.i.ToString(CultureInfo.InvariantCulture),
        VInt2 v => string.Create(CultureInfo.InvariantCulture, $"{v.x},{v.y}"),
        VInt3 v => string.Create(CultureInfo.InvariantCulture, $"{v.x},{v.y},{v.z}"),
        VFactor f => string.Create(CultureInfo.InvariantCulture, $"{f.nom}/{f.den}"),
        Player p => $"player[{p.id}]",
        Character c => string.Create(CultureInfo.InvariantCulture, $"entity[{c.id}]@{c.aliveId}"),
        GameObject g => g.IsAlive() ? nameOf(g) : "destroyed",
        Component c => c.IsAlive() ? nameOf(c.GameObject) + "." + c.GetType().Name : "destroyed",
        _ => null,
    };

    // My and Friend name the same unit from two peers' points of view.
    private static string Side(CharacterSide side) => (side == CharacterSide.Friend ? CharacterSide.My : side).ToString();

    /// <summary>
    /// A writer that reads the member and appends its text without boxing, for members whose
    /// declared type is a plain value; none for the others.
    /// </summary>
    public static Action<object, StringBuilder>? Appender(MemberInfo m, Type type)
    {
        if (!plain.GetOrAdd(type, IsPlain))
            return null;
        var o = Expression.Parameter(typeof(object), "o");
        var sb = Expression.Parameter(typeof(StringBuilder), "sb");
        bool isStatic = m is FieldInfo { IsStatic: true } or PropertyInfo { GetMethod.IsStatic: true };
        Expression? owner = isStatic ? null : Expression.Convert(o, m.DeclaringType!);
        Expression read = m is FieldInfo f ? Expression.Field(owner, f) : Expression.Property(owner, (PropertyInfo)m);
        var append = type.IsEnum
            ? typeof(DigestFormat).GetMethod(nameof(AppendEnum), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(type)
            : typeof(DigestFormat).GetMethod(nameof(Append), BindingFlags.NonPublic | BindingFlags.Static, [typeof(StringBuilder), type])!;
        return Expression.Lambda<Action<object, StringBuilder>>(Expression.Call(append, sb, read), o, sb).Compile();
    }

    /// <summary>
    /// A writer of a whole collection of plain values on one line ("a,b,c", or "key:value,..."
    /// for a map), for collection types whose elements are plain; none for the others.
    /// </summary>
    public static Action<object, StringBuilder>? CollectionAppender(Type type) => collections.GetOrAdd(type, MakeCollectionAppender);

    private static readonly ConcurrentDictionary<Type, Action<object, StringBuilder>?> collections = new();

    private static Action<object, StringBuilder>? MakeCollectionAppender(Type type)
    {
        Type? Generic(Type open) => type.GetInterfaces().Append(type).FirstOrDefault(i => i.IsGenericType && i.GetGenericTypeDefinition() == open);
        if (Generic(typeof(IDictionary<,>)) is { } map)
        {
            var (k, v) = (map.GetGenericArguments()[0], map.GetGenericArguments()[1]);
            if (!plain.GetOrAdd(k, IsPlain) || !plain.GetOrAdd(v, IsPlain))
                return null;
            return Make(nameof(AppendEntries), k, v);
        }
        if (Generic(typeof(IEnumerable<>)) is { } items)
        {
            var t = items.GetGenericArguments()[0];
            return plain.GetOrAdd(t, IsPlain) ? Make(nameof(AppendItems), t) : null;
        }
        return null;

        static Action<object, StringBuilder> Make(string name, params Type[] args) =>
            typeof(DigestFormat).GetMethod(name, BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(args)
                .CreateDelegate<Action<object, StringBuilder>>();
    }

    private static void AppendItems<T>(object items, StringBuilder sb)
    {
        bool first = true;
        foreach (var item in (IEnumerable<T>)items)
        {
            if (!first)
                sb.Append(',');
            first = false;
            Plain<T>.Append(sb, item);
        }
    }

    private static void AppendEntries<K, V>(object entries, StringBuilder sb)
    {
        bool first = true;
        foreach (var (key, value) in (IEnumerable<KeyValuePair<K, V>>)entries)
        {
            if (!first)
                sb.Append(',');
            first = false;
            Plain<K>.Append(sb, key);
            sb.Append(':');
            Plain<V>.Append(sb, value);
        }
    }

    // The appender of one plain type, made once.
    private static class Plain<T>
    {
        public static readonly Action<StringBuilder, T> Append = Make();

        private static Action<StringBuilder, T> Make()
        {
            var method = typeof(T).IsEnum
                ? typeof(DigestFormat).GetMethod(nameof(AppendEnum), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(typeof(T))
                : typeof(DigestFormat).GetMethod(nameof(DigestFormat.Append), BindingFlags.NonPublic | BindingFlags.Static, [typeof(StringBuilder), typeof(T)])!;
            return method.CreateDelegate<Action<StringBuilder, T>>();
        }
    }

    private static bool IsPlain(Type t) => t.IsEnum ||
        typeof(DigestFormat).GetMethod(nameof(Append), BindingFlags.NonPublic | BindingFlags.Static, [typeof(StringBuilder), t]) != null;

    private static void Append(StringBuilder sb, int v) => sb.Append(v);
    private static void Append(StringBuilder sb, uint v) => sb.Append(v);
    private static void Append(StringBuilder sb, long v) => sb.Append(v);
    private static void Append(StringBuilder sb, ulong v) => sb.Append(v);
    private static void Append(StringBuilder sb, short v) => sb.Append(v);
    private static void Append(StringBuilder sb, ushort v) => sb.Append(v);
    private static void Append(StringBuilder sb, byte v) => sb.Append(v);
    private static void Append(StringBuilder sb, sbyte v) => sb.Append(v);
    private static void Append(StringBuilder sb, bool v) => sb.Append(v ? '1' : '0');
    private static void Append(StringBuilder sb, string? v) => sb.Append(v ?? "null");
    private static void Append(StringBuilder sb, VInt v) => sb.Append(v.i);
    private static void Append(StringBuilder sb, VInt2 v) => sb.Append(v.x).Append(',').Append(v.y);
    private static void Append(StringBuilder sb, VInt3 v) => sb.Append(v.x).Append(',').Append(v.y).Append(',').Append(v.z);
    private static void Append(StringBuilder sb, VFactor v) => sb.Append(v.nom).Append('/').Append(v.den);
    private static void Append(StringBuilder sb, float v) => sb.Append(v.ToString("R", CultureInfo.InvariantCulture));
    private static void Append(StringBuilder sb, double v) => sb.Append(v.ToString("R", CultureInfo.InvariantCulture));

    private static void AppendEnum<T>(StringBuilder sb, T v) where T : struct, Enum =>
        sb.Append(v is CharacterSide side ? Side(side) : EnumNames<T>.Of(v));

    // Enum names read once per value.
    private static class EnumNames<T> where T : struct, Enum
    {
        private static readonly ConcurrentDictionary<T, string> names = new();

        public static string Of(T v) => names.GetOrAdd(v, x => x.ToString());
    }
}
