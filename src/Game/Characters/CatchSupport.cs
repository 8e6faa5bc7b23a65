using System.Numerics;
using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// What the catchers share about the player being caught: only one catch runs at a time, and
/// nobody catches a player who is still getting up from the last one. Two catchers that reach the
/// player in the same frame thus give one catch; the second walks on.
/// </summary>
public static class CatchSupport
{
    private static Component? _catching;

    static CatchSupport() => GameStatics.OnReset(() => _catching = null);

    /// <summary>The catcher whose catch is running, if any.</summary>
    public static Component? Catching => Component.Alive(_catching) ? _catching : null;

    /// <summary>True when the player can be caught now: no other catch runs and no stand-up after
    /// a catch is still on its way.</summary>
    public static bool PlayerIsFree(GlobalManager? hub, Component asking)
    {
        var current = Catching;
        if (current != null && current != asking) return false;
        var second = hub?.secondCamera?.GetComponent<CameraController>();
        return second == null || !second.IsStandingUpAfterCatch;
    }

    /// <summary>Claims the catch for <paramref name="catcher"/>; false when another one holds it.</summary>
    public static bool TryBegin(Component catcher)
    {
        var current = Catching;
        if (current != null && current != catcher) return false;
        _catching = catcher;
        return true;
    }

    public static void End(Component catcher)
    {
        if (_catching == catcher || !Component.Alive(_catching)) _catching = null;
    }

    /// <summary>
    /// Gives the player back control without the stand-up: for the paths where nothing else will
    /// (no second camera to stand up with). Look and walking on, the main camera on, the
    /// interaction key free.
    /// </summary>
    public static void ReleasePlayer(GlobalManager? hub)
    {
        if (hub == null) return;
        if (hub._interactive != null) hub._interactive.isEPressLocked = false;
        if (hub.mouseLook != null) hub.mouseLook.status = true;
        if (hub.playerMovement != null)
        {
            hub.playerMovement.stopMove = false;
            hub.playerMovement.disableSitButton(false);
        }
        hub.mainCamera?.SetActive(true);
    }

    /// <summary>Stands the caught player up at the return point through the second camera, or, when
    /// the scene has none, gives control back at once.</summary>
    public static void StandUp(GlobalManager? hub)
    {
        var second = hub?.secondCamera;
        var controller = second?.GetComponent<CameraController>();
        if (second == null || controller == null)
        {
            Log.Warning("Catch: no second camera with a CameraController to stand the player up; control comes back at once");
            ReleasePlayer(hub);
            return;
        }
        second.SetActive(true);
        controller.StandUpAfterCatch();
    }

    /// <summary>Puts the player at the catch's return point (nothing without one).</summary>
    public static void PutPlayerAt(GlobalManager? hub, SceneObject? point)
    {
        var fpp = hub?.Fpp;
        if (fpp == null || point == null) return;
        fpp.transform.position = point.transform.position;
        Physics.SyncTransforms();
    }

    /// <summary>Where a catcher looks for the player: his head, or without one (a scene that gave
    /// none, or it went) his body, which the catcher says once.</summary>
    public static Vector3 HeadOrBody(SceneObject? head, Vector3 body, ref bool warned, Component catcher)
    {
        if (head != null && !head.isDestroyed) return head.transform.position;
        if (!warned)
        {
            warned = true;
            Log.Warning($"{catcher.sceneObject.Path}: no head of the player to look at; it looks at the player's body");
        }
        return body;
    }

    // ---- the advertisement offer --------------------------------------------------------------

    /// <summary>The panel's answer: 1 when the player watched an ad (or was let go without one),
    /// 0 otherwise.</summary>
    public static int DidWatchTheAds(SceneObject? panel) => panel?.GetComponent<Catched_adsPanel>()?.DidWatchTheAds ?? 0;

    /// <summary>Whether an interstitial may be shown again: at least <paramref name="seconds"/>
    /// since the last one, or none shown yet.</summary>
    public static bool IsInterstitialAvailable(int seconds)
    {
        var controller = InterstitialAdController.InterstitialControllerStatic;
        return !Component.Alive(controller) || controller!.IsAdAvailableToShow(seconds);
    }

    /// <summary>Time since the last interstitial; zero when none was shown.</summary>
    public static TimeSpan SinceLastInterstitial()
    {
        var controller = InterstitialAdController.InterstitialControllerStatic;
        if (!Component.Alive(controller) || controller!.LastDateTimeInterstitialAdShown == DateTime.MinValue) return TimeSpan.Zero;
        var span = AppInfo.LocalTime - controller.LastDateTimeInterstitialAdShown;
        return span < TimeSpan.Zero ? TimeSpan.Zero : span;
    }
}
