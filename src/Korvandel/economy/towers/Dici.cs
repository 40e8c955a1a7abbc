/// <summary>
/// The spike trap: every AttackSpeed frames it hits every enemy whose x and z distances from it
/// are both below its range (a square), holding no target.
/// </summary>
public class Dici : Tower
{
    public const string AttackState = "Attack";

    public override void CheckAttack()
    {
        if (CountToTest())
            Attack();
    }

    public override void Attack()
    {
        var state = my_CharacterState;
        if (state == null)
            return;
        int range = state.AttackRange.i;
        var me = Position;
        CopyQuery(me, range, false);
        bool hit = false;
        foreach (var e in hitScratch)
        {
            var b = e.baseObject;
            if (b == null || Math.Abs(b.logicPosition.x - me.x) >= range || Math.Abs(b.logicPosition.z - me.z) >= range)
                continue;
            HitWithBuff(e);
            hit = true;
        }
        hitScratch.Clear();
        if (hit)
            ShowSpikes();
    }

    // The trap keeps its animation state: nothing is reset after a rendered frame.
    protected override void LateUpdate()
    {
    }

    private void ShowSpikes()
    {
        var source = ShotSource();
        if (source != null)
            PlayClipOnce(source, ShotSoundCap);
        if (towerAttackAnimator.IsAlive())
            towerAttackAnimator.Play(AttackState, 0);
    }
}
