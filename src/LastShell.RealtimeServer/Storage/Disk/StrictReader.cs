using System.Buffers.Binary;
using System.Text;

namespace LastShell.RealtimeServer.Storage.Disk;

/// <summary>
/// Reads the stored binary forms (little-endian numbers, 7-bit lengths, UTF-8 strings) and refuses anything out of
/// shape with <see cref="InvalidDataException"/>: no length is trusted beyond the bytes there, no text is repaired.
/// </summary>
internal ref struct StrictReader(ReadOnlySpan<byte> bytes)
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly ReadOnlySpan<byte> _bytes = bytes;

    public int Position { get; private set; }

    public readonly int Remaining => _bytes.Length - Position;

    public long Int64() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));

    public int Int32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    /// <summary>A non-negative count in the 7-bit form of <see cref="BinaryWriter.Write7BitEncodedInt(int)"/>.</summary>
    public int Count()
    {
        uint value = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            byte b = Take(1)[0];
            value |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
                return value <= int.MaxValue && (shift < 28 || b <= 0x07) ? (int)value : throw Bad("count out of range");
        }
        throw Bad("count runs on");
    }

    public byte[] Bytes() => Take(Count()).ToArray();

    public string Text()
    {
        try
        {
            return Utf8.GetString(Take(Count()));
        }
        catch (DecoderFallbackException)
        {
            throw Bad("text is not UTF-8");
        }
    }

    public static InvalidDataException Bad(string what) => new(what);

    private ReadOnlySpan<byte> Take(int count)
    {
        if (count > Remaining)
            throw Bad("cut short");
        var taken = _bytes.Slice(Position, count);
        Position += count;
        return taken;
    }
}
