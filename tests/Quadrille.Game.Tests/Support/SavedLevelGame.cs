using Quadrille.Game.SaveSystem.Serialization;
using Quadrille.Testing;

namespace Quadrille.Game.Tests.Support;

/// <summary>
/// The whole program booted into play at a saved mission level, from a save file of two fields written before the
/// start, as a player who has got that far starts it. The data folder goes with it.
/// </summary>
internal sealed class SavedLevelGame : IDisposable
{
    private readonly string _folder;

    private SavedLevelGame(string folder, GameHarness harness)
    {
        _folder = folder;
        H = harness;
    }

    public GameHarness H { get; }

    /// <param name="savedLevel">The save's <c>Level</c>: the player-facing level is one more.</param>
    public static SavedLevelGame Boot(int savedLevel, int seed)
    {
        var folder = GameHarness.NewDataDirectory();
        Directory.CreateDirectory(Path.Combine(folder, "saves"));
        File.WriteAllText(Path.Combine(folder, "saves", "save.save"), $$"""{ "Level": {{savedLevel}}, "IsFirstTime": false }""");
        try
        {
            return new SavedLevelGame(folder, GameHarness.BootGame(seed, folder));
        }
        catch
        {
            Directory.Delete(folder, recursive: true);
            throw;
        }
    }

    public void Dispose()
    {
        try
        {
            SerializationManager.WaitForPendingWrites(TimeSpan.FromSeconds(10));
            H.Dispose();
        }
        finally
        {
            if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
        }
    }
}
