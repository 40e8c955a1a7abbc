namespace Engine;

/// <summary>
/// Adverts on the desktop: initialises without a key (ready at the next frame), asks for no permissions and never has
/// an advert, so every play takes the caller's "no advert ready" path and gives exactly one result.
/// </summary>
public sealed class DesktopAdvertSdk : IAdvertSdk
{
    public bool IsInitialised { get; private set; }

    public bool OffersAdverts => false;

    public void Init(AdvertConfig config, IAdvertPrivacy privacy, Action ready)
    {
        if (IsInitialised) return;
        IsInitialised = true;
        MainThread.Post(ready);
    }

    public void RequestPermissions() { }

    public IRewardedAdvert? CreateRewardedAdvert(AdvertRequest request) => null;
}
