using System.Globalization;
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// The race flow of the game state: what happens at application start (home screen or the first
/// map at once), building a race (map root and first section, background, the player's bike, the
/// start-of-race offer, countdown, equipped power-ups), respawning after a revive, replaying,
/// advancing, skipping and tearing a race down. Every switch between a menu and a race goes
/// through the loading screen, which runs the switch once the view is covered. One per game state
/// (<see cref="GameplayManager.RaceFlow"/>), so one per runtime; its subscriptions end with the game
/// state's object (<paramref name="owner"/>).
/// </summary>
public sealed partial class RaceFlow(GameplayManager owner, ProgressStore progress, SkinOwnership skins, DataErrorLog errors)
{
    /// <summary>Asset path of the player's bike for a vehicle skin.</summary>
    public const string BikePathFormat = "Moto/moto {0}";

    /// <summary>Every map root and every player bike is created under this container.</summary>
    [NonSerialized] public Transform? parent;
    /// <summary>The player's current bike and rider; replaced on every respawn.</summary>
    [NonSerialized] public PlayerManager? player;
    /// <summary>The current map root.</summary>
    [NonSerialized] public MapManager? map;
    /// <summary>The camera rig that follows the player during a race.</summary>
    [NonSerialized] public CameraRig? cam;
    /// <summary>The race camera's orthographic size at start; restored at every map load and spawn.</summary>
    [NonSerialized] public float camSize = 5f;
    [NonSerialized] public AudioMixerSnapshot? snapGamePlay;
    /// <summary>The update check may run once more (set at start and after every applied fetch).</summary>
    [NonSerialized] public bool _checkUpdate;

    /// <summary>The store page: the numeric store id on iOS, the application identifier elsewhere.</summary>
    public static string AppStoreId = "6450000000";
    public static string ApplicationIdentifier = "com.motokestrel.game";

    private bool _raceFlowStarted;

    // ---------------- start ----------------

    /// <summary>
    /// Creation of the race flow, then the application start: the race camera, the race container,
    /// the screens, the hooks between them; then the home screen and the start action on the loading
    /// screen, or the error screen when shipped data is broken. Called once after the persistent objects exist.
    /// </summary>
    public void StartRaceFlow(GameOptions options)
    {
        if (_raceFlowStarted) return;
        _raceFlowStarted = true;
        _checkUpdate = true;
        Action onFetched = () =>
        {
            GameServices.Find<IRaceRivals>()?.DropTimeScales();
            _checkUpdate = true;
        };
        FirebaseManager.loadConfigSuccess += onFetched;
        owner.BindToLifetime(System.Reactive.Disposables.Disposable.Create(() => FirebaseManager.loadConfigSuccess -= onFetched));

        var rt = Runtime.Current!;
        BikeAssets.Register(rt.Assets);
        BikeLayers.Ensure();
        cam = RaceCamera.Ensure();
        camSize = cam.gameCamera?.orthographicSize ?? camSize;
        var container = new SceneObject("Race");
        parent = container.transform;
        snapGamePlay = AudioManager.Instance?.audioMixed?.FindSnapshot("Race");
        _ = BackGroundManager.Instance;

        var ui = ScreenBuilder.Build();
        RaceFlowServices.Register(rt, owner, ui);
        ReadPowerUpStartGame();

        if (!errors.DataIsValid)
        {
            RaceReport.DataBroken(errors.DataErrors);
            ui.ShowDataErrors(errors.DataErrors);
            return;
        }

        // Application start.
        ui.SetStateHomePanel(true, false);
        var startMap = options.Map;
        RxManager.loadingScreen.Publish(startMap > 0 ? () => StartAtMap(startMap) : StartAction);
        RxManager.respawnPlayer.SubscribeBound(owner, _ => PlayerRespawn());
        RxManager.nextMap.SubscribeBound(owner, _ => NextMap());
        RxManager.clickPlayAgain.SubscribeBound(owner, _ => PlayAgain());
    }

