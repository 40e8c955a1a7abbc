/// <summary>
/// The music track and the one-shot sounds, by name. Clips are loaded on first use and kept (a
/// name that found nothing is kept as none). The user's music and sound scales and a global scale
/// (adverts, battle start and end) are folded into every volume. Rendered frames and real time
/// only; without a sound device every call is quiet and plays nothing.
/// </summary>
public sealed class AudioManager : Global.SceneSingleton<AudioManager>
{
    public const string SoundRoot = "Audio/Sounds/";
    public const string MusicRoot = "Audio/Music/";

    private readonly Dictionary<string, AudioClip?> dicLoadedMusic = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip?> dicLoadedSounds = new(StringComparer.Ordinal);

    // Name to full path, so a sound asked for again builds no text.
    private readonly Dictionary<string, string> soundPaths = new(StringComparer.Ordinal);

    // Sounds asked for while their clip loads: played once it arrives.
    private readonly Dictionary<string, List<(float Scale, AudioSource? Source)>> pendingSounds = new(StringComparer.Ordinal);

    public AudioSource? audioSource_Music;
    public AudioSource? audioSource_Sound;

    public float maxMusicVolume = 1f;

    private string nowMusicPath = string.Empty;
    private string nextMusicPath = string.Empty;

    private static float forceVolumeScale = 1f;
    private static float volumeScale_music = 1f;
    private static float volumeScale_sound = 1f;

    private float t;
    private float waitDelay;
    private bool canNextPlay;
    private bool hasNextMusic;

    private float fadeStartVolum = 1f;
    private float fadeToVolum = 1f;
    private float fadeDelay;
    private float t_fade;

    static AudioManager() => FrameLoop.OnReset(ResetScales);

    // The scales are not stored: a fresh start (and a fresh test world) plays at full volume.
    private static void ResetScales()
    {
        forceVolumeScale = 1f;
        volumeScale_music = 1f;
        volumeScale_sound = 1f;
    }

    public static float ForceVolumeScale => forceVolumeScale;

    public static float VolumeScale_Music => volumeScale_music * forceVolumeScale;

    /// <summary>The user's sound scale times the global scale; one-shots played by components multiply by it.</summary>
    public static float VolumeScale_Sound => volumeScale_sound * forceVolumeScale;

    /// <summary>The track playing now ("Audio/Music/Login"); empty for none or a clip played directly.</summary>
    public string NowMusicPath => nowMusicPath;

    /// <summary>The track waiting for its delay or its clip; empty for none.</summary>
    public string NextMusicPath => nextMusicPath;

    protected override void Awake()
    {
        base.Awake();
        if (!GameObject.IsAlive())
            return;
        audioSource_Music ??= MakeSource(loop: true);
        audioSource_Sound ??= MakeSource(loop: false);
    }

    // Both sources sit on the manager itself, which lives for the process: nothing of it hangs
    // below it for a scene to see.
    private AudioSource MakeSource(bool loop)
    {
        var source = GameObject.AddComponent<AudioSource>();
        source.loop = loop;
        return source;
    }

    /// <summary>Plays "Audio/Sounds/" + name once at soundScale times the sound scale, on the source or the default one.</summary>
    public void PlaySound(string name, float soundScale, AudioSource? source)
    {
        if (name.Length == 0)
            return;
        PlaySoundFullPath(PathOf(name), soundScale, source);
    }

    /// <summary>Reads a sound ahead of its first play, by the name a play would give; once however often asked.</summary>
    public void PreLoadNamedSound(string name)
    {
        if (name.Length == 0)
            return;
        var path = PathOf(name);
        if (dicLoadedSounds.ContainsKey(path) || pendingSounds.ContainsKey(path))
            return;
        pendingSounds[path] = [];
        LoadThenPlay(path);
    }

    private string PathOf(string name)
    {
        if (!soundPaths.TryGetValue(name, out var path))
        {
            path = SoundRoot + name;
            soundPaths[name] = path;
        }
        return path;
    }

    public void PlaySoundFullPath(string path, float soundScale, AudioSource? source = null)
    {
        if (dicLoadedSounds.TryGetValue(path, out var clip))
        {
            PlayOneShot(clip, soundScale, source);
            return;
        }
        if (pendingSounds.TryGetValue(path, out var waiting))
        {
            waiting.Add((soundScale, source));
            return;
        }
        pendingSounds[path] = [(soundScale, source)];
        LoadThenPlay(path);
    }

    // Apart from the caller, so the closure over the path is made only when a clip must load,
    // not on every sound played.
    private void LoadThenPlay(string path) =>
        Audio.LoadAsync(path, loaded =>
        {
            dicLoadedSounds[path] = loaded;
            if (!pendingSounds.Remove(path, out var asked))
                return;
            foreach (var (scale, from) in asked)
                PlayOneShot(loaded, scale, from);
        });

    private void PlayOneShot(AudioClip? clip, float soundScale, AudioSource? source)
    {
        if (clip == null)
            return;
        if (!source.IsAlive())
            source = audioSource_Sound;
        Audio.PlayOneShot(clip, soundScale * VolumeScale_Sound, source.IsAlive() ? source : null);
    }

