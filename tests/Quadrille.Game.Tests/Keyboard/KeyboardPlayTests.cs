using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Diagnostics;
using Quadrille.Engine.Input;
using Quadrille.Game.Content;
using Quadrille.Game.GamePlay;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;
using Quadrille.Game.Tests.Screens;
using Quadrille.Game.UI;
using Quadrille.Testing;

namespace Quadrille.Game.Tests.Keyboard;

/// <summary>The board played from the keyboard: picking, aiming, setting down, putting back, and the pointer mixed in.</summary>
public class KeyboardPlayTests
{
    /// <summary>Set to a file path to keep the keyboard session as a --script for the desktop program.</summary>
    public const string RecordVariable = "QUADRILLE_RECORD_KEY_SCRIPT";

    private static GameHarness InPlay(int seed = 7)
    {
        var h = GameHarness.BootGame(seed: seed);
        Assert.True(new PointerPlayer(h).WaitForOffer(), "no shapes were offered");
        h.Signals.Clear();
        return h;
    }

    private static Grid Board(GameHarness h) => h.Resolve<GridController>().Grid!;

    /// <summary>A node in the held shape's reach where it does not fit, or none.</summary>
    private static Node? NodeWhereItDoesNotFit(GameHarness h, Movable shape)
    {
        var grid = Board(h);
        var standing = shape.Positions.Where(p => !p.piece.IsFall).ToList();
        for (var y = -standing.Min(p => p.y); y < grid.height - standing.Max(p => p.y); y++)
        for (var x = -standing.Min(p => p.x); x < grid.width - standing.Max(p => p.x); x++)
            if (shape.CanBePlaced(grid.GetNodeWithoutCoord(x, y)!, grid) is null) return grid.GetNodeWithoutCoord(x, y);
        return null;
    }

    private static string Edges(Grid grid)
        => string.Join(";", Enumerable.Range(0, grid.width).SelectMany(x => Enumerable.Range(0, grid.height)
            .Select(y => string.Join("", grid.GetNodeWithoutCoord(x, y)!.UsedDirectionsList))));

    [Fact]
    public void The_first_level_is_won_from_the_keyboard_alone()
    {
        using var h = ScreenSession.ToLevelScreen();
        h.StartRecording();
        // Enter presses the level screen's play button.
        h.PressKey(Key.Enter);
        Assert.True(h.RunUntil(h.IsInPlay, 5f), "Enter did not start the level");
        var finder = new PointerPlayer(h);
        var keys = new KeyPlayer(h);
        var placements = 0;
        while (h.Signals.Count<OnWin>() == 0 && placements < 40)
        {
            Assert.True(finder.WaitForOffer(), "no shapes were offered");
            Assert.True(finder.TryFindMove(out var shape, out var node), "the simple player found no move");
            Assert.True(keys.Place(shape, node), $"{shape.PoolTag} could not be aimed at ({node.X}, {node.Y})");
            placements++;
            Assert.True(h.RunUntil(() => h.Signals.Count<PlacementDone>() == placements, 3f), "the placement did not finish");
            Assert.Same(node, shape.AnchorNode);
        }

        Assert.Equal(1, h.Signals.Count<OnWin>());
        Assert.True(h.RunUntil(() => h.Find<WinScreen>().IsShown, 3f));
        // Not one pointer event in the whole session.
        Assert.DoesNotContain(h.Recording.Split('\n'), line => line.Contains(" down ") || line.Contains(" move ") || line.EndsWith(" up"));
        Assert.Empty(h.Log.Messages(LogLevel.Error));

        if (Environment.GetEnvironmentVariable(RecordVariable) is { Length: > 0 } path)
            File.WriteAllText(path, h.Recording + $"{h.World.Clock.Time + 0.5:R} screenshot won.png\n{h.World.Clock.Time + 0.6:R} quit\n");
    }

