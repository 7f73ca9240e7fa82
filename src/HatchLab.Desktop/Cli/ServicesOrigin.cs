namespace HatchLab.Desktop.Cli;

/// <summary>
/// Where the publisher services send their requests instead of the configured address: given by --services-url or
/// the HATCHLAB_SERVICES_URL environment variable, so a local collector can receive them. Only a bare origin is
/// taken (http or https, a host, an optional port), never a path, query or credentials.
/// </summary>
internal static class ServicesOrigin
{
    public const string EnvironmentVariable = "HATCHLAB_SERVICES_URL";

    /// <summary>The origin without a trailing slash, or null when <paramref name="text"/> is not one.</summary>
    public static string? Normalise(string? text)
    {
        if (string.IsNullOrWhiteSpace(text) || !Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return null;
        if (uri.UserInfo.Length > 0 || uri.Query.Length > 0 || uri.Fragment.Length > 0 || uri.AbsolutePath != "/") return null;
        return uri.GetLeftPart(UriPartial.Authority);
    }

    public const string Problem = "needs an origin such as http://127.0.0.1:8080 (http or https, no path)";
}
