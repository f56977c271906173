/*
 * Checks a log capture with two bounds: one for the most recent lines of every level, one for
 * warnings and errors, which are kept from the start of the run. The tests overrun one bound, the
 * other or neither, and check which questions are still answered. A question whose answer could
 * depend on a dropped line must throw.
 */
using Quadrille.Engine.Diagnostics;

namespace Quadrille.Engine.Tests.Platform;

public class CaptureLogSinkTests
{
    /// <summary>
    /// Writes one error and one info line ahead of the numbered ones, so the sink receives lines +
    /// 2 entries in all.
    /// </summary>
    private static CaptureLogSink Written(int lines, int capacity = 4, int problemCapacity = 2)
    {
        var log = new CaptureLogSink(capacity, problemCapacity);
        log.Write(new LogEntry(LogLevel.Error, "early error", 0));
        log.Write(new LogEntry(LogLevel.Info, "early line", 0));
        for (var i = 0; i < lines; i++) log.Write(new LogEntry(LogLevel.Info, $"line {i}", i));
        return log;
    }

    [Fact]
    public void A_long_run_keeps_its_last_lines_and_its_first_problems_and_counts_the_rest()
    {
        var log = Written(1000);

        Assert.Equal(1002, log.Written);
        Assert.Equal(["line 996", "line 997", "line 998", "line 999"], log.Recent.Select(e => e.Message));
        // An old error is not pushed out by the chatter after it.
        Assert.Equal(["early error"], log.Messages(LogLevel.Error));
        Assert.True(log.Contains("early error"));
        Assert.True(log.Contains("line 998", LogLevel.Info));
    }

    [Fact]
    public void Once_lines_were_let_go_a_question_about_the_whole_run_throws_rather_than_answer_from_part_of_it()
    {
        var log = Written(10);

        Assert.Throws<InvalidOperationException>(() => log.Entries);
        // ToList makes the query run inside the assertion, even if the sequence is lazy.
        Assert.Throws<InvalidOperationException>(() => log.Messages(LogLevel.Info).ToList());
        // "Not there" can only be said for the whole run.
        Assert.Throws<InvalidOperationException>(() => log.Contains("early line"));
        // Only one problem was written against a bound of 2, so none was dropped and 'no warnings'
        // is certain.
        Assert.Empty(log.Messages(LogLevel.Warning));

        // Clearing also forgets that lines were dropped, so whole-run questions are answered
        // again.
        log.Clear();
        log.Write(new LogEntry(LogLevel.Info, "after", 1));
        Assert.Equal(["after"], log.Entries.Select(e => e.Message));
        Assert.False(log.Contains("early error"));
    }

    [Fact]
    public void Warnings_and_errors_beyond_their_own_bound_make_a_no_error_question_throw()
    {
        var log = new CaptureLogSink(capacity: 4, problemCapacity: 2);
        for (var i = 0; i < 3; i++) log.Write(new LogEntry(LogLevel.Warning, $"warning {i}", i));

        // The third warning exceeds the bound of 2. What was dropped could have been an error, so
        // an empty answer would be a guess; a warning that was kept can still be confirmed.
        Assert.Throws<InvalidOperationException>(() => log.Messages(LogLevel.Error).ToList());
        Assert.True(log.Contains("warning 0", LogLevel.Warning));
    }

    [Fact]
    public void Within_its_bound_the_capture_answers_for_everything_as_it_always_did()
    {
        // Four entries in a capacity of 8: nothing is dropped.
        var log = Written(2, capacity: 8);

        Assert.Equal(["early error", "early line", "line 0", "line 1"], log.Entries.Select(e => e.Message));
        Assert.False(log.Contains("nothing like it"));
        Assert.Equal(["early line", "line 0", "line 1"], log.Messages(LogLevel.Info));
    }
}
