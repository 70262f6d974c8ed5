using System.Diagnostics;
using System.Globalization;

namespace Engine.Core;

/// <summary>
/// Real-time marks behind the start-up and load figures that a window host logs: when a scene
/// load was asked for, and the player's action that led to it. Nothing in the game's logic reads
/// them, so they cannot make a run depend on the machine's speed.
/// </summary>
public sealed class LoadTimer
{
    private long requested = -1;
    private long marked = -1;
    private string? markName;

    /// <summary>
    /// Names the player's action that starts a load ("DRIVE"); the next scene's first frame is
    /// also timed from here.
    /// </summary>
    public void Mark(string name)
    {
        markName = name;
        marked = Stopwatch.GetTimestamp();
    }

    /// <summary>A scene load was asked for; the first request since the last switch counts.</summary>
    internal void LoadRequested()
    {
        if (requested < 0) requested = Stopwatch.GetTimestamp();
    }

    /// <summary>
    /// Called once the first frame of a newly active scene is on screen: the line to log
    /// ("first frame of "garage": load 210 ms, 2650 ms after the process started"), and the
    /// marks are forgotten.
    /// </summary>
    public string FirstFrame(string sceneName, long now, double sinceProcessStartMs)
    {
        var line = $"first frame of \"{sceneName}\":";
        if (requested >= 0) line += string.Create(CultureInfo.InvariantCulture, $" load {Ms(now - requested):0} ms,");
        if (marked >= 0) line += string.Create(CultureInfo.InvariantCulture, $" {Ms(now - marked):0} ms after {markName},");
        line += string.Create(CultureInfo.InvariantCulture, $" {sinceProcessStartMs:0} ms after the process started");
        requested = marked = -1;
        markName = null;
        return line;
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
