namespace LastShell.Engine.Platform;

/// <summary>Buzzes the device once; a desktop without one may flash the window or do nothing.</summary>
public interface IVibrator
{
    void Vibrate();
}
