/*
 * Checks two properties of values that are read on each frame: once warmed up, reading them
 * allocates nothing on the calling thread, and the settings returned belong to the runtime made
 * current last. The theory picks one read by name and runs it 200 times between two allocation
 * counts. The fact switches between two runtimes and compares object references.
 */
using Microsoft.Xna.Framework.Input;
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Game.Tests.Desktop;

/// <summary>
/// What every label and the rider's input read every frame: the settings of the running game and the
/// player's bindings. They allocate nothing once made, and the settings follow the runtime they belong to.
/// </summary>
public sealed class SteadyReadsTests : GameTestBase
{
    public static TheoryData<string> Reads => new() { "settings", "language", "bindings held", "bindings pressed", "keyboard rider" };

    [Theory]
    [MemberData(nameof(Reads))]
    public void A_read_made_every_frame_allocates_nothing(string read)
    {
        Rt.MakeCurrent();
        var input = new InputState();
        input.SetKey(Keys.W, true);
        input.GamepadConnected = true;
        input.PadHeld.Add(Buttons.A);
        var bindings = GameSettings.Current.Bindings;
        var ops = InputBindings.Operations;
        var sink = 0;
        void Once()
        {
            switch (read)
            {
                case "settings": sink += GameSettings.Current.Ghost ? 1 : 0; break;
                case "language": sink += Strings.Language.Length; break;
                case "bindings held": for (var k = 0; k < ops.Count; k++) sink += bindings.Held(input, ops[k]) ? 1 : 0; break;
                case "bindings pressed": for (var k = 0; k < ops.Count; k++) sink += bindings.Pressed(input, ops[k]) ? 1 : 0; break;
                case "keyboard rider": sink += BikeKeyboardInput.Read(input).Gas ? 1 : 0; break;
            }
        }
        // One call outside the measurement, so that anything made on first use is not charged to
        // the 200 counted calls.
        Once();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++) Once();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The sum shows that the read gave real values and was not an empty loop; for pressed
        // bindings a sum of zero is accepted.
        Assert.True(sink > 0 || read == "bindings pressed");
    }

    [Fact]
    public void The_settings_read_are_those_of_the_current_runtime()
    {
        Rt.MakeCurrent();
        var mine = GameSettings.Current;
        using var other = new Runtime(dataRoot: FindContent()) { Prefs = Preferences.InMemory() };
        other.MakeCurrent();
        var theirs = GameSettings.Current;
        Assert.NotSame(mine, theirs);
        Assert.Same(theirs, other.GetService<GameSettings>());
        // Going back must give the first object again, which proves that settings are kept per
        // runtime and not rebuilt at a switch.
        Rt.MakeCurrent();
        Assert.Same(mine, GameSettings.Current);
        Assert.Same(mine, Rt.GetService<GameSettings>());
    }
}
