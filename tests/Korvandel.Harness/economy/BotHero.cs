namespace Korvandel.Tests.economy;

/// <summary>
/// What the scripted players share: the local hero as the simulation has it, and the few things a
/// player does with it (walk, swing at an enemy, eat, afford a price), each through
/// <see cref="InputEventMaker"/>.
/// </summary>
internal sealed class BotHero
{
    private const int SwingReach = 1500;
    private static readonly string[] Food = ["hanbaobao", "banana", "apple"];

    private readonly List<Character> near = new();

    public Character? Hero { get; private set; }
    public CharacterAnimationControler? Controller { get; private set; }
    public Player? Player { get; private set; }

    public VInt3 At => Hero!.baseObject!.logicPosition;

    /// <summary>Reads the hero afresh; false while it is dead or gone.</summary>
    public bool Look()
    {
        Hero = CharacterManager.GetInstance().GetPlayerCharacterByPlayerId(GameData.MyId);
        Player = PlayersData.GetInstance().GetPlayer(GameData.MyId);
        Controller = Hero?.componentTool?.animationControler as CharacterAnimationControler;
        return Hero != null && !Hero.isDead && Hero.baseObject != null && Hero.characterState != null && Controller != null && Player != null;
    }

    public bool Busy => Controller!.IsAttacking();

    public bool Working => Controller!.isBuilding || Controller.isDigging || Controller.isFixing;

    public int BloodPercent => Hero!.characterState!.characterStateBase.blood * 100 / Math.Max(1, Hero.characterState.Max_Blood);

    public int FoodPercent => Hero!.characterState!.characterStateBase.food * 100 / Math.Max(1, Hero.characterState.characterStateBase.max_food);

    public static long Distance2(VInt3 a, VInt3 b)
    {
        long dx = a.x - b.x, dz = a.z - b.z;
        return dx * dx + dz * dz;
    }

    /// <summary>
    /// Of the enemies within reach of a point, the one standing nearest another point (the first met of equals),
    /// only those the test passes when one is given; none when no enemy is there.
    /// </summary>
    public Character? NearestEnemy(VInt3 around, int reach, VInt3 nearestTo, Func<Character, bool>? which = null)
    {
        near.Clear();
        near.AddRange(CommonFunc.GetEnemyCheractersByPositionAndRange(around, new VInt(reach), true));
        Character? best = null;
        long bestD = long.MaxValue;
        foreach (var c in near)
        {
            if (c.baseObject == null || (which != null && !which(c)))
                continue;
            long d = Distance2(c.baseObject.logicPosition, nearestTo);
            if (d < bestD)
            {
                bestD = d;
                best = c;
            }
        }
        near.Clear();
        return best;
    }

    /// <summary>One step towards a point (nothing when it is already there).</summary>
    public void StepTo(VInt3 to)
    {
        var d = to - At;
        if (d.x == 0 && d.z == 0)
            return;
        var dir = new VInt2(d.x, d.z);
        dir.Normalize();
        InputEventMaker.Move(dir);
    }

    /// <summary>
    /// Closes on the enemy and swings once it stands in the swing's rectangle, facing it with a
    /// step when it is near but aside.
    /// </summary>
    public void Fight(Character enemy)
    {
        var there = enemy.baseObject!.logicPosition;
        // Near enough that it is still in reach when the blow lands, some frames on.
        if (Distance2(there, At) < (long)SwingReach * SwingReach && InSwing(there))
        {
            InputEventMaker.InputAttack(Hero!.id, 1);
            return;
        }
        StepTo(there);
    }

    /// <summary>
    /// Swings when a walking enemy will stand in the blow's reach as it lands, else steps into its
    /// way: one met head on is struck sooner than one chased from behind. The heading is where it
    /// walks (length 1000).
    /// </summary>
    public void Strike(Character enemy, VInt3 heading)
    {
        var there = enemy.baseObject!.logicPosition;
        int speed = enemy.characterState!.MoveSpeed.i;
        long frames = Hero!.characterState!.AttackHitFrame + 1;
        var then = new VInt3(there.x + (int)(heading.x * frames * speed / 1000), 0, there.z + (int)(heading.z * frames * speed / 1000));
        if (Distance2(then, At) < 2000L * 2000 && InSwing(then))
        {
            InputEventMaker.InputAttack(Hero.id, 1);
            return;
        }
        var ahead = new VInt3(then.x + heading.x / 2, 0, then.z + heading.z / 2);
        if (Distance2(ahead, At) > 700L * 700)
            StepTo(ahead);
        else
            StepTo(then);
    }

    /// <summary>Whether a point stands in the swing's rectangle ahead of the hero.</summary>
    public bool InSwing(VInt3 there)
    {
        var c = Controller!;
        var b = Hero!.baseObject!;
        int w = c.attackRange_w100 > 0 ? c.attackRange_w100 : c.attackRange_w100_Small;
        int l = c.attackRange_L100 > 0 ? c.attackRange_L100 : c.attackRange_L100_Small;
        return CommonFunc_GameLogic.IsPointInRectangleXZ(b.logicPosition, b.nowDir, w, l, there);
    }

    /// <summary>Eats the most filling food in the bag; false when it holds none.</summary>
    public bool Eat()
    {
        foreach (var food in Food)
        {
            int slot = Array.IndexOf(Player!.arrayItems, food);
            if (slot >= 0)
            {
                InputEventMaker.UseItem((ushort)slot);
                return true;
            }
        }
        return false;
    }

    /// <summary>Whether the gold and iron of a shop entry are there.</summary>
    public bool CanBuy(string itemId)
    {
        var entry = ShopItemManager.GetInstance().GetShopItem(itemId, false);
        return entry != null && Player!.Gold >= entry.gold && Player.Iron >= entry.iron;
    }

    public bool HasFood => Food.Any(f => Array.IndexOf(Player!.arrayItems, f) >= 0);

    public bool BagHasRoom => Array.IndexOf(Player!.arrayItems, string.Empty) >= 0 || Array.IndexOf(Player.arrayItems, null) >= 0;

    /// <summary>
    /// Whether the player may order this now, as the build list judges it: allowed, and the gold,
    /// iron and electricity it shows are there.
    /// </summary>
    public bool CanAfford(string technologyId, uint inBuilding = 0)
    {
        var me = Player!;
        var record = Technology.GetInstance().GetTechnology(technologyId);
        if (record == null || CommonFunc.CheckTechnologyOK(record, me, true, inBuilding) != CommonFunc.TechnologyAllowed)
            return false;
        if (me.Gold < TecValDefine.Price(record.costGold, me) || me.Iron < TecValDefine.Price(record.costIron, me))
            return false;
        if (record.technologyType != TechnologyType.Building || record.costElectric == 0)
            return true;
        var building = inBuilding == 0 ? null : CharacterManager.GetInstance().GetCharacter(inBuilding)?.building;
        int own = building == null ? 0 : Technology.GetInstance().GetTechnology(building.my_technologyId)?.costElectric ?? 0;
        return me.Electric >= me.UsingElectric + record.costElectric - own;
    }
}
