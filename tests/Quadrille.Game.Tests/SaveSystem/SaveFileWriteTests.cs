/*
 * Exercises the background save path: overlapping requests, writes that break off, retries and the
 * resulting error lines. SaveWithMoney puts a number in the shared record and requests a save, and
 * MoneyIn reads it back, so the number labels which document reached the disk. Tests swap in a
 * file store whose streams stall, fail or report their bytes, and do so before the save they want
 * to affect. That store also opens the backup's temporary file, so tests that follow the live
 * writes filter with IsLiveTemporary. The task is awaited or Flush is called before any look at
 * the folder.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json;
using Quadrille.Engine.Diagnostics;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.SaveSystem.Serialization;

namespace Quadrille.Game.Tests.SaveSystem;

public class SaveFileWriteTests
{
    /// <summary>
    /// The write may still be running when this returns. Callers either await the task or drop it
    /// and drain the queue with Flush.
    /// </summary>
    private static Task SaveWithMoney(int money)
    {
        SaveData.Instance.Money = money;
        return SerializationManager.Save(SaveController.SaveName);
    }

    /// <summary>
    /// Throws when the text is not JSON or has no integer Money, so a damaged document fails the
    /// test here as well.
    /// </summary>
    private static int MoneyIn(string json) => JsonDocument.Parse(json).RootElement.GetProperty("Money").GetInt32();

    [Fact]
    public async Task Three_saves_within_milliseconds_all_complete_and_the_file_holds_the_last()
    {
        using var t = new SaveTestWorld();
        // The array is filled in order with no await between the requests, so 3 is the newest
        // document when the writes are awaited.
        var tasks = new[] { SaveWithMoney(1), SaveWithMoney(2), SaveWithMoney(3) };

        await Task.WhenAll(tasks).WaitAsync(SaveTestWorld.WriteTimeout);
        Assert.Equal(3, MoneyIn(t.ReadSaveFile()));
        Assert.Empty(t.TemporaryFiles());
    }

    [Fact]
    public async Task Overlapping_slow_writes_never_put_an_older_document_after_a_newer_one()
    {
        using var t = new SaveTestWorld();
        var written = new ConcurrentQueue<int>();
        t.UseFileStore(path =>
        {
            // The stall keeps the first write busy while the other five requests arrive.
            var stream = new FaultyFileStream(path, delayMilliseconds: 60);
            // The backup's stream is slowed too but not recorded, because its copies would mix
            // with the order of the live documents.
            if (!t.IsLiveTemporary(path)) return stream;
            return new ObservedStream(stream, bytes => written.Enqueue(MoneyIn(System.Text.Encoding.UTF8.GetString(bytes))));
        });

        // Select is lazy; ToArray makes all six requests now, before the first await.
        var tasks = Enumerable.Range(1, 6).Select(SaveWithMoney).ToArray();

        await Task.WhenAll(tasks).WaitAsync(SaveTestWorld.WriteTimeout);
        Assert.Equal(6, MoneyIn(t.ReadSaveFile()));
        var order = written.ToArray();
        // Skipped numbers are fine but going back is not: 1, 6 passes, while 1, 6, 5 fails.
        Assert.Equal(order.OrderBy(m => m), order);
        Assert.Equal(6, order[^1]);
        // The first write was already under way; the ones queued behind it collapse into the newest document.
        Assert.True(order.Length < 6, $"writes: {string.Join(",", order)}");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(40)]
    [InlineData(int.MaxValue)]
    public void A_write_broken_off_at_any_point_leaves_the_old_document_whole(int failAfterBytes)
    {
        // The rows break the write at its start, part way through, and at closing.
        using var t = new SaveTestWorld();
        SaveWithMoney(100);
        // Finishes the good save before the failing store goes in, so the text read next is a
        // complete document.
        t.Flush();
        var old = t.ReadSaveFile();
        var attempts = 0;
        t.UseFileStore(path =>
        {
            // Counts each open, live or backup. A total equal to MaxRetries therefore also shows
            // that a failed attempt opens one file and goes no further.
            Interlocked.Increment(ref attempts);
            // int.MaxValue: the whole document reaches the temporary file, then closing it fails.
            return failAfterBytes == int.MaxValue
                ? new FailingOnDisposeStream(path)
                : new FaultyFileStream(path, failAfterBytes);
        });

        SaveWithMoney(200);
        t.Flush();

        Assert.Equal(old, t.ReadSaveFile());
        Assert.Equal(SerializationManager.MaxRetries, attempts);
        Assert.Equal("Save failed after maximum retries: No space left on device", Assert.Single(t.Log.Messages(LogLevel.Error)));
        // Each failed attempt has to remove its own partial file.
        Assert.Empty(t.TemporaryFiles());
    }

    [Fact]
    public void A_write_that_fails_once_is_retried_after_the_delay_and_lands()
    {
        using var t = new SaveTestWorld();
        var attempts = new ConcurrentQueue<long>();
        t.UseFileStore(path =>
        {
            // The backup opens normally and stays out of the count, which would otherwise exceed
            // two.
            if (!t.IsLiveTemporary(path)) return File.Create(path);
            attempts.Enqueue(Stopwatch.GetTimestamp());
            // The timestamp is queued first, so the first open sees a count of 1 and gets the
            // stream that fails after 10 bytes; the second sees 2 and gets a plain file.
            return attempts.Count == 1 ? new FaultyFileStream(path, failAfterBytes: 10) : File.Create(path);
        });

        SaveWithMoney(250);
        t.Flush();

        Assert.Equal(250, MoneyIn(t.ReadSaveFile()));
        Assert.Empty(t.Log.Messages(LogLevel.Error));
        var times = attempts.ToArray();
        Assert.Equal(2, times.Length);
        // Both times are taken at opening, so the gap spans the broken write and the delay. The 5
        // ms of slack allows for timer rounding.
        Assert.True(Stopwatch.GetElapsedTime(times[0], times[1]) >= TimeSpan.FromMilliseconds(SerializationManager.DelayBetweenRetries - 5));
    }

    /// <summary>
    /// UnauthorizedAccessException does not derive from IOException, so the two rows check that
    /// both types are retried and reported alike.
    /// </summary>
    public static TheoryData<string, Exception> WritesThatCannotLand => new()
    {
        { "disk full", new IOException("No space left on device") },
        { "read-only folder", new UnauthorizedAccessException("Access to the path '/data/saves' is denied.") },
    };

    [Theory]
    [MemberData(nameof(WritesThatCannotLand))]
    public void A_write_that_cannot_land_is_tried_three_times_and_reported_in_one_line_without_a_stack_trace(string what, Exception error)
    {
        using var t = new SaveTestWorld();
        var attempts = 0;
        // The opener itself throws, so unlike the failing streams this leaves no temporary file at
        // all.
        t.UseFileStore(_ =>
        {
            Interlocked.Increment(ref attempts);
            throw error;
        });

        SaveWithMoney(10);
        t.Flush();

        Assert.Equal(SerializationManager.MaxRetries, attempts);
        Assert.False(File.Exists(t.SavePath), what);
        var line = Assert.Single(t.Log.Messages(LogLevel.Error));
        // Comparing the whole line, not just its start, is what rules out a stack trace.
        Assert.Equal("Save failed after maximum retries: " + error.Message, line);
        // SaveFailure holds the bare message, without the prefix used in the log.
        Assert.Equal(error.Message, SerializationManager.SaveFailure);
    }

    [Fact]
    public void An_unexpected_error_ends_the_save_at_once_and_is_reported()
    {
        using var t = new SaveTestWorld();
        var attempts = 0;
        t.UseFileStore(_ =>
        {
            Interlocked.Increment(ref attempts);
            // This type is neither of the two that are retried, so one open and one error line are
            // expected.
            throw new NotSupportedException("The stream does not support writing.");
        });

        SaveWithMoney(10);
        t.Flush();

        Assert.Equal(1, attempts);
        Assert.False(File.Exists(t.SavePath));
        Assert.Contains("The stream does not support writing.", Assert.Single(t.Log.Messages(LogLevel.Error)));
    }

    [Fact]
    public async Task The_document_is_taken_at_the_moment_of_the_request()
    {
        using var t = new SaveTestWorld();
        t.SlowWrites(30);

        var task = SaveWithMoney(8);
        // Changed while the write is still stalled: a save that serialized the record late would
        // put 9000 in the file instead of 8.
        SaveData.Instance.Money = 9000;

        await task.WaitAsync(SaveTestWorld.WriteTimeout);
        Assert.Equal(8, MoneyIn(t.ReadSaveFile()));
    }

    /// <summary>Passes writes through and reports each whole document written.</summary>
    private sealed class ObservedStream(Stream inner, Action<byte[]> written) : Stream
    {
        /// <summary>
        /// A document may arrive in several writes, so the pieces are gathered here until the
        /// stream is closed.
        /// </summary>
        private readonly MemoryStream _copy = new();

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // The file comes first: if this write throws, the bytes are not added to the copy.
            inner.Write(buffer);
            _copy.Write(buffer);
        }

        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                // Closes the file before reporting, so a document whose closing fails is never
                // reported. The callback runs on whichever thread disposes the stream, hence the
                // concurrent queue in the test.
                inner.Dispose();
                written(_copy.ToArray());
            }
            base.Dispose(disposing);
        }
    }

    /// <summary>Takes the whole document, then fails to close, as a disk that fills on the last flush.</summary>
    private sealed class FailingOnDisposeStream(string path) : Stream
    {
        /// <summary>
        /// FileMode.Create empties a leftover file, so a retry on the same path starts from
        /// nothing.
        /// </summary>
        private readonly FileStream _inner = new(path, FileMode.Create, FileAccess.Write, FileShare.None);
        private bool _disposed;

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => _inner.Length;
        public override long Position { get => _inner.Position; set => throw new NotSupportedException(); }
        public override void Write(byte[] buffer, int offset, int count) => _inner.Write(buffer, offset, count);
        public override void Write(ReadOnlySpan<byte> buffer) => _inner.Write(buffer);
        public override void Flush() => _inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            // Makes the failure come once; a repeated Dispose returns quietly.
            if (_disposed) return;
            _disposed = true;
            // The handle is released before the exception is thrown, so the temporary file can
            // still be deleted or opened again.
            _inner.Dispose();
            base.Dispose(disposing);
            if (disposing) throw new IOException("No space left on device");
        }
    }
}
