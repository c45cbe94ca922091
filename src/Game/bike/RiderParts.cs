using Microsoft.Xna.Framework;
using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// For a rider rig posed by limb solvers while riding and made a ragdoll by a crash: keeps the
/// riding pose of its parts, puts it back (<see cref="ResetPos"/>) and lets the ragdoll go
/// (<see cref="PlayerDie"/>). The bike of skin 0 is a ragdoll all along and does not use it.
/// </summary>
public class PlayerState : Component
{
    public Transform[] saveTransform = Array.Empty<Transform>();
    public Rigidbody2D[] rigidbodyPlayer = Array.Empty<Rigidbody2D>();
    /// <summary>The rig's limb solvers, switched on while riding and off for the ragdoll.</summary>
    public Component[] simpleCCD = Array.Empty<Component>();
    [NonSerialized] public Vector2[] pos = Array.Empty<Vector2>();
    [NonSerialized] public float[] ros = Array.Empty<float>();

    protected override void OnCreated()
    {
        pos = new Vector2[saveTransform.Length];
        ros = new float[saveTransform.Length];
        for (var i = 0; i < saveTransform.Length; i++)
        {
            if (saveTransform[i] is null) continue;
            pos[i] = saveTransform[i].localPosition;
            ros[i] = saveTransform[i].localRotation;
        }
    }

    /// <summary>The saved pose back, solvers on, bodies placed where their objects are and taken out of the simulation.</summary>
    public void ResetPos()
    {
        for (var i = 0; i < saveTransform.Length && i < pos.Length; i++)
        {
            if (saveTransform[i] is null) continue;
            saveTransform[i].localPosition = pos[i];
            saveTransform[i].localRotation = ros[i];
        }
        foreach (var s in simpleCCD) if (s.Alive()) s.enabled = true;
        foreach (var rb in rigidbodyPlayer)
        {
            if (!rb.Alive()) continue;
            rb.position = rb.transform.position;
            rb.rotation = rb.transform.rotation;
            rb.simulated = false;
        }
    }

    /// <summary>Solvers off, bodies placed where their objects are and handed to the simulation.</summary>
    public void PlayerDie()
    {
        foreach (var s in simpleCCD) if (s.Alive()) s.enabled = false;
        foreach (var rb in rigidbodyPlayer)
        {
            if (!rb.Alive()) continue;
            rb.position = rb.transform.position;
            rb.rotation = rb.transform.rotation;
            rb.simulated = true;
        }
    }
}

/// <summary>When shown, takes the second child of the scene object named "World" as its own child, so that it moves along.</summary>
public class PlayerStay : Component
{
    protected override void OnShown()
    {
        var world = SceneObject.Find("World");
        if (world is null || world.transform.childCount < 2) return;
        world.transform.GetChild(1).SetParent(transform, true);
    }
}

/// <summary>
/// When shown, places its object over the spot where <see cref="cameraMain"/> shows <see cref="root"/>,
/// as seen through <see cref="cameraUI"/>: an effect of one camera's layer over an object of the other's.
/// </summary>
public class HeartAnimSpawnPlayer : Component
{
    public Camera? cameraUI, cameraMain;
    public SceneObject? root;
    [NonSerialized] public Vector3 point;

    protected override void OnShown()
    {
        if (cameraUI is null || cameraMain is null || !root.Alive()) return;
        var screen = cameraUI.WorldToScreenPoint(root.transform.position, Camera.CurrentScreenSize);
        var world = cameraMain.ScreenToWorldPoint(screen);
        point = new Vector3(world, 0);
        transform.position = world;
    }
}
