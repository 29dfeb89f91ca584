using System.Numerics;
using Roundkin.Engine.Localization;
using Roundkin.Engine.Persistence;
using Roundkin.Engine.Scenes;
using Roundkin.Engine.Ui;

namespace Roundkin.Game.Ui;

/// <summary>
/// A small notice over the screen when the save cannot be written, or when a damaged save was
/// moved aside this session (and perhaps restored from a backup). The failure notice stays while
/// saving fails and goes as soon as a write succeeds; the moved-aside one shows for a while after
/// the start, or until saving fails, which matters more.
/// </summary>
public sealed class SaveNotice : Component
{
    public const string FailingKey = "save.failing";
    public const string MovedAsideKey = "save.movedAside";
    public const string RestoredKey = "save.restored";

    /// <summary>Where the save tells how it is doing; no notice without it.</summary>
    public ISaveStatus? status;

    /// <summary>The notice's panel, shown and hidden.</summary>
    public SceneObject? panel;

    /// <summary>The notice's text.</summary>
    public LocalizedText? text;

    /// <summary>
    /// The screen's dialogs. While one is open the notice stands at the screen's foot, below all of
    /// them, so that a failure lasting the whole session hides none of their words or buttons.
    /// </summary>
    public AnimatedView?[] dialogs = [];

    /// <summary>Where the panel stands (an anchor in the screen and an offset) with no dialog open, and with one.</summary>
    public (Vector2 Anchor, Vector2 Offset) placeAlone, placeUnderDialogs;

    /// <summary>Seconds the moved-aside notice stays.</summary>
    public float movedAsideSeconds = 15f;

    private double? _movedAsideSince;
    private string? _shownKey;
    private bool? _underDialogs;

    /// <summary>The key of the notice on screen, or null when none is.</summary>
    public string? ShownKey => _shownKey;

    protected override void Update()
    {
        if (status is null || panel is null || text is null) return;
        Place();
        var key = Choose(out var arguments);
        if (key == _shownKey) return;
        _shownKey = key;
        panel.SetActive(key is not null);
        if (key is null) return;
        text.Key = key;
        text.SetArguments(arguments);
    }

    private void Place()
    {
        var open = false;
        foreach (var dialog in dialogs) open |= dialog is { IsShown: true };
        if (open == _underDialogs) return;
        _underDialogs = open;
        if (panel!.GetComponent<UiRect>() is not { } rect) return;
        var (anchor, offset) = open ? placeUnderDialogs : placeAlone;
        rect.Place(anchor, offset, rect.Size);
    }

    private string? Choose(out object?[] arguments)
    {
        arguments = [];
        if (status!.IsFailing) return FailingKey;
        if (status.MovedAsidePath is not { } aside) return null;
        var now = Runtime.Clock.TimeAsDouble;
        _movedAsideSince ??= now;
        if (now - _movedAsideSince.Value > movedAsideSeconds) return null;
        var name = Path.GetFileName(aside);
        if (status.RestoredFrom is { } day)
        {
            arguments = [name, day.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture)];
            return RestoredKey;
        }
        arguments = [name];
        return MovedAsideKey;
    }
}
