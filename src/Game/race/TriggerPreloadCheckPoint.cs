using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// A trigger placed some way before a checkpoint: when the player's rider enters it, the map starts
/// loading the section that begins at that checkpoint, in the background. Fires once, then hides.
/// </summary>
public class TriggerPreloadCheckPoint : Component
{
    /// <summary>The checkpoint this trigger belongs to (set by the checkpoint when it starts).</summary>
    public CheckpointControl? checkPoint;
    /// <summary>Fired already.</summary>
    [NonSerialized] public bool isTrigger;

    protected override void OnShown() => isTrigger = false;

    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        if (isTrigger || !MapTags.IsPlayer(other)) return;
        isTrigger = true;
        RxManager.preloadCheckpoint.OnNext(checkPoint!);
        gameObject.SetActive(false);
    }
}
