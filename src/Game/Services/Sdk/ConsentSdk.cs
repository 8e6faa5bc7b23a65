namespace QuietHalls.Game;

/// <summary>Consent status as the consent service numbers it.</summary>
public static class ConsentStatus
{
    public const int Unknown = 0, NotRequired = 1, Required = 2, Obtained = 3;
}

/// <summary>The consent-management service: whether a data-processing consent form must be shown,
/// the form itself and the current status. Callbacks arrive on the game's main thread.
/// The game ships with <see cref="StandInConsent"/>, a dialog drawn in the game's window.</summary>
public interface IConsentInformation
{
    /// <summary>Refreshes what is known about the user; the callback gets an error text or null.</summary>
    void RequestConsentInfoUpdate(bool tagForUnderAgeOfConsent, Action<string?> completed);
    bool IsConsentFormAvailable();
    /// <summary>Loads the form; the callback gets the form or an error text.</summary>
    void LoadConsentForm(Action<IConsentForm?, string?> loaded);
    int ConsentStatus { get; }
    /// <summary>True when the player has said no to the processing of their data.</summary>
    bool ConsentDeclined { get; }
}

public interface IConsentForm
{
    /// <summary>Shows the form; the callback runs when the player dismissed it, with an error text or null.</summary>
    void Show(Action<string?> dismissed);
}
