using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// The game's own consent service: consent is required until the player has made a choice in
/// its dialog (<see cref="ConsentDialog"/>); the choice is kept in the stored preferences under
/// "ConsentChoice" ("accepted" or "declined"), as a real service keeps its own record.
/// </summary>
public sealed class StandInConsent : IConsentInformation
{
    public const string ChoiceKey = "ConsentChoice";

    /// <summary>An error the next update reports instead of succeeding (tests, trying the error path).</summary>
    public string? NextUpdateError { get; set; }
    public int UpdatesRequested { get; private set; }
    public ConsentDialog? Dialog { get; internal set; }

    public static string? Choice => Prefs.HasKey(ChoiceKey) ? Prefs.GetString(ChoiceKey, "") : null;

    public void RequestConsentInfoUpdate(bool tagForUnderAgeOfConsent, Action<string?> completed)
    {
        UpdatesRequested++;
        var error = NextUpdateError;
        NextUpdateError = null;
        ServicesPump.Post(() => completed(error));
    }

    public bool IsConsentFormAvailable() => true;

    public void LoadConsentForm(Action<IConsentForm?, string?> loaded) => ServicesPump.Post(() => loaded(new Form(this), null));

    public bool ConsentDeclined => Choice == "declined";

    public int ConsentStatus => Choice is "accepted" or "declined" ? Game.ConsentStatus.Obtained : Game.ConsentStatus.Required;

    internal void Record(string choice)
    {
        Prefs.SetString(ChoiceKey, choice);
        Prefs.Save();
    }

    private sealed class Form(StandInConsent owner) : IConsentForm
    {
        public void Show(Action<string?> dismissed)
        {
            if (Component.Alive(owner.Dialog)) { ServicesPump.Post(() => dismissed("The consent form is already on screen")); return; }
            owner.Dialog = ConsentDialog.Open(owner, dismissed);
        }
    }
}
