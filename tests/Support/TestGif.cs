namespace MakiKitchen.Tests.Support;

/// <summary>
/// Writes small GIFs for the decoder tests: a four-colour palette (index 0 is the transparent
/// one where a frame asks for it), frames that cover only part of the canvas, and the disposal
/// of each frame, which is what "optimised" GIFs are made of.
/// </summary>
public sealed class TestGif
{
    public static readonly (byte R, byte G, byte B)[] Palette = [(0, 0, 0), (230, 40, 40), (40, 200, 60), (40, 80, 230)];

    public enum Disposal { None = 1, Background = 2, Previous = 3 }

    public sealed record Frame(int X, int Y, int W, int H, byte[] Indices, int DelayCs = 10, Disposal Dispose = Disposal.None, bool Transparent = false);

    readonly int _width, _height;
    readonly List<Frame> _frames = new();
    ushort? _declaredWidth, _declaredHeight;

    public TestGif(int width, int height)
    {
        _width = width;
        _height = height;
    }

    public TestGif Add(Frame f)
    {
        _frames.Add(f);
        return this;
    }

    /// <summary>Makes the header claim another canvas size than the frames use (a "bomb").</summary>
    public TestGif DeclareCanvas(int width, int height)
    {
        _declaredWidth = (ushort)width;
        _declaredHeight = (ushort)height;
        return this;
    }

    public byte[] ToBytes()
    {
        var o = new List<byte>();
        o.AddRange("GIF89a"u8.ToArray());
        U16(o, _declaredWidth ?? _width);
        U16(o, _declaredHeight ?? _height);
        o.Add(0b1000_0001); // global table of 4 colours
        o.Add(0);
        o.Add(0);
        foreach (var (r, g, b) in Palette) o.AddRange([r, g, b]);
        if (_frames.Count > 1)
        {
            // loop forever
            o.AddRange([0x21, 0xFF, 11]);
            o.AddRange("NETSCAPE2.0"u8.ToArray());
            o.AddRange([3, 1, 0, 0, 0]);
        }
        foreach (var f in _frames)
        {
            o.AddRange([0x21, 0xF9, 4, (byte)(((int)f.Dispose << 2) | (f.Transparent ? 1 : 0))]);
            U16(o, f.DelayCs);
            o.Add(0);
            o.Add(0);
            o.Add(0x2C);
            U16(o, f.X);
            U16(o, f.Y);
            U16(o, f.W);
            U16(o, f.H);
            o.Add(0);
            o.Add(2); // LZW minimum code size
            var data = Lzw(f.Indices);
            for (int i = 0; i < data.Count; i += 255)
            {
                int n = Math.Min(255, data.Count - i);
                o.Add((byte)n);
                o.AddRange(data.GetRange(i, n));
            }
            o.Add(0);
        }
        o.Add(0x3B);
        return o.ToArray();
    }

    static void U16(List<byte> o, int v)
    {
        o.Add((byte)(v & 0xFF));
        o.Add((byte)(v >> 8));
    }

    // Codes stay 3 bits wide: a clear code after every two pixels keeps the table from growing.
    static List<byte> Lzw(byte[] indices)
    {
        var codes = new List<int> { 4 };
        for (int i = 0; i < indices.Length; i++)
        {
            if (i > 0 && i % 2 == 0) codes.Add(4);
            codes.Add(indices[i]);
        }
        codes.Add(5);
        var bytes = new List<byte>();
        int acc = 0, bits = 0;
        foreach (int c in codes)
        {
            acc |= c << bits;
            bits += 3;
            while (bits >= 8)
            {
                bytes.Add((byte)(acc & 0xFF));
                acc >>= 8;
                bits -= 8;
            }
        }
        if (bits > 0) bytes.Add((byte)acc);
        return bytes;
    }

    public static byte[] Fill(int count, byte index) => Enumerable.Repeat(index, count).ToArray();
}
