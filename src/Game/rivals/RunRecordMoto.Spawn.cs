using System.Globalization;
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;

namespace MotoKestrel.Game;

public partial class RunRecordMoto
{
    /// <summary>Asset path of the bike of a skin.</summary>
    public static string BikePath(int skin) => string.Format(CultureInfo.InvariantCulture, "Moto/moto {0}", skin);

    private void TakeLooseParts(PlayerManager pm)
    {
        _looseParts.Clear();
        var frameBody = pm.motoControl?.moto;
        if (frameBody is null) return;
        foreach (var rb in pm.GetComponentsInChildren<Rigidbody2D>(includeInactive: true))
        {
            if (ReferenceEquals(rb, frameBody) || ReferenceEquals(rb, pm.playerTrigger) || rb.bodyType != RigidbodyType2D.Dynamic) continue;
            // The rider's parts live in the riders' world and follow the frame's mirror there.
            if (pm.playerSimulator is { } sim && rb.transform.IsChildOf(sim.transform)) continue;
            _looseParts.Add((rb, frameBody.transform.InverseTransformPoint(rb.position)));
        }
    }

    private static void RelayerBike(Transform t)
    {
        if (t.gameObject.layer == BikeLayers.Moto) t.gameObject.layer = BikeLayers.MotoBot;
        for (var i = 0; i < t.childCount; i++) RelayerBike(t.GetChild(i));
    }

    private static void RetagBike(Transform t)
    {
        if (t.gameObject.CompareTag("Motor")) t.gameObject.tag = TagMotoBot;
        for (var i = 0; i < t.childCount; i++) RetagBike(t.GetChild(i));
    }

    /// <summary>
    /// Makes life <paramref name="i"/> the one being replayed and, when no bike exists yet, creates
    /// it at the pose of the current frame within that life, with its control, sensors, crash
    /// handling and engine sound taken off.
    /// </summary>
    public void SpawnMoto(int i)
    {
        if (recordDataMoto is null) return;
        i = Math.Clamp(i, 0, recordDataMoto.listRecordTurn.Count - 1);
        indexRevive = i;
        currentRecordTurn = recordDataMoto.listRecordTurn[i];
        if (moto.Alive()) return;
        isRacing = true;
        tf = 0f;

        var turn = currentRecordTurn;
        var first = turn.listRecordFrame[turn.LocalFrame(frame)];
        var pm = BikeAssets.Spawn(BikePath(idSkinBot), transform, WithStartGap(first.p), first.z);
        if (pm is null)
        {
            // The asset store or the bike check has said why; without a bike the rival waits.
            isRacing = false;
            return;
        }
        moto = pm.gameObject;
        moto.name = "Rival " + botName;

        // Drawn behind the player's bike, the rider tinted.
        var tint = GameplayManager.Existing?.colorBot ?? Color.White;
        foreach (var r in moto.GetComponentsInChildren<Renderer>(includeInactive: true)) r.sortingOrder += SortingOffset;
        if (pm.animation is { } look) look.color = tint;
        // The parts' own sprites too: they draw the rider when the skin has no skeleton.
        if (pm.playerSimulator is { } simulator)
            foreach (var s in simulator.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
                s.color = new Color(s.color.ToVector4() * tint.ToVector4());

        // The rider's sensor on the rivals' sensor layer; the bike's parts (its own sensor, the frame,
        // among them) on the rivals' bike layer, which the map triggers still see.
        foreach (var b in pm.bodyTrigger) if (b is not null) b.gameObject.layer = LayerBotSensor;
        RelayerBike(moto.transform);

        player = pm.player;
        playerTrigger = pm.playerTrigger;
        motoPosition = pm.motoPosition;
        animation = pm.animation;
        skeletonAnimation = pm.animation;
        motoController = pm.motoControl;
        playerSimulator = pm.playerSimulator;

        var mc = motoController!;
        _wheel1 = mc.wheel1;
        _wheel2 = mc.wheel2;
        if (mc.moto is { } frameBody)
        {
            frameBody.gameObject.tag = TagMotoBot;
            // Led along the recording: the wheels and the ragdoll follow through their joints.
            frameBody.bodyType = RigidbodyType2D.Kinematic;
        }
        // Every part the asset tags as the player's bike (swing arm included) counts as the rival's.
        RetagBike(moto.transform);
        if (_wheel1 is not null) _wheel1.gameObject.tag = TagMotoBot;
        if (_wheel2 is not null) _wheel2.gameObject.tag = TagMotoBot;
        if (playerTrigger is not null) playerTrigger.gameObject.tag = TagBot;
        TakeLooseParts(pm);

        var audio = mc.bikeAudio;
        if (audio is not null)
        {
            if (audio.audioMotoEffect is not null) audio.audioMotoEffect.enabled = false;
            foreach (var src in new[] { audio.audioPlayer, audio.audioPlayerFlip, audio.audioPlayerDie })
                if (src is not null) src.volume = volumeAudioBot;
        }
        if (mc.effectWheel is not null) mc.effectWheel.gameObject.SetActive(false);

        // No sensors, no engine sound, no crash handling of the player's kind.
        foreach (var t in moto.GetComponentsInChildren<MotoTriggerScript>(includeInactive: true)) SceneObject.DestroyImmediate(t);
        foreach (var t in moto.GetComponentsInChildren<BodyTriggerScript>(includeInactive: true)) t.trigger = null;
        if (audio is not null && audio.startEngine is not null) audio.startEngine.enabled = false;
        SceneObject.DestroyImmediate(pm);

        mc.enabled = false;
        playerSimulator?.PlayerState1();
        // Nothing but its look depends on a rival's ragdoll: out of view it may rest.
        if (playerSimulator is not null) playerSimulator.restsOffScreen = PhysicPlayerSimulator.Instance?.rivalsRestOffScreen ?? true;
        mc.playerName = botName;
    }
}
