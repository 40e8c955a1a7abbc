namespace Engine.Tests.Sdk;

public class SdkTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Listens to both loading and showing and writes into one list, so the order across the two
    /// phases can be checked.
    /// </summary>
    private sealed class Heard : IAdvertListener, IAdvertLoadListener
    {
        public readonly List<string> Events = new();
        public void OnAdShow() => Events.Add("show");
        public void OnAdValidShow() => Events.Add("valid");
        public void OnRewardVerify(AdvertReward reward) => Events.Add($"reward {reward.Amount} {reward.Name}");
        public void OnAdClick() => Events.Add("click");
        public void OnAdFinished(AdvertEnd end) => Events.Add("end " + end);
        public void OnError(int code, string message) => Events.Add("load error");
        public void OnLoaded() => Events.Add("loaded");
        public void OnCached() => Events.Add("cached");
        /// <summary>
        /// Counts only the entries from OnAdFinished; "load error" does not begin with "end" and
        /// stays out.
        /// </summary>
        public int Ends => Events.Count(e => e.StartsWith("end"));
    }

    /// <summary>
    /// Refuses whatever it is asked, so the adverts must initialise without any of these
    /// permissions or ids.
    /// </summary>
    private sealed class DenyAll : IAdvertPrivacy
    {
        public bool CanUseLocation => false;
        public object? GetAdLocation() => null;
        public bool CanUsePhoneState => false;
        public string GetDevImei() => "";
        public bool CanUseWifiState => false;
        public bool CanUseWriteExternal => false;
        public string? GetDevOaid() => null;
        public bool Alist => false;
        public bool CanUseAndroidId => false;
        public object? ProvideCustomer() => null;
    }

    private static readonly AdvertRequest Request = new(1234567, "{}", "VodaRozu", 1);

    [Fact]
    public void DesktopStandInsNeedNoKeyAnswerLaterAndNeverHaveAnAdvert()
    {
        Assert.IsType<DesktopStoreSdk>(Engine.Sdk.Store);
        var store = Engine.Sdk.Store;
        var answers = new List<string>();
        // Asked before Init, the store still answers, with a null account and an error text, and
        // the login fails instead of throwing.
        store.GetCurrentAccount((a, e) => answers.Add($"account {a?.UnionId ?? "none"} {e}"));
        store.Login(["public_profile"], r => answers.Add("login " + r.Outcome));
        _host.Step();
        Assert.Equal(["account none store not initialised", "login Failed"], answers);

        var codes = new List<int>();
        store.Init(new StoreSdkOptions(), (code, _) => codes.Add(code));
        store.GetCurrentAccount((a, _) => answers.Add("account " + a!.UnionId));
        store.StartCompliance(DesktopStoreSdk.Account.UnionId);
        Assert.Empty(codes); // answers come at the next frame, as a real service's would
        _host.Step();
        Assert.Equal("account desktop-player", answers[^1]);
        Assert.Equal([DesktopStoreSdk.ComplianceCode], codes);
        // The desktop's own compliance code must not coincide with any code in this list, so that
        // it can be told apart from them.
        Assert.DoesNotContain(codes[0], new[] { 1000, 1001, 1030, 1050, 1100, 1200, 9002 });

        var adverts = Engine.Sdk.Adverts;
        Assert.False(adverts.IsInitialised);
        int ready = 0;
        adverts.Init(new AdvertConfig(), new DenyAll(), () => ready++);
        // A second Init is harmless to the state but does not report again: of the two callbacks
        // only one runs.
        adverts.Init(new AdvertConfig(), new DenyAll(), () => ready++);
        _host.Step(2, 0.1f);
        Assert.Equal((true, 1), (adverts.IsInitialised, ready));
        // Null even after a successful Init, so callers must cope with having no advert.
        Assert.Null(adverts.CreateRewardedAdvert(Request));
        Assert.True(Engine.Sdk.Permissions.IsGranted("android.permission.READ_PHONE_STATE"));
        Engine.Sdk.CrashReporter.Init("");
        Assert.True(Engine.Sdk.CrashReporter.IsInitialised);
    }

    /// <summary>
    /// The last value is the time from Show to the end, in seconds. A failure while showing still
    /// reports the show before it ends in error, whereas a failed load has no show at all and ends
    /// as soon as Show is called.
    /// </summary>
    public static TheoryData<AdvertScript, string[], float> Outcomes() => new()
    {
        { new AdvertScript(AdvertOutcome.RewardEarned, 30), ["loaded", "cached", "show", "valid", "reward 1 VodaRozu", "end Completed"], 30 },
        { new AdvertScript(AdvertOutcome.ClosedEarly, 5), ["loaded", "cached", "show", "valid", "end Closed"], 5 },
        { new AdvertScript(AdvertOutcome.Failed, 2), ["loaded", "cached", "show", "valid", "end Error"], 2 },
        { new AdvertScript(AdvertOutcome.LoadFails), ["load error", "end Error"], 0 },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void ScriptedAdvertsPlayTheirOutcomeAndEndExactlyOnce(AdvertScript script, string[] expected, float seconds)
    {
        var sdk = new ScriptedAdvertSdk();
        Engine.Sdk.Adverts = sdk;
        // Queued before the advert is created, because the script can already decide whether
        // creation gives one.
        sdk.Scripts.Enqueue(script);
        sdk.Init(new AdvertConfig(), new DenyAll(), () => { });
        var advert = sdk.CreateRewardedAdvert(Request)!;
        var heard = new Heard();
        advert.Load(heard);
        // Lets the load's answer arrive first, so that the clock below measures the show alone.
        _host.Step();
        float start = Time.RealtimeSinceStartup;
        advert.Show(heard);
        float endedAt = -1;
        // At most 200 x 0.25 = 50 seconds, enough for the longest script of 30; an advert that
        // never ends leaves endedAt at -1 and fails the range check.
        for (int i = 0; i < 200 && endedAt < 0; i++)
        {
            _host.Step(0.25f);
            if (heard.Ends > 0) endedAt = Time.RealtimeSinceStartup - start;
        }
        // Five more seconds, in which a second end would show up.
        _host.Step(20, 0.25f);
        Assert.Equal(expected, heard.Events);
        Assert.InRange(endedAt, seconds, seconds + 0.6f); // not before its time, and soon after
        Assert.Equal(1, heard.Ends);
    }

    [Fact]
    public void AShowAfterTheFirstOrADisposeMidShowStillEndsExactlyOnce()
    {
        // Default applies when no script is queued.
        var sdk = new ScriptedAdvertSdk { Default = new AdvertScript(AdvertOutcome.RewardEarned, 10) };
        sdk.Init(new AdvertConfig(), new DenyAll(), () => { });
        var advert = sdk.CreateRewardedAdvert(Request)!;
        var first = new Heard();
        advert.Load(first);
        _host.Step();
        advert.Show(first);
        _host.Step(2, 0.25f);
        advert.Dispose(); // the next advert is loaded while this one still shows
        var again = new Heard();
        // A show on an advert already used and disposed must still answer its own listener, or a
        // caller waiting for the end would hang.
        advert.Show(again);
        // Fifteen seconds pass the scripted ten, so a reward or a second end left over from the
        // first show would be caught.
        _host.Step(60, 0.25f);
        // Disposed half a second into the show, the first ends as closed and earns no reward.
        Assert.Equal(["loaded", "cached", "show", "valid", "end Closed"], first.Events);
        Assert.Equal(["end Error"], again.Events);

        // Uninitialised, or scripted so, no advert is made.
        var cold = new ScriptedAdvertSdk();
        Assert.Null(cold.CreateRewardedAdvert(Request));
        sdk.Scripts.Enqueue(new AdvertScript(AdvertOutcome.NotReady));
        Assert.Null(sdk.CreateRewardedAdvert(Request));
        // The request to the uninitialised instance is not counted here, since each instance keeps
        // its own count.
        Assert.Equal(1, sdk.Refused);
    }

    [Fact]
    public void ScriptedStoreAnswersAsSetAndCarriesComplianceCodes()
    {
        var store = new ScriptedStoreSdk { LoginResult = StoreLoginResult.Cancelled, CurrentAccountError = "offline" };
        var heard = new List<string>();
        store.Init(new StoreSdkOptions { ClientId = "client", ClientToken = "secret-token" }, (c, m) => heard.Add($"{c} {m}"));
        store.GetCurrentAccount((a, e) => heard.Add($"account {a} {e}"));
        store.Login(["public_profile"], r => heard.Add("login " + r.Outcome));
        store.StartCompliance("u-1");
        // Starting compliance only records the id; the code is sent by this call and arrives
        // through the callback given to Init.
        store.RaiseCompliance(1100, "quit");
        _host.Step();
        // Answers come in the order of the calls. The null account prints as nothing, which leaves
        // two spaces.
        Assert.Equal(["account  offline", "login Cancelled", "1100 quit"], heard);
        Assert.Equal(["u-1"], store.ComplianceStarted);
    }

    [Fact]
    public void SecretsAndIdsNeverReachTheTextForms()
    {
        var account = new StoreAccount("unionid-0123456789");
        // Of 18 characters the first two and the last two stay, with 14 stars between.
        Assert.Equal("un**************89", account.MaskedId);
        Assert.DoesNotContain("0123", account.ToString());
        // A text this short is masked completely; keeping two characters at both ends would show
        // it all.
        Assert.Equal("***", StoreAccount.Mask("abc"));
        Assert.DoesNotContain("secret", new StoreSdkOptions { ClientToken = "secret-token" }.ToString());
        Assert.DoesNotContain("secret", new AdvertConfig { MediaKey = "secret-key" }.ToString());
    }

    [Fact]
    public void SettingsComeFromAFileOutsideTheRepositoryOrStayEmpty()
    {
        // The random name gives the test a folder of its own, so it neither meets nor leaves files
        // of another run.
        var dir = Path.Combine(Path.GetTempPath(), "sdk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var file = Path.Combine(dir, SdkSettings.FileName);
            // The file does not exist yet: loading gives empty settings and no exception.
            Assert.Equal("", SdkSettings.Load(file).storeClientToken);
            File.WriteAllText(file, """{ "storeClientId": "abc", "advertMediaKey": "k3y-value", "advertSpaceId": 1234567 }""");
            var settings = SdkSettings.Load(file);
            Assert.Equal(("abc", "k3y-value", 1234567), (settings.storeClientId, settings.advertMediaKey, settings.advertSpaceId));
            Assert.DoesNotContain("k3y", settings.ToString());

            // One unknown field makes the whole file count as unreadable, so even the valid key
            // beside it is dropped.
            File.WriteAllText(file, """{ "advertMediaKey": "k3y-value", "unknown": 1 }""");
            using var log = Log.Capture(quiet: true);
            Assert.Equal("", SdkSettings.Load(file).advertMediaKey);
            Assert.True(log.HasError("unreadable"));
            // The error may say that reading failed but must not quote the file's content, which
            // holds the key.
            Assert.DoesNotContain(log.Entries, e => e.Message.Contains("k3y"));
            Assert.EndsWith(Path.Combine("Korvandel", SdkSettings.FileName), SdkSettings.DefaultFilePath("Korvandel"));
        }
        finally
        {
            // Runs even when an assertion fails; the recursive delete is needed because the
            // settings file is still inside.
            Directory.Delete(dir, true);
        }
    }
}
