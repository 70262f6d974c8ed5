/*
 * Checks the bus catalogue as a shop list ordered by price: names and figures differ between
 * buses, a dearer bus is better, and the dimensions suit a city bus. Another test ties prices to
 * what the shipped levels pay at the least, so changing either the level files or the prices can
 * break it. The last covers lookup by index.
 */
using Game.Content;

namespace Game.Tests;

public class ContentBusCatalogTests
{
    [Fact]
    public void Catalog_HasFiveOrMoreDistinctBuses_FirstIsFree()
    {
        var buses = BusCatalog.Buses;
        Assert.True(buses.Count >= 5);
        Assert.Equal(0, buses[0].Price);
        Assert.Equal(buses.Count, buses.Select(b => b.Name).Distinct().Count());
        Assert.Equal(buses.Count, buses.Select(b => b.Paint).Distinct().Count());
        Assert.Equal(buses.Count, buses.Select(b => b.Length).Distinct().Count());
        Assert.Equal(buses.Count, buses.Select(b => b.Seats).Distinct().Count());
    }

    [Fact]
    public void Catalog_DearerBusesAreBetter_InEveryStat()
    {
        var buses = BusCatalog.Buses;
        // Starts at 1 so that each bus has a cheaper neighbour to compare with. The comparisons
        // are strict, so two equal prices or stats fail.
        for (var i = 1; i < buses.Count; i++)
        {
            Assert.True(buses[i].Price > buses[i - 1].Price);
            Assert.True(buses[i].Speed > buses[i - 1].Speed);
            Assert.True(buses[i].Handling > buses[i - 1].Handling);
            Assert.True(buses[i].Roadgrip > buses[i - 1].Roadgrip);
        }
    }

    [Fact]
    public void Catalog_FiguresArePlausibleForCityBuses()
    {
        foreach (var b in BusCatalog.Buses)
        {
            Assert.True(b.Seats >= 12, $"{b.Name}: {b.Seats} seats");
            Assert.InRange(b.Length, 9f, 14f);
            Assert.InRange(b.Width, 2.3f, 2.6f);
            var t = b.Tuning;
            Assert.InRange(t.Wheelbase, 0.4f * b.Length, 0.6f * b.Length);
            Assert.InRange(t.TopSpeedKmh, 60f, 100f);
            Assert.InRange(t.MassKg, 7000f, 19000f);
            Assert.InRange(t.WheelRadius, 0.4f, 0.55f);
            // The tightest turn must stay within the 12.5 m outer radius rule.
            var radius = t.Wheelbase / MathF.Sin(t.MaxSteerDegrees * MathF.PI / 180f) + b.Width * 0.5f;
            Assert.True(radius <= 12.5f, $"{b.Name}: turning radius {radius:0.0} m");
        }
    }

    [Fact]
    public void SecondBus_AffordableAfterTheFirstThreeLevels_EvenAtTheLeastTheyPay()
    {
        // The least the tally of level L pays: the bonuses at the bottom of their draws, and the
        // fares of the fewest passengers (two a stand before the last) at the lowest fare.
        var levels = LevelFiles.LoadAll(LevelFiles.DefaultFolder);
        var cash = Game.Core.PrefKeys.PlayerHaveCash.Default;
        for (var L = 0; L < 3; L++)
        {
            // With three stands this gives 2 * 2 = 4 passengers and fares of 2000. At L = 0 the
            // four terms below are 1 each, so the first level adds just 4.
            var passengers = 2 * (levels[L].Stands.Count - 1);
            var fares = passengers * 500;
            cash += (300 * L + 1) + (500 * L + 1) + (fares * L + 1) + (1000 * L + 1);
        }
        var buses = BusCatalog.Buses;
        Assert.True(buses[1].Price <= cash, $"{buses[1].Name} costs {buses[1].Price}; three levels leave at least {cash}");
        // Keeps the third bus out of reach on the same minimum pay, so the second stays a real
        // step.
        Assert.True(buses[2].Price > cash, $"{buses[2].Name} at {buses[2].Price} is within reach as early as the second bus");
    }

    /// <summary>
    /// An index of 99 must give entry 4, so that row holds only while the catalogue has exactly
    /// five buses.
    /// </summary>
    [Theory]
    [InlineData(-3, 0)]
    [InlineData(0, 0)]
    [InlineData(4, 4)]
    [InlineData(99, 4)]
    public void Get_OutOfRange_ClampsToTheList(int asked, int expected) =>
        Assert.Same(BusCatalog.Buses[expected], BusCatalog.Get(asked));
}
