using System.Text.Json;
using QuietHalls.Platform;
using QuietHalls.Platform.UI;
using Xunit;

namespace QuietHalls.Game.Tests.Services;

public sealed class ConsentTests : ServicesFixture
{
    /// <summary>Counts what the consent form asks of the service.</summary>
    private sealed class CountingConsent : IConsentInformation
    {
        public int Updates;
        /// <summary>
        /// Completes within the call and without an error, so a form that did ask would have raised
        /// the count by the time its call returned.
        /// </summary>
        public void RequestConsentInfoUpdate(bool tagForUnderAgeOfConsent, Action<string?> completed) { Updates++; completed(null); }
        public bool IsConsentFormAvailable() => true;
        /// <summary>
        /// Hands back an error and no form, so no dialog could come out of this double.
        /// </summary>
        public void LoadConsentForm(Action<IConsentForm?, string?> loaded) => loaded(null, "not used");
        public int ConsentStatus => 2;
        public bool ConsentDeclined => false;
    }

    private StandInConsent UseStandIn()
    {
        var consent = new StandInConsent();
        GameServices.Consent = consent;
        return consent;
    }

    [Fact]
    public void A_stored_obtained_status_removes_the_form_without_asking_the_service()
    {
        var counting = new CountingConsent();
        GameServices.Consent = counting;
        // The stored 3 is the value a finished choice leaves behind. It differs from the 2 the
        // double reports, so the form can only close here because of what is stored.
        Prefs.SetInt("GdprConsentStatus", 3);
        var form = Make("Consent").AddComponent<GdprConsentForm>();
        Step();
        Assert.False(form.sceneObject.activeSelf);
        Assert.Equal(0, counting.Updates);
    }

    [Theory]
    [InlineData("accepted")]
    [InlineData("declined")]
    public void A_choice_in_the_dialog_stores_the_obtained_status_and_closes_the_form(string choice)
    {
        // Follows one choice all the way: dialog, stored status, closed form, then the ads
        // network. Both cases must store 3, because the status records that an answer was given
        // and the answer itself is kept in StandInConsent.Choice.
        var consent = UseStandIn();
        var form = Make("Consent").AddComponent<GdprConsentForm>();
        StepUntil(() => consent.Dialog != null);
        // A missing key reads as 0 and is turned into 2, so the check passes with nothing stored
        // or with 2. What it rules out is another value, such as a 3 written before the player has
        // chosen.
        Assert.Equal(2, Prefs.GetInt("GdprConsentStatus", 0) is var s && s == 0 ? 2 : s);
        if (choice == "accepted") consent.Dialog!.Accept(); else consent.Dialog!.Decline();
        StepUntil(() => !form.sceneObject.activeSelf);
        Assert.Equal(3, Prefs.GetInt("GdprConsentStatus", 0));
        Assert.Equal(choice, StandInConsent.Choice);
        Assert.Null(consent.Dialog);
        // The ads network hears the choice at the next request.
        MakeControllers();
        // Accepted must arrive as true and declined as false. The controllers are made only after
        // the choice, so the value comes from what was kept and not from a live dialog.
        Assert.Equal(choice == "accepted", Ads.UserConsent);
    }

    [Fact]
    public void A_dialog_closed_without_a_choice_is_shown_again_and_more_information_toggles_the_text()
    {
        Make("Language").AddComponent<LanguageSetting>();
        var consent = UseStandIn();
        var form = Make("Consent").AddComponent<GdprConsentForm>();
        StepUntil(() => consent.Dialog != null);
        var first = consent.Dialog!;
        var shortText = first.BodyText;
        // Two toggles must land on the first text again, which shows that the dialog switches
        // between two texts and does not append to one.
        first.ToggleDetails();
        Assert.NotEqual(shortText, first.BodyText);
        first.ToggleDetails();
        Assert.Equal(shortText, first.BodyText);
        Engine.Module<InputSystem>().Scripted.Press(Key.Escape);
        // The old dialog may still be set, or none at all, for some frames after Escape. Comparing
        // with the first object makes the wait end only at a new dialog.
        StepUntil(() => consent.Dialog != null && consent.Dialog != first);
        Assert.Equal(2, Prefs.GetInt("GdprConsentStatus", 0));
        Assert.True(form.sceneObject.activeSelf);
    }

