/*
 * Stores one clip through a SoundCache in a temporary folder, then reads it through new instances
 * over that folder, before and after damaging the stored file.
 */
using MakiKitchen.Engine.Services;
using MakiKitchen.Sound;

namespace MakiKitchen.EndToEnd;

/// <summary>Clips kept on disk between starts: read back as stored, and any doubt is a miss, never a wrong sound.</summary>
public sealed class SoundCacheTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("maki-sound-").FullName;

    [Fact]
    public void A_stored_clip_reads_back_sample_for_sample_and_a_damaged_or_mismatched_one_is_a_miss()
    {
        var log = new MemoryLog();
        // Both 16-bit extremes are among the samples, so clipping or a lost sign would show.
        var clip = new PcmClip("tune", [0, 1, -1, short.MaxValue, short.MinValue, 1234], loop: true, sampleRate: 22050);
        new SoundCache(_folder, log).Store(clip);

        var next = new SoundCache(_folder, log);
        Assert.False(next.TryGet("tune", out _)); // nothing until read
        Assert.True(next.TryLoad("tune", loop: true));
        Assert.True(next.TryGet("tune", out var read));
        Assert.Equal(clip.Samples, read!.Samples);
        Assert.Equal((22050, true), (read.SampleRate, read.Loop));

        Assert.False(next.TryLoad("tune", loop: false)); // the clip no longer loops: made afresh
        Assert.False(next.TryLoad("chime", loop: false)); // never stored
        var file = Directory.GetFiles(_folder, "tune-*.mksc").Single();
        var bytes = File.ReadAllBytes(file);
        // One flipped bit in the last byte keeps the length right, so only the content can betray
        // the damage.
        bytes[^1] ^= 0x40;
        File.WriteAllBytes(file, bytes);
        Assert.False(new SoundCache(_folder, log).TryLoad("tune", loop: true));
        // Cut to ten bytes, the file must still give a miss, not an exception.
        File.WriteAllBytes(file, bytes[..10]);
        Assert.False(new SoundCache(_folder, log).TryLoad("tune", loop: true));
        Assert.Equal(0, log.Count(LogLevel.Error));
    }

    public void Dispose()
    {
        // An IOException here leaves the folder behind instead of failing the test.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
