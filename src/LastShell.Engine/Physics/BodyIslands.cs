namespace LastShell.Engine.Physics;

/// <summary>
/// Groups of simulated bodies held together by joints: they fall asleep and wake up together. Its arrays are kept
/// from step to step, so finding the groups allocates nothing once they have grown to the scene.
/// </summary>
internal sealed class BodyIslands
{
    private readonly List<Rigidbody> _bodies = new();
    private int[] _parent = new int[16];
    private int[] _groupOfRoot = new int[16];
    private int[] _groupStart = new int[17];
    private int[] _filled = new int[16];
    private Rigidbody[] _grouped = new Rigidbody[16];

    public int GroupCount { get; private set; }

    public void Clear()
    {
        Array.Clear(_grouped, 0, _bodies.Count);
        _bodies.Clear();
        GroupCount = 0;
    }

    public void Add(Rigidbody body)
    {
        int index = _bodies.Count;
        if (index == _parent.Length) Grow();
        body.IslandIndex = index;
        _bodies.Add(body);
        _parent[index] = index;
    }

    public void Join(Rigidbody a, Rigidbody b)
    {
        if (!Contains(a) || !Contains(b)) return;
        _parent[Root(a.IslandIndex)] = Root(b.IslandIndex);
    }

    /// <summary>Sorts the bodies added by group; call it after the last join.</summary>
    public void Group()
    {
        int count = _bodies.Count;
        GroupCount = 0;
        Array.Fill(_groupStart, 0, 0, count + 1);
        for (int i = 0; i < count; i++)
        {
            int root = Root(i);
            if (root == i) _groupOfRoot[i] = GroupCount++;
        }
        for (int i = 0; i < count; i++) _groupStart[_groupOfRoot[Root(i)] + 1]++;
        for (int g = 0; g < GroupCount; g++) _groupStart[g + 1] += _groupStart[g];
        Array.Fill(_filled, 0, 0, GroupCount);
        for (int i = 0; i < count; i++)
        {
            int group = _groupOfRoot[Root(i)];
            _grouped[_groupStart[group] + _filled[group]++] = _bodies[i];
        }
    }

    /// <summary>The bodies of one group, as sorted by the last <see cref="Group"/>.</summary>
    public ReadOnlySpan<Rigidbody> this[int group] => _grouped.AsSpan(_groupStart[group], _groupStart[group + 1] - _groupStart[group]);

    private bool Contains(Rigidbody body) => body.IslandIndex < _bodies.Count && ReferenceEquals(_bodies[body.IslandIndex], body);

    private int Root(int index)
    {
        int root = index;
        while (_parent[root] != root) root = _parent[root];
        while (_parent[index] != root) (index, _parent[index]) = (_parent[index], root);
        return root;
    }

    private void Grow()
    {
        int size = _parent.Length * 2;
        Array.Resize(ref _parent, size);
        Array.Resize(ref _groupOfRoot, size);
        Array.Resize(ref _groupStart, size + 1);
        Array.Resize(ref _filled, size);
        Array.Resize(ref _grouped, size);
    }
}
