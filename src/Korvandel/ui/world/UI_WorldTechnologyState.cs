/// <summary>The progress badge over a building that builds, upgrades or researches: what, and how far.</summary>
public sealed class UI_WorldTechnologyState : UI_WorldHeadState
{
    public const string IconFolder = "UI/UIIcon/";

    public Image? Icon;
    public Text? persentText;
    public CharacterState? characterState;
    public Building? building;

    public override bool Bind(Character? character, Camera? camera)
    {
        // A null character stops here, before the badge is shown.
        if (!base.Bind(character, camera))
            return false;
        characterState = character!.characterState;
        building = character.building;
        GameObject.SetActive(true);
        // Set at binding only; with no next technology the sprite stays as it was.
        if (Icon != null && building?.nextTechnology is { } next)
            Icon.sprite = IconFolder + next.iconName;
        return true;
    }

    public override void RefreshState()
    {
        // Comes before the null check, so the badge follows even an entity without a building.
        PlaceOver(characterState);
        if (building == null || persentText == null)
            return;
        int total = building.totalCount_BuildorResearchingFrame;
        // The cast keeps the fraction: 30 of 120 frames gives 25; a zero total gives 0.
        float percent = total == 0 ? 0 : (float)building.count_BuildorResearchingFrame / total * 100;
        persentText.content = WidgetTexts.Percent(percent);
    }

    public override void CancelBind()
    {
        base.CancelBind();
        // With both references null, a later RefreshState neither moves the badge nor changes its
        // text.
        characterState = null;
        building = null;
    }
}
