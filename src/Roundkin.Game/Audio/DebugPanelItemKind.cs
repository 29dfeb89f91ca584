/*
 * Tells the panel's drawing loop how to show an item.
 */
namespace Roundkin.Game.Audio;

internal enum DebugPanelItemKind
{
    Box,
    Label,
    Button,
}