    /// <summary>The start action: the first maps start at once, later ones wait on the home screen.</summary>
    public void StartAction()
    {
        if (progress.Map == 1) progress.Map = 1; // the key exists from the first run on
        if (progress.Map < TuningValues.LEVEL_START_HOME)
        {
            UIManager.Instance?.SetStateHomePanel(false, false);
            LoadMapAt(progress.Map);
        }
        else UIManager.Instance?.SetStateHomePanel(true, false);
        Time.targetFrameRate = 60;
    }

    /// <summary>The start action of a run asked to begin on one map (the command line's map).</summary>
    private void StartAtMap(int m)
    {
        if (progress.Map == 1) progress.Map = 1;
        UIManager.Instance?.SetStateHomePanel(false, false);
        LoadMapAt(m);
        Time.targetFrameRate = 60;
    }

    // ---------------- building a race ----------------

    /// <summary>Builds and starts a race on <paramref name="map"/>.</summary>
    public void LoadMapAt(int map)
    {
        GameServices.Find<IRaceRivals>()?.ClearDrawn();
        if (map == progress.Map) FirebaseManager.LogLevelStart(map);
        else FirebaseManager.LogLevelReplay(map);
        progress.numberDie = 0;
        SizeCamera();
        progress.SetIsPlayingMap(map);

        var assets = Runtime.Current?.Assets;
        SceneObject? template = null;
        string? loadError = null;
        assets?.TryLoad(MapManager.MapPath(map), out template, out loadError);
        if (assets is not null && (loadError is not null || template is not null))
        {
            // Checked before anything of the race enters a scene: a broken map or bike must not reach the physics.
            var problems = loadError is not null
                ? new List<string> { $"{RaceContent.FileOf(MapManager.MapPath(map))}: the map root could not be loaded ({loadError})" }
                : RaceContent.Check(assets, map, template!, BikePath());
            if (problems.Count > 0)
            {
                ContentBroken(map, problems);
                return;
            }
        }
        var root = template is null ? null : SceneObject.Instantiate(template, parent);
        this.map = root?.GetComponent<MapManager>();
        if (this.map is null)
        {
            MapMissing(map, root);
            return;
        }
        this.map.setStartMap(map);
        var ui = UIManager.Instance;
        ui?.SetStateGameplayPanel(true);
        BackGroundManager.Instance?.LoadBackGround(this.map.backGroundId);
        var start = this.map.startPoint?.startPoint ?? this.map.startPoint?.transform ?? this.map.transform;
        CreatePlayer(start.position);
        Runtime.Current?.Assets.UnloadUnusedAssets();
        RxManager.loadMap.Publish(map);

        // The start-of-race offer, when the map has one and the offer popup exists.
        if (_dictPowerUpStartGame.TryGetValue(progress.IsPlayingMap, out var offered) && ui is not null && ui.HasScreen(UIManager.Screen.PowerUpPopup))
            ui.ShowPopupBuyPowerUp(offered, true, () => LoadMapDone(map), _levelFreePowerUp.Contains(progress.IsPlayingMap));
        else LoadMapDone(map);
    }

    /// <summary>Broken race content: the data-error screen names the files, and a one-map headless run ends with them in its report.</summary>
    private void ContentBroken(int map, List<string> problems)
    {
        this.map = null;
        foreach (var p in problems) errors.ReportDataError(p);
        Log.Error(FormattableString.Invariant($"Map {map} cannot be played: its content is broken."));
        RaceReport.DataBroken(errors.DataErrors);
        UIManager.Instance?.ShowDataErrors(errors.DataErrors);
    }

    /// <summary>A map that cannot be loaded: said once in the log and on screen, and the player is back home.</summary>
    private void MapMissing(int map, SceneObject? root)
    {
        if (root.Alive()) SceneObject.Destroy(root);
        Log.Error(FormattableString.Invariant($"Map {map} cannot be played: '{MapManager.MapPath(map)}' is missing or has no MapManager."));
        RxManager.ActionNotice.Publish(FormattableString.Invariant($"Map {map} is not available"));
        RaceReport.MapMissing(map);
        UIManager.Instance?.SetStateGameplayPanel(false);
        UIManager.Instance?.SetStateHomePanel(true, false);
    }

    /// <summary>The end of a map load: the timer starts, the countdown runs, handling and power-ups are applied.</summary>
    public void LoadMapDone(int map)
    {
        RxManager.resetTime.Publish(true);
        UIManager.Instance?.OpenCountDown();
        CheckAndEquipPowerUp();
    }

