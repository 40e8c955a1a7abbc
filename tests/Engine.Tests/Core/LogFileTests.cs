/*
 * Opens the static Log on real files in a temporary folder, writes a few lines, closes it and
 * reads the files back. The tests cover the shifting of earlier runs, the size bound, over-long
 * lines, the lock that keeps two copies apart, and paths that cannot be opened. One open and close
 * pair stands for one run of the game. Since Log is static, a file left open would carry over into
 * the next test, so Dispose closes it.
 */
namespace Engine.Tests.Core;

public sealed class LogFileTests : IDisposable
{
    /// <summary>
    /// Only the name is made here, with a fresh Guid so that runs cannot meet; the first test
    /// relies on OpenFile to create the folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "korvandel-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The file is closed before its folder is deleted, because Windows can refuse to delete a
        // file that is still open.
        Log.CloseFile();
        Log.ConsoleLevel = LogLevel.Warning;
        // The caller chain test never creates the folder, and Directory.Delete throws on a missing
        // one.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    private string LogPath => Path.Combine(_dir, "game.log");

    [Fact]
    public void EveryLineReachesTheFileAndEarlierRunsAreKeptUpToTheLimit()
    {
        // With keep at 3 the live file counts as one of the three: after run 7, game.log holds run
        // 7, game.1.log run 6 and game.2.log run 5, while runs 1 to 4 are gone.
        for (int run = 1; run <= 7; run++)
        {
            Assert.True(Log.OpenFile(LogPath, keep: 3));
            using (Log.Capture(quiet: true))
            {
                Log.Info("run " + run);
                Log.Warning("careful " + run);
            }
            Log.CloseFile();
        }
        // An Info line is written bare, while a warning gets its level in front.
        Assert.Equal(["run 7", "Warning: careful 7"], File.ReadAllLines(LogPath));
        Assert.Equal("run 6", File.ReadAllLines(Path.Combine(_dir, "game.1.log"))[0]);
        Assert.Equal("run 5", File.ReadAllLines(Path.Combine(_dir, "game.2.log"))[0]);
        Assert.Equal(3, Directory.GetFiles(_dir, "*.log").Length);
    }

    [Fact]
    public void ARunStopsWritingAtItsBoundAndSaysSo()
    {
        // The loop offers about 9,700 bytes, so the bound of 1000 is met after some twenty lines.
        // The check below allows up to 1200 because the closing note comes on top of the bound.
        Assert.True(Log.OpenFile(LogPath, maxBytes: 1000));
        using (Log.Capture(quiet: true))
            for (int i = 0; i < 200; i++)
                Log.Info("line " + i + new string('x', 40));
        Log.CloseFile();
        var lines = File.ReadAllLines(LogPath);
        Assert.True(new FileInfo(LogPath).Length < 1200, "the file grew to " + new FileInfo(LogPath).Length);
        Assert.StartsWith("line 0", lines[0]);
        Assert.Contains("later lines are not kept", lines[^1]);
    }

    [Fact]
    public void AHugeLineIsCutWithItsSizeAndLaterLinesGoOnUpToANoteOfTheTrueSize()
    {
        Assert.True(Log.OpenFile(LogPath, maxBytes: 1000));
        using (Log.Capture(quiet: true))
        {
            // Each é takes two bytes in UTF-8, so 3000 of them make the 6000 bytes named in the
            // cut; a count of characters would say 3000.
            Log.Info(new string('é', 3000));
            Log.Info("after the long one");
            for (int i = 0; i < 100; i++)
                Log.Info("line " + i + new string('x', 40));
        }
        Log.CloseFile();
        var lines = File.ReadAllLines(LogPath);
        Assert.EndsWith("[line cut: it had 6000 bytes]", lines[0]);
        Assert.StartsWith("éé", lines[0]);
        // The limit is on bytes and includes the cut notice itself.
        Assert.True(System.Text.Encoding.UTF8.GetByteCount(lines[0]) <= 128, lines[0]);
        Assert.Equal("after the long one", lines[1]);
        // The note names what the file holds before it, not the bound.
        long before = System.Text.Encoding.UTF8.GetByteCount(string.Join('\n', lines[..^1]) + "\n");
        // Join puts newlines only between lines, so the extra one counted above ends the last kept
        // line.
        Assert.StartsWith("Log: this run's log reached " + before + " bytes", lines[^1]);
        Assert.Contains("later lines are not kept", lines[^1]);
    }

