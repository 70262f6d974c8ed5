/*
 * Checks where banner views land, when they appear and what they report, using AdsWorld's headless
 * runtime. Each test creates a view, calls Load and then runs simulated time before judging it,
 * because a load takes a second under the Quick settings. Handlers are attached before Load so
 * that no event is missed.
 */
using System.Numerics;
using Engine.Ads;

namespace Engine.Tests;

public sealed class AdsBannerTests
{
    // On the 1280×720 reference screen one layout unit is one pixel.
    public static TheoryData<AdBannerSize, AdPosition, float, float, float, float> Places => new()
    {
        { AdBannerSize.Standard, AdPosition.Right | AdPosition.Top, 960, 0, 320, 50 },
        { AdBannerSize.Standard, AdPosition.HorizontalCenter | AdPosition.Bottom, 480, 670, 320, 50 },
        { AdBannerSize.Large, AdPosition.Left | AdPosition.VerticalCenter, 0, 310, 320, 100 },
        { AdBannerSize.IabMediumRectangle, AdPosition.Right | AdPosition.Bottom, 980, 470, 300, 250 },
        { AdBannerSize.Smart, AdPosition.HorizontalCenter | AdPosition.Top, 0, 0, 1280, 50 },
        { AdBannerSize.Adaptive, AdPosition.HorizontalCenter | AdPosition.Bottom, 0, 630, 1280, 90 },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void Banner_SizeAndFlags_PlaceItOnScreen(AdBannerSize size, AdPosition position, float x, float y, float w, float h)
    {
        using var world = new AdsWorld();
        var view = world.Ads.CreateBanner(size, position);
        view.Load();
        world.SecondsAndAFrame(1f);
        Assert.True(view.IsOnScreen);
        var r = view.ScreenRect;
        // Anchored sides touch the screen's edges and a centred axis splits the remainder: the
        // standard banner at the bottom centre has x = (1280 - 320) / 2 = 480 and y = 720 - 50 =
        // 670.
        Assert.Equal(new Vector4(x, y, w, h), new Vector4(r.X, r.Y, r.Width, r.Height));
    }

    [Fact]
    public void Banner_AdaptiveHeight_IsAnEighthOfAnyScreen()
    {
        using var world = new AdsWorld();
        // Portrait, and set before the view is made: 1600 / 8 = 200 high and the full 1000 wide.
        // The 90 in the 1280×720 case is the same eighth.
        world.Runtime.Ui.ScreenSize = new Vector2(1000, 1600);
        var view = world.Ads.CreateBanner(AdBannerSize.Adaptive, AdPosition.HorizontalCenter | AdPosition.Top);
        view.Load();
        world.SecondsAndAFrame(1f);
        Assert.Equal(200f, view.ScreenRect.Height, 3);
        Assert.Equal(1000f, view.ScreenRect.Width, 3);
    }

    [Fact]
    public void Banner_ShowsOnceLoadedUnlessHidden_AndADestroyedViewIgnoresEveryCall()
    {
        using var world = new AdsWorld();
        var notes = new List<string>();
        var view = world.Ads.CreateBanner(AdBannerSize.Standard, AdPosition.HorizontalCenter | AdPosition.Bottom);
        view.Loaded += () => notes.Add("loaded");
        view.Opened += () => notes.Add("opened");
        view.Closed += () => notes.Add("closed");
        view.SetPlacement("Main menu");
        world.SecondsAndAFrame(2f);
        Assert.False(view.IsOnScreen); // made, not loaded
        view.Load();
        world.SecondsAndAFrame(1f);
        Assert.True(view.IsOnScreen);
        view.Hide();
        Assert.False(view.IsOnScreen);
        view.Show();
        Assert.True(view.IsOnScreen);
        // One tap yields both opened and closed, with no further input.
        world.Tap(world.Runtime.FindObjectOfType<UI.Button>()!);
        Assert.Equal(["loaded", "opened", "closed"], notes);

        // After Destroy, Show and Load bring nothing back, SetPlacement leaves the old name, a
        // second Destroy does not throw, and no fourth note arrives.
        view.Destroy();
        view.Show();
        view.Load();
        view.SetPlacement("elsewhere");
        view.Destroy();
        world.SecondsAndAFrame(2f);
        Assert.False(view.IsOnScreen);
        Assert.Equal("Main menu", view.Placement);
        Assert.Equal(0, world.Ads.LiveBanners);
        Assert.Equal(3, notes.Count);
    }

    [Theory]
    [InlineData(0f, 0f, "no fill")]
    [InlineData(1f, 1f, "the banner could not be loaded")]
    public void Banner_LoadThatBringsNothing_ReportsWhyAndStaysOff(float fill, float failures, string why)
    {
        // A fill rate of 0 leaves the load empty; a fill rate of 1 with a failure rate of 1 breaks
        // it. Each has its own message.
        using var world = new AdsWorld(AdsWorld.Quick with { FillRate = fill, FailureRate = failures });
        var errors = new List<string>();
        var view = world.Ads.CreateBanner(AdBannerSize.Standard, AdPosition.Left | AdPosition.Top);
        view.FailedToLoad += e => errors.Add(e.Message);
        view.Load();
        world.SecondsAndAFrame(1f);
        // Show cannot put up a view whose load brought nothing, and it adds no second error.
        view.Show();
        Assert.False(view.IsOnScreen);
        Assert.Equal([why], errors);
    }
}
