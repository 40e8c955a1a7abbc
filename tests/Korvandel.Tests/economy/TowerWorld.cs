using System.Text;
using GameEvent;
using Korvandel.Tests.units;

namespace Korvandel.Tests.economy;

/// <summary>
/// A battle for towers and projectiles: the combat world (players 1 and 2, a seeded generator),
/// the stage's technology table with its kill listener, the logic-frame registry, and frames
/// stepped in the driver's order. Towers and enemies are plain fixtures placed by code.
/// </summary>
public sealed class TowerWorld : IDisposable
{
    public readonly CombatWorld Combat;

    public TowerWorld(int stage = 2)
    {
        Combat = new CombatWorld(players: 2, frame: 1, stage: stage);
        Resources.ContentRoot = Resources.DefaultRoot;
        LogicFrameUpdater.GetInstance().Reset();
        Technology.GetInstance().Init();
    }

    /// <summary>A tower of a kind at a point, with its template fields set first and its attack values after.</summary>
    public static T Tower<T>(int x, int z, int interval, int range, ushort owner = 1, Action<T>? template = null, int damage = 10)
        where T : Tower, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.AddComponent<BaseObject>();
        go.AddComponent<CharacterState>();
        var tower = go.AddComponent<T>();
        tower.buildingModel = new GameObject("Model", go.Transform);
        template?.Invoke(tower);
        var side = owner == GameData.MyId ? CharacterSide.My : CharacterSide.Friend;
        var c = CharacterManager.GetInstance().AddCharacter(side, go, new VInt3(x, 0, z), "", owner, "");
        var b = c.characterState!.characterStateBase;
        b.Max_blood = 500;
        b.Blood = 500;
        b.AttackSpeed = interval;
        b.AttackRange = range;
        b.Damage = new VFactor(damage, 1);
        return tower;
    }

    /// <summary>A plain enemy standing still.</summary>
    public static Character Enemy(int x, int z, int health = 1000, Action<CharacterStateBase>? values = null) =>
        CombatWorld.Unit(CharacterSide.Enemy, x, z, 0, b =>
        {
            b.max_blood = health;
            values?.Invoke(b);
        });

    /// <summary>A projectile template made from its JSON, handed to the object pool under its path.</summary>
    public static string FlyToolTemplate(string name, string kind, int speed, string fields = "")
    {
        string path = global::Tower.FlyToolFolder + name;
        string extra = fields.Length > 0 ? ", " + fields : "";
        string json = $$"""
            { "name": "{{name}}", "components": [
                { "type": "BaseObject" },
                { "type": "CharacterState", "fields": { "characterStateBase": { "moveSpeed": { "i": {{speed}} } } } },
                { "type": "{{kind}}", "fields": { "randerObject": { "ref": "Body" }{{extra}} } } ],
              "children": [ { "name": "Body" } ] }
            """;
        ObjectCreator.GetInstance().GetTemplateById(path, ObjectTemplate.Parse(path, Encoding.UTF8.GetBytes(json)));
        return name;
    }

    public static int Health(Character c) => c.characterState!.characterStateBase.blood;

    /// <summary>The level of the entity's buff of that id, 0 without one.</summary>
    public static int BuffLevel(Character c, string buffId) =>
        c.dic_Buff.TryGetValue(buffId, out uint instance) && BuffManager.GetInstance().dic_Buff.TryGetValue(instance, out var buff) ? buff.lv : 0;

    public static VInt3 Position(Character c) => c.baseObject!.logicPosition;

    public static void MoveTo(Character c, int x, int z) => c.baseObject!.SetPosition(new VInt3(x, 0, z), true, true);

    /// <summary>One logic frame of the parts towers and projectiles take part in.</summary>
    public static void Frame()
    {
        LogicFrameUpdater.GetInstance().UpdateLogic();
        StateEventManager.GetInstance().ParseStateEvent();
        BuffManager.GetInstance().UpdateBuff();
        CharacterManager.GetInstance().RecycleCachedCharacter();
        GameLogic.GameLogicFrame++;
    }

    /// <summary>Runs frames, answering the frames (counted from 1) in which the enemy lost health.</summary>
    public static List<int> HitFrames(Character enemy, int frames)
    {
        var hits = new List<int>();
        for (int i = 1; i <= frames; i++)
        {
            int before = Health(enemy);
            Frame();
            if (Health(enemy) < before)
                hits.Add(i);
        }
        return hits;
    }

    /// <summary>How many draws the shared generator made since it stood at <paramref name="from"/>.</summary>
    public static int DrawsSince(ulong from)
    {
        ulong now = GameData.g_srand.GetSeedNum();
        ulong s = from;
        for (int n = 0; n < 100000; n++)
        {
            if (s == now)
                return n;
            s = s * 1103515245UL + 12345UL;
        }
        throw new InvalidOperationException("the generator was not moved by draws");
    }

    public void Dispose()
    {
        Technology.GetInstance().Reset();
        LogicFrameUpdater.GetInstance().Reset();
        Combat.Dispose();
    }
}
