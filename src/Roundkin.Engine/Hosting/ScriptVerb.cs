namespace Roundkin.Engine.Hosting;

/// <summary>What one line of an input script does.</summary>
public enum ScriptVerb
{
    Down,
    Move,
    Up,
    Tap,
    Click,
    Key,
    Text,
    Screenshot,
    Quit,
}
