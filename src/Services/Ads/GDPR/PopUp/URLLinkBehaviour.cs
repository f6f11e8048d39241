using System.Diagnostics;
using Korvessa.Engine;

namespace Velgor.Services.ExternalServices.GDPR;

/// <summary>The privacy-policy link of the popup.</summary>
public sealed class URLLinkBehaviour
{
    private readonly IGDPRTextView _label;

    public URLLinkBehaviour(IGDPRTextView label, string url)
    {
        _label = label;
        this.url = url;
    }

    public string url { get; set; }

    /// <summary>How a link is opened; tests replace it.</summary>
    public static Action<string> Opener { get; set; } = OpenInBrowser;

    public void Start()
    {
        if (!string.IsNullOrEmpty(url)) _label.Text = url;
    }

    public void SetText(string text) => _label.Text = text;

    public void GoToUrl() => Opener(url);

    // Only web addresses, handed to the desktop's opener as one argument, never through a shell.
    private static void OpenInBrowser(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Warning("[URLLinkBehaviour] Not a web address: " + address);
            return;
        }
        try
        {
            var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(uri.AbsoluteUri);
            Process.Start(start)?.Dispose();
        }
        catch (Exception e)
        {
            Log.Warning("[URLLinkBehaviour] Could not open " + uri.AbsoluteUri + ": " + e.Message);
        }
    }
}
