namespace LastShell.Game.items;

/// <summary>A bubble that shows one emote picture for two seconds.</summary>
public sealed class Emote : Component
{
    private const float ShowSeconds = 2f;

    public List<GameObject> Emotes = new();
    public GameObject EmoteHolder = null!;

    public void ShowEmote(int emote) => StartCoroutine(ShowEmoteCor(emote));

    public IEnumerator ShowEmoteCor(int emote)
    {
        // Only the other device can send a number outside the set; it is dropped, not shown.
        if (emote < 0 || emote >= Emotes.Count)
        {
            Log.Warning($"no emote {emote}");
            yield break;
        }
        EmoteHolder.SetActive(true);
        for (int i = 0; i < Emotes.Count; i++) Emotes[i].SetActive(i == emote);
        yield return new WaitForSeconds(ShowSeconds);
        EmoteHolder.SetActive(false);
        Emotes[emote].SetActive(false);
    }
}
