/// <summary>Building one enemy from its kind: the object, its place, its attributes, size and tint.</summary>
public sealed partial class EnemyCreateManager
{
    public const string EnemyTemplateFolder = "Prefabs/LoadEnemy/";

    /// <summary>A point of a rectangle: its centre moved by a draw across its width, then one across its depth.</summary>
    private static VInt3 RectanglePoint(EnemyOrItemCreatePointBlock rect, SRandom random) => RectanglePoint(rect.position, rect.size, random);

    // Both draws are made whatever the size, so a flat rectangle (spawning on its centre line)
    // leaves the generator where any other would.
    private static VInt3 RectanglePoint(VInt3 centre, VInt2 size, SRandom random)
    {
        int rx = random.Next(size.x);
        int rz = random.Next(size.y);
        int dx = size.x > 0 ? rx - size.x / 2 : 0;
        int dz = size.y > 0 ? rz - size.y / 2 : 0;
        return centre + new VInt3(dx, 0, dz);
    }

    /// <summary>At most this many enemy objects are built ahead at battle start, whatever the tables say.</summary>
    public const int MaxWarmEnemies = 1000;

    /// <summary>Enemy objects this battle built ahead (0 when it builds as they are wanted).</summary>
    [NotSimState("how many objects were built ahead, not what they do")]
    public int BuiltAhead { get; private set; }

