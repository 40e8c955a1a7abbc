/// <summary>
/// The twelve active skills of the heroes, carried out on the caster's controller: the spins
/// ride on its timed lock, the transformations on its timed count, the swing skills on the hit
/// of a swing or a bow shot. A refused skill costs nothing; its tips go to the caster's own
/// player only.
/// </summary>
public sealed class SkillManager : Global.Singleton<SkillManager>
{
    public const string TipNoStamina = "TILIBUZU";
    public const string TipNeedsBow = "USEABLEWITHGONG";
    public const string TipNotWithBow = "CANTUSEWITHGONG";

    /// <summary>A weapon is a bow when its icon name holds this.</summary>
    public const string BowIconPart = "gong";

    public const string FireArrowTemplate = "Prefabs/FlyTools/SkillFireArrowFlyTool";
    public const string IceArrowTemplate = "Prefabs/FlyTools/SkillIceArrowFlyTool";
    public const string BlastArrowTemplate = "Prefabs/FlyTools/SkillBaozhajianArrowFlyTool";
    public const string LightningTemplate = "Prefabs/FlyTools/SkillShandianqiuArrowFlyTool";

    /// <summary>The projectile of an arrow skill.</summary>
    public static string ArrowTemplateOf(SkillId skill) => skill switch
    {
        SkillId.huoyanjian => FireArrowTemplate,
        SkillId.bingjian => IceArrowTemplate,
        SkillId.baozhajian => BlastArrowTemplate,
        _ => LightningTemplate,
    };

    public void Luanchuifengbao(Character caster) => Spin(caster, (ushort)SkillId.luanchuifengbao, 1000, true);

    public void Luanchuifengbao2(Character caster)
    {
        if (HoldsBow(caster))
        {
            TipToCaster(caster, TipNotWithBow);
            return;
        }
        Spin(caster, (ushort)SkillId.luanchuifengbao2, 500, false);
    }

    public void Beihuazhishu(Character caster) => Transform(caster, (ushort)SkillId.beihuazhishu, 500);

    public void Beihuazhishu2(Character caster) => Transform(caster, (ushort)SkillId.beihuazhishu2, 300);

    public void ZhiLiao(Character caster) => Swing(caster, (ushort)SkillId.zhiliao, false);

    public void Wudi(Character caster) => Swing(caster, (ushort)SkillId.wudi, false);

    public void Huoyanjian(Character caster) => Swing(caster, (ushort)SkillId.huoyanjian, false);

    public void Bingjian(Character caster) => Swing(caster, (ushort)SkillId.bingjian, false);

    public void Huifu(Character caster) => Swing(caster, (ushort)SkillId.huifu, false);

    public void Shandianqiu(Character caster) => Swing(caster, (ushort)SkillId.shandianqiu, false);

    public void Baozhajian(Character caster)
    {
        if (!HoldsBow(caster))
        {
            TipToCaster(caster, TipNeedsBow);
            return;
        }
        Swing(caster, (ushort)SkillId.baozhajian, true);
    }

    /// <summary>The sprint skill: stamina is all it asks, so it works in a spin or a swing too.</summary>
    public void Jipao(Character caster)
    {
        if (!TryBegin(caster, (ushort)SkillId.jipao, out var hero, out var config))
            return;
        HeroSkills.Of(hero).Sound(HeroSkills.TransformSound);
        hero.characterState_Role!.ChangeTili(-config.cost_tili);
        BuffManager.GetInstance().AddBuff(BuffIds.Jipao, caster, 1);
        HeroSkills.PlayEffect(HeroSkills.SprintEffect, caster);
    }

    private static void Spin(Character caster, ushort skillId, int damageScale1000, bool assistTags)
    {
        if (!TryBegin(caster, skillId, out var hero, out var config))
            return;
        if (hero.IsLockedAgainst(CharacterAnimationTag.Luanchuifengbao) || hero.dead || hero.attackProgress != 0)
            return;
        HeroSkills.Of(hero).StartSpin(config, damageScale1000, assistTags);
    }

    private static void Transform(Character caster, ushort skillId, int damageBonus)
    {
        if (!TryBegin(caster, skillId, out var hero, out var config) || !hero.IsCanCountByFrame())
            return;
        HeroSkills.Of(hero).StartTransform(config, damageBonus);
    }

    private static void Swing(Character caster, ushort skillId, bool bow)
    {
        if (!TryBegin(caster, skillId, out var hero, out var config))
            return;
        if (hero.IsLockedAgainst(CharacterAnimationTag.Attack) || hero.dead || hero.attackProgress > 0)
            return;
        HeroSkills.Of(hero).StartSwing(config, bow);
    }

    // The caster's controller and the skill's row, when it can pay: short of stamina its own
    // player is told. An id without a row does nothing.
    private static bool TryBegin(Character caster, ushort skillId, out CharacterAnimationControler hero, out SkillConfig config)
    {
        hero = null!;
        if (!SkillData.GetInstance().TryGetData(skillId, out config!))
            return false;
        var controller = caster.componentTool?.animationControler as CharacterAnimationControler;
        var state = controller?.characterState_Role;
        if (controller == null || state == null)
            return false;
        hero = controller;
        if (state.characterStateBase.tili < config.cost_tili)
        {
            TipToCaster(caster, TipNoStamina);
            return false;
        }
        return true;
    }

    private static void TipToCaster(Character caster, string key)
    {
        if (caster.Belong_PlayerId == GameData.MyId)
            GameEvent.StateEventAudience.ShowTip(key);
    }

    /// <summary>Whether the caster's player holds a bow in the weapon slot.</summary>
    public static bool HoldsBow(Character caster)
    {
        var player = PlayersData.GetInstance().GetPlayer(caster.Belong_PlayerId);
        if (player == null)
            return false;
        string weapon = player.GetEquip(EquipPositionType.Weapon);
        if (weapon.Length == 0)
            return false;
        var item = ItemData.GetInstance().GetItem(weapon, false);
        return item != null && item.iconName.Contains(BowIconPart, StringComparison.Ordinal);
    }
}
