/// <summary>What items do to their owner: use and pick-up effects, the carried charm, worn equipment.</summary>
public sealed partial class ItemData
{
    public const string Charm = "wangdachui";
    public const string Nourishment = "yingyangxishou";
    public const string InvincibleBuff = "wudi";

    /// <summary>Logic frames the clock stands still for an invincibility potion on a tower-defence stage.</summary>
    public const int PotionPauseFrames = 600;

    /// <summary>Gold or iron a ground pack gives.</summary>
    public const int PackAward = 25;

    private const string DrinkSound = "drink";
    private const string EatSound = "eat";
    private const string StaminaSound = "dazhen";
    private const string MoneySound = "money1";

    // The charm's bonuses: 400/1000 build speed for the player's buildings, 20 damage for the hero.
    [NotSimState("a fixed amount")] private static readonly VFactor CharmBuildSpeed = new(400, 1000);
    [NotSimState("a fixed amount")] private static readonly VFactor CharmDamage = new(20000, 1000);

    /// <summary>
    /// The effect of an item on its owner's hero, as the item id decides it (other ids have none).
    /// Nothing at all happens without a living hero; otherwise the player's units are recomputed
    /// afterwards. Sounds play for the local player when asked.
    /// </summary>
    public void EffectItem(string itemId, Player player, bool isEffectAdd, bool isShowEffectSount)
    {
        var main = CharacterManager.GetInstance().GetPlayerCharacterByPlayerId(player.id);
        var state = main?.characterState;
        if (main == null || main.isDead || state == null)
            return;
        bool td = GameManager.GetStageEnemyRefreshType() == StageEnemyRefreshType.td;
        var b = state.characterStateBase;
        var up = state.characterStateUp;
        string? sound = null;
        switch (itemId)
        {
            case "wudiyaoshui":
                if (td)
                    GameTimeController.GetInstance().PauseByFrame(PotionPauseFrames);
                else
                    BuffManager.GetInstance().AddBuff(InvincibleBuff, main, 1);
                sound = DrinkSound;
                break;
            case "apple":
                if (td)
                {
                    up.Damage_up_fix = up.Damage_up_fix + 10;
                }
                else
                {
                    state.ChangeBlood(state.Max_Blood / 2);
                    state.ChangeFood(b.max_food / 5);
                }
                Eaten(itemId, player, main);
                sound = EatSound;
                break;
            case "banana":
                if (td)
                {
                    up.AttackSpeed_up_persent = up.AttackSpeed_up_persent + new VFactor(100, 1000);
                }
                else
                {
                    state.ChangeBlood(state.Max_Blood / 5);
                    state.ChangeFood(b.max_food / 2);
                }
                Eaten(itemId, player, main);
                sound = EatSound;
                break;
            case "hanbaobao":
                if (td)
                {
                    var global = player.globalCharacterStateUp;
                    global.Damage_up_persent = global.Damage_up_persent + 10;
                }
                else
                {
                    state.ChangeBlood(state.Max_Blood);
                    state.ChangeFood(b.max_food);
                }
                Eaten(itemId, player, main);
                sound = EatSound;
                break;
            case "apple_rpg":
                b.Damage = b.Damage + new VFactor(1000, 1000);
                state.ChangeBlood(200);
                player.LogEatItem(itemId, 1);
                sound = EatSound;
                break;
            case "hanbaobao_rpg":
                b.Max_blood = b.Max_blood + 10;
                state.ChangeBlood(state.Max_Blood / 2);
                player.LogEatItem(itemId, 1);
                sound = EatSound;
                break;
            case "banana_rpg":
                b.Max_tili = b.Max_tili + 10;
                state.ChangeTili(state.Max_Tili / 3);
                player.LogEatItem(itemId, 1);
                sound = EatSound;
                break;
            case "tiliyao":
                state.ChangeTili(state.Max_Tili);
                sound = StaminaSound;
                break;
            case "Gold":
                // The award plays its own sound for the local player.
                player.AddGoldOrIron(PackAward, 0, main, MoneySound);
                break;
            case "Iron":
                player.AddGoldOrIron(0, PackAward, main, MoneySound);
                break;
            case Charm:
                CharmEffect(player, up, isEffectAdd);
                break;
        }
        if (sound != null && isShowEffectSount && player.id == GameData.MyId)
            AudioManager.GetInstance().PlaySound(sound, 1f, null);
        CharacterManager.GetInstance().UpdateAllPlayerCharactersState(player.id);
    }

