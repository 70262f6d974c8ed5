using Engine;

namespace Game;

/// <summary>Fades the splash art in over its first half second.</summary>
public sealed class SplashFade : Component
{
    public CanvasGroup? group;
    public float seconds = 0.5f;

    private float elapsed;

    protected override void Awake()
    {
        if (group is not null) group.Alpha = 0f;
    }

    protected override void Update()
    {
        if (group is null || elapsed >= seconds) return;
        elapsed += Time.UnscaledDeltaTime;
        group.Alpha = MathUtil.Clamp01(elapsed / seconds);
    }
}