    [Fact]
    public void A_service_error_is_logged_and_the_form_waits_for_the_next_start()
    {
        var consent = UseStandIn();
        // Set before the form exists, since the form asks for the update by itself once it runs.
        consent.NextUpdateError = "The consent service cannot be reached";
        var form = Make("Consent").AddComponent<GdprConsentForm>();
        // A fixed time is stepped because the test proves that something does not happen: no
        // condition could signal that the dialog stays away.
        StepSeconds(0.2f);
        Assert.True(LogContains("The consent service cannot be reached"));
        Assert.Null(consent.Dialog);
        Assert.True(form.sceneObject.activeSelf);
        // With no status stored, the next start does not meet the 3 that removes the form, so the
        // player can still be asked.
        Assert.False(Prefs.HasKey("GdprConsentStatus"));
    }
}

public sealed class AgePanelTests : ServicesFixture
{
    /// <summary>
    /// Builds the age component in one of its two roles: with ageSlider set it is a settings row,
    /// with GDPR_group set it is a panel that can hide its group. The fields are filled before
    /// Attach, so the component has them from its first frame. The text label sits on the same
    /// object because the component's age text is read from there.
    /// </summary>
    private (GDPR_actions age, Slider slider, SceneObject group) MakePanel(bool settingsRow)
    {
        var group = Make("Group");
        var slider = Make("Slider", group).AddComponent<Slider>();
        slider.minValue = 4;
        slider.maxValue = 99;
        slider.wholeNumbers = true;
        var label = Make("Age", group);
        label.AddComponent<TextLabel>();
        var age = new GDPR_actions();
        if (settingsRow) age.ageSlider = slider; else age.GDPR_group = group;
        label.Attach(age);
        return (age, slider, group);
    }

    [Fact]
    public void Agreeing_with_the_slider_at_12_stores_12_and_fires_the_event()
    {
        var (age, slider, _) = MakePanel(settingsRow: false);
        var agreed = 0;
        age._sceneEventGDPROnAgree.AddListener(() => agreed++);
        slider.value = 12;
        // Moving the slider alone is not relied on here: this call carries 12 into the label, and
        // AgreeGDPR then stores the number found in the label.
        age.setTextFromSlider(slider);
        age.AgreeGDPR();
        Assert.Equal(12, Prefs.GetInt(InterstitialAdController.AgeKey, 0));
        Assert.Equal(1, agreed);
    }

    [Fact]
    public void A_label_that_is_not_a_whole_number_stores_nothing()
    {
        var (age, _, _) = MakePanel(settingsRow: false);
        // Overwrites the label directly, which a slider could not do, to reach the parse failure.
        // The key must stay absent, so a later read can tell that no age was given.
        age.GetComponent<TextLabel>()!.text = "twelve";
        age.AgreeGDPR();
        Assert.False(Prefs.HasKey(InterstitialAdController.AgeKey));
        Assert.True(LogContains("not a whole number"));
    }

    [Fact]
    public void The_panel_hides_while_the_ad_controller_holds_consent_as_accepted_and_the_settings_row_does_not()
    {
        // The controllers must exist first, as the panel decides from the ad controller whether to
        // hide on the step that follows.
        MakeControllers();
        var (_, _, group) = MakePanel(settingsRow: false);
        Step();
        Assert.False(group.activeSelf);
        // Stored before the row is made, so the row has to fetch it at its start: 15 must show up
        // both as the slider value and as the label text.
        Prefs.SetInt(InterstitialAdController.AgeKey, 15);
        var (row, slider, rowGroup) = MakePanel(settingsRow: true);
        Step();
        Assert.True(rowGroup.activeSelf);
        Assert.Equal(15f, slider.value);
        Assert.Equal("15", row.GetComponent<TextLabel>()!.text);
        // A new age from the settings counts at the next ad request.
        slider.value = 9;
        row.setTextFromSlider(slider);
        row.AgreeGDPR();
        // The age is picked up when an ad is requested, so the request has to follow AgreeGDPR.
        // Age 9 then marks the user as restricted.
        InterstitialAdController.InterstitialControllerStatic!.RequestInterstitial();
        Assert.True(Ads.AgeRestrictedUser);
    }
}