    /// <summary>Loads a sound into the cache; the callback hears the clip (none when missing), at once when cached.</summary>
    public void PreLoadSound(string path, Action<AudioClip?>? callback)
    {
        if (dicLoadedSounds.TryGetValue(path, out var clip))
        {
            callback?.Invoke(clip);
            return;
        }
        Audio.LoadAsync(path, loaded =>
        {
            dicLoadedSounds[path] = loaded;
            callback?.Invoke(loaded);
        });
    }

    /// <summary>Loads a track into the cache; the callback runs once it is there, at once when cached.</summary>
    public void PreLoadMusic(string path, Action? callback)
    {
        if (dicLoadedMusic.ContainsKey(path))
        {
            callback?.Invoke();
            return;
        }
        Audio.LoadAsync(path, loaded =>
        {
            dicLoadedMusic[path] = loaded;
            callback?.Invoke();
        });
    }

    /// <summary>Switches to the track "Audio/Music/" + name once its clip is loaded and the delay (seconds) has passed.</summary>
    public void PlayMusic(string name, float forceWaiteDelay = 0f)
    {
        string path = MusicRoot + name;
        if (path == nowMusicPath)
            return;
        canNextPlay = false;
        hasNextMusic = true;
        waitDelay = forceWaiteDelay;
        t = 0;
        nextMusicPath = path;
        PreLoadMusic(path, () =>
        {
            if (nextMusicPath == path)
                canNextPlay = true;
        });
    }

    /// <summary>Plays a clip at once, dropping any track that waits.</summary>
    public void PlayMusic(AudioClip? clip)
    {
        ClearWaiting();
        nowMusicPath = string.Empty;
        StartClip(clip);
    }

    private void ClearWaiting()
    {
        hasNextMusic = false;
        canNextPlay = false;
        t = 0;
        waitDelay = 0;
        nextMusicPath = string.Empty;
    }

    private void StartClip(AudioClip? clip)
    {
        if (!audioSource_Music.IsAlive())
            return;
        audioSource_Music.Clip = clip;
        audioSource_Music.Play();
    }

    /// <summary>Fades the music to volum of its full volume over time seconds.</summary>
    public void FadeMusicTo(float volum, float time)
    {
        // The source's volume carries the music scale; the fade runs in unscaled terms.
        float scale = VolumeScale_Music;
        fadeStartVolum = scale > 0 ? GetMusicVolume() / scale : 0f;
        fadeToVolum = maxMusicVolume * volum;
        fadeDelay = time;
        t_fade = 0;
        if (time <= 0)
            EndFade();
    }

    public void StopFade()
    {
        fadeDelay = 0;
        t_fade = 0;
    }

    public void ResetVolume()
    {
        StopFade();
        SetSourceVolume(maxMusicVolume * VolumeScale_Music);
    }

    /// <summary>The music at v of its full volume, times the music scale.</summary>
    public void SetMusicVolume(float volume) => SetSourceVolume(maxMusicVolume * volume * VolumeScale_Music);

    public float GetMusicVolume() => audioSource_Music.IsAlive() ? audioSource_Music.Volume : 0f;

    private void SetSourceVolume(float volume)
    {
        if (audioSource_Music.IsAlive())
            audioSource_Music.Volume = volume;
    }

    /// <summary>The global scale (1 at battle start and end and after adverts); changes no source at once.</summary>
    public void SetVolumeScale(float scale) => forceVolumeScale = Curve(scale);

    /// <summary>The user's music scale; the music follows at once.</summary>
    public void SetVolumeScale_Music(float scale)
    {
        volumeScale_music = Curve(scale);
        SetSourceVolume(forceVolumeScale * volumeScale_music * maxMusicVolume);
    }

    /// <summary>The user's sound scale, for the sounds played from now on.</summary>
    public void SetVolumeScale_Sound(float scale) => volumeScale_sound = Curve(scale);

    // Loudness grows slowly at the bottom of a slider and evens out at the top.
    private static float Curve(float s)
    {
        s = float.IsNaN(s) ? 0f : Math.Clamp(s, 0f, 1f);
        return 3 * s * s - 2 * s * s * s;
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        if (hasNextMusic)
        {
            bool due = true;
            if (waitDelay > 0)
            {
                t += dt;
                due = t > waitDelay;
            }
            if (due && canNextPlay)
            {
                string path = nextMusicPath;
                nowMusicPath = path;
                ClearWaiting();
                StartClip(dicLoadedMusic.GetValueOrDefault(path));
            }
        }
        if (fadeDelay > 0)
        {
            t_fade += dt;
            if (t_fade >= fadeDelay)
                EndFade();
            else
                SetSourceVolume(Math.Max(0f, fadeStartVolum + (fadeToVolum - fadeStartVolum) * t_fade / fadeDelay) * VolumeScale_Music);
        }
    }

    private void EndFade()
    {
        SetSourceVolume(fadeToVolum * VolumeScale_Music);
        StopFade();
    }
}
