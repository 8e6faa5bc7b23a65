using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// The game's own ads network: loads answer after the set latency (real time, so a frozen game
/// still gets its ad), find an ad at the set fill rate, and a shown ad is a full-screen card drawn
/// in the game's window by <see cref="AdScreen"/>. Every event is raised on the main thread from
/// the stand-in's module. Tests drive it with <see cref="Settings"/> and read <see cref="Screen"/>.
/// </summary>
public sealed class StandInAds : IMobileAds
{
    private readonly Random _random;
    private readonly List<PendingLoad> _pending = new();
    private readonly List<PendingLoad> _due = new();
    private Engine? _engine;

    public StandInAds(StandInAdSettings settings)
    {
        Settings = settings;
        _random = new Random(settings.Seed);
    }

    public StandInAdSettings Settings { get; set; }
    public bool AgeRestrictedUser { get; private set; }
    public bool? UserConsent { get; private set; }
    /// <summary>The ad on screen now, if any.</summary>
    public AdScreen? Screen { get; internal set; }
    public int LoadsRequested { get; private set; }

    public IInterstitialAdLoader CreateInterstitialLoader() => new InterstitialLoader(this);
    public IRewardedAdLoader CreateRewardedLoader() => new RewardedLoader(this);
    public void SetAgeRestrictedUser(bool restricted) => AgeRestrictedUser = restricted;
    public void SetUserConsent(bool given) => UserConsent = given;

    private sealed record PendingLoad(double Due, Action<bool> Answer);

    private void Queue(Action<bool> answer)
    {
        Attach();
        LoadsRequested++;
        var now = _engine?.Clock.RealTime ?? 0;
        _pending.Add(new PendingLoad(now + Settings.LoadLatency, answer));
    }

    /// <summary>Makes sure the module that answers loads runs in the current engine.</summary>
    internal void Attach()
    {
        var engine = Engine.TryCurrent;
        if (engine == null) return;
        if (_engine != engine) { _engine = engine; _pending.Clear(); }
        engine.Module<StandInAdsModule>().Ads = this;
    }

    /// <summary>Answers the loads that are due (the module calls this once a frame).</summary>
    internal void Tick()
    {
        if (_pending.Count == 0 || _engine == null) return;
        var now = _engine.Clock.RealTime;
        _due.Clear();
        for (var i = _pending.Count - 1; i >= 0; i--)
            if (_pending[i].Due <= now + 1e-6) { _due.Add(_pending[i]); _pending.RemoveAt(i); }
        for (var i = _due.Count - 1; i >= 0; i--)
            _due[i].Answer(Settings.FillRate >= 1f || _random.NextDouble() < Settings.FillRate);
        _due.Clear();
    }

    internal bool DrawShowFailure() => Settings.ShowFailRate > 0f && (Settings.ShowFailRate >= 1f || _random.NextDouble() < Settings.ShowFailRate);
    internal int DrawCard() => _random.Next(AdScreen.CardCount);

    private sealed class InterstitialLoader(StandInAds ads) : IInterstitialAdLoader
    {
        public event Action<IInterstitialAd>? AdLoaded;
        public event Action<string>? AdFailedToLoad;
        public void LoadAd(AdRequestConfiguration request) => ads.Queue(filled =>
        {
            if (filled) AdLoaded?.Invoke(new StandInAd(ads, request.AdUnitId, rewarded: false));
            else AdFailedToLoad?.Invoke("No fill");
        });
    }

    private sealed class RewardedLoader(StandInAds ads) : IRewardedAdLoader
    {
        public event Action<IRewardedAd>? AdLoaded;
        public event Action<string>? AdFailedToLoad;
        public void LoadAd(AdRequestConfiguration request) => ads.Queue(filled =>
        {
            if (filled) AdLoaded?.Invoke(new StandInAd(ads, request.AdUnitId, rewarded: true));
            else AdFailedToLoad?.Invoke("No fill");
        });
    }
}

/// <summary>One loaded ad of the stand-in network.</summary>
public sealed class StandInAd : IInterstitialAd, IRewardedAd
{
    private readonly StandInAds _ads;
    private bool _used, _destroyed;

    internal StandInAd(StandInAds ads, string adUnitId, bool rewarded)
    {
        _ads = ads;
        AdUnitId = adUnitId;
        IsRewarded = rewarded;
        Card = ads.DrawCard();
    }

    public string AdUnitId { get; }
    public bool IsRewarded { get; }
    public int Card { get; }
    public bool IsDestroyed => _destroyed;

    public event Action? Clicked;
    public event Action? Shown;
    public event Action<string>? FailedToShow;
    public event Action<string>? Impression;
    public event Action? Dismissed;
    public event Action<AdReward>? Rewarded;

    public void Show()
    {
        _ads.Attach();
        if (_destroyed) { FailedToShow?.Invoke("The ad was destroyed"); return; }
        if (_used) { FailedToShow?.Invoke("The ad was already shown"); return; }
        if (Component.Alive(_ads.Screen)) { FailedToShow?.Invoke("Another ad is on screen"); return; }
        _used = true;
        if (_ads.DrawShowFailure()) { FailedToShow?.Invoke("The ad could not be shown"); return; }
        _ads.Screen = AdScreen.Open(this, IsRewarded ? _ads.Settings.RewardedSeconds : _ads.Settings.InterstitialSeconds);
    }

    public void Destroy() => _destroyed = true;

    /// <summary>The impression data the network hands over (revenue figures and the unit).</summary>
    public string ImpressionData => $"{{\"network\":\"QuietHalls house ads\",\"ad_unit_id\":\"{AdUnitId}\",\"card\":{Card},\"format\":\"{(IsRewarded ? "rewarded" : "interstitial")}\",\"revenue\":0.0012,\"currency\":\"USD\"}}";

    internal void RaiseShown() { Shown?.Invoke(); Impression?.Invoke(ImpressionData); }
    internal void RaiseClicked() => Clicked?.Invoke();
    internal void RaiseRewarded() => Rewarded?.Invoke(new AdReward("escape", 1));
    internal void RaiseDismissed() { if (_ads.Screen != null && _ads.Screen.Ad == this) _ads.Screen = null; Dismissed?.Invoke(); }
}

/// <summary>Answers the stand-in's ad loads once a frame, on the main thread.</summary>
public sealed class StandInAdsModule : EngineModule
{
    public override int Order => 650;
    internal StandInAds? Ads;

    protected override void Update() => Ads?.Tick();
}
