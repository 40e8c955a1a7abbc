/// <summary>The victory screen: the win's coins are paid and the stage's save record goes when it opens.</summary>
public sealed class UIWin : UIBattleResult
{
    public const int WinCoins = 5;

    protected override void OnWake()
    {
        CoinManager.GetInstance().ChangeCoinCount(WinCoins);
        Recorder.DeleteRecord(UIControlLayer.StageRecordKey());
    }
}
