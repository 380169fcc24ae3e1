using System.Buffers.Binary;
using System.Text;

namespace LastShell.RealtimeServer.Storage.Tree;

/// <summary>
/// Leaves sorted by path, packed as bytes in blocks of a few kilobytes: each leaf's path beside its value's UTF-8
/// text, found by binary search. A stored leaf is no object of its own, and the blocks live on the pinned heap,
/// which only full collections look at: a young collection neither copies nor traces the commands a server keeps
/// (with an object per leaf, the commands stored since the last collection were most of what it kept alive, and
/// each was copied twice on its way to the old generation). A <see cref="Leaf"/> is made only when read.
/// Not thread-safe.
/// </summary>
internal sealed class PackedLeaves
{
    private const int BlockBytes = 4096;
    private const int CopyChunkBytes = 1024 * 1024;

    // Never empty; only the first block may hold no leaf.
    private readonly List<Block> _blocks = [new Block(BlockBytes)];

    /// <summary>A leaf's place: a block and an entry in it; past the last entry of the last block is the end.</summary>
    public readonly record struct Position(int Block, int Entry);

    /// <summary>Bytes the leaves take, and bytes their blocks hold for them.</summary>
    public (long Used, long Reserved) Bytes => (_blocks.Sum(block => (long)block.Used), _blocks.Sum(block => (long)block.Capacity));

    /// <summary>The place of the first leaf whose path is at or after <paramref name="path"/>, or the end.</summary>
    public Position LowerBound(ReadOnlySpan<byte> path)
    {
        int block = BlockFor(path);
        int entry = _blocks[block].LowerBound(path);
        return entry == _blocks[block].Count && block + 1 < _blocks.Count ? new Position(block + 1, 0) : new Position(block, entry);
    }

    public bool IsEnd(Position at) => at.Block == _blocks.Count - 1 && at.Entry == _blocks[at.Block].Count;

    public Position Next(Position at) =>
        at.Entry + 1 < _blocks[at.Block].Count || at.Block + 1 == _blocks.Count ? at with { Entry = at.Entry + 1 } : new Position(at.Block + 1, 0);

    public bool TryPrevious(Position at, out Position previous)
    {
        previous = at.Entry > 0 ? at with { Entry = at.Entry - 1 }
            : at.Block > 0 ? new Position(at.Block - 1, _blocks[at.Block - 1].Count - 1)
            : default;
        return at.Entry > 0 || at.Block > 0;
    }

    public ReadOnlySpan<byte> PathAt(Position at) => _blocks[at.Block].PathAt(at.Entry);

    public Leaf LeafAt(Position at) => _blocks[at.Block].LeafAt(at.Entry);

    /// <summary>The leaf at exactly <paramref name="path"/>, if any.</summary>
    public bool TryGet(ReadOnlySpan<byte> path, out Leaf leaf)
    {
        var at = LowerBound(path);
        bool found = !IsEnd(at) && PathAt(at).SequenceEqual(path);
        leaf = found ? LeafAt(at) : default;
        return found;
    }

    /// <summary>Stores a leaf; false, storing nothing, when one is stored at its path already.</summary>
    public bool Add(Leaf leaf)
    {
        // The block the path falls in, and past its last entry when it goes last there, so that a growing list
        // fills its own block instead of the front of the next one.
        var at = new Position(BlockFor(leaf.Path), 0);
        Block block = _blocks[at.Block];
        int entry = block.LowerBound(leaf.Path);
        if (entry < block.Count && block.PathAt(entry).SequenceEqual(leaf.Path))
            return false;
        int size = Block.SizeOf(leaf);
        // A full block splits where the leaf goes: a command list grows at its end, so the block before stays full.
        if (block.Used + size > block.Capacity && block.Count > 0)
        {
            // Only before the first block's first leaf.
            if (entry == 0)
            {
                var front = new Block(Math.Max(BlockBytes, size));
                front.Insert(0, leaf, size);
                _blocks.Insert(at.Block, front);
                return true;
            }
            Block right = block.SplitAt(entry, size);
            _blocks.Insert(at.Block + 1, right);
            if (block.Used + size > block.Capacity)
            {
                block = right;
                entry = 0;
            }
        }
        block.Insert(entry, leaf, size);
        return true;
    }

