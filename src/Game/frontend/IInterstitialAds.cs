namespace Game.Frontend;

/// <summary>What the menu asks of an ad manager while a level loads; any live component may offer it.</summary>
public interface IInterstitialAds
{
    void ShowInterstitial(string placement);
}
