using MotoKestrel.Engine;
using MotoKestrel.Game.Art;
using MotoKestrel.Game.UIKit;

namespace MotoKestrel.Game;

/// <summary>
/// The composition root: what the game starts inside a runtime and in which order, and which
/// service of the runtime connects which subsystems. Everything the game wires is in this file;
/// <see cref="GameBoot.Start"/> runs it.
/// <para>Services (interfaces a subsystem asks for with <see cref="GameServices.Find{T}"/>):</para>
/// <list type="bullet">
/// <item><see cref="Install"/>, for every runtime the game runs in: <see cref="IRaceRivals"/> (rivals placed in
/// every started map) and <see cref="IRivalsRaceView"/> (what the rivals and the race display ask of the screens).</item>
/// <item>The race flow, once it has built its screens (<see cref="RaceFlowServices.Register"/>): <see cref="IFinishLine"/>,
/// <see cref="IBikeRaceHost"/>, <see cref="IRaceMiniMap"/>, <see cref="IPauseScreen"/>.</item>
/// <item>The race figures of an --autopilot run (<see cref="RaceReport.Install"/>): <see cref="IPlayerBikeSetup"/>.</item>
/// <item>The shop screens, when the screens are built (ScreenBuilder.BuildShops): <see cref="IGetSkinReveal"/>,
/// <see cref="INewSkinReveal"/>, <see cref="IFreeCoins"/>, <see cref="ICoinShopScreen"/>; the shop manager at start-up:
/// <see cref="IRaceSkinTrial"/>.</item>
/// <item>The garage screens, when the screens are built (ScreenBuilder.BuildGarageScreens): <see cref="IEndMapScreen"/>,
/// <see cref="IGiftCoreScreen"/>.</item>
/// <item><see cref="Install"/> also registers <see cref="ISkinGrant"/> (skin ownership for the rewards).</item>
/// <item>The services' start-up (<see cref="Services.Install"/>): <see cref="HttpFetch"/>, the one http client of the
/// remote settings and the cross-promotion picture.</item>
/// <item>The ghost of the player's best run (<see cref="GhostRace.StartStep"/>, with a data folder): <see cref="GhostRace"/>,
/// which the race display asks for the gap at each checkpoint.</item>
/// <item>The reward screens, once built: the spin wheel, gifts, lottery and prompts are switched through the screen manager.</item>
/// <item>The power-up offer pop-up (race flow and parts panel alike) registers itself when it is built: <see cref="IPowerUpOfferScreen"/>.
/// Without one, the caller does without (the switch does nothing, a reveal closes at once).</item>
/// </list>
/// </summary>
public static class GameComposition
{
    /// <summary>Registers the services every runtime of the game has, before anything is built; one already registered (by a test or a tool) stays.</summary>
    public static void Install(Runtime rt)
    {
        rt.GetOrAddService<IRaceRivals>(() => new RaceRivals());
        rt.GetOrAddService<IRivalsRaceView>(() => new RivalsRaceView());
        rt.GetOrAddService<ISkinGrant>(() => new VehicleSkinGrant());
        rt.GetOrAddService<IFreeCoins>(() => new GameFreeCoins());
    }

    /// <summary>
    /// The start-up steps, in order. A step that throws is logged and the next one runs. The first
    /// screen is one of: the sandbox track (--sandbox), the UI kit (--kit), a map ridden on its own
    /// (--map-preview N), or the race flow's home screen and start action.
    /// </summary>
    public static void Start(Runtime rt, GameOptions options)
    {
        Install(rt);
        // How long each step took, for the --report file (start-up is measured in bench/).
        var stepMs = new Dictionary<string, double>(StringComparer.Ordinal);
        GameBoot.ReportFields["startupStepsMs"] = stepMs;
        // Persistent objects, in the order the game relies on: progress first (it counts the
        // start), then sound, the outside services and the physics steppers.
        Step("art and sounds", () => ArtLibrary.Register(rt));
        Step("progress store", () => _ = GameplayManager.Instance);
        Step("shop manager", () => ShopManager.Register(rt));
        Step("settings", () => GameSettings.StartStep(rt));
        Step("audio", () => AudioManager.Build(rt.Assets.Load<AudioClip>("Audio/click")));
        Step("services", () => Services.Start(rt, options));
        Step("physics", PhysicSettingBase.EnsureSteppers);
        Step("recorded runs", () => RecordFile.Register(rt.Assets));
        // Developer views and the run recorder, each only when its option is given.
        Step("coin rewards demo", () => CoinRewardsDemo.StartStep(rt, options));
        Step("results demo", () => ResultsDemo.StartStep(rt, options));
        Step("reward screens", () => RewardScreenDirector.StartStep(rt, options));
        Step("run recorder", () => BotRunRecorder.StartStep(rt, options));
        Step("ghost runs", () => GhostRace.StartStep(rt, options));
        foreach (var extra in options.ExtraSteps) Step("start-up step", () => extra(rt, options));

        if (options.Sandbox) Step("sandbox", () => Sandbox.Build(rt, options));
        else if (options.Extra.ContainsKey("kit")) Step("first screen", () => KitScreen.Build(rt));
        else if (MapRide.PreviewMap(options) is { } preview)
        {
            // A map ridden on its own, without the screens; nothing when N is not a number.
            if (preview > 0) Step("first screen", () => MapPreviewStart.Install(MapRide.Build(rt, preview, options.Autopilot), options.PreviewAt));
        }
        else Step("first screen", () =>
        {
            RaceReport.Install(options);
            var screen = options.Extra.GetValueOrDefault("screen");
            if (Array.IndexOf(ShopScreenDirector.Screens, screen) >= 0) ShopScreenDirector.InstallFor(options);
            else if (Array.IndexOf(GarageScreenDirector.Screens, screen) >= 0) GarageScreenDirector.InstallFor(options);
            else RaceScreenDirector.InstallFor(options);
            GameplayManager.Instance!.StartRaceFlow(options);
        });

        void Step(string what, Action a)
        {
            var began = System.Diagnostics.Stopwatch.GetTimestamp();
            try { a(); }
            catch (Exception e) { Log.Exception(e, $"start-up ({what})"); }
            var ms = System.Diagnostics.Stopwatch.GetElapsedTime(began).TotalMilliseconds;
            stepMs[what] = Math.Round(stepMs.GetValueOrDefault(what) + ms, 2);
        }
    }
}
