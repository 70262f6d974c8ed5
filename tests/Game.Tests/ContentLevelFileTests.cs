/*
 * Checks the level file format from two sides. The shipped levels are loaded with the default
 * city's road graph and tested as a set: index order, growing routes, stands placed properly in
 * their lanes and reachable by road, and tracks that follow the streets. The parser is then tested
 * on the small Good fixture, first intact and then with one piece of text replaced, where the
 * exception must name the file and the exact field.
 */
using System.Numerics;
using Game.Content;

namespace Game.Tests;

public class ContentLevelFileTests
{
    /// <summary>
    /// Built once and shared by the tests, which only query it.
    /// </summary>
    private static readonly RoadGraph Roads = RoadGraph.Build(CityLayout.Default);

    private static IReadOnlyList<LevelFile> Shipped() => LevelFiles.LoadAll(LevelFiles.DefaultFolder, Roads);

    [Fact]
    public void ShippedLevels_LoadInIndexOrder_AtLeastTen()
    {
        var levels = Shipped();
        Assert.True(levels.Count >= 10, $"only {levels.Count} levels");
        // Position and index must agree, so a gap or a level out of order fails here.
        for (var i = 0; i < levels.Count; i++) Assert.Equal(i, levels[i].Index);
        Assert.Equal(levels.Count, levels.Select(l => l.Name).Distinct().Count());
    }

    [Fact]
    public void ShippedLevels_RoutesGrowAndStayWithinLimits()
    {
        var levels = Shipped();
        Assert.InRange(levels[0].Stands.Count, LevelFiles.MinStands, 3);
        // Equal counts are allowed; a route may stay the same length from one level to the next
        // but not shrink.
        for (var i = 1; i < levels.Count; i++)
            Assert.True(levels[i].Stands.Count >= levels[i - 1].Stands.Count, $"level {i} has fewer stands than level {i - 1}");
        Assert.All(levels, l => Assert.InRange(l.Stands.Count, LevelFiles.MinStands, LevelFiles.MaxStands));
    }

    [Fact]
    public void ShippedLevels_EveryStandIsReachableByRoadFromThePreviousOne()
    {
        foreach (var level in Shipped())
        {
            // The drive from the start to the first stand is a leg too. FindRoute gives null when
            // no road leads there.
            Assert.NotNull(Roads.FindRoute(level.Start, level.Stands[0].Bay));
            for (var k = 1; k < level.Stands.Count; k++)
            {
                var route = Roads.FindRoute(level.Stands[k - 1].Bay, level.Stands[k].Bay);
                Assert.True(route is not null, $"{level.Name}: stand {k} unreachable");
                // Consecutive lanes of a route must meet at a junction.
                for (var j = 1; j < route!.Count; j++) Assert.Contains(route[j].Id, route[j - 1].Next);
            }
        }
    }

    [Fact]
    public void ShippedLevels_StandsAreDistinctKerbSideAndClearOfJunctions()
    {
        foreach (var level in Shipped())
        {
            var positions = level.Stands.Select(s => s.Bay.Position).ToList();
            for (var a = 0; a < positions.Count; a++)
            {
                // Looks the lane up by place and heading together, so a bay facing against the
                // traffic does not pass for one in the lane beside it.
                var lane = Roads.FindLane(level.Stands[a].Bay.Position, level.Stands[a].Bay.Yaw);
                Assert.NotNull(lane);
                Assert.True(MathF.Abs(lane!.Offset(positions[a])) < 0.5f, $"{level.Name}: stand {a} is not in the middle of its lane");
                // Half a bay length is the reach of the bay from its centre, so the whole bay has
                // to stay out of the junction.
                Assert.True(Roads.IsClearOfJunctions(positions[a], CityLayout.Default.BayLength * 0.5f), $"{level.Name}: stand {a} is in a junction");
                // Starting at a + 1 visits each pair once and never compares a stand with itself.
                // Centres closer than one bay length would overlap.
                for (var b = a + 1; b < positions.Count; b++)
                    Assert.True(Vector3.Distance(positions[a], positions[b]) > CityLayout.Default.BayLength, $"{level.Name}: stands {a} and {b} overlap");
            }
            Assert.NotEmpty(level.SavePoints);
        }
    }

    [Fact]
    public void RouteTracks_RunFromEachStandToTheNext_AlongTheStreets()
    {
        foreach (var level in Shipped())
        {
            var tracks = RouteTracks.Build(level, Roads);
            Assert.Equal(level.Stands.Count, tracks.Length);
            for (var k = 0; k < tracks.Length; k++)
            {
                // Track k ends at stand k, so track 0 begins at the level's start and the later
                // ones at the stand before. This is why there are as many tracks as stands.
                var from = k == 0 ? level.Start.Position : level.Stands[k - 1].Bay.Position;
                Assert.Equal(from, tracks[k][0]);
                Assert.Equal(level.Stands[k].Bay.Position, tracks[k][^1]);
                // No shortcuts across blocks: every leg runs along a street or through a junction.
                for (var i = 1; i < tracks[k].Length; i++)
                {
                    var a = tracks[k][i - 1];
                    var b = tracks[k][i];
                    // Streets run along X or Z, so a leg on one changes a single coordinate, give
                    // or take a centimetre. A slanted leg is accepted below 6 m, enough for a
                    // piece of a turn through a junction.
                    var straight = MathF.Abs(a.X - b.X) < 0.01f || MathF.Abs(a.Z - b.Z) < 0.01f;
                    Assert.True(straight || Vector3.Distance(a, b) < 6f, $"{level.Name}: track {k} cuts from {a} to {b}");
                }
            }
        }
    }

