/// <summary>
/// The skill buttons of worn equipment: a button shows while the shown player's item at its
/// position carries a skill, and casts it for the local hero.
/// </summary>
public sealed class EquipSkills : Behaviour
{
    public Button? Skill_Weapon, Skill_Cloth, Skill_Ring1, Skill_Ring2;
    public Image? BenImg_Weapon, BenImg_Cloth, BenImg_Ring1, BenImg_Ring2;

    protected override void Awake()
    {
        GlobalEventManager.GetInstance().Bind(this, GlobalEventKey.EquipChange, OnEquipChange);
        Skill_Weapon?.OnClick.AddListener(() => OnSkillClick(EquipPositionType.Weapon));
        Skill_Cloth?.OnClick.AddListener(() => OnSkillClick(EquipPositionType.Cloth));
        Skill_Ring1?.OnClick.AddListener(() => OnSkillClick(EquipPositionType.Ring_1));
        Skill_Ring2?.OnClick.AddListener(() => OnSkillClick(EquipPositionType.Ring_2));
        // The event reports only later changes, so the equipment already worn has to be read once
        // here.
        Refresh();
    }

    /// <summary>
    /// Passes the same method that Awake bound, so the event manager no longer calls into a
    /// destroyed object.
    /// </summary>
    protected override void OnDestroy() => GlobalEventManager.GetInstance().UnBind(GlobalEventKey.EquipChange, OnEquipChange);

    private void OnEquipChange(GlobalEventParam p) => Refresh();

    /// <summary>
    /// Weapon has no case of its own: it takes the default, as does any position not listed.
    /// </summary>
    private (Button? Button, Image? Image) Of(EquipPositionType position) => position switch
    {
        EquipPositionType.Ring_1 => (Skill_Ring1, BenImg_Ring1),
        EquipPositionType.Ring_2 => (Skill_Ring2, BenImg_Ring2),
        EquipPositionType.Cloth => (Skill_Cloth, BenImg_Cloth),
        _ => (Skill_Weapon, BenImg_Weapon),
    };

    /// <summary>Every position in the enumeration's order; None shares the weapon's button, so the weapon decides it.</summary>
    public void Refresh()
    {
        var shown = UIControlLayer.ShownPlayer;
        foreach (var position in Enum.GetValues<EquipPositionType>())
        {
            var (button, image) = Of(position);
            // With no shown player every skill counts as 0, which hides all the buttons.
            int skill = shown?.GetEquipSkill(position) ?? 0;
            button?.GameObject.SetActive(skill != 0);
            // A skill without a data entry still shows its button, with the image left as it was.
            if (skill != 0 && image != null && SkillData.GetInstance().TryGetData(skill, out var config))
                image.sprite = SkillData.IconFolder + config.iconName;
        }
    }

    public void OnSkillClick(EquipPositionType position)
    {
        // Refresh follows the shown player, but a click acts for the local one. The two may
        // differ, so the skill is read again here, and a position without a skill casts nothing.
        var me = PlayersData.GetInstance().MyPlayer;
        if (me == null || me.isDead)
            return;
        int skill = me.GetEquipSkill(position);
        var hero = CharacterManager.GetInstance().GetPlayerCharacterByPlayerId(me.id);
        if (skill == 0 || hero == null)
            return;
        // The cast keeps only the low 16 bits, so skill ids must not exceed 65535.
        InputEventMaker.Skill((ushort)skill, me.id, hero.id, 0, 0, 0);
    }
}
