using System.Collections;
using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// The end of a map: collects the bikes that cross it, in order (the player's and the rivals'),
/// publishes each name once for the live list, and when the player crosses, ends the race: the
/// victory effects, the finish message and, three seconds later, the results.
/// </summary>
public class EndPointScript : Component
{
    /// <summary>Seconds of game time between the player's finish and the results.</summary>
    public const float EffectSeconds = 3.0f;

    /// <summary>Victory effects, shown when the player finishes.</summary>
    public SceneObject[] efectVictory = Array.Empty<SceneObject>();
    /// <summary>The end trigger; this object's box collider when left empty.</summary>
    public Collider2D? collider;
    /// <summary>Bikes that have crossed the end, in order.</summary>
    [NonSerialized] public List<MotoController> listMotoController = new();

    protected override void OnCreated() => collider ??= GetComponent<BoxCollider2D>();

    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        if (!MapTags.IsPlayer(other) && !MapTags.IsBot(other)) return;
        var moto = FindMotoController(other.transform);
        if (moto is null || listMotoController.Contains(moto)) return;
        listMotoController.Add(moto);
        RxManager.AddResult.OnNext(moto.playerName);
        // What the end needs from the rest of the game comes from the race flow; a bare map goes by the tags.
        var race = GameServices.Find<IFinishLine>();
        race?.SetStateGameOverPanel(false);

        var isPlayer = race is not null ? race.PlayerMoto is { } player && ReferenceEquals(player, moto) : MapTags.IsPlayer(other);
        if (!isPlayer) return;

        RxManager.finishMap.OnNext(true);
        foreach (var e in efectVictory)
            if (e.Alive()) e.SetActive(true);
        StartSequence(WaitEffect(EffectSeconds));
        if (GameplayManager.Existing is { } game) game.IsFinishMap = true;

        var rider = moto.GetComponentInParent<PlayerManager>();
        if (rider is null || !rider.isDie) moto.bikeAudio?.PlayFlipAudio();
    }

    /// <summary>
    /// The bike a collider belongs to: the nearest of its parents that holds a bike controller
    /// itself or among its parts (a rider's trigger sits beside the frame, not under it).
    /// </summary>
    public static MotoController? FindMotoController(Transform from)
    {
        for (var t = from; t is not null; t = t.parent)
        {
            var m = t.gameObject.GetComponent<MotoController>() ?? t.gameObject.GetComponentInChildren<MotoController>(includeInactive: true);
            if (m is not null) return m;
        }
        return null;
    }

    private IEnumerator WaitEffect(float seconds)
    {
        yield return new WaitSeconds(seconds);
        var race = GameServices.Find<IFinishLine>();
        race?.CheckFinishTrySkin();
        race?.ShowUIFinishMap();
        race?.DestroyMap();
    }
}
