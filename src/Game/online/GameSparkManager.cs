using System.Collections;
using System.Globalization;
using System.Text;
using Oskerfell.Backend.Client;
using Oskerfell.Backend.Client.Push;
using Oskerfell.Backend.Client.Requests;
using Oskerfell.Backend.Client.Responses;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Log;
using Oskerfell.Game.Frontend;

namespace Oskerfell.Game.Online;

/// <summary>
/// The game's one gateway to the game service. The first copy lives for the whole run and signs
/// the device in at load, retrying 5 seconds after every failed answer; later copies remove
/// themselves. Every answer arrives on the main thread, so nothing here needs a lock.
/// </summary>
public sealed partial class GameSparkManager : Component
{
    public const string UNSUBSCRIBE = "UnSubscribe";
    public const string SUBSCRIBE = "Subscribe";

    /// <summary>Seconds between a failed sign-in answer and the next attempt.</summary>
    private const float SignInRetrySeconds = 5f;

    /// <summary>The live copy of the running game (one per host).</summary>
    public static GameSparkManager? instance { get => PerHost<GameSparkManager>.Value; set => PerHost<GameSparkManager>.Value = value; }

    private readonly GameEvent _rankEvent = new();
    private readonly GameEvent _leaderboardEvent = new();

    public bool authenticated;
    public string? authenticatedUserID;
    public string? playerCountry;
    public int worldRank;
    public int countryRank;
    public StringBuilder leaderboardText = new();
    public IPushService? pushService;
    public List<GamesparksAction> gameSparkActions = new();
    public string currentPushToken = string.Empty;
    public string CurrentGameSparkPushRegID = string.Empty;
    public string? WindowsPushToken;

    private int _failedSignIns;
    private bool _signInPending;
    private bool _accountRead;

    /// <summary>Raised on the main thread when the world and country ranks were read; listeners of destroyed components are skipped.</summary>
    public event Action RankEvent
    {
        add => _rankEvent.Subscribe(value);
        remove => _rankEvent.Unsubscribe(value);
    }

    /// <summary>Raised on the main thread when <see cref="LeaderboardText"/> was rebuilt; listeners of destroyed components are skipped.</summary>
    public event Action LeaderboardEvent
    {
        add => _leaderboardEvent.Subscribe(value);
        remove => _leaderboardEvent.Unsubscribe(value);
    }

    /// <summary>The signed-in player's id on the service, or null before the first successful sign-in.</summary>
    public string? PlayerID => authenticatedUserID;

    private BackendClient Client => BackendPump.RequireClient(Host);

    /// <summary>Where the game stands with the service right now.</summary>
    public OnlineStatus Status
    {
        get
        {
            if (Host.GetService<BackendPump>()?.Client is not { } client)
                return Host.GetService<OnlineStartPending>() is null ? OnlineStatus.Offline : OnlineStatus.SigningIn;
            if (authenticated) return OnlineStatus.SignedIn;
            if (client.CredentialsRefused) return OnlineStatus.SignInRefused;
            return _failedSignIns > 0 ? OnlineStatus.Unreachable : OnlineStatus.SigningIn;
        }
    }

    /// <summary>True once signed in and the account's details were read, so <see cref="playerCountry"/> says what the service knows.</summary>
    public bool AccountRead => authenticated && _accountRead;

    private bool _bestSentAgain;

    protected override void OnLoad()
    {
        if (instance is not null && !instance.IsDestroyed && instance != this)
        {
            SceneObject.DestroyNow();
            return;
        }
        instance = this;
        SceneObject.KeepAcrossScenes();
        gameSparkActions = new List<GamesparksAction>();
        leaderboardText = new StringBuilder();
        Authenticate();
    }

    protected override void OnEnable()
    {
        if (instance == this) ReadPendingActions();
    }

    protected override void OnFirstFrame()
    {
        pushService = new FireBaseMessaging();
        currentPushToken = PlayerPrefsManager.GetPushToken();
        CurrentGameSparkPushRegID = PlayerPrefsManager.GetGameSparkPushRegID();
        if (PlayerPrefsManager.GetPushNotifications()) pushService.RegisterDeviceWithService();
    }

