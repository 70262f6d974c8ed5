/*
 * Checks where widgets land on screen and in which order they are drawn. Sizes are given in units
 * of a 1280 by 720 reference screen, and the tests work out the expected pixels by hand from
 * anchor, pivot, offset and scale. Widget trees are built inside the HeadlessRun callback through
 * UiFixture, and the rectangles are read afterwards.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.UI;

namespace Engine.Tests;

public class UiLayoutTests
{
    public static TheoryData<float, float, float> Screens => new()
    {
        { 1024, 576, 0.8f },
        { 1280, 720, 1f },
        { 3840, 2160, 3f },
        { 1280, 1024, 1.19f }, // 5:4: the geometric mean of 1 and 1.4222
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Scale_ScreenSizes_FollowsReferenceResolution(float w, float h, float expected)
    {
        // Compared to two decimals, since 1.19 stands for the square root of 1.4222, about 1.1926.
        Assert.Equal(expected, Widget.ScaleFor(new Vector2(w, h)), 2);
    }

    [Theory]
    [InlineData(1024, 576)]
    [InlineData(1280, 720)]
    [InlineData(3840, 2160)]
    public void Anchors_CornerCentreAndStretch_HoldAtEverySize(float sw, float sh)
    {
        Image corner = null!, centred = null!, bar = null!, child = null!;
        using var world = HeadlessRun.OneScene(s =>
        {
            var canvas = UiFixture.Canvas(s);
            corner = UiFixture.Add<Image>(canvas, "corner", new Vector2(1, 1), new Vector2(-20, -10), new Vector2(200, 100));
            centred = UiFixture.Add<Image>(canvas, "centred", new Vector2(0.5f, 0.5f), new Vector2(0, -50), new Vector2(300, 60));
            bar = UiFixture.Add<Image>(canvas, "bar", Vector2.Zero, Vector2.Zero, new Vector2(0, 80));
            bar.AnchorMin = new Vector2(0, 0);
            // Add leaves both anchors at one point. Moving the maximum to x 1 makes the bar
            // stretch with its parent, and Size.X then counts as a difference from the parent's
            // width.
            bar.AnchorMax = new Vector2(1, 0);
            bar.Pivot = new Vector2(0.5f, 0);
            bar.Size = new Vector2(-40, 80); // inset 20 on each side
            child = UiFixture.Add<Image>(bar, "child", new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(50, 50));
        });
        world.Runtime.Ui.ScreenSize = new Vector2(sw, sh);
        // One factor serves both axes only because the sizes above are all 16:9; a 5:4 screen
        // would need ScaleFor.
        var k = sw / 1280f;

        // Anchor and pivot are the bottom right corner, so the left edge is 20 + 200 = 220 units
        // in from the right and the top is 10 + 100 = 110 up from the bottom.
        AssertRect(new RectF(sw - 220 * k, sh - 110 * k, 200 * k, 100 * k), corner.ScreenRect);
        // The centre sits 50 units above the middle, and half the height is 30, so the top is 80
        // above it.
        AssertRect(new RectF(sw / 2 - 150 * k, sh / 2 - 80 * k, 300 * k, 60 * k), centred.ScreenRect);
        AssertRect(new RectF(20 * k, 0, sw - 40 * k, 80 * k), bar.ScreenRect);
        // Placed relative to the bar, not the screen: x is 20 + 10 = 30, and y is the bar's middle
        // 40 less half the height 25, which is 15.
        AssertRect(new RectF(30 * k, 15 * k, 50 * k, 50 * k), child.ScreenRect);
    }

    [Fact]
    public void Corners_OfAWidget_AreClockwiseFromTopLeft()
    {
        Image img = null!;
        using var world = HeadlessRun.OneScene(s => img = UiFixture.Add<Image>(UiFixture.Canvas(s), "i", Vector2.Zero, new Vector2(10, 20), new Vector2(30, 40)));
        Span<Vector2> c = stackalloc Vector2[4];
        img.GetScreenCorners(c);
        Assert.Equal([new Vector2(10, 20), new Vector2(40, 20), new Vector2(40, 60), new Vector2(10, 60)], c.ToArray());
    }

    [Fact]
    public void DrawList_InactiveDisabledAndCanvasOrder_AreRespected()
    {
        Image low = null!, high = null!, hidden = null!, off = null!;
        using var world = HeadlessRun.OneScene(s =>
        {
            // The top canvas is created first, so creation order alone would give the wrong list.
            var top = UiFixture.Canvas(s, sortOrder: 5, name: "top");
            var bottom = UiFixture.Canvas(s, sortOrder: 0, name: "bottom");
            high = UiFixture.Add<Image>(top, "high", Vector2.Zero, Vector2.Zero, new Vector2(10, 10));
            low = UiFixture.Add<Image>(bottom, "low", Vector2.Zero, Vector2.Zero, new Vector2(10, 10));
            hidden = UiFixture.Add<Image>(bottom, "hidden", Vector2.Zero, Vector2.Zero, new Vector2(10, 10));
            hidden.GameObject.SetActive(false);
            off = UiFixture.Add<Image>(bottom, "off", Vector2.Zero, Vector2.Zero, new Vector2(10, 10));
            off.Enabled = false;
        });
        world.Frames(1);
        // Drawn back to front: the lower sort order comes first. The inactive object and the
        // disabled widget are both left out.
        Assert.Equal([low, high], world.Runtime.Ui.DrawList);
    }

    private static void AssertRect(RectF expected, RectF actual)
    {
        // One decimal leaves room for float rounding in the scaled sizes.
        Assert.Equal(expected.X, actual.X, 1);
        Assert.Equal(expected.Y, actual.Y, 1);
        Assert.Equal(expected.Width, actual.Width, 1);
        Assert.Equal(expected.Height, actual.Height, 1);
    }
}