    /// <summary>Applies the handling of the current upgrade level and equips the power-ups the stock still holds.</summary>
    public void CheckAndEquipPowerUp()
    {
        if (!player.Alive()) return;
        player.ApplyStatHandling();
        if (progress.NumberOfMagnet > 0) { progress.NumberOfMagnet--; progress.cacheMagnet = true; }
        if (progress.NumberOfCashNitro > 0) { progress.NumberOfCashNitro--; progress.cacheCashNitro = true; }
        if (progress.NumberOfStartNitro > 0) { progress.NumberOfStartNitro--; progress.cacheStartNitro = true; }
        if (progress.NumberOfSuperSpin > 0) { progress.NumberOfSuperSpin--; progress.cacheSuperSpin = true; }
        player.EquipPowerUp(progress.cacheMagnet, progress.cacheStartNitro, progress.cacheSuperSpin, progress.cacheCashNitro);
    }

    private void SizeCamera()
    {
        if (cam is null) return;
        if (cam.gameCamera is not null) cam.gameCamera.orthographicSize = camSize;
        cam.CalculateScreenSize();
    }

    /// <summary>Spawns the player's bike (of the current vehicle skin) with its root at <paramref name="position"/>.</summary>
    public void CreatePlayer(Vector2 position)
    {
        if (cam is not null) cam.followHorizontal = cam.followVertical = true;
        RxManager.clearNitro.Publish(true);
        SizeCamera();
        player = BikeAssets.Spawn(BikePath(warn: true), parent, position);
        if (player is not null)
        {
            if (cam is not null && player.playerSimulator?.playerTarget is { } target)
            {
                cam.MoveCameraInstantlyToPosition(target.position);
                cam.RemoveAllCameraTargets();
                cam.AddCameraTarget(target, 1f, 1f, 0f);
            }
            GameServices.Find<IPlayerBikeSetup>()?.PlayerCreated(player);
        }
        snapGamePlay?.TransitionTo(1f);
        GameServices.Find<IRaceSkinTrial>()?.AllowRandomSkin();
        progress.IsFinishMap = false;
    }

    /// <summary>The asset of the player's bike: the current vehicle skin's, or skin 0's when that skin has none.</summary>
    private string BikePath(bool warn = false)
    {
        var skin = GameServices.Find<IRaceSkinTrial>()?.RaceSkin ?? skins.GetCurrentSkinID();
        var path = string.Format(CultureInfo.InvariantCulture, BikePathFormat, skin);
        var assets = Runtime.Current?.Assets;
        if (assets is not null && !assets.Exists(path) && skin != 0)
        {
            if (warn) Log.Warning($"No bike asset '{path}' for skin {skin}; the bike of skin 0 is ridden.");
            path = string.Format(CultureInfo.InvariantCulture, BikePathFormat, 0);
        }
        return path;
    }

    /// <summary>After a revive: the bike goes, the current section starts afresh, a new bike stands at the last checkpoint.</summary>
    public void PlayerRespawn()
    {
        if (player.Alive()) player.Destroy();
        if (!map.Alive()) return;
        map.reLoadCurrenCheckPoint();
        CreatePlayer(map.GetPlayerPosition());
    }

    /// <summary>Respawn at the last checkpoint; the race goes on.</summary>
    public void Revive()
    {
        RxManager.respawnPlayer.Publish(true);
        UIManager.Instance?.SetStateGameplayPanel(true);
        FirebaseManager.LogLevelRevive(progress.IsPlayingMap);
    }

    /// <summary>Restarts the map being played through the loading screen.</summary>
    public void PlayAgain()
    {
        var m = progress.IsPlayingMap;
        DestroyMap();
        RxManager.loadingScreen.Publish(() => LoadMapAt(m));
    }

    /// <summary>Advances the progress and loads the next map at once.</summary>
    public void NextMap()
    {
        AddMap();
        UIManager.Instance?.SetStateGameOverPanel(false);
        DestroyMap();
        LoadMapAt(progress.IsPlayingMap + 1);
    }

