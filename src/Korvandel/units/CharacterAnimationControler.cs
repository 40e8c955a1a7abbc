// Placeholder until the player character controller lands: no attacks, no sprinting, no hand work.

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
}