    [Fact]
    public void ALogThatCannotBeOpenedIsSaidOnceAsAWarning()
    {
        // A folder with the log's own name makes the open fail on every platform.
        Directory.CreateDirectory(LogPath);
        // The capture starts before OpenFile, or the warning under test would be missed.
        using var log = Log.Capture(quiet: true);
        Assert.False(Log.OpenFile(LogPath));
        Log.Info("one");
        Log.Info("two");
        // The two Info calls after the failed open must not raise the warning again.
        var said = Assert.Single(log.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Equal(LogLevel.Warning, said.Level);
        Assert.Contains(LogPath, said.Message);
        // A folder where the file should be is named as one, not as a matter of permissions.
        Assert.EndsWith("(it is a directory)", said.Message);
        Assert.DoesNotContain("denied", said.Message);
        Assert.False(File.Exists(LogPath + ".lock"), "a lock was left beside the folder");
    }

    [Fact]
    public void ASecondCopyWritesALogOfItsOwnAndLeavesTheFirstCopysLiveLog()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(LogPath, "first copy's line\n");
        // The first copy holds its log's lock while it runs.
        using (new FileStream(LogPath + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
        {
            // The second pass shows that the other copy shifts its own files, game-2.log to
            // game-2.1.log, and leaves game.log unshifted.
            for (int run = 1; run <= 2; run++)
            {
                Assert.True(Log.OpenFile(LogPath, keep: 3));
                using (Log.Capture(quiet: true))
                    Log.Info("second copy, run " + run);
                Assert.Equal(Path.Combine(_dir, "game-2.log"), Log.FilePath);
                Log.CloseFile();
            }
            Assert.Equal("first copy's line\n", File.ReadAllText(LogPath));
            Assert.False(File.Exists(Path.Combine(_dir, "game.1.log")));
            Assert.Equal(["second copy, run 2"], File.ReadAllLines(Path.Combine(_dir, "game-2.log")));
            Assert.Equal(["second copy, run 1"], File.ReadAllLines(Path.Combine(_dir, "game-2.1.log")));
        }
        // Once the first copy has gone, the next run takes the usual name again.
        Assert.True(Log.OpenFile(LogPath, keep: 3));
        Assert.Equal(LogPath, Log.FilePath);
        Log.CloseFile();
        // The first copy's file is now an earlier run like any other, so it is shifted and not
        // overwritten.
        Assert.Equal("first copy's line\n", File.ReadAllText(Path.Combine(_dir, "game.1.log")));
    }

    [Fact]
    public void AFolderThatCannotBeWrittenGivesNoFileAndTheLogGoesOn()
    {
        Directory.CreateDirectory(_dir);
        // A plain file stands where a folder is needed, so the path fails whatever rights the user
        // has.
        File.WriteAllText(Path.Combine(_dir, "blocker"), "");
        using var log = Log.Capture(quiet: true);
        Assert.False(Log.OpenFile(Path.Combine(_dir, "blocker", "game.log")));
        Assert.Null(Log.FilePath);
        Log.Error("still heard");
        Assert.True(log.HasError("still heard"));
    }

    [Fact]
    public void TheCallerChainIsOneLineStartingAtTheCaller()
    {
        string chain = Log.CallerChain(3);
        Assert.DoesNotContain('\n', chain);
        Assert.StartsWith(nameof(LogFileTests) + "." + nameof(TheCallerChainIsOneLineStartingAtTheCaller), chain);
    }
}
