/*
 * Looks up the current runtime on each call, so lines go to whichever game is running at that
 * moment.
 */
namespace Roundkin.Engine.Diagnostics;

/// <summary>Static access to the running game's log.</summary>
public static class Log
{
    public static void Info(string text) => Runtime.Current.Log.Write(LogLevel.Info, text);
    public static void Error(string text) => Runtime.Current.Log.Write(LogLevel.Error, text);
    public static void Debug(string text) => Runtime.Current.Log.Write(LogLevel.Debug, text);
}
