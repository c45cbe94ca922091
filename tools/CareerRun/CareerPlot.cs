/*
 * Draws one career as a PNG chart with two vertical scales that share a horizontal axis of races.
 * Write does it in a single pass: it fixes the scales from the race list and the map count, paints
 * grid, labels and axes, then the two curves, the markers and the key, and last encodes the
 * surface to disk. The local functions X, YMap and YCoin turn data into pixels, so curves, markers
 * and labels stay aligned only while they go through them.
 */
using System.Globalization;
using SkiaSharp;

namespace MotoKestrel.Tools;

/// <summary>The career as a picture: the map reached (blue, left scale) and the coins held (gold, right scale) against the races played; lost races marked red.</summary>
public static class CareerPlot
{
    /// <summary>
    /// An empty race list still gives a chart: axes, key and two paths that hold just their start
    /// point. The folder of path must exist, and a file already there is replaced.
    /// </summary>
    public static void Write(IReadOnlyList<CareerRace> races, int mapCount, string path)
    {
        const int W = 1200, H = 640, L = 90, R = 110, T = 70, B = 80;
        using var surface = SKSurface.Create(new SKImageInfo(W, H, SKColorType.Rgba8888, SKAlphaType.Premul));
        var c = surface.Canvas;
        c.Clear(SKColors.White);
        using var face = SKTypeface.FromFamilyName("DejaVu Sans") ?? SKTypeface.Default;
        using var font = new SKFont(face, 18);
        using var title = new SKFont(face, 24) { Embolden = true };
        using var ink = new SKPaint { Color = new SKColor(40, 44, 52), IsAntialias = true };
        using var grid = new SKPaint { Color = new SKColor(225, 228, 234), StrokeWidth = 1 };
        // The floors of 1 here and on the next line keep the divisions in X and YMap from dividing
        // by zero.
        var n = Math.Max(1, races.Count);
        var maxMap = Math.Max(1, mapCount);
        var maxCoins = Math.Max(100, races.Count == 0 ? 0 : races.Max(r => r.Coins));
        // Rounds the top of the coin scale up to a multiple of 500, so 1230 coins give 1500, and a
        // career with under 100 coins gives 500.
        maxCoins = (int)(Math.Ceiling(maxCoins / 500.0) * 500);
        float X(int race) => L + (W - L - R) * (race / (float)n);
        float YMap(int m) => H - B - (H - T - B) * (m / (float)maxMap);
        float YCoin(int coins) => H - B - (H - T - B) * (coins / (float)maxCoins);

        // The whole-number step is at least 1, or the loop would not end with fewer than 8 maps.
        // For 50 maps it is 6, and the labels run 0, 6 … 48.
        for (var m = 0; m <= maxMap; m += Math.Max(1, maxMap / 8))
        {
            c.DrawLine(L, YMap(m), W - R, YMap(m), grid);
            c.DrawText(m.ToString(CultureInfo.InvariantCulture), L - 12, YMap(m) + 6, SKTextAlign.Right, font, ink);
        }
        for (var k = 0; k <= 5; k++)
        {
            // Exact, because maxCoins is a multiple of 500: a top of 1500 is labelled 0, 300 …
            // 1500.
            var coins = maxCoins * k / 5;
            c.DrawText(coins.ToString(CultureInfo.InvariantCulture), W - R + 12, YCoin(coins) + 6, SKTextAlign.Left, font, ink);
        }
        var step = Math.Max(1, n / 10);
        for (var r = 0; r <= n; r += step)
            c.DrawText(r.ToString(CultureInfo.InvariantCulture), X(r), H - B + 28, SKTextAlign.Center, font, ink);
        using var axis = new SKPaint { Color = ink.Color, StrokeWidth = 2, IsAntialias = true };
        c.DrawLine(L, H - B, W - R, H - B, axis);
        c.DrawLine(L, T, L, H - B, axis);
        c.DrawLine(W - R, T, W - R, H - B, axis);
        c.DrawText("races played", (L + W - R) / 2f, H - 24, SKTextAlign.Center, font, ink);
        c.DrawText(string.Create(CultureInfo.InvariantCulture, $"Career: map reached and coins, {races.Count} races, {mapCount} maps"), L, 40, SKTextAlign.Left, title, ink);

        var blue = new SKColor(40, 110, 220);
        var gold = new SKColor(225, 160, 20);
        using var mapLine = new SKPaint { Color = blue, StrokeWidth = 3, IsAntialias = true, Style = SKPaintStyle.Stroke };
        using var coinLine = new SKPaint { Color = gold, StrokeWidth = 3, IsAntialias = true, Style = SKPaintStyle.Stroke };
        using var lost = new SKPaint { Color = new SKColor(220, 50, 50), IsAntialias = true };
        using var mapB = new SKPathBuilder();
        using var coinB = new SKPathBuilder();
        // Both curves start at race 0, before any race is run: on map 1 with no coins.
        mapB.MoveTo(new SKPoint(X(0), YMap(1)));
        coinB.MoveTo(new SKPoint(X(0), YCoin(0)));
        foreach (var r in races)
        {
            mapB.LineTo(new SKPoint(X(r.Race), YMap(r.Reached)));
            coinB.LineTo(new SKPoint(X(r.Race), YCoin(r.Coins)));
        }
        using var mapPath = mapB.Detach();
        using var coinPath = coinB.Detach();
        // Later drawing covers earlier, so the map curve lies over the coins and the red dots over
        // both.
        c.DrawPath(coinPath, coinLine);
        c.DrawPath(mapPath, mapLine);
        foreach (var r in races.Where(r => !r.Won)) c.DrawCircle(X(r.Race), YMap(r.Reached), 5, lost);

        using var key = new SKPaint { IsAntialias = true };
        // Recolours the one shared paint before each swatch.
        void Key(float x, SKColor col, string text)
        {
            key.Color = col;
            c.DrawRect(x, T - 4, 26, 6, key);
            c.DrawText(text, x + 34, T + 4, SKTextAlign.Left, font, ink);
        }
        Key(W - R - 520, blue, "map reached (left)");
        Key(W - R - 300, gold, "coins (right)");
        c.DrawCircle(W - R - 100, T - 1, 5, lost);
        c.DrawText("lost", W - R - 88, T + 4, SKTextAlign.Left, font, ink);

        using var img = surface.Snapshot();
        using var data = img.Encode(SKEncodedImageFormat.Png, 100);
        using var f = File.Create(path);
        data.SaveTo(f);
    }
}
