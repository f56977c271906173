using System.Globalization;
using Quadrille.Engine.Platform;
using Quadrille.Game.SaveSystem.Serialization;

namespace Quadrille.Bench;

/// <summary>
/// The bytes one save allocates, on the large run of <see cref="SaveRequestBenchmarks"/>, each save let land before
/// the next as in play: on the main thread (the request), and in the whole process while its background write runs
/// (the file and its backup, or the same in memory):
/// <c>dotnet run -c Release --project bench/Quadrille.Bench -- save-bytes [saves]</c>. The background figure is the
/// process's count less the request's, so it also holds what the thread pool makes for itself meanwhile.
/// </summary>
public static class SaveBytes
{
    public static int Run(string[] args)
    {
        var saves = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 200;
        Console.WriteLine($"{"store",-8} {"request min",12} {"mean",9} {"max",9} {"write min",10} {"mean",9} {"max",9}   (bytes, {saves} saves each)");
        foreach (var store in new[] { "file", "memory" })
        {
            using var world = new SaveBenchWorld(60, writeFirst: false);
            if (store == "memory") world.UseStore(new MemorySaveStore());
            // The first saves make the serialiser's metadata, the writer's buffers and the store's names.
            for (var i = 0; i < 20; i++) SerializationManager.Save(SaveBenchWorld.SaveName).Wait();
            var request = new long[saves];
            var write = new long[saves];
            for (var i = 0; i < saves; i++)
            {
                var everywhere = GC.GetTotalAllocatedBytes(precise: true);
                var here = GC.GetAllocatedBytesForCurrentThread();
                var task = SerializationManager.Save(SaveBenchWorld.SaveName);
                request[i] = GC.GetAllocatedBytesForCurrentThread() - here;
                task.Wait();
                write[i] = GC.GetTotalAllocatedBytes(precise: true) - everywhere - request[i];
            }
            Console.WriteLine($"{store,-8} {request.Min(),12} {request.Average(),9:F0} {request.Max(),9} {write.Min(),10} {write.Average(),9:F0} {write.Max(),9}");
        }
        return 0;
    }
}
