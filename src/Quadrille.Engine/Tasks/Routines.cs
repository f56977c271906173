using Quadrille.Engine.Diagnostics;

namespace Quadrille.Engine.Tasks;

/// <summary>A running routine that can be stopped from outside.</summary>
public sealed class RoutineHandle
{
    private readonly CancellationTokenSource _cts;

    internal RoutineHandle(CancellationTokenSource cts, string name)
    {
        _cts = cts;
        Name = name;
    }

    public string Name { get; }
    public bool IsRunning => Task is { IsCompleted: false };
    public Task Task { get; internal set; } = Task.CompletedTask;
    public CancellationToken Token => _cts.Token;

    public void Stop()
    {
        if (!IsRunning) return;
        try
        {
            _cts.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // It ended between the check and the cancel.
        }
    }
}

public static class Routines
{
    /// <summary>
    /// Starts a routine now; it runs up to its first wait before this returns. Cancellation ends it quietly;
    /// any other exception is logged with its stack.
    /// </summary>
    public static RoutineHandle Run(Func<CancellationToken, Task> routine, CancellationToken owner = default, string name = "routine")
    {
        var cts = CancellationTokenSource.CreateLinkedTokenSource(owner);
        var handle = new RoutineHandle(cts, name);
        handle.Task = Guard(routine, cts, name);
        return handle;
    }

    private static async Task Guard(Func<CancellationToken, Task> routine, CancellationTokenSource cts, string name)
    {
        try
        {
            await routine(cts.Token);
        }
        catch (OperationCanceledException) when (cts.IsCancellationRequested)
        {
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Routine '{name}' failed");
        }
        finally
        {
            cts.Dispose();
        }
    }
}
