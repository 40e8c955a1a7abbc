namespace Engine;

/// <summary>
/// One rewarded-video advert: load it, then show it once. Every show ends with exactly one
/// <see cref="IAdvertListener.OnAdFinished"/>, whatever happens (closed, watched, failed, skipped, disposed while
/// showing), so a caller gives exactly one result per play.
/// </summary>
public interface IRewardedAdvert : IDisposable
{
    /// <summary>Loads; the listener hears exactly one of loaded or error (and maybe cached after loaded).</summary>
    void Load(IAdvertLoadListener listener);

    /// <summary>Shows; an advert not loaded, shown before or disposed ends at once with an error.</summary>
    void Show(IAdvertListener listener);

    bool IsDisposed { get; }
}

public interface IAdvertLoadListener
{
    void OnError(int code, string message);
    void OnLoaded();
    void OnCached();
}

/// <summary>What a showing advert reports, in order: shown, validly shown, a reward verification or a click (any
/// number), then its one end.</summary>
public interface IAdvertListener
{
    void OnAdShow();
    void OnAdValidShow();
    void OnRewardVerify(AdvertReward reward);
    void OnAdClick();
    void OnAdFinished(AdvertEnd end);
}

/// <summary>How a show ended.</summary>
public enum AdvertEnd
{
    /// <summary>The player closed it.</summary>
    Closed,
    /// <summary>The video played to its end.</summary>
    Completed,
    /// <summary>It could not be shown or broke off.</summary>
    Error,
    /// <summary>The player skipped it.</summary>
    Skipped,
}

public readonly record struct AdvertReward(bool Verified, int Amount, string Name, int Code, string Message);
