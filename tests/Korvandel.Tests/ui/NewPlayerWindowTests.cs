using System.Diagnostics;
using System.Reflection;
using Engine.RaylibBackend;
using Korvandel.Tests.ui.title;

namespace Korvandel.Tests.ui;

/// <summary>
/// A new player at the real window: from an empty store file, through the consent notice and the stage chooser to a
/// running stage-1 battle, with nothing but mouse and keyboard events sent through the display server. The window's
/// own input reads them, as it reads a player's.
/// </summary>
[Collection("Window")]
public sealed class NewPlayerWindowTests(WindowFixture fixture) : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("korvandel-newplayer-").FullName;
    private readonly X11Desktop desk = new();
    private WindowHost window = null!;
    private ulong handle;

    private void OpenGame()
    {
        window = fixture.Fresh();
        TitleFixture.ResetProcessState();
        KeyValueStore.Open(Path.Combine(folder, "store.json"));
        SceneManager.LoadScene("Start");
        window.Frames(3);
        handle = desk.WaitForWindow(Environment.ProcessId, TimeSpan.FromSeconds(5));
        Assert.True(handle != 0, "the game's window is not on the display");
        desk.Focus(handle);
        window.Frames(3);
    }

    /// <summary>Moves the mouse over a widget's middle and clicks it, as a player does.</summary>
    private void Click(Component widget)
    {
        Assert.True(widget.GameObject.ActiveInHierarchy, widget.Name + " is not shown");
        var at = widget.GetComponent<RectTransform>()!.ScreenRect.Center;
        desk.Focus(handle); // another test run's window may have opened over this one
        desk.MoveTo(handle, (int)at.X, Application.ScreenHeight - (int)at.Y);
        window.Frames(3);
        Assert.True(Math.Abs(Input.MousePosition.X - at.X) < 2 && Math.Abs(Input.MousePosition.Y - at.Y) < 2,
            $"the game sees the mouse at {Input.MousePosition}, sent to {at}");
        desk.Button(down: true);
        window.Frames(2);
        desk.Button(down: false);
        window.Frames(3);
    }

    private void Press(ulong keysym, int heldFrames = 2)
    {
        desk.Focus(handle);
        desk.Key(keysym, down: true);
        window.Frames(heldFrames);
        desk.Key(keysym, down: false);
        window.Frames(2);
    }

    public void Dispose()
    {
        if (GameLogic.isBattleStart)
            GameManager.FinishBattleScene();
        window?.RunFrame();
        KeyValueStore.UseMemory();
        desk.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [WindowFact]
    public void ANewPlayerReachesARunningStageOneBattleByMouseAndKeyboard()
    {
        OpenGame();

        // An empty store: the consent notice comes first, and its answer is kept in the store file.
        var consent = TitleFixture.Panel<UIPrivacyPolicy>();
        Assert.True(consent.IsAsking, "no consent notice on a fresh store");
        Click(consent.ButtonOK!);
        Assert.False(consent.IsAsking);
        Assert.Contains(UIPrivacyPolicy.key, File.ReadAllText(Path.Combine(folder, "store.json")));

        // Single play by mouse; only stage 1 is open to a new player, chosen with its number key and started with Enter.
        var start = TitleFixture.Panel<UIStartLayer>();
        Click(start.Button_SingleStart!);
        var chooser = TitleFixture.Panel<UIStageChose>();
        Assert.True(chooser.GameObject.ActiveInHierarchy, "the stage chooser did not open");
        Assert.False(GameManager.IsStageUnlock(2));
        Press('1');
        Assert.Equal(0, chooser.nowChosedDropDownIndex);
        Press(X11Desktop.Return);

        for (int i = 0; i < 600 && !(GameLogic.isBattleStart && GameLogic.GameLogicFrame > 10); i++)
            window.Frames(1);
        Assert.Equal("Stage1", SceneManager.ActiveSceneName);
        Assert.True(GameLogic.isBattleStart, "the battle did not start");
        var hero = CharacterManager.GetInstance().GetPlayerCharacterByPlayerId(GameData.MyId)!;
        Assert.NotNull(hero);

        // W held walks the hero; the battle's logic runs on.
        var from = hero.baseObject!.logicPosition;
        int frame = GameLogic.GameLogicFrame;
        desk.Focus(handle);
        desk.Key('w', down: true);
        for (int i = 0; i < 600 && GameLogic.GameLogicFrame < frame + 20; i++)
            window.Frames(1);
        desk.Key('w', down: false);
        window.Frames(3);
        var to = hero.baseObject.logicPosition;
        Assert.True(GameLogic.GameLogicFrame >= frame + 20, $"the logic stood at frame {GameLogic.GameLogicFrame}");
        long moved = (long)(to.x - from.x) * (to.x - from.x) + (long)(to.z - from.z) * (to.z - from.z);
        Assert.True(moved > 1000L * 1000, $"the hero stayed at {from} (now {to}) while W was held");
    }

    [WindowFact]
    public void OnceAcceptedEscNeverAsksAgainAndTheLockedStagesOKClosesItsDialog()
    {
        OpenGame();
        var consent = TitleFixture.Panel<UIPrivacyPolicy>();
        Click(consent.ButtonOK!);
        var start = TitleFixture.Panel<UIStartLayer>();
        var chooser = TitleFixture.Panel<UIStageChose>();

        // Esc on the main buttons, and back out of the chooser: the notice stays answered and the game runs on.
        Press(X11Desktop.Escape);
        Click(start.Button_SingleStart!);
        Press(X11Desktop.Escape);
        Assert.False(chooser.GameObject.ActiveInHierarchy, "Esc did not close the chooser");
        Press(X11Desktop.Escape);
        Press(X11Desktop.Escape);
        Assert.False(consent.IsAsking, "Esc brought the consent notice back");
        Assert.False(Application.QuitRequested);

        // A locked stage, chosen and started by mouse or by keys, tells how to open it; its OK closes the dialog.
        Click(start.Button_SingleStart!);
        foreach (bool byMouse in new[] { true, false })
        {
            if (byMouse)
            {
                Click(chooser.Entry(2)!.GetComponent<Button>()!);
                Click(chooser.Button_StartFromStart!);
            }
            else
            {
                Press('2');
                Press(X11Desktop.Return);
            }
            var dialog = TitleFixture.Dialog();
            Assert.NotNull(dialog);
            Click(dialog.ButtonConfirm!);
            window.Frames(20);
            Assert.Null(TitleFixture.Dialog());
            Assert.True(chooser.GameObject.ActiveInHierarchy);
        }
        Assert.False(Application.QuitRequested);
    }

    /// <summary>The folder that holds the solution, above the test's binaries.</summary>
    private static string RepositoryRoot() => GenKit.RepositoryRoot.Find(AppContext.BaseDirectory);

    /// <summary>Whether <paramref name="pid"/> is <paramref name="ancestor"/> or runs under it.</summary>
    private static bool Under(int pid, int ancestor)
    {
        for (int i = 0; i < 8 && pid > 1; i++)
        {
            if (pid == ancestor)
                return true;
            try
            {
                var stat = File.ReadAllText($"/proc/{pid}/stat");
                pid = int.Parse(stat[(stat.LastIndexOf(')') + 2)..].Split(' ')[1]);
            }
            catch (IOException)
            {
                return false;
            }
        }
        return false;
    }

    [WindowFact]
    public void TheRunCommandOpensTheTitleScreenOnAFreshMachine()
    {
        // Where the consent button sits in a window of the game's usual size, read off the scene in this process.
        OpenGame();
        var ok = TitleFixture.Panel<UIPrivacyPolicy>().ButtonOK!.GetComponent<RectTransform>()!.ScreenRect.Center;
        int height = Application.ScreenHeight;
        KeyValueStore.UseMemory();

        // The README's command, on the binaries this test run built, with a data folder nothing was ever saved in.
        var data = Directory.CreateDirectory(Path.Combine(folder, "data")).FullName;
        string configuration = typeof(NewPlayerWindowTests).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()!.Configuration;
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { "run", "--no-build", "-c", configuration, "--project", Path.Combine(RepositoryRoot(), "src", "Korvandel") },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = RepositoryRoot(),
        };
        start.Environment["XDG_DATA_HOME"] = data;
        using var game = Process.Start(start)!;
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();
        try
        {
            var w = desk.WaitForWindow(p => p != Environment.ProcessId && Under(p, game.Id), TimeSpan.FromSeconds(90), () => !game.HasExited);
            Assert.True(w != 0, "the game opened no window: " + (game.HasExited ? output.Result + errors.Result : "still starting after 90 s"));
            desk.Focus(w);

            // The title's dusk sky at the top; the consent notice asks first, and a click on its button is kept.
            Color sky = default;
            for (int i = 0; i < 300; i++, Thread.Sleep(100))
            {
                sky = desk.PixelOf(w, 60, 20);
                if (sky.B > sky.R && sky.B < 0.45f && sky.B > 0.05f)
                    break;
            }
            Assert.True(sky.B > sky.R && sky.B < 0.45f, $"no title backdrop: {sky} at the window's top");
            var store = Path.Combine(data, "Korvandel", "store.json");
            for (int i = 0; i < 100 && !(File.Exists(store) && File.ReadAllText(store).Contains(UIPrivacyPolicy.key)); i++)
            {
                desk.Focus(w);
                desk.MoveTo(w, (int)ok.X, height - (int)ok.Y);
                Thread.Sleep(100);
                desk.Button(down: true);
                Thread.Sleep(100);
                desk.Button(down: false);
                Thread.Sleep(300);
            }
            Assert.True(File.Exists(store) && File.ReadAllText(store).Contains(UIPrivacyPolicy.key), "the consent was not kept in " + store);

            // Closed as a player closes it: the game ends cleanly.
            desk.RequestClose(w);
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), "the game did not close");
            Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}: {output.Result}{errors.Result}");

            // The terminal shows only what went wrong, a missing sound device in one line of ours (the sound
            // library's own lines stay off it); the game's information lines are in the log beside the store,
            // a call stack kept to one line.
            var heard = (output.Result + errors.Result).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            Assert.All(heard, l => Assert.True(l.StartsWith("Warning: ", StringComparison.Ordinal) || l.StartsWith("Error: ", StringComparison.Ordinal), "on the terminal: " + l));
            Assert.True(heard.Count(l => l.Contains("sound", StringComparison.OrdinalIgnoreCase)) <= 1, "on the terminal:\n" + string.Join("\n", heard));
            var log = File.ReadAllLines(Path.Combine(data, "Korvandel", "korvandel.log"));
            int init = Array.FindIndex(log, l => l.StartsWith("StoreAd Init ", StringComparison.Ordinal));
            Assert.True(init >= 0, "no \"StoreAd Init\" in the log:\n" + string.Join("\n", log));
            Assert.DoesNotContain(log, l => l.TrimStart().StartsWith("at ", StringComparison.Ordinal));
        }
        finally
        {
            if (!game.HasExited)
                game.Kill(entireProcessTree: true);
        }
    }
}
