using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>The main menu's buttons: start the game in its first scene, or leave.</summary>
public sealed class MainMenu : Component
{
    /// <summary>The scene the Play button opens.</summary>
    public string sceneToPlay = "SampleScene";
    public QuietHalls.Platform.UI.TextLabel? versionLabel;

    protected override void OnStart()
    {
        Cursor.lockState = CursorLock.None;
        Cursor.visible = true;
        if (versionLabel != null) versionLabel.text = "v" + AppInfo.version;
    }

    public void Play() => SceneTransition.SwitchToScene(sceneToPlay);

    public void Quit() => AppInfo.Quit();
}