    /// <summary>
    /// The smallest route used here that passes validation. The broken cases search for pieces of
    /// this text, so changing its spacing or numbers means changing their search strings too.
    /// </summary>
    private const string Good = """
        { "index": 0, "name": "Test", "start": { "x": -94, "z": -185, "yaw": 0 },
          "stands": [
            { "name": "A", "x": -94, "z": -143, "yaw": 0, "spawnMarkers": 2 },
            { "name": "B", "x": -94, "z": -52, "yaw": 0, "spawnMarkers": 3 },
            { "name": "C", "x": -94, "z": 49, "yaw": 0, "spawnMarkers": 2 } ],
          "savePoints": [ { "x": -94, "z": -123, "yaw": 0 } ] }
        """;

    [Fact]
    public void GoodFixture_Parses_AllFieldsRead()
    {
        var level = LevelFiles.Parse(Good, "good.json", Roads);
        Assert.Equal("Test", level.Name);
        Assert.Equal(3, level.Stands.Count);
        // The file gives x and z alone; the height comes out as 0.
        Assert.Equal(new Vector3(-94f, 0f, -52f), level.Stands[1].Bay.Position);
        Assert.Equal(3, level.Stands[1].SpawnMarkers);
        Assert.Equal("C", level.FinalStand.Name);
        Assert.Single(level.SavePoints);
    }

    /// <summary>
    /// Each row is the text to find, its replacement and the field to be blamed. Some break the
    /// JSON or a type, others a rule: x = -80 leaves the lane, yaw 180 faces against it, and z =
    /// -140 puts B 3 m from A at -143. The long row adds five stands to the three, and the blame
    /// falls on the list, not on one entry.
    /// </summary>
    [Theory]
    [InlineData("\"index\": 0,", "", "index")]
    [InlineData("\"index\": 0", "\"index\": \"zero\"", "index")]
    [InlineData("\"name\": \"Test\",", "", "name")]
    [InlineData("\"start\": { \"x\": -94, \"z\": -185, \"yaw\": 0 }", "\"start\": { \"x\": -94, \"yaw\": 0 }", "start.z")]
    [InlineData("\"start\": { \"x\": -94,", "\"start\": { \"x\": true,", "start.x")]
    [InlineData("{ \"name\": \"B\", \"x\": -94, \"z\": -52, \"yaw\": 0, \"spawnMarkers\": 3 }", "{ \"name\": \"B\", \"x\": -94, \"z\": -52, \"yaw\": 0 }", "stands[1].spawnMarkers")]
    [InlineData("\"spawnMarkers\": 3", "\"spawnMarkers\": 1", "stands[1].spawnMarkers")]
    [InlineData("\"name\": \"C\", \"x\": -94", "\"name\": \"C\", \"x\": -80", "stands[2]")]
    [InlineData("\"name\": \"C\", \"x\": -94, \"z\": 49, \"yaw\": 0", "\"name\": \"C\", \"x\": -94, \"z\": 49, \"yaw\": 180", "stands[2]")]
    [InlineData("\"name\": \"B\", \"x\": -94, \"z\": -52", "\"name\": \"B\", \"x\": -94, \"z\": -140", "stands[1]")]
    [InlineData("\"savePoints\": [ { \"x\": -94, \"z\": -123, \"yaw\": 0 } ]", "\"savePoints\": []", "savePoints")]
    [InlineData("\"savePoints\": [ { \"x\": -94, \"z\": -123, \"yaw\": 0 } ]", "\"savePoints\": 5", "savePoints")]
    [InlineData("\"stands\": [", "\"stands\": [ { \"name\": \"Z\", \"x\": -94, \"z\": -100, \"yaw\": 0, \"spawnMarkers\": 2 }, { \"name\": \"Y\", \"x\": -94, \"z\": 0, \"yaw\": 0, \"spawnMarkers\": 2 }, { \"name\": \"X\", \"x\": -94, \"z\": 20, \"yaw\": 0, \"spawnMarkers\": 2 }, { \"name\": \"W\", \"x\": -94, \"z\": 140, \"yaw\": 0, \"spawnMarkers\": 2 }, { \"name\": \"V\", \"x\": -2, \"z\": -140, \"yaw\": 0, \"spawnMarkers\": 2 },", "stands")]
    [InlineData("\"savePoints\"", "\"broken\" \"savePoints\"", "(json)")]
    public void BrokenFixture_FailsAtLoad_NamingFileAndField(string find, string replace, string field)
    {
        // Without this a search string that no longer matches would leave the fixture intact, and
        // the failure would look like a parser that accepts bad input.
        Assert.Contains(find, Good);
        var text = Good.Replace(find, replace, StringComparison.Ordinal);
        var e = Assert.Throws<LevelFileException>(() => LevelFiles.Parse(text, "/some/where/broken.json", Roads));
        Assert.Equal(field, e.Field);
        // The path given was /some/where/broken.json, so the message must carry the bare file
        // name.
        Assert.StartsWith("broken.json: field '" + field + "'", e.Message);
    }

    [Fact]
    public void Folder_WithDuplicateIndex_FailsNamingBothFiles()
    {
        var dir = Directory.CreateTempSubdirectory("busgame-levels-");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, "a.json"), Good);
            // The same text twice gives both files index 0. Each is valid alone, so the clash can
            // only be found when the folder is loaded as a whole.
            File.WriteAllText(Path.Combine(dir.FullName, "b.json"), Good);
            var e = Assert.Throws<LevelFileException>(() => LevelFiles.LoadAll(dir.FullName, Roads));
            Assert.Equal("index", e.Field);
            Assert.Contains("a.json", e.Message);
            Assert.Contains("b.json", e.Message);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
