namespace Quadrille.LevelLab.Bots;

/// <summary>
/// Tries every offered shape at every node where it fits, on a copy of the board, and drops the one that scores
/// most at once (its nodes, the boxes it closes, the lines it clears, gems taken in a gem level). Ties go to the
/// earlier shape and node, so with nothing to close it drops the largest shape near the top left.
/// </summary>
internal sealed class GreedyBot : IBot
{
    public string Name => BotNames.Greedy;

    public Move? Choose(BotView view)
    {
        var sim = new BoardSim(view.Board, view.Gems);
        Move? best = null;
        var bestValue = double.NegativeInfinity;
        foreach (var shape in view.Offer)
            foreach (var (x, y) in sim.Fits(shape))
            {
                var value = sim.Clone().Place(shape, x, y).Points;
                if (value <= bestValue) continue;
                bestValue = value;
                best = new Move(shape, x, y);
            }
        return best;
    }
}
