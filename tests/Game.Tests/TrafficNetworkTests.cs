/*
 * Checks the lane geometry of TrafficNetwork: positions along a lane, rejected input, speed limits
 * on bends, generated connectors and nearest-lane lookup. Each test builds a small network, by
 * hand or through TrafficRoads, and compares the answers with values worked out from its
 * coordinates. Lane numbers follow the order of adding, so literal indexes depend on how the
 * builder adds its lanes.
 */
using System.Numerics;
using Game.Traffic;

namespace Game.Tests;

public sealed class TrafficNetworkTests
{
    /// <summary>
    /// The lane is 50 + 30 = 80 long, so 60 lies 10 past the corner, at (10, 0, 50).
    /// </summary>
    [Theory]
    [InlineData(-5f, 0f, 0f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(25f, 0f, 25f)]
    [InlineData(50f, 0f, 50f)]
    [InlineData(60f, 10f, 50f)] // round the corner onto the second segment
    [InlineData(500f, 30f, 50f)] // clamped to the end
    public void PointAt_AlongAnLShapedLane_WalksItsSegments(float s, float x, float z)
    {
        var net = new TrafficNetwork();
        net.AddLane([Vector3.Zero, new Vector3(0, 0, 50), new Vector3(30, 0, 50)]);
        var p = net.PointAt(0, s, out var dir);
        Assert.Equal(new Vector3(x, 0, z), p);
        Assert.Equal(1f, dir.Length(), 4);
    }

    [Fact]
    public void AddLane_BadInput_IsRefusedWithTheReason()
    {
        var net = new TrafficNetwork();
        Assert.Throws<ArgumentException>(() => net.AddLane([Vector3.Zero]));
        Assert.Throws<ArgumentException>(() => net.AddLane([Vector3.One, Vector3.One]));
        Assert.Throws<ArgumentOutOfRangeException>(() => net.AddLane([Vector3.Zero, Vector3.UnitZ], 0f));
        // A refused lane must leave nothing behind in the network.
        Assert.Equal(0, net.LaneCount);
    }

    [Fact]
    public void SpeedLimit_TightTurn_IsLowerThanTheStreet()
    {
        var net = TrafficRoads.Junction();
        Assert.Equal(11f, net.SpeedLimit(1));
        // At radius 10, sqrt(2 * 10) is about 4.5 m/s, inside the range.
        Assert.InRange(net.SpeedLimit(2), 3f, 6f); // a 10 m radius turn at about 2 m/s² sideways
    }

    [Fact]
    public void Connector_BetweenCrossingLanes_CurvesFromOneEndToTheOtherStart()
    {
        var net = new TrafficNetwork();
        var north = net.AddLane([Vector3.Zero, new Vector3(0, 0, 90)]);
        var east = net.AddLane([new Vector3(10, 0, 100), new Vector3(100, 0, 100)]);
        var turn = net.AddConnector(north, east);
        Assert.Equal([turn], net.Successors(north));
        Assert.Equal([east], net.Successors(turn));
        Assert.True(Vector3.Distance(net.PointAt(turn, 0f), new Vector3(0, 0, 90)) < 1e-3f);
        // A distance far beyond the end relies on PointAt clamping to the last point.
        Assert.True(Vector3.Distance(net.PointAt(turn, 1000f), new Vector3(10, 0, 100)) < 1e-3f);
        net.PointAt(turn, 0.01f, out var first);
        net.PointAt(turn, net.LaneLength(turn) - 0.01f, out var last);
        // The curve must leave along +Z and arrive along +X, matching the lanes it joins.
        Assert.True(first.Z > 0.9f && last.X > 0.9f);
        // A quarter circle of radius 10 is about 15.7 long; the straight chord is about 14.1.
        Assert.InRange(net.LaneLength(turn), 14f, 16.5f);
    }

    [Fact]
    public void Nearest_PointBesideALane_FindsItAndTheDistanceAlong()
    {
        var net = TrafficRoads.Ring(100f);
        // Lane 0 runs from (-50, 0, -50) towards +X, so x = 10 is 60 along and z = -52 is 2 away;
        // the opposite lane at z = -46.5 is 5.5 away.
        var (lane, s, d) = net.Nearest(new Vector3(10, 0, -52));
        Assert.Equal(0, lane);
        Assert.Equal(60f, s, 3);
        Assert.Equal(2f, d, 3);
    }
}
