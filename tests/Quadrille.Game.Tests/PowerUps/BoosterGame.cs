using System.Numerics;
using Quadrille.Engine.Platform;
using Quadrille.Engine.UI;
using Quadrille.Game.GamePlay;
using Quadrille.Game.GamePlay.PowerUps;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Managers;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.SaveSystem.Serialization;
using Quadrille.Game.Scenes.Parts;
using Quadrille.Game.Tests.CloseAndReopen;
using Quadrille.Testing;

namespace Quadrille.Game.Tests.PowerUps;

/// <summary>
/// The game booted on a save of the player's own: a saved level, coins and booster counts. The boosters are worked
/// through the pointer on their real buttons.
/// </summary>
internal static class BoosterGame
{
    public const int Playable = 11; // level 12: every booster open, not a fifth level, a 6 × 6 board and a target far off

    /// <summary>
    /// Boots on a save with the given level (0-based), coins and counts by tag; a count not given is asked for the
    /// first time in play, so it comes free.
    /// </summary>
    public static GameHarness Boot(int level = Playable, int money = 0, IReadOnlyDictionary<string, int>? counts = null, int seed = 3,
        int screenWidth = 540, int screenHeight = 960, bool firstUses = false, bool closeHardLevelPopup = true)
    {
        var folder = GameHarness.NewDataDirectory();
        Directory.CreateDirectory(Path.Combine(folder, "saves"));
        var items = string.Join(", ", (counts ?? new Dictionary<string, int>()).Select(c => $$"""{ "itemTag": "{{c.Key}}", "availableCount": {{c.Value}} }"""));
        var first = firstUses ? "true" : "false";
        File.WriteAllText(Path.Combine(folder, "saves", "save.save"), $$"""
            { "Level": {{level}}, "LastPlayedLevel": -1, "IsFirstTime": false, "Money": {{money}},
              "InventoryItems": [ {{items}} ], "firstTimeUndo": {{first}}, "firstTimeShuffle": {{first}} }
            """);
        var h = GameHarness.BootGame(seed, folder, screenWidth: screenWidth, screenHeight: screenHeight, closeHardLevelPopup: closeHardLevelPopup);
        var ready = new PointerPlayer(h).WaitForOffer();
        if (!ready)
        {
            h.Dispose();
            throw new InvalidOperationException("The game did not reach play with an offer.");
        }
        return h;
    }

    public static T Find<T>(GameHarness h) where T : PowerUp => h.Find<T>();

    public static IReadOnlyList<PowerUp> Row(GameHarness h)
        => [h.Find<Bomb>(), h.Find<HVExplode>(), h.Find<Shuffle>(), h.Find<Undo>()];

    public static int Count(string tag) => SaveData.Instance.InventoryItems.Single(i => i.itemTag == tag).availableCount;

    /// <summary>A tap in the middle of an element, as a finger would land on it.</summary>
    public static void Press(GameHarness h, Selectable? element)
        => h.Tap(element!.GetComponent<RectTransform>()!.GetScreenRect().Center);

    public static void Press(GameHarness h, PowerUp booster) => Press(h, booster.button);

    /// <summary>A tap on the board at the centre of a cell.</summary>
    public static void TapCell(GameHarness h, int x, int y)
    {
        var grid = h.Resolve<GridController>().Grid!;
        var key = grid.GetNodeWithoutCoord(x, y)!;
        h.Tap(h.ToScreen(new Vector3(key.XPos + 0.5f, key.YPos - 0.5f, 0f)));
    }

    /// <summary>The save file as it is on disk once the writes asked for so far are done.</summary>
    public static SaveData OnDisk(GameHarness h)
    {
        SerializationManager.WaitForPendingWrites(TimeSpan.FromSeconds(10));
        return SaveJson.Deserialize(File.ReadAllText(Path.Combine(h.DataDirectory, "saves", "save.save")))!;
    }

    public static int CountOnDisk(GameHarness h, string tag) => OnDisk(h).InventoryItems.Single(i => i.itemTag == tag).availableCount;

    public static IEnumerable<string> DesignEvents(GameHarness h)
        => ((DesktopAnalytics)h.World.Platform.Analytics).Events.Where(e => e.Kind == AnalyticsEventKind.Design).Select(e => e.Name!);

    public static Dictionary<string, int> Counts(int bomb, int fireworks, int shuffle, int undo) => new()
    {
        [PowerUpSetup.BombTag] = bomb,
        [PowerUpSetup.FireworksTag] = fireworks,
        [PowerUpSetup.ShuffleTag] = shuffle,
        [PowerUpSetup.UndoTag] = undo,
    };

    /// <summary>Every half-edge of the board by node and direction, for comparing boards.</summary>
    public static List<string> HalfEdges(Grid grid)
        => grid.AllNodes().SelectMany(n => n.UsedDirectionsList.Select(d => $"{n.X},{n.Y} {d}")).Order().ToList();

    public static List<string> Boxes(Grid grid)
        => grid.AllNodes().Where(n => n.InBox is not null).Select(n => $"{n.X},{n.Y}").Order().ToList();
}