    public void RemoveAt(Position at)
    {
        Block block = _blocks[at.Block];
        block.RemoveAt(at.Entry);
        if (block.Count == 0 && _blocks.Count > 1)
            _blocks.RemoveAt(at.Block);
    }

    /// <summary>
    /// A copy of every leaf for reading later, while writes go on: the packed bytes copied as they are, in chunks of
    /// up to a megabyte on the pinned heap, so a large copy does not pass through the young generations; leaves
    /// are made one at a time as the copy is read.
    /// </summary>
    public IReadOnlyList<Leaf> Copy()
    {
        var chunks = new List<Block>();
        int first = 0;
        while (first < _blocks.Count)
        {
            int end = first, bytes = 0, count = 0;
            for (; end < _blocks.Count && (end == first || bytes + _blocks[end].Used <= CopyChunkBytes); end++)
            {
                bytes += _blocks[end].Used;
                count += _blocks[end].Count;
            }
            var chunk = new Block(Math.Max(bytes, 1), Math.Max(count, 1));
            for (int i = first; i < end; i++)
                _blocks[i].AppendTo(chunk);
            chunks.Add(chunk);
            first = end;
        }
        return new CopiedLeaves(chunks);
    }

    /// <summary>The leaves from <paramref name="from"/> up to, not including, <paramref name="end"/> (null: to the last), in order.</summary>
    public IEnumerable<Leaf> Between(byte[] from, byte[]? end)
    {
        for (var at = LowerBound(from); !IsEnd(at) && (end is null || PathAt(at).SequenceCompareTo(end) < 0); at = Next(at))
            yield return LeafAt(at);
    }

    // The last block whose first leaf is at or before the path; the first block when none is.
    private int BlockFor(ReadOnlySpan<byte> path)
    {
        int low = 0, high = _blocks.Count - 1;
        while (low < high)
        {
            int middle = (low + high + 1) / 2;
            if (_blocks[middle].PathAt(0).SequenceCompareTo(path) <= 0)
                low = middle;
            else
                high = middle - 1;
        }
        return low;
    }

    /// <summary>Entries one after another in path order, each [path length][value length][path][value's UTF-8].</summary>
    private sealed class Block(int capacity, int entries = 64)
    {
        private const int HeaderBytes = 8;

        private byte[] _data = Pinned<byte>(capacity);
        private int[] _starts = Pinned<int>(entries);

        public int Count { get; private set; }

        public int Used { get; private set; }

        public int Capacity => _data.Length;

        public static int SizeOf(Leaf leaf) => HeaderBytes + leaf.Path.Length + Encoding.UTF8.GetByteCount(leaf.Value);

        public ReadOnlySpan<byte> PathAt(int entry)
        {
            int start = _starts[entry];
            return _data.AsSpan(start + HeaderBytes, BinaryPrimitives.ReadInt32LittleEndian(_data.AsSpan(start)));
        }

        public Leaf LeafAt(int entry)
        {
            int start = _starts[entry];
            int pathLength = BinaryPrimitives.ReadInt32LittleEndian(_data.AsSpan(start));
            int valueLength = BinaryPrimitives.ReadInt32LittleEndian(_data.AsSpan(start + 4));
            return new Leaf(_data.AsSpan(start + HeaderBytes, pathLength).ToArray(),
                Encoding.UTF8.GetString(_data.AsSpan(start + HeaderBytes + pathLength, valueLength)));
        }

        public int LowerBound(ReadOnlySpan<byte> path)
        {
            int low = 0, high = Count;
            while (low < high)
            {
                int middle = (low + high) / 2;
                if (PathAt(middle).SequenceCompareTo(path) < 0)
                    low = middle + 1;
                else
                    high = middle;
            }
            return low;
        }

