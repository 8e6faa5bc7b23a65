using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>Four scene events that scene data fires around an ad (before it and after it).</summary>
public sealed class CallScriptAfterAdsEvent : Component
{
    public SceneEvent CallVoidAfterAd1 = new();
    public SceneEvent CallVoidAfterAd2 = new();
    public SceneEvent CallVoidBeforeAd1 = new();
    public SceneEvent CallVoidBeforeAd2 = new();
    public bool isNeedToLoadNextAd = true;

    public void playEventAfterAd1() => CallVoidAfterAd1.Invoke();
    public void playEventAfterAd2() => CallVoidAfterAd2.Invoke();
    public void playEventBeforeAd1() => CallVoidBeforeAd1.Invoke();
    public void playEventBeforeAd2() => CallVoidBeforeAd2.Invoke();
}
