using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Korvandel.Tests.determinism;

/// <summary>
/// A 64-bit hash of everything <see cref="StateDigest.Take"/> writes, walked in the same order
/// from the same marks, but with no text: plain members are read typed by code compiled once per
/// type and mixed in as numbers, references by the id or the names of what they refer to.
/// Peers whose digests are equal have equal hashes (in any process: no string or object hash
/// codes are used); a difference in the digest changes the hash but for a chance of 2^-64.
/// Cheap enough to take after every logic frame of a whole stage; the text is taken only
/// where the hashes tell two peers apart.
/// </summary>
public static class DigestHash
{
    private static readonly ConcurrentDictionary<Type, Kind> kinds = new();
    private static readonly ConcurrentDictionary<Type, ulong> typeHashes = new();

    // Collections met as objects (a map's values, a list's elements), walked typed by their runtime type; none where no typed walk fits.
    private static readonly ConcurrentDictionary<Type, Action<object, Hasher>?> collections = new();

    private static readonly Lazy<Action<Hasher>[]> statics = new(() =>
        SimStateMembers.Game.GetTypes().Where(t => !t.ContainsGenericParameters).OrderBy(t => t.FullName, StringComparer.Ordinal)
            .Where(t => SimStateMembers.Static(t).Count > 0).Select(CompileStatics).ToArray());

    private static readonly Lazy<(Type Type, Func<object?> Instance)[]> managers = new(() =>
        StateDigest.Managers.Where(m => SimStateMembers.Instance(m.Type).Count > 0).ToArray());

    private static readonly Lazy<HashSet<Type>> managerTypes = new(() => StateDigest.Managers.Select(m => m.Type).ToHashSet());

    // One hasher kept for the next walk, so a walk allocates nothing. Not thread-static: this code also runs in peers'
    // collectible copies, and a thread that outlives such a copy must hold none of its per-thread statics.
    private static Hasher? spare;

    public static ulong Take()
    {
        var h = Interlocked.Exchange(ref spare, null) ?? new Hasher();
        h.Begin();
        h.Walk();
        var result = h.Result;
        Volatile.Write(ref spare, h);
        return result;
    }

    private static ulong TypeHash(Type type) => typeHashes.GetOrAdd(type, t => TextHash(t.FullName));

    private static Kind NewKind(Type type) => kinds.GetOrAdd(type, t => new Kind(t));

    /// <summary>What a walk needs of a type of object: whether it has marks, its name's hash and its reader, compiled once.</summary>
    private sealed class Kind(Type type)
    {
        public readonly bool Marked = SimStateMembers.Instance(type).Count > 0;
        public readonly ulong Hash = TypeHash(type);
        public readonly Lazy<Action<object, Hasher>> Walk = new(() => Compile(type));
    }

    /// <summary>A stable hash of text, the same in every process (string hash codes are not).</summary>
    public static ulong TextHash(string? text) => text == null ? 0x6E756C6C : TextHash(text.AsSpan());

    public static ulong TextHash(ReadOnlySpan<char> text)
    {
        ulong h = 0xCBF29CE484222325;
        foreach (char c in text)
            h = (h ^ c) * 0x100000001B3;
        return h;
    }

    // Kinds of entry, mixed in before what follows them, so that neighbouring values can't trade places unseen.
    private enum Tag : ulong
    {
        Null = 1, Player, Entity, Object, Component, Destroyed, Count, Static, Manager, Loose, Element, Child,
    }

    /// <summary>One walk's running hash and the names of this frame's entity objects.</summary>
    public sealed class Hasher
    {
        private const int MaxDepth = 12;

        private ulong h;
        private int depth;
        private readonly Dictionary<GameObject, uint> entityOf = new(ReferenceEqualityComparer.Instance);
        private readonly List<Component> components = new();
        private readonly List<Component> enginesComponents = new();
        private int componentWalks;

