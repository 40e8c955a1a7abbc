using System.Linq.Expressions;
using System.Reflection;

namespace Korvandel.Tests.determinism;

/// <summary>
/// The simulation state every peer must agree on after each logic frame, one "path=value" line
/// per value, read from the [SimState] marks in declared order:
/// <list type="bullet">
/// <item>marked static fields, as Type.field;</item>
/// <item>each player, as player[id];</item>
/// <item>each registered entity, as entity[id]: its record, then every component of its object
/// (and of the object's children) that has marks, as entity[id].Component;</item>
/// <item>every live manager (a <c>Global.Singleton</c> or <c>Global.SceneSingleton</c> instance)
/// that has marks, as Type;</item>
/// <item>per-frame components on no entity, as logic[slot].Component.</item>
/// </list>
/// New state gets in by marking its field; <see cref="Parts"/> is only for what has no field.
/// </summary>
public static class StateDigest
{
    /// <summary>Hand-written lines, written first. Keep it for values that no field holds.</summary>
    public static readonly List<(string Name, Action<DigestWriter> Write)> Parts = new();

    private static readonly Lazy<Type[]> gameTypes = new(() =>
        SimStateMembers.Game.GetTypes().Where(t => !t.ContainsGenericParameters).OrderBy(t => t.FullName, StringComparer.Ordinal).ToArray());

    private static readonly Lazy<(Type Type, Func<object?> Instance)[]> managers = new(FindManagers);

    /// <summary>Every singleton type of the game, with a reader of its live instance.</summary>
    public static (Type Type, Func<object?> Instance)[] Managers => managers.Value;

    // Each peer's digests are about as long as its last; one buffer of that size saves the growing. A hint only, so
    // threads may share it; not thread-static, since peers' collectible copies run this code too.
    private static int lastLength;

    public static string Take()
    {
        var w = new DigestWriter(lastLength + 4096);
        Write(w);
        var digest = w.ToString();
        lastLength = digest.Length;
        return digest;
    }

    /// <summary>
    /// The values of <see cref="Take"/> without their paths, equal to <c>DigestWriter.ValuesOf(Take())</c>
    /// and several times quicker: for checking that nothing changed.
    /// </summary>
    public static string TakeValues()
    {
        var w = new DigestWriter(lastLength / 3 + 4096, valuesOnly: true);
        Write(w);
        return w.ToString();
    }

    private static void Write(DigestWriter w)
    {
        foreach (var (name, write) in Parts)
        {
            w.Scope = name;
            write(w);
        }
        // Taking the digest makes no manager: one made here would show in the next digest only.
        var registry = Live<CharacterManager>()?.GetAllCharacters() ?? [];
        foreach (var (id, c) in registry)
        {
            if (c.sceneObject != null)
                w.NameObject(c.sceneObject, $"entity[{id}]");
        }

        foreach (var type in gameTypes.Value)
            w.Statics(type);
        foreach (var p in Live<PlayersData>()?.AllPlayers() ?? [])
            w.Object($"player[{p.id}]", p);
        foreach (var (id, c) in registry)
            WriteEntity(w, $"entity[{id}]", c);
        foreach (var (type, instance) in managers.Value)
        {
            if (SimStateMembers.Instance(type).Count > 0 && instance() is { } manager)
                w.Object(type.Name, manager);
        }
        WriteLooseLogic(w);
    }

    private static void WriteEntity(DigestWriter w, string path, Character c)
    {
        w.Object(path, c);
        if (c.sceneObject == null)
            return;
        var seen = new Dictionary<string, int>();
        foreach (var component in c.sceneObject.GetComponentsInChildren<Component>(true))
        {
            if (SimStateMembers.Instance(component.GetType()).Count == 0)
                continue;
            string name = DigestWriter.RelativeName(c.sceneObject, component);
            int n = seen[name] = seen.GetValueOrDefault(name) + 1;
            w.Object($"{path}.{name}{(n > 1 ? "#" + n : "")}", component);
        }
    }

    // A per-frame component on no entity (a scene's own logic) is written under its slot.
    private static void WriteLooseLogic(DigestWriter w)
    {
        if (Live<LogicFrameUpdater>() is not { } updater)
            return;
        for (int slot = 0; slot < updater.SlotCount; slot++)
        {
            var logic = updater.SlotAt(slot);
            if (!logic.IsAlive() || w.IsNamed(logic.GameObject) || IsManager(logic.GetType()) || SimStateMembers.Instance(logic.GetType()).Count == 0)
                continue;
            w.Object($"logic[{slot}].{logic.GetType().Name}", logic);
        }
    }

    private static bool IsManager(Type type) => managers.Value.Any(m => m.Type == type);

    /// <summary>The live instance of a manager, if any; never makes one.</summary>
    public static T? Live<T>() where T : class => (T?)LiveOf<T>.Read?.Invoke();

    private static class LiveOf<T>
    {
        public static readonly Func<object?>? Read = managers.Value.FirstOrDefault(m => m.Type == typeof(T)).Instance;
    }

    // Every singleton type of the game, with a reader of its live instance that never makes one.
    private static (Type, Func<object?>)[] FindManagers()
    {
        var found = new List<(Type, Func<object?>)>();
        foreach (var type in gameTypes.Value)
        {
            for (var b = type.BaseType; b != null; b = b.BaseType)
            {
                if (!b.IsGenericType)
                    continue;
                var open = b.GetGenericTypeDefinition();
                if (open != typeof(Global.Singleton<>) && open != typeof(Global.SceneSingleton<>))
                    continue;
                var field = b.GetField("_instance", BindingFlags.NonPublic | BindingFlags.Static)
                    ?? throw new MissingFieldException(b.Name, "_instance");
                found.Add((type, Reader(field, scene: open == typeof(Global.SceneSingleton<>))));
                break;
            }
        }
        return found.ToArray();
    }

    // A destroyed scene singleton counts as none, as the game's own lookup has it. Compiled once:
    // the hash reads every manager every logic frame, and a reflected read costs it a fifth of its time.
    private static Func<object?> Reader(FieldInfo instance, bool scene)
    {
        var read = Expression.Lambda<Func<object?>>(Expression.Convert(Expression.Field(null, instance), typeof(object))).Compile();
        return scene ? () => read() is EngineObject o && o.IsAlive() ? o : null : read;
    }
}
