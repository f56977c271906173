using System.Numerics;
using Microsoft.Extensions.DependencyInjection;
using Quadrille.Engine.Core;
using Quadrille.Engine.Injection;
using Quadrille.Engine.Rendering;
using Quadrille.Engine.Signals;
using Quadrille.Engine.Tasks;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;
using Quadrille.Game.Utility;

namespace Quadrille.Game.GamePlay;

/// <summary>
/// The board's rules in play: a cell whose four sides are drawn closes into a box, and a full row or column of boxes
/// clears. What closes and what a clear takes are <see cref="BoardRules"/>'; this adds the frames between the steps,
/// the boxes and effects, and the signals. Scoring is the listeners' business: this only fires what happened.
/// </summary>
public sealed class LineChecker : Component, IInjectable
{
    public const string FullCubePoolTag = "FullCubeParticle";
    public const string CubeName = "InBox";

    public const string VariantNoNeighbours = BoardRules.VariantNoNeighbours;
    public const string VariantOnly = BoardRules.VariantOnly;
    public const string VariantWithNeighbours = BoardRules.VariantWithNeighbours;

    private readonly Vector2 _offSet = new(0.5f, -0.5f);
    private readonly List<int> _explosionsHorizontal = [];
    private readonly List<int> _explosionsVertical = [];
    private RoutineHandle? _explosionCortunie;

    private SignalBus _signalBus = null!;
    private SceneController _sceneController = null!;
    private IBoardSounds? _sounds;

    /// <summary>From a cell's key node to the cell's centre.</summary>
    public Vector2 OffSet => _offSet;

    /// <summary>Rows and columns waiting for the pending clear, in registration order.</summary>
    public IReadOnlyList<int> ExplosionsHorizontal => _explosionsHorizontal;
    public IReadOnlyList<int> ExplosionsVertical => _explosionsVertical;

    public bool IsClearPending => _explosionCortunie is { IsRunning: true };

    private string Variant => _sceneController.ABValue;

    public void Inject(IServiceProvider services)
    {
        _signalBus = services.GetRequiredService<SignalBus>();
        _sceneController = services.GetRequiredService<SceneController>();
        _sounds = services.GetService<IBoardSounds>();
        Listen<CheckNode>(_signalBus, CheckNode);
        Listen<OpenBoxSnap>(_signalBus, OpenBoxSnap);
    }

    protected override void OnDisable()
    {
        // Switching off stops the pending clear with the component's other routines; its lines go with it
        // so that the next registration starts a clear of its own.
        _explosionCortunie = null;
        _explosionsHorizontal.Clear();
        _explosionsVertical.Clear();
    }

    // ---- closing cells ----

    public void CheckNode(CheckNode checkNode)
    {
        var node = checkNode.Node;
        var movable = checkNode.Movable;
        var found = Rules(node.Grid).CheckNode(node);
        if (found.Locked) return;
        if (found.Own is { } own) FullCube(own, movable);
        else _signalBus.Fire(new NoneFullCube { Node = node, Movable = movable });
        CheckForOtherNodes(node, movable);
    }

    /// <summary>The cells of the board whose four sides are all drawn.</summary>
    public int ClosedCells(Grid grid)
    {
        var count = 0;
        for (var x = 0; x < grid.width - 1; x++)
        for (var y = 0; y < grid.height - 1; y++)
            if (CheckForFullCube(grid.GetNodeWithoutCoord(x, y)!, grid) is not null) count++;
        return count;
    }

    /// <summary>
    /// The offered shape and node that close the most boxes (or the fewest), the first such in rows then columns, and
    /// how many they close; none when no offered shape fits. Tried on copies: the board is left as it is.
    /// </summary>
    public (Movable Shape, Node Node, int Boxes)? BestMoveByBoxes(Grid grid, IReadOnlyList<Movable> offer, bool mostBoxes = true)
    {
        var closedNow = ClosedCells(grid);
        (Movable, Node, int)? best = null;
        var bestScore = int.MinValue;
        foreach (var shape in offer)
        {
            if (!shape.IsAvailable) continue;
            for (var y = 0; y < grid.height; y++)
            for (var x = 0; x < grid.width; x++)
            {
                var node = grid.GetNodeWithoutCoord(x, y)!;
                if (shape.CanBePlaced(node, grid) is null) continue;
                var copy = grid.DeepCopy();
                shape.SetNodeValues(copy, copy.GetNodeWithoutCoord(x, y)!);
                var closed = ClosedCells(copy) - closedNow;
                var score = mostBoxes ? closed : -closed;
                if (score <= bestScore) continue;
                bestScore = score;
                best = (shape, node, closed);
            }
        }
        return best;
    }

