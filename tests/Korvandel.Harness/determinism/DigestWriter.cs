using System.Collections;
using System.Globalization;
using System.Text;

namespace Korvandel.Tests.determinism;

/// <summary>
/// Collects the digest lines of one frame, "path=value". Values are written by kind (see
/// <see cref="DigestFormat"/>): plain values as they are, references by the name of what they
/// refer to (but a component of no entity with marks, such as a ground item, as its marks),
/// collections of plain values on one line, collections of objects one element at a time, and
/// any other object as its own marked members.
/// <para>A writer made with <c>valuesOnly</c> leaves the paths out: its text is the values of the
/// full digest line by line, cheap enough to take after every engine frame.</para>
/// </summary>
public sealed class DigestWriter
{
    private const int MaxDepth = 12;

    private readonly StringBuilder text;
    private readonly bool valuesOnly;
    private readonly Dictionary<GameObject, string> names = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<object, string> writtenAt = new(ReferenceEqualityComparer.Instance);
    private readonly Func<GameObject, string> nameOf;
    private int depth;

    public DigestWriter(int capacity = 16, bool valuesOnly = false)
    {
        text = new StringBuilder(capacity);
        this.valuesOnly = valuesOnly;
        nameOf = NameOf;
    }

    /// <summary>The prefix of the lines <see cref="Add(string, long)"/> writes.</summary>
    public string Scope = "";

    public void Add(string field, long value) => Line(Scope + "." + field, value.ToString(CultureInfo.InvariantCulture));

    public void Add(string field, string value) => Line(Scope + "." + field, value);

    public void Add(string field, VInt3 v) => Line(Scope + "." + field, Scalar(v)!);

    public void Add(string field, VFactor f) => Line(Scope + "." + field, Scalar(f)!);

    /// <summary>Names a scene object (an entity's) wherever a marked field refers to it or to its parts.</summary>
    public void NameObject(GameObject obj, string name) => names[obj] = name;

    public bool IsNamed(GameObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            if (names.ContainsKey(t.GameObject))
                return true;
        }
        return false;
    }

    /// <summary>Every marked member of the object, under the path.</summary>
    public void Object(string path, object obj)
    {
        if (writtenAt.TryGetValue(obj, out var first))
            throw new InvalidOperationException($"{path} is the object already written as {first}: mark one of the two fields [NotSimState]");
        writtenAt[obj] = path;
        if (++depth > MaxDepth)
            throw new InvalidOperationException($"{path}: marked objects nest deeper than {MaxDepth}");
        try
        {
            Members(path, obj, SimStateMembers.Instance(obj.GetType()));
        }
        finally
        {
            depth--;
        }
    }

    /// <summary>The marked static members of a type, under its name.</summary>
    public void Statics(Type type) => Members(type.Name, null, SimStateMembers.Static(type));

    private void Members(string path, object? owner, IReadOnlyList<SimStateMembers.Member> members)
    {
        for (int i = 0; i < members.Count; i++)
        {
            var m = members[i];
            if (m.Append != null)
            {
                if (!valuesOnly)
                    text.Append(path).Append(m.Suffix);
                m.Append(owner!, text);
                text.Append('\n');
            }
            else
            {
                Value(valuesOnly ? path : path + "." + m.Name, m.Get(owner));
            }
        }
    }

    public void Value(string path, object? value)
    {
        if (Scalar(value) is { } s)
        {
            Line(path, s);
            return;
        }
        var type = value!.GetType();
        if (DigestFormat.CollectionAppender(type) is { } collection)
        {
            Start(path);
            collection(value, text);
            text.Append('\n');
            return;
        }
        if (SimStateMembers.Instance(type).Count > 0)
        {
            Object(path, value);
            return;
        }
        switch (value)
        {
            case IDictionary map:
                Entries(path, map);
                return;
            case IEnumerable items:
                Items(path, items);
                return;
        }
        throw new InvalidOperationException(
            $"{path}: a {type.Name} has no [SimState] members and no digest format: mark its fields, or mark {path} [NotSimState]");
    }

    private string? Scalar(object? value) => IsRecord(value) ? null : DigestFormat.Scalar(value, nameOf);

    // A component that is no entity's part and no per-frame component, with marks of its own (a
    // ground item), is written as its marks where a marked field refers to it: nothing else would.
    private bool IsRecord(object? value) =>
        value is Component c and not LockStepBehaviour && c.IsAlive() && !IsNamed(c.GameObject) && SimStateMembers.Instance(c.GetType()).Count > 0;

    /// <summary>A component's name below the entity's object: its type, after the path of the child that holds it.</summary>
    public static string RelativeName(GameObject root, Component component)
    {
        var parts = new List<string> { component.GetType().Name };
        for (var t = component.Transform; t != null && !ReferenceEquals(t.GameObject, root); t = t.Parent)
            parts.Insert(0, t.GameObject.Name);
        return string.Join('/', parts);
    }

    private string NameOf(GameObject obj)
    {
        var path = new List<string>();
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            if (names.TryGetValue(t.GameObject, out var name))
            {
                path.Insert(0, name);
                return string.Join('/', path);
            }
            path.Insert(0, t.GameObject.Name);
        }
        return "object:" + string.Join('/', path);
    }

    // A map or a sequence whose elements turn out plain at run time goes on one line.
    private void Entries(string path, IDictionary map)
    {
        var plain = new List<string>();
        foreach (DictionaryEntry e in map)
        {
            if (Scalar(e.Value) is { } s)
                plain.Add(Scalar(e.Key) + ":" + s);
            else
            {
                plain = null;
                break;
            }
        }
        if (plain != null)
        {
            Line(path, string.Join(',', plain));
            return;
        }
        foreach (DictionaryEntry e in map)
            Element(valuesOnly ? path : $"{path}[{Scalar(e.Key)}]", e.Value);
    }

    private void Items(string path, IEnumerable items)
    {
        var plain = new List<string>();
        foreach (var item in items)
        {
            if (Scalar(item) is { } s)
                plain.Add(s);
            else
            {
                plain = null;
                break;
            }
        }
        if (plain != null)
        {
            Line(path, string.Join(',', plain));
            return;
        }
        int i = 0;
        foreach (var item in items)
            Element(valuesOnly ? path : $"{path}[{i++}]", item);
    }

    // An element that is an object says its kind first: a queue may hold several kinds.
    private void Element(string path, object? value)
    {
        if (Scalar(value) is { } s)
        {
            Line(path, s);
            return;
        }
        if (SimStateMembers.Instance(value!.GetType()).Count > 0)
            Line(path, value.GetType().Name);
        Value(path, value);
    }

    private void Start(string path)
    {
        if (!valuesOnly)
            text.Append(path).Append('=');
    }

    private void Line(string path, string value)
    {
        Start(path);
        text.Append(value).Append('\n');
    }

    /// <summary>The values of a full digest, line by line, as a values-only writer writes them.</summary>
    public static string ValuesOf(string digest)
    {
        var values = new StringBuilder(digest.Length / 3);
        foreach (var line in digest.AsSpan().EnumerateLines())
        {
            if (line.IsEmpty)
                continue;
            values.Append(line[(line.IndexOf('=') + 1)..]).Append('\n');
        }
        return values.ToString();
    }

    public override string ToString() => text.ToString();
}
