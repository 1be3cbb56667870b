using System.Diagnostics;

namespace Apex.Bench;

/// <summary>
/// The render benchmark needs a window, so the game's executable runs it (`--bench render`) and this
/// group passes its METRIC lines on. Run it under a display, for example `xvfb-run -a`.
/// </summary>
static class RenderBench
{
    public static void Run() => Launch("render");

    /// <summary>Runs one of the executable's window benchmarks and passes its METRIC lines on.</summary>
    public static void Launch(string bench)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine($"{bench}: needs a display; run the bench under xvfb-run -a");
            return;
        }
        var root = RepositoryRoot();
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { "run", "-c", "Release", "--project", Path.Combine(root, "src", "Apex.Desktop"), "--", "--bench", bench },
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        using var process = Process.Start(start) ?? throw new InvalidOperationException("the game's executable did not start");
        while (process.StandardOutput.ReadLine() is { } line)
            if (line.StartsWith("METRIC ", StringComparison.Ordinal)) Console.WriteLine(line);
        process.WaitForExit();
        if (process.ExitCode != 0) Console.Error.WriteLine($"{bench}: the game's executable ended with status {process.ExitCode}");
    }

    static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Apex.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("Apex.sln was not found above the bench's folder");
    }
}
