/*
 * Drives FileLogSink through working and failing files, with a StringWriter standing in for the
 * console. The rule under test is that a log failure never reaches the caller: Write returns
 * normally, one warning goes to the fallback writer, and Failure keeps the cause. Failures come
 * from Linux device paths or from the nested FullDiskStream, which needs no special device and can
 * fail part way through.
 */
using Quadrille.Engine.Diagnostics;
using Xunit;

namespace Quadrille.Engine.Tests.Platform;

public sealed class FileLogSinkTests
{
    private static readonly LogEntry[] Entries =
    [
        new(LogLevel.Info, "Scene 'Loading' loaded", 1),
        new(LogLevel.Warning, "second", 2),
        new(LogLevel.Error, "third", 3),
    ];

    public enum Target { FullDisk, FolderIsAFile, FailingStream }

    /// <summary>A sink whose file fails: a full device, a path under a file, or a stream that throws as a full disk does.</summary>
    private static FileLogSink Open(Target target, TextWriter fallback) => target switch
    {
        Target.FullDisk => new FileLogSink("/dev/full", fallback),
        Target.FolderIsAFile => new FileLogSink("/dev/null/quadrille/quadrille.log", fallback),
        _ => new FileLogSink(new FullDiskStream(), "quadrille.log", fallback),
    };

    [SkippableTheory]
    [InlineData(Target.FullDisk, "No space left on device")]
    [InlineData(Target.FolderIsAFile, "/dev/null")]
    [InlineData(Target.FailingStream, "No space left on device")]
    public void A_log_file_that_fails_says_so_once_on_the_console_and_the_game_goes_on(Target target, string reason)
    {
        // The two device paths exist on Linux, while the stream case runs on any system. Skip.If
        // needs SkippableTheory to report a skip instead of a failure.
        Skip.If(target != Target.FailingStream && !OperatingSystem.IsLinux(), "needs /dev/full and /dev/null");
        var console = new StringWriter();
        using var sink = Open(target, console);

        foreach (var entry in Entries) sink.Write(entry);
        // Disposed before the console is read, so a warning raised while closing is counted as
        // well. The using then disposes the sink a second time, which it has to accept.
        sink.Dispose();

        var lines = console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var line = Assert.Single(lines);
        // The path in the message comes from the sink, so the same check fits the cases opened by
        // path and the one opened on a stream.
        Assert.StartsWith($"[Warning] The log file {sink.Path} cannot be written (", line);
        Assert.Contains(reason, line);
        Assert.Contains("the log goes on on the console only", line);
        Assert.NotNull(sink.Failure);
    }

    [Fact]
    public void A_working_log_file_takes_every_line_and_says_nothing_on_the_console()
    {
        // The folder in this path is not created here, so the sink has to create it before it
        // opens the file.
        var path = Path.Combine(Path.GetTempPath(), "quadrille-log-" + Guid.NewGuid().ToString("N"), "quadrille.log");
        var console = new StringWriter();
        try
        {
            // The sink is closed before the file is read back, so buffered lines have reached the
            // disk.
            using (var sink = new FileLogSink(path, console))
                foreach (var entry in Entries) sink.Write(entry);

            // The entry's number is right-aligned in six columns and the level padded to seven, so
            // messages start in the same column: "Info" gets three spaces of padding plus the
            // separator.
            Assert.Equal(
            [
                "     1 Info    Scene 'Loading' loaded",
                "     2 Warning second",
                "     3 Error   third",
            ], File.ReadAllLines(path));
            Assert.Equal("", console.ToString());
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        }
    }

    [Fact]
    public void Lines_from_the_save_writer_thread_and_the_main_thread_meet_a_failure_without_throwing()
    {
        var console = new StringWriter();
        using var sink = new FileLogSink(new FullDiskStream(failAfterBytes: 200), "quadrille.log", console);

        // Each line takes over 20 bytes, so 200 of them far exceed the 200 bytes allowed and the
        // failure falls amid concurrent writes. Parallel.For rethrows what a body throws, so an
        // escaping exception fails the test.
        Parallel.For(0, 200, i => sink.Write(new LogEntry(LogLevel.Info, $"line {i}", i)));

        Assert.Single(console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>Takes a few bytes, then fails every write and flush the way a full disk does.</summary>
    private sealed class FullDiskStream(int failAfterBytes = 0) : Stream
    {
        private long _written;

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => _written;
        public override long Position { get => _written; set => throw new NotSupportedException(); }

        public override void Write(byte[] buffer, int offset, int count)
        {
            // A block that would pass the limit is refused whole and not counted. With a limit of
            // 200, 150 bytes are taken, then 60 more are refused because 210 is over, and _written
            // stays at 150. With the default of 0, any non-empty write fails.
            if (_written + count > failAfterBytes) throw new IOException("No space left on device");
            _written += count;
        }

        public override void Flush()
        {
        }

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