    // Logged as eaten for the save record; the nourishment research then adds its damage.
    private static void Eaten(string itemId, Player player, Character main)
    {
        player.LogEatItem(itemId, 1);
        if (player.GetTechnologyCountOrLevel(Nourishment) > 0)
            Technology.GetInstance().EffectTechnologyOnAnimation(Nourishment, main, player.id);
    }

    // Given with the first copy in the bag, taken back with the last: the callers put the item in
    // before adding and take it out before taking back.
    private static void CharmEffect(Player player, CharacterStateUp heroUp, bool isEffectAdd)
    {
        int copies = 0;
        foreach (var id in player.arrayItems)
        {
            if (id == Charm)
                copies++;
        }
        var global = player.globalCharacterStateUp;
        if (copies == 1 && isEffectAdd)
        {
            global.BuildSpeed_up_persent = global.BuildSpeed_up_persent + CharmBuildSpeed;
            heroUp.Damage_up_fix = heroUp.Damage_up_fix + CharmDamage;
        }
        else if (copies == 0)
        {
            global.BuildSpeed_up_persent = global.BuildSpeed_up_persent - CharmBuildSpeed;
            heroUp.Damage_up_fix = heroUp.Damage_up_fix - CharmDamage;
        }
    }

    /// <summary>
    /// Gives (or with <paramref name="isAdd"/> false takes back) every bonus pair of an item's
    /// equipment record on the player's living hero; nothing without either.
    /// </summary>
    public void EffectEquipByItemId(string itemId, Player player, bool isAdd)
    {
        var main = CharacterManager.GetInstance().GetPlayerCharacterByPlayerId(player.id);
        var info = GetEquipInfo(itemId);
        if (main == null || main.isDead || info == null)
            return;
        var pairs = info.infoList;
        for (int i = 0; i + 1 < pairs.Count; i += 2)
            EffectEquip(main, pairs[i], isAdd ? pairs[i + 1] : -pairs[i + 1]);
    }

    /// <summary>One equipment bonus on the unit's own bonus record; the caller negates the value to take it back.</summary>
    public void EffectEquip(Character effecter, int kind, int value)
    {
        var up = effecter.characterState?.characterStateUp;
        if (up == null)
            return;
        var fraction = new VFactor(value, 1000);
        switch (kind)
        {
            case 1: up.Max_blood_up_fix = up.Max_blood_up_fix + value; break;
            case 2: up.Max_blood_up_persent = up.Max_blood_up_persent + value; break;
            case 3: up.Blood_recover_up_fix = up.Blood_recover_up_fix + value; break;
            case 4: up.Blood_recover_up_persent = up.Blood_recover_up_persent + value; break;
            case 5: up.Tili_recover_up_fix = up.Tili_recover_up_fix + value; break;
            case 6: up.Damage_up_fix = up.Damage_up_fix + fraction; break;
            case 7: up.Damage_up_persent = up.Damage_up_persent + value; break;
            case 8: up.Crits_up_fix = up.Crits_up_fix + value; break;
            case 9: up.AttackCount_up_fix = up.AttackCount_up_fix + value; break;
            case 10: up.AttackPersentToFly_up_fix = up.AttackPersentToFly_up_fix + value; break;
            case 11: up.CritsDamageUpPersent_up_fix = up.CritsDamageUpPersent_up_fix + value; break;
            case 12: up.Defence_up_fix = up.Defence_up_fix + fraction; break;
            case 13: up.Defence_up_persent = up.Defence_up_persent + value; break;
            case 14: up.IgnodeDefencePersent = up.IgnodeDefencePersent + value; break;
            case 15: up.AttackRange_up_persent = up.AttackRange_up_persent + value; break;
            case 16: up.AttackSpeed_up_persent = up.AttackSpeed_up_persent + fraction; break;
            case 17: up.MoveSpeedUpPersent = up.MoveSpeedUpPersent + fraction; break;
            default: return;
        }
        if (kind is 1 or 2)
            GlobalEventManager.GetInstance().Call(GlobalEventKey.BloodChange);
    }
}
