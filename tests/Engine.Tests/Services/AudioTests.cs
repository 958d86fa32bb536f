/*
 * Tests audio playback, master volume and clip lengths without a real sound device. Every test
 * gets its own device scope, engine host and NullAudioBackend, which records what it is asked to
 * play and runs on the host's clock, so advancing the host is what ends a clip. The playback tests
 * then read the backend's history and the sources' state. The loading test needs sound files,
 * which the helpers at the end build byte by byte with only the header fields a length calculation
 * needs.
 */
using System.Buffers.Binary;
using System.Text;

namespace Engine.Tests.Services;

// The sound device and the master volume these tests install are their own, not the process's.
public sealed class AudioTests : IDisposable
{
    /// <summary>
    /// Field initializers run in order, so the scope is open before the host is created; Dispose
    /// closes them in reverse.
    /// </summary>
    private readonly DeviceScope devices = DeviceScope.Open();
    private readonly EngineTestHost host = new(createCanvas: false);
    private readonly NullAudioBackend backend;

    public AudioTests()
    {
        // The clock is read through a delegate at each use, so the backend follows the host's time
        // as it advances.
        backend = new NullAudioBackend(() => host.Clock.Now);
        AudioSystem.Backend = backend;
        AudioListener.Volume = 1f;
    }

    public void Dispose()
    {
        host.Dispose();
        devices.Dispose();
    }

    [Fact]
    public void music_loops_on_its_own_voice_and_one_shots_overlap_it()
    {
        var node = new Node("Shell");
        var music = node.AddComponent<AudioSource>();
        // Switched off before the first Step, so that playback starts only with the explicit Play
        // below.
        music.PlayOnAwake = false;
        music.Clip = new AudioClip("desk-music");
        music.Loop = true;
        music.Volume = 0.34f;
        var feedback = node.AddComponent<AudioSource>();
        feedback.PlayOnAwake = false;
        feedback.Volume = 0.55f;
        host.Step();
        Assert.False(music.IsPlaying);

        music.Play();
        var pencil = new AudioClip("pencil", length: 0.2f);
        feedback.PlayOneShot(pencil);
        feedback.PlayOneShot(pencil, 0.5f);
        host.AdvanceSeconds(5);
        Assert.True(music.IsPlaying);
        // One-shot volume is the source's volume times the call's scale: 0.55 * 0.5 = 0.275,
        // rounded because float products are inexact. Five seconds outlast the 0.2 second pencil
        // clip, yet neither its end nor the loop adds an event.
        Assert.Equal(
            [(NullAudioBackend.EventKind.Play, "desk-music", 0.34f, true),
             (NullAudioBackend.EventKind.PlayOneShot, "pencil", 0.55f, false),
             (NullAudioBackend.EventKind.PlayOneShot, "pencil", 0.275f, false)],
            backend.History.Where(e => e.Kind != NullAudioBackend.EventKind.MasterVolume)
                .Select(e => (e.Kind, e.Clip, MathF.Round(e.Volume, 4), e.Loop)).ToArray());

        music.Enabled = false;
        Assert.False(music.IsPlaying);
        Assert.Equal(NullAudioBackend.EventKind.Stop, backend.History[^1].Kind);
        music.Play();   // a disabled source stays silent
        Assert.False(music.IsPlaying);
    }

    [Fact]
    public void a_clip_of_known_length_ends_and_play_on_awake_starts_it_once()
    {
        var node = new Node("Speaker");
        // The node stays inactive until the clip is set, so the source wakes with something to
        // play.
        node.SetActive(false);
        var source = node.AddComponent<AudioSource>();
        source.Clip = new AudioClip("chime", length: 1f);
        node.SetActive(true);
        host.Step();
        Assert.True(source.IsPlaying);
        host.AdvanceSeconds(1.5);
        Assert.False(source.IsPlaying);
        // Reactivating the node must not start the clip again: the history still holds a single
        // Play.
        node.SetActive(false);
        node.SetActive(true);
        host.Step();
        Assert.Single(backend.History, e => e.Kind == NullAudioBackend.EventKind.Play);
    }

    [Fact]
    public void the_master_volume_is_clamped_and_follows_a_new_backend()
    {
        AudioListener.Volume = 0f;
        Assert.Equal(0f, backend.MasterVolume);
        AudioListener.Volume = 3f;
        Assert.Equal(1f, AudioListener.Volume);
        AudioListener.Volume = 0f;
        var next = new NullAudioBackend();
        // A newly installed backend receives the current master volume at once, without another
        // write to AudioListener.Volume.
        AudioSystem.Backend = next;
        Assert.Equal(0f, next.MasterVolume);
    }

    [Fact]
    public async Task flows_with_devices_of_their_own_keep_their_own_device_and_master_volume()
    {
        // Holds each flow until both have installed a device and set a volume. Were that state
        // shared, the later write would show up in both flows.
        using var bothInstalled = new Barrier(2);
        async Task<(NullAudioBackend Device, float Volume)> Flow(float volume)
        {
            // Lets the rest of the flow run as a continuation, before the scope is opened.
            await Task.Yield();
            using var scope = DeviceScope.Open();
            var device = new NullAudioBackend();
            AudioSystem.Backend = device;
            AudioListener.Volume = volume;
            bothInstalled.SignalAndWait(TimeSpan.FromSeconds(10));
            Assert.Same(device, AudioSystem.Backend);
            return (device, AudioListener.Volume);
        }

        var results = await Task.WhenAll(Task.Run(() => Flow(0f)), Task.Run(() => Flow(0.5f)));

        // WhenAll keeps the order of the tasks passed in, whichever finishes first.
        Assert.Equal(new[] { 0f, 0.5f }, results.Select(r => r.Volume));
        Assert.Equal(new[] { 0f, 0.5f }, results.Select(r => r.Device.MasterVolume));
        // Closing the inner scopes left this test's own device in place.
        Assert.Same(backend, AudioSystem.Backend);
        Assert.Equal(1f, AudioListener.Volume);
    }

