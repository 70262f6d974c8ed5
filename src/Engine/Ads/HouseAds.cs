using Engine.Core;
using Engine.Input;
using Engine.UI;

namespace Engine.Ads;

/// <summary>
/// The advertising provider: house ads only, served from this computer. Interstitials and
/// rewarded videos are full-screen widgets over everything; banners sit at one of nine places.
/// An ad is ready a load's time after the start (or after the last one of its kind was shown),
/// if the load fills; a show of a kind already on screen joins the one there. Countdowns run on real time, since the game stops its own time while an
/// ad is up. Every notification is delivered on the main thread during the frame, right after
/// the widgets have handled the pointer. Nothing goes over the network; the only thing stored
/// is that the privacy dialog has been answered.
/// </summary>
public sealed class HouseAds
{
    /// <summary>The provider's tag: every ad log line begins with it and a blank.</summary>
    public const string Tag = "[HouseAds]";

    /// <summary>The store key that holds the privacy dialog's answer (1: seen and accepted).</summary>
    public const string PrivacyAnsweredKey = "HouseAdsPrivacyAnswered";

    private enum InitState { NotStarted, DialogHeld, Dialog, Waiting, Done }

    private enum Note { Initialised, Opened, Closed, Reward, Error, BannerLoaded, BannerFailedToLoad, BannerOpened, BannerFailedToOpen, BannerClosed }

    private readonly record struct Pending(Note Note, FullScreenAd? Ad, BannerView? Banner, AdError Error, bool Success);

    private readonly Runtime runtime;
    private readonly List<Pending> queued = new();
    private readonly List<Pending> delivering = new();
    private readonly List<BannerView> banners = new();
    private readonly List<AdArt> art = new();
    private GameRandom random = new(1);
    private HouseAdScreen? screen;
    private AdArt plain = new("", "");

    private bool started;
    private InitState init;
    private float initLeft;
    private int nextArt;

    internal HouseAds(Runtime runtime)
    {
        this.runtime = runtime;
        Interstitial = new FullScreenAd(this, rewarded: false, "interstitial");
        Rewarded = new FullScreenAd(this, rewarded: true, "rewarded video");
    }

    public AdSettings Settings { get; private set; } = AdSettings.Off;

    /// <summary>False until <see cref="Start"/> with enabled settings: nothing loads, nothing shows.</summary>
    public bool Enabled => Settings.Enabled && screen is not null;

    public FullScreenAd Interstitial { get; }
    public FullScreenAd Rewarded { get; }

    /// <summary>The one notification that initialisation has ended: success, and an error value (also on success).</summary>
    public event Action<bool, AdError>? Initialized;

    /// <summary>Whether an interstitial, a rewarded video or the privacy dialog covers the screen.</summary>
    public bool IsShowing => screen is { IsUp: true };

    /// <summary>An advert hides the whole screen: the window need not draw the scene under it.</summary>
    public bool CoversScreen => screen?.Ad is not null;

    /// <summary>What is on screen now: the ad being shown, or null (also while only the dialog is up).</summary>
    public FullScreenAd? Showing => screen?.Ad;

    /// <summary>The button on screen that closes the ad or answers the dialog, while it can be pressed.</summary>
    public Button? CloseButton => screen?.PressableButton;

    /// <summary>Banner views made and not destroyed.</summary>
    public int LiveBanners => banners.Count;

    /// <summary>Turns the provider on for this run. Called once, before the first frame.</summary>
    public void Start(AdSettings settings)
    {
        if (started) throw new InvalidOperationException("the ad provider has started already");
        started = true;
        Settings = settings;
        if (!settings.Enabled) return;
        // A stream of its own: ads never shift the game's random numbers, and a seed replays both.
        random = new GameRandom(runtime.Options.Seed ^ 0x5EED_AD5L);
        screen = new HouseAdScreen(runtime, settings.Texts, Close, AnswerDialog);
        plain = new AdArt(settings.Texts.Plain, "");
        BeginLoad(Interstitial, settings.LoadSeconds);
        BeginLoad(Rewarded, settings.LoadSeconds);
        runtime.Log.Info($"{Tag} house ads on: fill {settings.FillRate:0.##}, failures {settings.FailureRate:0.##}");
    }

    /// <summary>Adds a house ad to the rotation.</summary>
    public void AddArt(AdArt ad) => art.Add(ad);

    /// <summary>What the game handed over before initialising: the privacy dialog and its links.</summary>
    public AdConfiguration Configuration { get; private set; } = new();

