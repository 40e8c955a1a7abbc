namespace Engine;

/// <summary>How a scripted advert goes.</summary>
public enum AdvertOutcome
{
    /// <summary>Watched to its end with the reward verified.</summary>
    RewardEarned,
    /// <summary>Closed by the player before the reward, after <see cref="AdvertScript.Seconds"/>.</summary>
    ClosedEarly,
    /// <summary>Broke off while showing, after <see cref="AdvertScript.Seconds"/>.</summary>
    Failed,
    /// <summary>Its load fails: a show then ends at once with an error.</summary>
    LoadFails,
    /// <summary>No advert can be had: the request answers none.</summary>
    NotReady,
}

/// <summary>One advert's script: its outcome and the real seconds it shows before its end.</summary>
public readonly record struct AdvertScript(AdvertOutcome Outcome, float Seconds = 30);

/// <summary>
/// Adverts for tests: each request takes the next script queued in <see cref="Scripts"/> (else <see cref="Default"/>),
/// and the advert then loads and shows as scripted, reporting at later frames and ending after its seconds of real
/// time (headless: the stepped time). Counts what it was asked.
/// </summary>
public sealed class ScriptedAdvertSdk : IAdvertSdk
{
    public readonly Queue<AdvertScript> Scripts = new();
    public AdvertScript Default = new(AdvertOutcome.RewardEarned);
    /// <summary>False holds initialisation until <see cref="CompleteInit"/>.</summary>
    public bool InitialisesAtOnce = true;

    private Action? _ready;

    public bool IsInitialised { get; private set; }
    public int PermissionRequests { get; private set; }
    public IAdvertPrivacy? Privacy { get; private set; }
    /// <summary>Every advert made, in order.</summary>
    public readonly List<ScriptedAdvert> Adverts = new();
    /// <summary>Requests answered with none.</summary>
    public int Refused { get; private set; }

    public void Init(AdvertConfig config, IAdvertPrivacy privacy, Action ready)
    {
        Privacy = privacy;
        if (IsInitialised) return;
        _ready = ready;
        if (InitialisesAtOnce) CompleteInit();
    }

    /// <summary>Finishes a held initialisation; its ready callback runs at the next frame.</summary>
    public void CompleteInit()
    {
        if (IsInitialised || _ready is null) return;
        IsInitialised = true;
        MainThread.Post(_ready);
        _ready = null;
    }

    public void RequestPermissions() => PermissionRequests++;

    public IRewardedAdvert? CreateRewardedAdvert(AdvertRequest request)
    {
        var script = Scripts.Count > 0 ? Scripts.Dequeue() : Default;
        if (!IsInitialised || script.Outcome == AdvertOutcome.NotReady)
        {
            Refused++;
            return null;
        }
        var advert = new ScriptedAdvert(request, script);
        Adverts.Add(advert);
        return advert;
    }
}

/// <summary>A scripted advert; tests read what happened to it.</summary>
public sealed class ScriptedAdvert : IRewardedAdvert
{
    private enum Stage { New, Loaded, Showing, Shown }

    private readonly Action _pump;
    private Stage _stage;
    private IAdvertListener? _listener;
    private float _endsAt;
    private bool _loadFailed;

    public AdvertRequest Request { get; }
    public AdvertScript Script { get; }
    public bool IsDisposed { get; private set; }
    public int Shows { get; private set; }

    internal ScriptedAdvert(AdvertRequest request, AdvertScript script)
    {
        Request = request;
        Script = script;
        _pump = Pump;
    }

    public void Load(IAdvertLoadListener listener)
    {
        if (Script.Outcome == AdvertOutcome.LoadFails || IsDisposed)
        {
            _loadFailed = true;
            MainThread.Post(() => listener.OnError(-1, "scripted load failure"));
            return;
        }
        _stage = Stage.Loaded;
        MainThread.Post(() =>
        {
            listener.OnLoaded();
            listener.OnCached();
        });
    }

    public void Show(IAdvertListener listener)
    {
        Shows++;
        if (_stage != Stage.Loaded || _loadFailed || IsDisposed)
        {
            MainThread.Post(() => listener.OnAdFinished(AdvertEnd.Error));
            return;
        }
        _stage = Stage.Showing;
        _listener = listener;
        _endsAt = Time.RealtimeSinceStartup + Script.Seconds;
        MainThread.Post(() =>
        {
            listener.OnAdShow();
            listener.OnAdValidShow();
            MainThread.Post(_pump);
        });
    }

    private void Pump()
    {
        if (_stage != Stage.Showing) return;
        if (Time.RealtimeSinceStartup < _endsAt)
        {
            MainThread.Post(_pump);
            return;
        }
        var listener = _listener!;
        switch (Script.Outcome)
        {
            case AdvertOutcome.RewardEarned:
                listener.OnRewardVerify(new AdvertReward(true, Request.RewardCount, Request.RewardName, 0, ""));
                End(AdvertEnd.Completed);
                break;
            case AdvertOutcome.ClosedEarly:
                End(AdvertEnd.Closed);
                break;
            default:
                End(AdvertEnd.Error);
                break;
        }
    }

    private void End(AdvertEnd end)
    {
        var listener = _listener!;
        _stage = Stage.Shown;
        _listener = null;
        listener.OnAdFinished(end);
    }

    /// <summary>Disposing while it shows ends the show (closed) at the next frame.</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        if (_stage == Stage.Showing) MainThread.Post(() => { if (_stage == Stage.Showing) End(AdvertEnd.Closed); });
    }
}
