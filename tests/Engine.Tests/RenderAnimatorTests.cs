/*
 * Checks how an AnimatorTween moves its object when a named bool on an Animator changes. Door
 * builds a parent with the Animator and a child with the tween; each test using it sets the flag,
 * runs frames and reads Progress or the local pose. Frame counts follow from a 0.5 s duration
 * covered in 30 frames. The last test builds its own template to see which Animator a copy listens
 * to.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Hosting;

namespace Engine.Tests;

public class RenderAnimatorTests
{
    private static (Animator Animator, AnimatorTween Tween) Door(Scene s, TweenMode mode = TweenMode.Toggle)
    {
        var root = s.CreateObject("bus");
        var animator = root.AddComponent<Animator>();
        var leaf = s.CreateObject("leaf", root.Transform);
        // No Animator is assigned here; the one the tests drive sits on the parent object.
        var tween = new AnimatorTween
        {
            Flag = "gateOpen",
            Mode = mode,
            OffPosition = Vector3.Zero,
            OnPosition = new Vector3(0f, 0f, 1f),
            OnEuler = new Vector3(30f, 0f, 0f),
            Duration = 0.5f,
        };
        leaf.AddComponent(tween);
        return (animator, tween);
    }

    /// <summary>
    /// Halfway at 15 frames shows a steady pace, and 90 frames shows that progress stops at 1
    /// instead of running on.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(15, 0.5f)]
    [InlineData(30, 1f)]
    [InlineData(90, 1f)]
    public void Toggle_FlagSet_MovesTowardsOnPoseAtItsPace(int frames, float progress)
    {
        Animator? a = null;
        AnimatorTween? t = null;
        using var world = HeadlessRun.OneScene(s => (a, t) = Door(s));
        a!.SetBool("gateOpen", true);
        world.Frames(frames);
        Assert.Equal(progress, t!.Progress, 3);
    }

    [Fact]
    public void Toggle_FlagCleared_ReturnsToTheOffPose()
    {
        Animator? a = null;
        AnimatorTween? t = null;
        using var world = HeadlessRun.OneScene(s => (a, t) = Door(s));
        a!.SetBool("gateOpen", true);
        // 40 frames exceed the 30 the move needs, so the pose can be compared exactly with the end
        // position.
        world.Frames(40);
        Assert.Equal(new Vector3(0f, 0f, 1f), t!.Transform.LocalPosition);
        a.SetBool("gateOpen", false);
        world.Frames(40);
        Assert.Equal(Vector3.Zero, t.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, t.Transform.LocalRotation);
    }

    [Fact]
    public void Toggle_TimeScaleZero_HoldsTheDoorWhereItIs()
    {
        Animator? a = null;
        AnimatorTween? t = null;
        using var world = HeadlessRun.OneScene(s => (a, t) = Door(s));
        a!.SetBool("gateOpen", true);
        world.Frames(10);
        // Ten frames leave the door about a third open, so a jump to either end while time stands
        // still would show.
        var held = t!.Progress;
        world.Runtime.Time.TimeScale = 0f;
        world.Frames(30);
        Assert.Equal(held, t.Progress);
    }

    [Fact]
    public void Swing_WhileFlagSet_SwingsBothWays_ThenSettlesAtRest()
    {
        Animator? a = null;
        AnimatorTween? t = null;
        using var world = HeadlessRun.OneScene(s => (a, t) = Door(s, TweenMode.Swing));
        a!.SetBool("walk", false);
        // Door sets the flag name "gateOpen", so the tween is pointed at "walk" before that flag
        // is raised.
        t!.Flag = "walk";
        a.SetBool("walk", true);
        float min = 0f, max = 0f;
        for (var i = 0; i < 120; i++)
        {
            world.Frames(1);
            // Progress runs below zero in this mode. Both extremes start at 0 and are sampled
            // every frame, since reading the end value alone would miss the peaks.
            min = MathF.Min(min, t.Progress);
            max = MathF.Max(max, t.Progress);
        }
        Assert.True(min < -0.5f && max > 0.5f, $"swing {min}..{max}");
        a.SetBool("walk", false);
        world.Frames(60);
        Assert.Equal(0f, t.Progress);
        Assert.Equal(Quaternion.Identity, t.Transform.LocalRotation);
    }

    [Fact]
    public void Copy_OfATemplate_TweensFollowTheCopysOwnAnimator()
    {
        var template = new GameObject("template");
        var animator = template.AddComponent<Animator>();
        var leaf = new GameObject("leaf", null, template.Transform);
        // The tween refers explicitly to the template's Animator, so a copy that kept this
        // reference would ignore the flag set on its own Animator.
        leaf.AddComponent(new AnimatorTween { Animator = animator, Flag = "walk", OnPosition = Vector3.UnitX, Duration = 0.1f });
        GameObject? a = null, b = null;
        using var world = HeadlessRun.OneScene(s =>
        {
            a = s.Instantiate(template);
            b = s.Instantiate(template);
        });
        a!.GetComponent<Animator>()!.SetBool("walk", true);
        world.Frames(30);
        // Three outcomes are told apart: the first copy moves, the second stays at rest because
        // its flag was not set, and the template's Animator is untouched.
        Assert.Equal(Vector3.UnitX, a.Transform.GetChild(0).LocalPosition);
        Assert.Equal(Vector3.Zero, b!.Transform.GetChild(0).LocalPosition);
        Assert.False(animator.GetBool("walk"));
    }
}
