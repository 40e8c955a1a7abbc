/// <summary>
/// What owned technologies do, chosen by id: the effect of one finished level of a research or
/// building, the effects that fire in combat or when eating, and the kill bonuses. Every bonus
/// goes through its property, so the recalculation it feeds runs at once. Amounts keep their
/// unit: raw thousandths on whole-valued fields, a/1000 or whole numbers on fractions.
/// </summary>
public sealed partial class Technology
{
    public const string Naigaowenyanjiu = "naigaowenyanjiu";
    public const string Jianzaojiasu = "jianzaojiasu";
    public const string Danbaihuoxing = "danbaihuoxing";
    public const string Xibaoxue = "xibaoxue";
    public const string Shenfa = "shenfa";
    public const string Yujisuan = "yujisuan";
    public const string Duochonggongji = "duochonggongji";
    public const string Chaorenxingcailiao = "chaorenxingcailiao";
    public const string Dulikongzhihexin = "dulikongzhihexin";
    public const string Shendukaicai = "shendukaicai";
    public const string Dandaojisuan = "dandaojisuan";
    public const string Ruodianjisuan = "ruodianjisuan";
    public const string Xibaoqianghua = "xibaoqianghua";
    public const string Beiyongdianchi = "beiyongdianchi";
    public const string Jingquedajijisuan = "jingquedajijisuan";
    public const string Xibaohuoxing = "xibaohuoxing";
    public const string Xibaofushexue = "xibaofushexue";
    public const string Tiebushan = "tiebushan";
    public const string Zizhuxiufu = "zizhuxiufu";
    public const string Gongfu = "gongfu";
    public const string Chaoqiangducailiao = "chaoqiangducailiao";
    public const string Qianlijihuo = "qianlijihuo";
    public const string Nengliangjieshou = "nengliangjieshou";
    public const string Yingyangxishou = "yingyangxishou";
    public const string Ziyuanhuishou = "ziyuanhuishou";

    private const int TuanduihezuoGold = 5;
    private const int BeiyongdianchiPerLevel = 10;
    private const int ZiyuanhuishouPerLevel = 50;
    private const int NengliangjieshouPerFrame = 25;

    /// <summary>
    /// One level of a finished research or building, on its owner, the owner's hero, or the
    /// building itself; nothing when the building is given and dead. Effects on the hero are
    /// skipped while the player has none; the player's units are recomputed in every case.
    /// </summary>
    public void EffectTechnologyOnResearch(string technologyId, Character? effecter, ushort playerId)
    {
        if (effecter != null && effecter.isDead)
            return;
        var player = PlayersData.GetInstance().GetPlayer(playerId);
        var hero = CharacterManager.GetInstance().GetPlayerCharacterByPlayerId(playerId);
        var global = player?.globalCharacterStateUp;
        var own = hero?.characterState?.characterStateUp;
        bool world = GameManager.GetStageEnemyRefreshType() == StageEnemyRefreshType.world;

        switch (technologyId)
        {
            case Naigaowenyanjiu when global != null:
                global.AttackSpeed_up_persent = global.AttackSpeed_up_persent + Thousandths(20);
                break;
            case Jianzaojiasu when global != null && hero != null:
                global.BuildSpeed_up_persent = global.BuildSpeed_up_persent + Thousandths(200);
                break;
            case Danbaihuoxing when own != null:
                own.Tili_recover_up_fix = own.Tili_recover_up_fix + (world ? 100 : 200);
                break;
            case Xibaoxue when own != null:
                own.Max_blood_up_fix += 120;
                RaiseForHero(GlobalEventKey.BloodChange, playerId);
                break;
            case Shenfa when own != null:
                own.AttackSpeed_up_persent = own.AttackSpeed_up_persent + Thousandths(100);
                break;
            case Yujisuan when global != null:
                global.CritsDamageUpPersent_up_fix = global.CritsDamageUpPersent_up_fix + 100;
                global.Crits_up_fix = global.Crits_up_fix + 10;
                break;
            case Duochonggongji when own != null:
                own.AttackCount_up_fix += 1;
                break;
            case Chaorenxingcailiao when global != null:
                global.Max_blood_up_persent = global.Max_blood_up_persent + 100;
                break;
            case Dulikongzhihexin when global != null:
                global.AttackSpeed_up_persent = global.AttackSpeed_up_persent + Thousandths(30);
                break;
            case Shendukaicai when effecter != null:
                (effecter.building as BuildingKuangjing)?.UpdateDataByShendukaicai_Logic(
                    effecter.characterState?.GetStrengthenTechnologyLevel(Shendukaicai) ?? 0);
                break;
            case Dandaojisuan when global != null:
                global.AttackRange_up_persent = global.AttackRange_up_persent + 20;
                break;
            case Ruodianjisuan when global != null:
                global.Damage_up_persent = global.Damage_up_persent + 20;
                break;
            case Xibaoqianghua when own != null:
                own.Damage_up_fix = own.Damage_up_fix + (world ? 12 : 120);
                break;
            case Beiyongdianchi when player != null:
                player.Electric_Extra = player.GetTechnologyCountOrLevel(Beiyongdianchi) * BeiyongdianchiPerLevel;
                break;
            case Jingquedajijisuan when global != null:
                global.Crits_up_fix = global.Crits_up_fix + 20;
                break;
            case Xibaohuoxing when own != null:
                own.Blood_recover_up_fix = own.Blood_recover_up_fix + 150;
                break;
            case Xibaofushexue when player != null:
                ShareSiloDamage(player);
                break;
            case Tiebushan when own != null:
                own.Defence_up_fix = own.Defence_up_fix + 2;
                break;
            case Zizhuxiufu when global != null:
                global.Blood_recover_up_fix = global.Blood_recover_up_fix + 150;
                break;
            case Gongfu when own != null:
                own.Crits_up_fix = own.Crits_up_fix + 50;
                break;
            case Chaoqiangducailiao when global != null:
                global.Defence_up_persent = global.Defence_up_persent + 100;
                break;
            case Qianlijihuo when own != null:
                own.Max_tili_up_fix += world ? 150 : 300;
                RaiseForHero(GlobalEventKey.TiliChange, playerId);
                break;
        }
        CharacterManager.GetInstance().UpdateAllPlayerCharactersState(playerId);
    }

