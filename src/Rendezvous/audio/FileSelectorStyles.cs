using Rendezvous.Platform;

namespace Rendezvous.Audio;

/// <summary>Gives every file window the look its scene chose; a look left empty goes back to the skin's.</summary>
public sealed class FileSelectorStyles : Component
{
    public GuiStyle? windowStyle;
    public GuiStyle? buttonStyle;
    public GuiStyle? titleStyle;
    public GuiStyle? labelStyle;
    public GuiStyle? textFieldStyle;

    protected override void Start()
    {
        FileSelector.windowStyle = windowStyle;
        FileSelector.buttonStyle = buttonStyle;
        FileSelector.titleStyle = titleStyle;
        FileSelector.labelStyle = labelStyle;
        FileSelector.textFieldStyle = textFieldStyle;
    }
}
