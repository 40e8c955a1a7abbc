using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using System.Text;

namespace Korvandel.Tests.determinism;

/// <summary>
/// The [SimState] members of the game's types, read once per type: base types first, each type's
/// members in declared order. The digest writes them; the lint checks every field is decided.
/// </summary>
public static class SimStateMembers
{
    /// <summary>
    /// A marked member. <see cref="Append"/> writes a plain value of a fixed type (a number,
    /// a switch, a fixed-point value, text) straight into the digest; it is null for the rest.
    /// </summary>
    public sealed record Member(string Name, Type Type, Func<object?, object?> Get, Action<object, StringBuilder>? Append, MemberInfo Info)
    {
        /// <summary>The text between the owner's path and the value: ".name=".</summary>
        public readonly string Suffix = "." + Name + "=";
    }

    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<Type, IReadOnlyList<Member>> instance = new();
    private static readonly ConcurrentDictionary<Type, IReadOnlyList<Member>> statics = new();

    public static Assembly Game => typeof(Player).Assembly;

    /// <summary>The marked instance members of the type and of its bases.</summary>
    public static IReadOnlyList<Member> Instance(Type type) => instance.GetOrAdd(type, t =>
    {
        var chain = new List<Type>();
        for (var b = t; b != null && b != typeof(object); b = b.BaseType)
            chain.Insert(0, b);
        return chain.SelectMany(b => Marked(b, BindingFlags.Instance)).ToList();
    });

    /// <summary>The marked static fields and properties the type itself declares.</summary>
    public static IReadOnlyList<Member> Static(Type type) => statics.GetOrAdd(type, t => Marked(t, BindingFlags.Static).ToList());

    public static bool HasAnyMark(Type type) =>
        type.GetFields(Declared | BindingFlags.Instance | BindingFlags.Static).Any(f => IsSim(f) || IsNotSim(f)) ||
        type.GetProperties(Declared | BindingFlags.Instance | BindingFlags.Static).Any(p => IsSim(p) || IsNotSim(p));

    public static bool IsSim(MemberInfo m) => m.IsDefined(typeof(SimStateAttribute), false) || (BackingProperty(m)?.IsDefined(typeof(SimStateAttribute), false) ?? false);

    public static bool IsNotSim(MemberInfo m) => NotSimReason(m) != null;

    public static string? NotSimReason(MemberInfo m) =>
        (m.GetCustomAttribute<NotSimStateAttribute>(false) ?? BackingProperty(m)?.GetCustomAttribute<NotSimStateAttribute>(false))?.Why;

    /// <summary>The property whose compiler-made field this is, if any.</summary>
    public static PropertyInfo? BackingProperty(MemberInfo m)
    {
        if (m is not FieldInfo f || !f.Name.StartsWith('<'))
            return null;
        int end = f.Name.IndexOf(">k__BackingField", StringComparison.Ordinal);
        if (end < 0)
            return null;
        return f.DeclaringType!.GetProperty(f.Name[1..end], Declared | (f.IsStatic ? BindingFlags.Static : BindingFlags.Instance));
    }

    private static FieldInfo? BackingField(PropertyInfo p) =>
        p.DeclaringType!.GetField($"<{p.Name}>k__BackingField", Declared | BindingFlags.Instance | BindingFlags.Static);

    private static IEnumerable<Member> Marked(Type type, BindingFlags kind)
    {
        // Metadata order is declaration order. An auto-property sits where its hidden field sits;
        // other properties come after the fields.
        var members = type.GetFields(Declared | kind).Where(f => f.IsDefined(typeof(SimStateAttribute), false)).Cast<MemberInfo>()
            .Concat(type.GetProperties(Declared | kind).Where(p => p.IsDefined(typeof(SimStateAttribute), false) && p.GetIndexParameters().Length == 0))
            .OrderBy(m => m is PropertyInfo p ? BackingField(p)?.MetadataToken ?? p.MetadataToken : m.MetadataToken);
        foreach (var m in members)
        {
            var valueType = m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;
            yield return new Member(m.Name, valueType, Getter(m), DigestFormat.Appender(m, valueType), m);
        }
    }

    // A compiled read is many times quicker than reflection, and the digest is taken every frame.
    private static Func<object?, object?> Getter(MemberInfo m)
    {
        var o = Expression.Parameter(typeof(object), "o");
        Expression owner = m is FieldInfo { IsStatic: true } or PropertyInfo { GetMethod.IsStatic: true } ? null! : Expression.Convert(o, m.DeclaringType!);
        var read = m is FieldInfo f ? Expression.Field(f.IsStatic ? null : owner, f) : Expression.Property(((PropertyInfo)m).GetMethod!.IsStatic ? null : owner, (PropertyInfo)m);
        return Expression.Lambda<Func<object?, object?>>(Expression.Convert(read, typeof(object)), o).Compile();
    }
}
