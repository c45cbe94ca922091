using System.Runtime.CompilerServices;

namespace MotoKestrel.Game;

/// <summary>Makes the asset store of every started game read recorded runs ("*.rec").</summary>
internal static class RecordStartup
{
#pragma warning disable CA2255 // the game assembly adds its start-up step as soon as it is loaded
    [ModuleInitializer]
    internal static void AddStartStep() => GameBoot.Starting.Add(static (rt, _) => RecordFile.Register(rt.Assets));
#pragma warning restore CA2255
}
