using System.Globalization;
using System.Numerics;
using Roundkin.Engine.Diagnostics;
using Roundkin.Engine.Input;
using Roundkin.Engine.Rendering;
using Roundkin.Engine.Ui;

namespace Roundkin.Engine.Hosting;

/// <summary>
/// Replays an input script into the frames: one command a line, <c>&lt;seconds&gt; &lt;verb&gt; &lt;args&gt;</c>,
/// run at the first frame that starts at or after its time. Coordinates are design pixels from
/// the top-left, y down, as a tester reads them off a screenshot. A tap or click presses in one
/// frame and releases in the next; the commands after it wait for that release.
/// Lines that cannot be read are reported and skipped, never fatal.
/// </summary>
public sealed class ScriptPlayer
{
    private const double Epsilon = 1e-9;

    private readonly List<ScriptCommand> _commands;
    private int _next;
    private Vector2? _releaseAt;

    private ScriptPlayer(List<ScriptCommand> commands, List<string> errors)
    {
        _commands = commands;
        Errors = errors;
    }

    public IReadOnlyList<ScriptCommand> Commands => _commands;

    /// <summary>One message per line that was skipped, naming the line.</summary>
    public IReadOnlyList<string> Errors { get; }

    /// <summary>Asked to save a picture of the current frame to the given file.</summary>
    public Action<string>? ScreenshotRequested { get; set; }

    /// <summary>Every command has run and no press waits for its release.</summary>
    public bool Finished => _next >= _commands.Count && _releaseAt is null;

    public static ScriptPlayer Load(string path) => Parse(File.ReadAllText(path));