        // A walk meets hundreds of components a frame, most of them unmarked: one look-up each, in a map of this hasher's own.
        /// <summary>The buffer the hand-written lines of a walk are built in.</summary>
        internal readonly DigestLines.Line ScratchLine = new();

        private readonly Dictionary<Type, Kind> kindsSeen = new(ReferenceEqualityComparer.Instance);

        private Kind KindOf(Type type)
        {
            if (!kindsSeen.TryGetValue(type, out var kind))
                kindsSeen[type] = kind = NewKind(type);
            return kind;
        }

        public ulong Result => h;

        internal void Begin()
        {
            h = 0x9E3779B97F4A7C15;
            depth = 0;
            entityOf.Clear();
        }

        internal void Walk()
        {
            foreach (var (name, write) in StateDigest.Parts)
            {
                // Hand-written lines are rare and have no fields to read typed: hash their text.
                var w = new DigestWriter(256) { Scope = name };
                write(w);
                Add(w.ToString());
            }
            var registry = (StateDigest.Live<CharacterManager>()?.GetAllCharacters()) ?? [];
            foreach (var (id, c) in registry)
            {
                if (c.sceneObject != null)
                    entityOf[c.sceneObject] = id;
            }
            foreach (var s in statics.Value)
                s(this);
            if (StateDigest.Live<PlayersData>() is { } players)
            {
                foreach (var p in players.AllPlayers())
                {
                    Add((ulong)Tag.Player, p.id);
                    Marked(p);
                }
            }
            foreach (var (id, c) in registry)
                Entity(id, c);
            foreach (var (type, instance) in managers.Value)
            {
                if (instance() is { } manager)
                {
                    Add((ulong)Tag.Manager, TypeHash(type));
                    Marked(manager);
                }
            }
            Loose();
        }

        private void Entity(uint id, Character c)
        {
            Add((ulong)Tag.Entity, id);
            Marked(c);
            if (c.sceneObject == null)
                return;
            components.Clear();
            Components.Collect(c.sceneObject, components, ref componentWalks, enginesComponents);
            // The list is reused below by nested entities only through Value, which never walks components.
            for (int i = 0; i < components.Count; i++)
            {
                var component = components[i];
                var kind = KindOf(component.GetType());
                if (!kind.Marked)
                    continue;
                Add((ulong)Tag.Component, kind.Hash);
                for (var t = component.Transform; t != null && !ReferenceEquals(t.GameObject, c.sceneObject); t = t.Parent)
                    Add((ulong)Tag.Child, TextHash(t.GameObject.Name));
                Marked(component, kind);
            }
        }

        private void Loose()
        {
            if (StateDigest.Live<LogicFrameUpdater>() is not { } updater)
                return;
            for (int slot = 0; slot < updater.SlotCount; slot++)
            {
                var logic = updater.SlotAt(slot);
                if (!logic.IsAlive() || UnderEntity(logic!.GameObject) || managerTypes.Value.Contains(logic.GetType()) ||
                    KindOf(logic.GetType()) is not { Marked: true } kind)
                    continue;
                Add((ulong)Tag.Loose, (ulong)slot);
                Add(kind.Hash);
                Marked(logic, kind);
            }
        }

        private bool UnderEntity(GameObject obj)
        {
            for (var t = obj.Transform; t != null; t = t.Parent)
            {
                if (entityOf.ContainsKey(t.GameObject))
                    return true;
            }
            return false;
        }

        /// <summary>Every marked member of the object, by its type's compiled reader.</summary>
        public void Marked(object obj) => Marked(obj, KindOf(obj.GetType()));

        private void Marked(object obj, Kind kind)
        {
            if (++depth > MaxDepth)
                throw new InvalidOperationException($"a {obj.GetType().Name}: marked objects nest deeper than {MaxDepth}");
            kind.Walk.Value(obj, this);
            depth--;
        }

