using System.Globalization;

namespace Korvandel.Tests.determinism;

/// <summary>
/// A small battle played with the game's own registry, transforms, attributes, queries, players
/// and shared generator. It stands in for the controllers, spawner and input events that later
/// work brings: heroes walk and strike as the relayed inputs say, enemies spawn, hunt and bite.
/// </summary>
public sealed class ScriptedBattle
{
    private const int SpawnEvery = 7;
    private const int EnemyBite = 2500;
    private readonly Dictionary<ushort, uint> heroes = new();
    private readonly List<Character> hits = new();
    private readonly List<uint> enemyIds = new();

    /// <summary>Walk orders arrive as the players' own relayed inputs; only attacks stay scripted.</summary>
    public bool movesFromWire;

    // The heroes are the game's own, created at the stage's births by the start of the battle.
    private bool heroesFromGame;

    /// <summary>
    /// The heroes act only by their players' relayed inputs, with the game's own controller;
    /// enemies gather round them and bite with the game's hits, and the dead are carried off.
    /// </summary>
    public bool fight;

    private const int FightEnemies = 8;
    private const int FightBiteEvery = 20;

    /// <summary>A battle set up by the harness itself: players, generator and frame counter.</summary>
    public static ScriptedBattle Standalone(ushort myId, int players, uint seed)
    {
        GameData.MyId = myId;
        GameData.g_srand = new SRandom(seed);
        GameLogic.GameLogicFrame = 1;
        PlayersData.GetInstance().Reset();
        for (ushort id = 1; id <= players; id++)
            PlayersData.GetInstance().AddNewPlayer(id, "");
        var battle = new ScriptedBattle();
        battle.CreateHeroes();
        return battle;
    }

    /// <summary>Uses the heroes the battle start creates, each player's main character.</summary>
    public void AdoptGameHeroes()
    {
        CharacterManager.GetInstance().Init();
        heroes.Clear();
        heroesFromGame = true;
    }

    /// <summary>Registers one hero per player of the battle, at the stage's start.</summary>
    public void CreateHeroes()
    {
        CharacterManager.GetInstance().Init();
        heroes.Clear();
        ushort myId = GameData.MyId;
        foreach (var player in PlayersData.GetInstance().AllPlayers())
        {
            ushort id = player.id;
            var hero = NewUnit<CharacterState_Role>("hero", s =>
            {
                s.max_blood = 300;
                s.damage = new VFactor(12, 1);
                s.crits = 200;
                s.attackRange = 6000;
                s.attackSpeed = 4;
            });
            var checker = hero.AddComponent<CharacterMoveChecker>();
            checker.radius = 500;
            checker.collisionAccuracy = CharacterMoveChecker.CollisionAccuracy.high;
            var side = id == myId ? CharacterSide.My : CharacterSide.Friend;
            var c = CharacterManager.GetInstance().AddCharacter(side, hero, new VInt3(100000 + 20000 * id, 0, 100000), "Prefabs/LoadCharacter/" + id, id, "");
            CharacterManager.GetInstance().LinePlayerIdToCharacterId(id, c.id);
            checker.Init();
            heroes[id] = c.id;
        }
    }

    private static GameObject NewUnit<TState>(string name, Action<CharacterStateBase> values) where TState : CharacterState, new()
    {
        var go = new GameObject(name);
        go.AddComponent<BaseObject>();
        values(go.AddComponent<TState>().characterStateBase);
        return go;
    }

    public static List<ScriptedInput> ParseInputs(string text)
    {
        var list = new List<ScriptedInput>();
        foreach (var part in text.Split('|', StringSplitOptions.RemoveEmptyEntries))
        {
            var (player, rest) = (part[..part.IndexOf(':')], part[(part.IndexOf(':') + 1)..]);
            var v = rest.Split(',');
            list.Add(new ScriptedInput(ushort.Parse(player, CultureInfo.InvariantCulture), int.Parse(v[0], CultureInfo.InvariantCulture),
                int.Parse(v[1], CultureInfo.InvariantCulture), v[2] == "1"));
        }
        return list;
    }

