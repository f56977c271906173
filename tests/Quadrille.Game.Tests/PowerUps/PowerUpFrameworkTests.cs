/*
 * Plays through the life of a booster item: the free first one, the purchase with coins or a
 * video, the selection, the use and the delayed save. Boot sets level, money and counts, Press and
 * TapCell act as the player, and the results are read from the button, the recorded signals,
 * SaveData.Instance and the file on disk. SaveData.Instance is static, so a test must boot its own
 * game before it reads it. Counts takes its numbers in row order: bomb, fireworks, shuffle, undo.
 * Undo often needs separate treatment, because with items but no history it stays idle when the
 * others are ready.
 */
using Quadrille.Engine.Input;
using Quadrille.Game.GamePlay.PowerUps;
using Quadrille.Game.Injection;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.Scenes.Parts;
using Quadrille.Game.UI;
using Quadrille.Game.Video;
using Quadrille.Testing;
using static Quadrille.Game.Tests.PowerUps.BoosterGame;

namespace Quadrille.Game.Tests.PowerUps;

/// <summary>The booster row in the game scene as the program builds it: counts, purchases, states and charges.</summary>
public class PowerUpFrameworkTests
{
    private static PowerUpPurchasePopupController Popup(GameHarness h) => h.Find<PowerUpPurchasePopupController>();

    private static PowerUpPanelController Panel(GameHarness h) => h.Find<PowerUpPanelController>();

    /// <summary>
    /// The input action for taps on the board. Its Enabled flag tells whether the board takes input
    /// or a booster or popup is holding it.
    /// </summary>
    private static InputAction BoardClick(GameHarness h) => h.Resolve<PlayerInput>()["Click"];

    // ---- counts ----

    [Fact]
    public void A_new_save_gives_every_booster_one_free_item_and_writes_it()
    {
        // Boots without the Boot helper and so without preset counts, which leaves the game to
        // hand out the free items itself.
        using var h = GameHarness.BootGame(seed: 3);

        foreach (var booster in Row(h))
        {
            Assert.Equal(1, Count(booster.powerUpTag));
            Assert.Equal("1", booster.txtAvailableCount!.Text);
            Assert.True(booster.txtAvailableCount.Enabled);
            Assert.False(booster.addIconImage!.Enabled);
        }
        // One log line per booster shows that the gift was made once for each of the four.
        Assert.Equal(4, h.Log.Entries.Count(e => e.Message == PowerUp.FreeItemLog));
        var onDisk = OnDisk(h).InventoryItems.Select(i => (i.itemTag, i.availableCount)).Order();
        // Both sides are sorted, so the order in which the items were written does not matter.
        Assert.Equal(new[] { PowerUpSetup.BombTag, PowerUpSetup.FireworksTag, PowerUpSetup.ShuffleTag, PowerUpSetup.UndoTag }
            .Select(t => (t, 1)).Order(), onDisk);
    }

    [Fact]
    public void A_booster_with_none_left_opens_the_purchase_popup_hides_the_row_and_cancelling_gives_everything_back()
    {
        // Shuffle is the third count and is 0, so its button shows the plus icon in place of a
        // number. The 40 coins fall short of its price of 100.
        using var h = Boot(money: 40, counts: Counts(1, 1, 0, 1));
        var shuffle = Find<Shuffle>(h);
        Assert.True(shuffle.addIconImage!.Enabled);
        Assert.False(shuffle.txtAvailableCount!.Enabled);

        Press(h, shuffle);

        var popup = Popup(h);
        Assert.True(popup.IsOpen);
        Assert.Same(shuffle, popup.CurrentPowerUp);
        Assert.Equal("SHUFFLE", popup.txtPowerUpName!.Text);
        Assert.Equal("100<sprite=0>", popup.txtCoinButton!.Text);
        Assert.Equal(PowerUpSetup.ShuffleSpriteId, popup.icon!.Sprite!.Id);
        Assert.False(popup.purchaseWithCoinButton!.Interactable, "40 coins do not buy a 100-coin booster");
        // While the offer is open the row is closed and the board input is off, and both must come
        // back after the cancel.
        Assert.False(Panel(h).IsOpen);
        Assert.False(BoardClick(h).Enabled);
        // A press with no items goes to the purchase and does not count as a booster click.
        Assert.Equal(0, h.Signals.Count<PowerUpButtonClicked>());

        Press(h, popup.closeButton);
        h.Seconds(PowerUpPurchasePopupController.FadeSeconds + 0.05f);

        Assert.False(popup.IsOpen);
        Assert.False(popup.popup!.ActiveSelf);
        Assert.True(Panel(h).IsOpen);
        Assert.True(BoardClick(h).Enabled);
        Assert.False(h.Signals.Last<PurchaseCompletedPowerUp>().PurchaseSuccess);
        // Undo is left out: it has an item but nothing to take back, so it is idle and would fail
        // the ready check.
        foreach (var booster in new PowerUp[] { Find<Bomb>(h), Find<HVExplode>(h), shuffle })
        {
            Assert.Equal(PowerUp.ReadyAlpha, booster.Alpha);
            Assert.True(booster.IsInteractable, booster.powerUpName);
        }
        Assert.Equal(0, Count(PowerUpSetup.ShuffleTag));
        Assert.Equal(40, SaveData.Instance.Money);
    }

