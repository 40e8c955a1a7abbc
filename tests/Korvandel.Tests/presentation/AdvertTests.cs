/*
 * Drives rewarded adverts and the permission question through a loaded title scene, with a desktop
 * or a scripted advert service behind them. The service, and where needed the clock, permissions
 * and stored stamp, are put in place by the beforeLoad callback, since the scene uses them while
 * it starts. Play then asks MyAdManager for an advert, steps frames and returns the answers heard.
 * The permission tests need no play: they look at the request count and the stored stamp after
 * loading.
 */
using Korvandel.Tests.ui.title;

namespace Korvandel.Tests.presentation;

/// <summary>Rewarded adverts through the game's one entry point, over the desktop and scripted services.</summary>
public sealed class AdvertTests
{
    // The title scene starts the advert service after consent; a play then goes through it.
    private static TitleFixture Title(IAdvertSdk adverts) => new(beforeLoad: () => Sdk.Adverts = adverts);

    /// <summary>
    /// Collects every answer instead of the last one, so comparing with a one-item list proves both
    /// the value and that the callback ran exactly once.
    /// </summary>
    private static List<bool> Play(TitleFixture title, int frames, float frame = 0.5f)
    {
        var heard = new List<bool>();
        MyAdManager.GetInstance().PlayRewardVideoAd(heard.Add);
        title.Step(frames, frame);
        return heard;
    }

    [Fact]
    public void TheDesktopHasNoAdvertSoEveryPlayHearsNoRewardOnceWithTheLoadingTip()
    {
        using var title = Title(new DesktopAdvertSdk());
        title.Step(3);
        Assert.False(MyAdManager.GetInstance().AdvertsOffered);
        Assert.Equal([false], Play(title, 5));
        Assert.Equal(MyAdManager.NotReadyTip, TitleFixture.Tip());
        // A second play must be answered as well: the first refusal leaves nothing behind that
        // would block it.
        Assert.Equal([false], Play(title, 5));
    }

    /// <summary>
    /// Closing early is rewarded after 25 seconds but not after 5, while a verified reward counts
    /// after 5. A failed show or load earns nothing.
    /// </summary>
    [Theory]
    [InlineData(AdvertOutcome.RewardEarned, 5f, true)]
    [InlineData(AdvertOutcome.ClosedEarly, 25f, true)]
    [InlineData(AdvertOutcome.ClosedEarly, 5f, false)]
    [InlineData(AdvertOutcome.Failed, 3f, false)]
    [InlineData(AdvertOutcome.LoadFails, 0f, false)]
    public void AWatchEarnsTheRewardWhenVerifiedOrAfterTwentySeconds(AdvertOutcome outcome, float seconds, bool granted)
    {
        var adverts = new ScriptedAdvertSdk { Default = new AdvertScript(outcome, seconds) };
        using var title = Title(adverts);
        title.Step(3);
        Assert.True(MyAdManager.GetInstance().AdvertsOffered);
        // Frames last half a second, so seconds * 2 frames cover the script and six more leave
        // room for loading and the answer: 5 seconds give 16 frames, 25 give 56.
        Assert.Equal([granted], Play(title, (int)(seconds * 2) + 6));
        // Every end asks for the next advert; the one shown is let go.
        Assert.Equal(2, adverts.Adverts.Count);
        Assert.True(adverts.Adverts[0].IsDisposed);
        Assert.Equal(1, adverts.Adverts[0].Shows);
    }

    [Fact]
    public void PlayingBeforeAnyAdvertLoadedHearsNoRewardAndAsksForOne()
    {
        var adverts = new ScriptedAdvertSdk();
        // The queued script is used up by the request made at the title scene. The request that
        // follows the refused play gets the default script.
        adverts.Scripts.Enqueue(new AdvertScript(AdvertOutcome.NotReady));
        using var title = Title(adverts);
        title.Step(3);
        Assert.Equal(1, adverts.Refused);
        Assert.Equal([false], Play(title, 3));
        Assert.Equal(MyAdManager.NotReadyTip, TitleFixture.Tip());
        // The refused request left no entry in this list, so the single advert is the one the
        // failed play asked for.
        Assert.Single(adverts.Adverts);
        // The next play has the advert asked for and is rewarded.
        Assert.Equal([true], Play(title, 70));
    }

    /// <summary>
    /// Two days are 172800 seconds, and exactly that age still does not ask; one second more does.
    /// A stamp is written when a question is put with no stamp stored and permissions missing. An
    /// expired stamp stays as it was, and granted permissions lead to a request without a stamp.
    /// </summary>
    [Theory]
    [InlineData(false, 0L, true, true)]
    [InlineData(false, 86400L, false, false)]
    [InlineData(false, 172800L, false, false)]
    [InlineData(false, 172801L, true, false)]
    [InlineData(false, 900000L, true, false)]
    [InlineData(true, 0L, true, false)]
    public void ThePermissionQuestionComesFirstThenNotBeforeTwoDaysFromIt(bool granted, long secondsSinceStamp, bool asked, bool stamped)
    {
        var clock = new FakeClock(new DateTime(2026, 3, 10, 12, 0, 0, DateTimeKind.Utc));
        var adverts = new ScriptedAdvertSdk();
        var permissions = new ScriptedPermissions();
        if (granted)
            permissions.Granted.UnionWith([AdManager.FineLocation, AdManager.CoarseLocation, AdManager.PhoneState]);
        using var title = new TitleFixture(beforeLoad: () =>
        {
            Clock.Current = clock;
            Sdk.Adverts = adverts;
            Sdk.Permissions = permissions;
            // Zero stands for no stamp at all, not for a stamp made this very second.
            if (secondsSinceStamp > 0)
                KeyValueStore.SetString(AdManager.LastRequestPermissionKey, (clock.UnixSeconds - secondsSinceStamp).ToString());
        });
        Assert.Equal(asked ? 1 : 0, adverts.PermissionRequests);
        string stamp = KeyValueStore.GetString(AdManager.LastRequestPermissionKey);
        // The clock is fixed, so a stamp equal to its time can only have been written during this
        // load; older stamps differ by at least a day.
        Assert.Equal(stamped, stamp == clock.UnixSeconds.ToString());
    }

    [Fact]
    public void AStampThatIsNotANumberAsksAgainAndStampsNow()
    {
        var clock = new FakeClock(new DateTime(2026, 3, 10, 12, 0, 0, DateTimeKind.Utc));
        var adverts = new ScriptedAdvertSdk();
        using var title = new TitleFixture(beforeLoad: () =>
        {
            Clock.Current = clock;
            Sdk.Adverts = adverts;
            Sdk.Permissions = new ScriptedPermissions();
            // Text that does not parse must act like a missing stamp. Otherwise the question could
            // stay blocked with no date to end the wait.
            KeyValueStore.SetString(AdManager.LastRequestPermissionKey, "yesterday");
        });
        Assert.Equal(1, adverts.PermissionRequests);
        Assert.Equal(clock.UnixSeconds.ToString(), KeyValueStore.GetString(AdManager.LastRequestPermissionKey));
    }
}
