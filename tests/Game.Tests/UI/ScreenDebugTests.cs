/*
 * Prints the home panel's layout to the test output for reading by eye, after building the screens
 * and running one frame. It asserts nothing, so only an exception fails it.
 */
using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;
using Xunit;
using Xunit.Abstractions;

namespace MotoKestrel.Game.Tests.Screens;

public sealed class ScreenDebugTests : GameTestBase
{
    private readonly ITestOutputHelper _out;
    public ScreenDebugTests(ITestOutputHelper o) => _out = o;

    [Fact]
    public void Dump()
    {
        MotoKestrel.Game.Art.ArtLibrary.Register(Rt);
        var ui = ScreenBuilder.Build();
        ui.SetStateHomePanel(true, false);
        Rt.Frame();
        void D(Transform t, int depth)
        {
            // Stops three levels below the panel; a transform without a rectangle prints nothing,
            // but its children are still visited.
            if (depth > 3) return;
            if (t is RectTransform r) _out.WriteLine(new string(' ', depth * 2) + t.gameObject.name + " pos=" + r.position + " size=" + r.rect.size + " anchored=" + r.anchoredPosition);
            for (var i = 0; i < t.childCount; i++) D(t.GetChild(i), depth + 1);
        }
        D(ui.homePanel!.transform, 0);
    }
}
