/*
 * Reads and replaces the clipboard's text for code that holds DeviceServices.
 */
namespace LastShell.Engine.Platform;

public interface IClipboard
{
    string GetText();
    void SetText(string text);
}