    /// <summary>The local player's hero, once the heroes are made.</summary>
    public Character? MyHero => heroesFromGame
        ? CharacterManager.GetInstance().GetPlayerCharacterByPlayerId(GameData.MyId)
        : heroes.TryGetValue(GameData.MyId, out var id) ? CharacterManager.GetInstance().GetCharacter(id) : null;

    private static ushort FirstPlayer => PlayersData.GetInstance().AllPlayers()[0].id;

    public void Inject(string kind)
    {
        var manager = CharacterManager.GetInstance();
        switch (kind)
        {
            case "random":
                GameData.g_srand.Next();
                break;
            case "move":
                var hero = manager.GetCharacter(heroes[FirstPlayer])!.sceneObject!.GetComponent<BaseObject>()!;
                hero.SetPosition(hero.logicPosition + new VInt3(1, 0, 0), true, true);
                break;
            case "gold":
                PlayersData.GetInstance().GetPlayer(FirstPlayer)!.Gold += 1;
                break;
            case "health":
                manager.GetCharacter(heroes[PlayersData.GetInstance().AllPlayers()[1].id])!.sceneObject!.GetComponent<CharacterState>()!.ChangeBlood(-1);
                break;
            case "draw":
                // Drawing that nudges a hero outside the logic frames, as a careless widget might.
                new GameObject("LeakyDrawing").AddComponent<LeakyDrawing>().target =
                    manager.GetCharacter(heroes[FirstPlayer])!.sceneObject!.GetComponent<BaseObject>();
                break;
        }
    }

    /// <summary>A whole logic frame when the harness drives the frames itself.</summary>
    public void RunLogicFrame(List<ScriptedInput> inputs)
    {
        Act(inputs);
        CharacterManager.GetInstance().RecycleCachedCharacter();
        GameLogic.GameLogicFrame++;
    }

    /// <summary>The frame's actions, as the per-frame components and state events would take them.</summary>
    public void Act(List<ScriptedInput> inputs)
    {
        var manager = CharacterManager.GetInstance();
        int frame = GameLogic.GameLogicFrame;
        if (!fight)
        {
            foreach (var input in inputs)
                HeroAct(manager, input, frame);
        }
        EnemiesAct(manager, frame);
        if (frame % SpawnEvery == 0 && (!fight || enemyIds.Count < FightEnemies))
            SpawnEnemy(manager, fight);
        if (frame % 50 == 0)
        {
            // A research finishing for one player: its global bonuses reach its plain-kind units.
            var players = PlayersData.GetInstance().AllPlayers();
            var owner = players[frame / 50 % players.Count].id;
            PlayersData.GetInstance().GetPlayer(owner)!.globalCharacterStateUp.max_blood_up_fix += 10;
            manager.UpdateAllPlayerCharactersState(owner);
        }
    }

    private void HeroAct(CharacterManager manager, ScriptedInput input, int frame)
    {
        uint heroId = heroesFromGame ? manager.GetCharacterIdByPlayerId(input.Player) : heroes.GetValueOrDefault(input.Player);
        if (heroId == 0)
            return;
        var hero = manager.GetCharacter(heroId);
        var obj = hero?.sceneObject;
        if (hero == null || hero.isDead || obj == null)
            return;
        var b = obj.GetComponent<BaseObject>()!;
        var state = obj.GetComponent<CharacterState>()!;
        if (!movesFromWire && (input.Dx != 0 || input.Dz != 0))
        {
            var dir = new VInt3(input.Dx, 0, input.Dz);
            dir.NormalizeTo(1000);
            b.SetDir(dir, true);
            // Logic reads the scene object's own transform here, as collider tests do.
            var from = (VInt3)obj.Transform.Position;
            b.SetPosition(from + IntMath.Divide(dir, state.MoveSpeed.i, 1000), true, true);
        }
        if (!input.Fire || frame % state.AttackSpeed != 0)
            return;
        hits.Clear();
        hits.AddRange(CommonFunc.GetEnemyCheractersByPositionAndRange(b.logicPosition, state.AttackRange, true));
        foreach (var target in hits)
        {
            if (Strike(state, target))
            {
                var player = PlayersData.GetInstance().GetPlayer(input.Player)!;
                player.Gold += 1;
                manager.RemoveCharacter(target.id, 0);
            }
        }
    }

