namespace LastShell.Engine.Physics;

/// <summary>Groups of simulated bodies held together by joints: they fall asleep and wake up together.</summary>
internal sealed class BodyIslands
{
    private readonly Dictionary<Rigidbody, Rigidbody> _parent = new();

    public void Clear() => _parent.Clear();

    public void Add(Rigidbody body) => _parent[body] = body;

    public void Join(Rigidbody a, Rigidbody b)
    {
        if (!_parent.ContainsKey(a) || !_parent.ContainsKey(b)) return;
        _parent[Root(a)] = Root(b);
    }

    /// <summary>The islands, each listed with its bodies.</summary>
    public IEnumerable<List<Rigidbody>> Groups() => _parent.Keys.GroupBy(Root).Select(g => g.ToList());

    private Rigidbody Root(Rigidbody body)
    {
        var root = body;
        while (_parent[root] != root) root = _parent[root];
        while (_parent[body] != root) (body, _parent[body]) = (_parent[body], root);
        return root;
    }
}
