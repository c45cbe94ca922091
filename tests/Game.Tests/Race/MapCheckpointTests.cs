/*
 * Runs the MapManager of shipped maps and checks which sections are in dictCheckPoint after
 * preloads, reached checkpoints and respawns. Section k lies behind checkpoint k, and that
 * checkpoint object belongs to section k - 1. Most tests load a map, run a few frames so section 0
 * is there, and then send a checkpoint through RxManager.preloadCheckpoint and
 * RxManager.saveCheckpoint. A preloaded section arrives on a later frame, so Settle has to run
 * before a test reads it. The trigger tests call OnTriggerEnter2D directly, without physics.
 */
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Game.Tests.Race;

/// <summary>Sections of a shipped map loaded ahead, reached checkpoints and the reload of the current section on respawn.</summary>
public sealed class MapCheckpointTests : GameTestBase
{
    /// <summary>
    /// Works on an instantiated copy, so the template in the asset store is not the object being
    /// changed. Callers run Frames before they read dictCheckPoint.
    /// </summary>
    private MapManager LoadMap(int number)
    {
        TerrainArt.Register(Rt.Assets);
        var template = Rt.Assets.Load<SceneObject>(MapManager.MapPath(number))!;
        var map = SceneObject.Instantiate(template).GetComponent<MapManager>()!;
        map.setStartMap(number);
        return map;
    }

    private void Frames(int n = 3)
    {
        for (var i = 0; i < n; i++) Rt.Frame(1.0 / 60);
    }

    /// <summary>Lets background loads arrive (they complete on a later frame, read on a worker).</summary>
    private void Settle()
    {
        // Workers may be busy with other tests' loads: wait by the clock, not by a count of frames.
        var until = DateTime.UtcNow.AddSeconds(10);
        // Gives up after 10 seconds without failing; a section still missing then shows up in the
        // caller's own asserts. The sleep leaves the workers time to read, and the two frames
        // afterwards let the map act on what arrived last.
        while (Rt.Assets.Pending > 0 && DateTime.UtcNow < until)
        {
            Rt.Frame(1.0 / 60);
            Thread.Sleep(1);
        }
        Frames(2);
    }

    /// <summary>
    /// Takes the section that holds the checkpoint, which is k - 1: checkpoint 3 is looked up in
    /// section 2.
    /// </summary>
    private static CheckpointControl Checkpoint(SceneObject section, int k) =>
        section.transform.Find("cp" + k)!.gameObject.GetComponent<CheckpointControl>()!;

    /// <summary>Reaches checkpoint k the way the game does: the preload trigger before it, then the checkpoint.</summary>
    private void Reach(MapManager map, int k)
    {
        // Section k - 1 must be loaded already, so checkpoints are reached in rising order:
        // Reach(map, 2) reads the section that Reach(map, 1) brought in. Settling between the two
        // events makes sure section k is there before its checkpoint counts as reached.
        var holder = map.dictCheckPoint[k - 1];
        RxManager.preloadCheckpoint.OnNext(Checkpoint(holder, k));
        Settle();
        RxManager.saveCheckpoint.OnNext(Checkpoint(holder, k));
    }

    [Fact]
    public void Respawn_before_the_first_checkpoint_replaces_section_0_and_starts_at_the_start()
    {
        var map = LoadMap(1);
        Frames();
        // Kept so that the old copy can be told from the new one, which takes over the same key.
        var first = map.dictCheckPoint[0];
        map.reLoadCurrenCheckPoint();
        Frames();

        Assert.Equal(0, map.GetCurrentCheckPoint());
        Assert.False(first.Alive());
        Assert.True(map.dictCheckPoint[0].Alive());
        Assert.NotSame(first, map.dictCheckPoint[0]);
        // No checkpoint has been reached, so the place to respawn falls back to the map's start
        // point.
        Assert.Equal(map.startPoint!.transform.position, map.GetPlayerPosition());
    }

