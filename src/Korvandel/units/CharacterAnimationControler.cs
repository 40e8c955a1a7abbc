// Placeholder until the player character controller lands: no attacks, no sprinting, no hand work, nothing stops.

/// <summary>A hero's action controller.</summary>
public class CharacterAnimationControler : AnimationControllerBase
{
    public virtual void RunAttack_Logic(bool showWeapon, Character? target)
    {
    }

    public virtual void RunAttack_Arrow_Logic(bool showWeapon, Character? target)
    {
    }

    /// <summary>True only when sprinting was turned on.</summary>
    public virtual bool SpeedUp_Logic(bool isSpeedUp) => false;

    /// <summary>The building work ended by itself (finished, cancelled): the hero stops, sending nothing.</summary>
    public void CheckCancelBuildState_Logic()
    {
    }

    /// <summary>The repair ended by itself (full, destroyed, out of gold): the hero stops, sending nothing.</summary>
    public void CheckCancelFixState_Logic()
    {
    }

    /// <summary>The digging ended by itself: the hero stops, sending nothing.</summary>
    public void CheckCancelDigState_Logic()
    {
    }
}
