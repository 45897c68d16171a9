/*
 * Turns a PixelImage into a complete PNG stream: signature, then IHDR, IDAT and IEND chunks in
 * that order. Encode compresses the whole image into memory first, since a chunk's length precedes
 * its data, and WriteChunk frames each piece with that length and a CRC. WriteFilteredRows feeds
 * the compressor row by row, scoring five candidates from Filter. No state is kept between calls,
 * and the output stream is left open for the caller.
 */
using System.Buffers;
using System.Buffers.Binary;
using System.IO.Compression;

namespace MakiKitchen.Engine.Imaging;

/// <summary>
/// Writes 8-bit RGB or RGBA images as PNG: non-interlaced, one filter chosen per row by the
/// usual smallest-sum-of-residuals rule, zlib data split into IDAT chunks of at most 1 MiB.
/// </summary>
public static class PngEncoder
{
    static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    const int MaxIdatChunk = 1 << 20;

    public static byte[] Encode(PixelImage image, CompressionLevel level = CompressionLevel.Optimal)
    {
        using var output = new MemoryStream();
        Encode(image, output, level);
        return output.ToArray();
    }

    public static void Encode(PixelImage image, Stream output, CompressionLevel level = CompressionLevel.Optimal)
    {
        ArgumentNullException.ThrowIfNull(image);
        ArgumentNullException.ThrowIfNull(output);

        output.Write(Signature);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, image.Width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], image.Height);
        header[8] = 8;                                              // bits per channel
        header[9] = image.Format == PixelFormat.Rgba32 ? (byte)6 : (byte)2; // colour type
        header[10] = 0;                                             // deflate
        header[11] = 0;                                             // adaptive filtering
        header[12] = 0;                                             // no interlace
        WriteChunk(output, "IHDR"u8, header);

        using (var compressed = new MemoryStream())
        {
            // Disposing the zlib stream writes its last block and checksum, so this must end
            // before the buffer is read; leaveOpen keeps the buffer usable afterwards.
            using (var zlib = new ZLibStream(compressed, level, leaveOpen: true))
                WriteFilteredRows(image, zlib);

            // GetBuffer avoids a copy but returns the whole backing array, so the span is cut to
            // the bytes really written.
            var data = compressed.GetBuffer().AsSpan(0, (int)compressed.Length);
            // The pieces join into one zlib stream: 2.5 MiB of data gives chunks of 1, 1 and 0.5
            // MiB.
            do
            {
                int n = Math.Min(data.Length, MaxIdatChunk);
                WriteChunk(output, "IDAT"u8, data[..n]);
                data = data[n..];
            } while (data.Length > 0);
        }

        WriteChunk(output, "IEND"u8, ReadOnlySpan<byte>.Empty);
    }

    static void WriteChunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        output.Write(type);
        output.Write(data);
        // The CRC covers the type and the data but not the length; a reader rejects or distrusts a
        // chunk where it differs.
        uint crc = Crc32.Append(Crc32.Compute(type), data);
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    static void WriteFilteredRows(PixelImage image, Stream zlib)
    {
        int stride = image.Stride;
        int bpp = image.BytesPerPixel;
        // Five candidate rows, each led by its filter-type byte.
        byte[] scratch = ArrayPool<byte>.Shared.Rent(5 * (stride + 1));
        try
        {
            ReadOnlySpan<byte> pixels = image.Pixels;
            ReadOnlySpan<byte> previous = ReadOnlySpan<byte>.Empty;
            for (int y = 0; y < image.Height; y++)
            {
                var row = pixels.Slice(y * stride, stride);
                int best = 0;
                long bestScore = long.MaxValue;
                for (int filter = 0; filter < 5; filter++)
                {
                    var candidate = scratch.AsSpan(filter * (stride + 1), stride + 1);
                    candidate[0] = (byte)filter;
                    long score = Filter(filter, row, previous, bpp, candidate[1..]);
                    // Strictly less, so a tie keeps the lower filter number.
                    if (score < bestScore)
                    {
                        bestScore = score;
                        best = filter;
                    }
                }
                zlib.Write(scratch, best * (stride + 1), stride + 1);
                // Filters predict from the unfiltered row above, so the source row is kept here,
                // not the candidate that was written.
                previous = row;
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(scratch);
        }
    }

    /// <summary>Fills <paramref name="dest"/> with the filtered row; returns the sum of residuals read as signed bytes.</summary>
    static long Filter(int filter, ReadOnlySpan<byte> row, ReadOnlySpan<byte> above, int bpp, Span<byte> dest)
    {
        bool hasAbove = !above.IsEmpty;
        long score = 0;
        for (int i = 0; i < row.Length; i++)
        {
            // Neighbours outside the image count as 0; left is the same channel one pixel back, so
            // in RGB byte 5 looks at byte 2.
            int left = i >= bpp ? row[i - bpp] : 0;
            int up = hasAbove ? above[i] : 0;
            int upLeft = hasAbove && i >= bpp ? above[i - bpp] : 0;
            int predicted = filter switch
            {
                0 => 0,
                1 => left,
                2 => up,
                3 => (left + up) >> 1,
                _ => Paeth(left, up, upLeft),
            };
            // The difference wraps modulo 256 and the decoder's addition wraps back: 3 - 250
            // becomes 9, and 250 + 9 gives 3 again.
            byte residual = (byte)(row[i] - predicted);
            dest[i] = residual;
            // Widened to int first, because Math.Abs on the sbyte -128 would throw.
            score += Math.Abs((int)(sbyte)residual);
        }
        return score;
    }

    static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, with ties going to a, then b, as decoders
        // expect. For 10, 20, 12 the estimate is 18, the distances are 8, 2 and 6, and b is
        // returned.
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc) return a;
        return pb <= pc ? b : c;
    }
}
