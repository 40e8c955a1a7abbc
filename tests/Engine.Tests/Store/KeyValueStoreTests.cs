/*
 * Exercises the static KeyValueStore against real files in a temp folder that the constructor
 * makes up anew for each test. The usual path is to set values, or write raw bytes after UseMemory
 * has let go of the file, then call Open again as a restarted game would and read back what was
 * kept. Log.Capture supplies the messages to count. The store, its BeforeRename hook and the
 * environment are shared by the whole process, so a test must undo what it changes there, and
 * other tests using the store must not run at the same time.
 */
namespace Engine.Tests.Store;

public class KeyValueStoreTests : IDisposable
{
    /// <summary>
    /// The random part keeps test instances apart, since each one searches its folder for files set
    /// aside and expects to find its own alone.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "korvandel-store-" + Guid.NewGuid().ToString("N"));
    private readonly string _file;

    public KeyValueStoreTests()
    {
        // The "Korvandel" folder does not exist yet, so Open has to create it; later tests write
        // straight to this path and rely on that.
        _file = Path.Combine(_dir, "Korvandel", "store.json");
        KeyValueStore.Open(_file);
    }

    public void Dispose()
    {
        // The hook goes first, so a test that failed halfway cannot leave it throwing into the
        // next one. UseMemory then makes the store let go of the file before the folder is
        // deleted.
        KeyValueStore.BeforeRename = null;
        KeyValueStore.UseMemory();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// A type of its own, not an IOException: the store turns an IOException from the hook into a
    /// false answer, while this one must pass through SetInt to the test.
    /// </summary>
    private sealed class SimulatedCrash : Exception;

    [Fact]
    public void ValuesSurviveAReopenAndDefaultsApply()
    {
        KeyValueStore.SetInt("CoinCountKey", 5);
        KeyValueStore.SetString("Key_Stage_2", "1,2;3");
        // An empty text is a value like any other: the key must still exist after the reopen,
        // unlike GuideStep, which is deleted.
        KeyValueStore.SetString("NowExtraItem", "");
        KeyValueStore.SetInt("GuideStep", 3);
        KeyValueStore.DeleteKey("GuideStep");

        // Opening the same path again drops what is in memory and reads the file, so the checks
        // below see what reached the disk.
        KeyValueStore.Open(_file);
        Assert.Equal(5, KeyValueStore.GetInt("CoinCountKey"));
        Assert.Equal("1,2;3", KeyValueStore.GetString("Key_Stage_2"));
        Assert.True(KeyValueStore.HasKey("NowExtraItem"));
        Assert.False(KeyValueStore.HasKey("GuideStep"));
        Assert.Equal(1, KeyValueStore.GetInt("GuideStep", 1));
        Assert.Equal("", KeyValueStore.GetString("missing"));
        // A key holds one kind: asking for the other kind gives the default.
        Assert.Equal(0, KeyValueStore.GetInt("Key_Stage_2"));
        Assert.Equal("d", KeyValueStore.GetString("CoinCountKey", "d"));
    }

    [Fact]
    public void CrashBetweenTemporaryWriteAndRenameLosesNothingAlreadySet()
    {
        KeyValueStore.SetInt("StageUnlockState_2", 1);
        // The hook runs after the temporary file is written and before it replaces the store file,
        // so throwing here leaves the new contents in ".tmp" and the old ones in place.
        KeyValueStore.BeforeRename = () => throw new SimulatedCrash();
        Assert.Throws<SimulatedCrash>(() => KeyValueStore.SetInt("StageUnlockState_3", 1));
        KeyValueStore.BeforeRename = null;
        Assert.True(File.Exists(_file + ".tmp"));

        KeyValueStore.Open(_file); // the next start
        Assert.Equal(1, KeyValueStore.GetInt("StageUnlockState_2"));
        Assert.False(KeyValueStore.HasKey("StageUnlockState_3"));
        // The leftover temporary file is still there, and it must not stop the next write from
        // landing.
        KeyValueStore.SetInt("StageUnlockState_4", 1);
        KeyValueStore.Open(_file);
        Assert.Equal(1, KeyValueStore.GetInt("StageUnlockState_4"));
    }

    /// <summary>
    /// The cases are broken syntax, a root that is not an object, an object whose single value is
    /// not a whole number, and no content at all.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("""{ "a": 1.5 }""")]
    [InlineData("")]
    public void UnreadableFileIsMovedAsideReportedOnceAndTheStoreStartsEmpty(string content) =>
        AssertMovedAsideAndStartedEmpty(System.Text.Encoding.UTF8.GetBytes(content));

    /// <summary>
    /// The bytes are spelled out because encoding a C# string could not yield them: 0xC3 must be
    /// followed by a continuation byte, which 0x28 is not, and 0xFF occurs nowhere in UTF-8. In the
    /// second case "a" is a good entry, yet it goes too, since bad encoding condemns the whole file
    /// and not just one key.
    /// </summary>
    public static TheoryData<string, byte[]> InvalidUtf8 => new()
    {
        { "in a text", [.. """{ "b": 1, "a": "x"""u8, 0xC3, 0x28, .. "\" }"u8] },
        { "in a key", [.. """{ "a": 1, "k"""u8, 0xFF, .. "\": 2 }"u8] },
    };

    [Theory]
    [MemberData(nameof(InvalidUtf8))]
    public void InvalidUtf8IsMovedAsideLikeAnyUnreadableFile(string where, byte[] content)
    {
        // The label only names the case in the test output; this check is its one use.
        Assert.NotEmpty(where);
        AssertMovedAsideAndStartedEmpty(content);
    }

    /// <summary>
    /// Takes one bad file through a whole start: open, find nothing, find the old bytes set aside,
    /// then save and reopen to show that the path is usable again.
    /// </summary>
    private void AssertMovedAsideAndStartedEmpty(byte[] content)
    {
        // The constructor left the store open on this path; it has to let go before the test
        // replaces the file behind its back.
        KeyValueStore.UseMemory();
        File.WriteAllBytes(_file, content);
        using var log = Log.Capture(quiet: true);
        KeyValueStore.Open(_file);
        Assert.False(KeyValueStore.HasKey("a"));
        // Counts errors alone, so entries of other levels would not fail the test.
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(_file)!, "store.json.unreadable-*"));
        // Byte for byte equality shows that the file was moved as it was and not written out again
        // from what could be parsed.
        Assert.Equal(content, File.ReadAllBytes(aside));

