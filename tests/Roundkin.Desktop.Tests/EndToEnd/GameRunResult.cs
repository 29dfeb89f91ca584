using System.Text.Json;

namespace Roundkin.Desktop.Tests.EndToEnd;

/// <summary>What one scripted run left behind: its exit, its output, the state it dumped and the store it saved.</summary>
internal sealed record GameRunResult(int Code, string Output, string Error, JsonElement State, SavedPrefs Prefs)
{
    public string? Text(string field) => State.GetProperty(field).ValueKind == JsonValueKind.Null ? null : State.GetProperty(field).GetString();

    public double Number(string field) => State.GetProperty(field).GetDouble();

    public string Label(string name) => State.GetProperty("labels").GetProperty(name).GetString() ?? "";

    public IReadOnlyList<string> OpenDialogs => State.GetProperty("openDialogs").EnumerateArray().Select(e => e.GetString()!).ToList();

    public IReadOnlyList<string> Log => State.GetProperty("log").EnumerateArray().Select(e => e.GetString()!).ToList();

    /// <summary>For assertion messages: everything needed to see why a run went wrong.</summary>
    public override string ToString() => $"exit {Code}\n{Error}\nstate: {State}\nprefs: {Prefs}";
}
