/*
 * Checks how the battle picks and changes its music. The first class fills a
 * SceenAudioController's lists with 40-second clips, sets the time of day and steps a headless
 * host, reading the track name, the source volume and FateState. That state goes from 1, falling,
 * to 2, silent, to 3, rising, to 4, at full volume. The second class loads each shipped stage and
 * checks the lists its scene brings along.
 */
namespace Korvandel.Tests.presentation;

/// <summary>The battle's playlist: which list the clock picks from, and the fade, silence and fade-in between tracks.</summary>
public sealed class BattleMusicTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly RecordingAudio device = new();
    private readonly SceenAudioController music;

    public BattleMusicTests()
    {
        Audio.Backend = device;
        // Must equal the id given to AddNewPlayer below, so that the researches of that player
        // count as the local player's.
        GameData.MyId = 1;
        music = new GameObject("SceneAudio").AddComponent<SceenAudioController>();
        music.startMusicList.Add(Item("Start", 40, 0.9f));
        music.dayMusicList.Add(Item("Day1", 40));
        music.dayMusicList.Add(Item("Day2", 40));
        music.nightMusicList.Add(Item("Night1", 40));
        music.gaiyaMusicList.Add(Item("Gaiya", 40));
        music.luxifaMusicList.Add(Item("Luxifa", 40));
    }

    /// <summary>
    /// The players and the local id are static and would otherwise leak into the next test.
    /// </summary>
    public void Dispose()
    {
        PlayersData.GetInstance().Reset();
        GameData.MyId = 0;
        host.Dispose();
    }

    private static AudioItem Item(string name, float seconds, float volume = 1f) =>
        new() { clip = new AudioClip("Audio/Music/" + name, seconds), volume = volume };

    /// <summary>
    /// Takes the time of day in thousandths, so 450 is 45 % of a day. Multiplying comes first,
    /// since persent1000 / 1000 alone would be 0 in integer arithmetic.
    /// </summary>
    private static void SetDayPersent(int persent1000) =>
        GameTimeController.GetInstance().LogicTimeFrame = GameTimeController.FrameOneDay * persent1000 / 1000;

    // Every track a number of choices (with fades) can land on.
    private HashSet<string> Choices(int times)
    {
        var names = new HashSet<string>();
        for (int i = 0; i < times; i++)
        {
            // The choice takes effect within the call, so the name can be read without stepping a
            // frame.
            music.AutoPlayMusic(false, false);
            names.Add(music.NowMusicName);
        }
        return names;
    }

    /// <summary>
    /// The rows sit at the borders: 400 is still day, 450 and 949 are night, 950 is day again. A
    /// research adds its track to the night choices, and at 950 it no longer matters.
    /// </summary>
    public static TheoryData<int, string, string[]> Lists => new()
    {
        { 100, "", ["Day1", "Day2"] },
        { 400, "", ["Day1", "Day2"] },
        { 450, "", ["Night1"] },
        { 949, "gaiya", ["Night1", "Gaiya"] },
        { 600, "luxifa", ["Night1", "Luxifa"] },
        { 950, "gaiya", ["Day1", "Day2"] },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void TheClockAndTheLocalPlayersResearchesPickTheList(int persent1000, string owned, string[] expected)
    {
        host.Step(); // starts: binds and picks the start track
        var me = PlayersData.GetInstance().AddNewPlayer(1, null);
        if (owned.Length > 0)
            me.AddTechnologyCountOrLevel(owned, 1);
        SetDayPersent(persent1000);
        // Forty choices give each track of a two-track list ample chance to turn up. Sorting both
        // sides makes the comparison independent of the order.
        Assert.Equal(expected.Order(), Choices(40).Order());
    }

    [Fact]
    public void TheOnlyTrackOfAListIsPickedAgain()
    {
        host.Step();
        SetDayPersent(500);
        music.AutoPlayMusic(false, false);
        music.AutoPlayMusic(false, false);
        Assert.Equal("Night1", music.NowMusicName);
        // Looks at the last two plays, past the start track. The repeated pick really started the
        // clip again, not just kept its name.
        Assert.Equal(["Night1", "Night1"], device.Played.Skip(device.Played.Count - 2).Select(p => p.Clip));
    }

    // Steps of 0.1 s until the condition holds; the seconds it took.
    private float SecondsUntil(Func<bool> condition)
    {
        // The limit of 100 seconds ends the loop when the condition never holds; the result then
        // falls outside the range its caller expects.
        float seconds = 0;
        while (!condition() && seconds < 100)
        {
            host.Step(0.1f);
            seconds += 0.1f;
        }
        return seconds;
    }

    [Fact]
    public void TracksFadeOutGoSilentAndFadeInTheNext()
    {
        SetDayPersent(100);
        var source = AudioManager.GetInstance().audioSource_Music!;
        // The first track follows the scene's start without the silence, and rises over 8 s to its volume.
        Assert.InRange(SecondsUntil(() => music.NowMusicName == "Start"), 0.1f, 0.25f);
        // State 4 is reached once the rise is over. Of the track's 40 seconds 8 are then gone, and
        // the fall begins at 32, so 24 remain.
        Assert.InRange(SecondsUntil(() => music.FateState == 4), 7.9f, 8.15f);
        Assert.Equal(0.9f, source.Volume, 2);

        // 8 s before its end the day list is chosen and the track falls silent over 8 s ...
        Assert.InRange(SecondsUntil(() => music.FateState == 1), 40 - 8 - 8 - 0.15f, 40 - 8 - 8 + 0.15f);
        // Four seconds are half of the fall, so half of 0.9 is left.
        host.Step(40, 0.1f);
        Assert.Equal(0.45f, source.Volume, 1);
        Assert.InRange(SecondsUntil(() => music.FateState == 2), 3.85f, 4.15f);
        Assert.Equal(0f, source.Volume);
        // The old name stays through the silence and changes when the next track starts.
        Assert.Equal("Start", music.NowMusicName);
        // ... then 10 s of silence before the next starts and rises.
        Assert.InRange(SecondsUntil(() => music.FateState == 3), 9.9f, 10.15f);
        Assert.StartsWith("Day", music.NowMusicName);
        Assert.StartsWith("Day", device.Played[^1].Clip);
        // Four of the eight seconds of rising bring the day track, whose full volume is 1, to one
        // half.
        host.Step(40, 0.1f);
        Assert.Equal(0.5f, source.Volume, 1);
    }

    [Fact]
    public void TheAssistantsMusicHoldsThePlaylistUntilEightSecondsBeforeItsEnd()
    {
        SetDayPersent(100);
        // The controller must have started before the event is sent, since it binds its handlers
        // then.
        host.Step(2, 0.1f);
        var bus = GlobalEventManager.GetInstance();
        // The bus carries its arguments in a shared object, so they must be filled in before Call:
        // the track's name and its length in seconds.
        bus.eventParam.P_String_1 = "Gaiya";
        bus.eventParam.P_Float = 30f;
        bus.Call(GlobalEventKey.MusicChangeBySpecial);
        Assert.Equal("Gaiya", music.NowMusicName);
        Assert.Equal(4, music.FateState);
        // The special track lasts 30 seconds, so the playlist takes over at 22. These steps reach
        // 21.5 seconds, and the ten that follow reach 22.5.
        host.Step(215, 0.1f);
        Assert.Equal(4, music.FateState);
        host.Step(10, 0.1f);
        Assert.InRange(music.FateState, 1, 2); // fading to the playlist's next track
    }
}

public sealed class StagePlaylistTests
{
    [Theory]
    [MemberData(nameof(ShippedStages.All), MemberType = typeof(ShippedStages))]
    public void EveryStageScenePlaysItsStartTrackFromShippedLoops(int stage)
    {
        using var host = new HeadlessHost();
        host.LoadScene("Stage" + stage);
        // Inactive objects are searched as well, and exactly one controller must exist in the
        // scene.
        var music = Assert.Single(GameObject.FindObjectsOfType<SceenAudioController>(true));
        host.Step(3, 0.1f);
        foreach (var list in new[] { music.startMusicList, music.dayMusicList, music.nightMusicList, music.luxifaMusicList })
        {
            Assert.NotEmpty(list);
            // An item without a clip counts as length 0 and so fails the range instead of
            // throwing.
            Assert.All(list, item => Assert.InRange(item.clip?.Length ?? 0, 25f, 41f));
        }
        Assert.Equal("BattleStart", music.NowMusicName);
    }
}