    [Fact]
    public void Respawn_after_checkpoint_2_replaces_only_section_2_and_starts_at_its_spawn()
    {
        var map = LoadMap(1);
        Frames();
        Reach(map, 1);
        Reach(map, 2);
        // Only preloads section 3 and does not reach checkpoint 3, so the respawn happens with a
        // loaded section on either side of the current one.
        RxManager.preloadCheckpoint.OnNext(Checkpoint(map.dictCheckPoint[2], 3));
        Settle();
        Assert.Equal(new[] { 0, 1, 2, 3 }, map.dictCheckPoint.Keys.Order());
        // A copy of the dictionary is needed, because the respawn replaces the entry in the map's
        // own one.
        var before = map.dictCheckPoint.ToDictionary(p => p.Key, p => p.Value);
        var cp2 = map.listCheckPointControl[^1];

        map.reLoadCurrenCheckPoint();
        Frames();

        Assert.Equal(2, map.GetCurrentCheckPoint());
        Assert.Same(before[0], map.dictCheckPoint[0]);
        Assert.Same(before[1], map.dictCheckPoint[1]);
        Assert.Same(before[3], map.dictCheckPoint[3]);
        Assert.False(before[2].Alive());
        Assert.NotSame(before[2], map.dictCheckPoint[2]);
        // The checkpoint reached last lies in the section before, so its spawn point survives.
        Assert.True(cp2.Alive());
        Assert.Equal(cp2.pointSpawn!.position, map.GetPlayerPosition());
        // The fresh copy brings its own checkpoint back open.
        var fresh = Checkpoint(map.dictCheckPoint[2], 3);
        // An open checkpoint has isTrigger false, chuaCheck shown and daCheck hidden; reaching it
        // turns all three round.
        Assert.False(fresh.isTrigger);
        Assert.True(fresh.chuaCheck!.activeSelf);
        Assert.False(fresh.daCheck!.activeSelf);
    }

    [Fact]
    public void Sections_load_in_the_order_reached_and_a_preload_of_a_loaded_section_loads_nothing()
    {
        var map = LoadMap(2);
        Frames();
        Assert.Equal(new[] { 0 }, map.dictCheckPoint.Keys);
        var cp1 = Checkpoint(map.dictCheckPoint[0], 1);
        RxManager.preloadCheckpoint.OnNext(cp1);
        Assert.Single(map.dictCheckPoint); // arrives on a later frame
        Settle();
        Assert.Equal(new[] { 0, 1 }, map.dictCheckPoint.Keys.Order());
        var section1 = map.dictCheckPoint[1];

        RxManager.preloadCheckpoint.OnNext(cp1);
        Settle();
        Assert.Same(section1, map.dictCheckPoint[1]);
        // Counts the children in the scene as well, because a section loaded twice would still
        // fill just one key of the dictionary.
        Assert.Equal(2, map.transform.children.Count(t => t.gameObject.name.StartsWith("Checkpoint", StringComparison.Ordinal)));

        RxManager.saveCheckpoint.OnNext(cp1);
        RxManager.saveCheckpoint.OnNext(cp1);
        // Reaching the same checkpoint twice adds one entry, so the last entry stays the latest
        // one reached.
        Assert.Single(map.listCheckPointControl);
        RxManager.preloadCheckpoint.OnNext(Checkpoint(section1, 2));
        Settle();
        Assert.Equal(new[] { 0, 1, 2 }, map.dictCheckPoint.Keys.Order());
    }

    [Fact]
    public void A_section_arriving_after_a_respawn_loaded_it_at_once_is_dropped()
    {
        var map = LoadMap(1);
        Frames();
        var cp1 = Checkpoint(map.dictCheckPoint[0], 1);
        RxManager.preloadCheckpoint.OnNext(cp1);   // section 1 starts loading in the background
        RxManager.saveCheckpoint.OnNext(cp1);
        map.reLoadCurrenCheckPoint();              // respawn: section 1 is loaded at once
        var kept = map.dictCheckPoint[1];
        Settle();
        // The late background copy must not take the place of the one the respawn put in, since
        // the player is already riding on that.
        Assert.Same(kept, map.dictCheckPoint[1]);
        // Asks for Alive so that a destroyed copy still among the children is not counted.
        Assert.Equal(1, map.transform.children.Count(t => t.gameObject.name == "Checkpoint1(Clone)" && t.gameObject.Alive()));
    }

    [Fact]
    public void A_section_that_does_not_exist_is_skipped_without_a_message()
    {
        var map = LoadMap(1);
        Frames();
        // 42 goes through the immediate load and 43 through the background load, so a logged name
        // tells which of the two complained.
        map.LoadCheckPointIndex(42);
        map.LoadAsyncCheckPointIndex(43);
        Settle();
        Assert.False(map.dictCheckPoint.ContainsKey(42));
        Assert.False(map.dictCheckPoint.ContainsKey(43));
        lock (Logged) Assert.DoesNotContain(Logged, e => e.Message.Contains("Checkpoint42", StringComparison.Ordinal) || e.Message.Contains("Checkpoint43", StringComparison.Ordinal));
    }

