namespace Quadrille.LevelLab.Bots;

/// <summary>
/// The weakest player: the first offered shape, in slot order, that fits at the first node where it fits,
/// reading the board row by row from the top left. It never looks at what a drop does.
/// </summary>
internal sealed class FirstFitBot : IBot
{
    public string Name => BotNames.FirstFit;

    public Move? Choose(BotView view)
    {
        var board = view.Board;
        foreach (var shape in view.Offer)
            for (var y = 0; y < board.height; y++)
            for (var x = 0; x < board.width; x++)
                if (shape.CanBePlaced(board.GetNodeWithoutCoord(x, y)!, board) is not null)
                    return new Move(shape, x, y);
        return null;
    }
}
