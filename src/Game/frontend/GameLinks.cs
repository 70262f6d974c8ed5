using System.Text.Json;
using Engine.Core;
using Engine.UI;

namespace Game.Frontend;

/// <summary>
/// The outside addresses and the application identifier, read from assets/config/links.json.
/// Every address must be absolute http or https; anything else falls back to our default.
/// </summary>
public sealed class GameLinks
{
    public const string StorePath = "/store/apps/details";

    public string ApplicationId { get; init; } = "com.example.citybusroute";
    public string StoreHost { get; init; } = "https://store.example.com";
    public string PrivacyPolicy { get; init; } = "https://example.com/citybusroute/privacy";
    public string SocialPage { get; init; } = "https://social.example.com/citybusroute";
    public string VideoChannel { get; init; } = "https://video.example.com/citybusroute";
    public string TermsOfService { get; init; } = "https://example.com/citybusroute/terms";

    private static GameLinks? current;

    /// <summary>The addresses of this run, set by <c>RunState.Reset</c>; without one, the shipped file is read on first use.</summary>
    public static GameLinks Current
    {
        get => current ??= LoadShipped(null);
        set => current = value;
    }

    public const string AssetName = "config/links.json";

    /// <summary>The game's details page in the store, with the identifier as the "id" query.</summary>
    public string StorePage => StoreHost.TrimEnd('/') + StorePath + "?id=" + Uri.EscapeDataString(ApplicationId);

    /// <summary>The shipped file, wherever the assets are; missing or broken, the defaults (see <see cref="Load"/>).</summary>
    public static GameLinks LoadShipped(Log? log)
    {
        var assets = AssetLocator.Default;
        var text = assets.ReadText(AssetName);
        if (text is not null) return Parse(text, log, assets.Locate(AssetName) ?? AssetName);
        log?.Warn($"links file {AssetName} not found in {assets.Describe()}; using the built-in addresses");
        return new GameLinks();
    }

    /// <summary>Reads the file; a missing or broken file, or a bad entry, keeps the defaults (and says so in the log).</summary>
    public static GameLinks Load(string path, Log? log)
    {
        var defaults = new GameLinks();
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Warn($"links file {path} not read ({e.Message}); using the built-in addresses");
            return defaults;
        }
        return Parse(text, log, path);
    }

    public static GameLinks Parse(string json, Log? log, string source = "links")
    {
        var d = new GameLinks();
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            log?.Warn($"{source}: not valid JSON ({e.Message}); using the built-in addresses");
            return d;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return d;
            return new GameLinks
            {
                ApplicationId = Id(root, "applicationId", d.ApplicationId),
                StoreHost = Host(root, "storeHost", d.StoreHost),
                PrivacyPolicy = Url(root, "privacyPolicy", d.PrivacyPolicy),
                SocialPage = Url(root, "socialPage", d.SocialPage),
                VideoChannel = Url(root, "videoChannel", d.VideoChannel),
                TermsOfService = Url(root, "termsOfService", d.TermsOfService),
            };
        }

        // The value is never logged: it may carry a password, and it came from a file.
        string Url(JsonElement root, string name, string fallback)
        {
            var v = Str(root, name);
            if (v is null) return fallback;
            if (HasSpaceOrControl(v))
            {
                log?.Warn($"{source}: '{name}' holds spaces or control characters; using the built-in address");
                return fallback;
            }
            if (AppServices.IsOpenableUrl(v)) return v;
            log?.Warn($"{source}: '{name}' is not an http or https address; using the built-in one");
            return fallback;
        }

        // The store's host is joined with the details path: scheme, host and port only.
        string Host(JsonElement root, string name, string fallback)
        {
            var v = Url(root, name, fallback);
            if (ReferenceEquals(v, fallback)) return fallback;
            var uri = new Uri(v);
            if (uri.UserInfo.Length == 0 && uri.AbsolutePath == "/" && uri.Query.Length == 0 && uri.Fragment.Length == 0 && !v.Contains('#'))
                return v;
            log?.Warn($"{source}: '{name}' must be a host alone (no user, path, query or fragment); using the built-in one");
            return fallback;
        }

        static bool HasSpaceOrControl(string v)
        {
            foreach (var c in v)
                if (char.IsControl(c) || char.IsWhiteSpace(c)) return true;
            return false;
        }

        string Id(JsonElement root, string name, string fallback)
        {
            var v = Str(root, name);
            if (v is null) return fallback;
            // Reverse-domain identifiers only: letters, digits, dots, underscores.
            foreach (var c in v)
                if (!(char.IsAsciiLetterOrDigit(c) || c is '.' or '_'))
                {
                    log?.Warn($"{source}: '{name}' holds characters an identifier may not have; using the built-in one");
                    return fallback;
                }
            return v.Length > 0 ? v : fallback;
        }

        static string? Str(JsonElement root, string name) =>
            root.TryGetProperty(name, out var e) && e.ValueKind == JsonValueKind.String ? e.GetString() : null;
    }
}
