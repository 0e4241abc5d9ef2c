using System.Diagnostics;

namespace Zul.Platform;

/// <summary>
/// Opens a track's streaming or lyrics link with the system's handler: http and https only, the
/// address passed as one argument (never through a shell). Headless runs only log it.
/// </summary>
public static class MediaLinks
{
    /// <summary>Replaces the system handler (tests). Returns whether the link was handed over.</summary>
    public static Func<Uri, bool>? Opener { get; set; }

    /// <summary>True when the link was handed to the system (or to <see cref="Opener"/>).</summary>
    public static bool Open(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            if (!string.IsNullOrWhiteSpace(url)) Log.Warning($"link not opened (only http and https): {url}");
            return false;
        }
        if (Opener is { } o) return o(uri);
        if (Engine.Current.Headless)
        {
            Log.Info($"link (headless, not opened): {uri.AbsoluteUri}");
            return false;
        }
        try
        {
            var psi = new ProcessStartInfo(OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(uri.AbsoluteUri);
            using var p = Process.Start(psi);
            return p is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"link could not be opened: {e.Message}");
            return false;
        }
    }
}
