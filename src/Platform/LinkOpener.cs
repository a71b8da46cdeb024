using System.Diagnostics;
using Fletchline.Engine;

namespace Fletchline.Platform;

/// <summary>
/// Opens a web address in the desktop's browser. Only absolute http and https addresses are
/// opened, and the browser launcher is started directly (no shell), so an address can never run a
/// command. <see cref="Handler"/> replaces the launcher (tests, headless runs).
/// </summary>
public static class LinkOpener
{
    /// <summary>Receives every address that passed the check instead of the browser; null: the browser.</summary>
    public static Action<string>? Handler { get; set; }

    /// <summary>True when the address was accepted and handed on.</summary>
    public static bool Open(string? url)
    {
        if (!IsAllowed(url, out var uri))
        {
            Log.Warning("Link opener: refused an address that is not an absolute http or https link");
            return false;
        }

        string address = uri.AbsoluteUri;
        if (Handler is { } handler)
        {
            handler(address);
            return true;
        }

        try
        {
            var start = new ProcessStartInfo(Launcher()) { UseShellExecute = false };
            start.ArgumentList.Add(address);
            using var process = Process.Start(start);
            Log.Info("Link opener: opened " + uri.Host);
            return process is not null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning("Link opener: no browser could be started (" + ex.Message + ")");
            return false;
        }
    }

    public static bool IsAllowed(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed))
        {
            return false;
        }

        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
        {
            return false;
        }

        uri = parsed;
        return true;
    }

    private static string Launcher()
    {
        if (OperatingSystem.IsWindows())
        {
            return "explorer.exe";
        }

        return OperatingSystem.IsMacOS() ? "open" : "xdg-open";
    }
}
