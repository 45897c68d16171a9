/*
 * Gives the service tests a scratch folder, a pumping loop for background work and a file system
 * that can die in the middle of a write. In the last one, OpenWrite wraps the file in a stream
 * that counts bytes; passing the limit sets Crashed on the owner, and from then on Move and Delete
 * throw, so the half-written file stays behind as it would after a kill.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using MakiKitchen.Engine.Services;
using MakiKitchen.Tests.Support;

namespace MakiKitchen.Engine.Tests.ServiceTests;

/// <summary>A scratch folder removed after the test.</summary>
sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        // The members Path and File hide the System.IO types of the same names in this class,
        // hence the full names.
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "maki-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // A file still in use must not fail a test that has passed. Only IOException is swallowed;
        // a refusal for lack of rights still surfaces.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}

static class QueueExtensions
{
    /// <summary>Pumps as background work reports back, until the condition holds (fails after a few seconds).</summary>
    public static void PumpUntil(this MainThreadQueue queue, Func<bool> done, double timeoutSeconds = 30)
    {
        var deadline = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        while (!done())
        {
            // Other work may wake the wait before the condition holds, so each round waits only
            // for the time that is left.
            var left = deadline - DateTime.UtcNow;
            Assert.True(left > TimeSpan.Zero, "background work did not report back in time");
            queue.WaitForPending(left);
            queue.Pump();
        }
    }
}

/// <summary>
/// Behaves like the disk until a write is cut short: after <see cref="CrashAfterBytes"/> bytes
/// the stream throws, and clean-up is refused, as if the process had been killed there.
/// </summary>
sealed class CrashingFileSystem : IFileSystem
{
    /// <summary>
    /// Null means no limit. The value is read when a file is opened, so a change does not affect a
    /// stream already handed out.
    /// </summary>
    public int? CrashAfterBytes { get; set; }
    public bool Crashed { get; private set; }

    public bool FileExists(string path) => File.Exists(path);
    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);
    public void CreateDirectory(string path) => Directory.CreateDirectory(path);
    public string[] GetFiles(string folder, string pattern) => Directory.GetFiles(folder, pattern);

    public Stream OpenWrite(string path)
    {
        // Create empties an existing file at once, so even a limit of 0 leaves an empty file
        // behind.
        var file = new FileStream(path, FileMode.Create, FileAccess.Write);
        return CrashAfterBytes is { } limit ? new CuttingStream(file, limit, this) : file;
    }

    public void Move(string source, string destination, bool overwrite)
    {
        if (Crashed) throw new IOException("process is gone");
        File.Move(source, destination, overwrite);
    }

    public void Delete(string path)
    {
        if (Crashed) throw new IOException("process is gone");
        File.Delete(path);
    }

    sealed class CuttingStream(FileStream inner, int limit, CrashingFileSystem owner) : Stream
    {
        int _written;
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // With a limit of 10 and 8 bytes written, a buffer of 5 has room for 2: those are
            // written and the call throws. A buffer that fits exactly does not crash.
            int room = Math.Max(0, limit - _written);
            inner.Write(buffer[..Math.Min(room, buffer.Length)]);
            _written += Math.Min(room, buffer.Length);
            if (buffer.Length > room)
            {
                // Pushes the partial bytes out first, so the torn file is there for whoever looks
                // after the exception.
                inner.Flush();
                owner.Crashed = true;
                throw new IOException("simulated crash mid-write");
            }
        }
        public override void Flush() => inner.Flush();
        protected override void Dispose(bool disposing)
        {
            // Closes the real file, which would otherwise stay open after the simulated crash.
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
