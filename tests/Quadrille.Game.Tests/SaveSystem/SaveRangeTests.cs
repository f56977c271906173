/*
 * Pins what happens at the ends of the number ranges, both when a file holds an impossible value
 * and when play pushes a value past its limit. The load tests put a damaged fixture at the save
 * path, start a controller or a whole game, and compare the mended record, the warning and the
 * files. The play tests start MoneyManager or a LevelScene from an extreme value and check both
 * the record and the saved text. With MoneyManager the starting value is set after the controller
 * is created, since creating it runs a load.
 */
using System.Numerics;
using System.Text.Json;
using Quadrille.Engine.Diagnostics;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;
using Quadrille.Game.Managers.LevelSystem;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.SaveSystem.Serialization;
using Quadrille.Game.Tests.LevelSystem;
using Quadrille.Game.UI;
using Quadrille.Testing;

namespace Quadrille.Game.Tests.SaveSystem;

public class SaveRangeTests
{
    /// <summary>
    /// Gives numbers and lists one text form so that a single theory can compare them. Nested
    /// fields use literal names because nameof yields only the last part. An unknown name throws,
    /// so a mistyped row cannot pass.
    /// </summary>
    private static string ValueOf(SaveData data, string field) => field switch
    {
        nameof(SaveData.Level) => data.Level.ToString(),
        nameof(SaveData.Money) => data.Money.ToString(),
        "MissionModeSave.CurrentScore" => data.MissionModeSave.CurrentScore.ToString(),
        // Kind and count of each gem goal.
        "MissionModeSave.CollectItemDatas" => string.Join(" ", data.MissionModeSave.CollectItemDatas.Select(c => $"{c.CollectItemType}:{c.RemainingScore}")),
        _ => throw new ArgumentOutOfRangeException(nameof(field)),
    };

    [Theory]
    [InlineData("level-negative.json", "Level", "0", "The save file holds an impossible Level, -1; play goes on with 0.")]
    [InlineData("level-past-the-last-number.json", "Level", "2147483646", "impossible Level, 2147483647; play goes on with 2147483646.")]
    [InlineData("money-negative.json", "Money", "0", "impossible Money, -250; play goes on with 0.")]
    [InlineData("gem-counts-negative.json", "MissionModeSave.CurrentScore", "0", "impossible MissionModeSave.CurrentScore, -90")]
    [InlineData("gem-counts-negative.json", "MissionModeSave.CollectItemDatas", "0:0", "impossible MissionModeSave.CollectItemDatas[].CollectItemType, 99; that entry is left out.")]
    public void An_impossible_value_is_reported_the_file_kept_aside_and_play_goes_on_with_the_nearest_sound_value(
        string fixture, string field, string mended, string warning)
    {
        using var t = new SaveTestWorld();
        var text = SaveFixtures.Damaged(fixture);
        t.WriteSaveFile(text);

        t.CreateController();
        // Nothing here asks for a save; the load itself queues the mended record, and this waits
        // for it.
        t.Flush();

        // For the gem goals, "0:0" means that one entry of kind 0 with count 0 remains after the
        // entry of kind 99 is dropped.
        Assert.Equal(mended, ValueOf(SaveData.Instance, field));
        // Matched by fragment because one fixture can give several warnings, as the two gem rows
        // show.
        Assert.Contains(t.Log.Messages(LogLevel.Warning), m => m.Contains(warning));
        Assert.Empty(t.Log.Messages(LogLevel.Error));
        Assert.Equal(text, File.ReadAllText(t.SavePath + SerializationManager.CorruptSuffix));
        // The mended record is on disk at once: a kill before the next save does not fall back to nothing.
        Assert.Equal(SaveJson.SerializeToString(SaveData.Instance), t.ReadSaveFile());
        Assert.Equal(t.ReadSaveFile(), File.ReadAllText(t.BackupPath));
    }

    [Theory]
    [InlineData("level-negative.json", "Lvl. 1")]
    [InlineData("level-past-the-last-number.json", "Lvl. 2147483647")]
    public void A_save_with_a_level_number_play_cannot_reach_still_opens_a_level_with_a_caption_that_is_a_number(string fixture, string caption)
    {
        var folder = GameHarness.NewDataDirectory();
        Directory.CreateDirectory(Path.Combine(folder, "saves"));
        // The file has to be there before the boot, which loads it. The path is spelled out
        // because no SaveTestWorld exists to supply it.
        File.WriteAllText(Path.Combine(folder, "saves", "save.save"), SaveFixtures.Damaged(fixture));

        using var h = GameHarness.BootGame(dataDirectory: folder);

        // The caption shows Level plus one: 0 gives 1, and 2147483646 gives 2147483647. A Level of
        // int.MaxValue would overflow here, which is why mending stops one below it.
        Assert.Equal(caption, h.Find<Quadrille.Game.UI.GamePlayScreen>().levelText!.Text);
        Assert.Empty(h.Log.Messages(LogLevel.Error));
        SerializationManager.WaitForPendingWrites(SaveTestWorld.WriteTimeout);
    }

    [Theory]
    [InlineData(int.MaxValue, 25, int.MaxValue)]
    [InlineData(int.MaxValue - 10, 100, int.MaxValue)]
    [InlineData(30, -50, 0)]
    [InlineData(30, 20, 50)]
    public void Coins_stop_at_the_ends_instead_of_wrapping(int coins, int change, int after)
    {
        using var t = new SaveTestWorld();
        var money = new MoneyManager();
        t.CreateController(money);
        SaveData.Instance.Money = coins;

        money.IncreaseMoney(change, Vector2.Zero);
        // Flush only waits, so the change of coins must have requested the save itself. Unchecked,
        // 2147483637 + 100 would wrap to -2147483559, and 30 - 50 would leave -20.
        t.Flush();

        Assert.Equal(after, SaveData.Instance.Money);
        Assert.Equal(after, JsonDocument.Parse(t.ReadSaveFile()).RootElement.GetProperty("Money").GetInt32());
    }

    [Fact]
    public void A_win_reward_on_a_full_purse_keeps_the_full_purse()
    {
        using var t = new SaveTestWorld();
        var money = new MoneyManager();
        t.CreateController(money);
        SaveData.Instance.Money = int.MaxValue;

        money.WinMissionMoney();
        t.Flush();

        // The trailing comma marks the end of the number, so a longer one cannot match.
        Assert.Contains("\"Money\": 2147483647,", t.ReadSaveFile());
    }

    [Fact]
    public void Winning_on_the_last_level_number_keeps_it()
    {
        using var scene = new LevelScene(LevelScene.NumberedLevels(2));
        // Set before Load so that the scene starts from this level, far beyond the two in its
        // list.
        scene.Save.Level = SaveData.MaxLevel;
        scene.Load().Step(3);

        scene.Bus.Fire(new OnWin());
        // Runs the clock just past NextLevelDelay, so the move to the next level has had its
        // chance to raise the number.
        scene.StepSeconds(LevelManager.NextLevelDelay + 0.1f);
        scene.T.Flush();

        Assert.Equal(SaveData.MaxLevel, scene.Save.Level);
        Assert.Contains("\"Level\": 2147483646,", scene.T.ReadSaveFile());
    }
}
