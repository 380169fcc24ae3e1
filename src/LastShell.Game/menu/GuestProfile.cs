using System.Text;

namespace LastShell.Game.menu;

/// <summary>A new local profile under a guest name: "Guest #" and ten digits, no trophies yet.</summary>
public static class GuestProfile
{
    public static void Store(IPreferencesStore store, IRandomSource random)
    {
        var digits = new StringBuilder(10);
        for (int i = 0; i < 10; i++) digits.Append((char)('0' + random.Range(0, 9)));
        store.SetString("username", "Guest #" + digits);
        store.SetInt("trofies", 0);
        store.SetInt("best", 0);
        store.SetInt("profile", 1);
    }
}