    /// <summary>The node if the cell it keys has all four sides drawn (the box does not matter), else none.</summary>
    public Node? CheckForFullCube(Node node, Grid grid) => Rules(grid).CheckForFullCube(node);

    public void CheckForOtherNodes(Node node, Movable movable)
    {
        foreach (var cell in Rules(node.Grid).ClosedNeighbours(node)) FullCube(cell, movable);
    }

    /// <summary>Shows the box at once, scores it a frame later and looks for full lines a frame after that.</summary>
    public RoutineHandle? FullCube(Node node, Movable movable)
    {
        // A cell reached from several nodes of one placement closes once.
        if (node.InBox is not null) return null;
        OpenBox(node);
        var particle = ObjectPooler.instance.Spawn(FullCubePoolTag, CellCentre(node));
        particle?.GetComponentInChildren<ParticleSystem>()?.Play();

        return StartCoroutine(async token =>
        {
            await Wait.NextFrame(token);
            _signalBus.Fire(new OnFullCube { Node = node, Movable = movable });
            await Wait.NextFrame(token);
            CheckFullLine(node);
            CheckForOtherNodeExplode(node);
        }, "LineChecker.FullCube");
    }

    public void OpenBox(Node node)
    {
        if (node.InBox is not null) return;
        var obj = ObjectPooler.instance.Spawn(InBox.PoolTag, CellCentre(node));
        if (obj?.GetComponent<InBox>() is not { } box) return;
        box.Open(ThemeColorController.instance.CurrentColor);
        node.InBox = box;
    }

    /// <summary>Restores at most one box around a node a frame later, without scoring (preset and restored shapes).</summary>
    public void OpenBoxSnap(OpenBoxSnap openBoxSnap)
    {
        var node = openBoxSnap.Node;
        StartCoroutine(async token =>
        {
            await Wait.NextFrame(token);
            if (Rules(node.Grid).FirstClosedAround(node) is { } cell) OpenBox(cell);
        }, "LineChecker.OpenBoxSnap");
    }

    // ---- full lines ----

    public void CheckFullLine(Node node)
    {
        var rules = Rules(node.Grid);
        var h = rules.CheckHorizontal(node);
        var v = rules.CheckVertical(node);
        // The row being registered already never keeps the column of the same cell out.
        if (h && !_explosionsHorizontal.Contains(node.Y)) _explosionsHorizontal.Add(node.Y);
        if (v && !_explosionsVertical.Contains(node.X)) _explosionsVertical.Add(node.X);
        if ((h || v) && !IsClearPending) _explosionCortunie = WaitExplosion(node);
    }

    /// <summary>Catches the column left of a closed cell and the row above it.</summary>
    public void CheckForOtherNodeExplode(Node node)
    {
        foreach (var other in Rules(node.Grid).NeighbourLineNodes(node)) CheckFullLine(other);
    }

    /// <summary>
    /// Waits one frame so that lines registered by other cells meanwhile go in the same pass, then clears every
    /// registered line at once (rows first, then columns) and shows what went, line by line.
    /// </summary>
    public RoutineHandle WaitExplosion(Node node) => StartCoroutine(async token =>
    {
        await Wait.NextFrame(token);
        _explosionsHorizontal.RemoveDuplicates();
        _explosionsVertical.RemoveDuplicates();
        var clear = Rules(node.Grid).ClearLines(_explosionsHorizontal.ToList(), _explosionsVertical.ToList());

        foreach (var line in clear.Lines)
        {
            _signalBus.Fire(new OnLineCube { Node = node, IsColumn = line.IsColumn });
            ShowBoxChanges(line.Broken);
            if (line.Last is { } last)
                _signalBus.Fire(new BlastEffectSignal { Node = last, IsColumn = line.IsColumn, DirectExplode = false });
        }

        _sounds?.StopFill();
        _sounds?.PlayCompletedRow();

        ShowBoxChanges(clear.Neighbours);
        _signalBus.Fire(new ExplosedNodes { NodeIndexes = clear.Cleared.ToList() });

        _explosionsHorizontal.Clear();
        _explosionsVertical.Clear();
        _explosionCortunie = null;
    }, "LineChecker.WaitExplosion");

