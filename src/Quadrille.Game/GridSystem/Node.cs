using Quadrille.Engine.Core;
using Quadrille.Game.GamePlay;
using Quadrille.Game.Utility;

namespace Quadrille.Game.GridSystem;

/// <summary>A point of the board with the half-edges drawn at it, and the box of the cell it keys.</summary>
public sealed class Node
{
    /// <summary>How much darker a pin shows under a shape being dragged over it.</summary>
    public const float PreviewDarkening = 0.2f;

    private readonly Grid _grid;
    private readonly float _xPos;
    private readonly float _yPos;
    private readonly int _x;
    private readonly int _y;

    public GridVisual? GridVisual;
    public InBox? InBox;
    public bool IsAvailable = true;
    public OrderedSet<Directions> UsedDirectionsList = new();
    public OrderedSet<DirectionObject> DirectionObject = new(ReferenceEqualityComparer.Instance);

    public Node(Grid grid, float xPos, float yPos, int x, int y)
    {
        _grid = grid;
        _xPos = xPos;
        _yPos = yPos;
        _x = x;
        _y = y;
    }

    public Grid Grid => _grid;
    public float XPos => _xPos;
    public float YPos => _yPos;
    public int X => _x;
    public int Y => _y;

    public void AddDirectionObject(DirectionObject directionObject)
    {
        DirectionObject.Add(directionObject);
        SetPinColor(static theme => theme.CurrentColor);
    }

    /// <summary>Removes every record drawn by the same piece, whatever its direction. The direction set is the caller's.</summary>
    public void DeleteDirectionObject(DirectionObject directionObject)
    {
        DirectionObject.RemoveWhere(static (d, piece) => ReferenceEquals(d.Piece, piece), directionObject.Piece);
        if (DirectionObject.Count == 0) SetPinColor(static theme => theme.DefaultColor);
    }

    public void DeleteColor()
    {
        // Two static picks rather than one that reads the node: a drag off the board calls this every frame.
        if (DirectionObject.Count > 0) SetPinColor(static theme => theme.CurrentColor);
        else SetPinColor(static theme => theme.DefaultColor);
    }

    public void FadeOut() => SetPinColor(static theme => theme.DefaultColor);

    public void Preview()
    {
        SetPinColor(static theme =>
        {
            Color.RGBToHSV(theme.CurrentColor, out var h, out var s, out var v);
            return Color.HSVToRGB(h, s, v - PreviewDarkening);
        });
    }

    /// <summary>The surrounding nodes on the board: the left column, the right column, then above and below.</summary>
    public List<Node> GetNeighbourList()
    {
        var list = new List<Node>(8);
        void Add(int x, int y)
        {
            if (_grid.GetNodeWithoutCoord(x, y) is { } n) list.Add(n);
        }

        Add(_x - 1, _y);
        Add(_x - 1, _y - 1);
        Add(_x - 1, _y + 1);
        Add(_x + 1, _y);
        Add(_x + 1, _y - 1);
        Add(_x + 1, _y + 1);
        Add(_x, _y - 1);
        Add(_x, _y + 1);
        return list;
    }

    /// <summary>
    /// A node of a copied board: same place, same pin and box, its own half-edge sets holding the same records.
    /// A copy starts available whatever the source.
    /// </summary>
    public Node DeepCopy(Grid? grid = null) => new(grid ?? _grid, _xPos, _yPos, _x, _y)
    {
        GridVisual = GridVisual,
        InBox = InBox,
        UsedDirectionsList = new OrderedSet<Directions>(UsedDirectionsList),
        DirectionObject = new OrderedSet<DirectionObject>(DirectionObject, ReferenceEqualityComparer.Instance),
    };

    /// <summary>This node of a kept copy made again as <see cref="DeepCopy"/> would make it from <paramref name="source"/>.</summary>
    public void ResetFrom(Node source)
    {
        GridVisual = source.GridVisual;
        InBox = source.InBox;
        IsAvailable = true;
        UsedDirectionsList.ResetTo(source.UsedDirectionsList);
        DirectionObject.ResetTo(source.DirectionObject);
    }

    // Board copies (preview, assist, revive) and boards without pins never need the theme.
    private void SetPinColor(Func<ThemeColorController, Color> color)
    {
        if (GridVisual?.image is { } image) image.Color = color(ThemeColorController.instance);
    }

    public override string ToString() => $"Node({_x}, {_y})";
}