    public void SkipMap()
    {
        FirebaseManager.LogLevelSkip(progress.IsPlayingMap);
        NextMap();
    }

    /// <summary>One map further, when the map played is the highest reached.</summary>
    public void AddMap()
    {
        if (progress.IsPlayingMap == progress.Map) progress.Map = progress.Map + 1;
    }

    /// <summary>Removes the map root and the player's bike.</summary>
    public void DestroyMap()
    {
        if (map.Alive()) SceneObject.Destroy(map.gameObject);
        if (player.Alive()) player.Destroy();
    }

    public void RemoveCachePowerUp()
    {
        progress.cacheMagnet = false;
        progress.cacheStartNitro = false;
        progress.cacheSuperSpin = false;
        progress.cacheCashNitro = false;
    }

    /// <summary>The garage's play: the progress map through the loading screen, or "Coming Soon!" past the last map.</summary>
    public void PlayProgressMap()
    {
        if (progress.Map > progress.MAX_MAP)
        {
            CommingSoon();
            return;
        }
        CheckInternetPlayMap(() => RxManager.loadingScreen.Publish(() =>
        {
            UIManager.Instance?.SetStateGaraPanel(false);
            UIManager.Instance?.SetStateHomePanel(false, false);
            RemoveCachePowerUp();
            LoadMapAt(progress.Map);
        }));
    }

    // ---------------- network, store, versions ----------------

    public const string NoInternetNotice = "Please check your internet connection and try again";
    public const string ComingSoonNotice = "Coming Soon!";

    /// <summary>Runs <paramref name="connected"/> only when the device has network; otherwise says so.</summary>
    public void CheckInternet(Action? connected)
    {
        if (Device.internetReachability == NetworkReachability.NotReachable)
        {
            RxManager.ActionNotice.Publish(NoInternetNotice);
            return;
        }
        connected?.Invoke();
    }

    /// <summary>Starting a map needs network only after repeated interstitial failures.</summary>
    public void CheckInternetPlayMap(Action? connected)
    {
        if (progress.NumberInterFail >= TuningValues.NUMBER_MAP_CHECK_INTERNET) CheckInternet(connected);
        else connected?.Invoke();
    }

    public void CommingSoon()
    {
        RxManager.ActionNotice.Publish(ComingSoonNotice);
        UIManager.Instance?.ShowMoreGame();
    }

    /// <summary>The application's version text.</summary>
    public static string ApplicationVersion()
    {
        var asm = typeof(GameplayManager).Assembly;
        var info = (System.Reflection.AssemblyInformationalVersionAttribute?)Attribute.GetCustomAttribute(asm, typeof(System.Reflection.AssemblyInformationalVersionAttribute));
        var v = info?.InformationalVersion ?? asm.GetName().Version?.ToString(3) ?? "1.0.0";
        var plus = v.IndexOf('+');
        return plus >= 0 ? v[..plus] : v;
    }

    /// <summary>Opens the forced or the optional update prompt when the remote settings list this version; once between two fetches.</summary>
    public void CheckUpdateVersion() => CheckUpdateVersion(OperatingSystem.IsAndroid(), ApplicationVersion());

    public void CheckUpdateVersion(bool android, string version)
    {
        if (!_checkUpdate) return;
        var text = "," + TuningValues.VersionToken(android, version) + ",";
        Log.Info(text);
        var ui = UIManager.Instance;
        if (TuningValues.FORCE_VERSION.Contains(text, StringComparison.Ordinal)) ui?.screens.GetValueOrDefault(UIManager.Screen.ForceUpdate)?.Invoke(true);
        else if (TuningValues.LEGACY_VERSION.Contains(text, StringComparison.Ordinal)) ui?.screens.GetValueOrDefault(UIManager.Screen.LegacyUpdate)?.Invoke(true);
        _checkUpdate = false;
    }

    /// <summary>The store address of the application for a platform.</summary>
    public static string StoreAddress(bool ios) => ios
        ? "itms-apps://itunes.apple.com/app/id" + AppStoreId
        : "market://details?id=" + Uri.EscapeDataString(ApplicationIdentifier);

    public void GoToStore() => Device.OpenURL(StoreAddress(OperatingSystem.IsIOS()));
}