    /// <summary>
    /// Carries nothing but a tag and a collider, which is enough to play the rider, the bike or a
    /// rival in a direct handler call.
    /// </summary>
    private static Collider2D Toucher(string tag)
    {
        var o = new SceneObject("toucher") { tag = tag };
        return o.AddComponent<BoxCollider2D>();
    }

    [Fact]
    public void A_checkpoint_is_reached_once_by_the_player_and_never_by_a_rival()
    {
        var map = LoadMap(1);
        Frames();
        var cp = Checkpoint(map.dictCheckPoint[0], 1);
        var saved = new List<CheckpointControl>();
        // RxManager's streams are static and outlive the test, so the subscription is dropped with
        // it.
        using var sub = RxManager.saveCheckpoint.SubscribeSafe(saved.Add);

        cp.OnTriggerEnter2D(Toucher("Bot"));
        cp.OnTriggerEnter2D(Toucher("MotorBot"));
        Assert.Empty(saved);
        Assert.True(cp.chuaCheck!.activeSelf);

        // The rider and the bike have separate colliders and tags, so one pass can enter twice;
        // the first entry must close the checkpoint to the second.
        cp.OnTriggerEnter2D(Toucher("Player"));
        cp.OnTriggerEnter2D(Toucher("Motor")); // the same bike's wheels a moment later
        Assert.Equal(new[] { cp }, saved);
        Assert.True(cp.isTrigger);
        Assert.False(cp.chuaCheck.activeSelf);
        Assert.True(cp.daCheck!.activeSelf);
        Assert.False(cp.cl!.enabled);
        Assert.Equal(1, map.GetCurrentCheckPoint());
    }

    [Fact]
    public void A_preload_trigger_fires_once_for_the_player_and_hides()
    {
        var map = LoadMap(1);
        Frames();
        var cp = Checkpoint(map.dictCheckPoint[0], 1);
        var trigger = cp.triggerPreloadCheckPoint!;
        Assert.Same(cp, trigger.checkPoint);
        var sent = new List<CheckpointControl>();
        using var sub = RxManager.preloadCheckpoint.SubscribeSafe(sent.Add);
        trigger.OnTriggerEnter2D(Toucher("Bot"));
        Assert.Empty(sent);
        trigger.OnTriggerEnter2D(Toucher("Player"));
        // The direct call gets through although the trigger is hidden by now, so the handler
        // itself has to refuse a second firing.
        trigger.OnTriggerEnter2D(Toucher("Player"));
        Assert.Equal(new[] { cp }, sent);
        Assert.False(trigger.gameObject.activeSelf);
    }

    [Fact]
    public void A_loop_switches_its_halves_when_the_player_goes_over_the_top_and_not_for_a_rival()
    {
        var map = LoadMap(4);
        Frames();
        var sw = map.dictCheckPoint[0].GetComponentInChildren<TerrainLoopSwitch>()!;
        // Single also states that each list holds exactly one half of the loop. Crossing the top
        // shows the half in enable and hides the one in disable.
        var falling = sw.enable.Single();
        var rising = sw.disable.Single();
        Assert.False(falling.activeSelf); // the way in runs through the falling half
        Assert.True(rising.activeSelf);

        sw.OnTriggerEnter2D(Toucher("MotorBot"));
        Assert.False(falling.activeSelf);
        sw.OnTriggerEnter2D(Toucher("Player"));
        Assert.True(falling.activeSelf);
        Assert.False(rising.activeSelf); // the way out runs through the rising half
        // Being active is not enough for the bike to ride on it: the edge collider must also have
        // joined the physics simulation.
        Assert.True(falling.GetComponent<EdgeCollider2D>()!.IsInSimulation);

        // A fresh copy of the section brings the loop back as it was.
        map.reLoadCurrenCheckPoint();
        Frames();
        var fresh = map.dictCheckPoint[0].GetComponentInChildren<TerrainLoopSwitch>()!;
        Assert.False(fresh.enable.Single().activeSelf);
        Assert.True(fresh.disable.Single().activeSelf);
    }
}
