using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// The sound device. Without one (no sound card, a CI box) it stays not ready and every call does nothing.
/// Short clips are sounds with a pool of aliases so one-shots of the same clip overlap; long clips are music
/// streams fed every frame. Sound is 2-D.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    private const int MaxAliases = 8;

    private sealed class SoundData(Sound sound)
    {
        public readonly Sound Sound = sound;
        public readonly List<Sound> Aliases = new();
    }

    private sealed class MusicData(Music music, IntPtr bytes)
    {
        public readonly Music Music = music;
        public readonly IntPtr Bytes = bytes;
    }

    private struct Voice
    {
        public Sound Sound;
        // The stream's handle with this voice's looping; a copy, so playing allocates nothing.
        public Music Music;
        public bool IsMusic;
        public bool Loop;
        public bool Active;
    }

    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _finished = new();
    private int _nextVoice;

    public bool IsReady { get; }

    /// <summary>The one line the terminal shows on a machine without a sound device.</summary>
    public const string NoDeviceWarning = "No sound device: the game runs without sound.";

    public RaylibAudio()
    {
        // The device's own complaints (dozens of lines without a sound card) stay off the terminal.
        QuietAlsa.Install();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        IsReady = Raylib.IsAudioDeviceReady();
        if (!IsReady)
            Log.Warning(NoDeviceWarning);
    }

    public object? Decode(string extension, byte[] data, bool stream, out float length)
    {
        length = 0;
        if (!IsReady || data.Length == 0) return null;
        var ext = extension.StartsWith('.') ? extension : "." + extension;
        var extBytes = System.Text.Encoding.ASCII.GetBytes(ext + "\0");
        fixed (byte* e = extBytes)
        {
            if (stream)
            {
                // A stream keeps reading its bytes while it plays, so they live outside the managed heap until unload.
                var mem = Marshal.AllocHGlobal(data.Length);
                Marshal.Copy(data, 0, mem, data.Length);
                var music = Raylib.LoadMusicStreamFromMemory((sbyte*)e, (byte*)mem, data.Length);
                if (!Raylib.IsMusicValid(music)) { Marshal.FreeHGlobal(mem); return null; }
                length = Raylib.GetMusicTimeLength(music);
                return new MusicData(music, mem);
            }
            fixed (byte* d = data)
            {
                var wave = Raylib.LoadWaveFromMemory((sbyte*)e, d, data.Length);
                if (!Raylib.IsWaveValid(wave)) return null;
                length = wave.SampleRate == 0 ? 0 : (float)wave.SampleCount / wave.SampleRate;
                var sound = Raylib.LoadSoundFromWave(wave);
                Raylib.UnloadWave(wave);
                return Raylib.IsSoundValid(sound) ? new SoundData(sound) : null;
            }
        }
    }

    public void Unload(object native)
    {
        if (!IsReady) return;
        switch (native)
        {
            case SoundData s:
                foreach (var a in s.Aliases) Raylib.UnloadSoundAlias(a);
                Raylib.UnloadSound(s.Sound);
                break;
            case MusicData m:
                Raylib.UnloadMusicStream(m.Music);
                Marshal.FreeHGlobal(m.Bytes);
                break;
        }
    }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        if (!IsReady) return 0;
        var v = new Voice { Loop = loop, Active = true };
        switch (clip.Native)
        {
            case MusicData m:
                var music = m.Music;
                music.Looping = loop;
                Raylib.SetMusicVolume(music, volume);
                Raylib.PlayMusicStream(music);
                v.Music = music;
                v.IsMusic = true;
                break;
            case SoundData s:
                v.Sound = FreeAlias(s);
                // Volume first: a sound started at the old volume is heard for a moment.
                Raylib.SetSoundVolume(v.Sound, volume);
                Raylib.PlaySound(v.Sound);
                break;
            default:
                return 0;
        }
        int id = ++_nextVoice;
        if (id == 0) id = ++_nextVoice;
        _voices[id] = v;
        return id;
    }

    private static Sound FreeAlias(SoundData s)
    {
        if (!Raylib.IsSoundPlaying(s.Sound)) return s.Sound;
        foreach (var a in s.Aliases)
            if (!Raylib.IsSoundPlaying(a)) return a;
        if (s.Aliases.Count < MaxAliases)
        {
            var alias = Raylib.LoadSoundAlias(s.Sound);
            s.Aliases.Add(alias);
            return alias;
        }
        return s.Aliases[0]; // all busy: restart the oldest alias
    }

    public void SetVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        if (v.IsMusic) Raylib.SetMusicVolume(v.Music, volume);
        else Raylib.SetSoundVolume(v.Sound, volume);
    }

    // The device mixes every voice through its master volume, so playing ones follow at once.
    public void SetMasterVolume(float volume)
    {
        if (IsReady) Raylib.SetMasterVolume(volume);
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        if (v.IsMusic) Raylib.StopMusicStream(v.Music);
        else Raylib.StopSound(v.Sound);
    }

    public bool IsPlaying(int voice) => _voices.ContainsKey(voice);

    public void Update()
    {
        if (!IsReady) return;
        _finished.Clear();
        foreach (var (id, v) in _voices)
        {
            if (v.IsMusic)
            {
                Raylib.UpdateMusicStream(v.Music);
                if (!Raylib.IsMusicStreamPlaying(v.Music)) _finished.Add(id);
            }
            else if (!Raylib.IsSoundPlaying(v.Sound))
            {
                if (v.Loop) Raylib.PlaySound(v.Sound);
                else _finished.Add(id);
            }
        }
        foreach (var id in _finished) _voices.Remove(id);
    }

    public void Dispose()
    {
        if (IsReady) Raylib.CloseAudioDevice();
    }
}
