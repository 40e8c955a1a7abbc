using System.Globalization;

/// <summary>
/// The one entry point of every screen that offers a reward for watching an advert. It decides the
/// reward: one the service verified, or a watch of at least 20 seconds. The screen's callback runs
/// once per play; with no advert ready it hears "no reward" and the player gets the loading tip.
/// </summary>
public sealed class MyAdManager : Global.Singleton<MyAdManager>
{
    public const float RewardSeconds = 20f;
    public const string NotReadyTip = "广告正在加载中，请过段时间再试";

    /// <summary>Real seconds since start-up when the current advert was asked for.</summary>
    public float seeAddStartTime;

    /// <summary>
    /// Whether screens offer rewards that only an advert grants: false where the advert service never
    /// has an advert (the desktop), so such offers are left out rather than always refused.
    /// </summary>
    public bool AdvertsOffered => Sdk.Adverts.OffersAdverts;

    /// <summary>Plays an advert; <paramref name="onEnd"/> hears once whether the reward is granted.
    /// Callers set the sound volume scale back to 1 in it (adverts may change it).</summary>
    public void PlayRewardVideoAd(Action<bool> onEnd)
    {
        float start = Time.RealtimeSinceStartup;
        seeAddStartTime = start;
        Log.Info("StartSeeAdTime: " + start.ToString(CultureInfo.InvariantCulture));
        AdManager.GetInstance().PlayRewardVideoAd((canGetReward, hasError) =>
        {
            if (canGetReward)
            {
                onEnd(true);
            }
            else
            {
                float now = Time.RealtimeSinceStartup;
                float elapsed = now - start;
                Log.Info("EndSeeAdTime: " + start.ToString(CultureInfo.InvariantCulture) + "/" + now.ToString(CultureInfo.InvariantCulture)
                    + "--->" + elapsed.ToString(CultureInfo.InvariantCulture));
                onEnd(elapsed >= RewardSeconds);
            }
            if (hasError)
                UIManager.GetInstance().Show("UITips", new UIParamater { stringParamater1 = NotReadyTip }, null);
        });
    }
}
