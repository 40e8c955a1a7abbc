using System.Diagnostics;
using System.Globalization;
using System.Net;
using GameEvent;
using Korvandel.Tests.determinism;
using MyNetWork;

namespace Korvandel.Tests.lab;

/// <summary>
/// One player of a LAN lab run, on a network host of its own, in real time: the shipped title
/// scene's lobby finds the room by broadcast (the host opens it with Host and OK, a joiner picks
/// the first room its list shows and presses Join), the host starts the stage once the room is
/// full, and the room heroes of the whole-stage runs play it. Every logic frame's digest hash goes
/// to a file with the moment it ran, so the runs of all peers are compared afterwards.
/// </summary>
/// <remarks>
/// Files in the run's folder, per peer index i: "peer-i.frames" ("frame hash milliseconds", one
/// logic frame a line, from the battle's start), "peer-i.delays" (logic frames from one of the
/// local player's inputs to the frame that carried it out, one a line) and "peer-i.end" (how the
/// run ended, then the battle's summary).
/// </remarks>
public sealed class LabPeer : IDisposable
{
    public const string Verb = "lab";

    // Engine frames: a player's machine draws at about this rate.
    private static readonly TimeSpan EngineFrame = TimeSpan.FromMilliseconds(16);

    private readonly LabOptions options;
    private readonly StageRoomDriver game;
    private readonly StreamWriter frames;
    private readonly StreamWriter delays;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly Stopwatch battleClock = new();
    // The local inputs sent and not yet seen carried out, in the order sent: code, body, the frame
    // before which it was given, and whether it is timed (no copy of it was on its way then).
    private readonly List<(ushort Code, byte[] Body, int Frame, bool Timed)> sent = new();
    private int lastFrame;
    private int endFrame;

    public LabPeer(LabOptions options)
    {
        this.options = options;
        Directory.CreateDirectory(options.Folder);
        frames = Open("frames");
        delays = Open("delays");
        KeyValueStore.SetInt(UIPrivacyPolicy.key, 1);
        game = new StageRoomDriver(options.Index, new PeerOptions(options.Players, options.Seed, Stage: options.Stage, Frames: options.Frames).ToText());
        // On a LAN the room listens on every address of the machine.
        Server.BindAddress = IPAddress.Any;
        game.FrameRan = OnFrameRan;
        game.BeforeUpload = OnBeforeUpload;
        game.WatchBattleStart();
    }

    private StreamWriter Open(string kind) =>
        new(Path.Combine(options.Folder, $"peer-{options.Index}.{kind}"), append: false) { AutoFlush = false };

    /// <summary>Plays the run to its end; answers the process exit code (0 when it ran every frame asked).</summary>
    public int Run()
    {
        string end;
        try
        {
            end = options.Index == 0 ? Host() : Join();
        }
        catch (Exception e)
        {
            end = "failed: " + e.ToString().ReplaceLineEndings(" | ");
        }
        frames.Flush();
        delays.Flush();
        string summary = "";
        try
        {
            summary = game.Summary();
        }
        catch (Exception e)
        {
            summary = "summary failed: " + e.Message + "\n";
        }
        File.WriteAllText(Path.Combine(options.Folder, $"peer-{options.Index}.end"),
            $"end={end}\nlastFrame={lastFrame}\ngoal={(options.Frames > 0 ? options.Frames : endFrame)}\nseconds={clock.Elapsed.TotalSeconds:0.0}\n{summary}");
        Console.Error.WriteLine($"lab peer {options.Index}: {end} after logic frame {lastFrame}");
        return end == "done" ? 0 : 1;
    }

    private static T Panel<T>() where T : Component => GameObject.FindObjectOfType<T>(true)!;

