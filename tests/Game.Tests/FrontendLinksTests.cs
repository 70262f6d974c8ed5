using Engine.Core;
using Game.Frontend;

namespace Game.Tests;

public sealed class FrontendLinksTests
{
    [Fact]
    public void Shipped_LinksFile_ReadsEveryAddressAsHttps()
    {
        var links = GameLinks.LoadShipped(null);
        Assert.StartsWith("https://", links.PrivacyPolicy);
        Assert.StartsWith("https://", links.SocialPage);
        Assert.StartsWith("https://", links.VideoChannel);
        Assert.StartsWith("https://", links.TermsOfService);
        Assert.Equal("com.example.citybusroute", links.ApplicationId);
        Assert.Equal("https://store.example.com/store/apps/details?id=com.example.citybusroute", links.StorePage);
    }

    [Theory]
    [InlineData("""{ "privacyPolicy": "javascript:alert(1)" }""", true)]
    [InlineData("""{ "privacyPolicy": "file:///etc/passwd" }""", true)]
    [InlineData("""{ "privacyPolicy": "ftp://example.org/p" }""", true)]
    [InlineData("""{ "privacyPolicy": 42 }""", false)]
    [InlineData("""{ "storeHost": "//evil" }""", true)]
    [InlineData("not json at all", true)]
    public void Parse_BadEntry_KeepsDefault(string json, bool logged)
    {
        var lines = new List<string>();
        var log = new Log { WriteToStandardError = false };
        log.Capture(lines);
        var links = GameLinks.Parse(json, log);
        var d = new GameLinks();
        Assert.Equal(d.PrivacyPolicy, links.PrivacyPolicy);
        Assert.Equal(d.StorePage, links.StorePage);
        Assert.Equal(logged, lines.Count > 0);
    }

    [Theory]
    [InlineData("com.example.game", "https://s.example.com/store/apps/details?id=com.example.game")]
    [InlineData("a&b=c", "https://s.example.com/store/apps/details?id=com.example.citybusroute")]
    public void StorePage_Identifier_OnlyCleanIdentifiersUsed(string id, string expected)
    {
        var links = GameLinks.Parse($$"""{ "applicationId": "{{id}}", "storeHost": "https://s.example.com/" }""", null);
        Assert.Equal(expected, links.StorePage);
    }

    [Fact]
    public void Load_MissingFile_Defaults()
    {
        var links = GameLinks.Load(Path.Combine(Path.GetTempPath(), "no-such-dir-" + Guid.NewGuid(), "links.json"), null);
        Assert.Equal(new GameLinks().StorePage, links.StorePage);
    }
}
