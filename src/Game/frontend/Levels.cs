using Engine.Core;
using Engine.UI;

namespace Game.Frontend;

/// <summary>The level panel's list of level buttons, and the line that says why a level cannot be played.</summary>
public sealed class Levels : Component
{
    public LevelData[] levels = [];

    /// <summary>Shows <see cref="summary"/>, or the message of an unavailable level just pressed.</summary>
    public Text? message;

    /// <summary>The line shown when no unavailable level is pressed (empty when every level is good).</summary>
    public string summary = "";

    public void ShowMessage(string? text)
    {
        if (message is not null) message.Value = text ?? summary;
    }
}
