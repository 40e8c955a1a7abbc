/// <summary>
/// The one rule set every attacker resolves a hit through: damage with its critical roll, the
/// hit itself, the kill reward, the steps of a death, an enemy's hunting target and the melee
/// rectangle. Every damage calculation draws exactly one number from the shared generator, so
/// the order of hits within a frame fixes the random sequence on every peer.
/// </summary>
public static partial class CommonFunc_GameLogic
{
    public const string MiehuoyanjiuTechnologyId = "miehuoyanjiu";
    public const string TuanduihezuoTechnologyId = "tuanduihezuo";
    public const string BeHitSound = "BeHit1";
    private const float BeHitVolume = 0.18f;

    /// <summary>
    /// The damage of one hit and whether it was critical. A missing attacker or target (or one
    /// without attributes) does no damage and draws nothing.
    /// </summary>
    public static (int damage, bool critical) CaculateDamage(Character? attacker, Character? target, int damageScale1000)
    {
        var a = attacker?.characterState;
        var t = target?.characterState;
        if (attacker == null || target == null || a == null || t == null)
            return (0, false);

        if (IsPlayerSide(attacker.characterSide) && attacker.Belong_PlayerId != 0)
        {
            var owner = PlayersData.GetInstance().GetPlayer(attacker.Belong_PlayerId);
            if (owner != null && owner.GetTechnologyCountOrLevel(MiehuoyanjiuTechnologyId) > 0)
                Technology.GetInstance().EffectTechnologyOnAnimation(MiehuoyanjiuTechnologyId, target, owner.id);
        }

        VFactor d = a.Damage;
        if (damageScale1000 != 1000)
            d = Share(damageScale1000, d);

        // Drawn also with no critical chance: the draw count per hit never varies.
        int roll = GameData.g_srand.Next(1000);
        bool critical = roll < a.Crits.i;
        if (critical)
            d = Share(3000 + a.CritsDamageUpPersent.i, d);

        int byPersent = t.DefenceByPersent.i;
        if (byPersent > 0)
        {
            int e = byPersent - a.IgnodeDefencePersent.i;
            if (e > 0)
                d = d - Share(Math.Min(e, 1000), d);
        }

        VFactor f = t.Defence;
        int ignore = a.IgnodeDefencePersent.i;
        if (ignore > 0)
        {
            f = f - Share(ignore, f);
            if (IsNegative(f))
                f = VFactor.zero;
        }
        d = d - f;

        if (d.nom <= 0)
            d = VFactor.one;

        VFactor byMaxBlood = a.DamageByMaxBloodPersent;
        if (byMaxBlood.nom > 0)
            d = d + IntMath.Divide(t.Max_Blood * byMaxBlood.nom, byMaxBlood.den);

        int damage = (int)d.integer;
        int cap = t.MaxHarm;
        if (cap >= 0 && damage > cap)
            damage = cap;
        return (damage, critical);
    }

    // round(k x D) / 1000: the product rounded half away from zero, over 1000.
    private static VFactor Share(long k, VFactor d) => new(IntMath.Divide(k * d.nom, d.den), 1000);

    private static bool IsNegative(VFactor f) => f.den > 0 ? f.nom < 0 : f.nom > 0;

    private static bool IsPlayerSide(CharacterSide side) => side == CharacterSide.My || side == CharacterSide.Friend;

