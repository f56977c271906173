/*
 * Checks loading and saving of the desktop preferences against an in-memory store. Loading falls
 * back to defaults when the document is missing or unusable, and setting a changed value writes
 * straight away. The store counts writes and can be told to fail, while the captured log shows
 * what was reported.
 */
using System.Text;
using Quadrille.Engine.Diagnostics;
using Quadrille.Engine.Platform;
using Xunit;

namespace Quadrille.Engine.Tests.Platform;

/// <summary>The desktop player's choices: kept whole in their own document, and a damaged one never stops the game.</summary>
public sealed class DesktopPreferencesTests
{
    private const string Folder = "/data";
    private static readonly string Path = DesktopPreferences.PathIn(Folder);

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so store and log start empty
    /// every time.
    /// </summary>
    private readonly MemorySaveStore _store = new();
    private readonly CaptureLogSink _log = new();

    /// <summary>This test's lines go to its own log.</summary>
    private void UseLog()
    {
        var hub = new LogHub();
        hub.AddSink(_log);
        Log.Use(hub);
    }

    [Fact]
    public void The_pause_is_on_in_a_new_folder_and_a_change_is_written_at_once_and_read_back()
    {
        UseLog();
        var preferences = DesktopPreferences.Load(_store, Folder);
        Assert.True(preferences.PauseInBackground);
        // Nothing is written for a choice never made.
        Assert.Equal(0, _store.Writes);

        preferences.PauseInBackground = false;
        Assert.Equal(1, _store.Writes);
        Assert.False(DesktopPreferences.Load(_store, Folder).PauseInBackground);
        // Setting the value it already has must not write, so the count stays at 1.
        preferences.PauseInBackground = false;
        Assert.Equal(1, _store.Writes);

        preferences.PauseInBackground = true;
        Assert.True(DesktopPreferences.Load(_store, Folder).PauseInBackground);
        Assert.Empty(_log.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// Only text that is not valid JSON gives a warning. Valid JSON of the wrong shape, with the
    /// wrong value type or without the key, falls back to the default silently.
    /// </summary>
    [Theory]
    [InlineData("{ \"pauseInBackground\": fals", true)]
    [InlineData("[false]", false)]
    [InlineData("{ \"pauseInBackground\": \"no\" }", false)]
    [InlineData("{ \"something\": 1 }", false)]
    public void A_document_the_game_cannot_use_gives_the_defaults(string text, bool warned)
    {
        UseLog();
        _store[Path] = Encoding.UTF8.GetBytes(text);
        Assert.True(DesktopPreferences.Load(_store, Folder).PauseInBackground);
        Assert.Equal(warned, _log.Messages(LogLevel.Warning).Any(m => m.Contains(DesktopPreferences.FileName, StringComparison.Ordinal)));
    }

    [Fact]
    public void A_write_that_fails_keeps_the_choice_for_the_run_and_says_so()
    {
        UseLog();
        var preferences = DesktopPreferences.Load(_store, Folder);
        // The setter must catch this exception: the new value stays in memory and the failure is
        // only logged.
        _store.WriteFault = _ => new IOException("disk full");
        preferences.PauseInBackground = false;
        Assert.False(preferences.PauseInBackground);
        Assert.Contains(_log.Messages(LogLevel.Warning), m => m.Contains("disk full", StringComparison.Ordinal));
    }
}
