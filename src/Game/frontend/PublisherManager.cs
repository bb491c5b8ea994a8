using Oskerfell.Engine.Core;
using Oskerfell.Engine.Platform;

namespace Oskerfell.Game.Frontend;

/// <summary>Opens the store page to rate the game, a feedback mail and the publisher's page of games.</summary>
public sealed class PublisherManager : Component
{
    /// <summary>Where a link that cannot be opened is reported to the player; may be null.</summary>
    public StatusToast? Toast;

    /// <summary>The addresses; read from the packaged settings when the scene does not set them.</summary>
    public PublisherSettings? Settings;

    private PublisherSettings Addresses => Settings ??= PublisherSettings.Load(PublisherSettings.DefaultPath(Host));

    /// <summary>The store's own link where the device has a store app, else the same page on the web (the desktop has no store app).</summary>
    public void RateGame()
    {
        var id = Addresses.StorePackageId;
        var storeLink = "market://details?id=" + id;
        Open(DesktopUrlOpener.IsOpenable(storeLink) ? storeLink : "https://play.google.com/store/apps/details?id=" + Uri.EscapeDataString(id), id.Length > 0);
    }

    public void SendFeedback()
    {
        var address = Addresses.FeedbackAddress;
        var body = LanguageFont.Text("feedback_text");
        Open("mailto:" + address + string.Format(System.Globalization.CultureInfo.InvariantCulture, "?subject=Feedback-Oskerfell&body={0}", body), address.Length > 0);
    }

    public void OpenTarnwickWebsite() => Open(Addresses.PublisherWebPage, Addresses.PublisherWebPage.Length > 0);

    private void Open(string url, bool configured)
    {
        if (configured && UrlOpener.Of(Host).Open(url)) return;
        if (!configured) Engine.Log.Log.Warning($"No address is set for {url}; see {PublisherSettings.DefaultPath(Host)}.");
        Toast?.Show(LanguageFont.Text("error_link_failed"));
    }
}