    // One damage roll from the shared generator per hit; true when the hit killed.
    private static bool Strike(CharacterState attacker, Character target)
    {
        var targetState = target.sceneObject!.GetComponent<CharacterState>()!;
        int damage = (int)attacker.Damage.integer;
        if (GameData.g_srand.Next(1000) < attacker.Crits.i)
            damage *= 3;
        damage = Math.Min(damage, targetState.MaxHarm);
        if (targetState.ChangeBlood(-damage))
            return false;
        target.Dead();
        return true;
    }

    private void EnemiesAct(CharacterManager manager, int frame)
    {
        enemyIds.Clear();
        foreach (var (id, c) in manager.GetAllCharacters())
        {
            if (c.characterSide == CharacterSide.Enemy && (!c.isDead || fight))
                enemyIds.Add(id);
        }
        if (fight)
        {
            // The fallen are carried off, as their controller would after their death.
            foreach (var id in enemyIds)
            {
                if (manager.GetCharacter(id)!.isDead)
                    manager.RemoveCharacter(id, 0);
            }
            enemyIds.RemoveAll(id => manager.GetCharacter(id) == null);
        }
        foreach (var id in enemyIds)
        {
            var enemy = manager.GetCharacter(id)!;
            var b = enemy.sceneObject!.GetComponent<BaseObject>()!;
            var prey = CommonFunc.GetNearstPlayerCheractersByPositionAndRange(b.logicPosition, 40000);
            if (prey == null)
                continue;
            var preyAt = prey.sceneObject!.GetComponent<BaseObject>()!.logicPosition;
            var toward = preyAt - b.logicPosition;
            if (toward.sqrMagnitudeLong <= (long)EnemyBite * EnemyBite)
            {
                if (fight && frame % FightBiteEvery == 0)
                    CommonFunc_GameLogic.Attack(enemy, prey, 1000);
                else if (!fight && frame % 5 == 0)
                    Strike(enemy.sceneObject.GetComponent<CharacterState>()!, prey);
                continue;
            }
            toward.NormalizeTo(1000);
            b.SetDir(toward, true);
            b.SetPosition(b.logicPosition + IntMath.Divide(toward, 400, 1000), true, true);
        }
    }

    private static void SpawnEnemy(CharacterManager manager, bool nearTheHeroes)
    {
        var random = GameData.g_srand;
        // In a fight they come up round the heroes' births on the first stage.
        var at = nearTheHeroes
            ? new VInt3(180000 + random.Next(40000), 0, 180000 + random.Next(40000))
            : new VInt3(60000 + random.Next(140000), 0, 60000 + random.Next(80000));
        var enemy = NewUnit<CharacterState_Role>("enemy", s =>
        {
            s.max_blood = 40;
            s.damage = new VFactor(nearTheHeroes ? 1 : 5, 1);
            s.crits = 100;
        });
        var c = manager.AddCharacter(CharacterSide.Enemy, enemy, at, "", 0, "");
        if (nearTheHeroes)
            c.characterState!.dieAwardGold = 700;
    }
}

/// <summary>A drawing component that writes the simulation once: what the presentation check must catch.</summary>
public sealed class LeakyDrawing : Behaviour
{
    public BaseObject? target;

    protected override void Update()
    {
        if (target == null)
            return;
        target.logicPosition.x += 1;
        target = null;
    }
}
