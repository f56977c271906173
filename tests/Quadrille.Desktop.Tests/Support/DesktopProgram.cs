using System.Diagnostics;
using System.Text;

namespace Quadrille.Desktop.Tests.Support;

public sealed record RunResult(int ExitCode, string Output, string Error)
{
    public override string ToString() => $"exit {ExitCode}\n--- stdout\n{Output}\n--- stderr\n{Error}";
}

/// <summary>Runs the built desktop program (the copy beside this test assembly) as a player would start it.</summary>
public static class DesktopProgram
{
    public static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);

    public static string DllPath
    {
        get
        {
            var path = Path.Combine(AppContext.BaseDirectory, "Quadrille.Desktop.dll");
            if (!File.Exists(path)) throw new FileNotFoundException("The desktop program is not built beside the tests", path);
            return path;
        }
    }

    public static bool HasDisplay
        => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
           || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public const string NoDisplayReason = "no display: run under xvfb-run";

    /// <summary>
    /// Runs the program to its end; relative paths in <paramref name="args"/> are taken from <paramref name="workingDirectory"/>.
    /// <paramref name="executable"/> runs a published build instead of the one beside the tests.
    /// </summary>
    public static RunResult Run(IEnumerable<string> args, Action<IDictionary<string, string?>>? environment = null, string? workingDirectory = null,
        string? executable = null)
    {
        using var process = Start(args, environment, workingDirectory, executable);
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the program did not finish in {Timeout}");
        }
        return new RunResult(process.ExitCode, output.Result, error.Result);
    }

    /// <summary>Starts the program and leaves it running; the caller reads its output and ends it.</summary>
    public static Process Start(IEnumerable<string> args, Action<IDictionary<string, string?>>? environment = null, string? workingDirectory = null,
        string? executable = null)
    {
        var start = new ProcessStartInfo(executable ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? AppContext.BaseDirectory,
        };
        if (executable is null) start.ArgumentList.Add(DllPath);
        AddArguments(start, args);
        environment?.Invoke(start.Environment);
        return Process.Start(start) ?? throw new InvalidOperationException("could not start dotnet");
    }

    /// <summary>
    /// The test's arguments, and the game kept playing in the background: the tests' windows share one X server, and
    /// each new one takes the focus from the others, which would pause them wherever they are. A test of the pause
    /// itself says <see cref="PausesInBackground"/>.
    /// </summary>
    internal static void AddArguments(ProcessStartInfo start, IEnumerable<string> args)
    {
        var list = args.ToList();
        if (!list.Remove(PausesInBackground)) start.ArgumentList.Add("--no-pause");
        foreach (var a in list) start.ArgumentList.Add(a);
    }

    /// <summary>Put among a test's arguments: the program pauses in the background as a player's does.</summary>
    public const string PausesInBackground = "<pauses in background>";
}

/// <summary>The program running, its output read line by line as it comes, so a test can act at a moment of the play.</summary>
public sealed class RunningProgram : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _output = new();
    private readonly StringBuilder _error = new();

    private RunningProgram(Process process) => _process = process;

    public int Id => _process.Id;

    /// <summary>Starts the program; <paramref name="onLine"/> runs on the reading thread for every line it prints.</summary>
    public static RunningProgram Start(IEnumerable<string> args, Action<string> onLine, Action<IDictionary<string, string?>>? environment = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(DesktopProgram.DllPath);
        // Watched line by line as it runs, so every log line must reach the console.
        start.ArgumentList.Add("--verbose");
        DesktopProgram.AddArguments(start, args);
        environment?.Invoke(start.Environment);
        var process = new Process { StartInfo = start };
        var running = new RunningProgram(process);
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (running._output) running._output.AppendLine(e.Data);
            onLine(e.Data);
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (running._error) running._error.AppendLine(e.Data);
        };
        if (!process.Start()) throw new InvalidOperationException("could not start dotnet");
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return running;
    }

    public RunResult WaitForExit(TimeSpan? timeout = null)
    {
        var limit = timeout ?? DesktopProgram.Timeout;
        if (!_process.WaitForExit(limit))
        {
            _process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the program did not finish in {limit}");
        }
        _process.WaitForExit();
        lock (_output) lock (_error) return new RunResult(_process.ExitCode, _output.ToString(), _error.ToString());
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }
}

/// <summary>A temporary folder removed when the test ends.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "quadrille-desktop-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
