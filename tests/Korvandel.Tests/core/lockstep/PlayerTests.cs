/*
 * Checks the state a player has in battle: clamped resources, the bag and the worn equipment,
 * technology counts with the electricity that follows from them, and the PlayersData list. It
 * lives in shared singletons and static GameData fields, so the constructor resets them before
 * each test and Dispose does it again afterwards. The constructor also binds a recorder to each
 * GlobalEventKey, so raised lists the announcements in order. Whether a setter announces depends
 * on MyId and WatchingPlayerId, so tests that compare announcements set these before changing a
 * player.
 */
namespace Korvandel.Tests.core.lockstep;

public sealed class PlayerTests : IDisposable
{
    private readonly List<GlobalEventKey> raised = new();
    private readonly GlobalEventManager bus = GlobalEventManager.GetInstance();

    public PlayerTests()
    {
        // The stage decides whether a new player gets a start bag, so a value left by another test
        // would change arrayItems.
        GameData.NowStage = 1;
        GameData.Reset();
        PlayersData.GetInstance().Reset();
        Technology.GetInstance().Reset();
        ItemData.GetInstance().dicEquipStateAddInfo.Clear();
        bus.Reset();
        foreach (var key in Enum.GetValues<GlobalEventKey>())
        {
            var k = key;
            bus.Bind(this, key, _ => raised.Add(k));
        }
    }

    public void Dispose()
    {
        bus.Reset();
        GameData.NowStage = 1;
        GameData.Reset();
        PlayersData.GetInstance().Reset();
        Technology.GetInstance().Reset();
        ItemData.GetInstance().dicEquipStateAddInfo.Clear();
    }

    private static Player NewPlayer(ushort id, string extra = "") => PlayersData.GetInstance().AddNewPlayer(id, extra);

    /// <summary>
    /// Both ends of the range 0 to 999999 can be stored; 1000000 is cut to 999999 and -5 is raised
    /// to 0.
    /// </summary>
    [Theory]
    [InlineData(-5, 0)]
    [InlineData(0, 0)]
    [InlineData(999999, 999999)]
    [InlineData(1000000, 999999)]
    [InlineData(int.MaxValue, 999999)]
    public void GoldAndIronAreClamped(int written, int stored)
    {
        var p = NewPlayer(1);
        p.Gold = written;
        p.Iron = written;
        Assert.Equal(stored, p.Gold);
        Assert.Equal(stored, p.Iron);
    }

    [Fact]
    public void AwardsIgnoreNonPositivePartsAndDeadPlayers()
    {
        // Makes player 1 the local one; otherwise its setters would announce nothing and raised
        // would stay empty.
        GameData.MyId = 1;
        var p = NewPlayer(1);
        var (gold, iron) = (p.Gold, p.Iron);
        p.AddGoldOrIron(5, -3, null, "money1");
        Assert.Equal((gold + 5, iron), (p.Gold, p.Iron));
        p.AddGoldOrIron(0, 999999, null, "");
        Assert.Equal((gold + 5, 999999), (p.Gold, p.Iron));
        // Two awards with two parts each give only two events: the parts -3 and 0 are skipped
        // before the setter, which would announce even an unchanged value.
        Assert.Equal([GlobalEventKey.GoldChange, GlobalEventKey.IronChange], raised);

        PlayersData.GetInstance().SetDead(1);
        p.AddGoldOrIron(5, 5, null, "");
        Assert.Equal((gold + 5, 999999), (p.Gold, p.Iron));
    }

    [Fact]
    public void ElectricityIsStoredUnclampedAndReadClamped()
    {
        var p = NewPlayer(1);
        p.Electric = 150;
        p.Electric_Extra = 7;
        Assert.Equal(100, p.Electric);
        // The extra is added after the clamp: 150 reads as 100, and 100 + 7 = 107.
        Assert.Equal(107, p.ElectricWithExtra);
        p.UsingElectric = 130;
        Assert.Equal(100, p.UsingElectric);
        p.UsingElectric = -3;
        Assert.Equal(0, p.UsingElectric);
        p.Electric = -20;
        Assert.Equal(0, p.Electric);
    }

