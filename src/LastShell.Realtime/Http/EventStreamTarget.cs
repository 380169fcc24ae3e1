using LastShell.Realtime.Keys;

namespace LastShell.Realtime.Http;

/// <summary>What a stream connects to and how it behaves.</summary>
internal sealed record EventStreamTarget(HttpClient Http, RequestUrls Urls, ICredential Credential, DbPath Path, HttpBackendOptions Options);