    [Fact]
    public void Coins_buy_three_items_for_the_price_and_the_popup_goes_after_its_confetti()
    {
        // 250 coins less the price of 100 leave 150, which is checked in memory and again on disk
        // further down.
        using var h = Boot(money: 250, counts: Counts(1, 1, 0, 1));
        var shuffle = Find<Shuffle>(h);
        Press(h, shuffle);
        var popup = Popup(h);
        Assert.True(popup.purchaseWithCoinButton!.Interactable);

        Press(h, popup.purchaseWithCoinButton);

        Assert.Equal(250 - PowerUpSetup.ShuffleCost, SaveData.Instance.Money);
        Assert.Equal(3, Count(PowerUpSetup.ShuffleTag));
        Assert.Equal("3", shuffle.txtAvailableCount!.Text);
        Assert.True(h.Signals.Last<PurchaseCompletedPowerUp>().PurchaseSuccess);
        Assert.Equal(PowerUp.ShuffleName, h.Signals.Last<PurchaseCompletedPowerUp>().Name);
        Assert.True(popup.confettiParticle!.ActiveSelf);
        Assert.True(Panel(h).IsOpen);
        // Shuffle acts without a target, so a purchase must not set it off. The bomb and the blast
        // differ and are selected as soon as they are bought.
        Assert.False(shuffle.IsInUse, "shuffle is not used on purchase");
        Assert.Contains(DesignEvents(h), e => e.StartsWith("FakeRV:CoinSpent:Shuffle", StringComparison.Ordinal));
        // The file is read with no time stepped in between, so the purchase has to be written at
        // once, unlike a use, whose save is delayed.
        Assert.Equal(3, CountOnDisk(h, PowerUpSetup.ShuffleTag));
        Assert.Equal(150, OnDisk(h).Money);

        // The two waits bracket the confetti: the popup is still there after 1.4 s and gone by
        // 1.55 s.
        h.Seconds(1.4f);
        Assert.True(popup.popup!.ActiveSelf);
        h.Seconds(0.15f);
        Assert.False(popup.popup.ActiveSelf);
    }

    /// <summary>
    /// Runs both endings on one booster in one game, which also shows that a failed video leaves
    /// the offer ready to be opened again.
    /// </summary>
    [Fact]
    public void A_video_watched_to_the_end_buys_one_item_and_one_closed_early_buys_nothing()
    {
        using var h = Boot(money: 0, counts: Counts(1, 1, 0, 1));
        var shuffle = Find<Shuffle>(h);
        var popup = Popup(h);

        Press(h, shuffle);
        Press(h, popup.purchaseWithRvButton);
        var video = FakeRV.Instance!;
        Assert.Equal(FakeRV.RVType.PurchasePowerUp, video.rvType);
        // The wait covers the fade in and then about one second of video, short of claimSecond, so
        // closing now earns nothing.
        h.Seconds(FakeRV.FadeSeconds + 1.05f);
        Press(h, video.CloseButton);
        h.Seconds(FakeRV.FadeSeconds + 0.05f);
        Assert.Equal(0, Count(PowerUpSetup.ShuffleTag));
        Assert.False(h.Signals.Last<PurchaseCompletedPowerUp>().PurchaseSuccess);
        Assert.False(popup.IsOpen);

        Press(h, shuffle);
        Press(h, popup.purchaseWithRvButton);
        // This time the wait passes claimSecond by 0.05 s, so the same close button grants the
        // item.
        h.Seconds(FakeRV.FadeSeconds + video.claimSecond + 0.05f);
        Press(h, video.CloseButton);
        h.Seconds(FakeRV.FadeSeconds + 0.05f);

        Assert.Equal(1, Count(PowerUpSetup.ShuffleTag));
        Assert.True(h.Signals.Last<PurchaseCompletedPowerUp>().PurchaseSuccess);
        // The balance was 0 from the start, so the item was granted without coins.
        Assert.Equal(0, SaveData.Instance.Money);
        Assert.Contains(DesignEvents(h), e => e.StartsWith("FakeRV:RVSpent:Shuffle", StringComparison.Ordinal));
    }

