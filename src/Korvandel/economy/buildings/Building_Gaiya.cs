using System.Collections;

/// <summary>
/// The assistant "gaiya". With it the owner's construction sites build themselves (the site reads
/// the owner's count). For the local player it also introduces itself with voice lines and its own
/// music, then comments on stopped time and finished work; all of that is presentation in real
/// time and changes nothing the simulation reads.
/// </summary>
public class Building_Gaiya : Building
{
    public const string TechnologyId = "gaiya";
    public const string MusicName = "Gaiya";
    private const string RadarSound = "Leida";

    [NotSimState("drawn: the assistant's glow")] public ParticleEffect? par;

    /// <summary>The assistant's music clip; its length times the music change.</summary>
    [NotSimState("played: the music clip")] public AudioClip? gaiyaClip;

    [NotSimState("presentation: the introduction has ended")] public bool prepareFinished;

    // The introduction of this object runs: only then does its end matter to the music.
    [NotSimState("presentation: the introduction runs")] private bool introducing;

    [NotSimState("the bus listener")] private readonly Action<GlobalEventParam> onTimeHandle;
    [NotSimState("the bus listener")] private readonly Action<GlobalEventParam> onBuildFinish;
    [NotSimState("the bus listener")] private readonly Action<GlobalEventParam> onResearchFinish;

    public Building_Gaiya()
    {
        onTimeHandle = p =>
        {
            if (!p.P_Bool_1 && LocalHasAssistant())
                SayLater("04");
        };
        onBuildFinish = p => CommentOnWork(p, "08");
        onResearchFinish = p => CommentOnWork(p, "07");
    }

    /// <summary>
    /// Binds the assistant; for the local player's, starts the introduction (or, when the player
    /// already counts two or more, the glow at once) and listens for what it comments on.
    /// </summary>
    public override void Init_Normal_Logic(Character character, string technologyId)
    {
        base.Init_Normal_Logic(character, technologyId);
        prepareFinished = false;
        if (character.Belong_PlayerId != GameData.MyId)
            return;
        var me = PlayersData.GetInstance().MyPlayer;
        if ((me?.GetTechnologyCountOrLevel(TechnologyId) ?? 0) <= 1)
        {
            if (GameObject.ActiveInHierarchy)
                StartCoroutine(Introduce());
        }
        else
        {
            PlayGlow();
        }
        var bus = GlobalEventManager.GetInstance();
        bus.Bind(this, GlobalEventKey.TimeHandle, onTimeHandle);
        bus.Bind(this, GlobalEventKey.BuildFinish, onBuildFinish);
        bus.Bind(this, GlobalEventKey.ResearchFinish, onResearchFinish);
    }

    private IEnumerator Introduce()
    {
        introducing = true;
        var bus = GlobalEventManager.GetInstance();
        bus.eventParam.P_String_1 = MusicName;
        bus.eventParam.P_Float = (gaiyaClip?.Length ?? 0f) + 10f;
        bus.Call(GlobalEventKey.MusicChangeBySpecial);
        var audio = AudioManager.GetInstance();
        audio.FadeMusicTo(0f, 6f);
        yield return new WaitForSecondsRealtime(5f);
        if (Interrupted())
            yield break;
        Say("01");
        yield return new WaitForSecondsRealtime(5f);
        if (Interrupted())
            yield break;
        audio.FadeMusicTo(0.2f, 3f);
        audio.PlayMusic(MusicName, 0f);
        Say("02");
        yield return new WaitForSecondsRealtime(3f);
        if (Interrupted())
            yield break;
        audio.PlaySound(RadarSound, 1f, null);
        yield return new WaitForSecondsRealtime(1f);
        if (Interrupted())
            yield break;
        PlayGlow();
        audio.FadeMusicTo(1f, 7f);
        yield return new WaitForSecondsRealtime(1f);
        if (Interrupted())
            yield break;
        Say("03");
        yield return new WaitForSecondsRealtime(3f);
        if (Interrupted())
            yield break;
        introducing = false;
        prepareFinished = true;
    }

    // A removed assistant (its object back in the pool) ends its introduction and gives the music back.
    private bool Interrupted()
    {
        if (isEnable && inited)
            return false;
        EndIntroductionEarly();
        return true;
    }

    protected override void OnDestroy() => EndIntroductionEarly();

    private void EndIntroductionEarly()
    {
        if (!introducing)
            return;
        introducing = false;
        GlobalEventManager.GetInstance().Call(GlobalEventKey.GaiyaRemoveWhenNotPrepareFinish);
    }

    private void PlayGlow()
    {
        if (par.IsAlive() && !par.IsPlaying)
            par.Play();
    }

    private void CommentOnWork(GlobalEventParam p, string line)
    {
        if (p.P_UInt32_1 == GameData.MyId && LocalHasAssistant())
            SayLater(line);
    }

    private static bool LocalHasAssistant() =>
        (PlayersData.GetInstance().MyPlayer?.GetTechnologyCountOrLevel(TechnologyId) ?? 0) > 0;

    private void SayLater(string line)
    {
        if (GameObject.ActiveInHierarchy)
            StartCoroutine(SayAfterASecond(line));
    }

    private IEnumerator SayAfterASecond(string line)
    {
        yield return new WaitForSecondsRealtime(1f);
        if (prepareFinished && isEnable)
            Say(line);
    }

    /// <summary>The voice line of that number in the current language's voice set.</summary>
    public static string VoiceLine(string line, LanguageTyoe language) =>
        (language is LanguageTyoe.Chinese or LanguageTyoe.Chinese_Traditional ? "dub_gaiya" : "en_dub_gaiya") + line;

    private static void Say(string line) =>
        AudioManager.GetInstance().PlaySound(VoiceLine(line, Language.GetInstance().GetLanguageType()), 1f, null);
}
