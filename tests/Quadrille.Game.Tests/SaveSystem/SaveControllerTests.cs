/*
 * Checks the life of SaveController and the moments at which it writes the save file. Tests make
 * the controller in a SaveTestWorld, change the coins through MoneyManager or set
 * SaveData.Instance directly, and call Flush before reading what was written. The record behind
 * SaveData.Instance outlives a controller, so some tests give the file and the record different
 * amounts to see which one wins.
 */
using System.Numerics;
using System.Text.Json;
using Quadrille.Engine.Core;
using Quadrille.Game.Managers;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.Utility;

namespace Quadrille.Game.Tests.SaveSystem;

public class SaveControllerTests
{
    private static int MoneyIn(string json) => JsonDocument.Parse(json).RootElement.GetProperty("Money").GetInt32();

    [Fact]
    public void Every_coin_change_writes_the_file()
    {
        using var t = new SaveTestWorld();
        var money = new MoneyManager();
        t.CreateController(money);

        money.IncreaseMoney(30, new Vector2(10, 20));
        t.Flush();
        Assert.Equal(30, MoneyIn(t.ReadSaveFile()));

        // The mission reward is 25 here, so the file must go from 30 to 55.
        money.WinMissionMoney();
        t.Flush();
        Assert.Equal(55, MoneyIn(t.ReadSaveFile()));
    }

    [Fact]
    public void The_controller_survives_scene_loads_and_stops_listening_when_destroyed()
    {
        using var t = new SaveTestWorld();
        var money = new MoneyManager();
        var controller = t.CreateController(money);

        t.LoadScene("MainMenu", _ => new GameObject("Menu"));

        Assert.False(controller.IsDestroyed);
        Assert.Same(t.World.Scenes.PersistentScene, controller.GameObject.Scene);
        Assert.Same(controller, MonoSingleton<SaveController>.instance);

        GameObject.Destroy(controller.GameObject);
        // With the listener gone this change must reach no writer. The test has requested no save
        // itself, so a file at SavePath would point to a handler left behind.
        money.IncreaseMoney(5);
        t.Flush();
        Assert.False(File.Exists(t.SavePath));
        // A delegate with no handlers left is null, so this shows that the controller took its own
        // handler off and that no other remains.
        Assert.Null(money.MoneyChanged);
    }

    [Fact]
    public void A_second_controller_removes_itself_without_reloading_or_listening()
    {
        using var t = new SaveTestWorld();
        var money = new MoneyManager();
        var first = t.CreateController(money);
        SaveData.Instance.Money = 77;
        // Written after the first controller has loaded, so a second load would turn 77 into 1.
        t.WriteSaveFile("{ \"Money\": 1 }");

        var second = new GameObject("Another").AddComponent<SaveController>();

        Assert.True(second.IsDestroyed);
        Assert.False(first.IsDestroyed);
        Assert.Equal(77, SaveData.Instance.Money);
        Assert.Single(money.MoneyChanged!.GetInvocationList());
    }

    [Fact]
    public void A_controller_made_outside_a_scene_build_takes_the_coin_service_of_the_application()
    {
        using var t = new SaveTestWorld();
        t.World.InstallApplication(new MoneyInstaller());
        var money = t.World.Resolve<MoneyManager>();

        new GameObject("SaveController").AddComponent<SaveController>();
        money.IncreaseMoney(3);
        t.Flush();

        Assert.Equal(3, MoneyIn(t.ReadSaveFile()));
    }

    [Fact]
    public void Destroying_the_world_waits_for_the_last_requested_document()
    {
        string path;
        using (var t = new SaveTestWorld())
        {
            t.CreateController();
            path = t.SavePath;
            // Writes are held back by 150 ms, so the read below finds the finished document if
            // Dispose waits for it. Calling Flush first would hide a Dispose that does not wait.
            t.SlowWrites(150);
            SaveData.Instance.Money = 64;
            SaveController.instance.Save(default, false);
            t.World.Dispose();
            Assert.Equal(64, MoneyIn(File.ReadAllText(path)));
        }
    }

    [Fact]
    public void A_world_without_a_controller_says_so_instead_of_making_a_stand_in()
    {
        using var t = new SaveTestWorld();
        t.WriteSaveFile("{ \"Money\": 40 }");

        // Reading the instance must throw and leave no controller object behind, even with a save
        // file there to be loaded.
        var e = Assert.Throws<InvalidOperationException>(() => SaveController.instance);
        Assert.Contains("No SaveController exists in this world", e.Message);
        Assert.False(SaveController.isTemporaryInstance);
        Assert.DoesNotContain(t.World.Scenes.PersistentScene.RootObjects, o => o.GetComponent<SaveController>() is not null);
    }

    [Fact]
    public void A_controller_made_again_later_in_the_run_does_not_read_the_file_over_the_live_record()
    {
        using var t = new SaveTestWorld();
        t.WriteSaveFile("{ \"Money\": 1 }");
        var first = t.CreateController();
        // Set on the record with no save requested; a controller that took the file's 1 over it
        // would fail both checks of 500 below.
        SaveData.Instance.Money = 500;
        GameObject.Destroy(first.GameObject);
        t.Step();

        var again = t.CreateController();
        Assert.NotSame(first, again);
        SaveController.instance.Save(default, false);
        t.Flush();

        Assert.True(SaveController.instance.LoadingDone);
        Assert.Equal(500, SaveData.Instance.Money);
        Assert.Equal(500, MoneyIn(t.ReadSaveFile()));
    }

    private sealed class MoneyInstaller : Quadrille.Engine.Injection.Installer
    {
        public override void InstallBindings(Quadrille.Engine.Injection.ContainerBuilder builder) => builder.AtOnce<MoneyManager>();
    }
}
