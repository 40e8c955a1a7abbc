using BenchmarkDotNet.Attributes;

namespace Korvandel.Bench.economy;

/// <summary>
/// The per-frame work of the items on a full survival map: 40 ground items ageing at the cap (so
/// nothing spawns), 20 mines of four players dug by hand and by themselves, paying on their
/// periods, and the shop's advert count. None of it may allocate once warm.
/// </summary>
[MemoryDiagnoser]
public class ItemBench
{
    private const int Mines = 20;
    private HeadlessHost? host;
    private readonly List<BuildingKuangjing> mines = new();

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        Resources.ContentRoot = Resources.DefaultRoot;
        GameData.NowStage = 1;
        CharacterManager.GetInstance().Init();
        PlayersData.GetInstance().Reset();
        for (ushort id = 1; id <= 4; id++)
            PlayersData.GetInstance().AddNewPlayer(id, "");
        var rect = new EnemyOrItemCreatePointBlock { position = new VInt3(150000, 0, 150000), size = new VInt2(40000, 40000) };
        var items = ItemManager.GetInstance();
        items.Init([rect], shared: false);
        // Lives long enough for any run; the cap is reached, so no item spawns.
        for (int i = 0; i < items.maxItemRefreshCountOnGround; i++)
            items.AddItemToGround("apple", new VInt3(100000 + 1000 * i, 0, 100000), int.MaxValue, false, 0);
        for (int i = 0; i < Mines; i++)
        {
            var go = new GameObject("mine");
            go.AddComponent<BaseObject>();
            go.AddComponent<CharacterState>();
            var mine = go.AddComponent<BuildingKuangjing>();
            mine.autoDig = i % 2 == 0;
            mine.mineTag = i % 3 == 0 ? MineTag.Iron : MineTag.Gold;
            CharacterManager.GetInstance().AddCharacter(CharacterSide.Friend, go, new VInt3(1000 + 4000 * i, 0, 300000), "", (ushort)(1 + i % 4), "mine");
            if (i % 4 != 0)
                mine.StartDig_Logic();
            mines.Add(mine);
        }
        ShopItemManager.GetInstance().StartCountSeeAdd(false);
        LogicFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        ItemManager.GetInstance().Reset();
        ShopItemManager.GetInstance().Reset();
        CharacterManager.GetInstance().Init();
        PlayersData.GetInstance().Reset();
        host?.Dispose();
    }

    /// <summary>The ground items' frame, every mine's frame and the advert count (kept running).</summary>
    [Benchmark]
    public void LogicFrame()
    {
        ItemManager.GetInstance().CheckAndRefreshItems_Logic();
        foreach (var mine in mines)
            mine.OnLogicUpdate();
        var shop = ShopItemManager.GetInstance();
        shop.CheckSeeAddFrame();
        shop.seeAddCount = 1;
    }
}