        KeyValueStore.SetInt("a", 2);
        KeyValueStore.Open(_file);
        Assert.Equal(2, KeyValueStore.GetInt("a"));
    }

    /// <summary>
    /// One byte over the bound checks the comparison itself; 1L &lt;&lt; 40 is a tebibyte, which
    /// could not be read into memory even by mistake without the test noticing.
    /// </summary>
    [Theory]
    [InlineData(KeyValueStore.MaxFileBytes + 1)]
    [InlineData(1L << 40)]
    public void AFilePastTheBoundIsSetAsideUnreadAndTheStoreStarts(long size)
    {
        KeyValueStore.UseMemory();
        // A store that starts like a good one and goes on with one long text: sparse, so no disk is spent.
        using (var file = new FileStream(_file, FileMode.Create))
        {
            file.Write("""{ "CoinCountKey": 3, "a": "vvvv"""u8);
            // SetLength stretches the file without writing the rest, which reads back as zeros, so
            // the text begun above is never closed.
            file.SetLength(size);
        }
        using var log = Log.Capture(quiet: true);
        // The counter covers this thread alone, which is enough because Open does its work before
        // returning. The limit below is 1 << 20, or 1,048,576 bytes.
        long before = GC.GetAllocatedBytesForCurrentThread();
        KeyValueStore.Open(_file);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Its size is known before a byte of it is read: nothing near the file is allocated.
        Assert.True(allocated < 1 << 20, $"opening took {allocated} bytes");
        // Setting a file aside is not a reason to fall back to memory: the path is free again and
        // the store goes on writing to it.
        Assert.False(KeyValueStore.IsInMemory);
        Assert.False(KeyValueStore.HasKey("CoinCountKey"));
        var error = Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains($"more than the {KeyValueStore.MaxFileBytes}", error.Message);
        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(_file)!, "store.json.unreadable-*"));
        Assert.Equal(aside, KeyValueStore.KeptAside);
        Assert.Equal(size, new FileInfo(aside).Length);

        KeyValueStore.SetInt("CoinCountKey", 4);
        KeyValueStore.Open(_file);
        Assert.Equal(4, KeyValueStore.GetInt("CoinCountKey"));
        // KeptAside tells of the latest Open: this one found a good file, so the path reported
        // before is gone.
        Assert.Null(KeyValueStore.KeptAside);
    }

    [Fact]
    public void ATextFarOverTheLimitCostsItsKeyWithoutBeingMade()
    {
        KeyValueStore.UseMemory();
        // The whole file must stay within MaxFileBytes, or it would be set aside unread and
        // CoinCountKey would be lost as well.
        int length = 24 * KeyValueStore.MaxLength;
        // The 64 spare bytes hold the JSON around the text: 29 before it and 3 after it. The array
        // is cut to the used length when written.
        var content = new byte[length + 64];
        int at = System.Text.Encoding.UTF8.GetBytes("{ \"CoinCountKey\": 3, \"bad\": \"", content);
        content.AsSpan(at, length).Fill((byte)'v');
        at += length;
        at += System.Text.Encoding.UTF8.GetBytes("\" }", content.AsSpan(at));
        File.WriteAllBytes(_file, content[..at]);
        using var log = Log.Capture(quiet: true);
        // Taken after the test has built its own buffers, so only what Open allocates is counted.
        // Each 'v' is one byte in the file but two in a string, so file, index and text together
        // would come to about four times the file and break the limit of three.
        long before = GC.GetAllocatedBytesForCurrentThread();
        KeyValueStore.Open(_file);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The file's bytes and the reader's index of them (about as large); a text of them, twice
        // their size, is never made.
        Assert.True(allocated < 3L * at, $"opening a file of {at} bytes took {allocated} bytes");
        Assert.Equal(3, KeyValueStore.GetInt("CoinCountKey"));
        Assert.False(KeyValueStore.HasKey("bad"));
        Assert.Contains("\"bad\"", Assert.Single(log.Entries).Message);
        // The store works on with the good key, yet the file as it was is still kept, because one
        // entry was dropped from it.
        Assert.NotNull(KeyValueStore.KeptAside);
    }

    [Fact]
    public void AByteOrderMarkIsAcceptedAndABadValueCostsOnlyItsKey()
    {
        KeyValueStore.UseMemory();
        // The first three bytes are the UTF-8 byte order mark. Of the values, 1.5 is not whole,
        // null is neither a number nor a text, and 99999999999 is above int.MaxValue (2147483647);
        // the other two are good.
        byte[] content = [0xEF, 0xBB, 0xBF, .. """{ "CoinCountKey": 3, "a": 1.5, "Key_Stage_1": "1,2", "b": null, "c": 99999999999 }"""u8];
        File.WriteAllBytes(_file, content);
        using (var log = Log.Capture(quiet: true))
        {
            KeyValueStore.Open(_file);
            Assert.Equal(3, KeyValueStore.GetInt("CoinCountKey"));
            Assert.Equal("1,2", KeyValueStore.GetString("Key_Stage_1"));
            Assert.False(KeyValueStore.HasKey("a") || KeyValueStore.HasKey("b") || KeyValueStore.HasKey("c"));
            // Three bad keys make one message that names them in file order, not three messages.
            var error = Assert.Single(log.Entries);
            Assert.Contains("\"a\", \"b\", \"c\"", error.Message);
            // Nothing is lost for good: the file as it was stays beside the store.
            var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(_file)!, "store.json.unreadable-*"));
            Assert.Equal(content, File.ReadAllBytes(aside));
        }

        // The good keys were written back, so the next start reads them without a word.
        using var next = Log.Capture(quiet: true);
        // Going through memory first makes sure the values below come from the file and not from
        // the store that was just open.
        KeyValueStore.UseMemory();
        KeyValueStore.Open(_file);
        Assert.Equal(3, KeyValueStore.GetInt("CoinCountKey"));
        Assert.Equal("1,2", KeyValueStore.GetString("Key_Stage_1"));
        Assert.Empty(next.Entries);
    }

    public static TheoryData<string, string> UnreadableEntries => new()
    {
        { "a lone high surrogate in a text", "\"bad\": \"x\\ud800y\"" },
        { "a lone low surrogate in a key", "\"b\\udc00d\": \"x\"" },
        { "a reversed pair in a text", "\"bad\": \"\\udc00\\ud800\"" },
        { "a text over the limit", "\"bad\": \"" + new string('v', KeyValueStore.MaxLength + 1) + "\"" },
        { "a key over the limit", "\"" + new string('k', KeyValueStore.MaxLength + 1) + "\": 1" },
    };

    [Theory]
    [MemberData(nameof(UnreadableEntries))]
    public void AnEntryThatCannotBeTakenCostsOnlyItsKeyAndLaterWritesWork(string what, string entry)
    {
        KeyValueStore.UseMemory();
        // The bad entry sits between two good ones, so the reader must both keep what came before
        // it and carry on after it.
        var content = System.Text.Encoding.UTF8.GetBytes("{ \"CoinCountKey\": 3, " + entry + ", \"Key_Stage_1\": \"1,2\" }");
        File.WriteAllBytes(_file, content);
        using (var log = Log.Capture(quiet: true))
        {
            KeyValueStore.Open(_file);
            Assert.Equal(3, KeyValueStore.GetInt("CoinCountKey"));
            Assert.Equal("1,2", KeyValueStore.GetString("Key_Stage_1"));
            // Where the key itself is the bad part there is no "bad" to look for; there the single
            // log entry and the copy set aside show that the entry was dropped.
            Assert.False(KeyValueStore.HasKey("bad"), what);
            Assert.Single(log.Entries);
            var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(_file)!, "store.json.unreadable-*"));
            Assert.Equal(content, File.ReadAllBytes(aside));

            // A write puts out the whole store, so a bad entry still held in memory would make
            // this one fail or log again.
            Assert.True(KeyValueStore.SetInt("HasAgreePrivacyPolicy", 1));
            Assert.Single(log.Entries);
        }
        KeyValueStore.UseMemory();
        KeyValueStore.Open(_file);
        Assert.Equal(1, KeyValueStore.GetInt("HasAgreePrivacyPolicy"));
        Assert.Equal(3, KeyValueStore.GetInt("CoinCountKey"));
    }

    [Fact]
    public void HalfACharacterPairIsRefusedAndAFailedWriteAnswersFalse()
    {
        using var log = Log.Capture(quiet: true);
        // A lone surrogate has no UTF-8 form, so it is refused in a value and in a key alike,
        // while the complete pair two lines down is taken.
        Assert.False(KeyValueStore.SetString("Key_Stage_1", "a\ud800"));
        Assert.False(KeyValueStore.SetInt("\udc00", 1));
        Assert.True(KeyValueStore.SetString("name", "a\ud83d\ude00"));
        Assert.Equal(2, log.Entries.Count(e => e.Message.Contains("half a character pair")));

        KeyValueStore.BeforeRename = () => throw new IOException("the disk is full");
        // False means not saved, not forgotten: the value stays in memory, and the next write that
        // succeeds carries it to the file, as the reopen below shows.
        Assert.False(KeyValueStore.SetString("Key_Stage_2", "1;2"));
        KeyValueStore.BeforeRename = null;
        Assert.True(KeyValueStore.SetInt("CoinCountKey", 2));
        KeyValueStore.Open(_file);
        Assert.Equal("1;2", KeyValueStore.GetString("Key_Stage_2"));
        Assert.Equal("a\ud83d\ude00", KeyValueStore.GetString("name"));
    }

    [Fact]
    public void ATooLargeValueIsRefusedAndLaterWritesStillLand()
    {
        using var log = Log.Capture(quiet: true);
        Assert.False(KeyValueStore.SetString("Key_Stage_1", new string('x', KeyValueStore.MaxLength + 1)));
        // The limit holds for keys as well as values, and both refusals come back as false with a
        // log entry rather than an exception.
        Assert.False(KeyValueStore.SetInt(new string('k', KeyValueStore.MaxLength + 1), 1));
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains("refused")));
        Assert.False(KeyValueStore.HasKey("Key_Stage_1"));

        // Exactly MaxLength characters is still allowed; the first refused length is one more.
        Assert.True(KeyValueStore.SetString("Key_Stage_2", new string('y', KeyValueStore.MaxLength)));
        Assert.True(KeyValueStore.SetInt("CoinCountKey", 4));
        KeyValueStore.Open(_file);
        Assert.Equal(4, KeyValueStore.GetInt("CoinCountKey"));
        Assert.Equal(KeyValueStore.MaxLength, KeyValueStore.GetString("Key_Stage_2").Length);
        Assert.Equal(2, log.Entries.Count);
    }

    [Theory]
    [InlineData("a file where the folder should be")]
    [InlineData("the temporary file cannot be made")]
    [InlineData("the lock file cannot be made")]
    public void AFolderThatCannotBeWrittenLeavesAWorkingStoreInMemoryWithOneLogLine(string how)
    {
        // The store must release the lock file from the constructor's Open before the last case
        // can put a folder in its place.
        KeyValueStore.UseMemory();
        var file = _file;
        switch (how)
        {
            case "a file where the folder should be":
                // A file named "blocker" stands where the path needs a folder, so the folders
                // below it cannot be created.
                File.WriteAllText(Path.Combine(_dir, "blocker"), "");
                file = Path.Combine(_dir, "blocker", "Korvandel", "store.json");
                break;
            case "the temporary file cannot be made":
                // A folder with the temporary file's name makes creating that file fail, whatever
                // rights the test runs with.
                Directory.CreateDirectory(_file + ".tmp");
                break;
            default:
                File.Delete(_file + ".lock");
                Directory.CreateDirectory(_file + ".lock");
                break;
        }
        // The first case points at a path that cannot exist, so there is nothing to write there,
        // and its checks on the old value are skipped below.
        if (file == _file) File.WriteAllText(_file, """{ "CoinCountKey": 7 }""");

        using var log = Log.Capture(quiet: true);
        KeyValueStore.Open(file);
        Assert.True(KeyValueStore.IsInMemory);
        Assert.Equal(StoreMemoryReason.CannotWrite, KeyValueStore.MemoryReason);
        // What the file holds is still there to play with.
        if (file == _file) Assert.Equal(7, KeyValueStore.GetInt("CoinCountKey"));
        KeyValueStore.SetInt("CoinCountKey", 8);
        KeyValueStore.SetString("Key_Stage_1", "1,2");
        Assert.Equal(8, KeyValueStore.GetInt("CoinCountKey"));
        Assert.Equal("1,2", KeyValueStore.GetString("Key_Stage_1"));
        // Counted after both writes: the fallback is reported when opening, and later sets do not
        // repeat it.
        var line = Assert.Single(log.Entries);
        Assert.Contains("kept in memory", line.Message);
        // The value 8 set above stayed in memory, and the file has not been touched.
        if (file == _file) Assert.Equal("""{ "CoinCountKey": 7 }""", File.ReadAllText(_file));
    }

    [Fact]
    public void ASecondCopyOnTheSameFolderLeavesTheFirstCopysSavesAndSaysItKeepsToMemory()
    {
        KeyValueStore.SetInt("CoinCountKey", 5);
        // Disposed at the end of this method, before the class deletes the folder, so the second
        // copy has let go of the file by then.
        using var second = new SecondCopy();
        var secondLog = second.CaptureLog();
        second.Call("Open", _file);
        // It starts from what the first copy saved; what it sets stays its own.
        Assert.Equal(5, second.Call("GetInt", "CoinCountKey", 0));
        second.Call("SetInt", "CoinCountKey", 99);
        second.Call("SetString", "Key_Stage_1", "1,2");
        Assert.Equal(99, second.Call("GetInt", "CoinCountKey", 0));
        // Written after the second copy's sets; the reopen then shows this save beside the first
        // and nothing from the other copy.
        KeyValueStore.SetInt("StageUnlockState_2", 1);

        KeyValueStore.Open(_file);
        Assert.Equal(5, KeyValueStore.GetInt("CoinCountKey"));
        Assert.Equal(1, KeyValueStore.GetInt("StageUnlockState_2"));
        Assert.False(KeyValueStore.HasKey("Key_Stage_1"));
        Assert.False(KeyValueStore.IsInMemory);
        Assert.Equal(StoreMemoryReason.None, KeyValueStore.MemoryReason);
        Assert.Equal(true, second.Get("IsInMemory"));
        // Compared by name, because the enum in the second copy is a different type from
        // StoreMemoryReason here and the two would not be equal.
        Assert.Equal("InUseElsewhere", second.Get("MemoryReason")!.ToString());
        Assert.Contains("in use by another running copy", Assert.Single(secondLog()));

        // Once the first copy lets go, the next one to open owns the file.
        KeyValueStore.UseMemory();
        second.Call("Open", _file);
        Assert.Equal(false, second.Get("IsInMemory"));
    }

    /// <summary>The store's code loaded once more with statics of its own, as a second running game has it.</summary>
    private sealed class SecondCopy : IDisposable
    {
        /// <summary>
        /// Statics belong to a loaded assembly, so loading it in a context of its own gives a
        /// second set within one process. Collectible contexts can be unloaded again.
        /// </summary>
        private sealed class Context() : System.Runtime.Loader.AssemblyLoadContext("second-copy", isCollectible: true);

        private readonly Context _context = new();
        private readonly System.Reflection.Assembly _engine;
        private readonly Type _store;

        public SecondCopy()
        {
            _engine = _context.LoadFromAssemblyPath(typeof(KeyValueStore).Assembly.Location);
            _store = _engine.GetType(typeof(KeyValueStore).FullName!, throwOnError: true)!;
            // If both names led to the same type, the test would be talking to one store twice and
            // prove nothing.
            Assert.NotSame(typeof(KeyValueStore), _store);
        }

        /// <summary>
        /// Finds the overload by the exact runtime types of the arguments, so optional parameters
        /// must be passed (GetInt needs its default) and none may be null. The null target is right
        /// for static methods.
        /// </summary>
        public object? Call(string name, params object[] args) =>
            _store.GetMethod(name, args.Select(a => a.GetType()).ToArray())!.Invoke(null, args);

        public object? Get(string property) => _store.GetProperty(property)!.GetValue(null);

        /// <summary>Starts collecting this copy's log; the result lists the messages so far.</summary>
        public Func<string[]> CaptureLog()
        {
            // The second copy logs to its own static Log, which a capture made through this
            // assembly's Log would not see. The true passed on is the quiet argument.
            var log = _engine.GetType("Engine.Log")!;
            var capture = log.GetMethod("Capture")!.Invoke(null, [true])!;
            var entries = capture.GetType().GetProperty("Entries")!;
            // Entries is read each time the result is called, so messages logged after the capture
            // began are included.
            return () => ((System.Collections.IEnumerable)entries.GetValue(capture)!).Cast<object>()
                .Select(e => (string)e.GetType().GetProperty("Message")!.GetValue(e)!).ToArray();
        }

        public void Dispose()
        {
            // Lets go of the file and its lock first; Unload only starts the process, which ends
            // once nothing refers to the context any more.
            Call("UseMemory");
            _context.Unload();
        }
    }

    [Fact]
    public void DataHomeFollowsXdgThenHome()
    {
        // The variable belongs to the process, so it is put back even when a check fails; a null
        // here removes it again.
        var old = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/tmp/xdg");
            Assert.Equal("/tmp/xdg/Korvandel/store.json", KeyValueStore.DefaultFilePath("Korvandel"));
            // A relative path does not count as set, so the answer falls back to .local/share
            // under the home folder.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/dir");
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(Path.Combine(home, ".local", "share", "Korvandel", "store.json"), KeyValueStore.DefaultFilePath("Korvandel"));
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", old);
        }
    }

    [Fact]
    public void HostsStartWithAnInMemoryStore()
    {
        // Goes into the file store opened by the constructor; creating the host must then switch
        // away from it, so the key is no longer seen.
        KeyValueStore.SetInt("x", 1);
        using var host = new HeadlessHost();
        Assert.Null(KeyValueStore.FilePath);
        Assert.False(KeyValueStore.HasKey("x"));
        Assert.True(KeyValueStore.IsInMemory);
        Assert.Equal(StoreMemoryReason.NotOpened, KeyValueStore.MemoryReason);
    }
}
