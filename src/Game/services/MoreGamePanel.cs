using System.Text.Json;
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;
using SkiaSharp;
using Image = MotoKestrel.Engine.UI.Image;

namespace MotoKestrel.Game;

/// <summary>The promoted game: the cache file's name, its ids in the two app stores and the addresses of its picture.</summary>
public sealed class MoreGame
{
    public string name = "bg";
    public string a = "";
    public string urlA = "";
    public string i = "";
    public string urlI = "";

    /// <summary>The picture's address for this platform: the iPhone one on iOS, the other one everywhere else.</summary>
    public string LinkImage() => OperatingSystem.IsIOS() ? urlI : urlA;

    /// <summary>Reads the record's JSON form; null (with the reason) when it is not an object of texts.</summary>
    public static MoreGame? Parse(string json, out string why)
    {
        why = "";
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { why = "it is not a JSON object"; return null; }
            var r = new MoreGame();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String) continue;
                var v = p.Value.GetString() ?? "";
                switch (p.Name)
                {
                    case "name": r.name = v; break;
                    case "a": r.a = v; break;
                    case "urlA": r.urlA = v; break;
                    case "i": r.i = v; break;
                    case "urlI": r.urlI = v; break;
                }
            }
            return r;
        }
        catch (JsonException e)
        {
            why = e.Message;
            return null;
        }
    }
}

/// <summary>
/// The cross-promotion panel, opened after "Coming Soon!" past the last map: the promoted game's
/// picture, downloaded once from the record's address (through the shared http client, with its time
/// and size limits) and kept as "{name}.png" in the data folder, with an install and a close button.
/// Anything wrong (a name that would leave the folder, an answer too large, too slow, not a picture,
/// a redirect to another scheme) is logged in one line, leaves no file behind and hides the panel.
/// </summary>
public partial class MoreGamePanel : Component
{
    /// <summary>The app store page forms, each followed by the record's id.</summary>
    public static string AndroidStorePage = "market://details?id=";
    public static string IosStorePage = "itms-apps://itunes.apple.com/app/";
    public const long MaxPictureBytes = 4 * 1024 * 1024;
    public const int MaxPictureSide = 4096;

    public SceneObject? backdrop;
    public Button? installButton, closeButton;
    public Image? picture;
    /// <summary>The editor's record, used while the remote setting is empty.</summary>
    public MoreGame moreGame = new();
    /// <summary>Largest picture taken, in bytes.</summary>
    public long maxPictureBytes = MaxPictureBytes;
    /// <summary>The folder that keeps the pictures; the run's data folder when not set.</summary>
    [NonSerialized] public string? dataFolder;
    [NonSerialized] public MoreGame? inUse;
    [NonSerialized] public Sprite? loaded;
    private Task? _download;

    protected override void OnCreated()
    {
        installButton?.onClick.AddListener(OnClickInstall);
        closeButton?.onClick.AddListener(() => gameObject.SetActive(false));
    }

    /// <summary>The record in use: the remote setting when it holds one, else the one used before, else the editor's.</summary>
    public MoreGame Record()
    {
        var json = MORE_GAME;
        if (!string.IsNullOrWhiteSpace(json))
        {
            if (MoreGame.Parse(json, out var why) is { } r) return inUse = r;
            Log.Warning($"MORE_GAME is not a promoted-game record ({why}); the previous record is used.");
        }
        return inUse ??= moreGame;
    }

    /// <summary>The data folder that keeps the pictures.</summary>
    public string DataFolder() =>
        !string.IsNullOrEmpty(dataFolder) ? dataFolder
        : string.IsNullOrEmpty(GameBoot.Options.DataDir) ? Path.Combine(Path.GetTempPath(), "MotoKestrel") : GameBoot.Options.DataDir;

    /// <summary>"{name}.png" in the data folder, or false (and why) for a name that is no plain file name.</summary>
    public static bool TryCachePath(string folder, string? name, out string path, out string why)
    {
        path = "";
        if (string.IsNullOrEmpty(name)) { why = "the name is empty"; return false; }
        if (name.IndexOfAny(new[] { '/', '\\' }) >= 0) { why = "the name holds a path separator"; return false; }
        if (name == "." || name == "..") { why = "the name is not a file name"; return false; }
        return FilePaths.TryResolveInside(folder, name + ".png", out path, out why);
    }