        public void Add(ulong v)
        {
            ulong x = h ^ (v * 0x9E3779B185EBCA87);
            h = BitOperations.RotateLeft(x, 29) * 0xC2B2AE3D27D4EB4F + 0x165667B19E3779F9;
        }

        private void Add(ulong a, ulong b)
        {
            Add(a);
            Add(b);
        }

        /// <summary>One text element of a sequence, as <see cref="Add(string)"/> mixes it in.</summary>
        public void Line(ReadOnlySpan<char> text) => Add(TextHash(text));

        /// <summary>The end of a sequence of <paramref name="count"/> elements, as <see cref="Seq{T}"/> ends one.</summary>
        public void EndSequence(int count) => Add((ulong)Tag.Count, (ulong)count);

        public void Add(long v) => Add((ulong)v);
        public void Add(int v) => Add((ulong)(long)v);
        public void Add(uint v) => Add((ulong)v);
        public void Add(short v) => Add((ulong)(long)v);
        public void Add(ushort v) => Add((ulong)v);
        public void Add(byte v) => Add((ulong)v);
        public void Add(sbyte v) => Add((ulong)(long)v);
        public void Add(bool v) => Add(v ? 1UL : 0UL);
        public void Add(float v) => Add((ulong)BitConverter.SingleToInt32Bits(v));
        public void Add(double v) => Add((ulong)BitConverter.DoubleToInt64Bits(v));
        public void Add(string? v) => Add(TextHash(v));
        public void Add(VInt v) => Add(v.i);
        public void Add(VInt2 v) => Add(((ulong)(uint)v.x << 32) | (uint)v.y);

        public void Add(VInt3 v)
        {
            Add(((ulong)(uint)v.x << 32) | (uint)v.y);
            Add(v.z);
        }

        public void Add(VFactor v)
        {
            Add(v.nom);
            Add(v.den);
        }

        public void Add(Player? p)
        {
            if (p == null)
                Add((ulong)Tag.Null);
            else
                Add((ulong)Tag.Player, p.id);
        }

        public void Add(Character? c)
        {
            if (c == null)
                Add((ulong)Tag.Null);
            else
                Add((ulong)Tag.Entity, ((ulong)c.id << 32) | c.aliveId);
        }

        public void Add(GameObject? g)
        {
            if (g == null)
                Add((ulong)Tag.Null);
            else if (!g.IsAlive())
                Add((ulong)Tag.Destroyed);
            else
                Name(g);
        }

        public void Add(Component? c)
        {
            if (c is null)
                Add((ulong)Tag.Null);
            else if (!c.IsAlive())
                Add((ulong)Tag.Destroyed);
            else
            {
                Name(c.GameObject);
                Add(TypeHash(c.GetType()));
            }
        }

        // My and Friend name the same unit from two peers' points of view.
        public void Add(CharacterSide side) => Add((ulong)(uint)(side == CharacterSide.Friend ? CharacterSide.My : side));

        public void AddEnum<T>(T v) where T : struct, Enum
        {
            ulong raw = Unsafe.SizeOf<T>() switch
            {
                1 => Unsafe.As<T, byte>(ref v),
                2 => Unsafe.As<T, ushort>(ref v),
                4 => Unsafe.As<T, uint>(ref v),
                _ => Unsafe.As<T, ulong>(ref v),
            };
            if (typeof(T) == typeof(CharacterSide) && raw == (uint)CharacterSide.Friend)
                raw = (uint)CharacterSide.My;
            Add(raw);
        }