    [Fact]
    public void ChangesAreAnnouncedForTheLocalOrWatchedPlayerOnly()
    {
        GameData.MyId = 1;
        GameData.WatchingPlayerId = 2;
        var me = NewPlayer(1);
        var watched = NewPlayer(2);
        var other = NewPlayer(3);

        me.Gold = 5;
        me.Gold = 5; // unchanged values are announced too
        watched.Gold = 7;
        other.Gold = 9;
        watched.Iron = 1;
        me.Electric_Extra = 1;
        watched.UsingElectric = 1;
        // Seven writes give six announcements, since player 3 is neither local nor watched.
        // Electric_Extra and UsingElectric are both announced as an electricity change.
        Assert.Equal(
            [GlobalEventKey.GoldChange, GlobalEventKey.GoldChange, GlobalEventKey.GoldChange_Watch,
             GlobalEventKey.IronChange_Watch, GlobalEventKey.ElectricChange, GlobalEventKey.ElectricChange_Watch],
            raised);
    }

    [Fact]
    public void NewPlayersStartWithTheStageSettingsAndTheStartBag()
    {
        var p = NewPlayer(1, "prize");
        var setting = GameSetting.GetSetting();
        Assert.Equal(setting.startGold, p.Gold);
        Assert.Equal(setting.startIron, p.Iron);
        // The bag has six slots: two fixed items, then the extra one, then empty strings.
        Assert.Equal(["kuangshijingyuan", "shenmitiejing", "prize", "", "", ""], p.arrayItems);
        // MyId and WatchingPlayerId are both 0 here, so giving player 1 its start values announces
        // nothing.
        Assert.Empty(raised);

        // Stage 5 gives no start bag, and the extra item is left out with it.
        GameData.NowStage = 5;
        var rpg = NewPlayer(2, "prize");
        Assert.All(rpg.arrayItems, s => Assert.Equal("", s));
    }

    /// <summary>
    /// An item can only be worn if it has a record here, and the type of the record decides the
    /// position.
    /// </summary>
    private void GiveEquipment(string item, EquipType type) =>
        ItemData.GetInstance().dicEquipStateAddInfo[item] = new EquipInfo { id = item, type = type };

    [Fact]
    public void RingReplacesTheFirstRingWhenBothAreWorn()
    {
        GiveEquipment("r1", EquipType.Ring);
        GiveEquipment("r2", EquipType.Ring);
        GiveEquipment("r3", EquipType.Ring);
        var p = NewPlayer(1);
        p.arrayItems[3] = "r1";
        p.arrayItems[4] = "r2";
        p.arrayItems[5] = "r3";
        // Skills sit in an array parallel to the bag and have to move with their item; r2 in slot
        // 4 is left without one.
        p.arrayItemContainSkills[3] = 11;
        p.arrayItemContainSkills[5] = 33;

        Assert.True(p.Equip(3));
        Assert.True(p.Equip(4));
        Assert.Equal(("", 0), (p.arrayItems[3], p.arrayItemContainSkills[3]));
        Assert.Equal("r1", p.GetEquip(EquipPositionType.Ring_1));
        Assert.Equal(11, p.GetEquipSkill(EquipPositionType.Ring_1));
        Assert.Equal("r2", p.GetEquip(EquipPositionType.Ring_2));

        Assert.True(p.Equip(5));
        Assert.Equal("r3", p.GetEquip(EquipPositionType.Ring_1));
        Assert.Equal(33, p.GetEquipSkill(EquipPositionType.Ring_1));
        // The ring that was pushed out goes, with its skill 11, into slot 5, which r3 has just
        // left, so a swap needs no other free slot.
        Assert.Equal(("r1", 11), (p.arrayItems[5], p.arrayItemContainSkills[5]));
        Assert.Equal("r2", p.GetEquip(EquipPositionType.Ring_2));
    }