    public void ApplyConfiguration(AdConfiguration config) => Configuration = config;

    /// <summary>Shows the privacy dialog if the configuration asks for it and it has never been answered, then initialises.</summary>
    public void Initialize()
    {
        if (init != InitState.NotStarted) return;
        if (!Enabled)
        {
            init = InitState.Done;
            Queue(new Pending(Note.Initialised, null, null, AdError.SwitchedOff, false));
            return;
        }
        if (Configuration.PrivacyDialog && runtime.Prefs.GetInt(PrivacyAnsweredKey, 0) != 1)
        {
            init = InitState.DialogHeld;
            if (DialogHolds == 0) OpenDialog();
            return;
        }
        BeginInitialising();
    }

    /// <summary>
    /// How many screens ask the privacy dialog to wait (a splash, the game's own consent): it opens
    /// once none does, so that a new player meets one question at a time.
    /// </summary>
    public int DialogHolds { get; set; }

    private void OpenDialog()
    {
        init = InitState.Dialog;
        screen!.OpenDialog(Settings, Configuration, runtime.App);
        runtime.Log.Info($"{Tag} privacy dialog shown");
    }

    public BannerView CreateBanner(AdBannerSize size, AdPosition position)
    {
        var view = new BannerView(this, runtime, size, position);
        banners.Add(view);
        return view;
    }

    internal void Forget(BannerView view) => banners.Remove(view);

    internal void Show(FullScreenAd ad, string? placement)
    {
        if (!Enabled)
        {
            Queue(new Pending(Note.Error, ad, null, AdError.SwitchedOff, false));
            return;
        }
        if (screen!.Ad == ad)
        {
            // One of this kind is on screen already: it serves this request too, and its close
            // reaches every subscriber. A second error would set the game going behind it.
            runtime.Log.Info($"{Tag} {ad.Kind} already on screen");
            return;
        }
        if (screen.IsUp)
        {
            Queue(new Pending(Note.Error, ad, null, AdError.Busy, false));
            return;
        }
        if (!ad.IsReady())
        {
            Queue(new Pending(Note.Error, ad, null, AdError.NotReady, false));
            return;
        }
        if (Chance(Settings.FailureRate))
        {
            BeginLoad(ad, Settings.LoadSeconds);
            runtime.Log.Info($"{Tag} {ad.Kind} failed to play");
            Queue(new Pending(Note.Error, ad, null, AdError.PlaybackFailed, false));
            return;
        }
        BeginLoad(ad, Settings.LoadSeconds); // the next one loads while this one is up
        ad.LastPlacement = placement;
        ad.ShownCount++;
        screen.OpenAd(ad, NextArt(), Settings);
        runtime.Ui.ClearFocus(); // a control focused under the ad must not take its keys
        runtime.Log.Info(placement is null ? $"{Tag} {ad.Kind} shown" : $"{Tag} {ad.Kind} shown under '{placement}'");
        Queue(new Pending(Note.Opened, ad, null, AdError.None, true));
    }

    internal void BannerClicked(BannerView view)
    {
        if (Chance(Settings.FailureRate))
        {
            Queue(new Pending(Note.BannerFailedToOpen, null, view, AdError.OpenFailed, false));
            return;
        }
        // A house banner leads nowhere outside the game: it opens and closes again at once.
        Queue(new Pending(Note.BannerOpened, null, view, AdError.None, true));
        Queue(new Pending(Note.BannerClosed, null, view, AdError.None, true));
    }

    /// <summary>The frame's step, after the widgets: countdowns, loads, keys, then the notifications.</summary>
    internal void Tick()
    {
        if (screen is null)
        {
            Deliver(); // switched off: only the refusals of shows and of initialisation
            return;
        }
        var dt = runtime.Time.UnscaledDeltaTime;
        if (init == InitState.DialogHeld && DialogHolds <= 0) OpenDialog();
        if (init == InitState.Waiting && (initLeft -= dt) <= 0f)
        {
            init = InitState.Done;
            var ok = !Settings.InitialisationFails;
            runtime.Log.Info(ok ? $"{Tag} initialised" : $"{Tag} initialisation failed");
            Queue(new Pending(Note.Initialised, null, null, ok ? AdError.None : AdError.InitialisationFailed, ok));
        }
        Load(Interstitial, dt);
        Load(Rewarded, dt);
        for (var i = 0; i < banners.Count; i++) LoadBanner(banners[i], dt);
        if (screen.IsUp)
        {
            if (screen.Ad is { } ad && screen.Advance(dt, Settings)) Queue(new Pending(Note.Reward, ad, null, AdError.None, true));
            Keys();
        }
        Deliver();
    }

