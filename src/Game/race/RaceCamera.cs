using Microsoft.Xna.Framework;
using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>The race camera: the main camera sized to the screen, with the follow rig and its shake.</summary>
public static class RaceCamera
{
    public const string Name = "Main Camera";

    /// <summary>The race camera's rig, made (in the persistent scene) when the game has none yet.</summary>
    public static CameraRig Ensure()
    {
        var existing = SceneObject.FindObjectOfType<CameraRig>();
        if (existing is not null) return existing;
        var o = new SceneObject(Name) { tag = "MainCamera" };
        var camera = o.AddComponent<Camera>();
        camera.backgroundColor = new Color(0x8C, 0xC8, 0xF2);
        var scale = new CameraAutoScale { camFace = camera, size = new Vector2(22f, 11f), isMax = true };
        o.AddComponent(scale);
        var rig = new CameraRig { gameCamera = camera };
        rig.shakePresets.Add(new ShakePreset { name = "crash", strength = new Vector2(0.3f, 0.3f), duration = 0.45f });
        o.AddComponent(rig);
        o.AddComponent(new ShakeCamera { cameraShake = rig });
        return rig;
    }
}
