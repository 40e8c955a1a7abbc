namespace Korvandel.Tests.ui.title;

/// <summary>The consent gate, and the store login and adverts it starts.</summary>
public sealed class ConsentAndServicesTests
{
    [Fact]
    public void AFreshInstallAsksFirstStartsNothingUntilAcceptedAndNeverAsksAgain()
    {
        var store = new ScriptedStoreSdk { CurrentAccount = new StoreAccount("union-0042") };
        var adverts = new ScriptedAdvertSdk();
        using var title = new TitleFixture(agreed: false, beforeLoad: () => { Sdk.Store = store; Sdk.Adverts = adverts; });
        title.Step(3);
        Assert.True(title.Consent.IsAsking);
        Assert.False(store.IsInitialised);
        Assert.False(adverts.IsInitialised);

        TitleFixture.Click(title.Consent.ButtonOK);
        title.Step(3);
        Assert.False(title.Consent.IsAsking);
        Assert.Equal(1, KeyValueStore.GetInt(UIPrivacyPolicy.key));
        Assert.Equal(["union-0042"], store.ComplianceStarted);
        Assert.True(adverts.IsInitialised);
        Assert.Single(adverts.Adverts);

        // Back on the title (a later start): no question, the login runs again.
        title.Host.LoadScene("Start");
        title.Step(3);
        Assert.False(title.Consent.IsAsking);
        Assert.Equal(["union-0042", "union-0042"], store.ComplianceStarted);
    }

    [Fact]
    public void DecliningQuits()
    {
        using var title = new TitleFixture(agreed: false);
        TitleFixture.Click(title.Consent.ButtonCancel);
        Assert.True(Application.QuitRequested);
        Assert.Equal(0, KeyValueStore.GetInt(UIPrivacyPolicy.key));
    }

    [Fact]
    public void OnTheDesktopTheLoginPassesAndTheLogNamesTheAccountOnlyMasked()
    {
        using var log = Log.Capture(quiet: true);
        using var title = new TitleFixture();
        title.Step(5);
        var manager = StoreSdkManager.GetInstance();
        Assert.Same(DesktopStoreSdk.Account, manager.nowAccount);
        Assert.Null(TitleFixture.Dialog());
        Assert.False(Application.QuitRequested);
        var lines = string.Join("\n", log.Entries.Select(e => e.Message));
        Assert.Contains("ComplianceCall 2：" + DesktopStoreSdk.Account.MaskedId, lines);
        Assert.DoesNotContain(DesktopStoreSdk.Account.UnionId, lines);
    }

    [Fact]
    public void ALoginWithTheStoreIsLoggedMaskedAndACancelledOneAsksAgainUntilDone()
    {
        using var log = Log.Capture(quiet: true);
        var store = new ScriptedStoreSdk { LoginResult = StoreLoginResult.Cancelled };
        using var title = new TitleFixture(beforeLoad: () => Sdk.Store = store);
        title.Step(3);
        var dialog = TitleFixture.Dialog();
        Assert.NotNull(dialog);
        Assert.Equal(StoreSdkManager.LoginNeededText, dialog.text!.content);

        store.LoginResult = StoreLoginResult.Success(new StoreAccount("union-123456789"));
        dialog.OnCancelClick();
        title.Step(3);
        Assert.Equal(2, store.Logins);
        Assert.Equal(["union-123456789"], store.ComplianceStarted);
        var lines = string.Join("\n", log.Entries.Select(e => e.Message));
        Assert.Contains("Login Success，User ID：un***********89", lines);
        Assert.DoesNotContain("union-123456789", lines);
    }

    [Theory]
    [InlineData(1000, "login")]
    [InlineData(1001, "login")]
    [InlineData(1030, StoreSdkManager.CurfewText + "|login")]
    [InlineData(1050, StoreSdkManager.CurfewText + "|login")]
    [InlineData(1100, "quit")]
    [InlineData(1200, StoreSdkManager.RequestFailedText + "|quit")]
    [InlineData(9002, StoreSdkManager.LoginNeededText + "|login")]
    [InlineData(0, "")]
    [InlineData(500, "")]
    public void ComplianceResultsLogInAgainShowALimitOrQuit(int code, string expected)
    {
        var store = new ScriptedStoreSdk { CurrentAccount = new StoreAccount("union-7") };
        using var title = new TitleFixture(beforeLoad: () => Sdk.Store = store);
        title.Step(3);
        Assert.Single(store.ComplianceStarted);

        store.RaiseCompliance(code, "result");
        title.Step(3);
        var dialog = TitleFixture.Dialog();
        string what = dialog?.text!.content ?? "";
        // Both buttons of a dialog do the same: the confirm one is pressed here.
        dialog?.OnConfirmClick();
        title.Step(3);
        string then = Application.QuitRequested ? "quit" : store.ComplianceStarted.Count == 2 ? "login" : "";
        Assert.Equal(expected, what.Length > 0 ? what + "|" + then : then);
    }

