using LastShell.Game.online;

namespace LastShell.Game.Tests.online;

public class RandomIdsTests
{
    // 100 letters: 256 is no multiple of 100, so a byte taken modulo the size without redrawing would make the first
    // 56 letters half as likely again as the others (4,690 against 3,125 of 400,000); drawn fairly each is near 4,000.
    [Fact]
    public void Every_letter_of_the_alphabet_is_equally_likely()
    {
        string alphabet = new([.. Enumerable.Range(0, 100).Select(i => (char)('!' + i))]);
        var counts = new Dictionary<char, int>();
        for (int i = 0; i < 400; i++)
            foreach (char c in RandomIds.Draw(alphabet, 1000))
                counts[c] = counts.GetValueOrDefault(c) + 1;

        Assert.Equal(alphabet.Order(), counts.Keys.Order());
        Assert.All(counts.Values, n => Assert.InRange(n, 3600, 4400));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(28)]
    [InlineData(200)]
    public void An_id_has_the_length_asked_for_and_two_are_not_alike(int length)
    {
        var (a, b) = (RandomIds.Draw("ab", length), RandomIds.Draw("ab", length));
        Assert.Equal(length, a.Length);
        Assert.Matches("^[ab]*$", a);
        if (length >= 28) Assert.NotEqual(a, b);
    }
}
