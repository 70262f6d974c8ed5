using System.Numerics;
using Engine.Core;

namespace Engine.Animation;

public enum TweenMode
{
    /// <summary>Moves towards the "on" pose while the flag is set and back to the "off" pose when cleared.</summary>
    Toggle,

    /// <summary>Swings back and forth about the "off" pose while the flag is set (limbs); settles when cleared.</summary>
    Swing,
}

/// <summary>
/// Animates its own object's local position and rotation from an <see cref="Animator"/> flag:
/// a sliding door, a swinging leg. Runs on game time, so a paused game holds it.
/// </summary>
public sealed class AnimatorTween : Component
{
    public Animator? Animator;
    public string Flag = "";
    public TweenMode Mode = TweenMode.Toggle;

    public Vector3 OffPosition;
    public Vector3 OnPosition;
    public Vector3 OffEuler;
    public Vector3 OnEuler;

    /// <summary>Seconds from one pose to the other (Toggle).</summary>
    public float Duration = 0.6f;

    /// <summary>Full swings per second and the phase offset in turns (Swing).</summary>
    public float Frequency = 1.6f;
    public float Phase;

    [NotCopied] private float progress;
    [NotCopied] private float clock;
    [NotCopied] private float weight;

    /// <summary>0 at the "off" pose, 1 at the "on" pose.</summary>
    public float Progress => progress;

    protected override void Awake()
    {
        Animator ??= GameObject.GetComponentInParent<Animator>();
        Apply();
    }

    protected override void Update()
    {
        if (Animator is null) return;
        var dt = Time.DeltaTime * Animator.Speed;
        var on = Animator.GetBool(Flag);
        if (Mode == TweenMode.Toggle)
        {
            var target = on ? 1f : 0f;
            if (progress == target) return;
            progress = MathUtil.MoveTowards(progress, target, Duration <= 0f ? 1f : dt / Duration);
        }
        else
        {
            weight = MathUtil.MoveTowards(weight, on ? 1f : 0f, dt * 4f);
            if (weight == 0f && !on)
            {
                if (progress == 0f) return;
                clock = 0f;
            }
            clock += dt * Frequency;
            if (clock > 1000f) clock -= 1000f;
            progress = MathF.Sin((clock + Phase) * MathF.Tau) * weight;
        }
        Apply();
    }

    private void Apply()
    {
        if (Mode == TweenMode.Toggle)
        {
            var t = Smooth(progress);
            Transform.LocalPosition = Vector3.Lerp(OffPosition, OnPosition, t);
            Transform.LocalRotation = Quaternion.Slerp(MathUtil.FromEulerDegrees(OffEuler), MathUtil.FromEulerDegrees(OnEuler), t);
        }
        else
        {
            // Swing: progress −1…1 moves between the "off" pose mirrored and the "on" pose.
            Transform.LocalPosition = OffPosition + (OnPosition - OffPosition) * progress;
            Transform.LocalRotation = MathUtil.FromEulerDegrees(OffEuler + (OnEuler - OffEuler) * progress);
        }
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);
}
