namespace LastShell.Realtime.Identity;

/// <summary>Where a device keeps its refresh token between runs.</summary>
public interface IRefreshTokenStore
{
    string? Load();

    void Save(string refreshToken);
}

/// <summary>Kept for this run only.</summary>
public sealed class MemoryRefreshTokenStore : IRefreshTokenStore
{
    private string? _token;

    public string? Load() => _token;

    public void Save(string refreshToken) => _token = refreshToken;
}
