using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Rendering;
using Quadrille.Game.GamePlay;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Managers;
using Quadrille.Game.Managers.LevelSystem;
using Quadrille.Game.SaveSystem;
using Quadrille.Testing;

namespace Quadrille.Game.Tests.Scenes;

/// <summary>The board has to read at a glance: its panel, pins and roads against what lies behind them, and the slot cards under it.</summary>
public class BoardLookTests
{
    /// <summary>WCAG relative luminance of a colour as drawn (alpha ignored).</summary>
    private static double Luminance(Color c)
    {
        static double Linear(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);
    }

    /// <summary>How much lighter <paramref name="light"/> is than <paramref name="dark"/>, as a WCAG contrast ratio; below 1 when it is darker.</summary>
    private static double LighterBy(Color light, Color dark) => (Luminance(light) + 0.05) / (Luminance(dark) + 0.05);

    /// <summary>Boots into play at a level (as the player counts them, from 1), in a window of the given size, with the first offer in its slots.</summary>
    private static GameHarness InPlay(int level, int width, int height)
    {
        var h = GameHarness.Boot(GameBootstrap.LoadingSceneName, seed: 3, screenWidth: width, screenHeight: height);
        Assert.True(h.RunUntil(() => SaveController.instance.LoadingDone, 2f));
        SaveData.Instance.Level = level - 1;
        // A first launch opens the tutorial; the mission scene is a play button away.
        Assert.True(h.RunUntil(() => h.World.Scenes.ActiveScene?.Name == SceneController.TutorialSceneName, 5f));
        h.Resolve<SceneController>().LoadGameScene();
        Assert.True(h.RunUntil(() => h.World.Scenes.ActiveScene?.Name == SceneController.GameSceneName
                                     && h.Resolve<GameManager>().GameState == GameStates.GamePlay, 5f));
        Assert.Equal(level - 1, h.Find<LevelManager>().CurrentLevelIndex);
        Assert.True(new PointerPlayer(h).WaitForOffer());
        return h;
    }

    [Fact]
    public void The_panel_is_clearly_lighter_than_the_backdrop_and_its_pins_and_roads_stand_out_on_it()
    {
        using var h = InPlay(1, 540, 960);
        var background = h.Find<BackgroundController>();
        var panel = background.bgRenderer!.Color;
        var pins = h.Resolve<GridController>().Grid!.AllNodes().Select(n => n.GridVisual!).ToList();
        var pin = pins[^1].image!.Color;
        var road = pins.Select(v => v.up!).First(r => r.GameObject.ActiveSelf).Color;

        // Around the board the player sees the backdrop wash, and the camera's clear colour past its edges.
        foreach (var backdrop in new[] { background.bgRenderer2!.Color, h.World.Rendering.MainCamera!.BackgroundColor })
            Assert.True(LighterBy(panel, backdrop) >= 1.4, $"panel {panel.ToHtml()} on {backdrop.ToHtml()}: {LighterBy(panel, backdrop):0.00}:1");
        Assert.True(LighterBy(road, panel) >= 1.5, $"roads {road.ToHtml()} on the panel: {LighterBy(road, panel):0.00}:1");
        Assert.True(LighterBy(pin, panel) >= 3.0, $"pins {pin.ToHtml()} on the panel: {LighterBy(pin, panel):0.00}:1");
        // A pin with a stick on it takes the theme colour, which must still tell it from an empty pin.
        Assert.True(Luminance(ThemeColorController.instance.CurrentColor) > Luminance(pin) * 1.2);

        // The cards under the board hold the shapes without competing with it.
        var card = h.Find<MovableSpawner>().slotCards[0].GetComponent<SpriteRenderer>()!.Color;
        Assert.InRange(LighterBy(card, background.bgRenderer2.Color), 1.1, LighterBy(panel, background.bgRenderer2.Color) - 0.2);
    }

