namespace Roundkin.Engine.Diagnostics;

/// <summary>
/// The game's log: keeps the most recent lines for tests and state dumps and forwards
/// every line to an optional sink (stderr or a file in the desktop host).
/// </summary>
public sealed class LogBook
{
    private readonly Queue<LogLine> _lines = new();
    private readonly object _gate = new();

    public LogBook(int capacity = 2000, Action<LogLine>? sink = null)
    {
        Capacity = capacity;
        Sink = sink;
    }

    public int Capacity { get; }
    public Action<LogLine>? Sink { get; set; }

    public void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text);
        lock (_gate)
        {
            _lines.Enqueue(line);
            while (_lines.Count > Capacity) _lines.Dequeue();
        }
        Sink?.Invoke(line);
    }

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    public void Debug(string text) => Write(LogLevel.Debug, text);

    public IReadOnlyList<LogLine> Lines
    {
        get { lock (_gate) return _lines.ToArray(); }
    }

    public bool Contains(string text)
    {
        lock (_gate) return _lines.Any(l => l.Text == text);
    }

    public void Clear()
    {
        lock (_gate) _lines.Clear();
    }
}
