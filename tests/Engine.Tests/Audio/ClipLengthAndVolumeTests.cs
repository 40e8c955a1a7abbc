/*
 * Checks that a clip's length is worked out from the file's own bytes, and that the master volume
 * reaches the audio device. The builders Wav, Ogg and Mp3 assemble small files in memory from
 * Chunk, OggPage and Xing, with the oddities a reader has to cope with. Clips pairs those bytes
 * with the expected seconds, and the theory writes them to a content folder and loads them by
 * path. The volume test uses RecordingAudio as the device and reads back what it was told.
 */
using System.Buffers.Binary;

namespace Engine.Tests.Audio;

public class ClipLengthAndVolumeTests : IDisposable
{
    private readonly Resources.ContentFolder _content = new();

    public void Dispose() => _content.Dispose();

    private static byte[] Cat(params byte[][] parts) => parts.SelectMany(p => p).ToArray();

    /// <summary>
    /// The size field and the bytes really present are given apart, so a header can claim more than
    /// follows it, or leave out a pad byte.
    /// </summary>
    private static byte[] Chunk(string id, int size, int written)
    {
        var c = new byte[8 + written];
        System.Text.Encoding.ASCII.GetBytes(id).CopyTo(c, 0);
        BinaryPrimitives.WriteInt32LittleEndian(c.AsSpan(4), size);
        return c;
    }

