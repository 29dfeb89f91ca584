namespace Roundkin.Engine.Ui;

public enum DebugGuiCommandKind
{
    /// <summary>A filled panel with its text at the top.</summary>
    Box,

    /// <summary>Text alone, left-aligned.</summary>
    Label,

    /// <summary>A pressable panel with centred text.</summary>
    Button,
}
