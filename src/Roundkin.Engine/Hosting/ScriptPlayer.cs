// Stand-in until the owner's version lands.
using System.Globalization;
using System.Numerics;
using Roundkin.Engine.Input;
using Roundkin.Engine.Rendering;
using Roundkin.Engine.Ui;

namespace Roundkin.Engine.Hosting;

public sealed class ScriptPlayer
{
    private readonly List<(double Time, string Verb, string Args)> _commands;
    private int _next;
    private Vector2? _releaseAt;

    private ScriptPlayer(List<(double, string, string)> commands) => _commands = commands;

    public Action<string>? ScreenshotRequested { get; set; }

    public bool Finished => _next >= _commands.Count && _releaseAt is null;

    public static ScriptPlayer Parse(string text)
    {
        var commands = new List<(double, string, string)>();
        var lineNumber = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNumber++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var parts = line.Split(' ', 3, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 2 || !double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var t))
                throw new FormatException($"Script line {lineNumber}: expected '<seconds> <verb> <args>', got '{line}'.");
            commands.Add((t, parts[1].ToLowerInvariant(), parts.Length > 2 ? parts[2] : ""));
        }
        commands.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        return new ScriptPlayer(commands);
    }

    public void BeforeFrame(Runtime runtime)
    {
        var input = runtime.Input;
        if (_releaseAt is { } p)
        {
            input.ReleasePointer(p);
            _releaseAt = null;
        }
        while (_next < _commands.Count && _commands[_next].Time <= runtime.Clock.TimeAsDouble + 1e-9)
        {
            var (_, verb, args) = _commands[_next++];
            switch (verb)
            {
                case "down": input.PressPointer(Point(args)); break;
                case "move": input.MovePointer(Point(args)); break;
                case "up": input.ReleasePointer(Point(args)); break;
                case "tap":
                    input.PressPointer(Point(args));
                    _releaseAt = Point(args);
                    return;
                case "click":
                    if (runtime.Scene.FindByName(args)?.GetComponent<UiRect>() is { } rect)
                    {
                        Span<Vector3> corners = stackalloc Vector3[4];
                        rect.GetWorldCorners(corners);
                        var centre = new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
                        input.PressPointer(centre);
                        _releaseAt = centre;
                        return;
                    }
                    runtime.Log.Write(Diagnostics.LogLevel.Error, $"Script: no active object named '{args}' to click.");
                    break;
                case "key":
                    if (Enum.TryParse<Key>(args, true, out var key)) input.TapKey(key);
                    break;
                case "text": input.TypedText.Append(args); break;
                case "screenshot": ScreenshotRequested?.Invoke(args); break;
                case "quit": runtime.Quit(); break;
                default: runtime.Log.Write(Diagnostics.LogLevel.Error, $"Script: unknown verb '{verb}'."); break;
            }
        }
    }

    private static Vector2 Point(string args)
    {
        var parts = args.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var x = float.Parse(parts[0], CultureInfo.InvariantCulture);
        var y = float.Parse(parts[1], CultureInfo.InvariantCulture);
        return new Vector2(x, Camera.DesignHeight - y);
    }
}
