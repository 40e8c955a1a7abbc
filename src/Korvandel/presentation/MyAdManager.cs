// Placeholder until rewarded adverts land: no advert is ever ready, so the callback hears "no reward".

/// <summary>Rewarded-video adverts.</summary>
public sealed class MyAdManager : Global.Singleton<MyAdManager>
{
    public void PlayRewardVideoAd(Action<bool> onEnd) => onEnd(false);
}
