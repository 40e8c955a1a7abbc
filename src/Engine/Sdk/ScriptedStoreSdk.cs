namespace Engine;

/// <summary>
/// The store for tests: the current account, the login's answer and compliance codes are what a test sets; answers
/// come at the next frame. Records the users whose compliance was started.
/// </summary>
public sealed class ScriptedStoreSdk : IStoreSdk
{
    private Action<int, string>? _compliance;

    public StoreAccount? CurrentAccount;
    /// <summary>When set, asking for the current account fails with this text.</summary>
    public string? CurrentAccountError;
    public StoreLoginResult LoginResult = StoreLoginResult.Success(new StoreAccount("scripted-player"));
    public readonly List<string> ComplianceStarted = new();
    public int Logins { get; private set; }

    public bool IsInitialised { get; private set; }
    public StoreSdkOptions? Options { get; private set; }

    public void Init(StoreSdkOptions options, Action<int, string> compliance)
    {
        Options = options;
        _compliance = compliance;
        IsInitialised = true;
    }

    public void GetCurrentAccount(Action<StoreAccount?, string?> done)
    {
        var (account, error) = !IsInitialised ? (null, DesktopStoreSdk.NotInitialised) : (CurrentAccount, CurrentAccountError);
        MainThread.Post(() => done(error is null ? account : null, error));
    }

    public void Login(IReadOnlyList<string> scopes, Action<StoreLoginResult> done)
    {
        Logins++;
        var result = IsInitialised ? LoginResult : StoreLoginResult.Failed(DesktopStoreSdk.NotInitialised);
        MainThread.Post(() => done(result));
    }

    public void StartCompliance(string userId)
    {
        if (IsInitialised) ComplianceStarted.Add(userId);
    }

    /// <summary>Sends a compliance result to the game, at the next frame.</summary>
    public void RaiseCompliance(int code, string message)
    {
        if (_compliance is { } callback) MainThread.Post(() => callback(code, message));
    }
}