    /// <summary>
    /// The combat-time effect of a technology: the buff of a hit, the kill bonus of a tower, the
    /// damage of eating, the gold of an assist. Other ids do nothing.
    /// </summary>
    public void EffectTechnologyOnAnimation(string technologyId, Character? effecter, ushort playerId)
    {
        bool world = GameManager.GetStageEnemyRefreshType() == StageEnemyRefreshType.world;
        var state = effecter?.characterState;
        switch (technologyId)
        {
            case CommonFunc_GameLogic.MiehuoyanjiuTechnologyId:
            {
                int level = PlayersData.GetInstance().GetPlayer(playerId)?.GetTechnologyCountOrLevel(technologyId) ?? 0;
                BuffManager.GetInstance().AddBuff(BuffIds.Miehuoyanjiu, effecter, level);
                break;
            }
            case Nengliangjieshou when state != null:
                state.characterStateUp.Damage_up_fix = state.characterStateUp.Damage_up_fix + Thousandths(state.AttackSpeed * NengliangjieshouPerFrame);
                state.nengliangjieshouCount += 1;
                break;
            case Yingyangxishou when state != null:
                state.characterStateUp.Damage_up_fix = state.characterStateUp.Damage_up_fix + (world ? 3 : 10);
                break;
            case CommonFunc_GameLogic.TuanduihezuoTechnologyId:
                PlayersData.GetInstance().GetPlayer(playerId)?.AddGoldOrIron(TuanduihezuoGold, 0, effecter, string.Empty);
                break;
        }
    }

    /// <summary>
    /// A kill's tower bonus: the killer, or the tower behind a killing projectile while that tower
    /// stands, raises its damage when it has the strengthen research. Bound to enemy deaths.
    /// </summary>
    public void OnEnemyCharacterDeadEvent(GlobalEventParam param)
    {
        var killer = param.P_Character_1;
        if (killer == null)
            return;
        if (killer.characterSide == CharacterSide.FlyTool)
        {
            var shot = killer.componentTool?.flytool;
            var tower = shot?.towerCharacter;
            if (shot == null || tower == null || tower.IsDestroyed(shot.towerAliveId) || tower.isDead)
                return;
            killer = tower;
        }
        if (killer.characterState?.GetStrengthenTechnologyLevel(Nengliangjieshou) > 0)
            EffectTechnologyOnAnimation(Nengliangjieshou, killer, 0);
    }

    /// <summary>
    /// The resource-recycling research's extra on a kill reward of <paramref name="dieAwardGold"/>
    /// thousandths of gold: 50/1000 of it per level, the fraction below a thousandth carried to the
    /// player's next kill.
    /// </summary>
    public int GetOrLogZiyuanhuishouAward(Player player, int dieAwardGold)
    {
        int level = player.GetTechnologyCountOrLevel(Ziyuanhuishou);
        if (level == 0)
            return 0;
        long v = IntMath.Divide((long)dieAwardGold * 1000 * (level * ZiyuanhuishouPerLevel), 1000);
        if (dic_TecZiyuanhuishou.TryGetValue(player.id, out long carried))
            v += carried;
        dic_TecZiyuanhuishou[player.id] = v % 1000;
        return (int)(v / 1000);
    }

    // Every silo of the player takes the share its research level gives.
    private static void ShareSiloDamage(Player player)
    {
        if (!CharacterManager.GetInstance().dic_PlayerCharacters.TryGetValue(player.id, out var owned))
            return;
        foreach (var (_, c) in owned)
            GameEvent.BuildingEvents.ApplySiloShare(c, player);
    }

    private static VFactor Thousandths(long a) => new(a, 1000);

    private static void RaiseForHero(GlobalEventKey key, ushort playerId)
    {
        if (GameEvent.StateEventAudience.IsLocalOrWatched(playerId))
            GlobalEventManager.GetInstance().Call(key);
    }
}