        /// <summary>Any value as the digest writes it: plain, a reference, a collection or a marked object.</summary>
        public void Value(object? value)
        {
            if (Plain(value))
                return;
            var type = value!.GetType();
            var kind = KindOf(type);
            if (kind.Marked)
            {
                Add(kind.Hash);
                Marked(value, kind);
                return;
            }
            if (collections.GetOrAdd(type, CompileCollection) is { } walk)
            {
                walk(value, this);
                return;
            }
            switch (value)
            {
                case IDictionary map:
                    Add((ulong)Tag.Count, (ulong)map.Count);
                    foreach (DictionaryEntry e in map)
                    {
                        Value(e.Key);
                        Element(e.Value);
                    }
                    return;
                case ICollection items:
                    Add((ulong)Tag.Count, (ulong)items.Count);
                    foreach (var item in items)
                        Element(item);
                    return;
                case IEnumerable items:
                    int n = 0;
                    foreach (var item in items)
                    {
                        Element(item);
                        n++;
                    }
                    Add((ulong)Tag.Count, (ulong)n);
                    return;
            }
            throw new InvalidOperationException($"a {type.Name} has no [SimState] members and no digest format: mark its fields, or mark the field [NotSimState]");
        }

        private void Element(object? value)
        {
            Add((ulong)Tag.Element);
            Value(value);
        }

        // A plain value or a reference, mixed in; false for collections and objects.
        private bool Plain(object? value)
        {
            switch (value)
            {
                case null: Add((ulong)Tag.Null); return true;
                case string s: Add(s); return true;
                case bool b: Add(b); return true;
                case int i: Add(i); return true;
                case CharacterSide side: Add(side); return true;
                case Enum e: Add(TypeHash(e.GetType()), (ulong)Convert.ToInt64(e)); return true;
                case float f: Add(f); return true;
                case double d: Add(d); return true;
                case long l: Add(l); return true;
                case uint u: Add(u); return true;
                case ulong u: Add(u); return true;
                case short s: Add(s); return true;
                case ushort u: Add(u); return true;
                case byte b: Add(b); return true;
                case sbyte b: Add(b); return true;
                case VInt v: Add(v); return true;
                case VInt2 v: Add(v); return true;
                case VInt3 v: Add(v); return true;
                case VFactor f: Add(f); return true;
                case Player p: Add(p); return true;
                case Character c: Add(c); return true;
                case GameObject g: Add(g); return true;
                case Component c: Add(c); return true;
            }
            return false;
        }

        // A scene object by its entity and the names below it, or by all its names.
        private void Name(GameObject obj)
        {
            for (var t = obj.Transform; t != null; t = t.Parent)
            {
                if (entityOf.TryGetValue(t.GameObject, out uint id))
                {
                    Add((ulong)Tag.Entity, id);
                    return;
                }
                Add((ulong)Tag.Child, TextHash(t.GameObject.Name));
            }
            Add((ulong)Tag.Object);
        }

        public void List<T>(List<T>? items)
        {
            if (items == null)
            {
                Add((ulong)Tag.Null);
                return;
            }
            Add((ulong)Tag.Count, (ulong)items.Count);
            for (int i = 0; i < items.Count; i++)
                Plain<T>.Add(this, items[i]);
        }

        public void Seq<T>(IEnumerable<T>? items)
        {
            if (items == null)
            {
                Add((ulong)Tag.Null);
                return;
            }
            int n = 0;
            foreach (var item in items)
            {
                Plain<T>.Add(this, item);
                n++;
            }
            Add((ulong)Tag.Count, (ulong)n);
        }

        public void Queue<T>(Queue<T>? items)
        {
            if (items == null)
            {
                Add((ulong)Tag.Null);
                return;
            }
            foreach (var item in items)
                Plain<T>.Add(this, item);
            Add((ulong)Tag.Count, (ulong)items.Count);
        }

        public void Array<T>(T[]? items)
        {
            if (items == null)
            {
                Add((ulong)Tag.Null);
                return;
            }
            for (int i = 0; i < items.Length; i++)
                Plain<T>.Add(this, items[i]);
            Add((ulong)Tag.Count, (ulong)items.Length);
        }

        public void ListOf<T>(List<T>? items) where T : class
        {
            if (items == null)
            {
                Add((ulong)Tag.Null);
                return;
            }
            Add((ulong)Tag.Count, (ulong)items.Count);
            for (int i = 0; i < items.Count; i++)
                Element(items[i]);
        }