    private readonly record struct Box(float Left, float Bottom, float Right, float Top)
    {
        public static Box Around(Vector3 centre, Vector2 size)
            => new(centre.X - size.X / 2f, centre.Y - size.Y / 2f, centre.X + size.X / 2f, centre.Y + size.Y / 2f);

        public bool Overlaps(Box o) => Left < o.Right && o.Left < Right && Bottom < o.Top && o.Bottom < Top;

        public bool Holds(Vector3 p) => p.X >= Left && p.X <= Right && p.Y >= Bottom && p.Y <= Top;

        public override string ToString() => $"[{Left:0.00}, {Bottom:0.00}] - [{Right:0.00}, {Top:0.00}]";
    }

    private static Box Drawn(SpriteRenderer r)
    {
        var scale = r.Transform.LossyScale;
        return Box.Around(r.Transform.Position, r.DrawSize * new Vector2(scale.X, scale.Y));
    }

    [Theory]
    [InlineData(1, 540, 960)]
    [InlineData(1, 1280, 720)]
    [InlineData(1, 400, 700)]
    [InlineData(19, 540, 960)]
    [InlineData(24, 540, 960)]
    [InlineData(24, 1280, 720)]
    [InlineData(24, 400, 700)]
    public void Each_offered_shape_waits_on_its_own_card_under_the_board_inside_the_window(int level, int width, int height)
    {
        using var h = InPlay(level, width, height);
        var spawner = h.Find<MovableSpawner>();
        var board = Drawn(h.Find<BackgroundController>().bgRenderer!);
        var view = h.World.Rendering.MainCamera!.VisibleWorldRect;
        var cards = spawner.slotCards.Select(c => c.GetComponent<SpriteRenderer>()!).ToList();

        Assert.Equal(spawner.positions.Count, cards.Count);
        for (var i = 0; i < cards.Count; i++)
        {
            var card = Drawn(cards[i]);
            Assert.True(cards[i].GameObject.ActiveInHierarchy, $"card {i} is hidden");
            Assert.False(card.Overlaps(board), $"card {i} {card} lies on the board {board}");
            Assert.True(card.Top < board.Bottom, $"card {i} {card} is not under the board {board}");
            for (var j = i + 1; j < cards.Count; j++) Assert.False(card.Overlaps(Drawn(cards[j])), $"cards {i} and {j} overlap");
            foreach (var corner in new[] { new Vector2(card.Left, card.Bottom), new Vector2(card.Right, card.Top) })
                Assert.True(view.Contains(corner), $"card {i} {card} leaves the window");
            // Its shape's joints all lie on it.
            var shape = spawner.CurrentMovables.Single(m => ReferenceEquals(m.Transform.Parent, spawner.positions[i]));
            foreach (var joint in shape.Joints) Assert.True(card.Holds(joint.Transform.Position), $"{shape.PoolTag}'s joint at {joint.Transform.Position} is off card {i} {card}");
        }
    }

    [Fact]
    public void The_cards_wait_hidden_until_the_slots_stand_under_the_board()
    {
        using var h = GameHarness.Boot(GameBootstrap.LoadingSceneName, seed: 3);
        Assert.True(h.RunUntil(() => h.World.Scenes.ActiveScene?.Name == SceneController.TutorialSceneName, 5f));
        h.Resolve<SceneController>().LoadGameScene();
        Assert.True(h.RunUntil(() => h.World.Scenes.ActiveScene?.Name == SceneController.GameSceneName, 1f));
        var cards = h.Find<MovableSpawner>().slotCards;
        Assert.True(h.RunUntil(() => h.Signals.Count<Quadrille.Game.Injection.SetSpawner>() == 1, 1f));
        Assert.All(cards, c => Assert.False(c.ActiveInHierarchy));

        Assert.True(h.RunUntil(() => cards.All(c => c.ActiveInHierarchy), 1f));
        Assert.True(h.Find<MovableSpawner>().CurrentMovables.Count > 0);
    }
}