    [Fact]
    public void sound_files_load_as_clips_with_their_length()
    {
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir.File("sounds"));
        // Lengths are frames divided by sample rate: 11025 / 22050 = 0.5 s here, 132300 / 44100 =
        // 3 s for the Ogg file and 96000 / 48000 = 2 s for the FLAC file.
        File.WriteAllBytes(dir.File("sounds/pencil.wav"), Wav(sampleRate: 22050, channels: 2, bits: 16, frames: 11025));
        File.WriteAllBytes(dir.File("sounds/music.ogg"), Ogg(sampleRate: 44100, samples: 44100 * 3));
        File.WriteAllBytes(dir.File("sounds/loop.flac"), Flac(sampleRate: 48000, samples: 96000));
        // This file and the broken one still load as clips; only their length is unknown.
        File.WriteAllBytes(dir.File("sounds/odd.mp3"), [0xFF, 0xFB, 0x90, 0x00]);
        File.WriteAllBytes(dir.File("sounds/broken.wav"), Encoding.ASCII.GetBytes("RIFF\0\0\0\0WAVEjunk"));
        var store = new ResourceStore(dir.Path);

        var pencil = store.Load<AudioClip>("sounds/pencil")!;
        Assert.Equal("pencil", pencil.name);
        Assert.Equal(dir.File("sounds/pencil.wav"), pencil.FilePath);
        Assert.Equal(0.5f, pencil.Length, 4);
        Assert.Equal(3f, store.Load<AudioClip>("sounds/music")!.Length, 4);
        Assert.Equal(2f, store.Load<AudioClip>("sounds/loop")!.Length, 4);
        Assert.False(store.Load<AudioClip>("sounds/odd")!.LengthKnown);
        Assert.False(store.Load<AudioClip>("sounds/broken")!.LengthKnown);
    }

    /// <summary>
    /// Builds a silent PCM file. With 2 channels of 16 bits a frame takes 4 bytes, so 11025 frames
    /// give 44100 data bytes; the extra 10 bytes hold the LIST chunk.
    /// </summary>
    private static byte[] Wav(int sampleRate, int channels, int bits, int frames)
    {
        int block = channels * bits / 8, data = frames * block;
        var b = new byte[44 + 10 + data];
        Encoding.ASCII.GetBytes("RIFF").CopyTo(b, 0);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(4), (uint)(b.Length - 8));
        Encoding.ASCII.GetBytes("WAVE").CopyTo(b, 8);
        // An unrelated chunk first, as some editors write.
        Encoding.ASCII.GetBytes("LIST").CopyTo(b, 12);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(16), 2);
        // The LIST chunk starts at 12 and takes an 8-byte header plus 2 bytes of content, so the
        // next chunk begins at 22.
        var p = 22;
        Encoding.ASCII.GetBytes("fmt ").CopyTo(b, p);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(p + 4), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(p + 8), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(p + 10), (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(p + 12), (uint)sampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(p + 16), (uint)(sampleRate * block));
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(p + 20), (ushort)block);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(p + 22), (ushort)bits);
        p += 24;
        Encoding.ASCII.GetBytes("data").CopyTo(b, p);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(p + 4), (uint)data);
        return b[..(p + 8 + data)];
    }

    /// <summary>
    /// Wraps a body in one page with a single segment. The body must stay below 255 bytes, because
    /// one length byte describes it and 255 would mean that the packet continues.
    /// </summary>
    private static byte[] OggPage(long granule, byte[] body)
    {
        var page = new byte[27 + 1 + body.Length];
        Encoding.ASCII.GetBytes("OggS").CopyTo(page, 0);
        BinaryPrimitives.WriteInt64LittleEndian(page.AsSpan(6), granule);
        page[26] = 1;
        page[27] = (byte)body.Length;
        body.CopyTo(page, 28);
        return page;
    }

    private static byte[] Ogg(int sampleRate, long samples)
    {
        var id = new byte[30];
        id[0] = 1;
        Encoding.ASCII.GetBytes("vorbis").CopyTo(id, 1);
        id[11] = 2;
        BinaryPrimitives.WriteUInt32LittleEndian(id.AsSpan(12), (uint)sampleRate);
        // The last page's granule position carries the total sample count. The middle page holds
        // half of it, so a reader that stopped there would report 1.5 s instead of 3.
        return [.. OggPage(0, id), .. OggPage(samples / 2, new byte[200]), .. OggPage(samples, new byte[100])];
    }

    private static byte[] Flac(int sampleRate, long samples)
    {
        var b = new byte[8 + 34];
        Encoding.ASCII.GetBytes("fLaC").CopyTo(b, 0);
        b[4] = 0x80; // last block, STREAMINFO
        b[7] = 34;
        var info = b.AsSpan(8);
        // The sample rate is a 20-bit big-endian value over two and a half bytes: 48000 is
        // 0x0BB80, stored as 0x0B, 0xB8 and a high nibble of 0.
        info[10] = (byte)(sampleRate >> 12);
        info[11] = (byte)(sampleRate >> 4);
        info[12] = (byte)(((sampleRate & 0xF) << 4) | (1 << 1)); // + channels-1 and bits, irrelevant here
        // The sample count has 36 bits: the top four go in this low nibble, the other 32 in the
        // next four bytes.
        info[13] = (byte)((samples >> 32) & 0x0F);
        BinaryPrimitives.WriteUInt32BigEndian(info.Slice(14), (uint)samples);
        return b;
    }
}
