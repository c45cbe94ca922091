using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using SkiaSharp;

namespace MotoKestrel.Game.Art;

/// <summary>
/// A set of sprites drawn by code the first time each is asked for, kept for the life of the process and
/// handed to an asset store under a path prefix ("HazardArt/saw"). The pictures are drawn in metres with
/// y up from the bottom of the picture.
/// </summary>
public sealed class DrawnSprites
{
    public readonly string Prefix;
    private readonly string _label;
    private readonly float _ppm;
    private readonly Func<string, DrawnSprites, Sprite?> _make;
    private readonly Dictionary<string, Sprite> _cache = new(StringComparer.Ordinal);

    /// <param name="prefix">Asset path prefix, with its slash.</param>
    /// <param name="label">Word the textures' names begin with ("hazard saw").</param>
    /// <param name="ppm">Texture pixels per metre.</param>
    /// <param name="make">Draws a sprite by name (with <see cref="Draw"/>), or gives null for an unknown name.</param>
    public DrawnSprites(string prefix, string label, float ppm, Func<string, DrawnSprites, Sprite?> make)
    {
        Prefix = prefix;
        _label = label;
        _ppm = ppm;
        _make = make;
    }

    public void Register(AssetStore store) => store.RegisterProvider(Prefix, p => Get(p[Prefix.Length..]));

    /// <summary>The sprite of that name, drawn on first use; null for an unknown name.</summary>
    public Sprite? Get(string name)
    {
        lock (_cache)
        {
            if (_cache.TryGetValue(name, out var s)) return s;
            s = _make(name, this);
            if (s is not null) _cache[name] = s;
            return s;
        }
    }

    /// <summary>
    /// A picture <paramref name="w"/> × <paramref name="h"/> metres with its pivot at the fraction
    /// (<paramref name="px"/>, <paramref name="py"/>); <paramref name="border"/> and <paramref name="vertical"/>
    /// are the metres kept whole at the sides and at top and bottom when it is drawn sliced.
    /// </summary>
    public Sprite Draw(string name, float w, float h, float px, float py, Action<SKCanvas> draw, float border = 0f, float vertical = 0f)
    {
        var h0 = h;
        var tex = Raster.DrawPixels(_label + " " + name, Pixels(w), Pixels(h), c =>
        {
            c.Translate(0, h0);
            c.Scale(1, -1);
            draw(c);
        }, _ppm);
        return new Sprite(name, tex, null, new Vector2(px, py), _ppm, new Vector4(border, vertical, border, vertical) * _ppm);
    }

    // Whole pixels; a product that is whole but for rounding stays what it is.
    private int Pixels(float metres) => (int)MathF.Ceiling(metres * _ppm - 1e-3f);
}
