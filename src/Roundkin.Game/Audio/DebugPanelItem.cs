using System.Drawing;

namespace Roundkin.Game.Audio;

/// <summary>One element of the music debug panel; <paramref name="Click"/> is a button's action.</summary>
internal sealed record DebugPanelItem(DebugPanelItemKind Kind, RectangleF Rect, string Text, Action? Click = null);
