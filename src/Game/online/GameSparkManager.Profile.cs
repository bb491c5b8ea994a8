using Oskerfell.Backend.Client.Requests;
using Oskerfell.Backend.Client.Responses;
using Oskerfell.Engine.Log;
using Oskerfell.Game.Frontend;

namespace Oskerfell.Game.Online;

// What others see of the player: the country they are ranked in and the name on the leaderboards.
public sealed partial class GameSparkManager
{
    /// <summary>Longest display name, in characters; the service holds names to the same bound.</summary>
    public const int MaxDisplayNameLength = 20;

    /// <summary>The name on the service, as last confirmed; null until an answer said.</summary>
    public string? confirmedDisplayName;

    /// <summary>
    /// Keeps the player's choice of country (two letters, or empty to let the computer tell) and,
    /// when signed in, signs in again with it so the service ranks the player there from now on.
    /// </summary>
    public void ChooseCountry(string country)
    {
        PlayerPrefsManager.SetCountry(country);
        if (Host.GetService<BackendPump>()?.Client is not { } client) return;
        client.Device.Region = PlayerCountry.Current(Host, Host.GetService<OnlineServices>()?.Connection.DeviceRegion);
        if (!authenticated) return;
        Log.Info("The player chose the country " + (country.Length > 0 ? country : "of this computer") + "; signing in again with it");
        try
        {
            new DeviceAuthenticationRequest().Send(client, GameSparksProcessAuthResponse);
        }
        catch (Exception ex)
        {
            Log.Warning("There was an error during the authentication: " + ex.Message);
        }
    }

    /// <summary>Keeps the player's display name and sends it to the service once signed in (at once when already).</summary>
    public void SetDisplayName(string displayName)
    {
        PlayerPrefsManager.SetDisplayName(displayName.Trim());
        if (authenticated) SendDisplayNameIfChanged(confirmedDisplayName);
    }

    /// <summary>The name a leaderboard row shows: the player's own, or "Zombie" and the last four digits of their id.</summary>
    public static string NameOf(LeaderboardRow row) =>
        row.UserName is { Length: > 0 } name ? name : UnnamedPlayer(row.UserId);

    /// <summary>"Zombie" and the last four characters of the player's id, as the leaderboards show a player without a name.</summary>
    private static string UnnamedPlayer(string? playerId)
    {
        var id = playerId ?? string.Empty;
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, Localised("leaderboard_unnamed_player"), id.Length >= 4 ? id[^4..].ToUpperInvariant() : id.ToUpperInvariant());
    }

    /// <summary>Raised on the main thread with the name the leaderboards show instead when the service refuses the player's name.</summary>
    public event Action<string>? DisplayNameRefused;

    private void SendDisplayNameIfChanged(string? onService)
    {
        confirmedDisplayName = onService ?? string.Empty;
        var wanted = PlayerPrefsManager.GetDisplayName();
        if (wanted == confirmedDisplayName) return;
        try
        {
            new ChangeUserDetailsRequest().SetDisplayName(wanted).Send(Client, response => DisplayNameAnswered(response, wanted));
        }
        catch (Exception ex)
        {
            Log.Warning("ChangeUserDetails - Exception: " + ex.Message);
        }
    }

    private void DisplayNameAnswered(AccountDetailsResponse response, string sent)
    {
        if (response.HasErrors)
        {
            Log.Info("The game service did not take the display name: " + response.Errors?.ToJsonString());
            // The kept wish goes back to the name the boards show, so the name field never shows a name
            // nobody else sees and the next sign-in does not ask again; a newer wish typed meanwhile stays.
            if (PlayerPrefsManager.GetDisplayName() == sent) PlayerPrefsManager.SetDisplayName(confirmedDisplayName ?? string.Empty);
            DisplayNameRefused?.Invoke(confirmedDisplayName is { Length: > 0 } kept ? kept : UnnamedPlayer(authenticatedUserID));
            return;
        }
        confirmedDisplayName = response.DisplayName ?? string.Empty;
        Log.Info("The game service now shows the player as \"" + confirmedDisplayName + "\"");
    }
}
