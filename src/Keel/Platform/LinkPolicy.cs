namespace Keel.Platform;

/// <summary>Only absolute http and https links may leave the program.</summary>
public static class LinkPolicy
{
    public static bool IsAllowed(string? url) =>
        !string.IsNullOrWhiteSpace(url)
        && Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host)
        && url.IndexOfAny(['\n', '\r', '\0']) < 0;
}
