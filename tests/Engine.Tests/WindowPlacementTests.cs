using Engine.Hosting;

namespace Engine.Tests;

public class WindowPlacementTests
{
    private static readonly MonitorArea Laptop = new(0, 0, 1280, 720);
    private static readonly MonitorArea Right = new(1280, 0, 1920, 1080); // a second screen to the right
    private static readonly MonitorArea[] Two = [Laptop, Right];

    public static TheoryData<string, WindowPlacement, WindowPlacement> Cases => new()
    {
        // Kept as it was.
        { "fits on the first", new(100, 50, 1024, 576, false), new(100, 50, 1024, 576, false) },
        { "fits on the second", new(1500, 200, 1280, 720, true), new(1500, 200, 1280, 720, true) },
        // Saved on a larger display than there is now: as large as the monitor, and on it.
        { "larger than its monitor", new(0, 0, 1500, 900, false), new(0, 0, 1280, 720, false) },
        { "larger than the second", new(1300, 10, 2560, 1440, false), new(1280, 0, 1920, 1080, false) },
        // Hanging over an edge: pulled in whole onto the monitor it is mostly on.
        { "half off the left", new(-500, 100, 1024, 576, false), new(0, 100, 1024, 576, false) },
        { "mostly on the second", new(2800, 700, 800, 600, false), new(2400, 480, 800, 600, false) },
        // A monitor unplugged since: back on the first, in its middle.
        { "off every monitor", new(5000, 3000, 1024, 576, false), new(128, 72, 1024, 576, false) },
        { "never placed", new(int.MinValue, int.MinValue, 1280, 720, false), new(0, 0, 1280, 720, false) },
        // A broken size becomes the smallest window.
        { "nothing stored right", new(10, 10, 0, -4, false), new(10, 10, 640, 360, false) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Fit_StoredPlacement_OnAMonitorAndNoLargerThanIt(string what, WindowPlacement stored, WindowPlacement expected)
    {
        Assert.Equal((what, expected), (what, WindowPlacement.Fit(stored, Two, 640, 360)));
    }

    [Fact]
    public void Fit_MonitorSmallerThanTheMinimum_TheMonitorWins()
    {
        var tiny = new MonitorArea(0, 0, 600, 300);
        Assert.Equal(new WindowPlacement(0, 0, 600, 300, false), WindowPlacement.Fit(new(0, 0, 1280, 720, false), [tiny], 640, 360));
    }
}
