namespace Apex.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>The debug log: three levels, one line each, to standard error. Tests listen through <see cref="Written"/>.</summary>
public static class Log
{
    /// <summary>Raised for every line, on the main thread.</summary>
    public static event Action<LogLevel, string>? Written;

    /// <summary>When false nothing reaches standard error (listeners still hear every line).</summary>
    public static bool Echo { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Info, message, null);
    public static void Warning(string message) => Write(LogLevel.Warning, message, null);
    public static void Error(string message) => Write(LogLevel.Error, message, null);

    /// <summary>A line of two parts, joined only for a listener: a line logged during a race then allocates nothing.</summary>
    public static void Info(string message, string? tail) => Write(LogLevel.Info, message, tail);

    static void Write(LogLevel level, string message, string? tail)
    {
        if (Echo)
        {
            var prefix = level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "info: " };
            var error = Console.Error;
            // The writer locks itself for each call; holding its lock keeps the three parts on one line.
            lock (error)
            {
                error.Write(prefix);
                error.Write(message);
                error.WriteLine(tail);
            }
        }
        Written?.Invoke(level, tail is null ? message : message + tail);
    }

    /// <summary>Collects the lines written until the returned recorder is disposed.</summary>
    public static LogRecorder Record() => new();
}

public sealed class LogRecorder : IDisposable
{
    public List<(LogLevel Level, string Message)> Lines { get; } = [];

    internal LogRecorder() => Log.Written += OnWritten;

    void OnWritten(LogLevel level, string message) => Lines.Add((level, message));

    public bool Contains(string message) => Lines.Exists(l => l.Message == message);

    public void Dispose() => Log.Written -= OnWritten;
}