    private string Host()
    {
        Panel<UIStartLayer>().Button_LocalNet!.Click();
        Tick();
        if (!Panel<UIHostOrClient>().Button_Host!.Click())
            return "failed: no Host button";
        var confirm = Panel<UIHostConfirm>();
        confirm.inputField!.Text = options.RoomName;
        confirm.Button_OK!.Click();
        Tick();
        if (game.RoomCount < 1)
            return "failed: the room did not open";
        Log($"room \"{options.RoomName}\" open, waiting for {options.Players} players");
        while (game.RoomCount < options.Players)
        {
            if (TimeUp())
                return $"failed: {game.RoomCount} of {options.Players} players came";
            Tick();
        }
        // Every joiner's admission reaches it before the stage does.
        for (int i = 0; i < 30; i++)
            Tick();
        Log("room full, starting the stage");
        var room = Panel<UIRoom>();
        if (options.Stage == 1)
        {
            if (!room.ButtonStart!.Click())
                return "failed: no start button";
        }
        else
        {
            // A stage the title has not unlocked on this device: started as the room's start button starts it.
            game.StartStage();
        }
        string played = Play();
        if (played != "done")
            return played;
        // The joiners run their last frames from what the host relays: stay until they left or a minute passed.
        var wait = Stopwatch.StartNew();
        while (game.RoomCount > 1 && wait.Elapsed < TimeSpan.FromSeconds(60) && !TimeUp())
            Tick();
        return "done";
    }

    private string Join()
    {
        Panel<UIStartLayer>().Button_LocalNet!.Click();
        var list = Panel<UIHostOrClient>();
        while (true)
        {
            if (TimeUp())
                return "failed: no room joined";
            Tick();
            var entries = list.Entries();
            if (entries.Count == 0)
                continue;
            entries[0].GetComponent<Button>()!.Click();
            var room = list.chosedHost;
            Log($"heard room \"{entries[0].Text_Name!.Shown}\" at {room?.ip}:{room?.hostBrocast.port}");
            // The room is entered once it answers, a few frames on.
            if (!list.Button_Join!.Click())
                continue;
            while (list.IsJoining && !TimeUp())
                Tick();
            if (Panel<UIRoom>().GameObject.ActiveInHierarchy)
                break;
        }
        Log("joined");
        return Play();
    }

    // The battle from its start to the last frame asked (or the won stage's end).
    private string Play()
    {
        while (!GameLogic.isBattleStart)
        {
            if (TimeUp())
                return "failed: the battle never started";
            Tick();
        }
        battleClock.Start();
        Log($"battle started as player {game.MyId}");
        // A joiner the room let go sees the host go offline, as its player would.
        bool offline = false;
        GlobalEventManager.GetInstance().Bind(this, GlobalEventKey.ServerOfflineToClient, _ => offline = true);
        File.WriteAllText(Path.Combine(options.Folder, $"peer-{options.Index}.started"), game.MyId.ToString(CultureInfo.InvariantCulture));
        while (!Finished())
        {
            if (offline)
            {
                Log($"the host went offline after logic frame {lastFrame}");
                return "the host went offline";
            }
            if (!GameLogic.isBattleStart)
                return "left the battle";
            if (TimeUp())
                return "failed: out of time";
            Tick();
        }
        return "done";
    }

    private bool Finished()
    {
        if (options.Frames > 0)
            return lastFrame >= options.Frames;
        // A whole stage: every peer ends on the same frame after the win.
        if (endFrame == 0 && game.EndFrame > 0)
            endFrame = game.EndFrame;
        return endFrame > 0 && lastFrame >= endFrame;
    }

    private bool TimeUp() => clock.Elapsed > options.Limit;

    private TimeSpan lastTick;
    private int roomCount;

    // One engine frame of the time that really passed, then a rest until the next is due.
    private void Tick()
    {
        var now = clock.Elapsed;
        float dt = lastTick == TimeSpan.Zero ? (float)EngineFrame.TotalSeconds : (float)(now - lastTick).TotalSeconds;
        lastTick = now;
        game.Step(dt);
        // The host tells when the room lost a player during the battle.
        int room = game.RoomCount;
        if (options.Index == 0 && GameLogic.isBattleStart && room < roomCount)
            Log($"a player left the room after logic frame {lastFrame}: {room} remain");
        roomCount = room;
        var rest = EngineFrame - (clock.Elapsed - now);
        if (rest > TimeSpan.Zero)
            Thread.Sleep(rest);
    }

