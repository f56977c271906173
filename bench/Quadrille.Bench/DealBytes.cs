using System.Globalization;

namespace Quadrille.Bench;

/// <summary>
/// The bytes each mission deal allocates on its thread, deal after deal, on the boards of <see cref="DealBenchmarks"/>
/// (a deal with its own save request, one inside a placement whose save carries the offer, and the slots alone):
/// <c>dotnet run -c Release --project bench/Quadrille.Bench -- deal-bytes [deals]</c>. Shows the fewest, the mean and
/// the most, so a deal that still builds something stands out from the steady ones.
/// </summary>
public static class DealBytes
{
    public static int Run(string[] args)
    {
        var deals = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 200;
        Console.WriteLine($"{"board",-8} {"deal min",9} {"mean",9} {"max",9} {"held min",9} {"mean",9} {"max",9} {"slots min",10} {"mean",9} {"max",9}   (bytes, {deals} deals each)");
        foreach (var board in new[] { "Fill50", "Fill80", "Fill95", "Worst" })
        {
            using var world = new DealBenchWorld(board);
            var deal = Measure(world, deals, () => world.Spawner.SpawnTest());
            var held = Measure(world, deals, () => world.Spawner.DealInPlacement());
            var weights = world.Level.ProbabilityPercentage;
            List<string> names = [.. weights.Keys];
            List<int> values = [.. weights.Values];
            var slots = Measure(world, deals, () => world.Spawner.Spawn(names, values, 0, world.Spawner.Fill() > world.Level.Percentage));
            Console.WriteLine($"{board,-8} {deal.Min,9} {deal.Mean,9:F0} {deal.Max,9} {held.Min,9} {held.Mean,9:F0} {held.Max,9} {slots.Min,10} {slots.Mean,9:F0} {slots.Max,9}");
        }
        return 0;
    }

    private static (long Min, double Mean, long Max) Measure(DealBenchWorld world, int deals, Action deal)
    {
        long min = long.MaxValue, max = 0, total = 0;
        for (var i = 0; i < deals; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            deal();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            world.Clear();
            min = Math.Min(min, bytes);
            max = Math.Max(max, bytes);
            total += bytes;
        }
        return (min, total / (double)deals, max);
    }
}
