/// <summary>The brain on tower-defence stages: the path to the end, never a target.</summary>
public partial class EnemyAIBase
{
    /// <summary>
    /// One step along the path, turning smoothly; a node in reach is stepped onto. At the last
    /// node the enemy has got through: it counts toward the loss, its rule hears of it, and it
    /// leaves the map at once, without a death or a reward.
    /// </summary>
    public virtual void OnLogicUpdate_ForTdType()
    {
        var me = myBaseObject;
        var state = myCharacterState_Role;
        var body = enemyAnimationController;
        var nodes = tdPath;
        if (me == null || state == null || body == null || nodes == null || pathIndex >= nodes.Count)
            return;
        var node = nodes[pathIndex];
        var d = node - me.logicPosition;
        int speed = state.MoveSpeed.i;
        if (d.sqrMagnitudeLong >= (long)speed * speed)
        {
            body.MoveNoHit_Logic_RotateIsLinear(Step(d, speed));
            return;
        }
        body.PlaceAt_Logic(node);
        pathIndex++;
        if (pathIndex < nodes.Count)
            return;
        var self = myPlayerCharacter;
        if (self == null)
            return;
        uint id = self.id;
        GameManager.AddTDFailEnemyCount();
        var bus = GlobalEventManager.GetInstance();
        bus.eventParam.P_UInt32_1 = id;
        bus.Call(GlobalEventKey.Td_EnemyReachFinialPoint);
        CharacterManager.GetInstance().RemoveCharacter(id, 0);
    }
}
