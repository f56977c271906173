/*
 * Checks how a save file that is cut short, empty, oversized or filled with wrong values is
 * handled at start-up, and when a written save becomes the backup. The damaged text, and sometimes
 * a backup, is written before CreateController, because the controller reads the file as it is
 * made. The tests then compare the SaveData record, the log and the copy kept under CorruptSuffix.
 */
using System.Text;
using System.Text.Json;
using Quadrille.Engine.Diagnostics;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.SaveSystem.Serialization;

namespace Quadrille.Game.Tests.SaveSystem;

public class DamagedSaveTests
{
    /// <summary>
    /// Gives the same text on each call, which the tests rely on when they compare a file with a
    /// second GoodSave(). Level 6, Money 500 and FirstTime false differ from the defaults, so they
    /// show whether this record was loaded.
    /// </summary>
    private static string GoodSave()
    {
        var data = new SaveData { Level = 6, LastPlayedLevel = 6, Money = 500, IsFirstTime = false };
        data.MissionModeSave.FirstTime = false;
        data.MissionModeSave.CurrentScore = 120;
        return SaveJson.SerializeToString(data);
    }

    // Over the size bound, yet a valid document: one long offer list, as the outside attack wrote.
    private static string HugeSave()
    {
        // The entries are plain ASCII, so the character count compared with MaxSaveFileBytes
        // equals the byte count. The last entry goes on without a comma to keep the JSON valid.
        var text = new StringBuilder("{ \"Money\": 777, \"MissionModeSave\": { \"SpawnTags\": [");
        while (text.Length <= SerializationManager.MaxSaveFileBytes) text.Append("\"LShapeL\", ");
        return text.Append("\"LShapeL\"] } }").ToString();
    }

    /// <summary>
    /// Names that match no case here go to SaveFixtures.Damaged, which is how the .json names in
    /// the tests are resolved.
    /// </summary>
    private static string Damaged(string kind) => kind switch
    {
        "truncated" => GoodSave()[..(GoodSave().Length / 2)],
        "null" => "null",
        "empty" => "{}",
        "huge" => HugeSave(),
        _ => SaveFixtures.Damaged(kind),
    };

    private static int MoneyIn(string json) => JsonDocument.Parse(json).RootElement.GetProperty("Money").GetInt32();

    [Fact]
    public void A_save_that_reads_back_as_written_becomes_the_backup()
    {
        using var t = new SaveTestWorld();
        t.CreateController();
        SaveData.Instance.Money = 30;

        SaveController.RequestSave();
        t.Flush();

        Assert.Equal(t.ReadSaveFile(), File.ReadAllText(t.BackupPath));
        Assert.Equal(30, MoneyIn(File.ReadAllText(t.BackupPath)));
    }

    [Fact]
    public void A_save_that_does_not_read_back_as_written_leaves_the_backup_as_it_was()
    {
        using var t = new SaveTestWorld();
        t.CreateController();
        SaveData.Instance.Money = 30;
        SaveController.RequestSave();
        t.Flush();
        var good = File.ReadAllText(t.BackupPath);
        // A disk that takes the write and hands back something else.
        t.UseFileStore(path => new GarblingStream(path));

        SaveData.Instance.Money = 31;
        SaveController.RequestSave();
        t.Flush();

        // A garbled file gives null here, since its opening brace 0x7B is stored as 0x7C and no
        // longer parses; null is not 31, so the check passes.
        Assert.NotEqual(31, TryMoney(t.ReadSaveFile()));
        Assert.Equal(good, File.ReadAllText(t.BackupPath));
    }

    /// <summary>
    /// Each row pairs a kind of damage with the level and part of the line it must log. Text that
    /// is cut short or too large is an error; text that parses but is empty, misspelt or out of
    /// range is a warning.
    /// </summary>
    [Theory]
    [InlineData("truncated", LogLevel.Error, "Load failed: ")]
    [InlineData("null", LogLevel.Warning, "holds null instead of a record")]
    [InlineData("empty", LogLevel.Warning, "holds an empty record")]
    [InlineData("huge", LogLevel.Error, "Load failed: the file holds")]
    [InlineData("money-misspelt.json", LogLevel.Warning, "members the game does not know, which were ignored: Mony, MissionModeSave.FirstTme")]
    [InlineData("level-negative.json", LogLevel.Warning, "impossible Level, -1")]
    public void A_damaged_save_starts_from_the_backup_and_says_so(string damage, LogLevel level, string message)
    {
        using var t = new SaveTestWorld();
        var damaged = Damaged(damage);
        t.WriteSaveFile(damaged);
        File.WriteAllText(t.BackupPath, GoodSave());

        t.CreateController();
        t.Flush();

        Assert.Contains(t.Log.Messages(level), m => m.Contains(message));
        Assert.Contains("Play starts from the backup save at " + t.BackupPath + ".", t.Log.Messages(LogLevel.Warning));
        Assert.Equal((6, 500, false), (SaveData.Instance.Level, SaveData.Instance.Money, SaveData.Instance.MissionModeSave.FirstTime));
        Assert.Equal(damaged, File.ReadAllText(t.SavePath + SerializationManager.CorruptSuffix));
        Assert.Equal(GoodSave(), t.ReadSaveFile());
    }

