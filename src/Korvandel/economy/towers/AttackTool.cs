/// <summary>Something that strikes: a tower hitting at once, or a projectile arriving.</summary>
public interface AttackTool
{
    /// <summary>The impact's effect; a projectile also leaves the battle.</summary>
    void OnHitTarget();
}
