/*
 * Checks which addresses the desktop device agrees to open, how it starts the opener, and what it
 * reports when forced offline. A recording launcher takes the place of a real process start, so no
 * browser opens.
 */
using System.Diagnostics;
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Game.Tests.Services;

public sealed class DeviceTests : GameTestBase
{
    /// <summary>
    /// The refused rows cover other schemes, a leading dash that a program could take for an
    /// option, a space or line break in an otherwise good address, a bare path and empty text.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/game?id=1&x=2", true)]
    [InlineData("http://example.com/", true)]
    [InlineData("market://details?id=com.example.game", true)]
    [InlineData("itms-apps://itunes.example.com/app/id123", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("https://example.com/a b", false)]
    [InlineData("https://example.com/\n", false)]
    [InlineData("/usr/bin/env", false)]
    [InlineData("", false)]
    public void Only_web_and_store_addresses_may_be_opened(string url, bool openable) =>
        Assert.Equal(openable, DesktopDevice.IsOpenable(url, out _));

    [Fact]
    public void An_address_is_handed_to_the_opener_as_its_single_argument_without_a_shell()
    {
        var started = new List<ProcessStartInfo>();
        var device = new DesktopDevice(launcher: p => { started.Add(p); return true; });
        Assert.True(device.OpenURL("https://example.com/?q=a"));
        Assert.False(device.OpenURL("file:///etc/passwd"));
        Assert.True(LoggedText("Refused to open 'file:///etc/passwd'"));

        // Two calls but one start: the refused address did not reach the launcher.
        var psi = Assert.Single(started);
        Assert.False(psi.UseShellExecute);
        // ArgumentList passes the address as one argument, so its characters need no quoting.
        Assert.Equal(new[] { "https://example.com/?q=a" }, psi.ArgumentList);
    }

    [Fact]
    public void Offline_forces_no_network() =>
        Assert.Equal(NetworkReachability.NotReachable, new DesktopDevice(forceOffline: true).InternetReachability);
}