        public void OrderedMap<K, V>(OrderedDictionary<K, V>? map) where K : notnull
        {
            if (map == null)
                Add((ulong)Tag.Null);
            else
                Pairs<K, V, OrderedDictionary<K, V>.Enumerator>(map.Count, map.GetEnumerator());
        }

        public void MapOf<K, V>(Dictionary<K, V>? map) where K : notnull where V : class
        {
            if (map == null)
            {
                Add((ulong)Tag.Null);
                return;
            }
            Add((ulong)Tag.Count, (ulong)map.Count);
            foreach (var (k, v) in map)
            {
                Plain<K>.Add(this, k);
                Element(v);
            }
        }

        public void Map<K, V>(Dictionary<K, V>? map) where K : notnull
        {
            if (map == null)
                Add((ulong)Tag.Null);
            else
                Pairs<K, V, Dictionary<K, V>.Enumerator>(map.Count, map.GetEnumerator());
        }

        // A map of plain keys and values, walked by its own enumerator: typed, so nothing is boxed.
        private void Pairs<K, V, E>(int count, E pairs) where E : IEnumerator<KeyValuePair<K, V>>
        {
            Add((ulong)Tag.Count, (ulong)count);
            while (pairs.MoveNext())
            {
                var (k, v) = pairs.Current;
                Plain<K>.Add(this, k);
                Plain<V>.Add(this, v);
            }
        }
    }

    /// <summary>
    /// <c>GetComponentsInChildren(true, list)</c> as the engine lists them (depth first, an object's
    /// own before its children's, none of a destroyed object), read straight from the engine's
    /// lists: the engine's walk was a fifth of a peer's time. Checked against the engine's own
    /// walk for a hasher's first entities and every 4096th after.
    /// </summary>
    private static class Components
    {
        private static readonly Func<GameObject, List<Component>> own = Field<GameObject, List<Component>>("components");
        private static readonly Func<Transform, List<Transform>> children = Field<Transform, List<Transform>>("children");
        private static readonly Func<EngineObject, bool> destroyed = Field<EngineObject, bool>("destroyed");

        /// <summary>Appends the object's components to <paramref name="into"/>; <paramref name="walks"/> counts the calls, and <paramref name="expected"/> is a list for the check.</summary>
        public static void Collect(GameObject obj, List<Component> into, ref int walks, List<Component> expected)
        {
            int first = into.Count;
            Walk(obj, into);
            if (++walks > 3 && walks % 4096 != 0)
                return;
            expected.Clear();
            obj.GetComponentsInChildren(true, expected);
            bool alike = expected.Count == into.Count - first;
            for (int i = 0; alike && i < expected.Count; i++)
                alike = ReferenceEquals(expected[i], into[first + i]);
            if (!alike)
                throw new InvalidOperationException($"{obj.Name}: the engine lists its components otherwise now; make DigestHash's walk list them as GetComponentsInChildren does");
        }

        private static void Walk(GameObject obj, List<Component> into)
        {
            if (destroyed(obj))
                return;
            var list = own(obj);
            for (int i = 0; i < list.Count; i++)
            {
                if (!destroyed(list[i]))
                    into.Add(list[i]);
            }
            var below = children(obj.Transform);
            for (int i = 0; i < below.Count; i++)
                Walk(below[i].GameObject, into);
        }

        private static Func<O, V> Field<O, V>(string name)
        {
            var o = Expression.Parameter(typeof(O), "o");
            var field = typeof(O).GetField(name, BindingFlags.Instance | BindingFlags.NonPublic) ?? throw new MissingFieldException(typeof(O).Name, name);
            return Expression.Lambda<Func<O, V>>(Expression.Field(o, field), o).Compile();
        }
    }

    // The typed adder of one plain type, found once.
    private static class Plain<T>
    {
        public static readonly Action<Hasher, T> Add = Make();