    [Fact]
    public void EquipRefusesEmptyOutOfRangeAndNonEquipmentSlots()
    {
        var p = NewPlayer(1);
        // Valid slots are 0 to 5, so -1 and 6 lie just outside on either side.
        Assert.False(p.Equip(-1));
        Assert.False(p.Equip(6));
        Assert.False(p.Equip(3));       // empty slot
        Assert.False(p.Equip(0));       // no equipment record
        Assert.Equal("kuangshijingyuan", p.arrayItems[0]);
        Assert.Empty(p.dic_Equip);
    }

    [Fact]
    public void UnEquipReturnsTheItemToTheFirstEmptySlotUnlessTheBagIsFull()
    {
        GiveEquipment("sword", EquipType.Weapon);
        var p = NewPlayer(1);
        p.arrayItems[4] = "sword";
        p.arrayItemContainSkills[4] = 6;
        Assert.True(p.Equip(4));

        // An empty position counts as success, because nothing has to go back into the bag.
        Assert.True(p.UnEquip(EquipPositionType.Cloth)); // never worn
        // Slots 0 and 1 still hold the start items, so filling 2 to 5 leaves no room.
        for (int i = 2; i < 6; i++)
            p.arrayItems[i] = "x";
        Assert.False(p.UnEquip(EquipPositionType.Weapon));
        // A refusal must leave the sword worn, or the item would be lost.
        Assert.Equal("sword", p.GetEquip(EquipPositionType.Weapon));

        p.arrayItems[3] = "";
        Assert.True(p.UnEquip(EquipPositionType.Weapon));
        // The sword lands in slot 3 although it came from slot 4: the first empty slot counts, not
        // the old one.
        Assert.Equal(("sword", 6), (p.arrayItems[3], p.arrayItemContainSkills[3]));
        Assert.Equal("", p.GetEquip(EquipPositionType.Weapon));
        Assert.Equal(0, p.GetEquipSkill(EquipPositionType.Weapon));
    }

    [Fact]
    public void CountsCreditReplacedKindsAndKeepFirstCountedOrder()
    {
        var tech = Technology.GetInstance();
        // Each kuangjing2 also counts as one A and one B, and uses 3 electricity.
        tech.dicTechnology["kuangjing2"] = new TechnologyTreeBlock
        {
            id = "kuangjing2", technologyType = TechnologyType.Building, replaceTechnologys = ["A", "B"], costElectric = 3,
        };
        tech.dicTechnology["dianchang"] = new TechnologyTreeBlock { id = "dianchang", technologyType = TechnologyType.Building };
        tech.dicElectricPowerAdd["dianchang"] = 20;
        GameData.MyId = 4;
        var p = NewPlayer(4);
        p.AddTechnologyCountOrLevel("A", 1);

        Assert.Equal(2, p.AddTechnologyCountOrLevel("kuangjing2", 2));
        // The own count of 1 and the credit of 2 make 3.
        Assert.Equal(3, p.GetTechnologyCountOrLevel("A"));
        // B was never counted itself, so its 2 is credit only and B does not appear among the keys
        // of dicTechnology.
        Assert.Equal(2, p.GetTechnologyCountOrLevel("B"));
        Assert.Equal(6, p.UsingElectric);
        Assert.Equal(2, tech.GetWorldCount("kuangjing2"));
        Assert.Equal(4u, bus.eventParam.P_UInt32_1);
        Assert.Equal("kuangjing2", bus.eventParam.P_String_1);

        p.AddTechnologyCountOrLevel("dianchang", 1);
        Assert.Equal(20, p.Electric);
        // A negative change takes away: 2 - 2 = 0, and the 6 electricity in use drop to 0. The id
        // stays in dicTechnology with a count of zero.
        Assert.Equal(0, p.AddTechnologyCountOrLevel("kuangjing2", -2));
        Assert.Equal(0, p.UsingElectric);

        // Ids keep the order in which they were first counted.
        Assert.Equal(["A", "kuangjing2", "dianchang"], p.dicTechnology.Keys);
        Assert.Contains(GlobalEventKey.TechnologyChange, raised);
    }

