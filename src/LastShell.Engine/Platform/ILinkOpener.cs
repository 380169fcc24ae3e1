namespace LastShell.Engine.Platform;

/// <summary>Opens a link (a mailto link) with the desktop's handler for it.</summary>
public interface ILinkOpener
{
    void Open(string url);
}
