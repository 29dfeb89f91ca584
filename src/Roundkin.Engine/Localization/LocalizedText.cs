using Roundkin.Engine.Scenes;
using Roundkin.Engine.Ui;

namespace Roundkin.Engine.Localization;

/// <summary>
/// Keeps its object's <see cref="TextLabel"/> showing the text of <see cref="Key"/> in the
/// current language, and rewrites it the moment the language changes. Texts with
/// <c>{0}</c>-style placeholders take their values from <see cref="SetArguments"/>.
/// </summary>
public sealed class LocalizedText : Component
{
    private string _key = "";
    private object?[] _arguments = [];
    private LocalizationService? _service;

    public string Key
    {
        get => _key;
        set
        {
            _key = value ?? "";
            Refresh();
        }
    }

    public void SetArguments(params object?[] arguments)
    {
        _arguments = arguments ?? [];
        Refresh();
    }

    /// <summary>Writes the text now; harmless before the object is in a running scene.</summary>
    public void Refresh()
    {
        if (IsDestroyed || SceneObject is null || _key.Length == 0) return;
        var service = _service ?? Runtime.Localization;
        if (GetComponent<TextLabel>() is not { } label) return;
        label.Text = _arguments.Length == 0 ? service.Get(_key) : service.Format(_key, _arguments);
    }

    protected internal override void Awake()
    {
        _service = Runtime.Localization;
        // Listening for the whole life, not only while enabled: a hidden dialog shows the right language when it opens.
        _service.LanguageChanged += OnLanguageChanged;
        Refresh();
    }

    protected internal override void OnEnable() => Refresh();

    protected internal override void OnDestroy()
    {
        if (_service is not null) _service.LanguageChanged -= OnLanguageChanged;
    }

    private void OnLanguageChanged(object? sender, LanguageChangedEventArgs e) => Refresh();
}