    // The local inputs this frame sends up, to be found again in the frame that carries them out.
    private void OnBeforeUpload()
    {
        var pack = InputEventManager.GetInstance().MakePack();
        if (pack == null)
            return;
        int given = GameLogic.GameLogicFrame - 1;
        int at = S2C_MessagePackHeader.Size;
        while (at + SingleHeader.Size <= pack.Length)
        {
            int len = MyNetWork.Wire.U16(pack, at);
            if (len < SingleHeader.Size || at + len > pack.Length)
                break;
            ushort code = MyNetWork.Wire.U16(pack, at + 4);
            var body = pack.AsSpan(at + SingleHeader.Size, len - SingleHeader.Size).ToArray();
            bool timed = !sent.Exists(e => e.Code == code && e.Body.AsSpan().SequenceEqual(body));
            sent.Add((code, body, given, timed));
            at += len;
        }
        // Inputs the host never carried out (displaced or over a frame's share) are forgotten in time.
        sent.RemoveAll(e => e.Frame < given - 400);
    }

    private void OnFrameRan(int frame, ulong hash)
    {
        if (!battleClock.IsRunning)
            battleClock.Start();
        lastFrame = frame;
        frames.Write(frame.ToString(CultureInfo.InvariantCulture));
        frames.Write(' ');
        frames.Write(hash.ToString("x16", CultureInfo.InvariantCulture));
        frames.Write(' ');
        frames.WriteLine(battleClock.ElapsedMilliseconds.ToString(CultureInfo.InvariantCulture));
        if (frame % 100 == 0)
        {
            frames.Flush();
            delays.Flush();
        }
        game.Forget(frame);
        MatchCarriedOut(frame);
    }

    // The frame's relayed inputs of the local player. The host files a player's inputs in the
    // order they came and a frame keeps only the last of each code, so the input carried out is
    // the first on its way with that code and body, and those of its code sent before it are done
    // with. Only an input sent while no copy of it was on its way is timed: of copies, it cannot be
    // told which one a frame carried.
    private void MatchCarriedOut(int frame)
    {
        var list = NetEventManager.GetInstance().g_listNetEvent;
        if (frame < 1 || frame > list.Count || list[frame - 1].hasEvent != 1)
            return;
        if (!list[frame - 1].KeyEvents.TryGetValue(GameData.MyId, out var mine))
            return;
        foreach (var (code, bytes) in mine)
        {
            var body = bytes.AsSpan(Math.Min(SingleHeader.Size, bytes.Length));
            int done = -1;
            for (int i = 0; i < sent.Count && done < 0; i++)
            {
                if (sent[i].Code == code && body.SequenceEqual(sent[i].Body))
                    done = i;
            }
            if (done < 0)
                continue;
            if (sent[done].Timed)
                delays.WriteLine((frame - sent[done].Frame).ToString(CultureInfo.InvariantCulture));
            for (int i = done; i >= 0; i--)
            {
                if (sent[i].Code == code)
                    sent.RemoveAt(i);
            }
        }
    }

    private void Log(string text) => Console.Error.WriteLine($"lab peer {options.Index} {clock.Elapsed.TotalSeconds,7:0.0} s: {text}");

    public void Dispose()
    {
        frames.Dispose();
        delays.Dispose();
        game.Dispose();
    }

    /// <summary>The program: "lab FOLDER INDEX PLAYERS FRAMES STAGE SEED LIMIT_SECONDS".</summary>
    public static int Run(string[] args)
    {
        if (args.Length < 8)
        {
            Console.Error.WriteLine("usage: lab FOLDER INDEX PLAYERS FRAMES STAGE SEED LIMIT_SECONDS");
            return 2;
        }
        var options = new LabOptions(args[1], Int(args[2]), Int(args[3]), Int(args[4]), Int(args[5]), (uint)Int(args[6]), TimeSpan.FromSeconds(Int(args[7])));
        using var peer = new LabPeer(options);
        return peer.Run();
    }

    private static int Int(string text) => int.Parse(text, CultureInfo.InvariantCulture);
}

/// <summary>What one lab peer is told: where its files go, who it is, and how long the run is (0 frames: the whole stage).</summary>
public sealed record LabOptions(string Folder, int Index, int Players, int Frames, int Stage, uint Seed, TimeSpan Limit)
{
    public string RoomName => "Lab";
}
