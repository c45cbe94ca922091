using System.Collections;
using System.Globalization;
using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>What the map needs of the race display's mini map: the stretch to show and the removal of the rivals' markers.</summary>
public interface IMiniMap
{
    void SetStartPoint(Transform start, Transform end);
    void RemoveAllBot();
}

/// <summary>
/// Root of a map: the start and end points, the background choice and the chain of sections, one
/// per checkpoint, each loaded when needed. Section 0 loads with the map; each later one loads in
/// the background when the player passes the preload trigger before its checkpoint; the section the
/// player is in is replaced by a fresh copy on respawn, so that its hazards and mechanisms start
/// over. The number of checkpoints reached is also the index of the section the player is in.
/// </summary>
public class MapManager : Component
{
    /// <summary>Asset path of map <c>{0}</c>'s root.</summary>
    public const string MapPathFormat = "Map/Map {0}";
    /// <summary>Asset path of section <c>{1}</c> of map <c>{0}</c>.</summary>
    public const string SectionPathFormat = "CheckPoint/Map {0}/Checkpoint{1}";

    /// <summary>Which background the map uses.</summary>
    public int backGroundId = 1;
    public StartPoint? startPoint;
    public EndPointScript? endPoint;
    /// <summary>The map's number, set by <see cref="setStartMap"/>.</summary>
    [NonSerialized] public int mapNumber;
    /// <summary>Checkpoints reached in this attempt, in order, each once.</summary>
    [NonSerialized] public List<CheckpointControl> listCheckPointControl = new();
    /// <summary>Section index → the loaded instance of that section.</summary>
    [NonSerialized] public Dictionary<int, SceneObject> dictCheckPoint = new();
    /// <summary>The race display's mini map, when there is one.</summary>
    [NonSerialized] public IMiniMap? miniMap;

    public static string MapPath(int map) => string.Format(CultureInfo.InvariantCulture, MapPathFormat, map);
    public static string SectionPath(int map, int section) => string.Format(CultureInfo.InvariantCulture, SectionPathFormat, map, section);

    /// <summary>
    /// The pictures and sounds a map's root and sections name (terrain, hazards, mechanisms, coins, and the
    /// sounds of saws, rockets and crates): a section does not load without them.
    /// </summary>
    public static void RegisterAssets(Runtime rt)
    {
        TerrainArt.Register(rt.Assets);
        HazardArt.Register(rt.Assets);
        CoinArt.Register(rt.Assets);
        if (!rt.Assets.Exists(Art.SoundPaths.SawWhirr)) Art.SoundLibrary.Register(rt);
    }

    protected override void OnCreated()
    {
        MapLayers.Ensure();
        if (Runtime.Current is { } rt) RegisterAssets(rt);
        miniMap = GameServices.Find<IRaceMiniMap>()?.MiniMap; // none in a bare race
        RxManager.saveCheckpoint.SubscribeBound(this, AddCheckPointControl);
        RxManager.preloadCheckpoint.SubscribeBound(this, PreLoadNextCheckPoint);
        if (startPoint is null) startPoint = GetComponentInChildren<StartPoint>(includeInactive: true);
        if (miniMap is not null && startPoint is not null && endPoint is not null)
            miniMap.SetStartPoint(startPoint.startPoint ?? startPoint.transform, endPoint.transform);
    }

    protected override void OnDestroyed() => miniMap?.RemoveAllBot();

    /// <summary>Starts the map: remembers its number, forgets reached checkpoints and sections, loads section 0 at once.</summary>
    public void setStartMap(int map)
    {
        mapNumber = map;
        listCheckPointControl.Clear();
        dictCheckPoint.Clear();
        LoadCheckPointIndex(0);
        // Once started (number set, section 0 placed), the rivals are put in.
        GameServices.Find<IRaceRivals>()?.PlaceIn(this);
    }

    /// <summary>Number of checkpoints reached (0 before the first).</summary>
    public int GetCurrentCheckPoint() => listCheckPointControl.Count;

    /// <summary>The spawn point of the last checkpoint reached, or the map's start when none was.</summary>
    public Microsoft.Xna.Framework.Vector2 GetPlayerPosition()
    {
        if (listCheckPointControl.Count > 0)
        {
            var last = listCheckPointControl[^1];
            var spawn = last.pointSpawn ?? (last.Alive() ? last.transform : null);
            if (spawn is not null) return spawn.position;
        }
        var sp = startPoint?.startPoint ?? startPoint?.transform;
        return sp?.position ?? transform.position;
    }

    /// <summary>Replaces the section the player is in by a fresh copy.</summary>
    public void reLoadCurrenCheckPoint()
    {
        var i = GetCurrentCheckPoint();
        if (dictCheckPoint.TryGetValue(i, out var old))
        {
            // Out of the simulation at once; the object itself goes at the end of the frame.
            if (old.Alive())
            {
                old.SetActive(false);
                SceneObject.Destroy(old);
            }
            dictCheckPoint.Remove(i);
        }
        LoadCheckPointIndex(i);
    }

    public void AddCheckPointControl(CheckpointControl c)
    {
        if (!listCheckPointControl.Contains(c)) listCheckPointControl.Add(c);
    }

    /// <summary>Loads, in the background, the section after the one the player is in (the checkpoint passed in is not needed).</summary>
    public void PreLoadNextCheckPoint(CheckpointControl c)
    {
        var i = GetCurrentCheckPoint() + 1;
        if (!dictCheckPoint.ContainsKey(i)) LoadAsyncCheckPointIndex(i);
    }

    /// <summary>Loads section <paramref name="i"/> at once, unless it is loaded already.</summary>
    public void LoadCheckPointIndex(int i)
    {
        if (dictCheckPoint.ContainsKey(i)) return;
        var assets = Runtime.Current?.Assets;
        if (assets is null) return;
        // A map may simply have no section here: that is not worth a message.
        assets.TryLoad<SceneObject>(SectionPath(mapNumber, i), out var section, out _);
        InstanCheckPoint(section, i);
    }

    /// <summary>Starts a background load of section <paramref name="i"/>; it is placed in the map on a later frame.</summary>
    public void LoadAsyncCheckPointIndex(int i)
    {
        var assets = Runtime.Current?.Assets;
        if (assets is null || !isActiveAndEnabled) return;
        var path = SectionPath(mapNumber, i);
        if (!assets.Exists(path)) return;
        StartSequence(LoadAsyncSection(assets.LoadAsync(path), i));
    }

    private IEnumerator LoadAsyncSection(AssetRequest request, int i)
    {
        while (!request.isDone) yield return null;
        InstanCheckPoint(request.asset as SceneObject, i);
    }

    /// <summary>Places a loaded section under the map root; a missing one, or one already placed, is dropped.</summary>
    public void InstanCheckPoint(SceneObject? section, int i)
    {
        if (section is null || dictCheckPoint.ContainsKey(i)) return;
        var o = SceneObject.Instantiate(section, transform);
        dictCheckPoint[i] = o;
    }
}
