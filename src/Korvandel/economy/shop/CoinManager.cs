using System.Globalization;

/// <summary>
/// The game-coin wallet kept on this device: the first read of each new local calendar day adds one
/// coin, however many days have passed; a win, a spin of the prize wheel and a save change it.
/// Outside the simulation: it reads the wall clock, never the logic.
/// </summary>
public sealed class CoinManager : Global.Singleton<CoinManager>
{
    public const string CoinCountKey = "CoinCountKey";
    public const string LastAddCoinTimeKey = "LastAddCoinTimeKey";

    /// <summary>The cached count; -1 until it is first read from the store.</summary>
    public int count = -1;

    /// <summary>The coins, with today's coin added on the first read of a new day. Setting it sets the cached count only.</summary>
    public int CoinCount
    {
        get
        {
            // A stored count below 0 was never written by the wallet: it reads as none.
            if (count == -1)
                count = Math.Max(0, KeyValueStore.GetInt(CoinCountKey, 0));
            long last = LastAddCoinTime();
            long now = Clock.UnixSeconds;
            if (last < Clock.TodayMidnightUnixSeconds)
            {
                if (count < int.MaxValue)
                    count += 1;
                KeyValueStore.SetInt(CoinCountKey, count);
                KeyValueStore.SetString(LastAddCoinTimeKey, now.ToString(CultureInfo.InvariantCulture));
            }
            else if (last > now)
            {
                // A stamp from a clock that was set ahead counts as today's, or no day would pass again.
                KeyValueStore.SetString(LastAddCoinTimeKey, now.ToString(CultureInfo.InvariantCulture));
            }
            return count;
        }
        set => count = value;
    }

    /// <summary>Adds (or with a negative number takes) coins, never below 0; stores and answers the new count.</summary>
    public int ChangeCoinCount(int num)
    {
        long next = (long)CoinCount + num;
        count = (int)Math.Clamp(next, 0, int.MaxValue);
        KeyValueStore.SetInt(CoinCountKey, count);
        return count;
    }

    // A stamp that is empty or not a whole number reads 0, so that day's coin is still given.
    private static long LastAddCoinTime()
    {
        var text = KeyValueStore.GetString(LastAddCoinTimeKey, string.Empty);
        return long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long stamp) ? stamp : 0;
    }
}
