using Engine.Core;
using Game.Frontend;

namespace Game.Tests;

/// <summary>A fake ad manager that keeps the placements it was asked for.</summary>
internal sealed class RecordingAds : Component, IInterstitialAds
{
    public List<string> Placements { get; } = new();

    public void ShowInterstitial(string placement) => Placements.Add(placement);
}
