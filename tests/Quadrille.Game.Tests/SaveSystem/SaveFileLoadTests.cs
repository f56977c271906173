/*
 * Checks how the text at the save path becomes the shared SaveData.Instance when the file is
 * absent, partial, cut short, of the wrong type, JSON null or led by a byte order mark. Each test
 * creates a SaveTestWorld first, since that resets the static record and supplies the paths, then
 * writes raw text and loads it through a new controller or by calling SerializationManager.Load.
 * Results are read from SaveData.Instance, the captured log and the files left in the folder.
 * Saves are written in the background, so a test that saves calls Flush before it reads the file.
 */
using Quadrille.Engine.Diagnostics;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.SaveSystem.Serialization;

namespace Quadrille.Game.Tests.SaveSystem;

public class SaveFileLoadTests
{
    /// <summary>
    /// Runs a changed fresh record through the same serializer as the game, so comparing with this
    /// text covers every serialized field and not just the changed one.
    /// </summary>
    private static string DefaultsWith(Action<SaveData> change)
    {
        var data = new SaveData();
        change(data);
        return SaveJson.SerializeToString(data);
    }

    [Fact]
    public void First_launch_warns_runs_on_defaults_and_the_first_save_creates_folder_and_file()
    {
        using var t = new SaveTestWorld();
        var controller = t.CreateController();

        Assert.True(controller.LoadingDone);
        Assert.Contains("Save file not found at " + t.SavePath, t.Log.Messages(LogLevel.Warning));
        Assert.Empty(t.Log.Messages(LogLevel.Error));
        var data = SaveData.Instance;
        Assert.True(data.IsFirstTime);
        Assert.Equal(0, data.Level);
        Assert.Equal(0, data.Money);
        foreach (var snapshot in new[] { data.MissionModeSave, data.InfiniteModeSave })
        {
            Assert.True(snapshot.FirstTime);
            Assert.Null(snapshot.TagsList);
            Assert.Null(snapshot.TagsPoses);
        }
        // Loading alone must not touch the disk; the folder appears only with the save below.
        Assert.False(Directory.Exists(t.SaveFolder));

        controller.Save(default, false);
        t.Flush();

        Assert.True(File.Exists(t.SavePath));
        Assert.Equal(SaveJson.SerializeToString(new SaveData()), t.ReadSaveFile());
    }

    [Fact]
    public void A_file_holding_only_money_loads_it_and_keeps_every_other_default()
    {
        using var t = new SaveTestWorld();
        t.WriteSaveFile("{ \"Money\": 300 }");

        t.CreateController();

        Assert.Equal(DefaultsWith(d => d.Money = 300), SaveJson.SerializeToString(SaveData.Instance));
        Assert.Empty(t.Log.Messages(LogLevel.Warning));
        Assert.Empty(t.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_truncated_file_logs_the_parser_error_starts_on_defaults_and_is_kept_aside()
    {
        using var t = new SaveTestWorld();
        var good = DefaultsWith(d =>
        {
            d.Money = 950;
            d.Level = 14;
        });
        // Half of the text never reaches the brace that closes the root object, so parsing must
        // fail whatever the layout is.
        var truncated = good[..(good.Length / 2)];
        t.WriteSaveFile(truncated);

        var controller = t.CreateController();

        Assert.True(controller.LoadingDone);
        var error = Assert.Single(t.Log.Messages(LogLevel.Error));
        Assert.StartsWith("Load failed: ", error);
        // The rest of the line is the parser's own wording, so only its presence is checked.
        Assert.True(error.Length > "Load failed: ".Length, "the parser's message follows the prefix");
        Assert.Equal(0, SaveData.Instance.Money);
        Assert.Equal(0, SaveData.Instance.Level);
        var kept = t.SavePath + SerializationManager.CorruptSuffix;
        Assert.Equal(truncated, File.ReadAllText(kept));

        // The next save writes a fresh file and leaves the damaged one where it was put.
        SaveData.Instance.Money = 5;
        controller.Save(default, false);
        t.Flush();
        Assert.Equal(DefaultsWith(d => d.Money = 5), t.ReadSaveFile());
        Assert.Equal(truncated, File.ReadAllText(kept));
    }

    [Fact]
    public void A_second_damaged_file_does_not_replace_the_first_one_kept_aside()
    {
        using var t = new SaveTestWorld();
        var kept = t.SavePath + SerializationManager.CorruptSuffix;
        // The first load moves the bad text away from the save path. The second then finds the
        // kept name taken and has to use the same name with "1" added.
        t.WriteSaveFile("{ \"Money\": ");
        SerializationManager.Load(SaveController.SaveName);
        t.WriteSaveFile("not json at all");
        SerializationManager.Load(SaveController.SaveName);

        Assert.Equal("{ \"Money\": ", File.ReadAllText(kept));
        Assert.Equal("not json at all", File.ReadAllText(kept + "1"));
        Assert.False(File.Exists(t.SavePath));
    }

    [Fact]
    public void A_failed_load_keeps_what_was_in_memory()
    {
        using var t = new SaveTestWorld();
        // A non-zero value set beforehand tells "kept" from "reset to defaults", which would give
        // 0. The file is well-formed JSON and fails only because a string cannot fill the integer
        // Money.
        SaveData.Instance.Money = 70;
        t.WriteSaveFile("{ \"Money\": \"many\" }");

        SerializationManager.Load(SaveController.SaveName);

        Assert.Equal(70, SaveData.Instance.Money);
        Assert.StartsWith("Load failed: ", Assert.Single(t.Log.Messages(LogLevel.Error)));
    }

    [Fact]
    public void A_document_that_is_json_null_gives_defaults_on_the_next_access()
    {
        using var t = new SaveTestWorld();
        var before = SaveData.Instance;
        before.Money = 42;
        // The literal null parses without error but yields no record, so nothing is logged and the
        // old 42 must not survive.
        t.WriteSaveFile("null");

        SerializationManager.Load(SaveController.SaveName);

        Assert.NotSame(before, SaveData.Instance);
        Assert.Equal(SaveJson.SerializeToString(new SaveData()), SaveJson.SerializeToString(SaveData.Instance));
        Assert.Empty(t.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Loading_replaces_the_shared_record_as_a_whole()
    {
        using var t = new SaveTestWorld();
        var before = SaveData.Instance;
        t.WriteSaveFile(DefaultsWith(d => d.Level = 7));

        SerializationManager.Load(SaveController.SaveName);

        // A reference taken before a load goes stale; the loaded 7 is seen only by reading
        // SaveData.Instance again.
        Assert.NotSame(before, SaveData.Instance);
        Assert.Equal(7, SaveData.Instance.Level);
    }

    [Fact]
    public void A_file_with_a_byte_order_mark_loads()
    {
        using var t = new SaveTestWorld();
        // WriteSaveFile goes through File.WriteAllText, which adds no byte order mark, so the
        // folder and the raw bytes are made by hand here.
        Directory.CreateDirectory(t.SaveFolder);
        File.WriteAllBytes(t.SavePath, [0xEF, 0xBB, 0xBF, .. "{\"Money\":12}"u8.ToArray()]);

        SerializationManager.Load(SaveController.SaveName);

        Assert.Equal(12, SaveData.Instance.Money);
    }
}