    /// <summary>
    /// Battle start, after the rules are scaled for the players: builds ahead, per template, as
    /// many enemy objects as the busiest night or wave may want (each rule's count and opening
    /// burst, and one per post), so that spawning in the battle takes them from the pool instead
    /// of building them mid-frame. Spawning itself, and what it draws, stays as it was.
    /// </summary>
    public void WarmPools()
    {
        BuiltAhead = 0;
        var table = EnemyTable.GetInstance();
        var most = new OrderedDictionary<string, int>(StringComparer.Ordinal);
        var night = new OrderedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var group in table.list_EnemyRefreshData)
        {
            night.Clear();
            foreach (var rule in group)
            {
                if (table.GetEnemyAttribute(rule.id) is { } kind)
                    night[kind.TemplatePath] = night.GetValueOrDefault(kind.TemplatePath) + Math.Max(0, rule.maxCount) + Math.Max(0, rule.firstRefreshCount);
            }
            foreach (var (path, count) in night)
                most[path] = Math.Max(most.GetValueOrDefault(path), count);
        }
        foreach (var post in listRefreshPoint_RPG_All)
        {
            if (table.GetEnemyAttribute(post.KindId) is { } kind)
                most[kind.TemplatePath] = most.GetValueOrDefault(kind.TemplatePath) + 1;
        }
        var creator = ObjectCreator.GetInstance();
        int left = MaxWarmEnemies, logicsEach = 0;
        foreach (var (path, count) in most)
        {
            int n = Math.Min(count, left);
            creator.Warm(path, n, obj =>
            {
                logicsEach = Math.Max(logicsEach, PrepareWarmed(obj));
                // The template's values, as its first spawn would record them from a fresh object.
                if (!dic_OrigCharacterMessage.ContainsKey(path) && obj.GetComponent<ComponentTool>() is { } hub)
                    dic_OrigCharacterMessage[path] = Record(obj, hub.baseObject, hub.characterState);
            });
            left -= n;
        }
        // Their records, registry slots and places under the parent too.
        int built = MaxWarmEnemies - left;
        BuiltAhead = built;
        CharacterManager.GetInstance().Reserve(built, logicsEach);
        // A dead enemy's removal is queued every frame until it goes: at dawn, for a whole night's enemies at once.
        GameEvent.StateEventManager.GetInstance().Reserve<GameEvent.StateEvent_RemoveCharacter>(built);
        if (creator.characterRoot.IsAlive())
            creator.characterRoot.ReserveChildren(creator.characterRoot.ChildCount + built);
    }

    // What an enemy object's first spawn would make of its own, made ahead: the hub of its parts,
    // the calculator of its attributes and the template's bonuses kept aside (a spawn then starts
    // them afresh, as for any pooled body), its clip tables, its own copy of the body's material;
    // then the components a first spawn adds after the hub, in its order: the night light (drawing
    // only), the tint stack, the move checker. Answers the object's count of per-frame parts.
    private static int PrepareWarmed(GameObject obj)
    {
        var hub = obj.GetComponent<ComponentTool>() ?? obj.AddComponent<ComponentTool>();
        hub.Init(CharacterSide.Enemy);
        if (obj.GetComponent<CharacterState>() is { } state)
        {
            state.Init();
            state.characterStateUp.Reset();
        }
        var controller = obj.GetComponent<EnemyAnimationController>();
        controller?.PrepareForFirstSpawn();
        EnemyNightLight.Prepare(obj);
        if (controller != null)
        {
            _ = obj.GetComponent<ColorController>() ?? obj.AddComponent<ColorController>();
            _ = obj.GetComponent<CharacterMoveChecker>() ?? obj.AddComponent<CharacterMoveChecker>();
        }
        return hub.logics.Length;
    }

    /// <summary>
    /// One enemy of the kind at the position, or none when the kind or its template does not
    /// exist (reported once per battle). A fast spawn hunts at once; on a tower-defence stage the
    /// enemy walks the path of <paramref name="tdStart"/>.
    /// </summary>
    public Character? CreateEnemy(string kindId, VInt3 position, bool fast, EnemyOrItemCreatePointBlock? tdStart = null)
    {
        var kind = EnemyTable.GetInstance().GetEnemyAttribute(kindId);
        if (kind == null)
        {
            if (reportedMissing.Add(kindId))
                Log.Error($"EnemyCreateManager: stage {GameData.NowStage} has no enemy kind \"{kindId}\"; none is spawned or counted");
            return null;
        }
        string path = kind.TemplatePath;
        if (ObjectCreator.GetInstance().GetTemplateById(path) == null)
        {
            if (reportedMissing.Add(path))
                Log.Error($"EnemyCreateManager: enemy kind \"{kindId}\" has no template \"{path}\"; none is spawned or counted");
            return null;
        }
        var obj = ObjectCreator.GetInstance().Create(path);
        if (obj == null)
            return null;
        var enemy = CharacterManager.GetInstance().AddCharacter(CharacterSide.Enemy, obj, position, path, 0, string.Empty);
        var b = enemy.baseObject;
        b?.SetDir(new VInt3(0, 0, -1000), false);
        var controller = obj.GetComponent<EnemyAnimationController>();
        if (controller == null)
            return enemy;
        controller.rpgBlock = null;
        if (!dic_OrigCharacterMessage.TryGetValue(path, out var orig))
            dic_OrigCharacterMessage[path] = orig = Record(obj, enemy.baseObject, enemy.characterState);
        RefreshEnemyAttribute(enemy, controller, kind, orig);
        controller.Init();
        var ai = controller.ai;
        if (ai != null)
        {
            if (tdStart != null)
            {
                ai.tdPath = tdStart.listTdPath;
                ai.pathIndex = 0;
                ai.myPlayerCharacter = enemy;
            }
            if (fast)
                ai.gogogo = true;
        }
        return enemy;
    }

    // The template's values before any kind changed them.
    private static OrigCharacterMessage Record(GameObject obj, BaseObject? baseObject, CharacterState? state)
    {
        var model = baseObject?.characterMode;
        var sphere = obj.GetComponent<SphereCollider>();
        return new OrigCharacterMessage
        {
            scale = model.IsAlive() ? new VInt(model.Transform.LocalScale.X) : 1000,
            attackRange = state?.characterStateBase.attackRange ?? 0,
            radiaus = sphere != null ? new VInt(sphere.radius) : 0,
            rander_RoleHeight = state?.rander_RoleHeight ?? 3,
        };
    }

    /// <summary>
    /// Writes the kind onto a new enemy: health for the room's health percent, the fighting
    /// values, the reward, the boss growth; size and reach for a scaled kind (from the template's
    /// own values, so a reused object never grows twice); then the tint and hue of its body.
    /// </summary>
    public static void RefreshEnemyAttribute(Character enemy, EnemyAnimationController controller, EnemyAttribute kind, OrigCharacterMessage orig)
    {
        var state = enemy.characterState;
        if (state == null)
            return;
        var s = state.characterStateBase;
        // Single precision, as every peer computes it.
        int health = (int)MathF.Ceiling(GameData.bloodPersent / 100f * kind.max_blood);
        s.Max_blood = health;
        s.Blood = health;
        s.Blood_recover = kind.blood_recover;
        s.Damage = kind.damage;
        s.Defence = kind.defence;
        s.AttackSpeed = kind.attackSpeed;
        s.AttackHitFrame = kind.attackHitFrame;
        s.MoveSpeed = kind.moveSpeed;
        s.Crits = kind.crits;
        state.dieAwardGold = kind.awardGold;
        state.rander_AimHeight = kind.rander_AimHeight;
        state.rander_AimOffet = kind.rander_AimOffet;
        controller.AddAttackPersentPerAttack1000 = kind.AddAttackPersentPerAttack1000;

        var model = enemy.baseObject?.characterMode;
        var sphere = enemy.componentTool?.sphereCollider;
        VInt range = orig.attackRange, radius = orig.radiaus;
        float modelScale = orig.scale.i / 1000f;
        float height = orig.rander_RoleHeight;
        if (kind.scale.i != 1000)
        {
            range = orig.attackRange.i * new VFactor(kind.rangeScale.i, 1000);
            radius = orig.radiaus.i * new VFactor(kind.scale.i, 1000);
            modelScale *= kind.scale.i / 1000f;
            height += Math.Max(0f, kind.scale.i / 1000f - 1f) * 1.5f;
        }
        s.AttackRange = range;
        if (sphere != null)
            sphere.radius = radius.i / 1000f;
        enemy.RefreshRadius(radius.i);
        if (model.IsAlive())
            model.Transform.LocalScale = new System.Numerics.Vector3(modelScale);
        state.rander_RoleHeight = height;
        state.UpdateAll();

        var body = controller.myRenderer;
        if (body.IsAlive())
        {
            var material = body.Material;
            material.SetColor(RenderMaterial.ColorProperty, kind.color);
            material.SetInt(RenderMaterial.Hue, kind.hue);
        }
        EnemyNightLight.Attach(controller.GameObject);
    }
}
