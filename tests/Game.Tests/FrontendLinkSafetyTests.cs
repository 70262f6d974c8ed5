using Engine.Core;
using Game.Frontend;

namespace Game.Tests;

/// <summary>Addresses from links.json never forge log lines or show a password in the log.</summary>
public sealed class FrontendLinkSafetyTests
{
    private static (GameLinks Links, List<string> Lines, string File) Parse(string json)
    {
        var lines = new List<string>();
        var path = Path.Combine(Path.GetTempPath(), "busgame-linklog-" + Guid.NewGuid().ToString("N") + ".log");
        using (var log = new Log { WriteToStandardError = false })
        {
            log.Capture(lines);
            log.OpenFile(path);
            var links = GameLinks.Parse(json, log);
            new AppServices(log, "id", headless: true).OpenUrl(links.SocialPage);
            new AppServices(log, "id", headless: true).OpenUrl(links.StorePage);
            var text = File.ReadAllText(path);
            File.Delete(path);
            return (links, lines, text);
        }
    }

    // Entry → whether its own value is kept (otherwise the built-in one stands).
    [Theory]
    [InlineData("socialPage", "https://social.example.com/a\\nwarning: forged line", false)]
    [InlineData("socialPage", "https://social.example.com/a\\r\\n2026-01-01 fake", false)]
    [InlineData("socialPage", "https://social.example.com/a\\u001b[31mred", false)]
    [InlineData("socialPage", "https://user:s3cret@social.example.com/page", true)]
    [InlineData("storeHost", "https://store.example.org", true)]
    [InlineData("storeHost", "https://store.example.org:8443/", true)]
    [InlineData("storeHost", "https://store.example.org/apps", false)]
    [InlineData("storeHost", "https://store.example.org?id=evil", false)]
    [InlineData("storeHost", "https://store.example.org#frag", false)]
    [InlineData("storeHost", "https://user:s3cret@store.example.org", false)]
    [InlineData("storeHost", "https://store.example.org\\n", false)]
    public void Address_FromFile_LogHasNoControlCharactersNoPassword(string key, string value, bool kept)
    {
        var (links, lines, file) = Parse($$"""{ "{{key}}": "{{value}}" }""");
        var d = new GameLinks();
        var actual = key == "storeHost" ? links.StoreHost : links.SocialPage;
        Assert.Equal(kept, actual != (key == "storeHost" ? d.StoreHost : d.SocialPage));
        if (key == "storeHost") Assert.StartsWith(actual.TrimEnd('/') + GameLinks.StorePath + "?id=", links.StorePage);
        Assert.All(lines, l => Assert.DoesNotContain(l, c => char.IsControl(c)));
        Assert.DoesNotContain("s3cret", file);
        // Every line of the file starts with its time stamp: a forged line would not.
        foreach (var line in file.Split('\n', StringSplitOptions.RemoveEmptyEntries))
            Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z ", line);
    }

    [Theory]
    [InlineData("https://user:pw@example.com/x", "https://***@example.com/x")]
    [InlineData("https://example.com/x", "https://example.com/x")]
    [InlineData("javascript://user:pw@x", "javascript://***@x/")]
    public void ForLog_HidesUserAndPassword(string url, string logged) => Assert.Equal(logged, AppServices.ForLog(url));
}
