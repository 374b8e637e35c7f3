using Moonlit.Platform;

namespace Moonlit;

/// <summary>Fetches small files (the studio's banner picture) over http(s), with a time limit and a size limit.</summary>
internal static class WebDownloads
{
    private const long MaxBytes = 4 * 1024 * 1024;
    private static readonly HttpClient Client = new() { Timeout = TimeSpan.FromSeconds(10), MaxResponseContentBufferSize = MaxBytes };

    public static Task<byte[]> Fetch(string url)
    {
        if (!WebAddress.TryParse(url, out var uri)) return Task.FromException<byte[]>(new HttpRequestException($"not a web address: {url}"));
        return Client.GetByteArrayAsync(uri);
    }
}
