/*
 * Checks that changing only the pivot of a rectangle also moves the children anchored to it. The
 * runtime is a field, so it exists before the test body creates its canvas, and xUnit disposes it
 * after the test.
 */
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;
using Xunit;

namespace MotoKestrel.Engine.Tests.UI;

public sealed class RectTransformPivotTests : IDisposable
{
    private readonly Runtime _rt = new(Path.GetTempPath());
    public void Dispose() => _rt.Dispose();

    [Fact]
    public void Set_with_a_new_pivot_and_the_same_size_moves_existing_children_with_the_rectangle()
    {
        var canvas = MotoKestrel.Engine.UI.UI.CreateCanvas();
        var panel = MotoKestrel.Engine.UI.UI.Create("panel", canvas.transform);
        var rt = (RectTransform)panel.transform;
        rt.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(400, 200));
        var child = MotoKestrel.Engine.UI.UI.Create("child", panel.transform);
        var crt = (RectTransform)child.transform;
        crt.Set(new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0), Vector2.Zero, new Vector2(10, 10));
        // With a centred pivot the child at the bottom left corner is offset by half the panel,
        // (-200, -100) in panel units. After the change the pivot is that corner and the offset
        // becomes zero.
        var before = crt.position - rt.position;
        // Same size, pivot at the bottom left: the panel's rectangle moves, and the child's corner anchor with it.
        rt.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 0), Vector2.Zero, new Vector2(400, 200));
        var panelCornerToChild = crt.position - rt.position;
        Assert.Equal(0f, panelCornerToChild.X, 2);
        Assert.Equal(0f, panelCornerToChild.Y, 2);
        // Rules out a pass in which the offset had been zero from the start.
        Assert.NotEqual(before, panelCornerToChild);
    }
}
