/*
 * Checks how the promotion panel gets its picture and what it does when it cannot. Panel builds an
 * inactive panel from a MORE_GAME text, and activating it starts the work: a kept file is used at
 * once, otherwise HttpFetch asks a LocalHttpServer. Downloads finish in the background, so tests
 * pump frames until the picture appears or the panel hides itself. The data folder and the
 * server's request count then show what was kept and what was asked.
 */
using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;
using MotoKestrel.Game.Art;
using Xunit;
using Ui = MotoKestrel.Engine.UI.UI;

namespace MotoKestrel.Game.Tests.Services;

/// <summary>The cross-promotion panel's picture: downloaded once over http from 127.0.0.1, kept in the data folder, refusals.</summary>
public sealed class MoreGameTests : ServicesTestBase
{
    private readonly string _folder;

    public MoreGameTests()
    {
        _folder = Path.Combine(TempDir, "data");
        Directory.CreateDirectory(_folder);
        // One second keeps the slow case short, and its expected message names this limit.
        Rt.SetService(new HttpFetch(TimeSpan.FromSeconds(1)));
        _ = GameplayManager.Instance;
    }

    private static byte[] Png()
    {
        // A name of its own for each call keeps tests running side by side from sharing the file.
        var path = Path.Combine(Path.GetTempPath(), "mk-promo-" + Guid.NewGuid().ToString("N") + ".png");
        var tex = Raster.Draw("promo", 64, 36, c => c.Clear(new SkiaSharp.SKColor(0x20, 0x80, 0xF0)));
        Raster.SavePng(tex, path);
        var bytes = File.ReadAllBytes(path);
        File.Delete(path);
        return bytes;
    }

    private MoreGamePanel Panel(string url, string name = "promo2")
    {
        // Backslashes are doubled because a single one in "..\promo" would be a bad JSON escape,
        // and the text would fail before the name is judged.
        MoreGamePanel.MORE_GAME = "{\"name\":\"" + name.Replace("\\", "\\\\") + "\",\"a\":\"com.example.other\",\"urlA\":\"" + url + "\",\"i\":\"id1\",\"urlI\":\"" + url + "\"}";
        var canvas = Ui.CreateCanvas("Promo");
        var o = Ui.Create("More Game", canvas.transform);
        // Kept inactive while the component is added, so nothing starts before the picture, folder
        // and size limit are set. The test activates it when ready.
        o.SetActive(false);
        var p = o.AddComponent<MoreGamePanel>();
        p.picture = Ui.Create<Image>("Picture", o.transform);
        p.dataFolder = _folder;
        p.maxPictureBytes = 4096;
        return p;
    }

    /// <summary>
    /// The lock keeps the list from changing under the count, as code on other threads may log too.
    /// </summary>
    private int Lines(string text) { lock (Logged) return Logged.Count(e => e.Message.Contains(text, StringComparison.Ordinal)); }

    [Fact]
    public void A_good_picture_is_downloaded_once_kept_as_name_png_and_reused_on_the_next_start_without_a_request()
    {
        var png = Png();
        using var server = new LocalHttpServer(() => LocalHttpServer.AnswerBytes(200, "OK", "image/png", png));
        var p = Panel(server.Url);
        p.gameObject.SetActive(true);
        Assert.False(p.picture!.gameObject.activeSelf); // shown only after the download
        PumpUntil(() => p.picture.gameObject.activeSelf);
        var file = Path.Combine(_folder, "promo2.png");
        Assert.Equal(png, File.ReadAllBytes(file));
        Assert.Equal(1, server.Requests);
        // Raster draws at two pixels per unit, so a 64 by 36 drawing is a 128 by 72 picture.
        Assert.Equal((64 * 2, 36 * 2), (p.loaded!.Texture.Width, p.loaded.Texture.Height));

        p.gameObject.SetActive(false);
        var next = Panel(server.Url); // the next start: a new panel over the same folder
        next.gameObject.SetActive(true);
        // Visible straight after activation, without pumping, because the picture comes from the
        // kept file.
        Assert.True(next.picture!.gameObject.activeSelf);
        Assert.Equal(1, server.Requests);
    }