    [Fact]
    public void ASecondCopyOrAnUnwritableFolderSaysOnTheTitleThatNothingIsSaved()
    {
        string folder = Path.Combine(Path.GetTempPath(), "korvandel-second-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string store = Path.Combine(folder, "store.json");
        try
        {
            // The first copy holds the store's lock file.
            using (var first = new FileStream(store + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
            using (Log.Capture(quiet: true))
            using (var title = new TitleFixture(beforeLoad: () => KeyValueStore.Open(store)))
            {
                Assert.Equal(StoreMemoryReason.InUseElsewhere, KeyValueStore.MemoryReason);
                Assert.True(title.Start.StoreNotice!.ActiveInHierarchy);
            }
            using (var title = new TitleFixture(beforeLoad: () => KeyValueStore.Open(store)))
                Assert.False(title.Start.StoreNotice!.ActiveInHierarchy);
            // A data folder that cannot be made: the notice says why nothing is kept.
            File.WriteAllText(Path.Combine(folder, "file"), "");
            using (Log.Capture(quiet: true))
            using (var title = new TitleFixture(beforeLoad: () => KeyValueStore.Open(Path.Combine(folder, "file", "store.json"))))
            {
                Assert.Equal(StoreMemoryReason.CannotWrite, KeyValueStore.MemoryReason);
                Assert.True(title.Start.StoreNotice!.ActiveInHierarchy);
                var text = title.Start.StoreNotice.GetComponentInChildren<Text>()!;
                Assert.Equal(LanguageHelper.GetInstance().Get(UIStartLayer.CannotWriteNotice, true), text.content);
                Assert.NotEqual(LanguageHelper.GetInstance().Get(UIStartLayer.InUseNotice, true), text.content);
            }
            // A full disk: files can still be made, but no byte goes into them.
            string full = Path.Combine(folder, "full");
            Directory.CreateDirectory(full);
            File.WriteAllText(Path.Combine(full, "store.json"), """{ "CoinCountKey": 4 }""");
            File.CreateSymbolicLink(Path.Combine(full, "store.json.tmp"), "/dev/full");
            using (Log.Capture(quiet: true))
            using (var title = new TitleFixture(beforeLoad: () => KeyValueStore.Open(Path.Combine(full, "store.json"))))
            {
                Assert.Equal(StoreMemoryReason.CannotWrite, KeyValueStore.MemoryReason);
                Assert.True(title.Start.StoreNotice!.ActiveInHierarchy);
                Assert.Equal(LanguageHelper.GetInstance().Get(UIStartLayer.CannotWriteNotice, true),
                    title.Start.StoreNotice.GetComponentInChildren<Text>()!.content);
                Assert.Equal(4, KeyValueStore.GetInt("CoinCountKey"));
            }
        }
        finally
        {
            KeyValueStore.UseMemory();
            Directory.Delete(folder, true);
        }
    }

    [Theory]
    [InlineData("a file past the bound")]
    [InlineData("a file nested too deep")]
    [InlineData("one text over the limit")]
    public void AStoreNotReadWholeIsKeptAsideTheTitleStartsAndSaysSo(string what)
    {
        string folder = Path.Combine(Path.GetTempPath(), "korvandel-aside-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string store = Path.Combine(folder, "store.json");
        try
        {
            switch (what)
            {
                case "a file past the bound":
                    // Sparse: the size is the file's, no disk is spent.
                    using (var file = new FileStream(store, FileMode.Create))
                    {
                        file.Write("""{ "a": "v"""u8);
                        file.SetLength(KeyValueStore.MaxFileBytes + 1);
                    }
                    break;
                case "a file nested too deep":
                    File.WriteAllText(store, new string('[', 100_000) + new string(']', 100_000));
                    break;
                default:
                    File.WriteAllText(store, "{ \"CoinCountKey\": 4, \"a\": \"" + new string('v', KeyValueStore.MaxLength + 1) + "\" }");
                    break;
            }
            using (Log.Capture(quiet: true))
            using (var title = new TitleFixture(beforeLoad: () => KeyValueStore.Open(store)))
            {
                Assert.Equal(StoreMemoryReason.None, KeyValueStore.MemoryReason);
                Assert.True(title.Start.StoreNotice!.ActiveInHierarchy, what);
                Assert.Equal(LanguageHelper.GetInstance().Get(UIStartLayer.KeptAsideNotice, true),
                    title.Start.StoreNotice.GetComponentInChildren<Text>()!.content);
                Assert.Single(Directory.GetFiles(folder, "store.json.unreadable-*"));
                // The title works on: the single-play chooser opens.
                Assert.True(TitleFixture.Click(title.Start.Button_SingleStart));
                title.Step(3);
                Assert.True(title.Chooser.GameObject.ActiveInHierarchy);
            }
            // The next start reads what this one wrote and says nothing.
            KeyValueStore.UseMemory();
            using (var title = new TitleFixture(beforeLoad: () => KeyValueStore.Open(store)))
                Assert.False(title.Start.StoreNotice!.ActiveInHierarchy);
        }
        finally
        {
            KeyValueStore.UseMemory();
            Directory.Delete(folder, true);
        }
    }
}