        private static Action<Hasher, T> Make()
        {
            var h = Expression.Parameter(typeof(Hasher), "h");
            var v = Expression.Parameter(typeof(T), "v");
            return Expression.Lambda<Action<Hasher, T>>(AddCall(h, v, typeof(T)) ?? throw new InvalidOperationException(typeof(T) + " is not plain"), h, v).Compile();
        }
    }

    private static readonly MethodInfo valueMethod = typeof(Hasher).GetMethod(nameof(Hasher.Value))!;

    // A call that mixes in a value of a plain type, typed; none for other types.
    private static Expression? AddCall(Expression hasher, Expression value, Type type)
    {
        if (type.IsEnum)
            return Expression.Call(hasher, typeof(Hasher).GetMethod(nameof(Hasher.AddEnum))!.MakeGenericMethod(type), value);
        var add = typeof(Hasher).GetMethod(nameof(Hasher.Add), [type]);
        if (add != null && add.GetParameters()[0].ParameterType == type)
            return Expression.Call(hasher, add, value);
        // A reference to a kind of component or entity record is written as the reference.
        foreach (var reference in References)
        {
            if (reference.IsAssignableFrom(type))
                return Expression.Call(hasher, typeof(Hasher).GetMethod(nameof(Hasher.Add), [reference])!, Expression.Convert(value, reference));
        }
        return null;
    }

    private static readonly Type[] References = [typeof(Component), typeof(Character), typeof(Player), typeof(GameObject)];

    private static bool IsPlain(Type t) => t.IsEnum || References.Any(r => r.IsAssignableFrom(t)) ||
        (typeof(Hasher).GetMethod(nameof(Hasher.Add), [t]) is { } m && m.GetParameters()[0].ParameterType == t);