    [Fact]
    public void IdWithoutARecordOnlyMovesItsCount()
    {
        var p = NewPlayer(1);
        Assert.Equal(1, p.AddTechnologyCountOrLevel("nope", 1));
        // The refresh has to pass over an id without a record, which has no cost to add.
        p.RefreshElectricByTechnology();
        Assert.Equal(0, p.UsingElectric);
        Assert.Empty(p.dicTechnologyReplace);
    }

    [Fact]
    public void PlayersAreKeptInIdOrderAndAnIdHasOneRecord()
    {
        var data = PlayersData.GetInstance();
        NewPlayer(3);
        NewPlayer(1);
        NewPlayer(2);
        Assert.Equal([1, 2, 3], data.AllPlayers().Select(p => (int)p.id));
        // The index follows the id order, not the order of adding: id 3 was added first but comes
        // last.
        Assert.Equal(2, data.GetPlayerIndex(3));
        Assert.Equal(-1, data.GetPlayerIndex(9));
        Assert.Null(data.GetPlayerByIndex(3));
        Assert.Null(data.GetPlayerByIndex(-1));

        // The record returned for a repeated id must be the one found at index 1 in both lists,
        // with no second entry beside it.
        var again = NewPlayer(2);
        Assert.Equal(3, data.GetPlayerCount());
        Assert.Equal(3, data.AllPlayers().Count);
        Assert.Equal(3, data.AllPlayersNotDead().Count);
        Assert.Same(again, data.GetPlayerByIndex(1));
        Assert.Same(again, data.AllPlayersNotDead()[1]);
    }

    [Fact]
    public void SetDeadAnnouncesTheDeathAndKeepsThePlayerListed()
    {
        var data = PlayersData.GetInstance();
        NewPlayer(1);
        NewPlayer(2);
        bool deadWhenRaised = false;
        // The flag is read while the event is being raised, because a check after SetDead could
        // not tell whether it was set before or after the announcement.
        bus.Bind(this, GlobalEventKey.PlayerDead, e => deadWhenRaised = data.GetPlayer((ushort)e.P_UInt32_1)!.isDead);

        data.SetDead(2);
        Assert.True(deadWhenRaised);
        Assert.Equal(2u, bus.eventParam.P_UInt32_1);
        Assert.Equal(2, data.GetPlayerCount());
        Assert.Equal(2, data.AllPlayers().Count);
        Assert.Equal([1], data.AllPlayersNotDead().Select(p => (int)p.id));
    }

    [Fact]
    public void MyPlayerIsLookedUpAgainUntilFound()
    {
        var data = PlayersData.GetInstance();
        GameData.MyId = 2;
        // This failed lookup must not be remembered, or the player added next would not be found.
        Assert.Null(data.MyPlayer);
        var me = NewPlayer(2);
        Assert.Same(me, data.MyPlayer);
        // Reset also has to drop the player that was found, or MyPlayer would still return it.
        data.Reset();
        Assert.Null(data.MyPlayer);
    }

    [Fact]
    public void ResetClearsThePerBattleSettings()
    {
        GameData.MyId = 3;
        GameData.WatchingPlayerId = 2;
        GameData.tdMissedEnemyCount = 4;
        GameData.connect_type = GameData.ConnectType.Client;
        // This setting keeps its 50 through Reset, so the test puts it back to 100 by hand at the
        // end.
        GameData.bloodPersent = 50;
        // One draw moves the generator on, so that the seed of 1000 found later is the work of
        // Reset.
        GameData.g_srand.Next();
        GameData.Reset();

        Assert.Equal((0, 0, 0), (GameData.MyId, GameData.WatchingPlayerId, GameData.tdMissedEnemyCount));
        Assert.Equal(GameData.ConnectType.Host, GameData.connect_type);
        Assert.Equal(50, GameData.bloodPersent);
        Assert.Equal(1000ul, GameData.g_srand.GetSeedNum());
        GameData.bloodPersent = 100;
    }
}