    /// <summary>
    /// Breaks the box of the cell keyed by node and takes away its sides. With "VHnoN" a side is kept where the cell
    /// across it still holds a box and the side runs along the line being cleared (isColumn: the cell is in a row).
    /// </summary>
    public void Break(Node node, bool isColumn)
    {
        if (Rules(node.Grid).Break(node, isColumn) is { } change) ShowBoxChanges([change]);
    }

    /// <summary>Handles the boxes around a cleared cell that lost a side, as the variant value says.</summary>
    public void CleanOtherFullCubes(Node node) => ShowBoxChanges(Rules(node.Grid).CleanOtherFullCubes(node));

    public void ClearOtherFullCubesFunction(Node node) => ShowBoxChanges(Rules(node.Grid).ClearOtherFullCubesFunction(node));

    /// <summary>
    /// Shows boxes the rules took out, in their order: a broken one says so (<see cref="CubeBreak"/>), every one
    /// shrinks away, and the sides that went with it fall.
    /// </summary>
    public void ShowBoxChanges(IEnumerable<BoxChange> changes)
    {
        foreach (var change in changes)
        {
            if (change.Broken) _signalBus.Fire(new CubeBreak { Node = change.Node });
            change.Box.Close();
            ShowFalls(change.Falling);
        }
    }

    /// <summary>Sends the pieces of taken half-edges falling off the board.</summary>
    public void ShowFalls(IEnumerable<FallingRecord> falling)
    {
        foreach (var fall in falling) fall.Record.Piece.FallLine(fall.At, _offSet);
    }

    // ---- line tests and counters (also used on copies) ----

    /// <summary>Every cell of the node's row is closed.</summary>
    public bool CheckHorizontal(Node node, Grid grid) => Rules(grid).CheckHorizontal(node);

    /// <summary>Every cell of the node's column is closed.</summary>
    public bool CheckVertical(Node node, Grid grid) => Rules(grid).CheckVertical(node);

    /// <summary>How many distinct pieces draw the sides of the node's row of cells.</summary>
    public int CheckHorizontalCount(Node node, Grid grid) => Rules(grid).CheckHorizontalCount(node);

    /// <summary>How many distinct pieces draw the sides of the node's column of cells.</summary>
    public int CheckVerticalCount(Node node, Grid grid) => Rules(grid).CheckVerticalCount(node);

    /// <summary>The key nodes of the row's cells that are not closed, left to right.</summary>
    public List<Node> CheckHorizontalNodeCount(Node node, Grid grid) => Rules(grid).CheckHorizontalNodeCount(node);

    /// <summary>The key nodes of the column's cells that are not closed, top to bottom.</summary>
    public List<Node> CheckVerticalNodeCount(Node node, Grid grid) => Rules(grid).CheckVerticalNodeCount(node);

    /// <summary>Adds the piece of one half of each side of the cell, once each.</summary>
    public void CountForCube(Node node, Grid grid, List<Piece> pieces) => Rules(grid).CountForCube(node, pieces);

    /// <summary>Takes a row's edges off a board copy as a clear would; nothing falls and nothing is fired.</summary>
    public void DeleteHorizontal(int row, Grid grid) => Rules(grid).DeleteHorizontal(row);

    /// <summary>Takes a column's edges off a board copy as a clear would; nothing falls and nothing is fired.</summary>
    public void DeleteVertical(int column, Grid grid) => Rules(grid).DeleteVertical(column);

    public void DeleteForCube(Node node, Grid grid, bool isColumn) => Rules(grid).DeleteForCube(node, isColumn);

    // ---- helpers ----

    /// <summary>The rules over a board with the variant value in force now (a debug option may change it in play).</summary>
    private BoardRules Rules(Grid grid) => new(grid, Variant);

    private Vector3 CellCentre(Node node) => new(node.XPos + _offSet.X, node.YPos + _offSet.Y, 0f);
}
