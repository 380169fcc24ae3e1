namespace LastShell.Engine.Platform;

/// <summary>Buzzes the device once; a desktop without one does nothing.</summary>
public interface IVibrator
{
    /// <summary>Whether there is anything to buzz: a switch for it is shown only then.</summary>
    bool CanVibrate => true;

    void Vibrate();
}
