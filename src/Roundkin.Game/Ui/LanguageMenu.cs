using Roundkin.Engine;
using Roundkin.Engine.Localization;
using Roundkin.Engine.Mathematics;
using Roundkin.Engine.Rendering;
using Roundkin.Engine.Scenes;
using Roundkin.Engine.Ui;
using Roundkin.Game.Audio;
using Roundkin.Game.Game;

namespace Roundkin.Game.Ui;

/// <summary>
/// The language menu: one button per language, each in that language's own name, with the
/// current one marked. A choice applies at once; the menu stays open so the player sees it.
/// </summary>
public sealed class LanguageMenu : Component
{
    private readonly List<(string Language, Image Image)> _entries = new();
    private LocalizationService? _service;

    public AnimatedView? view;

    /// <summary>The dimmed background behind the menu, which also keeps taps off the garden.</summary>
    public SceneObject? background;

    public Sprite? selectedSprite;
    public Sprite? normalSprite;
    public Color4 selectedColor = Color4.White;
    public Color4 normalColor = Color4.White;

    public bool IsOpen { get; private set; }

    /// <summary>Marks the entry of <paramref name="language"/> when it is the current one.</summary>
    public void AddEntry(string language, Image image)
    {
        _entries.Add((language, image));
        Refresh();
    }

    public void Open()
    {
        Click();
        IsOpen = true;
        Refresh();
        background?.SetActive(true);
        view?.Show();
    }

    public void Close()
    {
        Click();
        IsOpen = false;
        background?.SetActive(false);
        view?.Hide();
    }

    /// <summary>Switches through the language layer's setter, as every language button does.</summary>
    public void Choose(Action<LocalizeUtil> setter)
    {
        Click();
        if (LocalizeUtil.Instance(Scene) is { } util) setter(util);
    }

    protected override void Awake()
    {
        _service = Runtime.Localization;
        _service.LanguageChanged += OnLanguageChanged;
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (_service != null) _service.LanguageChanged -= OnLanguageChanged;
    }

    private void OnLanguageChanged(object? sender, LanguageChangedEventArgs e) => Refresh();

    private void Refresh()
    {
        var current = (_service ?? Runtime?.Localization)?.CurrentLanguage;
        foreach (var (language, image) in _entries)
        {
            var selected = language == current;
            image.Sprite = selected ? selectedSprite : normalSprite;
            image.Color = selected ? selectedColor : normalColor;
        }
    }

    private void Click()
    {
        if (SoundControl.Instance(Scene) is { } sound) sound.playSE(Const.SE_Click, false);
    }
}
