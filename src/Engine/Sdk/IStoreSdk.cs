namespace Engine;

/// <summary>
/// The game store's login and play-time compliance service. Answers come later, on the main thread. Before
/// <see cref="Init"/> it answers as not initialised: no account, a failed login, no compliance check.
/// </summary>
public interface IStoreSdk
{
    bool IsInitialised { get; }

    /// <summary>Starts the service; <paramref name="compliance"/> then receives every result code and message.</summary>
    void Init(StoreSdkOptions options, Action<int, string> compliance);

    /// <summary>The account logged in now (none when nobody is), or an error text when asking failed.</summary>
    void GetCurrentAccount(Action<StoreAccount?, string?> done);

    /// <summary>Logs in asking for <paramref name="scopes"/>: an account, cancelled, or failed.</summary>
    void Login(IReadOnlyList<string> scopes, Action<StoreLoginResult> done);

    /// <summary>Starts the compliance check for a user; its results reach the compliance callback.</summary>
    void StartCompliance(string userId);
}

/// <summary>A store account. Its text form masks the id, so logging an account never logs who it is.</summary>
public sealed class StoreAccount(string unionId)
{
    public string UnionId { get; } = unionId;

    /// <summary>The id with all but its first two and last two characters hidden.</summary>
    public string MaskedId => Mask(UnionId);

    public override string ToString() => "account " + MaskedId;

    public static string Mask(string id) => id.Length <= 4 ? new string('*', id.Length) : id[..2] + new string('*', id.Length - 4) + id[^2..];
}

public enum StoreLoginOutcome { Success, Cancelled, Failed }

public readonly record struct StoreLoginResult(StoreLoginOutcome Outcome, StoreAccount? Account, string? Error)
{
    public static StoreLoginResult Success(StoreAccount account) => new(StoreLoginOutcome.Success, account, null);
    public static StoreLoginResult Cancelled => new(StoreLoginOutcome.Cancelled, null, null);
    public static StoreLoginResult Failed(string error) => new(StoreLoginOutcome.Failed, null, error);
}

/// <summary>What the store service is started with. The token is a secret of the build's settings: never logged.</summary>
public sealed class StoreSdkOptions
{
    public string ClientId = "";
    public string ClientToken = "";
    public bool LogOutput;
    public string Region = "";
    public string Language = "";
    public bool OfferAccountSwitch;
    public bool AgeRanges;

    public override string ToString() => $"store options (client {ClientId}, token {(ClientToken.Length > 0 ? "set" : "none")}, region {Region}, language {Language})";
}