    private static Type? Sequence(Type type) => type == typeof(string) ? null :
        type.GetInterfaces().Append(type).FirstOrDefault(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IEnumerable<>))?.GetGenericArguments()[0];

    // Reads each marked member typed: plain values and lists and maps of them without boxing, the rest as objects.
    private static Expression Member(Expression hasher, Expression read, Type type) =>
        Typed(hasher, read, type) ?? Expression.Call(hasher, valueMethod, Expression.Convert(read, typeof(object)));

    private static Action<object, Hasher>? CompileCollection(Type type)
    {
        if (!typeof(IEnumerable).IsAssignableFrom(type) || type == typeof(string))
            return null;
        var o = Expression.Parameter(typeof(object), "o");
        var h = Expression.Parameter(typeof(Hasher), "h");
        return Typed(h, Expression.Convert(o, type), type) is { } walk ? Expression.Lambda<Action<object, Hasher>>(walk, o, h).Compile() : null;
    }

    // A typed walk of a plain value or a collection; none for what only the object walk reads.
    private static Expression? Typed(Expression hasher, Expression read, Type type)
    {
        if (AddCall(hasher, read, type) is { } plain)
            return plain;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) && IsPlain(type.GetGenericArguments()[0]))
            return Expression.Call(hasher, typeof(Hasher).GetMethod(nameof(Hasher.List))!.MakeGenericMethod(type.GetGenericArguments()), read);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) && type.GetGenericArguments().All(IsPlain))
            return Expression.Call(hasher, typeof(Hasher).GetMethod(nameof(Hasher.Map))!.MakeGenericMethod(type.GetGenericArguments()), read);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(OrderedDictionary<,>) && type.GetGenericArguments().All(IsPlain))
            return Expression.Call(hasher, typeof(Hasher).GetMethod(nameof(Hasher.OrderedMap))!.MakeGenericMethod(type.GetGenericArguments()), read);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) && IsPlain(type.GetGenericArguments()[0]) && !type.GetGenericArguments()[1].IsValueType)
            return Expression.Call(hasher, typeof(Hasher).GetMethod(nameof(Hasher.MapOf))!.MakeGenericMethod(type.GetGenericArguments()), read);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) && !type.GetGenericArguments()[0].IsValueType)
            return Expression.Call(hasher, typeof(Hasher).GetMethod(nameof(Hasher.ListOf))!.MakeGenericMethod(type.GetGenericArguments()), read);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Queue<>) && IsPlain(type.GetGenericArguments()[0]))
            return Expression.Call(hasher, typeof(Hasher).GetMethod(nameof(Hasher.Queue))!.MakeGenericMethod(type.GetGenericArguments()), read);
        if (type.IsSZArray && IsPlain(type.GetElementType()!))
            return Expression.Call(hasher, typeof(Hasher).GetMethod(nameof(Hasher.Array))!.MakeGenericMethod(type.GetElementType()!), read);
        if (Sequence(type) is { } element && IsPlain(element))
            return Expression.Call(hasher, typeof(Hasher).GetMethod(nameof(Hasher.Seq))!.MakeGenericMethod(element), Expression.Convert(read, typeof(IEnumerable<>).MakeGenericType(element)));
        return null;
    }

    private static Action<object, Hasher> Compile(Type type)
    {
        var o = Expression.Parameter(typeof(object), "o");
        var h = Expression.Parameter(typeof(Hasher), "h");
        var owner = Expression.Variable(type, "owner");
        var body = new List<Expression> { Expression.Assign(owner, Expression.Convert(o, type)) };
        foreach (var m in SimStateMembers.Instance(type))
        {
            if (DigestLines.Readers.TryGetValue((type, m.Info.Name), out var lines))
            {
                var generic = Expression.Lambda<Action<object, Hasher>>(Member(h, Read(Expression.Convert(o, type), m.Info), m.Type), o, h).Compile();
                var check = new CheckedLines(lines, generic, type.Name + "." + m.Info.Name);
                body.Add(Expression.Call(Expression.Constant(check), typeof(CheckedLines).GetMethod(nameof(CheckedLines.Add))!, o, h));
                continue;
            }
            body.Add(Member(h, Read(owner, m.Info), m.Type));
        }
        body.Add(Expression.Empty());
        return Expression.Lambda<Action<object, Hasher>>(Expression.Block([owner], body), o, h).Compile();
    }

    // A member hashed by its reader in DigestLines, checked now and then against its own enumeration.
    private sealed class CheckedLines(Action<object, Hasher> lines, Action<object, Hasher> generic, string name)
    {
        private int takes;

        public void Add(object owner, Hasher h)
        {
            int take = Interlocked.Increment(ref takes);
            if (take <= 3 || take % 4096 == 0)
            {
                var (a, b) = (new Hasher(), new Hasher());
                a.Begin();
                lines(owner, a);
                b.Begin();
                generic(owner, b);
                if (a.Result != b.Result)
                    throw new InvalidOperationException($"{name}: its reader in DigestLines no longer hashes what the member enumerates; make it write the member's lines again");
            }
            lines(owner, h);
        }
    }

    private static Action<Hasher> CompileStatics(Type type)
    {
        var h = Expression.Parameter(typeof(Hasher), "h");
        var body = new List<Expression> { Expression.Call(h, typeof(Hasher).GetMethod(nameof(Hasher.Add), [typeof(ulong)])!, Expression.Constant(TypeHash(type) ^ (ulong)Tag.Static)) };
        foreach (var m in SimStateMembers.Static(type))
            body.Add(Member(h, Read(null, m.Info), m.Type));
        return Expression.Lambda<Action<Hasher>>(Expression.Block(body), h).Compile();
    }

    private static Expression Read(Expression? owner, MemberInfo m) => m switch
    {
        FieldInfo f => Expression.Field(f.IsStatic ? null : owner, f),
        PropertyInfo p => Expression.Property(p.GetMethod!.IsStatic ? null : owner, p),
        _ => throw new ArgumentException(m.Name),
    };
}
