namespace QuietHalls.Game;

/// <summary>
/// Lights the registered on-screen buttons named on the hub's activation list and dims every
/// other one; the interaction pass runs it at the end of each frame. The crouch button is left
/// alone: it shows the crouch state, and only the crouch lock dims it.
/// </summary>
public static class MobileButtonActivation
{
    public static void Apply(GlobalManager hub)
    {
        foreach (var (name, button) in hub.mobileButtonsVoids)
        {
            if (!QuietHalls.Platform.Component.Alive(button)) continue;
            if (hub._mobileButtonsToActivate.Contains(name)) button.EnableButton();
            else if (name != MobileButtonVoids.CrouchButtonName) button.DisableButton();
        }
    }
}
