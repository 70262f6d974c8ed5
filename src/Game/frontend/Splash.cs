using System.Collections;
using Engine.Core;
using Game.Core;

namespace Game.Frontend;

/// <summary>The title screen: waits, then goes to the consent screen or, once consent is stored, to the menu.</summary>
public sealed class Splash : Component
{
    public int waitTime;
    public int SceneIndex;

    public const int MenuSceneIndex = 2;

    protected override void Awake()
    {
        // The display stays on for the whole run.
        Runtime.App.KeepAwake = true;
        StartSequence(LoadScene(SceneIndex, waitTime));
    }

    public IEnumerator LoadScene(int sceneIndex, int waitTime)
    {
        yield return Wait.Seconds(waitTime);
        var consented = PrivacyPolicy.HasConsent(PrefsManager.Store);
        Runtime.Scenes.LoadSceneAsync(consented ? MenuSceneIndex : sceneIndex);
    }
}
