using System.Numerics;
using Roundkin.Engine.Input;

namespace Roundkin.Engine.Hosting;

/// <summary>
/// One parsed line of an input script. <see cref="Point"/> is in design pixels as written
/// (top-left origin, y down); <see cref="Argument"/> holds the object name, text or file.
/// </summary>
public readonly record struct ScriptCommand(double Time, ScriptVerb Verb, Vector2 Point = default, string Argument = "", Key Key = Key.Other, int Line = 0);