    protected override void OnShown()
    {
        backdrop?.SetActive(false);
        picture?.gameObject.SetActive(false);
        installButton?.gameObject.SetActive(false);
        closeButton?.gameObject.SetActive(false);
        var record = Record();
        if (!TryCachePath(DataFolder(), record.name, out var path, out var why))
        {
            Log.Warning($"Promoted game '{record.name}': its picture cannot be kept ({why}); the panel stays hidden.");
            gameObject.SetActive(false);
            return;
        }
        if (File.Exists(path))
        {
            if (TryDecode(SafeRead(path, maxPictureBytes), path, out var sprite, out var bad)) { Show(sprite!); return; }
            Log.Warning($"Cached picture '{path}' is refused ({bad}); it is downloaded again.");
            TryDelete(path);
        }
        if (_download is { IsCompleted: false }) return;
        var url = record.LinkImage();
        Log.Info($"Downloading the promoted game's picture from '{url}'.");
        var fetch = GameServices.Find<HttpFetch>();
        if (fetch is null) { Log.Warning("No http client is installed; the promoted game's picture cannot be downloaded."); gameObject.SetActive(false); return; }
        var task = Download(fetch, url, path, maxPictureBytes);
        _download = task;
        task.ContinueOnMainThread(t =>
        {
            if (t.IsCompletedSuccessfully && t.Result.sprite is { } s)
            {
                Log.Info($"Promoted game's picture kept in '{path}'.");
                if (IsShown) Show(s);
                return;
            }
            Log.Warning($"Promoted game's picture from '{url}' not downloaded: {(t.IsCompletedSuccessfully ? t.Result.error : t.Exception?.GetBaseException().Message)}.");
            gameObject.SetActive(false);
        });
    }

    private static byte[] SafeRead(string path, long max)
    {
        try
        {
            var info = new FileInfo(path);
            return info.Length > max ? Array.Empty<byte>() : File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Array.Empty<byte>(); }
    }

    /// <summary>Downloads, checks that the bytes are a picture, then writes them whole (a temporary file moved into place).</summary>
    public static async Task<(Sprite? sprite, string error)> Download(HttpFetch fetch, string url, string path, long maxBytes)
    {
        HttpFetchAnswer answer;
        try { answer = await fetch.GetAsync(url, "image/png, image/jpeg, image/*", maxBytes, "picture").ConfigureAwait(false); }
        catch (HttpFetchException e) { return (null, e.Message); }
        if (!answer.IsSuccess) return (null, $"the server answered {(int)answer.StatusCode} {answer.ReasonPhrase}");
        if (!TryDecode(answer.Body, url, out var sprite, out var why)) return (null, why);
        var tmp = path + ".part";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            await File.WriteAllBytesAsync(tmp, answer.Body).ConfigureAwait(false);
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(tmp);
            return (null, "the picture could not be written: " + e.Message);
        }
        return (sprite, "");
    }

    private static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* left for the next start */ }
    }

    /// <summary>Decodes PNG or JPEG bytes into a sprite over the whole picture (centre pivot, 100 pixels per unit).</summary>
    public static bool TryDecode(byte[] bytes, string name, out Sprite? sprite, out string why)
    {
        sprite = null;
        why = "";
        var png = bytes.Length > 8 && bytes[0] == 0x89 && bytes[1] == (byte)'P' && bytes[2] == (byte)'N' && bytes[3] == (byte)'G';
        var jpeg = bytes.Length > 3 && bytes[0] == 0xFF && bytes[1] == 0xD8 && bytes[2] == 0xFF;
        if (!png && !jpeg) { why = "it is not a PNG or JPEG picture"; return false; }
        using var codec = SKCodec.Create(new SKMemoryStream(bytes));
        if (codec is null) { why = "the picture cannot be read"; return false; }
        var w = codec.Info.Width;
        var h = codec.Info.Height;
        if (w <= 0 || h <= 0 || w > MaxPictureSide || h > MaxPictureSide) { why = FormattableString.Invariant($"the picture is {w}×{h} pixels, more than {MaxPictureSide} a side"); return false; }
        using var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        var result = codec.GetPixels(bmp.Info, bmp.GetPixels());
        if (result is not (SKCodecResult.Success or SKCodecResult.IncompleteInput)) { why = "the picture cannot be decoded (" + result + ")"; return false; }
        var tex = new Texture("MoreGame/" + Path.GetFileName(name), w, h, bmp.GetPixelSpan().ToArray());
        sprite = new Sprite(tex.Name, tex, null, new Vector2(0.5f, 0.5f), 100f);
        return true;
    }

    private void Show(Sprite s)
    {
        loaded = s;
        if (picture is not null)
        {
            picture.sprite = s;
            picture.color = Color.White;
            picture.preserveAspect = true;
            picture.gameObject.SetActive(true);
        }
        installButton?.gameObject.SetActive(true);
        closeButton?.gameObject.SetActive(true);
        GameplayManager.Existing?.HideBanner();
        backdrop?.SetActive(true);
    }

    public void OnClickInstall()
    {
        FirebaseManager.LogClickMoreGame();
        var r = Record();
        var url = OperatingSystem.IsIOS() ? IosStorePage + Uri.EscapeDataString(r.i) : AndroidStorePage + Uri.EscapeDataString(r.a);
        Device.OpenURL(url);
    }
}
