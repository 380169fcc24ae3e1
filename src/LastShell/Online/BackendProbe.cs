namespace LastShell.Desktop.Online;

/// <summary>Asks whether a database server answers at an address: any HTTP reply counts, silence or a refused connection does not.</summary>
public static class BackendProbe
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(1);

    public static async Task<bool> AnswersAsync(Uri address, TimeSpan timeout, CancellationToken cancel = default)
    {
        using var http = new HttpClient { Timeout = timeout };
        try
        {
            // A key that no one writes: the reply is small whatever the tree holds, and no token is needed to be refused.
            using var reply = await http.GetAsync(new Uri(address, "probe.json"), cancel).ConfigureAwait(false);
            return true;
        }
        catch (HttpRequestException)
        {
            return false;
        }
        catch (TaskCanceledException) when (!cancel.IsCancellationRequested)
        {
            return false;
        }
    }
}
