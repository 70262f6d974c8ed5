using Engine.Core;

namespace Game.Tests;

/// <summary>A headless runtime with one empty scene that tests fill with only what they need.</summary>
internal sealed class TrafficFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    /// <summary>Builds the scene with <paramref name="build"/> and makes it live (objects wake, Start runs on the first frame).</summary>
    public TrafficFixture(Action<TrafficFixture, Scene> build, long seed = 7)
    {
        Log = new Log { WriteToStandardError = false };
        Runtime = new Runtime(new RuntimeOptions { Seed = seed, Log = Log });
        Runtime.Scenes.Add(SceneDefinition.FromAction("fixture", s =>
        {
            Scene = s;
            build(this, s);
        }));
        Runtime.Scenes.LoadImmediately(0);
    }

    public Runtime Runtime { get; }
    public Scene Scene { get; private set; } = null!;
    public Log Log { get; }

    public GameObject Create(string name, Transform? parent = null) => Scene.CreateObject(name, parent);

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) Runtime.Frame(Frame);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed.</summary>
    public void Seconds(double seconds) => Frames((int)Math.Round(seconds / Frame));

    public void Dispose() => Runtime.Dispose();
}
