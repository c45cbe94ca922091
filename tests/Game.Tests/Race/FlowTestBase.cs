using System.Globalization;
using MotoKestrel.Engine;
using MotoKestrel.Game.Tests.Services;

namespace MotoKestrel.Game.Tests.Race;

/// <summary>
/// A whole game started as the executable starts it, on a copy of the shipped content with small
/// flat test maps added: map N is a straight road with its start at x 0, one checkpoint at x 12
/// (with its spawn point) and the end at x 30.
/// </summary>
public abstract class FlowTestBase : ServicesTestBase
{
    protected readonly string Content = Path.Combine(Path.GetTempPath(), "mk-race-" + Guid.NewGuid().ToString("N"));
    public const float CheckpointX = 12f, EndX = 30f;

    protected FlowTestBase()
    {
        CopyDir(FindContent(), Content);
        for (var m = 1; m <= 3; m++) WriteMap(Content, m);
        Rt.Assets.Root = Content;
    }

    protected GameplayManager Game => GameplayManager.Instance!;
    protected UIManager Ui => UIManager.Instance!;
    protected GameplayPanel Race => Ui.gameplayPanel!;

    /// <summary>Starts the game; <paramref name="progressMap"/> is stored first (0: a fresh install).</summary>
    protected GameplayManager Boot(int progressMap = 0, int startMap = -1, bool autopilot = false, Action<GameOptions>? configure = null)
    {
        if (progressMap > 0) PlayerPrefs.SetInt("map", progressMap);
        var o = new GameOptions { DataDir = TempDir, ContentDir = Content, Headless = true, Map = startMap, Autopilot = autopilot };
        o.Extra["ads"] = "always";
        configure?.Invoke(o);
        GameBoot.Start(Rt, o);
        return Game;
    }

    /// <summary>Frames of <paramref name="dt"/> seconds (real time; game time follows the time scale).</summary>
    protected void Frames(double seconds, double dt = 1.0 / 60.0)
    {
        var end = Rt.Time.realtimeSinceStartup + seconds - 1e-9;
        while (Rt.Time.realtimeSinceStartup < end) Rt.Frame(dt);
    }

    /// <summary>Runs frames until the loading screen has run its action.</summary>
    protected void FinishLoading()
    {
        for (var i = 0; i < 600 && Ui.loadingPanel!.gameObject.activeSelf; i++) Rt.Frame(1.0 / 60.0);
    }

    private static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    private static void WriteMap(string root, int m)
    {
        Directory.CreateDirectory(Path.Combine(root, "Map"));
        Directory.CreateDirectory(Path.Combine(root, "CheckPoint", "Map " + m));
        File.WriteAllText(Path.Combine(root, "Map", $"Map {m}.json"), $$"""
        {
          "name": "Map {{m}}",
          "components": [ { "type": "MapManager", "backGroundId": 1, "startPoint": "@Start:StartPoint", "endPoint": "@End:EndPointScript" } ],
          "children": [
            { "name": "Start", "position": [0, 1.0], "components": [ { "type": "StartPoint" } ] },
            { "name": "End", "position": [{{F(EndX)}}, 2],
              "components": [ { "type": "BoxCollider2D", "_isTrigger": true, "_size": [1, 6] }, { "type": "EndPointScript" } ] }
          ]
        }
        """);
        File.WriteAllText(Path.Combine(root, "CheckPoint", "Map " + m, "Checkpoint0.json"), $$"""
        {
          "name": "Section 0",
          "children": [
            { "name": "Ground", "layer": 8,
              "components": [ { "type": "EdgeCollider2D", "_points": [[-30, 0], [80, 0]], "_sharedMaterial": { "friction": 1, "bounciness": 0 } } ] },
            { "name": "Checkpoint", "position": [{{F(CheckpointX)}}, 2],
              "components": [ { "type": "BoxCollider2D", "_isTrigger": true, "_size": [1, 6] }, { "type": "CheckpointControl", "pointSpawn": "@Checkpoint/Spawn", "cl": "@Checkpoint:BoxCollider2D" } ],
              "children": [ { "name": "Spawn", "position": [0, -1.0] } ] }
          ]
        }
        """);
    }

    private static void CopyDir(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) CopyDir(d, Path.Combine(to, Path.GetFileName(d)));
    }

    public override void Dispose()
    {
        base.Dispose();
        try { Directory.Delete(Content, recursive: true); } catch (IOException) { }
    }
}
