using System.Diagnostics;
using System.Text;

namespace Apex.Tests.Desktop;

/// <summary>
/// The built game run as a child process, as a player or a script starts it: without a display, with its own
/// data folder, so nothing a test does reaches the real store or opens a window.
/// </summary>
sealed class GameProcess : IDisposable
{
    readonly Process process;
    readonly StringBuilder errors = new();

    GameProcess(Process process)
    {
        this.process = process;
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (errors) errors.AppendLine(e.Data);
        };
        process.OutputDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
    }

    /// <summary>The game's build of the same configuration as these tests, beside them in the repository.</summary>
    static string Executable { get; } = FindExecutable();

    static string FindExecutable()
    {
        // tests/Apex.Tests/bin/CONFIGURATION/FRAMEWORK/
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var (framework, configuration) = (here.Name, here.Parent!.Name);
        var root = here;
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Apex.sln"))) root = root.Parent;
        var path = Path.Combine(root!.FullName, "src", "Apex.Desktop", "bin", configuration, framework, "apex-moto.dll");
        return File.Exists(path) ? path : throw new FileNotFoundException("The game is not built beside the tests", path);
    }

    /// <summary>Starts the game with these arguments; <paramref name="home"/> stands in for the user's data folder.</summary>
    public static GameProcess Start(string home, params string[] arguments)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Executable);
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment["HOME"] = home;
        start.Environment["XDG_DATA_HOME"] = Path.Combine(home, "share");
        return new GameProcess(Process.Start(start)!);
    }

    public bool HasExited => process.HasExited;

    /// <summary>Standard error so far (all of it once the game has exited and been waited for).</summary>
    public string Errors
    {
        get
        {
            lock (errors) return errors.ToString();
        }
    }

    /// <summary>Waits for the end; the exit status, or null when the game was still running and has been killed.</summary>
    public async Task<int?> ExitAsync(TimeSpan timeout)
    {
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            await process.WaitForExitAsync(cancel.Token);
        }
        catch (OperationCanceledException)
        {
            Kill();
            return null;
        }
        // The stream readers finish after the exit; this waits for them.
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>SIGTERM, as a session that ends asks a program to stop.</summary>
    public void Terminate()
    {
        using var kill = Process.Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
    }

    /// <summary>SIGKILL: no handler of the game runs, as when the power goes.</summary>
    public void Kill()
    {
        try
        {
            process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // It had already exited.
        }
        process.WaitForExit();
    }

    public void Dispose()
    {
        if (!process.HasExited) Kill();
        process.Dispose();
    }
}
