using System.Security.Cryptography;

namespace LastShell.Realtime.Keys;

/// <summary>
/// Makes push keys on the device: 8 characters of milliseconds since 1970 and 12 random ones, so that keys
/// made later in one process always sort after earlier ones in ordinal order.
/// </summary>
public sealed class PushKeyGenerator
{
    public const string Alphabet = "-0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZ_abcdefghijklmnopqrstuvwxyz";
    public const int Length = 20;
    private const int TimeChars = 8;
    private const int RandomChars = Length - TimeChars;

    private readonly TimeProvider _clock;
    private readonly Lock _gate = new();
    private readonly int[] _random = new int[RandomChars];
    private long _lastMillis = long.MinValue;

    public PushKeyGenerator(TimeProvider clock) => _clock = clock;

    /// <summary>The generator the client and the server use.</summary>
    public static PushKeyGenerator Shared { get; } = new(TimeProvider.System);

    public string Next()
    {
        lock (_gate)
        {
            long now = _clock.GetUtcNow().ToUnixTimeMilliseconds();
            if (now > _lastMillis)
            {
                _lastMillis = now;
                Span<byte> bytes = stackalloc byte[RandomChars];
                RandomNumberGenerator.Fill(bytes);
                for (int i = 0; i < RandomChars; i++)
                    _random[i] = bytes[i] & 63;
            }
            // Same millisecond, or the clock went back: count the random part up so keys still increase.
            else if (!IncrementRandom())
            {
                _lastMillis++;
                Array.Clear(_random);
            }
            return Format(_lastMillis);
        }
    }

    private bool IncrementRandom()
    {
        for (int i = RandomChars - 1; i >= 0; i--)
        {
            if (_random[i] < 63)
            {
                _random[i]++;
                return true;
            }
            _random[i] = 0;
        }
        return false;
    }

    private string Format(long millis)
    {
        return string.Create(Length, (millis, _random), static (chars, state) =>
        {
            long time = state.millis;
            for (int i = TimeChars - 1; i >= 0; i--)
            {
                chars[i] = Alphabet[(int)(time % 64)];
                time /= 64;
            }
            for (int i = 0; i < RandomChars; i++)
                chars[TimeChars + i] = Alphabet[state._random[i]];
        });
    }
}
