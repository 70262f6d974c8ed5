namespace Game.Frontend;

/// <summary>The desktop window as the display settings see it.</summary>
public interface IWindowMode
{
    bool IsFullscreen { get; }
    void SetFullscreen(bool fullscreen);
    void SetSize(int width, int height);
}