    /// <summary>Applies one hit of the attacker on the target; true when it killed the target.</summary>
    public static bool Attack(Character attacker, Character target, int damageScale1000)
    {
        var targetState = target.characterState;
        var attackerState = attacker.characterState;
        if (targetState == null || attackerState == null)
            return false;

        if (damageScale1000 == 1000 && target.baseObject?.isFlyCharacter == true)
            damageScale1000 = attackerState.AttackPersentToFly;

        var (damage, critical) = CaculateDamage(attacker, target, damageScale1000);
        bool killed;
        if (targetState.ChangeBlood(-damage))
        {
            TurnEnemyOnAttacker(attacker, target);
            killed = false;
        }
        else
        {
            uint targetId = target.id;
            CharacterDead(attacker, target);
            if (attacker.Belong_PlayerId != 0)
                PayKill(attacker.Belong_PlayerId, target, targetId, targetState.dieAwardGold);
            killed = true;
        }

        var source = target.componentTool?.audioSource;
        if (source.IsAlive() && GameEffectCounter.GetInstance().CheckRunPlayOneshotAudio(BeHitSound, 1))
            AudioManager.GetInstance().PlaySound(BeHitSound, BeHitVolume, source);
        if (damage > 0)
            UIWorldState.GetInstance().OnFlyWord(target, damage, critical);
        return killed;
    }

    // A struck enemy without a target turns on the attacker, or on the tower behind a projectile.
    private static void TurnEnemyOnAttacker(Character attacker, Character target)
    {
        if (target.characterSide != CharacterSide.Enemy)
            return;
        var ai = target.componentTool?.animationControler?.ai;
        if (ai == null || ai.HasTarget)
            return;
        Character? binder = attacker;
        if (attacker.characterSide == CharacterSide.FlyTool)
        {
            var flyTool = attacker.componentTool?.flytool;
            binder = flyTool == null ? null : CharacterManager.GetInstance().GetCharacter(flyTool.towerCharacterId);
        }
        if (binder != null && ai.IsAbleToBindTarget(binder))
            ai.BindTarget(binder);
    }

    // The kill reward in thousandths of gold, the remainder carried to the owner's next kill;
    // then the assist share of every other player who recently hit the target.
    private static void PayKill(ushort ownerId, Character target, uint targetId, int dieAwardGold)
    {
        var players = PlayersData.GetInstance();
        var owner = players.GetPlayer(ownerId);
        if (owner != null)
        {
            int a = dieAwardGold + Technology.GetInstance().GetOrLogZiyuanhuishouAward(owner, dieAwardGold) + owner.awardGodLog;
            if (a > 999)
                owner.AddGoldOrIron(a / 1000, 0, target, string.Empty);
            owner.awardGodLog = a % 1000;
        }

        var tags = ZhugongManager.GetInstance();
        foreach (var player in players.AllPlayers())
        {
            if (player.id == ownerId)
                continue;
            if (tags.GetTag(targetId, player.id) != -1 && player.GetTechnologyCountOrLevel(TuanduihezuoTechnologyId) != 0)
                Technology.GetInstance().EffectTechnologyOnAnimation(TuanduihezuoTechnologyId, target, player.id);
        }
    }

    /// <summary>
    /// Marks the target dead and runs the death steps of its side; the attacker may be none
    /// (starvation). Each death event carries the attacker and the target.
    /// </summary>
    public static void CharacterDead(Character? attacker, Character target)
    {
        target.Dead();
        switch (target.characterSide)
        {
            case CharacterSide.My:
            case CharacterSide.Friend:
                PlayerSideDead(attacker, target);
                break;
            case CharacterSide.Enemy:
                EnemyDead(attacker, target);
                break;
        }
    }

    private static void PlayerSideDead(Character? attacker, Character target)
    {
        ushort ownerId = target.Belong_PlayerId;
        var building = target.building;
        if (building != null)
        {
            building.RunDie_Logic();
            var owner = PlayersData.GetInstance().GetPlayer(ownerId);
            string technologyId = building.my_technologyId;
            if (owner != null)
            {
                owner.AddTechnologyCountOrLevel(technologyId, -1);
                // The owner's spare electricity feeds a damage bonus of its units.
                if (Technology.GetInstance().GetTechnology(technologyId)?.costElectric > 0)
                    CharacterManager.GetInstance().UpdateAllPlayerCharactersState(ownerId);
            }
            Raise(GlobalEventKey.CharacterDead_Building, attacker, target);
        }
        else
        {
            target.componentTool?.animationControler?.RunDie_Logic();
        }

        var manager = CharacterManager.GetInstance();
        if (ownerId != 0 && target.id != 0 && manager.GetCharacterIdByPlayerId(ownerId) == target.id)
        {
            PlayersData.GetInstance().SetDead(ownerId);
            manager.UnLinkPlayerId(ownerId);
        }
        Raise(GlobalEventKey.CharacterDead_Player, attacker, target);
    }

