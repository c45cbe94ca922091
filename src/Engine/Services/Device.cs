using System.Diagnostics;
using System.Net.NetworkInformation;

namespace MotoKestrel.Engine;

public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}

/// <summary>What the game asks of the device besides drawing and input.</summary>
public interface IDeviceServices
{
    NetworkReachability InternetReachability { get; }

    /// <summary>Opens a web or store address with the platform. Returns false (and logs) when the address is refused or cannot be opened.</summary>
    bool OpenURL(string url);
}

/// <summary>
/// The desktop's device services. Reachability is "some network interface other than loopback is
/// up" (checked at most once a second); <c>forceOffline</c> reports no network whatever the machine has.
/// Addresses are opened only for the web and store schemes, as one argument of the platform's opener,
/// never through a shell.
/// </summary>
public sealed class DesktopDevice : IDeviceServices
{
    /// <summary>Schemes that may be handed to the platform: web pages and the two app stores.</summary>
    public static readonly IReadOnlyList<string> AllowedSchemes = new[] { "http", "https", "market", "itms-apps" };

    private const int MaxUrlLength = 2048;

    private readonly bool _forceOffline;
    private readonly Func<ProcessStartInfo, bool> _launch;
    private long _checkedAt;
    private bool _checked;
    private bool _online;

    public DesktopDevice(bool forceOffline = false, Func<ProcessStartInfo, bool>? launcher = null)
    {
        _forceOffline = forceOffline;
        _launch = launcher ?? StartProcess;
    }

    public NetworkReachability InternetReachability
    {
        get
        {
            if (_forceOffline) return NetworkReachability.NotReachable;
            var now = Environment.TickCount64;
            if (!_checked || now - _checkedAt > 1000)
            {
                _checked = true;
                _checkedAt = now;
                try { _online = NetworkInterface.GetIsNetworkAvailable(); }
                catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException) { _online = false; }
            }
            return _online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        }
    }

    /// <summary>Whether an address may be opened: absolute, short, no blanks or control characters, an allowed scheme.</summary>
    public static bool IsOpenable(string? url, out string why)
    {
        why = "";
        if (string.IsNullOrEmpty(url)) { why = "the address is empty"; return false; }
        if (url.Length > MaxUrlLength) { why = "the address is too long"; return false; }
        foreach (var ch in url)
            if (char.IsControl(ch) || char.IsWhiteSpace(ch)) { why = "the address holds blanks or control characters"; return false; }
        if (url[0] == '-') { why = "the address starts with '-'"; return false; }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) { why = "the address is not absolute"; return false; }
        if (!AllowedSchemes.Contains(uri.Scheme.ToLowerInvariant())) { why = $"the scheme '{uri.Scheme}' is not a web or store scheme"; return false; }
        return true;
    }

    public bool OpenURL(string url)
    {
        if (!IsOpenable(url, out var why))
        {
            Log.Warning($"Refused to open '{Shorten(url)}': {why}.");
            return false;
        }
        var psi = OpenerFor(url);
        if (psi is null)
        {
            Log.Warning($"Cannot open '{url}': no opener is known on this platform.");
            return false;
        }
        try
        {
            if (_launch(psi)) { Log.Info($"Opened '{url}' with {psi.FileName}."); return true; }
            Log.Warning($"Opening '{url}' with {psi.FileName} did not start.");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"Opening '{url}' with {psi.FileName} failed: {e.Message}");
        }
        return false;
    }

    /// <summary>The platform's opener with the address as its only argument.</summary>
    public static ProcessStartInfo? OpenerFor(string url)
    {
        string program;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) program = "xdg-open";
        else if (OperatingSystem.IsMacOS()) program = "open";
        else if (OperatingSystem.IsWindows()) program = "explorer.exe";
        else return null;
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, CreateNoWindow = true };
        psi.ArgumentList.Add(url);
        return psi;
    }

    private static bool StartProcess(ProcessStartInfo psi)
    {
        using var p = Process.Start(psi);
        return p is not null;
    }

    private static string Shorten(string? s)
    {
        if (s is null) return "";
        var clean = new string(s.Take(120).Select(c => char.IsControl(c) ? '?' : c).ToArray());
        return s.Length > 120 ? clean + "…" : clean;
    }
}

/// <summary>Device services of the current runtime (a registered <see cref="IDeviceServices"/>, else the desktop's).</summary>
public static class Device
{
    private static readonly DesktopDevice Fallback = new();

    public static IDeviceServices Current => Runtime.Current?.GetService<IDeviceServices>() ?? Fallback;

    public static NetworkReachability internetReachability => Current.InternetReachability;

    public static bool IsOnline => Current.InternetReachability != NetworkReachability.NotReachable;

    public static bool OpenURL(string url) => Current.OpenURL(url);
}
