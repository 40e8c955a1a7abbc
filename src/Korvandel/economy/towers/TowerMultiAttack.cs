/// <summary>
/// A tower that holds up to AttackCount targets and hits or shoots at all of them in one shot.
/// Each cycle drops the lost targets and tops the list up from the enemies in range: the held
/// ones are moved to the front of the candidates, the rest are drawn from the shared generator
/// (exactly max(0, N - C) draws when there is room and a new candidate).
/// </summary>
public class TowerMultiAttack : Tower
{
    /// <summary>The held targets, in the order they were added.</summary>
    [SimState]
    public readonly List<Character> listTarget = new();

    /// <summary>Each held target's alive id when it was added.</summary>
    [SimState]
    public readonly List<uint> listTargetAliveId = new();

    [NotSimState("scratch of one refill, empty between frames")]
    private readonly List<Character> candidates = new();

    public override void Init_Normal_Logic(Character character, string technologyId)
    {
        base.Init_Normal_Logic(character, technologyId);
        listTarget.Clear();
        listTargetAliveId.Clear();
    }

    public override void CheckAttack()
    {
        var state = my_CharacterState;
        if (!CountToTest() || state == null)
            return;
        var range = state.AttackRange;
        int count = state.AttackCount;
        DropLostTargets(range);
        if (listTarget.Count < count)
            Refill(range, count);
        if (listTarget.Count > 0)
            Attack();
        else
            EndAttack();
    }

    private void DropLostTargets(VInt range)
    {
        long rangeSq = (long)range.i * range.i;
        var me = Position;
        for (int i = listTarget.Count - 1; i >= 0; i--)
        {
            var t = listTarget[i];
            var b = t.baseObject;
            if (t.IsDestroyed(listTargetAliveId[i]) || t.isDead || b == null || (b.logicPosition - me).sqrMagnitudeLong > rangeSq)
            {
                listTarget.RemoveAt(i);
                listTargetAliveId.RemoveAt(i);
            }
        }
    }

    private void Refill(VInt range, int count)
    {
        var list = candidates;
        list.Clear();
        list.AddRange(CommonFunc.GetEnemyCheractersByPositionAndRange(Position, range, true));
        int n = list.Count;
        int k = 0;
        // The held targets go to the front, in the list's order.
        for (int h = 0; h < listTarget.Count && k < n; h++)
        {
            uint id = listTarget[h].id;
            for (int j = k; j < n; j++)
            {
                if (list[j].id != id)
                    continue;
                (list[k], list[j]) = (list[j], list[k]);
                k++;
                break;
            }
        }
        // Which of the others fill the free places.
        if (n - k > 0 && count - k > 0)
        {
            for (int j = count; j < n; j++)
            {
                int r = k + GameData.g_srand.Next(n - k);
                if (r < count)
                    (list[r], list[j]) = (list[j], list[r]);
            }
        }
        int end = Math.Min(n, count);
        for (int j = k; j < end && listTarget.Count < count; j++)
        {
            listTarget.Add(list[j]);
            listTargetAliveId.Add(list[j].aliveId);
        }
        list.Clear();
    }

    /// <summary>One shot at every held target, all from the same fire point.</summary>
    public override void Attack()
    {
        OpenFire();
        for (int i = 0; i < listTarget.Count; i++)
        {
            // The impact is shown on the entry just hit.
            target = listTarget[i];
            targetAliveId = listTargetAliveId[i];
            Shoot(target, giveBuff: true);
        }
    }

    /// <summary>The head turns flat towards the first held target while it lives.</summary>
    public override void AimToTarget()
    {
        if (listTarget.Count == 0)
            return;
        var first = listTarget[0];
        if (!first.isDead)
            AimHeadAt(first, HeadAim.Flat);
    }
}

/// <summary>Multi-target towers.</summary>
public class Tower20011_to_20041 : TowerMultiAttack
{
}

/// <summary>Multi-target towers.</summary>
public class Tower40011_to_40091 : TowerMultiAttack
{
}

/// <summary>Multi-target towers.</summary>
public class Tower50011_to_50081 : TowerMultiAttack
{
}
