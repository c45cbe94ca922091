using Microsoft.Xna.Framework;

namespace MotoKestrel.Engine;

/// <summary>
/// A picture held by the engine as straight (not premultiplied) RGBA bytes, row 0 at the top.
/// The host uploads it to the GPU when first drawn and again whenever <see cref="Version"/> changes;
/// the headless runner never does. All textures are made by our own code at run time. A texture
/// made with a drawing function knows its size at once and runs the function the first time its
/// <see cref="Pixels"/> are read (or when <see cref="Draw"/> is called, e.g. on a worker ahead of use),
/// so a picture that is never shown is never drawn.
/// </summary>
public sealed class Texture : IAssetObject
{
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Width × height × 4 bytes, RGBA (drawn now if the texture was made with a drawing function and is not drawn yet).</summary>
    public byte[] Pixels => _pixels ?? DrawNow();

    /// <summary>False while a texture made with a drawing function has not been drawn.</summary>
    public bool IsDrawn => _pixels is not null;

    private volatile byte[]? _pixels;
    private Func<byte[]>? _draw;
    private readonly object? _drawGate;

    /// <summary>Bumped by <see cref="MarkChanged"/> so the host re-uploads.</summary>
    public int Version { get; private set; }

    /// <summary>Whether the host samples it with linear filtering (true) or point sampling.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Slot for the host's GPU copy; engine code never reads it.</summary>
    public object? HostHandle { get; set; }
    public int HostVersion { get; set; } = -1;

    public Texture(string name, int width, int height, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"texture '{name}' has size {width}×{height}");
        Name = name;
        Width = width;
        Height = height;
        var p = pixels ?? new byte[width * height * 4];
        if (p.Length != width * height * 4) throw new ArgumentException($"texture '{name}': {p.Length} bytes for {width}×{height}");
        _pixels = p;
    }

    /// <summary>A texture whose pixels <paramref name="draw"/> makes (width × height × 4 bytes) the first time they are needed.</summary>
    public Texture(string name, int width, int height, Func<byte[]> draw)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"texture '{name}' has size {width}×{height}");
        Name = name;
        Width = width;
        Height = height;
        _draw = draw ?? throw new ArgumentNullException(nameof(draw));
        _drawGate = new object();
    }

    /// <summary>Draws the pixels now if they are not drawn yet; safe from any thread (a second caller waits for the first).</summary>
    public void Draw() => _ = Pixels;

    private byte[] DrawNow()
    {
        lock (_drawGate!)
        {
            if (_pixels is { } done) return done;
            var p = _draw!();
            if (p is null || p.Length != Width * Height * 4)
                throw new InvalidOperationException($"texture '{Name}': drawing gave {p?.Length ?? 0} bytes for {Width}×{Height}");
            _pixels = p;
            _draw = null;
            return p;
        }
    }

    public void MarkChanged() => Version++;

    /// <summary>A 1×1 white texture, for tinted rectangles.</summary>
    public static readonly Texture White = new("white", 1, 1, new byte[] { 255, 255, 255, 255 });

    public override string ToString() => $"{Name} {Width}×{Height}";
}

/// <summary>
/// A rectangle of a texture with a pivot and a scale: <see cref="PixelsPerUnit"/> texture pixels
/// make one world unit (metre) for world sprites, one canvas unit for UI images.
/// <see cref="Border"/> (left, bottom, right, top, in pixels) enables nine-slice drawing.
/// </summary>
public sealed class Sprite : IAssetObject
{
    public string Name { get; }
    public Texture Texture { get; }
    /// <summary>Source rectangle in texture pixels (origin top left).</summary>
    public Rectangle Rect { get; }
    /// <summary>Pivot in 0..1 of the rectangle, (0, 0) = bottom left.</summary>
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    /// <summary>Nine-slice borders in pixels: X = left, Y = bottom, Z = right, W = top.</summary>
    public Vector4 Border { get; }

    public Sprite(string name, Texture texture, Rectangle? rect = null, Vector2? pivot = null, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        Name = name;
        Texture = texture;
        Rect = rect ?? new Rectangle(0, 0, texture.Width, texture.Height);
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
    }

    /// <summary>Size in world (or canvas) units.</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    public static Sprite FromTexture(Texture t, float pixelsPerUnit = 100f, Vector2? pivot = null) => new(t.Name, t, null, pivot, pixelsPerUnit);

    public override string ToString() => Name;
}