    /// <summary>
    /// These documents parse, so no error may be logged. The misspelt one still yields Level 6, and
    /// the other two leave the default 0.
    /// </summary>
    [Theory]
    [InlineData("null", "holds null instead of a record")]
    [InlineData("empty", "holds an empty record")]
    [InlineData("money-misspelt.json", "members the game does not know, which were ignored: Mony, MissionModeSave.FirstTme")]
    public void Without_a_backup_a_document_that_parses_but_loses_data_is_logged_and_kept_aside(string damage, string warning)
    {
        using var t = new SaveTestWorld();
        var damaged = Damaged(damage);
        t.WriteSaveFile(damaged);

        t.CreateController();

        Assert.Contains(t.Log.Messages(LogLevel.Warning), m => m.Contains(warning));
        Assert.Empty(t.Log.Messages(LogLevel.Error));
        Assert.Equal(damaged, File.ReadAllText(t.SavePath + SerializationManager.CorruptSuffix));
        // What the document did hold still counts.
        Assert.Equal(damage == "money-misspelt.json" ? 6 : 0, SaveData.Instance.Level);
    }

    [Fact]
    public void A_save_far_larger_than_any_real_one_is_kept_aside_unread_with_one_line()
    {
        using var t = new SaveTestWorld();
        var huge = HugeSave();
        t.WriteSaveFile(huge);

        t.CreateController();

        // The file holds 777, so 0 shows that nothing of the document was taken over.
        Assert.Equal(0, SaveData.Instance.Money);
        Assert.Empty(SaveData.Instance.MissionModeSave.SpawnTags);
        var error = Assert.Single(t.Log.Messages(LogLevel.Error));
        Assert.StartsWith("Load failed: the file holds " + Encoding.UTF8.GetByteCount(huge) + " bytes", error);
        Assert.Single(t.Log.Messages(LogLevel.Warning));
        Assert.Equal(huge, File.ReadAllText(t.SavePath + SerializationManager.CorruptSuffix));
    }

    [Fact]
    public void Many_faults_of_one_kind_give_one_line_with_a_count()
    {
        using var t = new SaveTestWorld();
        var data = new SaveData();
        // RemainingScore runs from -1 down to -5000, so the log must name -1 as the first value
        // and count 5000.
        for (var i = 0; i < 5000; i++) data.MissionModeSave.CollectItemDatas.Add(new CollectItemSaveData(1, -1 - i));
        var json = SaveJson.SerializeToString(data);
        var members = string.Concat(Enumerable.Range(0, 300).Select(i => $"\"Extra{i}\": {i}, "));
        // json[1..] drops the opening brace, so the 300 extra members can go in front of the real
        // ones within one object. The log names five of them and counts the other 295.
        t.WriteSaveFile("{ " + members + json[1..]);

        t.CreateController();

        Assert.Equal(
        [
            "The save file has members the game does not know, which were ignored: Extra0, Extra1, Extra2, Extra3, Extra4 and 295 more",
            "The save file holds 5000 impossible values of MissionModeSave.CollectItemDatas[].RemainingScore (the first: -1); each goes on as the nearest sound value.",
            "The damaged save file was kept at " + t.SavePath + SerializationManager.CorruptSuffix,
        ], t.Log.Messages(LogLevel.Warning));
        Assert.All(SaveData.Instance.MissionModeSave.CollectItemDatas, c => Assert.Equal(0, c.RemainingScore));
    }

    /// <summary>
    /// Returns null for text that does not parse. A document that parses but has no Money still
    /// throws, as only JsonException is caught.
    /// </summary>
    private static int? TryMoney(string json)
    {
        try
        {
            return MoneyIn(json);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>Takes every byte and writes it one higher, as a failing disk would, without any error.</summary>
    private sealed class GarblingStream(string path) : WriteThroughStream(File.Create(path))
    {
        /// <summary>
        /// The length stays the same, so a check of size alone would not notice the change; the
        /// content has to be compared.
        /// </summary>
        public override void Write(ReadOnlySpan<byte> buffer) => Inner.Write(buffer.ToArray().Select(b => (byte)(b + 1)).ToArray());
    }
}