    private void Keys()
    {
        var input = runtime.Input;
        var back = input.GetKeyDown(KeyCode.Escape) || input.GetPadButtonDown(PadButton.FaceRight);
        var confirm = input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.KeypadEnter) || input.GetPadButtonDown(PadButton.FaceDown);
        // Whatever the ad's keys did, nothing under it sees them in this frame.
        input.ConsumeKeyDown(KeyCode.Escape);
        input.ConsumeKeyDown(KeyCode.Return);
        input.ConsumeKeyDown(KeyCode.KeypadEnter);
        input.ConsumePadButtonDown(PadButton.FaceRight);
        input.ConsumePadButtonDown(PadButton.FaceDown);
        if (screen!.Ad is not null && back && screen.CanClose) Close();
        else if (screen.DialogUp && confirm) AnswerDialog();
    }

    private void Close()
    {
        if (screen?.Ad is not { } ad) return;
        screen.CloseAd();
        runtime.Log.Info($"{Tag} {ad.Kind} closed");
        Queue(new Pending(Note.Closed, ad, null, AdError.None, true));
    }

    private void AnswerDialog()
    {
        if (screen is not { DialogUp: true }) return;
        screen.CloseDialog();
        runtime.Prefs.SetInt(PrivacyAnsweredKey, 1);
        runtime.Log.Info($"{Tag} privacy dialog answered");
        if (init == InitState.Dialog) BeginInitialising();
    }

    private void BeginInitialising()
    {
        init = InitState.Waiting;
        initLeft = Settings.InitialisationSeconds;
    }

    private void BeginLoad(FullScreenAd ad, float seconds)
    {
        ad.Now = FullScreenAd.State.Loading;
        ad.LoadLeft = seconds;
    }

    private void Load(FullScreenAd ad, float dt)
    {
        if (ad.Now != FullScreenAd.State.Loading || (ad.LoadLeft -= dt) > 0f) return;
        if (Chance(Settings.FillRate)) ad.Now = FullScreenAd.State.Ready;
        else ad.LoadLeft = Settings.RetrySeconds;
    }

    private void LoadBanner(BannerView view, float dt)
    {
        if (view.Now != BannerView.State.Loading || (view.LoadLeft -= dt) > 0f) return;
        var error = !Chance(Settings.FillRate) ? AdError.NoFill : Chance(Settings.FailureRate) ? AdError.LoadFailed : null;
        view.Finish(error is null, NextArt());
        Queue(error is null
            ? new Pending(Note.BannerLoaded, null, view, AdError.None, true)
            : new Pending(Note.BannerFailedToLoad, null, view, error, false));
    }

    private AdArt NextArt()
    {
        if (art.Count == 0) return plain; // the game has given no art
        var a = art[nextArt % art.Count];
        nextArt++;
        return a;
    }

    private bool Chance(float p) => p >= 1f || (p > 0f && random.Value < p);

    private void Queue(Pending p) => queued.Add(p);

    private void Deliver()
    {
        // A handler may ask for more (a show from a close): those come in the same frame, a few rounds at most.
        for (var round = 0; round < 4 && queued.Count > 0; round++)
        {
            delivering.AddRange(queued);
            queued.Clear();
            for (var i = 0; i < delivering.Count; i++) Raise(delivering[i]);
            delivering.Clear();
        }
    }

    private void Raise(in Pending p)
    {
        try
        {
            switch (p.Note)
            {
                case Note.Initialised: Initialized?.Invoke(p.Success, p.Error); break;
                case Note.Opened: p.Ad!.RaiseOpened(); break;
                case Note.Closed: p.Ad!.RaiseClosed(); break;
                case Note.Reward: p.Ad!.RaiseReward(); break;
                case Note.Error: p.Ad!.RaiseError(p.Error); break;
                case Note.BannerLoaded: p.Banner!.RaiseLoaded(); break;
                case Note.BannerFailedToLoad: p.Banner!.RaiseFailedToLoad(p.Error); break;
                case Note.BannerOpened: p.Banner!.RaiseOpened(); break;
                case Note.BannerFailedToOpen: p.Banner!.RaiseFailedToOpen(p.Error); break;
                case Note.BannerClosed: p.Banner!.RaiseClosed(); break;
            }
        }
        catch (Exception e)
        {
            // One faulty listener must not keep the others from hearing of the ad.
            runtime.Log.Error($"{Tag} a listener of {p.Note} failed: {e}");
        }
    }
}
