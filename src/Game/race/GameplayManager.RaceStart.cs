using System.Runtime.CompilerServices;

namespace MotoKestrel.Game;

/// <summary>The game opens on the race flow's screens: the race figures first, then the screens and the start action.</summary>
internal static class RaceStartUp
{
#pragma warning disable CA2255 // registered as the game's assembly loads, so the host needs no knowledge of it
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Hook() => GameBoot.FirstScreen = (rt, o) =>
    {
        // A map preview rides a map on its own, without the screens.
        if (o.Extra.ContainsKey("map-preview")) return;
        RaceReport.Install(o);
        RaceScreenDirector.InstallFor(o);
        GameplayManager.Instance!.StartRaceFlow(o);
    };
}
