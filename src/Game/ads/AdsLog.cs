using Engine.Ads;
using Engine.Core;

namespace Game.Ads;

/// <summary>The ad lines of the log all begin with the provider's tag.</summary>
internal static class AdsLog
{
    public static void Info(Log log, string text) => log.Info(HouseAds.Tag + " " + text);
}
