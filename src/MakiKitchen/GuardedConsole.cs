namespace MakiKitchen;

/// <summary>
/// The console as the game writes it: a closed or full console (output sent to /dev/full, or
/// closed with >&amp;-) drops what is written instead of ending the game. The log file keeps every line.
/// </summary>
internal sealed class GuardedConsole(TextWriter inner) : TextWriter
{
    volatile bool _broken;

    public static void Install()
    {
        Console.SetOut(Synchronized(new GuardedConsole(Open(() => Console.Out))));
        Console.SetError(Synchronized(new GuardedConsole(Open(() => Console.Error))));
    }

    static TextWriter Open(Func<TextWriter> console)
    {
        try
        {
            return console();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Null;
        }
    }

    public override System.Text.Encoding Encoding => inner.Encoding;

    public override void Write(char value) => Guard(() => inner.Write(value));
    public override void Write(string? value) => Guard(() => inner.Write(value));
    public override void Write(char[] buffer, int index, int count) => Guard(() => inner.Write(buffer, index, count));
    public override void WriteLine(string? value) => Guard(() => inner.WriteLine(value));
    public override void WriteLine() => Guard(inner.WriteLine);
    public override void Flush() => Guard(inner.Flush);

    void Guard(Action write)
    {
        if (_broken) return;
        try
        {
            write();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            _broken = true;
        }
    }
}
