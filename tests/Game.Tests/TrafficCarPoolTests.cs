using Engine.Core;
using Game.Traffic;

namespace Game.Tests;

public sealed class TrafficCarPoolTests
{
    /// <summary>
    /// The pool against a plain model of it: a list of driving cars with swap-remove, and a reuse
    /// pick that walks all cars in making order from the start number. Random operations over more
    /// than 64 cars, so the pick crosses words of its bit set and wraps round.
    /// </summary>
    [Theory]
    [InlineData(1, 20)]
    [InlineData(2, 70)]
    [InlineData(3, 150)]
    public void Pool_RandomActivateAndPark_MatchesTheListModel(int seed, int size)
    {
        var rng = new GameRandom(seed);
        var pool = new TrafficCarPool();
        var made = new List<TrafficCar>();
        var driving = new List<TrafficCar>();
        for (var op = 0; op < 4000; op++)
        {
            var roll = rng.Range(0, 10);
            if (made.Count < size && (roll == 0 || made.Count == driving.Count))
            {
                var car = new TrafficCar();
                pool.Add(car);
                Assert.Equal(made.Count, car.PoolIndex);
                Assert.False(car.Alive);
                made.Add(car);
            }
            else if (roll < 6 && made.Count > driving.Count)
            {
                var start = rng.Range(0, made.Count);
                TrafficCar? expected = null;
                for (var k = 0; k < made.Count && expected is null; k++)
                    if (!made[(start + k) % made.Count].Alive) expected = made[(start + k) % made.Count];
                var picked = pool.FirstParkedFrom(start);
                Assert.Same(expected, picked);
                pool.Activate(picked!);
                driving.Add(picked!);
            }
            else if (driving.Count > 0)
            {
                var i = rng.Range(0, driving.Count);
                var car = driving[i];
                pool.Park(car);
                driving[i] = driving[^1];
                driving.RemoveAt(driving.Count - 1);
            }

            Assert.Equal(made.Count, pool.Count);
            Assert.Equal(driving.Count, pool.ActiveCount);
            for (var k = 0; k < driving.Count; k++)
            {
                Assert.Same(driving[k], pool.Active(k));
                Assert.True(driving[k].Alive);
            }
        }
        for (var k = 0; k < made.Count; k++) Assert.Same(made[k], pool.ByIndex(k));
    }

    [Fact]
    public void FirstParkedFrom_AllDriving_IsNullAndParkingOneFindsItFromAnyStart()
    {
        var pool = new TrafficCarPool();
        var cars = new TrafficCar[5];
        for (var i = 0; i < cars.Length; i++)
        {
            pool.Add(cars[i] = new TrafficCar());
            pool.Activate(cars[i]);
        }
        Assert.Equal(0, pool.ParkedCount);
        Assert.Null(pool.FirstParkedFrom(0));
        pool.Park(cars[2]);
        for (var start = 0; start < cars.Length; start++) Assert.Same(cars[2], pool.FirstParkedFrom(start));
        // The last driving car filled the gap.
        Assert.Same(cars[4], pool.Active(2));
    }
}
