using System.Text;

namespace MakiKitchen.Game.Qa;

/// <summary>
/// A text file that only ever grows by whole lines: text is gathered in memory and handed to the
/// file up to its last line end, in one write, once enough has gathered (and at every flush). A run
/// killed at any moment leaves a file of complete lines; a run that closes writes everything.
/// </summary>
public sealed class WholeLineWriter : TextWriter
{
    /// <summary>Lines gathered before they go to the file.</summary>
    public const int BatchBytes = 32 * 1024;

    readonly Stream _file;
    readonly Encoder _encoder = new UTF8Encoding(false).GetEncoder();
    byte[] _pending = new byte[BatchBytes * 2];
    int _length;
    int _complete; // bytes up to and including the last line end

    public WholeLineWriter(Stream file) => _file = file;

    public static WholeLineWriter Create(string path) =>
        new(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0));

    public override Encoding Encoding => Encoding.UTF8;

    public override void Write(char value) => Write([value]);

    public override void Write(string? value) => Write(value.AsSpan());

    public override void Write(char[] buffer, int index, int count) => Write(buffer.AsSpan(index, count));

    public override void Write(ReadOnlySpan<char> text)
    {
        int most = Encoding.UTF8.GetMaxByteCount(text.Length);
        if (_length + most > _pending.Length)
            Array.Resize(ref _pending, Math.Max(_pending.Length * 2, _length + most));
        _length += _encoder.GetBytes(text, _pending.AsSpan(_length), flush: false);
        int end = _pending.AsSpan(0, _length).LastIndexOf((byte)'\n');
        if (end >= 0)
            _complete = end + 1;
        if (_complete >= BatchBytes)
            WriteComplete();
    }

    /// <summary>Hands every whole line to the file (a line still being written waits).</summary>
    public override void Flush()
    {
        WriteComplete();
        _file.Flush();
    }

    void WriteComplete()
    {
        if (_complete == 0)
            return;
        int count = _complete;
        _complete = 0;
        try
        {
            _file.Write(_pending, 0, count);
        }
        finally
        {
            // Taken off even when the write failed, so a broken file is not tried again with the same bytes.
            Buffer.BlockCopy(_pending, count, _pending, 0, _length - count);
            _length -= count;
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            try
            {
                WriteComplete();
                if (_length > 0)
                    _file.Write(_pending, 0, _length); // a line left open by its writer: still kept
                _length = 0;
            }
            finally
            {
                _file.Dispose();
            }
        }
        base.Dispose(disposing);
    }
}