public sealed class CrashReportingTests : ServicesFixture
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each test gets its own folder name and never
    /// counts report files left by another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "qh-crash-" + Guid.NewGuid().ToString("N"));

    public CrashReportingTests() => GameServices.UserDataFolder = _folder;

    /// <summary>Waits for work that finishes off the main thread.</summary>
    private static void Await(Task task) => Assert.True(SpinWait.SpinUntil(() => task.IsCompleted, 5000), "the work did not finish");

    /// <summary>
    /// Throws again in each frame it is updated, which is what the one-report rule is tested with.
    /// The message and the name Faulty.OnUpdate are looked for in the report.
    /// </summary>
    private sealed class Faulty : Component
    {
        protected override void OnUpdate() => throw new InvalidOperationException("The radiator valve is stuck");
    }

    [Fact]
    public void Events_wait_for_the_service_and_go_out_in_order_when_it_becomes_ready()
    {
        var sdk = new RecordingCrashReporting();
        GameServices.CrashReporting = sdk;
        var report = Make("Crash").AddComponent<CrashReportInit>();
        Step();
        report.SendDataToAnalytics("Start");
        report.SendDataToAnalytics("EndBed");
        Assert.Empty(sdk.Events);
        Assert.Equal(2, report.PendingEventCount);
        // The continuation runs on another thread, so the queue is not yet flushed when SetResult
        // returns. Waiting for Initialization before the third event is what makes the expected
        // order certain.
        sdk.Check.SetResult(DependencyStatus.Available);
        Await(report.Initialization!);
        report.SendDataToAnalytics("All endings");
        Assert.Equal(new[] { "Start", "EndBed", "All endings" }, sdk.Events);
        Assert.True(sdk.FatalOn);
        Assert.True(LogContains("Sent queued event: EndBed"));
    }

    [Fact]
    public void Events_sent_while_the_service_becomes_ready_are_neither_lost_nor_doubled()
    {
        var sdk = new RecordingCrashReporting();
        GameServices.CrashReporting = sdk;
        var report = Make("Crash").AddComponent<CrashReportInit>();
        Step();
        // The sender races the switch from queueing to direct sending. Comparing the full sequence
        // e0 to e199 catches a lost event, a doubled one and a direct send that overtakes the
        // queue. With a PendingCapacity under 200, a sender that finishes before the service is
        // ready would lose its oldest events and fail this test.
        var sender = Task.Run(() => { for (var i = 0; i < 200; i++) report.SendDataToAnalytics("e" + i); });
        sdk.Check.SetResult(DependencyStatus.Available);
        Await(sender);
        Await(report.Initialization!);
        Assert.Equal(Enumerable.Range(0, 200).Select(i => "e" + i), sdk.Events);
    }

    [Fact]
    public void The_queue_is_bounded_the_oldest_event_gives_way_and_the_loss_is_counted()
    {
        var sdk = new RecordingCrashReporting();
        GameServices.CrashReporting = sdk;
        var report = Make("Crash").AddComponent<CrashReportInit>();
        Step();
        // Three more than fit: e0, e1 and e2 are pushed out in turn, so the last loss logged names
        // e2 with a count of 3, and e3 is the first event to go out.
        for (var i = 0; i < CrashReportInit.PendingCapacity + 3; i++) report.SendDataToAnalytics("e" + i);
        Assert.Equal(CrashReportInit.PendingCapacity, report.PendingEventCount);
        Assert.Equal(3, report.DroppedEventCount);
        Assert.True(LogContains("the oldest event \"e2\" is dropped (3 dropped in this run)"));
        sdk.Check.SetResult(DependencyStatus.Available);
        Await(report.Initialization!);
        Assert.Equal("e3", sdk.Events.First());
    }

    [Fact]
    public void A_failed_dependency_check_is_logged_and_events_stay_queued()
    {
        var sdk = new RecordingCrashReporting();
        GameServices.CrashReporting = sdk;
        var report = Make("Crash").AddComponent<CrashReportInit>();
        Step();
        // Initialization still ends when the check reports a missing dependency, but it leaves the
        // component uninitialized, so the event sent afterwards must not reach the service.
        sdk.Check.SetResult(DependencyStatus.UnavailableMissing);
        Await(report.Initialization!);
        report.SendDataToAnalytics("EndNight");
        Assert.False(report.IsCrashReportingInitialized);
        Assert.Empty(sdk.Events);
        Assert.True(LogContains("UnavailableMissing"));
    }

    [Fact]
    public void A_failure_in_a_frame_writes_one_crash_report_with_its_scene_version_and_log_and_sends_it()
    {
        // No recording double is installed, because this test follows the report to its JSON file
        // and on to the HTTP request.
        var report = Make("Crash").AddComponent<CrashReportInit>();
        Step();
        Await(report.Initialization!);
        // Logged before the failure, so the line must turn up among the log lines the report
        // carries.
        Log.Info("The player opened the boiler room");
        Make("Boiler").AddComponent<Faulty>();
        Step(3);
        var folder = ReportServerCrashReporting.CrashFolder;
        // The report may be written after the steps have returned, so the folder is polled in real
        // time for up to five seconds. On a timeout the loop just ends and the reads below fail.
        var until = DateTime.UtcNow.AddSeconds(5);
        while ((!Directory.Exists(folder) || Directory.GetFiles(folder).Length == 0) && DateTime.UtcNow < until) Thread.Sleep(5);
        // A file can be listed before its content is complete, and a wrong second report would
        // also need a moment to appear.
        Thread.Sleep(50);
        var files = Directory.GetFiles(folder);
        // The same failure every frame is one report.
        Assert.Single(files);
        using var doc = JsonDocument.Parse(File.ReadAllText(files[0]));
        var root = doc.RootElement;
        Assert.True(root.GetProperty("fatal").GetBoolean());
        Assert.Equal("The radiator valve is stuck", root.GetProperty("message").GetString());
        Assert.Contains("Faulty.OnUpdate", root.GetProperty("stack").GetString());
        Assert.Equal(SceneManager.activeSceneName, root.GetProperty("scene").GetString());
        Assert.Equal(AppInfo.version, root.GetProperty("version").GetString());
        Assert.Contains(root.GetProperty("log").EnumerateArray(), l => l.GetString()!.Contains("The player opened the boiler room"));
        until = DateTime.UtcNow.AddSeconds(5);
        while (!Http.Requests.Any(r => r.Url.EndsWith("/crash")) && DateTime.UtcNow < until) Thread.Sleep(5);
        // Sending is waited for separately from writing. Exactly one matching request may exist,
        // although the component threw in several frames.
        Assert.Single(Http.Requests, r => r.Url == Server + "/crash" && r.Body!.Contains("The radiator valve is stuck"));
    }

    [Fact]
    public void The_test_buttons_crash_and_report_a_non_fatal_failure()
    {
        var sdk = new RecordingCrashReporting();
        GameServices.CrashReporting = sdk;
        var report = Make("Crash").AddComponent<CrashReportInit>();
        Step();
        sdk.Check.SetResult(DependencyStatus.Available);
        Await(report.Initialization!);
        // Assert.Throws wants exactly this exception type and lets the button's exception come
        // straight out. The custom button must not throw, and hands its exception to
        // RecordException instead.
        Assert.Equal("Test Crash Ignore Default", Assert.Throws<InvalidOperationException>(report.CrashMeButton).Message);
        report.CrashMeButtonCustom();
        Assert.Equal("Test Crash Ignore Custom", Assert.Single(sdk.Reported).Message);
        report.PressNumberButton(4);
        Assert.Equal("Press_Number_Button_Pressed", sdk.Events.Last());
        // The value is compared as a boxed int, so sending the same number as another numeric type
        // would fail.
        Assert.Equal(("ButtonNumber", (object)4), sdk.Parameters.Last().Single());
    }

    public override void Dispose()
    {
        // The base is disposed before the folder is deleted. Tests that wrote nothing have no
        // folder, and the resulting DirectoryNotFoundException is an IOException, so it is
        // swallowed as well.
        base.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