        public void Insert(int entry, Leaf leaf, int size)
        {
            if (Used + size > _data.Length)
                _data = Moved(_data, Used, Math.Max(_data.Length * 2, Used + size));
            if (Count == _starts.Length)
                _starts = Moved(_starts, Count, _starts.Length * 2);
            int at = entry < Count ? _starts[entry] : Used;
            Array.Copy(_data, at, _data, at + size, Used - at);
            for (int i = Count; i > entry; i--)
                _starts[i] = _starts[i - 1] + size;
            _starts[entry] = at;
            var target = _data.AsSpan(at, size);
            BinaryPrimitives.WriteInt32LittleEndian(target, leaf.Path.Length);
            BinaryPrimitives.WriteInt32LittleEndian(target[4..], size - HeaderBytes - leaf.Path.Length);
            leaf.Path.CopyTo(target[HeaderBytes..]);
            Encoding.UTF8.GetBytes(leaf.Value, target[(HeaderBytes + leaf.Path.Length)..]);
            Count++;
            Used += size;
        }

        public void RemoveAt(int entry)
        {
            int at = _starts[entry];
            int end = entry + 1 < Count ? _starts[entry + 1] : Used;
            int size = end - at;
            Array.Copy(_data, end, _data, at, Used - end);
            for (int i = entry; i + 1 < Count; i++)
                _starts[i] = _starts[i + 1] - size;
            Count--;
            Used -= size;
            // A block grown for one large value gives the room back once it has gone.
            if (_data.Length > BlockBytes && Used <= _data.Length / 4)
                _data = Moved(_data, Used, Math.Max(BlockBytes, Used * 2));
        }

        /// <summary>Moves the entries from <paramref name="entry"/> on into a new block, returned, with room for <paramref name="more"/> bytes.</summary>
        public Block SplitAt(int entry, int more)
        {
            int at = entry < Count ? _starts[entry] : Used;
            int moved = Used - at;
            var right = new Block(Math.Max(BlockBytes, moved + more));
            Array.Copy(_data, at, right._data, 0, moved);
            if (right._starts.Length <= Count - entry)
                right._starts = Pinned<int>(Count - entry + 1);
            for (int i = entry; i < Count; i++)
                right._starts[i - entry] = _starts[i] - at;
            right.Count = Count - entry;
            right.Used = moved;
            Count = entry;
            Used = at;
            return right;
        }

        /// <summary>Appends this block's entries to <paramref name="chunk"/>, which has room for them.</summary>
        public void AppendTo(Block chunk)
        {
            Array.Copy(_data, 0, chunk._data, chunk.Used, Used);
            for (int i = 0; i < Count; i++)
                chunk._starts[chunk.Count + i] = _starts[i] + chunk.Used;
            chunk.Count += Count;
            chunk.Used += Used;
        }

        private static T[] Pinned<T>(int length) => GC.AllocateUninitializedArray<T>(length, pinned: true);

        private static T[] Moved<T>(T[] from, int used, int length)
        {
            var to = Pinned<T>(length);
            Array.Copy(from, to, used);
            return to;
        }
    }

    private sealed class CopiedLeaves(List<Block> chunks) : IReadOnlyList<Leaf>
    {
        public int Count { get; } = chunks.Sum(chunk => chunk.Count);

        public Leaf this[int index]
        {
            get
            {
                foreach (var chunk in chunks)
                {
                    if (index < chunk.Count)
                        return chunk.LeafAt(index);
                    index -= chunk.Count;
                }
                throw new ArgumentOutOfRangeException(nameof(index));
            }
        }

        public IEnumerator<Leaf> GetEnumerator()
        {
            foreach (var chunk in chunks)
            {
                for (int i = 0; i < chunk.Count; i++)
                    yield return chunk.LeafAt(i);
            }
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
