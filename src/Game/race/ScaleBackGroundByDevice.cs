using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;

namespace MotoKestrel.Game;

/// <summary>Stretches a full-screen interface picture to cover the canvas, keeping its aspect, each time it is shown.</summary>
public class ScaleBackGroundByDevice : Component
{
    /// <summary>The canvas's rectangle.</summary>
    public RectTransform? canvasScaler;

    protected override void OnShown()
    {
        var image = GetComponent<Image>();
        if (image?.sprite is null || canvasScaler is null || transform is not RectTransform own) return;
        var canvas = canvasScaler.rect.size;
        own.sizeDelta = CoverSize(image.sprite.Size, own.localScale, canvas);
    }

    /// <summary>Size that covers <paramref name="canvas"/> with a picture of <paramref name="sprite"/> size under <paramref name="scale"/>, 0.1 % to spare.</summary>
    public static Vector2 CoverSize(Vector2 sprite, Vector2 scale, Vector2 canvas)
    {
        var a = sprite.X * scale.X / (sprite.Y * scale.Y);
        return canvas.X / canvas.Y < a
            ? new Vector2(a * canvas.Y * 1.001f, canvas.Y * 1.001f)
            : new Vector2(canvas.X * 1.001f, canvas.X / a * 1.001f);
    }
}
