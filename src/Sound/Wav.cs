/*
 * Serialises a clip in two writes: a 44-byte RIFF header built in memory, then the samples as
 * little-endian 16-bit values. The path overload creates the file, hands it to the stream overload
 * and closes it; the stream overload leaves its stream open for the caller.
 */
using System.Buffers.Binary;

namespace MakiKitchen.Sound;

/// <summary>Writes a clip as a canonical 16-bit mono PCM WAV file.</summary>
public static class Wav
{
    public static void Write(Stream output, PcmClip clip)
    {
        int dataBytes = clip.Samples.Length * 2;
        var header = new byte[44];
        var h = header.AsSpan();
        "RIFF"u8.CopyTo(h);
        // Counts the bytes after this field: the 44-byte header less its first 8, plus the
        // samples.
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], clip.SampleRate);
        // Bytes per second: two for each mono sample, so 44100 Hz gives 88200.
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], clip.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[40..], dataBytes);
        output.Write(header);

        var data = new byte[dataBytes];
        for (int i = 0; i < clip.Samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * 2), clip.Samples[i]);
        output.Write(data);
    }

    public static void Write(string path, PcmClip clip)
    {
        using var file = File.Create(path);
        Write(file, clip);
    }
}
