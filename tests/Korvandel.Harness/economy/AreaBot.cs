namespace Korvandel.Tests.economy;

/// <summary>
/// A player who wins the area stage: the hero grows strong on the weak posts near the start
/// (their food adds lasting damage and health, their weapons and rings are worn), then draws the
/// far post's boss out until it turns for home, deaf to the hero, and strikes it from behind on
/// its way back, over and over, until it falls.
/// </summary>
public sealed partial class AreaBot : IPlaythroughBot
{
    // The damage a hit must carry before the boss is taken on.
    private const int ReadyDamage = 22;
    private const int PickUpReach = 2000;
    private const int DropRange = 14000;

    private static readonly string[] Lasting = ["apple_rpg", "hanbaobao_rpg", "banana_rpg"];

    private readonly BotHero me = new();
    private readonly Mover mover = new();
    private readonly List<Character> near = new();

    public void Act()
    {
        if (!me.Look() || me.Busy || !ReadPosts())
            return;
        if (Tend() || TakeDrop())
            return;
        if (Damage >= ReadyDamage || bossStarted)
            FightBoss();
        else
            Farm();
    }

    private int Damage => (int)me.Hero!.characterState!.Damage.integer;

    // Eats what lasts (an apple is kept back while hurt), wears what is better, drops the rest.
    private bool Tend()
    {
        var bag = me.Player!.arrayItems;
        for (int i = 0; i < bag.Length; i++)
        {
            string id = bag[i] ?? string.Empty;
            if (Array.IndexOf(Lasting, id) >= 0)
            {
                InputEventMaker.UseItem((ushort)i);
                return true;
            }
            if (id.Length == 0 || ItemData.GetInstance().GetItem(id, false)?.itemUseType != ItemUseType.Equip)
                continue;
            if (Better(id))
                InputEventMaker.UseItem((ushort)i);
            else
                InputEventMaker.DropItem((ushort)i);
            return true;
        }
        return false;
    }

    // Better than what is worn in its place: a higher quality, or a free place; no bow (the
    // swing is what this player knows).
    private bool Better(string id)
    {
        if (id.StartsWith("gongbow", StringComparison.Ordinal))
            return false;
        var me = this.me.Player!;
        if (id.StartsWith("sword", StringComparison.Ordinal))
            return Quality(id) > Quality(me.GetEquip(EquipPositionType.Weapon));
        if (me.GetEquip(EquipPositionType.Ring_1).Length == 0 || me.GetEquip(EquipPositionType.Ring_2).Length == 0)
            return true;
        return Quality(id) > Quality(me.GetEquip(EquipPositionType.Ring_1));
    }

    private static int Quality(string id) =>
        id.Length > 2 && id[^2] == '_' && char.IsDigit(id[^1]) ? id[^1] - '0' : id.Length == 0 ? 0 : 3;

    // Walks to the nearest worthwhile drop near the hero while nothing chases it, and picks it up.
    private bool TakeDrop()
    {
        if (!me.BagHasRoom)
            return false;
        Item? best = null;
        long bestD = (long)DropRange * DropRange;
        foreach (var item in ItemManager.GetInstance().list_Item)
        {
            // What the player dropped itself is not wanted back.
            if (item == null || item.id == 0 || item.isDropByPlayer || !Worth(item.typeId))
                continue;
            long d = BotHero.Distance2(item.position, me.At);
            if (d < bestD)
            {
                bestD = d;
                best = item;
            }
        }
        if (best == null || Hunted())
            return false;
        mover.Take(me, best, PickUpReach);
        return true;
    }

    private bool Worth(string id) =>
        Array.IndexOf(Lasting, id) >= 0 || ((id.StartsWith("sword", StringComparison.Ordinal) || id.StartsWith("ring", StringComparison.Ordinal)) && Better(id));

    // Whether an enemy is after the hero.
    private bool Hunted()
    {
        near.Clear();
        near.AddRange(CommonFunc.GetEnemyCheractersByPositionAndRange(me.At, new VInt(12000), true));
        bool hunted = near.Any(c => AiOf(c)?.targetCharacter == me.Hero);
        near.Clear();
        return hunted;
    }

    private static EnemyAIBase? AiOf(Character c) => (c.componentTool?.animationControler as EnemyAnimationController)?.ai;
}
