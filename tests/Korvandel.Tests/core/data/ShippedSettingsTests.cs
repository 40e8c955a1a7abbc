namespace Korvandel.Tests.core.data;

public sealed class ShippedSettingsTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly int stage = GameData.NowStage;

    public void Dispose()
    {
        GameData.NowStage = stage;
        GameSetting.Reset();
        GlobalSetting.setting = null;
        host.Dispose();
    }

    [Theory]
    [MemberData(nameof(ShippedStages.All), MemberType = typeof(ShippedStages))]
    public void EveryStageShipsItsSettings(int n)
    {
        GameData.NowStage = n;
        GameSetting.Reset();
        using var log = Log.Capture();
        var setting = GameSetting.GetSetting();
        Assert.Empty(log.Entries);
        // Stage 4 begins after ten days, so its five day groups end with the day-15 unlock. The start
        // buys the tutorial's mines and the shop on stage 1, a power plant and two towers on 2 and 3,
        // and a power plant or the shop on 5.
        var (gold, iron) = n switch { 1 or 5 => (30, 20), 2 or 3 => (45, 25), _ => (15, 15) };
        Assert.Equal((gold, iron, n == 4 ? 120000 : 0), (setting.startGold, setting.startIron, setting.startFrame));
    }

    [Fact]
    public void TheGlobalSettingsShipWithEnglish()
    {
        GlobalSetting.setting = null;
        using var log = Log.Capture();
        Assert.Equal(LanguageTyoe.English, GlobalSetting.GetSetting().languageType);
        Assert.Empty(log.Entries);
    }
}
