/// <summary>
/// The brain on survival and area stages: chasing a unit or a point along routes, attacking in
/// reach, and between hunts waiting and wandering on timers drawn from the shared generator.
/// </summary>
public partial class EnemyAIBase
{
    public virtual void OnLogicUpdate_ForWorldType()
    {
        if (pathCaculatedLockCount > 0)
            pathCaculatedLockCount--;
        if (attackNeetFrameTime > 0)
        {
            attackNeetFrameTime--;
            return;
        }
        if (targetCharacter != null && TargetGone())
            UnbindNowTarget();
        if (targetCharacter != null)
            ChaseUnit();
        else if (hasTargetPosition)
            ChasePosition();
        else
            IdleStep();
    }

    private void ChaseUnit()
    {
        var me = myBaseObject;
        var state = myCharacterState_Role;
        var t = targetCharacter!;
        var at = t.baseObject;
        if (me == null || state == null || at == null)
        {
            UnbindNowTarget();
            return;
        }
        var post = Post;
        long d2 = (at.logicPosition - me.logicPosition).sqrMagnitudeLong;
        if (d2 <= FollowDistanceSq || gogogo)
        {
            if (post != null && Distance2DSq(me.logicPosition, post.position) > (long)post.maxFlollowRange1000 * post.maxFlollowRange1000)
            {
                // Too far from home: back to the post, deaf to heroes on the way.
                BindTargetPosition(post.position);
                return;
            }
            long reach = state.AttackRange.i + t.radius.i;
            if (d2 < reach * reach)
            {
                AttackTarget(t);
                return;
            }
        }
        else
        {
            UnbindNowTarget();
            if (post != null)
            {
                BindTargetPosition(post.position);
                return;
            }
        }
        var nearest = CommonFunc.GetNearstPlayerCheractersByPositionAndRange(me.logicPosition, warningRange);
        if (nearest != null && nearest != targetCharacter)
        {
            BindTarget(nearest);
            return;
        }
        if (targetCharacter != null)
            MoveByTarget(at.logicPosition, true);
    }

    private void ChasePosition()
    {
        var me = myBaseObject;
        if (me == null)
            return;
        if (Post == null)
        {
            var nearest = CommonFunc.GetNearstPlayerCheractersByPositionAndRange(me.logicPosition, warningRange);
            if (nearest != null)
            {
                BindTarget(nearest);
                return;
            }
        }
        MoveByTarget(targetPosition, false);
    }

    private void AttackTarget(Character t)
    {
        var body = enemyAnimationController;
        if (body != null && body.Attack_Logic(t))
            attackNeetFrameTime = myCharacterState_Role!.AttackSpeed;
    }

    /// <summary>
    /// Walks the route to the goal, searching a new one when the lock allows: again when the goal
    /// moved off the route's end (a failure locks for longer each time), or when there is none.
    /// A node in reach of one step is stepped onto; the route's end is held for a unit, and a
    /// point reached is done with.
    /// </summary>
    private void MoveByTarget(VInt3 goal, bool isUnit)
    {
        var me = myBaseObject;
        var state = myCharacterState_Role;
        var body = enemyAnimationController;
        if (me == null || state == null || body == null)
            return;
        if (pathCaculatedLockCount == 0)
        {
            if (path != null && path.Count > 0 && path[^1] != goal)
            {
                if (!Search(me.logicPosition, goal))
                {
                    pathCaculatedLockCount = pathCaculatedLockCountNom / pathCaculatedLockCountDen + 1;
                    pathCaculatedLockCountNom++;
                }
            }
            else if (path == null)
            {
                Search(me.logicPosition, goal);
                pathCaculatedLockCount = FreshSearchLock;
            }
        }
        if (path == null || pathIndex >= path.Count)
            return;
        var node = path[pathIndex];
        var d = node - me.logicPosition;
        int speed = state.MoveSpeed.i;
        if (d.sqrMagnitudeLong >= (long)speed * speed)
        {
            body.MoveNoHit_Logic(Step(d, speed));
            return;
        }
        body.PlaceAt_Logic(node);
        if (pathIndex + 1 < path.Count)
        {
            pathIndex++;
        }
        else if (!isUnit)
        {
            pathIndex = 0;
            hasTargetPosition = false;
        }
    }

    // One search into this brain's own list. False (and no route) on failure.
    private bool Search(VInt3 from, VInt3 to)
    {
        bool found = PathFinder.CaculatePath(from, to, ownPath) && ownPath.Count > 0;
        pathIndex = 0;
        path = found ? ownPath : null;
        return found;
    }

    /// <summary>One step of <paramref name="speed"/> thousandths along <paramref name="d"/>.</summary>
    protected static VInt3 Step(VInt3 d, int speed)
    {
        d.NormalizeTo(1000);
        return IntMath.Divide(d, speed, 1000);
    }

    private static long Distance2DSq(VInt3 a, VInt3 b) => (a - b).sqrMagnitudeLong2D;

    /// <summary>
    /// Between hunts: a unit in warning range, or for a fast spawn a random building or hero,
    /// becomes the target; else the idle timer runs, and when it runs out the enemy either waits
    /// again or sets off on a short walk (at most 35 enemies walk at once).
    /// </summary>
    private void IdleStep()
    {
        var me = myBaseObject;
        if (me == null)
            return;
        var nearest = CommonFunc.GetNearstPlayerCheractersByPositionAndRange(me.logicPosition, warningRange);
        if (nearest != null)
        {
            BindTarget(nearest);
            randomIdleFrameCount_Now = 0;
            return;
        }
        if (gogogo && CommonFunc_GameLogic.GetRandomPlayerTarget_BuildingFirst() is { } prey)
        {
            BindTarget(prey);
            return;
        }
        var random = GameData.g_srand;
        var post = Post;
        randomIdleFrameCount_Now++;
        if (randomIdleFrameCount_Now > randomIdleFrameCount_Last)
        {
            if (idleMove)
            {
                EndWalk();
                randomIdleFrameCount_Last = random.Next(200) + 40;
            }
            else
            {
                randomIdleFrameCount_Now = 0;
                randomIdleFrameCount_Last = random.Next(80) + 30;
                if (random.Next(2) == 0 || nowMoveCount >= maxMoveCountOneTime)
                    randomIdleFrameCount_Last = random.Next(200) + 40;
                else
                    StartWalk(me, post, random);
            }
        }
        if (!idleMove)
            return;
        if (post != null && Distance2DSq(me.logicPosition, post.position) >= (long)post.refreshEnemyWalkRange1000 * post.refreshEnemyWalkRange1000)
            EndWalk();
        bool moved = enemyAnimationController?.MoveByDir_Logic(randomIdleDir) ?? true;
        if (!moved && idleMove)
            EndWalk();
    }

    private void StartWalk(BaseObject me, RPGEnemyCreatePointBlock? post, SRandom random)
    {
        if (post != null)
        {
            if (post.refreshEnemyWalkRange1000 == 0)
                return;
            // Out of its ground it heads home; inside it keeps its last heading.
            if (Distance2DSq(me.logicPosition, post.position) >= (long)post.refreshEnemyWalkRange1000 * post.refreshEnemyWalkRange1000)
                randomIdleDir = post.position - me.logicPosition;
        }
        else
        {
            int x = random.Next(3) - 1;
            int z = random.Next(3) - 1;
            randomIdleDir = new VInt3(x, 0, z);
        }
        idleMove = true;
        nowMoveCount++;
    }

    private void EndWalk()
    {
        idleMove = false;
        nowMoveCount--;
    }
}
