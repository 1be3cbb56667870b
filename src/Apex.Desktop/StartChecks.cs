using Apex.Engine;

namespace Apex.Desktop;

/// <summary>
/// Paths and times of the command line checked before anything starts, so a run that could never do what it was
/// asked (a screenshot after the quit, a report into a missing folder) is refused at once instead of failing late.
/// </summary>
static class StartChecks
{
    /// <summary>A time of `--quit-after`: a run must last some time.</summary>
    public static void QuitAfter(float? seconds, string? text)
    {
        if (seconds is <= 0f) throw new CommandLineException($"'--quit-after' wants a time above 0 seconds, not '{text}'");
    }

    public static void Screenshot(ScreenshotRequest shot, float? quitAfter)
    {
        if (shot.Seconds > quitAfter)
            throw new CommandLineException($"'--screenshot' at {shot.Seconds} s comes after '--quit-after {quitAfter}' and would never be taken");
        OutputFile("--screenshot", shot.Path);
    }

    /// <summary>
    /// A file the run will write: not a folder, in a folder that exists (none is made on a guess) and that this
    /// user may write into, and not a file that is there but may not be written.
    /// </summary>
    public static void OutputFile(string option, string path)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new CommandLineException($"'{option}' wants a file name, not an empty value");
        if (Directory.Exists(path)) throw new CommandLineException($"'{option}' names a folder, not a file: '{path}'");
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        if (!Directory.Exists(folder)) throw new CommandLineException($"'{option}' writes into '{folder}', which does not exist");
        try
        {
            if (File.Exists(path))
                using (new FileStream(path, FileMode.Open, FileAccess.Write)) { }
            else
                using (new FileStream(Path.Combine(folder, $".apex-moto-{Environment.ProcessId}.probe"), FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new CommandLineException($"'{option}' cannot write '{path}': {e.Message}");
        }
    }

    /// <summary>`--data-dir`: an empty value would quietly mean the player's own store, a file cannot hold one.</summary>
    public static void DataDir(string? dir)
    {
        if (dir is null) return;
        if (string.IsNullOrWhiteSpace(dir)) throw new CommandLineException("'--data-dir' wants a folder, not an empty value");
        if (File.Exists(dir)) throw new CommandLineException($"'--data-dir' names a file, not a folder: '{dir}'");
    }
}