    /// <summary>
    /// Pairs each kind of bad answer with a piece of the message it must log. The two large cases
    /// differ in wording because one is refused by its announced length and the other while it is
    /// being read.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "large", "bytes, more than the limit of 4096" },
        { "large-unannounced", "larger than the limit of 4096 bytes" },
        { "text", "not a PNG or JPEG picture" },
        { "slow", "no answer within 1 s" },
        { "ftp", "redirect to the scheme 'ftp' is refused" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_bad_answer_is_refused_with_one_line_leaves_no_file_and_hides_the_panel(string kind, string why)
    {
        var png = Png();
        // The large answers add 8000 bytes to a real PNG, well over 4096. The unannounced one
        // leaves out Content-Length, so its size shows only as the bytes arrive. The slow case
        // falls to the default arm, with a good picture sent too late.
        Func<byte[]> answer = kind switch
        {
            "large" => () => LocalHttpServer.AnswerBytes(200, "OK", "image/png", png.Concat(new byte[8000]).ToArray()),
            "large-unannounced" => () => "HTTP/1.1 200 OK\r\nContent-Type: image/png\r\nConnection: close\r\n\r\n"u8.ToArray().Concat(png).Concat(new byte[8000]).ToArray(),
            "text" => () => LocalHttpServer.AnswerBytes(200, "OK", "text/html", "<html>hello</html>"u8.ToArray()),
            "ftp" => () => LocalHttpServer.AnswerBytes(302, "Found", "text/plain", Array.Empty<byte>(), "Location: ftp://127.0.0.1/promo.png\r\n"),
            _ => () => LocalHttpServer.AnswerBytes(200, "OK", "image/png", png),
        };
        // The 3 s stall is longer than the fetch's limit of 1 s.
        using var server = new LocalHttpServer(answer, kind == "slow" ? TimeSpan.FromSeconds(3) : default);
        var p = Panel(server.Url);
        p.gameObject.SetActive(true);
        PumpUntil(() => !p.gameObject.activeSelf);
        Assert.Equal(1, Lines("not downloaded"));
        Assert.True(LoggedText(why), string.Join(" | ", Logged.Select(e => e.Message)));
        // Nothing may remain, not even a partly written file, since a later start would take a
        // kept file for a good picture.
        Assert.Empty(Directory.GetFiles(_folder));
        Assert.False(p.picture!.gameObject.activeSelf);
    }

    [Theory]
    [InlineData("sub/promo")]
    [InlineData("..")]
    [InlineData("/tmp/promo")]
    [InlineData("..\\promo")]
    [InlineData("prefs.json")]
    public void A_name_that_would_leave_the_data_folder_is_refused_without_a_request(string name)
    {
        using var server = new LocalHttpServer(() => LocalHttpServer.AnswerBytes(200, "OK", "image/png", Png()));
        var p = Panel(server.Url, name);
        p.gameObject.SetActive(true);
        // Already hidden when activation returns, so the name is checked before any download
        // begins.
        Assert.False(p.gameObject.activeSelf);
        Assert.Equal(1, Lines("its picture cannot be kept"));
        // Gives a request sent by mistake time to arrive before the count is read.
        Thread.Sleep(50);
        Assert.Equal(0, server.Requests);
        Assert.Empty(Directory.GetFiles(_folder));
    }

    [Fact]
    public void The_install_button_opens_the_promoted_games_store_page()
    {
        var device = new MotoKestrel.Game.Tests.Rewards.RecordingDevice();
        Rt.SetService<IDeviceServices>(device);
        var p = Panel("http://127.0.0.1:1/x.png");
        p.OnClickInstall();
        // The link is built from the "a" field of the MORE_GAME text, not from urlA.
        Assert.Equal("market://details?id=com.example.other", Assert.Single(device.Opened));
    }
}
