using System.ComponentModel;
using System.Diagnostics;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Runtime.HostSystem;

/// <summary>Hands a checked http(s) link to the system browser. Tests plug in one that records instead.</summary>
public interface ILinkOpener
{
    void Open(string url);
}

/// <summary>
/// Opens links with the desktop's own opener, started directly (no shell ever sees the link):
/// xdg-open on Linux and the BSDs, open on macOS, the URL protocol handler on Windows.
/// </summary>
public sealed class SystemLinkOpener : ILinkOpener
{
    public void Open(string url)
    {
        var psi = CommandFor(url);
        try
        {
            using var process = Process.Start(psi);
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Error($"Could not open the link in the browser ({psi.FileName}): {ex.Message}");
        }
    }

    /// <summary>The program and arguments that open <paramref name="url"/> on this operating system.</summary>
    public static ProcessStartInfo CommandFor(string url)
    {
        ProcessStartInfo psi;
        if (OperatingSystem.IsWindows())
        {
            psi = new ProcessStartInfo("rundll32");
            psi.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else if (OperatingSystem.IsMacOS())
        {
            psi = new ProcessStartInfo("open");
        }
        else
        {
            psi = new ProcessStartInfo("xdg-open");
        }
        psi.ArgumentList.Add(url);
        psi.UseShellExecute = false;
        psi.CreateNoWindow = true;
        return psi;
    }
}

/// <summary>Keeps the links it is asked to open; for tests and headless runs.</summary>
public sealed class RecordingLinkOpener : ILinkOpener
{
    private readonly List<string> _opened = new();

    public IReadOnlyList<string> Opened
    {
        get { lock (_opened) return _opened.ToArray(); }
    }

    public void Open(string url)
    {
        lock (_opened) _opened.Add(url);
    }
}

public static class LinkRules
{
    /// <summary>
    /// Whether a link may go to the browser: an absolute http or https URL with a host, nothing around it
    /// and no control characters. Everything else (file:, javascript:, ftp:, relative paths, malformed
    /// text) is refused; <paramref name="reason"/> says why.
    /// </summary>
    public static bool IsOpenable(string? url, out string reason)
    {
        if (string.IsNullOrEmpty(url)) { reason = "the link is empty"; return false; }
        if (url.Length > 4096) { reason = "the link is too long"; return false; }
        foreach (var ch in url)
        {
            if (char.IsControl(ch) || char.IsWhiteSpace(ch)) { reason = "the link contains spaces or control characters"; return false; }
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) { reason = "the link is not an absolute URL"; return false; }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            reason = $"only http and https links are opened, not {uri.Scheme}:";
            return false;
        }
        // The scheme must be written as such ("http://host"), not smuggled in by a lenient parse.
        if (!url.StartsWith(uri.Scheme + "://", StringComparison.OrdinalIgnoreCase))
        {
            reason = "the link is not an absolute URL";
            return false;
        }
        if (string.IsNullOrEmpty(uri.Host)) { reason = "the link has no host"; return false; }
        reason = "";
        return true;
    }
}
