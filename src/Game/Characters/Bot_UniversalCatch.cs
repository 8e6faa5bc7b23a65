using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>The catcher for any other character who chases the player: its catch distance is
/// scene data, its hunt shows the first-sighting sign, and a successful catch fires a scene event
/// (a teacher who sends the caught child back to class, say).</summary>
public sealed class Bot_UniversalCatch : LightCatcher
{
    public float maxCatchDistance = 2f;
    public SceneEvent CallVoidOnSuccessCatch = new();

    protected override float CatchDistance => maxCatchDistance;

    protected override bool ShowsFirstSighting => true;

    protected override void AfterCatch() => CallVoidOnSuccessCatch.Invoke();
}