    [Fact]
    public void A_shape_held_by_keys_shows_the_same_preview_as_a_drag_to_the_same_node()
    {
        using var h = InPlay();
        var finder = new PointerPlayer(h);
        Assert.True(finder.TryFindMove(out var shape, out var node));
        var keys = new KeyPlayer(h);
        Assert.True(keys.Pick(shape));
        Assert.True(keys.AimAt(node));
        var byKeys = Preview(h, shape);
        h.PressKey(MovableKeys.PutBackKey);

        h.PointerDownWorld(new Vector3(shape.boxCollider!.WorldCenter, 0f));
        var lifted = shape.Transform.Position;
        h.DragToWorld(h.ToWorld(h.World.Input.FedPointerPosition) + (new Vector3(node.XPos, node.YPos, lifted.Z) - lifted) / Movable.XMultiplier, 0.2f);
        Assert.Same(node, shape.LastCheckedNode);
        var byPointer = Preview(h, shape);

        Assert.Equal(byPointer, byKeys);
        Assert.True(byKeys.Ghost);
        h.PointerUp();
    }

    private sealed record PreviewLook(bool Ghost, Vector2 GhostAt, string Pins, string Glows);

    private static PreviewLook Preview(GameHarness h, Movable shape)
    {
        var grid = Board(h);
        var pins = string.Join(" ", Enumerable.Range(0, grid.width).SelectMany(x => Enumerable.Range(0, grid.height)
            .Select(y => grid.GetNodeWithoutCoord(x, y)!.GridVisual?.image?.Color.ToString())));
        var glows = string.Join(" ", h.Resolve<GlowChecker>().OpenedNodes.Select(n => $"{n.X},{n.Y}").Order());
        var ghost = shape.ghost!;
        return new PreviewLook(ghost.GameObject.ActiveSelf, new Vector2(ghost.Transform.Position.X, ghost.Transform.Position.Y), pins, glows);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Enter_is_refused_where_a_release_would_be(bool fitsButTooSoon)
    {
        using var h = InPlay();
        var finder = new PointerPlayer(h);
        var keys = new KeyPlayer(h);
        Assert.True(finder.TryFindMove(out var first, out var at));
        Assert.True(keys.Place(first, at));
        Assert.True(h.RunUntil(() => h.Signals.Count<PlacementDone>() == 1, 3f));
        var shape = h.Find<MovableSpawner>().CurrentMovables.First(m => m.IsAvailable);
        var slot = keys.SlotOf(shape);
        var node = fitsButTooSoon ? FitsSomewhere(h, shape) : NodeWhereItDoesNotFit(h, shape);
        Assert.NotNull(node);
        Assert.True(keys.Pick(shape));
        Assert.True(keys.AimAt(node));
        if (fitsButTooSoon)
        {
            // The aim is kept: put back and picked again, the shape is over a place where it fits at once, and Enter
            // comes inside the hold time, which the drop's own rule refuses.
            h.PressKey(MovableKeys.PutBackKey);
            Assert.True(keys.Pick(shape));
            Assert.Equal((node.X, node.Y), keys.Keys.Aim);
            Assert.Same(node, shape.LastCheckedNode);
            Assert.False(shape.CanBePlacedNow);
        }
        else
        {
            Assert.Equal(ThemeContent.FocusRefusedColor, keys.Keys.targetRing!.Color);
            Assert.True(shape.DoesNotFitHere);
            h.Seconds(KeyPlayer.HoldSeconds);
        }
        var board = Edges(Board(h));
        h.Signals.Clear();

        h.PressKey(MovableKeys.SetDownKey);

        Assert.Equal(0, h.Signals.Count<OnMovablePlaced>());
        Assert.Equal(1, h.Signals.Count<ShapeReleased>());
        Assert.Equal(board, Edges(Board(h)));
        Assert.Null(h.Find<MovableController>().Selected);
        Assert.True(h.RunUntil(() => shape.IsAvailable, 1f), "the refused shape did not come back to its slot");
        Assert.Equal(slot, keys.SlotOf(shape));
        Assert.False(keys.Keys.targetRing!.GameObject.ActiveSelf);
    }

    private static Node? FitsSomewhere(GameHarness h, Movable shape)
    {
        var grid = Board(h);
        for (var y = 0; y < grid.height; y++)
        for (var x = 0; x < grid.width; x++)
            if (shape.CanBePlaced(grid.GetNodeWithoutCoord(x, y)!, grid) is { } fits) return fits;
        return null;
    }
}
