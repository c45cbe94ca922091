using System.Globalization;
using System.Text;
using MotoKestrel.Engine;
using MotoKestrel.Game;

namespace MotoKestrel.Tools;

/// <summary>
/// One race of a career: the map raced, the place (from 1; 0 for a race given up), the coins after the payout,
/// the bike it was raced on, the player's time, the progress map after it, and the race times the rivals were
/// set to ride (their recordings scaled by the map's factors), fastest first.
/// </summary>
public sealed record CareerRace(int Race, int Map, int Place, bool Won, int Coins, int Vehicle, int Level, float Time, int Reached, IReadOnlyList<float> Rivals)
{
    /// <summary>The player's time over the rivals' time it had to beat to win (the last winning place's rival); below 1 wins.</summary>
    public float Margin(int topWin) => Time > 0 && Rivals.Count >= topWin ? Time / Rivals[topWin - 1] : float.NaN;
}

/// <summary>
/// A career from a fresh store, played through the whole game as a player would, one game runtime
/// per race over the same data folder: home, the garage (where the coins go to the cheapest upgrade,
/// then to the next vehicle once the bike is full), the progress map on the autopilot, the results
/// paid out with "next". No video is ever watched: ads are off, and a crash that only a video would
/// revive is a lost race (the replay).
/// </summary>
public sealed class Career
{
    public const double Dt = 1.0 / 60.0;

    public required string Content { get; init; }
    public required string DataDir { get; init; }
    /// <summary>The career ends when this map is won.</summary>
    public int LastMap { get; init; }
    /// <summary>Tries of one map after which the career is stuck.</summary>
    public int MaxTries { get; init; } = 3;
    /// <summary>Game seconds one race may take before it is given up.</summary>
    public double RaceLimit { get; init; } = 240;
    public Action<string>? Say { get; init; }
    /// <summary>Seeds the rivals' choice of recordings, race by race.</summary>
    public int Seed { get; init; } = 1;

    public List<CareerRace> Races { get; } = new();
    /// <summary>Why the career stopped before its last map; null when it got there.</summary>
    public string? Stuck { get; private set; }
    /// <summary>The most tries any map needed.</summary>
    public int WorstTries { get; private set; }
    /// <summary>Goes on to the next map when one is lost <see cref="MaxTries"/> times (as if it had been skipped), so one stuck map does not hide the rest.</summary>
    public bool GoOn { get; init; }
    /// <summary>The maps lost <see cref="MaxTries"/> times.</summary>
    public List<int> StuckMaps { get; } = new();

