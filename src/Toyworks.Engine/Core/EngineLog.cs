namespace Toyworks.Engine.Core;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>Where the engine's log lines go. The app writes them to the console; tests capture them.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        var writer = level == LogLevel.Info ? Console.Out : Console.Error;
        writer.WriteLine(level == LogLevel.Info ? message : $"[{level}] {message}");
    }
}

/// <summary>Keeps every line; tests assert on what was logged.</summary>
public sealed class MemoryLogSink : ILogSink
{
    public readonly List<(LogLevel level, string message)> lines = new();

    public void Write(LogLevel level, string message) => lines.Add((level, message));

    public bool Contains(string fragment)
    {
        foreach (var line in lines)
            if (line.message.Contains(fragment, StringComparison.Ordinal))
                return true;
        return false;
    }
}

/// <summary>The engine's log: the one place game code reports problems it recovers from.</summary>
public sealed class EngineLog
{
    public ILogSink sink;

    public EngineLog(ILogSink sink) => this.sink = sink;

    public void Info(string message) => sink.Write(LogLevel.Info, message);
    public void Warning(string message) => sink.Write(LogLevel.Warning, message);
    public void Error(string message) => sink.Write(LogLevel.Error, message);
}
