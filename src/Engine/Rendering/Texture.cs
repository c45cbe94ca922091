using Microsoft.Xna.Framework;

namespace MotoKestrel.Engine;

/// <summary>
/// A picture held by the engine as straight (not premultiplied) RGBA bytes, row 0 at the top.
/// The host uploads it to the GPU when first drawn and again whenever <see cref="Version"/> changes;
/// the headless runner never does. All textures are made by our own code at run time.
/// </summary>
public sealed class Texture : IAssetObject
{
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Width × height × 4 bytes, RGBA.</summary>
    public byte[] Pixels { get; }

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
        Pixels = pixels ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException($"texture '{name}': {Pixels.Length} bytes for {width}×{height}");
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
