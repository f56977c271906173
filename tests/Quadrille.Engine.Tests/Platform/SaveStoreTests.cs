/*
 * Covers saving whole documents through ISaveStore, with the file and memory versions held to the
 * same contract in one theory. The remaining tests deal with what is particular to one of them:
 * temporary files, their clean-up at start-up, folder syncing and input/output errors for files,
 * and injected faults for memory. The rule throughout is that a reader finds a complete old or new
 * document, or is told why there is none.
 */
using System.Text;
using Quadrille.Engine.Platform;
using Xunit;

namespace Quadrille.Engine.Tests.Platform;

public sealed class SaveStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quadrille-store-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// The "saves" folder is not made in advance, so a file store has to create it on its first
    /// write.
    /// </summary>
    private string SavePath => Path.Combine(_dir, "saves", "save.save");

    private ISaveStore Store(string kind) => kind == "file" ? new FileSaveStore() : new MemorySaveStore();

    private static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    [Theory]
    [InlineData("file")]
    [InlineData("memory")]
    public void Both_stores_replace_whole_documents_bound_reads_and_keep_damaged_ones_aside_under_free_names(string kind)
    {
        var store = Store(kind);
        Assert.Equal(SaveStoreReadKind.Missing, store.Read(SavePath, 100).Kind);

        store.Write(SavePath, Bytes("{\"Money\":1}"));
        store.Write(SavePath, Bytes("{\"Money\":22}"));
        var read = store.Read(SavePath, 100);
        Assert.Equal(SaveStoreReadKind.Whole, read.Kind);
        Assert.Equal("{\"Money\":22}", Encoding.UTF8.GetString(read.Bytes));

        // The document is 12 bytes, so a limit of 5 refuses it. No bytes come back, but Length
        // still tells the caller that it was over the limit.
        var tooLarge = store.Read(SavePath, 5);
        Assert.Equal((SaveStoreReadKind.TooLarge, 0), (tooLarge.Kind, tooLarge.Bytes.Length));
        Assert.True(tooLarge.Length > 5);

        Assert.Equal(SavePath + ".corrupt", store.KeepAside(SavePath, ".corrupt"));
        store.Write(SavePath, Bytes("again"));
        // ".corrupt" is already taken, so a number is added and the earlier damaged copy survives.
        // The document is moved, not copied, which is why the next read finds it missing.
        Assert.Equal(SavePath + ".corrupt1", store.KeepAside(SavePath, ".corrupt"));
        Assert.Equal(SaveStoreReadKind.Missing, store.Read(SavePath, 100).Kind);
        Assert.Equal("again", Encoding.UTF8.GetString(store.Read(SavePath + ".corrupt1", 100).Bytes));
    }

    [Fact]
    public void Two_file_stores_on_one_folder_write_through_temporary_files_of_their_own_named_for_the_process()
    {
        var first = new FileSaveStore();
        var second = new FileSaveStore();

        // Two stores in one process share a process number, so the name needs a further part that
        // differs per store. Otherwise they could write over each other's unfinished file.
        var a = first.TemporaryPathFor(SavePath);
        var b = second.TemporaryPathFor(SavePath);

        Assert.NotEqual(a, b);
        Assert.StartsWith(SavePath + "." + Environment.ProcessId + ".", a);
        Assert.EndsWith(FileSaveStore.TemporaryExtension, b);
        first.Write(SavePath, Bytes("one"));
        second.Write(SavePath, Bytes("two"));
        // Neither write leaves its temporary file behind.
        Assert.Equal(["save.save"], Directory.GetFiles(Path.GetDirectoryName(SavePath)!).Select(Path.GetFileName));
    }

    [Fact]
    public void Start_up_removes_the_temporary_files_of_writers_that_were_killed_and_no_other()
    {
        var store = new FileSaveStore();
        var live = new FileSaveStore();
        Directory.CreateDirectory(Path.GetDirectoryName(SavePath)!);
        // Stale are a name with no process number and one whose number belongs to no process
        // expected to be running.
        string[] stale = [SavePath + ".tmp", SavePath + ".2147483646.0badc0ffee00.tmp"];
        // Kept are the names of a live store in this process, and one that looks stale but belongs
        // to the ".bak" document, which this call was not asked to clean.
        string[] kept = [live.TemporaryPathFor(SavePath), live.TemporaryPathFor(SavePath + ".bak"), SavePath + ".bak.2147483646.0badc0ffee00.tmp"];
        foreach (var file in stale.Concat(kept)) File.WriteAllText(file, "{ \"Mon");

        Assert.Equal(2, store.RemoveStaleTemporaries(SavePath));

        Assert.All(stale, file => Assert.False(File.Exists(file), file));
        Assert.All(kept, file => Assert.True(File.Exists(file), file));
        // A folder that does not exist counts as nothing to remove, so a first start needs no
        // special case.
        Assert.Equal(0, store.RemoveStaleTemporaries(Path.Combine(_dir, "nowhere", "save.save")));
    }

    [Fact]
    public void A_saves_folder_that_is_a_file_fails_the_write_as_input_output_and_leaves_the_file_alone()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, "saves"), "not a folder");

        // ThrowsAny also accepts types derived from IOException, as the exact type can differ
        // between systems.
        Assert.ThrowsAny<IOException>(() => new FileSaveStore().Write(SavePath, Bytes("{}")));
        Assert.Equal("not a folder", File.ReadAllText(Path.Combine(_dir, "saves")));
        Assert.Equal(SaveStoreReadKind.Missing, new FileSaveStore().Read(SavePath, 100).Kind);
    }

    [Fact]
    public void After_a_rename_the_folder_itself_is_synced_where_the_system_allows_it()
    {
        Directory.CreateDirectory(_dir);
        var posix = OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD();

        // The result says whether a sync took place. Other systems and a missing folder give false
        // instead of an exception, so a caller can carry on.
        Assert.Equal(posix, FolderSync.Sync(_dir));
        Assert.False(FolderSync.Sync(Path.Combine(_dir, "missing")));
    }

    [Fact]
    public void A_memory_store_raises_the_fault_it_is_given_and_keeps_the_old_document()
    {
        var store = new MemorySaveStore();
        store.Write(SavePath, Bytes("old"));
        // The function receives the path and returns the exception that Write throws in place of
        // storing.
        store.WriteFault = path => new UnauthorizedAccessException("Access to the path '" + path + "' is denied.");

        Assert.Throws<UnauthorizedAccessException>(() => store.Write(SavePath, Bytes("new")));
        Assert.Equal("old", Encoding.UTF8.GetString(store[SavePath]!));
        // Only the completed write is counted, not the one that failed.
        Assert.Equal(1, store.Writes);
    }
}
