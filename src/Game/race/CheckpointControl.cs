using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// A checkpoint of a map section: reached when the player's rider first touches its trigger. A
/// reached checkpoint switches to its passed look, turns its trigger off, tells the map (which
/// then respawns the player at <see cref="pointSpawn"/>) and plays its sound. A fresh copy of the
/// section brings the checkpoint back open.
/// </summary>
public partial class CheckpointControl : Component
{
    /// <summary>Where the player respawns after reaching this checkpoint; the checkpoint itself when left empty.</summary>
    public Transform? pointSpawn;
    /// <summary>The trigger, placed before this checkpoint, that loads the section beginning here.</summary>
    public TriggerPreloadCheckPoint? triggerPreloadCheckPoint;
    /// <summary>Look of an open checkpoint.</summary>
    public SceneObject? chuaCheck;
    /// <summary>Look of a passed checkpoint.</summary>
    public SceneObject? daCheck;
    /// <summary>Played when the checkpoint is reached.</summary>
    public AudioSource? audio;
    /// <summary>The checkpoint's trigger area.</summary>
    public Collider2D? cl;
    /// <summary>Reached in this life of the object.</summary>
    [NonSerialized] public bool isTrigger;

    /// <summary>Sound of a reached checkpoint when the asset gives its audio source no clip.</summary>
    public const string DefaultClip = "Audio/success";

    protected override void OnCreated()
    {
        if (audio is not null && audio.clip is null && Runtime.Current is { } rt && rt.Assets.TryLoad<AudioClip>(DefaultClip, out var clip, out _))
            audio.clip = clip;
    }

    protected override void OnStarted()
    {
        if (triggerPreloadCheckPoint is not null) triggerPreloadCheckPoint.checkPoint = this;
        pointSpawn ??= transform;
    }

    protected override void OnShown()
    {
        SetLook(passed: false);
        isTrigger = false;
    }

    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        if (isTrigger || !MapTags.IsPlayer(other)) return;
        isTrigger = true;
        SetLook(passed: true);
        if (cl is not null) cl.enabled = false;
        RxManager.saveCheckpoint.OnNext(this);
        audio?.Play();
    }

    private void SetLook(bool passed)
    {
        if (chuaCheck.Alive()) chuaCheck.SetActive(!passed);
        if (daCheck.Alive()) daCheck.SetActive(passed);
    }
}