    protected override void OnDisable()
    {
        if (instance == this) SavePendingActions();
    }

    /// <summary>The game service came up after this manager did (the game's own starts after the first frame): sign in, and listen for pushes as the player asked.</summary>
    public void ServiceArrived()
    {
        if (IsDestroyed) return;
        Authenticate();
        // Before its first frame the manager registers for pushes itself.
        if (pushService is not null && PlayerPrefsManager.GetPushNotifications()) pushService.RegisterDeviceWithService();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Starts a device sign-in unless the device is signed in already or a sign-in awaits its answer.</summary>
    public void Authenticate()
    {
        // One sign-in at a time: operations asked for meanwhile are dropped as ever, without sending
        // sign-ins of their own that would sign the device in (and log it) twice over.
        if (authenticated || _signInPending) return;
        // The service on its way signs the device in when it arrives.
        if (Host.GetService<BackendPump>() is null && Host.GetService<OnlineStartPending>() is not null) return;
        try
        {
            _signInPending = true;
            new DeviceAuthenticationRequest().Send(Client, GameSparksProcessAuthResponse);
        }
        catch (Exception ex)
        {
            _signInPending = false;
            Log.Warning("There was an error during the authentication: " + ex.Message);
        }
    }

    /// <summary>Whether the device is signed in; when not, a sign-in is started (its answer comes later).</summary>
    public bool isAuthenticated()
    {
        if (authenticated) return true;
        Authenticate();
        return authenticated;
    }

    public void GameSparksProcessAuthResponse(AuthenticationResponse response)
    {
        _signInPending = false;
        if (IsDestroyed) return;
        if (response.HasErrors)
        {
            authenticated = false;
            _failedSignIns++;
            Log.Info("Sign-in to the game service failed: " + response.Errors?.ToJsonString());
            StartRoutine(TryAuthenticationAgain(SignInRetrySeconds));
            return;
        }
        authenticatedUserID = response.UserId;
        authenticated = true;
        _failedSignIns = 0;
        Log.Info($"Signed in to the game service as player {response.UserId}{(response.NewPlayer == true ? " (a new player)" : string.Empty)}");
        new AccountDetailsRequest().Send(Client, GameSparksProcessAccountDetailsRequest);
    }

    public void GameSparksProcessAccountDetailsRequest(AccountDetailsResponse response)
    {
        if (response.HasErrors) return;
        _accountRead = true;
        if (response.Country is { } country) playerCountry = country;
        Log.Info("The game service has the player's country as " + (playerCountry ?? "none"));
        SendDisplayNameIfChanged(response.DisplayName);
        SendBestAgainAfterFreshStart();
    }

    // The game's own service had to start on a fresh database: its boards have forgotten the best
    // this device still holds, so it goes once more, without waiting for the next finished game.
    private void SendBestAgainAfterFreshStart()
    {
        if (_bestSentAgain || Host.GetService<OnlineServices>()?.Connection.StartedAfresh != true || PlayerPrefsManager.GetHighScore() <= 0) return;
        _bestSentAgain = true;
        Log.Info($"Sending the best score {PlayerPrefsManager.GetHighScore()} again to the game service's fresh database");
        SubmitScoreToGameSparks();
        Host.GetService<PushInbox>()?.Deliver(new PushNotification(string.Empty, Localised("online_fresh_start")));
    }

    // The wait runs on the machine's clock: a headless run's frames would otherwise retry many times a second.
    public IEnumerator TryAuthenticationAgain(float seconds)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Wait called for {0} seconds", seconds));
        yield return new WaitForWallSeconds(seconds);
        Authenticate();
    }

    /// <summary>
    /// The opening of every operation that needs a signed-in device: when not signed in, a
    /// sign-in is started and the operation is dropped (false).
    /// </summary>
    private bool SignedInOrStartSignIn()
    {
        if (!authenticated) Authenticate();
        return authenticated;
    }
}
