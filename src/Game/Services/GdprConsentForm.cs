using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// Asks the consent service whether a data-processing consent form must be shown, shows it as
/// long as consent is required, and stores the resulting status under "GdprConsentStatus". Once
/// the obtained status (3) is stored, the component removes itself at every later start.
/// </summary>
public sealed class GdprConsentForm : Component
{
    public string GdprConsentStatusKey = "GdprConsentStatus";
    private IConsentForm? _consentForm;
    private IConsentInformation? _consent;

    protected override void OnStart()
    {
        if (Prefs.HasKey(GdprConsentStatusKey) && Prefs.GetInt(GdprConsentStatusKey, 0) == ConsentStatus.Obtained)
        {
            sceneObject.SetActive(false);
            return;
        }
        _consent = GameServices.Consent;
        _consent.RequestConsentInfoUpdate(tagForUnderAgeOfConsent: false, OnConsentInfoUpdated);
    }

    private void OnConsentInfoUpdated(string? error)
    {
        if (error != null) { Log.Error(error); return; }
        if (_consent!.IsConsentFormAvailable()) LoadForm();
    }

    private void LoadForm() => _consent!.LoadConsentForm(OnLoadConsentForm);

    private void OnLoadConsentForm(IConsentForm? form, string? error)
    {
        if (error != null || form == null) { Log.Error(error ?? "No consent form"); return; }
        _consentForm = form;
        if (_consent!.ConsentStatus == ConsentStatus.Required)
        {
            _consentForm.Show(OnShowForm);
            return;
        }
        Store(_consent.ConsentStatus);
        sceneObject.SetActive(false);
    }

    private void OnShowForm(string? error)
    {
        if (error != null) { Log.Error(error); return; }
        var status = _consent!.ConsentStatus;
        Store(status);
        if (status == ConsentStatus.Required) LoadForm();
        else sceneObject.SetActive(false);
    }

    private void Store(int status)
    {
        Prefs.SetInt(GdprConsentStatusKey, status);
        Prefs.Save();
    }
}