    public static ScriptPlayer Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var commands = new List<ScriptCommand>();
        var errors = new List<string>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            if (TryParseLine(line, i + 1, out var command, out var error)) commands.Add(command);
            else errors.Add($"Script line {i + 1}: {error} ('{line}'); skipped.");
        }
        // Stable: commands at the same time keep the order they were written in.
        var ordered = commands.Select((c, i) => (c, i)).OrderBy(x => x.c.Time).ThenBy(x => x.i).Select(x => x.c).ToList();
        return new ScriptPlayer(ordered, errors);
    }

    private static bool TryParseLine(string line, int number, out ScriptCommand command, out string error)
    {
        command = default;
        var parts = line.Split((char[]?)null, 3, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 2)
        {
            error = "expected '<seconds> <verb> <args>'";
            return false;
        }
        if (!double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var time) || !double.IsFinite(time) || time < 0)
        {
            error = $"'{parts[0]}' is not a time in seconds of 0 or more";
            return false;
        }
        var args = parts.Length > 2 ? parts[2].Trim() : "";
        var verbName = parts[1].ToLowerInvariant();
        switch (verbName)
        {
            case "down" or "move" or "up" or "tap":
                if (!TryPoint(args, out var point))
                {
                    error = $"{verbName} needs two numbers X Y in design pixels";
                    return false;
                }
                var verb = verbName switch { "down" => ScriptVerb.Down, "move" => ScriptVerb.Move, "up" => ScriptVerb.Up, _ => ScriptVerb.Tap };
                command = new ScriptCommand(time, verb, point, Line: number);
                break;
            case "click" or "screenshot" or "text":
                if (args.Length == 0)
                {
                    error = verbName switch { "click" => "click needs an object name", "screenshot" => "screenshot needs a file", _ => "text needs the text to type" };
                    return false;
                }
                var v = verbName switch { "click" => ScriptVerb.Click, "screenshot" => ScriptVerb.Screenshot, _ => ScriptVerb.Text };
                command = new ScriptCommand(time, v, Argument: args, Line: number);
                break;
            case "key":
                if (!TryKey(args, out var key))
                {
                    error = $"'{args}' is not a key name (" + string.Join(", ", Enum.GetNames<Key>()) + ")";
                    return false;
                }
                command = new ScriptCommand(time, ScriptVerb.Key, Argument: args, Key: key, Line: number);
                break;
            case "quit":
                command = new ScriptCommand(time, ScriptVerb.Quit, Line: number);
                break;
            default:
                error = $"unknown verb '{parts[1]}'";
                return false;
        }
        error = "";
        return true;
    }

    private static bool TryPoint(string args, out Vector2 point)
    {
        point = default;
        var p = args.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (p.Length != 2) return false;
        if (!float.TryParse(p[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x) || !float.IsFinite(x)) return false;
        if (!float.TryParse(p[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y) || !float.IsFinite(y)) return false;
        point = new Vector2(x, y);
        return true;
    }

    private static bool TryKey(string name, out Key key)
    {
        // The back key of a phone is Escape on a keyboard.
        if (name.Equals("back", StringComparison.OrdinalIgnoreCase) || name.Equals("esc", StringComparison.OrdinalIgnoreCase))
        {
            key = Key.Escape;
            return true;
        }
        return Enum.TryParse(name, ignoreCase: true, out key) && Enum.IsDefined(key) && !int.TryParse(name, out _);
    }

    /// <summary>A script point (top-left, y down) as an input position (bottom-left, y up).</summary>
    public static Vector2 ToInputPosition(Vector2 scriptPoint) => new(scriptPoint.X, Camera.DesignHeight - scriptPoint.Y);

    /// <summary>Feeds the commands due at the start of this frame into the runtime's input.</summary>
    public void BeforeFrame(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var input = runtime.Input;
        if (_releaseAt is { } held)
        {
            input.ReleasePointer(held);
            _releaseAt = null;
            return;
        }
        var now = runtime.Clock.TimeAsDouble;
        while (_next < _commands.Count && _commands[_next].Time <= now + Epsilon)
        {
            var command = _commands[_next++];
            if (Apply(runtime, command)) return;
        }
    }

    /// <summary>Runs one command; true when it pressed the pointer and the release must come first.</summary>
    private bool Apply(Runtime runtime, ScriptCommand command)
    {
        var input = runtime.Input;
        switch (command.Verb)
        {
            case ScriptVerb.Down:
                input.PressPointer(ToInputPosition(command.Point));
                return false;
            case ScriptVerb.Move:
                input.MovePointer(ToInputPosition(command.Point));
                return false;
            case ScriptVerb.Up:
                input.ReleasePointer(ToInputPosition(command.Point));
                return false;
            case ScriptVerb.Tap:
                return PressAndRelease(input, ToInputPosition(command.Point));
            case ScriptVerb.Click:
                if (ObjectCentre(runtime, command.Argument) is { } centre)
                {
                    if (InputState.IsOnScreen(centre)) return PressAndRelease(input, centre);
                    // Only what is seen can be touched: a shoot or a friend on another page waits for its page.
                    runtime.Log.Write(LogLevel.Error, $"Script line {command.Line}: '{command.Argument}' is outside the picture (on another page?); nothing to click.");
                    return false;
                }
                runtime.Log.Write(LogLevel.Error, $"Script line {command.Line}: no active interface object named '{command.Argument}' to click.");
                return false;
            case ScriptVerb.Key:
                input.TapKey(command.Key);
                return false;
            case ScriptVerb.Text:
                input.TypedText.Append(command.Argument);
                return false;
            case ScriptVerb.Screenshot:
                if (ScreenshotRequested is { } save) save(command.Argument);
                else runtime.Log.Write(LogLevel.Info, $"Script line {command.Line}: no window to take a screenshot from; skipped.");
                return false;
            default:
                runtime.Quit();
                return false;
        }
    }

    private bool PressAndRelease(InputState input, Vector2 position)
    {
        input.PressPointer(position);
        _releaseAt = position;
        return true;
    }

    /// <summary>The centre of the named active interface element, in input coordinates, or null when it cannot be reached.</summary>
    public static Vector2? ObjectCentre(Runtime runtime, string name)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (runtime.Scene.FindByName(name) is not { } obj || obj.GetComponent<UiRect>() is not { } rect) return null;
        if (Canvas.Containing(obj) is not { } canvas) return null;
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) / 2f;
        return GraphicRaycaster.CanvasWorldToScreen(canvas, centre);
    }
}
