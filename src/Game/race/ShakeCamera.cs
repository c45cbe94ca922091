using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>Shakes the race camera (its rig's first preset) whenever a crash or an explosion is announced.</summary>
public class ShakeCamera : Component
{
    /// <summary>The rig that shakes; the one on this object or a parent when left empty.</summary>
    public CameraRig? cameraShake;

    protected override void OnStarted()
    {
        cameraShake ??= GetComponentInParent<CameraRig>();
        RxManager.ShakeCamera.SubscribeBound(this, _ => cameraShake?.Shake(0));
    }
}
