using LastShell.Realtime;

namespace LastShell.Game.online;

/// <summary>
/// A wait on a room's stream that gives up only when the database says the room is gone. A timer alone would also
/// leave a room that is there but slow to stream (a busy backend or device), stranding the player already in it.
/// </summary>
/// <param name="sign">A value the room holds while it is there (an entry or the start marker).</param>
/// <param name="waiting">Whether the device still waits for what the stream should bring.</param>
public sealed class RoomGoneCheck(DatabaseReference sign, Func<bool> waiting)
{
    /// <summary>The database answered that the sign is gone while the device was still waiting.</summary>
    public bool Confirmed { get; private set; }

    /// <summary>Every <paramref name="seconds"/> of real time still waiting, asks once; ends when the wait is over or the room gone.</summary>
    public IEnumerator Run(float seconds)
    {
        while (true)
        {
            yield return new WaitForSecondsRealtime(seconds);
            if (!waiting()) yield break;
            var read = sign.GetValueAsync();
            yield return new WaitForTask(read, "the room could not be read");
            if (!waiting()) yield break;
            if (read.IsCompletedSuccessfully && read.Result.Exists)
            {
                Log.Info("the room is there but its stream is slow; waiting on");
                continue;
            }
            Confirmed = true;
            yield break;
        }
    }
}
