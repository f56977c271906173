using Quadrille.Game.GamePlay;

namespace Quadrille.LevelLab.Bots;

/// <summary>
/// Plans the whole offer: every order of the offered shapes and every node where each fits, on board copies, in
/// a beam that keeps the best few part-plans after each drop. A plan is worth the points of its drops plus how
/// near the rows and columns (and the gems) then are to clearing; the best finished plans are then judged by how
/// open they leave the board: how many places the level's own shapes, weighted as the spawner draws them, still
/// fit. A plan that leaves an offered shape with nowhere to go loses the level and is taken only when nothing
/// else is left; if the beam finds no plan that places the whole offer, a full search looks for one. It drops
/// the first shape of the best plan and plans again at the next turn, on the board as the game really left it.
/// </summary>
internal sealed class PlannerBot : IBot
{
    /// <summary>Part-plans kept after each drop.</summary>
    public const int BeamWidth = 8;

    /// <summary>Finished plans whose boards are judged for openness.</summary>
    public const int JudgedPlans = 6;

    /// <summary>What one nearly full line is worth, against the points of the score.</summary>
    public const double LineWeight = 0.5;

    /// <summary>What a board on which every shape of the level fits in many places is worth.</summary>
    public const double OpennessWeight = 400;

    /// <summary>Places counted per shape; more than this is as good as open.</summary>
    public const int OpenPlaces = 3;

    /// <summary>What a plan that strands a shape loses, per shape stranded.</summary>
    public const double StrandedPenalty = 100_000;

    /// <summary>Drops the full search may try before it gives up; a board that tight is as good as lost.</summary>
    public const int SearchBudget = 20_000;

    public string Name => BotNames.Planner;

    private sealed record Plan(BoardSim Sim, IReadOnlyList<Movable> Left, Move? First, double Points)
    {
        public double Value { get; set; }
    }

    public Move? Choose(BotView view)
    {
        if (view.Offer.Count == 0) return null;
        var root = new Plan(new BoardSim(view.Board, view.Gems), view.Offer, null, 0);
        var frontier = new List<Plan> { root };
        var stranded = new List<Plan>();
        for (var depth = 0; depth < view.Offer.Count; depth++)
        {
            var next = new List<Plan>();
            foreach (var plan in frontier)
            {
                var grew = false;
                foreach (var shape in DistinctByName(plan.Left))
                    foreach (var (x, y) in plan.Sim.Fits(shape))
                    {
                        var sim = plan.Sim.Clone();
                        var outcome = sim.Place(shape, x, y);
                        next.Add(new Plan(sim, Without(plan.Left, shape), plan.First ?? new Move(shape, x, y), plan.Points + outcome.Points));
                        grew = true;
                    }
                if (!grew && plan.First is not null) stranded.Add(plan);
            }
            if (next.Count == 0) break;
            foreach (var plan in next) plan.Value = Quick(plan);
            var last = depth == view.Offer.Count - 1;
            frontier = next.OrderByDescending(p => p.Value).Take(last ? JudgedPlans : BeamWidth).ToList();
        }

        var finished = frontier.Where(p => p.Left.Count == 0 && p.First is not null).ToList();
        if (finished.Count == 0 && SurvivingFirstMove(root) is { } survive) return survive;
        if (finished.Count > 0)
        {
            var supply = view.Supply();
            foreach (var plan in finished) plan.Value = Quick(plan) + OpennessWeight * Openness(plan.Sim, supply);
            return finished.OrderByDescending(p => p.Value).First().First;
        }
        // Every plan strands a shape: the level is lost whatever is dropped; drop what scores most on the way.
        var any = stranded.Concat(frontier).Where(p => p.First is not null).ToList();
        foreach (var plan in any) plan.Value = Quick(plan) - StrandedPenalty * plan.Left.Count;
        return any.OrderByDescending(p => p.Value).FirstOrDefault()?.First;
    }

    // A shape left with nowhere to go loses the level unless a later clear makes room, so such part-plans sink.
    private static double Quick(Plan plan)
    {
        var value = plan.Points + LineWeight * plan.Sim.LinePotential() + plan.Sim.GemLinePotential();
        foreach (var shape in plan.Left)
            if (!plan.Sim.FitsAnywhere(shape)) value -= StrandedPenalty;
        return value;
    }

    /// <summary>The weighted share of the level's shapes that fit in a few places.</summary>
    private static double Openness(BoardSim sim, IReadOnlyList<(Movable Shape, int Weight)> supply)
    {
        double total = 0, weights = 0;
        foreach (var (shape, weight) in supply)
        {
            if (weight <= 0) continue;
            total += weight * sim.CountFits(shape, OpenPlaces) / (double)OpenPlaces;
            weights += weight;
        }
        return weights > 0 ? total / weights : 0;
    }

    /// <summary>A first drop from which the whole offer can still be placed, found by a full search; none if there is none.</summary>
    private static Move? SurvivingFirstMove(Plan root)
    {
        var budget = SearchBudget;
        foreach (var shape in DistinctByName(root.Left))
            foreach (var (x, y) in root.Sim.Fits(shape))
            {
                var sim = root.Sim.Clone();
                sim.Place(shape, x, y);
                if (CanPlaceAll(sim, Without(root.Left, shape), ref budget)) return new Move(shape, x, y);
                if (budget <= 0) return null;
            }
        return null;
    }

    private static bool CanPlaceAll(BoardSim sim, IReadOnlyList<Movable> left, ref int budget)
    {
        if (left.Count == 0) return true;
        foreach (var shape in DistinctByName(left))
            foreach (var (x, y) in sim.Fits(shape))
            {
                if (--budget <= 0) return false;
                var next = sim.Clone();
                next.Place(shape, x, y);
                if (CanPlaceAll(next, Without(left, shape), ref budget)) return true;
            }
        return false;
    }

    // Two offered shapes of one name make the same plans; trying one of them is enough.
    private static IEnumerable<Movable> DistinctByName(IReadOnlyList<Movable> shapes)
    {
        var seen = new List<string>(shapes.Count);
        foreach (var shape in shapes)
        {
            if (seen.Contains(shape.PoolTag)) continue;
            seen.Add(shape.PoolTag);
            yield return shape;
        }
    }

    private static IReadOnlyList<Movable> Without(IReadOnlyList<Movable> shapes, Movable shape)
    {
        var left = new List<Movable>(shapes.Count);
        var removed = false;
        foreach (var s in shapes)
        {
            if (!removed && ReferenceEquals(s, shape)) { removed = true; continue; }
            left.Add(s);
        }
        return left;
    }
}
