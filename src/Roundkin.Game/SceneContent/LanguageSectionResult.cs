using Roundkin.Game.Ui;

namespace Roundkin.Game.SceneContent;

/// <summary>What the language section made: the language layer over the localisation and the language menu.</summary>
public sealed record LanguageSectionResult(LocalizeUtil Util, LanguageMenu Menu);