    private static void EnemyDead(Character? attacker, Character target)
    {
        var controller = target.componentTool?.animationControler;
        if (controller != null)
        {
            var spawner = EnemyCreateManager.GetInstance();
            if (controller.refreshedoutByFastIndex != -1)
                spawner.OnEnemyDie(controller.refreshedoutByFastIndex);
            var post = controller.rpgBlock;
            if (post != null)
            {
                spawner.OnEnemyDie(post);
                ItemManager.GetInstance().AddDropItemsByRPGBlock(post, target);
            }
            if (controller.isBoss)
                GameTimeController.GetInstance().TryStartRunTime();
        }
        Raise(GlobalEventKey.CharacterDead_Enemy, attacker, target);
        controller?.RunDie_Logic();
    }

    private static void Raise(GlobalEventKey key, Character? attacker, Character target)
    {
        var bus = GlobalEventManager.GetInstance();
        bus.eventParam.P_Character_1 = attacker;
        bus.eventParam.P_Character_2 = target;
        bus.Call(key);
    }

    /// <summary>
    /// A hunting target for an enemy: a random attackable building when there is one, else the
    /// main character of a random living player. One draw when there is a candidate list.
    /// </summary>
    public static Character? GetRandomPlayerTarget_BuildingFirst()
    {
        var manager = CharacterManager.GetInstance();
        var buildings = manager.list_Buildings_CanAttack;
        if (buildings.Count > 0)
            return manager.GetCharacter(buildings[GameData.g_srand.Next(buildings.Count)].id);
        var living = PlayersData.GetInstance().AllPlayersNotDead();
        if (living.Count > 0)
            return manager.GetPlayerCharacterByPlayerId(living[GameData.g_srand.Next(living.Count)].id);
        return null;
    }

    /// <summary>
    /// Whether p lies strictly inside the rectangle that starts at m, runs along d for h
    /// hundredths of a unit and is w hundredths wide across it. A point on an edge is outside.
    /// </summary>
    public static bool IsPointInRectangleXZ(VInt3 m, VInt3 d, int w100, int h100, VInt3 p)
    {
        var (a, b, c, dd) = RectangleCornersXZ(m, d, w100, h100);
        return CrossY(b - a, p - a) < 0 && CrossY(dd - a, p - a) > 0 && CrossY(b - c, p - c) > 0 && CrossY(dd - c, p - c) < 0;
    }

    /// <summary>
    /// The corners of the rectangle that starts at m, w100 hundredths wide across d and h100 long
    /// along it: A and B at the start, C beyond B, D beyond A.
    /// </summary>
    public static (VInt3 A, VInt3 B, VInt3 C, VInt3 D) RectangleCornersXZ(VInt3 m, VInt3 d, int w100, int h100)
    {
        d.Normalize();
        var n = new VInt3(d.z, 0, -d.x);
        var half = Hundredths(n * (w100 / 2));
        var a = m - half;
        var b = m + half;
        var along = Hundredths(d * h100);
        return (a, b, b + along, a + along);
    }

    private static int CrossY(VInt3 u, VInt3 v) => VInt3.Cross(u, v).y;

    // Each component divided by 100 and rounded half to even, as a division by 100.0 would;
    // worked in integers, which give the exact quotient's rounding.
    private static VInt3 Hundredths(VInt3 v) => new(HalfEven100(v.x), HalfEven100(v.y), HalfEven100(v.z));

    private static int HalfEven100(int k)
    {
        int q = k / 100;
        int r = Math.Abs(k % 100);
        int away = k < 0 ? -1 : 1;
        if (r > 50 || (r == 50 && (q & 1) != 0))
            q += away;
        return q;
    }
}
