using System.Numerics;
using Quadrille.Engine.Injection;
using Quadrille.Engine.Signals;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;
using Quadrille.Game.Utility;

namespace Quadrille.Game.GamePlay;

/// <summary>
/// Lights every cell of the rows and columns that the shape being dragged would complete, read from the board
/// copy its preview wrote; with "VHwithN" also the closed cells that the clear would break with them.
/// </summary>
public sealed class GlowChecker : IInitializable, IDisposable
{
    public const string GlowTag = "Glow";

    private readonly Vector2 _offset = new(0.5f, -0.5f);
    private readonly SignalBus _signalBus;
    private readonly SceneController _sceneController;
    private readonly List<Glow> _openedGlows = [];
    private readonly List<Node> _openedNodes = [];
    private readonly Subscriptions _subscriptions = new();
    private readonly List<Node> _rows = [];
    private readonly List<Node> _columns = [];
    private readonly List<int> _handled = [];
    private BoardRules? _rules;

    public GlowChecker(SignalBus signalBus, SceneController sceneController)
    {
        _signalBus = signalBus;
        _sceneController = sceneController;
    }

    /// <summary>The glow objects shown now.</summary>
    public IReadOnlyList<Glow> OpenedGlows => _openedGlows;

    /// <summary>The key nodes (of the preview's copy) of the cells that glow now.</summary>
    public IReadOnlyList<Node> OpenedNodes => _openedNodes;

    public void Initialize()
    {
        _subscriptions.Listen<CheckGlow>(_signalBus, CheckGlow);
        _subscriptions.Listen<CloseGlow>(_signalBus, CloseGlow);
    }

    public void Dispose() => _subscriptions.Dispose();

    public void CheckGlow(CheckGlow signal)
    {
        var node = signal.Node;
        var copy = signal.Copied;
        // Kept lists: a preview rebuild runs this once per node of the shape.
        _rows.Clear();
        _columns.Clear();
        Candidate(copy, node);
        Candidate(copy, copy.GetNodeWithoutCoord(node.X - 1, node.Y));
        Candidate(copy, copy.GetNodeWithoutCoord(node.X, node.Y - 1));

        _handled.Clear();
        foreach (var c in _rows)
        {
            if (_handled.Contains(c.Y)) continue;
            _handled.Add(c.Y);
            for (var x = 0; x < copy.width - 1; x++)
                if (copy.GetNodeWithoutCoord(x, c.Y) is { } cell) GlowLineCell(cell, copy);
        }
        _handled.Clear();
        foreach (var c in _columns)
        {
            if (_handled.Contains(c.X)) continue;
            _handled.Add(c.X);
            for (var y = 0; y < copy.height - 1; y++)
                if (copy.GetNodeWithoutCoord(c.X, y) is { } cell) GlowLineCell(cell, copy);
        }
        _rows.Clear();
        _columns.Clear();
    }

    private void Candidate(Grid copy, Node? c)
    {
        if (c is null) return;
        if (CheckHorizon(copy, c)) _rows.Add(c);
        if (CheckVertical(copy, c)) _columns.Add(c);
    }

    // The copy runs the same rules as the board it was taken from.
    public bool CheckHorizon(Grid grid, Node node) => RulesFor(grid).CheckHorizontal(node);

    public bool CheckVertical(Grid grid, Node node) => RulesFor(grid).CheckVertical(node);

    // The rules read nothing but their grid; the preview asks of the same kept copy again and again.
    private BoardRules RulesFor(Grid grid) => _rules is { } rules && ReferenceEquals(rules.Grid, grid) ? rules : _rules = new BoardRules(grid);

    public void OpenGlow(Node node)
    {
        if (_openedNodes.Contains(node)) return;
        var position = new Vector3(node.XPos + _offset.X, node.YPos + _offset.Y, 0f);
        if (ObjectPooler.instance.Spawn(GlowTag, position)?.GetComponent<Glow>() is not { } glow) return;
        glow.ReColor(ThemeColorController.instance.CurrentColor);
        _openedGlows.Add(glow);
        _openedNodes.Add(node);
    }

    /// <summary>Spreads the glow over the closed cells around a cell, as the spreading clear would break them.</summary>
    public void CleanOtherFullCubes(Node node, Grid grid)
    {
        var rules = new BoardRules(grid);
        int x = node.X, y = node.Y;
        Visit(x - 1, y);
        Visit(x, y + 1);
        Visit(x + 1, y + 1);
        Visit(x + 1, y);
        Visit(x, y - 1);

        void Visit(int cx, int cy)
        {
            if (grid.GetNodeWithoutCoord(cx, cy) is { } cell && rules.CheckForFullCube(cell) is not null)
                ClearOtherFullCubesFunction(cell, grid);
        }
    }

    public void ClearOtherFullCubesFunction(Node node, Grid grid)
    {
        if (_openedNodes.Contains(node)) return;
        OpenGlow(node);
        // A cell whose glow object could not be had would otherwise be visited again and again.
        if (!_openedNodes.Contains(node)) return;
        CleanOtherFullCubes(node, grid);
    }

    public void CloseGlow()
    {
        foreach (var glow in _openedGlows)
            if (!glow.IsDestroyed) ObjectPooler.instance.Release(glow.GameObject, GlowTag);
        _openedGlows.Clear();
        _openedNodes.Clear();
    }

    private void GlowLineCell(Node cell, Grid copy)
    {
        OpenGlow(cell);
        if (_sceneController.ABValue == BoardRules.VariantWithNeighbours) CleanOtherFullCubes(cell, copy);
    }
}