    /// <summary>
    /// The number is both the place in the row and the count set to zero: 0 is the bomb, 1 the
    /// blast.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Buying_the_bomb_or_the_blast_selects_it_at_once_and_holds_the_others_back_until_it_is_closed(int which)
    {
        using var h = Boot(money: 500, counts: which == 0 ? Counts(0, 1, 1, 1) : Counts(1, 0, 1, 1));
        var bought = Row(h)[which];
        Press(h, bought);
        Press(h, Popup(h).purchaseWithCoinButton);

        Assert.True(bought.IsInUse);
        Assert.Equal(3, Count(bought.powerUpTag));
        // The mask may show in the same frame or shortly after, so up to 0.1 s is allowed before
        // this fails.
        Assert.True(h.Find<MaskController>().IsShowing || h.RunUntil(() => h.Find<MaskController>().IsShowing, 0.1f));
        Assert.False(BoardClick(h).Enabled);
        foreach (var other in Row(h).Where(b => b != bought))
        {
            Assert.Equal(PowerUp.BlockedAlpha, other.Alpha);
            Assert.False(other.IsInteractable, other.powerUpName);
        }

        // Outlasts the popup's stay after a purchase. Its going must not switch the board input
        // back on while the booster still waits for a target.
        h.Seconds(1.6f);
        Assert.False(BoardClick(h).Enabled, "the popup going does not give the board back to a booster waiting for its tap");
        Press(h, bought.closeButton);
        h.Seconds(PowerUp.ReopenDelay + 0.05f);
        Assert.False(bought.IsInUse);
        // A purchase gives three, and closing the selection charges none of them.
        Assert.Equal(3, Count(bought.powerUpTag));
        Assert.True(BoardClick(h).Enabled);
        // Undo is skipped because no shape has been placed, so it has no history and stays idle.
        foreach (var other in Row(h).Where(b => b is not Undo)) Assert.True(other.IsInteractable, other.powerUpName);
    }

    /// <summary>
    /// Separates the two ways out of a selection: the close button leaves count and save alone,
    /// while a tap on the board takes one item and asks for a save.
    /// </summary>
    [Fact]
    public void Closing_a_selection_charges_nothing_and_a_use_charges_one_with_the_save_a_tenth_of_a_second_later()
    {
        using var h = Boot(counts: Counts(2, 1, 1, 1));
        var bomb = Find<Bomb>(h);

        Press(h, bomb);
        Assert.True(bomb.IsInUse);
        Assert.Equal(PowerUp.ReadyAlpha, bomb.Alpha);
        Assert.Equal(PowerUp.BlockedAlpha, Find<Shuffle>(h).Alpha);
        Press(h, bomb.closeButton);
        h.Seconds(0.3f);
        Assert.False(bomb.IsInUse);
        Assert.Equal(2, Count(PowerUpSetup.BombTag));
        Assert.Equal(0, h.Signals.Count<PowerUpUsed>());
        // No save signal may come from a cancelled selection, otherwise the frame measurement
        // below would pick up a second one.
        Assert.Equal(0, h.Signals.Count<SaveGame>());
        Assert.True(h.Signals.Count<HideAllMasks>() > 0);

        Press(h, bomb);
        TapCell(h, 1, 1);
        Assert.True(h.RunUntil(() => h.Signals.Count<PowerUpUsed>() > 0, 2f));
        Assert.Equal(1, Count(PowerUpSetup.BombTag));
        Assert.Equal("1", bomb.txtAvailableCount!.Text);
        Assert.Equal(PowerUp.BombName, h.Signals.Last<PowerUpUsed>().PowerUpName);
        Assert.True(h.RunUntil(() => h.Signals.Count<SaveGame>() > 0, 1f));
        // Single also asserts that one use gives one used signal, and the next line does the same
        // for the save.
        var used = h.Signals.FramesOf<PowerUpUsed>().Single();
        var saved = h.Signals.FramesOf<SaveGame>().Single();
        // Frames times the frame length give the delay in seconds. The upper bound allows one
        // extra frame, since a timer can fire only on a frame, and 0.001 covers rounding.
        Assert.InRange((saved - used) * GameHarness.FrameSeconds, PowerUp.SaveDelay - 0.001f, PowerUp.SaveDelay + GameHarness.FrameSeconds + 0.001f);
        // The run snapshot lets the board settle before it writes the file.
        h.Seconds(LevelSaveManager.SaveDelay + 0.05f);
        Assert.Equal(1, CountOnDisk(h, PowerUpSetup.BombTag));
        Assert.Contains(DesignEvents(h), e => e.StartsWith("Booster:Used:Bomb", StringComparison.Ordinal));
    }

