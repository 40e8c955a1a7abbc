// Placeholder until the game coins land: the wallet stays empty and keeps nothing.

/// <summary>The game-coin wallet.</summary>
public sealed class CoinManager : Global.Singleton<CoinManager>
{
    public int CoinCount => 0;

    public int ChangeCoinCount(int num) => 0;
}
