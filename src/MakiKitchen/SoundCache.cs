using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using MakiKitchen.Engine.Services;
using MakiKitchen.Sound;

namespace MakiKitchen;

/// <summary>
/// Clips made on an earlier start, kept on disk: reading the kit back (a few megabytes) is quicker
/// than synthesising it, and the synthesis of the background tune alone holds tens of megabytes
/// of working buffers while the splash shows. A file is named after the clip and the build of the
/// sound code, so changed sounds simply miss; its header holds a hash of the samples, so a damaged
/// file is made afresh. Any problem reading or writing counts as a miss (logged once).
/// </summary>
public sealed class SoundCache
{
    static ReadOnlySpan<byte> Magic => "MKS1"u8;
    const int HeaderSize = 24; // magic, sample rate, loop, sample count, sample hash

    readonly string _folder;
    readonly ILog _log;
    readonly string _build;
    readonly ConcurrentDictionary<string, PcmClip> _clips = new(StringComparer.Ordinal);
    int _warned;

    public SoundCache(string folder, ILog log)
    {
        _folder = folder;
        _log = log;
        // The sound code's module id changes with any change to it (builds are deterministic).
        _build = typeof(SoundBank).Assembly.ManifestModule.ModuleVersionId.ToString("N")[..16];
    }

    /// <summary>A clip read back by <see cref="TryLoad"/> or stored by <see cref="Store"/>.</summary>
    public bool TryGet(string name, out PcmClip? clip) => _clips.TryGetValue(name, out clip);

    /// <summary>Reads the clip from disk; false when there is none fit to use.</summary>
    public bool TryLoad(string name, bool loop)
    {
        string file = FileFor(name);
        try
        {
            if (!File.Exists(file))
                return false;
            var bytes = File.ReadAllBytes(file);
            if (bytes.Length < HeaderSize || !bytes.AsSpan(0, 4).SequenceEqual(Magic))
                return Miss($"Sound cache: \"{name}\" is not a stored clip; making it afresh.");
            int rate = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4));
            bool storedLoop = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(8)) != 0;
            int count = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(12));
            ulong hash = BinaryPrimitives.ReadUInt64LittleEndian(bytes.AsSpan(16));
            if (rate <= 0 || count <= 0 || storedLoop != loop || bytes.Length != HeaderSize + 2L * count)
                return Miss($"Sound cache: \"{name}\" does not fit its clip; making it afresh.");
            var body = bytes.AsSpan(HeaderSize);
            if (Hash(body) != hash)
                return Miss($"Sound cache: \"{name}\" holds other samples than were stored; making it afresh.");
            var samples = new short[count];
            if (BitConverter.IsLittleEndian)
                body.CopyTo(MemoryMarshal.AsBytes(samples.AsSpan()));
            else
                for (int i = 0; i < count; i++)
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(2 * i)..]);
            _clips[name] = new PcmClip(name, samples, loop, rate);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Miss($"Sound cache: could not read \"{name}\" ({e.Message}); making it afresh.");
        }
    }

    /// <summary>Keeps a clip (in memory for this run, on disk for the next), replacing older builds' copies.</summary>
    public void Store(PcmClip clip)
    {
        _clips[clip.Name] = clip;
        try
        {
            Directory.CreateDirectory(_folder);
            string file = FileFor(clip.Name);
            foreach (var old in Directory.GetFiles(_folder, SafeName(clip.Name) + "-*.mksc"))
                if (old != file)
                    File.Delete(old);
            var body = MemoryMarshal.AsBytes(clip.Samples.AsSpan());
            var bytes = new byte[HeaderSize + body.Length];
            Magic.CopyTo(bytes);
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), clip.SampleRate);
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(8), clip.Loop ? 1 : 0);
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(12), clip.Samples.Length);
            if (BitConverter.IsLittleEndian)
                body.CopyTo(bytes.AsSpan(HeaderSize));
            else
                for (int i = 0; i < clip.Samples.Length; i++)
                    BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(HeaderSize + 2 * i), clip.Samples[i]);
            BinaryPrimitives.WriteUInt64LittleEndian(bytes.AsSpan(16), Hash(bytes.AsSpan(HeaderSize)));
            string temp = file + ".tmp";
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Miss($"Sound cache: could not store \"{clip.Name}\" in \"{_folder}\" ({e.Message}).");
        }
    }

    string FileFor(string name) => Path.Combine(_folder, $"{SafeName(name)}-{_build}.mksc");

    /// <summary>Clip names are plain words; anything else is kept out of the file name.</summary>
    static string SafeName(string name) =>
        string.Concat(name.Select(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' ? c : '_'));

    static ulong Hash(ReadOnlySpan<byte> bytes)
    {
        ulong hash = 14695981039346656037UL ^ (ulong)bytes.Length;
        foreach (byte b in bytes)
            hash = (hash ^ b) * 1099511628211UL;
        return hash;
    }

    bool Miss(string message)
    {
        if (Interlocked.Exchange(ref _warned, 1) == 0)
            _log.Warning(message);
        return false;
    }
}
