namespace LastShell.Game.ui;

/// <summary>One entry of the sound table: a name, a clip, whether it loops, and the source made for it.</summary>
public sealed class Sound
{
    public string name = "";
    public AudioClip? clip;
    public bool loop;
    public AudioSource? source;
}