    private int _progressMap = 1;
    /// <summary>Game seconds between lines of the bike's trace (CAREER_TRACE=S); 0 for none.</summary>
    private static readonly double TraceEvery = double.TryParse(Environment.GetEnvironmentVariable("CAREER_TRACE"), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0 ? s : 0;

    public void Run()
    {
        var tries = 0;
        while (true)
        {
            var r = RaceOnce(Races.Count + 1);
            Races.Add(r);
            Say?.Invoke(FormattableString.Invariant($"race {r.Race}: map {r.Map} place {r.Place} {(r.Won ? "won" : "lost")} in {r.Time:F1} s, coins {r.Coins}, vehicle {r.Vehicle} level {r.Level}"));
            tries++;
            WorstTries = Math.Max(WorstTries, tries);
            if (r.Won)
            {
                tries = 0;
                if (r.Map >= LastMap) return;
                continue;
            }
            if (tries >= MaxTries)
            {
                Stuck ??= FormattableString.Invariant($"map {r.Map} not won in {tries} tries (coins {r.Coins}, vehicle {r.Vehicle} level {r.Level})");
                StuckMaps.Add(r.Map);
                if (!GoOn || r.Map >= LastMap) return;
                tries = 0;
                SkipTo(r.Map + 1);
            }
        }
    }

    /// <summary>
    /// One race of <paramref name="map"/> on a store set to that map and that bike (a fresh store otherwise,
    /// nothing bought or spent): how the autopilot's time compares with the rivals' on a given upgrade.
    /// </summary>
    public CareerRace Probe(int map, int vehicle, int level, int n)
    {
        var prefs = new Preferences(Path.Combine(DataDir, "prefs.json"));
        prefs.DeleteAll();
        prefs.SetInt("map", map);
        prefs.SetInt("IDVEHICLECURRENTUPGRADE", vehicle);
        prefs.SetInt("SELECTEDVEHICLEUPGRADE", vehicle);
        prefs.SetInt("KEYCURRENTLEVELUPGRADE", level);
        prefs.Save();
        _progressMap = map;
        _spend = false;
        return RaceOnce(n);
    }

    private bool _spend = true;

    /// <summary>Moves the store's progress map on, as the map selection of a player who skipped a map would.</summary>
    private void SkipTo(int map)
    {
        var prefs = new Preferences(Path.Combine(DataDir, "prefs.json"));
        prefs.SetInt("map", map);
        prefs.Save();
        _progressMap = map;
    }

    private CareerRace RaceOnce(int n)
    {
        using var rt = new Runtime(Content);
        // Map sections load on this thread, so they arrive on the same frames however busy the machine is:
        // a career is the same race by race on every run.
        rt.Assets.LoadOnCallingThread = true;
        var map = _progressMap;
        var o = new GameOptions { Headless = true, DataDir = DataDir, ContentDir = Content, Autopilot = true, Map = map };
        o.Extra["ads"] = "none";
        GameBoot.Start(rt, o);
        RunRecordMoto.random = new Random(Seed + n); // which recording each rival rides: the same career each time
        RaceReport.Current!.quitWhenDone = false; // the career presses on through the results itself
        var ui = UIManager.Instance!;
        var game = GameplayManager.Instance!;
        var vehicle = game.currentIDVehicleUpgrade;
        var level = game.currenLevelUpgrade;

        var results = ui.homePanel!.resultPanel!;
        var over = ui.gameOverPanel!;
        var gaveUp = false;
        var overFor = 0.0;
        var raceStart = rt.Time.realtimeSinceStartup;
        var frames = 0;
        var getSkin = ui.rectCanvas!.gameObject.GetComponentInChildren<GetSkinPanel>(true);
        var offerFor = 0.0;
        var rivals = new List<float>();
        while (true)
        {
            rt.Frame(Dt);
            if (rivals.Count == 0)
                rivals.AddRange(SceneObject.FindObjectsOfType<RunRecordMoto>().Where(b => b.recordDataMoto is not null).Select(b => MathF.Round(b.timeTarget, 2)).Order());
            // The win-skin offer asks for a video: a player who watches none says no, thanks.
            if (getSkin is not null && getSkin.gameObject.activeInHierarchy && getSkin.buttonContinue is { } no && no.gameObject.activeInHierarchy)
            {
                offerFor += Dt;
                if (offerFor > 1) { no.onClick.Invoke(); offerFor = 0; }
            }
            if (TraceEvery > 0 && (TraceMap == 0 || TraceMap == map) && frames % Math.Max(1, (int)Math.Round(TraceEvery / Dt)) == 0) Say?.Invoke(FormattableString.Invariant($"  t {frames * Dt:F1}: {Trace()}"));
            if (results.gameObject.activeInHierarchy && results.buttonNext!.gameObject.activeInHierarchy) break;
            if (over.gameObject.activeInHierarchy && !over.buttonRevive!.gameObject.activeInHierarchy)
            {
                overFor += Dt;
                if (overFor > 2) { gaveUp = true; Say?.Invoke(FormattableString.Invariant($"map {map}: crashed with no free revive left, the race is lost (after {rt.Time.realtimeSinceStartup - raceStart:F1} s, deaths {game.numberDie}, revive {over.buttonRevive!.gameObject.activeSelf}, video {over.buttonReviveVideo!.gameObject.activeSelf}, over self {over.gameObject.activeSelf})")); break; } // only a video would revive: a player without one replays
            }
            else overFor = 0;
            if (++frames * Dt > RaceLimit) { gaveUp = true; Say?.Invoke(FormattableString.Invariant($"map {map}: no finish after {RaceLimit:F0} s, the race is given up (time {rt.Time.realtimeSinceStartup - raceStart:F1}, results {results.gameObject.activeInHierarchy}, loading {ui.loadingPanel!.gameObject.activeSelf}, race {ui.gameplayPanel!.gameObject.activeInHierarchy}, scale {Time.timeScale}, screens {string.Join("|", ui.rectCanvas!.children.Where(c => c.gameObject.activeSelf).Select(c => c.gameObject.name))}, x {(game.player.Alive() ? game.player.transform.position.X : -1):F1}, {Blocked()})")); break; }
        }
        var place = 0;
        var won = false;
        var time = 0f;
        if (!gaveUp)
        {
            place = results.top + 1;
            won = results.top < GameplayManager.TOP_WIN || map == 1;
            time = GameBoot.ReportFields.TryGetValue("time", out var t) && t is float f ? f : 0f;
            if (GameBoot.ReportFields.TryGetValue("results", out var list) && list is List<Dictionary<string, object?>> rows)
                Say?.Invoke("finishers: " + string.Join(", ", rows.Select(x => FormattableString.Invariant($"{x["name"]} {x["time"]}"))));
            results.buttonNext!.onClick.Invoke();
            Until(rt, () => !results.IsPayingOut, 5);
        }
        else over.buttonBack!.onClick.Invoke();
        // Next (or home after a lost crash) leads to the garage, where the coins are spent.
        Until(rt, () => ui.garaPanel!.gameObject.activeInHierarchy || (ui.homePanel.gameObject.activeInHierarchy && !ui.loadingPanel!.gameObject.activeSelf), 10);
        if (!ui.garaPanel!.gameObject.activeInHierarchy)
        {
            ui.endMapPanel?.gameObject.SetActive(false);
            ui.homePanel.OnClickRace();
            Until(rt, () => ui.garaPanel.gameObject.activeInHierarchy, 5);
        }
        if (_spend) Spend(rt, game, ui.garaPanel.listLevelUpgradeUI!);
        _progressMap = game.Map;
        var row = new CareerRace(n, map, place, won, game.Money, vehicle, level, time, game.Map, rivals);
        PlayerPrefs.Save();
        return row;
    }

    /// <summary>
    /// Buys on the upgrade screen while the coins reach: the next level of the current bike, and once
    /// it is full the next vehicle; the screen is turned to the vehicle the buy is for, as a player would.
    /// </summary>
    private void Spend(Runtime rt, GameplayManager game, ListLevelUpgradeUI up)
    {
        for (var guard = 0; guard < 40; guard++)
        {
            var tables = game.Upgrades.listUpgradeData;
            var v = game.currentIDVehicleUpgrade;
            var l = game.currenLevelUpgrade;
            var levels = tables[v].listStatUpgradeByLevel;
            var full = l + 1 >= levels.Length;
            if (full && v + 1 >= tables.Count) return;
            var price = full ? levels[^1].priceUpgrade : levels[l].priceUpgrade;
            if (game.Money < price) return;
            var view = full ? v + 1 : v;
            if (up.currentVehicleSelect != view)
            {
                up.SwitchViewVehicle(view - up.currentVehicleSelect);
                Frames(rt, 1.2);
            }
            if (full) up.buttonUnlock!.onClick.Invoke();
            else up.upgradeCoin!.onClick.Invoke();
            Frames(rt, 1.2);
            if (game.currentIDVehicleUpgrade == v && game.currenLevelUpgrade == l)
            {
                Say?.Invoke(FormattableString.Invariant($"the upgrade screen refused a buy of {price} with {game.Money} coins (vehicle {v} level {l})"));
                return;
            }
        }
    }

    /// <summary>What the autopilot saw in its way at the end of a race given up.</summary>
    private static string Blocked()
    {
        var a = SceneObject.FindObjectsOfType<Autopilot>().FirstOrDefault();
        if (a is null) return "no autopilot";
        var rb = a.controller?.moto;
        return FormattableString.Invariant($"autopilot blocked by {a.blockedBy?.gameObject.name ?? "nothing"}, inputs {a.last}, bike at {(rb is null ? "-" : rb.position.ToString())}, enabled {a.isActiveAndEnabled}");
    }

    /// <summary>The only map traced (CAREER_TRACE_MAP=N); 0 for every map.</summary>
    private static readonly int TraceMap = int.TryParse(Environment.GetEnvironmentVariable("CAREER_TRACE_MAP"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var m) ? m : 0;

    /// <summary>Where the player's bike is and what the autopilot does, for a trace line.</summary>
    private static string Trace()
    {
        var a = SceneObject.FindObjectsOfType<Autopilot>().FirstOrDefault();
        var rb = a?.controller?.moto;
        if (a is null || rb is null) return "no bike";
        return FormattableString.Invariant($"x {rb.position.X:F1} y {rb.position.Y:F1} v ({rb.velocity.X:F1}, {rb.velocity.Y:F1}) angle {AutopilotBrain.Wrap(rb.rotation):F0} {a.last}{(a.controller!.tf > 0 ? " air" : "")}{(a.blockedBy is { } b ? " blocked by " + b.gameObject.name : "")}{(a.brain.TakingRunUp ? " run-up" : "")}{(a.brain.StuckTries > 0 ? " tries " + a.brain.StuckTries : "")}");
    }

    private static void Frames(Runtime rt, double seconds)
    {
        for (var i = 0; i < seconds / Dt; i++) rt.Frame(Dt);
    }

    private static void Until(Runtime rt, Func<bool> done, double seconds)
    {
        for (var i = 0; i < seconds / Dt && !done(); i++) rt.Frame(Dt);
    }

    /// <summary>The races as CSV: race, map, place, won, coins, vehicle, level, time, reached, and the rivals' set times (fastest first, ';' between).</summary>
    public string Csv() => Csv(Races);

    public static string Csv(IEnumerable<CareerRace> races)
    {
        var sb = new StringBuilder("race,map,place,won,coins,vehicle,level,time,reached,rivals\n");
        foreach (var r in races)
            sb.Append(string.Create(CultureInfo.InvariantCulture, $"{r.Race},{r.Map},{r.Place},{(r.Won ? 1 : 0)},{r.Coins},{r.Vehicle},{r.Level},{r.Time:F2},{r.Reached},{string.Join(";", r.Rivals.Select(t => t.ToString("F2", CultureInfo.InvariantCulture)))}\n"));
        return sb.ToString();
    }
}
