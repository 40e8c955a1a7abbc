/// <summary>A music track of a playlist and the share of full volume it plays at.</summary>
public sealed class AudioItem
{
    public AudioClip? clip;

    /// <summary>Where the clip is loaded from when none is set ("Audio/Music/Day1"), as scenes name it.</summary>
    public string clipPath = string.Empty;

    public float volume = 1f;
}

/// <summary>
/// The battle's music: a start track, then day or night tracks by the clock, each faded out near
/// its end, followed by a silence and faded in. The assistant's own music interrupts it and hands
/// it back. Real time on rendered frames; it reads the clock and the local player, nothing more.
/// </summary>
public sealed class SceenAudioController : Behaviour
{
    private const string AssistantId = "gaiya";
    private const string SpareEnergyId = "luxifa";

    private const int FadeOut = 1;
    private const int SilentWait = 2;
    private const int FadeIn = 3;
    private const int Steady = 4;

    // The night lists play from a little before nightfall (so the fade and the silence end at dusk) until dawn nears.
    private const int NightFromPersent1000 = 401;
    private const int DayFromPersent1000 = 950;

    public List<AudioItem> startMusicList = new();
    public List<AudioItem> dayMusicList = new();
    public List<AudioItem> nightMusicList = new();
    public List<AudioItem> gaiyaMusicList = new();
    public List<AudioItem> luxifaMusicList = new();

    public float fadeTime = 8f;
    public float gaiyaVolume = 1f;

    private AudioManager? audioManagerInstance;
    private float preVolume;
    private float nowVolume;
    private float finialVolume = 1f;
    private int fateState = Steady;
    private float musicLength;
    private float nowMusicPlayedTime;
    public float musicWaitLen = 10f;
    private float musicWaitLen_Passed = 10f;
    private AudioClip? nextClip;
    private string nowMusicName = string.Empty;

    // The night lists joined, kept so a choice builds no list.
    private readonly List<AudioItem> choice = new();

    private readonly Action<GlobalEventParam> onMusicChangeBySpecial;
    private readonly Action<GlobalEventParam> onGaiyaRemove;

    public SceenAudioController()
    {
        onMusicChangeBySpecial = OnMusicChangeBySpecial;
        onGaiyaRemove = OnGaiyaRemoveWhenNotPrepareFinish;
    }

    /// <summary>1 fading out, 2 silent, 3 fading in, 4 steady.</summary>
    public int FateState => fateState;

    /// <summary>The name of the clip playing now (or the special music named by the assistant).</summary>
    public string NowMusicName => nowMusicName;

    protected override void Start()
    {
        foreach (var list in new[] { startMusicList, dayMusicList, nightMusicList, gaiyaMusicList, luxifaMusicList })
        {
            foreach (var item in list)
            {
                if (item.clip == null && item.clipPath.Length > 0)
                    item.clip = Audio.Load(item.clipPath);
            }
        }
        // Room for every night track at once, so the first choice by night does not grow the list.
        choice.Capacity = nightMusicList.Count + gaiyaMusicList.Count + luxifaMusicList.Count;
        audioManagerInstance = AudioManager.GetInstance();
        var bus = GlobalEventManager.GetInstance();
        bus.Bind(this, GlobalEventKey.MusicChangeBySpecial, onMusicChangeBySpecial);
        bus.Bind(this, GlobalEventKey.GaiyaRemoveWhenNotPrepareFinish, onGaiyaRemove);
        AutoPlayMusic(true, true);
    }

    protected override void OnDestroy()
    {
        var bus = GlobalEventManager.GetInstance();
        bus.UnBind(GlobalEventKey.MusicChangeBySpecial, onMusicChangeBySpecial);
        bus.UnBind(GlobalEventKey.GaiyaRemoveWhenNotPrepareFinish, onGaiyaRemove);
    }

    /// <summary>Picks the next track: the start list, the day list, or by night the night lists with the local player's extras.</summary>
    public void AutoPlayMusic(bool isFade, bool isStart)
    {
        int persent = GameTimeController.GetInstance().DayPersent1000;
        List<AudioItem> list;
        if (isStart)
        {
            list = startMusicList;
        }
        else if (persent < NightFromPersent1000 || persent >= DayFromPersent1000)
        {
            list = dayMusicList;
        }
        else
        {
            choice.Clear();
            choice.AddRange(nightMusicList);
            var me = PlayersData.GetInstance().MyPlayer;
            if (me != null && me.GetTechnologyCountOrLevel(AssistantId) > 0)
                choice.AddRange(gaiyaMusicList);
            if (me != null && me.GetTechnologyCountOrLevel(SpareEnergyId) > 0)
                choice.AddRange(luxifaMusicList);
            list = choice;
        }
        if (list.Count == 0)
            return;
        int index = VisualRandom.Range(0, list.Count);
        if (list[index].clip?.Name == nowMusicName)
            index = (index + 1) % list.Count;
        PlayMusic(list[index].clip, list[index].volume, isFade);
    }

    public void PlayMusic(AudioClip? clip, float volume, bool isFade)
    {
        if (!isFade)
        {
            fateState = Steady;
            finialVolume = volume;
            audioManagerInstance?.SetMusicVolume(volume);
            SwitchMusic(clip);
            return;
        }
        nextClip = clip;
        preVolume = finialVolume;
        finialVolume = volume;
        fateState = FadeOut;
        musicLength = 0;
    }

    private void SwitchMusic(AudioClip? clip)
    {
        nowMusicName = clip?.Name ?? string.Empty;
        audioManagerInstance?.PlayMusic(clip);
        musicLength = clip?.Length ?? 0f;
        nowMusicPlayedTime = 0;
        musicWaitLen_Passed = 0;
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        if (musicLength > 0)
        {
            nowMusicPlayedTime += dt;
            if (musicLength - nowMusicPlayedTime < fadeTime)
                AutoPlayMusic(true, false);
        }
        switch (fateState)
        {
            case FadeOut:
                nowVolume -= dt / fadeTime * preVolume;
                if (nowVolume <= 0)
                {
                    nowVolume = 0;
                    fateState = SilentWait;
                }
                audioManagerInstance?.SetMusicVolume(nowVolume);
                break;
            case SilentWait:
                musicWaitLen_Passed += dt;
                if (musicWaitLen_Passed > musicWaitLen)
                {
                    fateState = FadeIn;
                    SwitchMusic(nextClip);
                }
                break;
            case FadeIn:
                nowVolume += dt / fadeTime * finialVolume;
                if (nowVolume >= finialVolume)
                {
                    nowVolume = finialVolume;
                    fateState = Steady;
                }
                audioManagerInstance?.SetMusicVolume(nowVolume);
                break;
        }
    }

    // The assistant plays its own music for a known time; the next choice comes before that ends.
    private void OnMusicChangeBySpecial(GlobalEventParam p)
    {
        nowMusicName = p.P_String_1;
        fateState = Steady;
        musicLength = p.P_Float;
        nowMusicPlayedTime = 0;
        musicWaitLen_Passed = 0;
    }

    // The assistant went before its introduction ended: fade back to the playlist from where the music is.
    private void OnGaiyaRemoveWhenNotPrepareFinish(GlobalEventParam p)
    {
        if (audioManagerInstance == null || !audioManagerInstance.audioSource_Music.IsAlive())
            return;
        nowVolume = audioManagerInstance.GetMusicVolume();
        finialVolume = gaiyaVolume;
        audioManagerInstance.StopFade();
        AutoPlayMusic(true, false);
    }
}
