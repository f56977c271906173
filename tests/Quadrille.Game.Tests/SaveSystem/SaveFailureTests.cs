/*
 * Checks what follows when the data folder refuses a save: the log, the SaveFailing flag with its
 * event, and the notice shown to the player. Refuse breaks the folder in one of two ways and hands
 * back the action that mends it. The test runs two failing saves, lets the notice expire, mends
 * the folder and saves once more. The refusal starts after CreateController, so it does not affect
 * loading.
 */
using Quadrille.Engine.Core;
using Quadrille.Engine.Diagnostics;
using Quadrille.Engine.Platform;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.UI;

namespace Quadrille.Game.Tests.SaveSystem;

public class SaveFailureTests
{
    // Each way the data folder refuses the save, and how the folder is mended afterwards.
    private static Action Refuse(SaveTestWorld t, string how)
    {
        var data = t.World.Platform.PersistentDataPath;
        switch (how)
        {
            case "saves is a file":
                Directory.CreateDirectory(data);
                // A plain file takes the name, so no folder of that name can be made. No such
                // folder may exist yet, or this write would itself fail.
                File.WriteAllText(Path.Combine(data, "saves"), "");
                return () => File.Delete(Path.Combine(data, "saves"));
            case "read-only folder":
                // Root may write anywhere, so the refusal comes from the store rather than from the file system.
                var store = new MemorySaveStore { WriteFault = path => new UnauthorizedAccessException($"Access to the path '{path}' is denied.") };
                // Mending clears the fault but leaves this store in place, so the final save goes
                // to it and not to disk.
                t.World.Platform.SaveStore = store;
                return () => store.WriteFault = null;
            default:
                throw new ArgumentOutOfRangeException(nameof(how));
        }
    }

    private static SaveFailureNotice? Notice(SaveTestWorld t) => t.World.Scenes.ActiveScene?.FindObjectOfType<SaveFailureNotice>();

    [Theory]
    [InlineData("saves is a file")]
    [InlineData("read-only folder")]
    public void A_save_the_folder_refuses_is_retried_reported_in_one_line_and_the_player_is_told_once_where(string how)
    {
        using var t = new SaveTestWorld();
        var controller = t.CreateController();
        t.LoadScene("Play", _ => new GameObject("Board"));
        var mend = Refuse(t, how);
        // Records each change of state: two failures in a row must give one true, and the mended
        // save one false.
        var changes = new List<bool>();
        controller.SaveFailingChanged += changes.Add;

        SaveController.RequestSave();
        t.Flush();
        t.Step();
        SaveController.RequestSave();
        t.Flush();
        t.Step();

        var errors = t.Log.Messages(LogLevel.Error).ToList();
        Assert.Equal(2, errors.Count);
        Assert.All(errors, e => Assert.StartsWith("Save failed after maximum retries: ", e));
        // The text looked for begins a frame in a .NET stack trace, which must stay out of the
        // log.
        Assert.DoesNotContain(t.Log.Entries, e => e.Message.Contains("   at "));
        Assert.True(controller.SaveFailing);
        Assert.Equal([true], changes);
        var notice = Assert.Single(t.World.Scenes.ActiveScene!.RootObjects, o => o.GetComponent<SaveFailureNotice>() is not null);
        var text = notice.GetComponent<SaveFailureNotice>()!.label!.PlainText;
        Assert.Contains(SaveFailureNotice.Text, text);
        Assert.Contains(t.SaveFolder, text);

        t.StepSeconds(SaveFailureNotice.ShowSeconds + 0.1f);
        Assert.Null(Notice(t));

        mend();
        SaveController.RequestSave();
        t.Flush();
        t.Step();
        Assert.False(controller.SaveFailing);
        Assert.Equal([true, false], changes);
    }
}
