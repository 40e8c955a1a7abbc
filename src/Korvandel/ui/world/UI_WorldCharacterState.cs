using System.Numerics;

/// <summary>The health bar over a unit near the display centre: red over enemies, green over the players' side.</summary>
public sealed class UI_WorldCharacterState : UI_WorldHeadState
{
    /// <summary>The fill, scaled along x to the health left.</summary>
    public RectTransform? bloodBar;
    public GameObject? bloodBar_Root;
    public CharacterState? characterState;

    public Color enemyColour = new(0.88f, 0.25f, 0.2f, 1f);
    public Color friendColour = new(0.38f, 0.84f, 0.3f, 1f);

    public override bool Bind(Character? character, Camera? camera)
    {
        if (!base.Bind(character, camera))
            return false;
        characterState = character!.characterState;
        GameObject.SetActive(true);
        if (bloodBar?.GetComponent<Image>() is { } fill)
            fill.Color = character.characterSide == CharacterSide.Enemy ? enemyColour : friendColour;
        return true;
    }

    public override void RefreshState()
    {
        var holder = characterState;
        if (holder == null)
            return;
        PlaceOver(holder);
        int max = holder.Max_Blood;
        float share = max == 0 ? 0 : (float)holder.characterStateBase.blood / max;
        if (bloodBar != null && bloodBar.Transform.LocalScale.X != share)
            bloodBar.Transform.LocalScale = new Vector3(share, 1, 1);
    }

    public override void CancelBind()
    {
        base.CancelBind();
        characterState = null;
    }
}
