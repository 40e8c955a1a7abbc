namespace Engine;

/// <summary>
/// The store on the desktop: once initialised the player is always logged in (one local account), and the compliance
/// check answers <see cref="ComplianceCode"/>, a code that asks nothing of the game. Answers come at the next frame.
/// </summary>
public sealed class DesktopStoreSdk : IStoreSdk
{
    /// <summary>"No limits": not one of the codes the game acts on.</summary>
    public const int ComplianceCode = 0;
    public const string NotInitialised = "store not initialised";

    private Action<int, string>? _compliance;

    public static readonly StoreAccount Account = new("desktop-player");

    public bool IsInitialised { get; private set; }

    public void Init(StoreSdkOptions options, Action<int, string> compliance)
    {
        _compliance = compliance;
        IsInitialised = true;
    }

    public void GetCurrentAccount(Action<StoreAccount?, string?> done) =>
        MainThread.Post(IsInitialised ? () => done(Account, null) : () => done(null, NotInitialised));

    public void Login(IReadOnlyList<string> scopes, Action<StoreLoginResult> done) =>
        MainThread.Post(() => done(IsInitialised ? StoreLoginResult.Success(Account) : StoreLoginResult.Failed(NotInitialised)));

    public void StartCompliance(string userId)
    {
        if (IsInitialised && _compliance is { } callback) MainThread.Post(() => callback(ComplianceCode, "desktop: no play-time limits"));
    }
}
