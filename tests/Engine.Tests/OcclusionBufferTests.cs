using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests;

/// <summary>The occlusion picture: what it hides, and above all what it must not.</summary>
public class OcclusionBufferTests
{
    private static readonly Vector3 Eye = new(0f, 1.5f, 0f);

    /// <summary>A picture seen from <see cref="Eye"/> along +z, with walls of the given centre and size.</summary>
    private static OcclusionBuffer Picture(params (Vector3 Center, Vector3 Size)[] walls)
    {
        var view = Matrix4x4.CreateLookAt(Eye, Eye + Vector3.UnitZ, Vector3.UnitY);
        var proj = Matrix4x4.CreatePerspectiveFieldOfView(60f * MathF.PI / 180f, 16f / 9f, 0.1f, 500f);
        var buffer = new OcclusionBuffer();
        buffer.Begin(view * proj, Eye, 0.1f);
        foreach (var (c, s) in walls) buffer.AddBox(Matrix4x4.CreateTranslation(c), s);
        return buffer;
    }

    // A wall 20 m wide and 10 m high, 20 m ahead.
    private static readonly (Vector3, Vector3) Ahead = (new Vector3(0f, 5f, 20f), new Vector3(20f, 10f, 1f));

    public static TheoryData<string, Vector3, Vector3, bool> Boxes => new()
    {
        { "behind the wall", new Vector3(-2f, 0f, 40f), new Vector3(2f, 4f, 44f), true },
        { "far behind, small", new Vector3(-1f, 0f, 300f), new Vector3(1f, 3f, 301f), true },
        { "behind but taller", new Vector3(-2f, 0f, 40f), new Vector3(2f, 40f, 44f), false },
        { "beside it", new Vector3(30f, 0f, 40f), new Vector3(34f, 4f, 44f), false },
        // These two are inside the wall's outline on the screen: only their distance saves them.
        { "in front of it", new Vector3(-1f, 1f, 10f), new Vector3(1f, 3f, 12f), false },
        { "through it", new Vector3(-1f, 1f, 15f), new Vector3(1f, 3f, 25f), false },
        { "round the eye", new Vector3(-1f, 0f, -1f), new Vector3(1f, 2f, 1f), false },
        { "behind the eye", new Vector3(-1f, 0f, -30f), new Vector3(1f, 2f, -20f), false },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void Hides_OnlyWhatIsWhollyBehindAWall(string where, Vector3 min, Vector3 max, bool hidden)
    {
        Assert.True(hidden == Picture(Ahead).Hides(min, max), where);
        // Without occluders nothing is ever hidden.
        Assert.False(Picture().Hides(min, max));
    }

    [Fact]
    public void Hides_NotWhatShowsInTheGapBetweenTwoWalls()
    {
        // Two walls a metre apart; the same box behind the gap and behind the left wall.
        var left = (new Vector3(-5.5f, 5f, 20f), new Vector3(10f, 10f, 1f));
        var right = (new Vector3(5.5f, 5f, 20f), new Vector3(10f, 10f, 1f));
        var buffer = Picture(left, right);
        Assert.False(buffer.Hides(new Vector3(-0.3f, 0f, 40f), new Vector3(0.3f, 4f, 41f)));
        Assert.True(buffer.Hides(new Vector3(-6.3f, 0f, 40f), new Vector3(-5.7f, 4f, 41f)));
    }

    [Fact]
    public void AddBox_AWallThatReachesBehindTheEye_IsCutAtTheNearClip_AndStillHides()
    {
        // A long tall wall to the right, from behind the eye far up the street.
        var side = (new Vector3(6f, 15f, 25f), new Vector3(1f, 30f, 70f));
        var buffer = Picture(side);
        Assert.Equal(1, buffer.Count);
        Assert.True(buffer.Hides(new Vector3(15f, 0f, 25f), new Vector3(20f, 8f, 30f)));
        Assert.False(buffer.Hides(new Vector3(-20f, 0f, 25f), new Vector3(-15f, 8f, 30f)));
    }

    [Fact]
    public void AddBox_AroundTheEye_IsLeftOut()
    {
        // Standing inside a box (a camera in a building): it must not hide the whole view.
        var buffer = Picture((new Vector3(0f, 5f, 0f), new Vector3(10f, 10f, 10f)));
        Assert.Equal(0, buffer.Count);
        Assert.False(buffer.Hides(new Vector3(-2f, 0f, 40f), new Vector3(2f, 4f, 44f)));
    }
}
