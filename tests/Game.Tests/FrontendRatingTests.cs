/*
 * Covers two components that share stored flags: the RatingManager prompt and the OpenURL links
 * with their bonuses. Prompt and Links each build a bare scene by hand, wire the component's
 * public fields to objects kept in a fixture, load it and run one frame before the test begins.
 * The caller owns the returned run and disposes it through "using var _ = run". The two components
 * meet at the key "GameRatedByUser": following the rate link also silences the prompt.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.Store;
using Engine.UI;
using Game.Frontend;

namespace Game.Tests;

[Collection("Frontend")]
public sealed class FrontendRatingTests
{
    /// <summary>
    /// The same objects the RatingManager is wired to, so tests can read its effects directly. The
    /// fields are filled while the scene is built and are null before the load.
    /// </summary>
    private sealed class PromptFixture
    {
        public RatingManager Rating = null!;
        public GameObject Panel = null!;
        public GameObject[] Stars = new GameObject[5];
        public Text Heading = null!;
    }

    /// <summary>Menu (0) builds the prompt; level (1) is empty, as the level scene would be.</summary>
    private static (GameRun, PromptFixture) Prompt(Action<PrefStore>? prefs = null)
    {
        var run = new GameRun();
        // Preferences go in before the scene is loaded, so the components already find them when
        // they start.
        prefs?.Invoke(run.Prefs);
        var f = new PromptFixture();
        run.AddScene("garage", s =>
        {
            var root = s.CreateObject("Rating");
            var rm = root.AddComponent<RatingManager>();
            f.Panel = s.CreateObject("RatePanel", root.Transform);
            // The panel starts hidden, while the stars below it start active; a count of 0 filled
            // stars therefore proves that the manager switched them off.
            f.Panel.SetActive(false);
            for (var i = 0; i < 5; i++)
            {
                f.Stars[i] = s.CreateObject("fill" + i, f.Panel.Transform);
                f.Stars[i].AddComponent<Image>();
            }
            f.Heading = s.CreateObject("heading", f.Panel.Transform).AddComponent<Text>();
            (rm.RatePanel, rm.FillStar, rm.headingText) = (f.Panel, f.Stars, f.Heading);
            f.Rating = rm;
        });
        // Registered second, so Load(1) reaches it.
        run.AddScene("Gameplay", _ => { });
        run.Load(0);
        run.Frames(1);
        return (run, f);
    }

    /// <summary>
    /// ActiveSelf is a star's own switch, not its visibility, so the count holds even while the
    /// panel above is hidden.
    /// </summary>
    private static int Filled(PromptFixture f) => f.Stars.Count(s => s.ActiveSelf);

    [Fact]
    public void Prompt_MenuToLevel_SurvivesAndIsTheInstance()
    {
        var (run, f) = Prompt();
        using var _ = run;
        run.Load(1);
        run.Frames(1);
        Assert.Same(f.Rating, RatingManager.Instance);
        // Checked beside the instance because a static field could go on pointing to a destroyed
        // object.
        Assert.False(f.Rating.GameObject.IsDestroyed);
        Assert.True(RatingManager.Instance!.ActiveGameRating(true));
        Assert.True(f.Panel.ActiveSelf);
        Assert.Equal(0, Filled(f));
    }

    [Fact]
    public void Prompt_FourStarsSubmitted_StorePageOpenedStored100NoLaterPrompt()
    {
        var (run, f) = Prompt();
        using var _ = run;
        Assert.True(f.Rating.ActiveGameRating(true));
        // UserRating only selects: it sets the heading, colours and stars. Nothing is stored or
        // opened until EnablePanel submits.
        f.Rating.UserRating(4);
        Assert.Equal("Liked it", f.Heading.Value);
        Assert.Equal(f.Rating.star4Color, f.Heading.Color);
        Assert.Equal(4, Filled(f));
        Assert.All(f.Stars.Take(4), s => Assert.Equal(f.Rating.star4Color, s.GetComponent<Image>()!.Color));

        f.Rating.EnablePanel();
        Assert.Equal([GameLinks.Current.StorePage], run.App.Opened);
        Assert.False(f.Panel.ActiveSelf);
        Assert.Equal(100, run.Prefs.GetInt("GameRatedByUser", 0));
        Assert.Contains("4", run.LogLines);

        // The 100 stored by the submission makes ActiveGameRating return false and leave the panel
        // closed.
        Assert.False(f.Rating.ActiveGameRating(true));
        Assert.False(f.Panel.ActiveSelf);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Prompt_LowRatingSubmitted_HiddenNothingStoredPromptReturns(int stars)
    {
        var (run, f) = Prompt();
        using var _ = run;
        f.Rating.ActiveGameRating(true);
        f.Rating.UserRating(stars);
        f.Rating.EnablePanel();
        Assert.False(f.Panel.ActiveSelf);
        // With no flag written, the next ActiveGameRating call has nothing to stop it and shows
        // the panel again.
        Assert.False(run.Prefs.HasKey("GameRatedByUser"));
        Assert.Empty(run.App.Opened);
        Assert.True(f.Rating.ActiveGameRating(true));
        Assert.True(f.Panel.ActiveSelf);
    }

    [Fact]
    public void Prompt_NothingChosen_SubmitKeepsPromptUp()
    {
        var (run, f) = Prompt();
        using var _ = run;
        f.Rating.ActiveGameRating(true);
        // No star was picked, so there is nothing to submit: EnablePanel leaves the panel open and
        // the store page closed.
        f.Rating.EnablePanel();
        Assert.True(f.Panel.ActiveSelf);
        Assert.Empty(run.App.Opened);
    }

    [Theory]
    [InlineData(1, "Hated it")]
    [InlineData(2, "Disliked it")]
    [InlineData(3, "It's ok")]
    [InlineData(4, "Liked it")]
    [InlineData(5, "Love it")]
    public void UserRating_Stars_HeadingAndFilledCount(int stars, string heading)
    {
        var (run, f) = Prompt();
        using var _ = run;
        f.Rating.UserRating(stars);
        Assert.Equal(heading, f.Heading.Value);
        Assert.Equal(stars, Filled(f));
        Assert.Equal(stars, f.Rating.ratedValue);
    }

    [Fact]
    public void UserRating_FiveThenOne_OneStarInFirstColourHatedIt()
    {
        var (run, f) = Prompt();
        using var _ = run;
        f.Rating.UserRating(5);
        // A new choice replaces the old one: four stars go dark again, and the one left takes the
        // colour of the new rating.
        f.Rating.UserRating(1);
        Assert.Equal(1, Filled(f));
        Assert.Equal(f.Rating.star1Color, f.Stars[0].GetComponent<Image>()!.Color);
        Assert.Equal("Hated it", f.Heading.Value);
    }

    [Fact]
    public void UserRating_OutOfRange_KeepsLookButRemembersValue()
    {
        var (run, f) = Prompt();
        using var _ = run;
        f.Rating.UserRating(3);
        // 7 matches no rating, so the look of the earlier 3 remains while ratedValue becomes 7.
        // Code reading ratedValue cannot assume 1 to 5.
        f.Rating.UserRating(7);
        Assert.Equal("It's ok", f.Heading.Value);
        Assert.Equal(3, Filled(f));
        Assert.Equal(7, f.Rating.ratedValue);
    }

    /// <summary>
    /// Any value but 0 blocks the prompt, even a negative one. The rate link is stricter and reacts
    /// to exactly 100.
    /// </summary>
    [Theory]
    [InlineData(100)]
    [InlineData(5)]
    [InlineData(-1)]
    public void ActiveGameRating_AnyNonZeroStored_NoPrompt(int stored)
    {
        var (run, f) = Prompt(p => p.SetInt("GameRatedByUser", stored));
        using var _ = run;
        Assert.False(f.Rating.ActiveGameRating(true));
        Assert.False(f.Panel.ActiveSelf);
    }

    [Fact]
    public void Prompt_ReEnabled_SelectionCleared()
    {
        var (run, f) = Prompt();
        using var _ = run;
        f.Rating.UserRating(4);
        // Switching the object off and on runs its enable step again, which clears both the
        // remembered value and the stars.
        f.Rating.GameObject.SetActive(false);
        f.Rating.GameObject.SetActive(true);
        Assert.Equal(0, f.Rating.ratedValue);
        Assert.Equal(0, Filled(f));
    }

    private sealed class LinksFixture
    {
        public OpenURL Links = null!;
        public Button Rate = null!, Video = null!, Social = null!;
    }

    private static (GameRun, LinksFixture) Links(Action<PrefStore>? prefs = null)
    {
        var run = new GameRun();
        prefs?.Invoke(run.Prefs);
        var f = new LinksFixture();
        run.AddScene("garage", s =>
        {
            var o = s.CreateObject("links");
            var u = o.AddComponent<OpenURL>();
            // The chained assignment gives the component and the fixture the same button, so a
            // test sees precisely what OpenURL changes.
            u.RateUSBtn = f.Rate = s.CreateObject("rate", o.Transform).AddComponent<Button>();
            u.YouTubeBtn = f.Video = s.CreateObject("video", o.Transform).AddComponent<Button>();
            u.FaceBookBtn = f.Social = s.CreateObject("social", o.Transform).AddComponent<Button>();
            f.Links = u;
        });
        run.Load(0);
        run.Frames(1);
        return (run, f);
    }

    /// <summary>
    /// InlineData accepts only constants, so the rows name a method and this table turns the name
    /// into a call. An unknown name throws on lookup.
    /// </summary>
    private static readonly Dictionary<string, Action<OpenURL>> Follow = new()
    {
        ["RateUs"] = u => u.RateUs(),
        ["FaceBookPage"] = u => u.FaceBookPage(),
        ["YouTubeScubscirbe"] = u => u.YouTubeScubscirbe(),
    };

    /// <summary>
    /// The key strings must match the stored names letter for letter, spelling included.
    /// </summary>
    [Theory]
    [InlineData("RateUs", "GameRatedByUser", 15000)]
    [InlineData("FaceBookPage", "FaceBookByUser", 8000)]
    [InlineData("YouTubeScubscirbe", "YoyTubeByUser", 10000)]
    public void Link_Followed_DisabledAtOnceBonusAfterFiveSecondsStaysDisabled(string op, string key, int bonus)
    {
        // A starting score of 50 shows that the bonus is added to the score and does not replace
        // it.
        var (run, f) = Links(p => p.SetInt("GameScore", 50));
        using var _ = run;
        Follow[op](f.Links);
        var button = op switch { "RateUs" => f.Rate, "FaceBookPage" => f.Social, _ => f.Video };
        var expectedUrl = op switch
        {
            "RateUs" => GameLinks.Current.StorePage,
            "FaceBookPage" => GameLinks.Current.SocialPage,
            _ => GameLinks.Current.VideoChannel,
        };

        Assert.False(button.Interactable);
        // The flag is stored at once, before the bonus is paid.
        Assert.Equal(100, run.Prefs.GetInt(key, 0));
        Assert.Equal([expectedUrl], run.App.Opened);
        // At 60 frames a second, 290 frames are about 4.83 seconds, just short of the delay; 12
        // more make 5.03, just past it.
        run.Frames(290);
        Assert.Equal(50, run.Prefs.GetInt("GameScore", 0));
        run.Frames(12);
        Assert.Equal(50 + bonus, run.Prefs.GetInt("GameScore", 0));
        // The bonus goes to "GameScore" alone; the separate cash key stays at 0.
        Assert.Equal(0, run.Prefs.GetInt("PlayerHaveCash", 0));

        // Pressed again (a stray call): no second bonus.
        Follow[op](f.Links);
        // Longer than the five-second delay, so a second bonus would have arrived by now.
        run.Seconds(5.1f);
        Assert.Equal(50 + bonus, run.Prefs.GetInt("GameScore", 0));

        // The button is forced on first, so finding it off after the re-enable proves that OpenURL
        // read the stored flag again.
        button.Interactable = true;
        f.Links.GameObject.SetActive(false);
        f.Links.GameObject.SetActive(true);
        Assert.False(button.Interactable);
        // For the other two links the rate button must still work: one link's flag does not
        // disable another's button.
        Assert.True(f.Rate.Interactable || op == "RateUs");
    }

    [Fact]
    public void RateUs_Followed_RatingPromptNoLongerShown()
    {
        var (run, f) = Links();
        using var _ = run;
        // Stores 100 under "GameRatedByUser", the same key that ActiveGameRating looks at below.
        f.Links.RateUs();
        var prompt = run.Scene.CreateObject("prompt");
        var panel = run.Scene.CreateObject("panel");
        panel.SetActive(false);
        // The panel is assigned before AddComponent, so it is in place whenever the component's
        // own start-up code runs.
        var rm = new RatingManager { RatePanel = panel };
        prompt.AddComponent(rm);
        Assert.False(rm.ActiveGameRating(true));
        Assert.False(panel.ActiveSelf);
    }

    [Theory]
    [InlineData(true, 2000, true)]
    [InlineData(false, 0, false)]
    public void CompleteMethod_RewardedVideo_PaysOnlyWhenCompleted(bool completed, int paid, bool logged)
    {
        var (run, f) = Links();
        using var _ = run;
        f.Links.CompleteMethod(completed, "any");
        // Read without running a frame: the video reward is paid inside the call, unlike the link
        // bonus with its delay.
        Assert.Equal(paid, run.Prefs.GetInt("GameScore", 0));
        Assert.Equal(logged, run.LogLines.Contains("Rewarded Added"));
    }

    // Link and rewarded-video bonuses near the top of the range stop there instead of wrapping.
    [Fact]
    public void Bonuses_ScoreNearTheTop_Saturate()
    {
        // Only 10 points of room are left, while the link pays 15000; a plain int addition would
        // wrap to a negative score.
        var (run, f) = Links(p => p.SetInt("GameScore", int.MaxValue - 10));
        using var _ = run;
        f.Links.RateUs();
        run.Seconds(5f);
        Assert.Equal(int.MaxValue, run.Prefs.GetInt("GameScore", 0));
        // Starts from the maximum itself, where even one more point would overflow.
        f.Links.CompleteMethod(true, "any");
        Assert.Equal(int.MaxValue, run.Prefs.GetInt("GameScore", 0));
    }

    /// <summary>
    /// The row with 5 is the telling one: the same value silences the rating prompt but leaves the
    /// rate button usable.
    /// </summary>
    [Theory]
    [InlineData("GameRatedByUser", 100, "rate", false)]
    [InlineData("GameRatedByUser", 5, "rate", true)]
    [InlineData("FaceBookByUser", 100, "social", false)]
    [InlineData("YoyTubeByUser", 100, "video", false)]
    public void Links_StoredFlags_OnlyExactly100Disables(string key, int value, string button, bool interactable)
    {
        var (run, f) = Links(p => p.SetInt(key, value));
        using var _ = run;
        var b = button switch { "rate" => f.Rate, "social" => f.Social, _ => f.Video };
        Assert.Equal(interactable, b.Interactable);
    }
}
