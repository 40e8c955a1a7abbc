/*
 * Sends focus changes through Application.ReportFocus and checks that FocusHandler passes them to
 * its callback and logs them, until Reset drops the callback.
 */
namespace Korvandel.Tests.presentation;

public class FocusTests
{
    [Fact]
    public void FocusChangesReachTheCallbackWithALogLineUntilItIsCleared()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture(quiet: true);
        var heard = new List<bool>();
        var relay = FocusHandler.GetInstance();
        relay.SetCallback(heard.Add);
        Application.ReportFocus(false);
        Application.ReportFocus(true);
        // The third report comes after the reset, so heard must stay at two entries.
        relay.Reset();
        Application.ReportFocus(false);
        Assert.Equal([false, true], heard);
        Assert.Contains(log.Entries, e => e.Message.Contains(FocusHandler.FocusLostLog));
        Assert.Contains(log.Entries, e => e.Message.Contains(FocusHandler.FocusGainedLog));
    }
}