    // ---- level rules ----

    [Fact]
    public void On_a_fifth_level_every_booster_stays_held_back_until_the_hard_level_popup_closes()
    {
        // Undo starts with no items on purpose. Without any it is open for purchase even with an
        // empty history, so the loop after the closing can expect the whole row to be ready.
        using var h = Boot(level: 9, counts: Counts(1, 1, 1, 0), closeHardLevelPopup: false);
        var popup = h.Find<Quadrille.Game.HardLevelCanvas.HardLevelPopupController>();
        Assert.True(popup.IsShown);
        foreach (var booster in Row(h))
        {
            Assert.Equal(PowerUp.BlockedAlpha, booster.Alpha);
            Assert.False(booster.IsInteractable);
        }
        // The press is made on a blocked button and must leave no click signal behind.
        Press(h, Find<Shuffle>(h));
        Assert.Equal(0, h.Signals.Count<PowerUpButtonClicked>());

        h.TapButton(popup.closeButton!);
        Assert.Equal(1, h.Signals.Count<HardLevelPopupClosed>());
        h.Seconds(PowerUp.ReopenDelay + 0.05f);
        foreach (var booster in Row(h))
        {
            Assert.Equal(PowerUp.ReadyAlpha, booster.Alpha);
            Assert.True(booster.IsInteractable, booster.powerUpName);
        }

        // The signal alone is enough to block the row again, without a popup on screen.
        h.Bus.Fire(new HardLevelPopupOpened());
        Assert.All(Row(h), b => Assert.False(b.IsInteractable));
    }

    [Fact]
    public void A_booster_before_its_open_level_shows_its_lock_and_level_and_cannot_be_pressed()
    {
        // Plenty of coins are given, so when no offer opens it is the lock that stopped it and not
        // the price.
        using var h = Boot(level: 0, money: 1000);
        var bomb = Find<Bomb>(h);
        var fireworks = Find<HVExplode>(h);
        Assert.True(bomb.lockObject!.ActiveSelf);
        Assert.Equal("Lv.2", bomb.txtOpenLevelCount!.Text);
        Assert.Equal("Lv.3", fireworks.txtOpenLevelCount!.Text);
        Assert.False(bomb.itemCountObj!.ActiveSelf);
        Assert.False(bomb.icon!.Enabled);
        Assert.False(bomb.IsInteractable);
        // Shuffle has no lock at this level, which shows that locks follow the booster's own open
        // level and not the row as a whole.
        Assert.False(Find<Shuffle>(h).lockObject!.ActiveSelf);

        Press(h, bomb);
        Press(h, fireworks);
        h.Seconds(0.3f);
        // Neither path may start: a locked booster is not used, and it is not offered for sale
        // either.
        Assert.Equal(0, h.Signals.Count<PowerUpButtonClicked>());
        Assert.Equal(0, h.Signals.Count<PurchasePowerUp>());
        Assert.False(bomb.IsInUse);
    }
}
