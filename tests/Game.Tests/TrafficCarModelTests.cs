/*
 * Checks the generated car meshes as plain data, without drawing them: array lengths, index range,
 * winding, size and colours. The cases come from CarModel.All, so a model added there is tested
 * with no change here.
 */
using System.Numerics;
using Game.Traffic;

namespace Game.Tests;

public sealed class TrafficCarModelTests
{
    /// <summary>
    /// Only the name is passed on, and the test finds the model again with Single, so two models
    /// sharing a name would fail.
    /// </summary>
    public static IEnumerable<object[]> Models => CarModel.All.Select(m => new object[] { m.Name });

    [Theory]
    [MemberData(nameof(Models))]
    public void Mesh_EachModel_IsClosedBoxesOfItsSizeWithDarkTrim(string name)
    {
        var model = CarModel.All.Single(m => m.Name == name);
        var mesh = model.BuildMesh();
        Assert.Equal(mesh.Vertices.Length, mesh.Normals.Length);
        Assert.Equal(mesh.Vertices.Length, mesh.Colors!.Length);
        Assert.Equal(0, mesh.Indices.Length % 3);
        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.Vertices.Length - 1));
        // Every triangle faces the way of its normal.
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            // The cross product follows the vertex order: a triangle wound the wrong way gives a
            // negative dot product and one without area gives zero, and both fail.
            var (a, b, c) = (mesh.Vertices[mesh.Indices[t]], mesh.Vertices[mesh.Indices[t + 1]], mesh.Vertices[mesh.Indices[t + 2]]);
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), mesh.Normals[mesh.Indices[t]]) > 0f);
        }
        Assert.Equal(model.Length, mesh.BoundsMax.Z - mesh.BoundsMin.Z, 2);
        // The lowest point lies at height 0, so a car placed at road height stands on the road.
        Assert.Equal(0f, mesh.BoundsMin.Y, 2);
        Assert.InRange(mesh.BoundsMax.X - mesh.BoundsMin.X, model.Width * 0.99f, model.Width * 1.01f);
        Assert.Contains(mesh.Colors, c => c.R < 0.2f);
        Assert.Contains(mesh.Colors, c => c.R == 1f);
    }

    [Fact]
    public void Models_AreSeveralWithDistinctSizesAndPaints()
    {
        Assert.True(CarModel.All.Length >= 4);
        Assert.Equal(CarModel.All.Length, CarModel.All.Select(m => m.Length).Distinct().Count());
        Assert.True(CarModel.Paints.Distinct().Count() >= 6);
    }
}
