/*
 * Gives a UI test a Runtime with a fixed window size and one canvas, and steps it by hand. Mouse
 * helpers turn canvas points into window pixels and run one frame per mouse state, while Draw
 * refills the shared List. Disposing the fixture disposes the runtime.
 */
using Microsoft.Xna.Framework;
using MotoKestrel.Engine.UI;

namespace MotoKestrel.Engine.Tests.UI;

/// <summary>A runtime with one canvas at a window size, and helpers to point, press and release.</summary>
public sealed class UiFixture : IDisposable
{
    public readonly Runtime Rt;
    public readonly Canvas Canvas;
    public UISystem Ui => UISystem.Of(Rt)!;
    public readonly DrawList List = new();

    public UiFixture(int width = 1920, int height = 1080)
    {
        Rt = new Runtime(dataRoot: Path.GetTempPath());
        Rt.Input.ScreenSize = new Point(width, height);
        Canvas = MotoKestrel.Engine.UI.UI.CreateCanvas();
    }

    public RectTransform Root => Canvas.rectTransform;

    public void Dispose() => Rt.Dispose();

    /// <summary>Window pixel (y down) of a canvas-space point of an element.</summary>
    public Vector2 ScreenOf(RectTransform rt, Vector2? local = null)
    {
        var w = rt.TransformPoint(local ?? rt.rect.center);
        // Canvas y grows upwards and window y downwards: in a window 1080 high, y 1000 becomes 80.
        return new Vector2(w.X, Rt.Input.ScreenSize.Y - w.Y);
    }

    public void MouseAt(Vector2 screen, bool down)
    {
        Rt.Input.BeginFrame();
        Rt.Input.MousePosition = screen;
        Rt.Input.MouseLeft = down;
        Rt.Frame();
    }

    public void Click(RectTransform target)
    {
        // A click takes two frames, press then release. The position is worked out again for the
        // second, so a target that moved is still hit.
        MouseAt(ScreenOf(target), true);
        MouseAt(ScreenOf(target), false);
    }

    public void Draw()
    {
        // Without the clear, List.Count would add up over successive draws.
        List.Clear();
        Ui.Fill(List, Rt.Input.ScreenSize);
    }

    public Button Button(string name, Transform parent, Vector2 pos, Vector2 size)
    {
        var b = MotoKestrel.Engine.UI.UI.CreateButton(name, parent);
        b.gameObject.Rect(new Vector2(0.5f), pos, size);
        return b;
    }
}