    private static byte[] Wav(int rate, int channels, int bits, int dataBytes, int claimed = -1, bool oddChunkFirst = false)
    {
        var fmt = Chunk("fmt ", 16, 16);
        BinaryPrimitives.WriteInt16LittleEndian(fmt.AsSpan(8), 1);
        BinaryPrimitives.WriteInt16LittleEndian(fmt.AsSpan(10), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(fmt.AsSpan(12), rate);
        BinaryPrimitives.WriteInt32LittleEndian(fmt.AsSpan(16), rate * channels * bits / 8);
        BinaryPrimitives.WriteInt16LittleEndian(fmt.AsSpan(20), (short)(channels * bits / 8));
        BinaryPrimitives.WriteInt16LittleEndian(fmt.AsSpan(22), (short)bits);
        var list = oddChunkFirst ? Chunk("LIST", 3, 4) : []; // 3 bytes and a pad byte
        var body = Cat("WAVE"u8.ToArray(), list, fmt, Chunk("data", claimed < 0 ? dataBytes : claimed, dataBytes));
        // The RIFF chunk is written as a bare header, since its content is the body that follows.
        return Cat(Chunk("RIFF", body.Length, 0), body);
    }

    /// <summary>
    /// Writes a page with a single segment, so the packet must stay under 255 bytes: in Ogg a
    /// length of 255 means that the packet goes on in another segment.
    /// </summary>
    private static byte[] OggPage(uint serial, long granule, byte[] packet)
    {
        var page = new byte[27 + 1 + packet.Length];
        "OggS"u8.CopyTo(page);
        BinaryPrimitives.WriteInt64LittleEndian(page.AsSpan(6), granule);
        BinaryPrimitives.WriteUInt32LittleEndian(page.AsSpan(14), serial);
        page[26] = 1;
        page[27] = (byte)packet.Length;
        packet.CopyTo(page, 28);
        return page;
    }

    /// <summary>
    /// The length is the last granule of the stream over the rate: 33075 / 22050 = 1.5 s. Stopping
    /// at the middle page would give about 0.75 s, and counting the other stream's page 13.5 s.
    /// </summary>
    private static byte[] Ogg(int rate, long samples, uint serial = 7)
    {
        var id = new byte[30];
        id[0] = 1;
        "vorbis"u8.CopyTo(id.AsSpan(1));
        id[11] = 2;
        BinaryPrimitives.WriteInt32LittleEndian(id.AsSpan(12), rate);
        return Cat(OggPage(serial, 0, id), OggPage(serial, samples / 2, new byte[40]), OggPage(serial, samples, new byte[40]),
            OggPage(serial + 1, samples * 9, new byte[10])); // another stream's page after it counts for nothing
    }

    /// <summary>MPEG frames with silent bodies: header bytes b1 and b2 (version, layer; bitrate, rate), padding
    /// alternating.</summary>
    private static byte[] Mp3(int frames, byte b1, byte b2, int lengthUnpadded, byte[]? firstBody = null)
    {
        var o = new List<byte>();
        o.AddRange("ID3"u8.ToArray());
        // The last four bytes are the size with seven bits in each, so 0, 0, 1, 0 means 1 * 128.
        o.AddRange(new byte[] { 3, 0, 0, 0, 0, 1, 0 }); // a 128-byte tag
        o.AddRange(new byte[128]);
        for (int i = 0; i < frames; i++)
        {
            int pad = i % 2;
            var f = new byte[lengthUnpadded + pad];
            f[0] = 0xFF;
            f[1] = b1;
            f[2] = (byte)(b2 | (pad << 1));
            // Offset 36 is the 4-byte frame header plus the 32 bytes of side information of an
            // MPEG-1 stereo frame, where a Xing header is looked for.
            if (i == 0 && firstBody is not null) firstBody.CopyTo(f, 36);
            o.AddRange(f);
        }
        o.AddRange("TAG"u8.ToArray());
        o.AddRange(new byte[125]);
        return o.ToArray();
    }

    private static byte[] Xing(int frames)
    {
        var x = new byte[16];
        "Xing"u8.CopyTo(x);
        x[7] = 1; // the frame count is present
        BinaryPrimitives.WriteInt32BigEndian(x.AsSpan(8), frames);
        return x;
    }

    /// <summary>
    /// The first WAV has 44100 * 2 * 2 = 176400 bytes a second, so 88200 bytes last 0.5 s. The
    /// third claims a huge size, and its length must come from the 22050 bytes present. In f.mp3
    /// the Xing count of 250 must win over the three frames in the file: about 6.53 s, not 0.08 s.
    /// The last three rows are not readable as their extension says and must give 0 without
    /// failing.
    /// </summary>
    public static TheoryData<string, byte[], float> Clips() => new()
    {
        { "Audio/a.wav", Wav(44100, 2, 16, 88200), 0.5f },
        { "Audio/b.wav", Wav(8000, 1, 8, 4000, oddChunkFirst: true), 0.5f },
        { "Audio/c.wav", Wav(22050, 1, 16, 22050, claimed: int.MaxValue), 0.5f }, // a size written before it was known
        { "Audio/d.ogg", Ogg(22050, 33075), 1.5f },
        // MPEG-1 layer III, 128 kbit/s at 44.1 kHz: 417 bytes a frame (418 padded), 1152 samples.
        { "Audio/e.mp3", Mp3(100, 0xFB, 0x90, 417), 100 * 1152 / 44100f },
        { "Audio/f.mp3", Mp3(3, 0xFB, 0x90, 417, Xing(250)), 250 * 1152 / 44100f },
        // MPEG-2 layer III, 64 kbit/s at 22.05 kHz: 208 bytes a frame, 576 samples.
        { "Audio/g.mp3", Mp3(50, 0xF3, 0x80, 208), 50 * 576 / 22050f },
        { "Audio/h.wav", new byte[64], 0f },
        { "Audio/i.ogg", "OggS"u8.ToArray(), 0f },
        { "Audio/j.mp3", Wav(8000, 1, 8, 10), 0f },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void ClipLengthsComeFromTheFileWithoutADevice(string file, byte[] bytes, float seconds)
    {
        _content.Write(file, bytes);
        var clip = Engine.Audio.Load(file[..file.LastIndexOf('.')])!;
        Assert.Equal(seconds, clip.Length, 4);
        var source = new GameObject("Music").AddComponent<AudioSource>();
        source.Clip = clip;
        Assert.Equal(seconds, source.Length, 4);
    }

    /// <summary>
    /// A device that is ready and accepts the calls but records just the master volume, so the list
    /// shows exactly when and with what value it was told.
    /// </summary>
    private sealed class RecordingAudio : IAudioBackend
    {
        public readonly List<float> Master = new();
        public bool IsReady => true;
        public object? Decode(string extension, byte[] data, bool stream, out float length) { length = 1; return data; }
        public void Unload(object native) { }
        public int Play(AudioClip clip, float volume, bool loop) => 1;
        public void SetVolume(int voice, float volume) { }
        public void SetMasterVolume(float volume) => Master.Add(volume);
        public void Stop(int voice) { }
        public bool IsPlaying(int voice) => true;
        public void Update() { }
    }

    [Fact]
    public void MasterVolumeReachesTheDeviceAndEveryNewOneAndLeavesSourceVolumesAlone()
    {
        var device = new RecordingAudio();
        Engine.Audio.Backend = device;
        var music = new GameObject("Music").AddComponent<AudioSource>();
        music.Volume = 0.8f;

        Engine.Audio.MasterVolume = 0.25f;
        Engine.Audio.MasterVolume = 2;
        Engine.Audio.MasterVolume = float.NaN;
        // The leading 1 is the current level, sent as the device is attached. After 0.25, the 2 is
        // cut to 1 and NaN becomes 0.
        Assert.Equal(new[] { 1f, 0.25f, 1f, 0f }, device.Master);
        Assert.Equal(0.8f, music.Volume);

        Engine.Audio.MasterVolume = 0.5f;
        var next = new RecordingAudio();
        Engine.Audio.Backend = next;
        Assert.Equal(new[] { 0.5f }, next.Master);

        // A new host starts with the master at 1 although 0.5 was set just before, so a level does
        // not carry over from one host to the next.
        using (new HeadlessHost()) Assert.Equal(1f, Engine.Audio.MasterVolume);
    }
}
