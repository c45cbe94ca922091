using System.Collections;
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>One row of the handling table: the handling level it serves and the tilt values it gives.</summary>
public readonly record struct BikeHandling(int levelHandling, int handLeft, int maxHandLeft, int handRight, int maxHandRight);

/// <summary>
/// Root of a bike object: ties the controller, the rider simulator, the crash sensors and the
/// power-up indicators together, and plays the crash (ragdoll released into the main world, a
/// radial push, the effect, the hub messages, then the game-over screen a second later).
/// </summary>
public class PlayerManager : Component
{
    public MotoController? motoControl;
    public PlayerSimulator? playerSimulator;
    public Rigidbody2D? moto;
    public MotorPosition? motoPosition;
    public ExplosionForceData explosionForceData = new();
    public Transform? explosionPos;
    public SceneObject? effectExplosion;
    /// <summary>The rider's look: track 0 plays "base" while riding and "die" after a crash, neither looping.</summary>
    public RiderAnimation? animation;
    /// <summary>The rider's main body in the rider world.</summary>
    public Rigidbody2D? player;
    /// <summary>Main-world body that copies <see cref="player"/> each step and carries the body sensors.</summary>
    public Rigidbody2D? playerTrigger;
    public BodyTriggerScript[] bodyTrigger = Array.Empty<BodyTriggerScript>();
    public MotoTriggerScript[] motoTriggers = Array.Empty<MotoTriggerScript>();
    public SceneObject? magnet, nitroStart, superSpin;
    public CashNitro? cashNitro;
    public SpriteRenderer? magnetImage, nitroStartImage, superSpinImage, cashNitroImage;
    /// <summary>The rider has crashed (once per bike; there is no way back).</summary>
    [NonSerialized] public bool isDie;

    protected override void OnCreated()
    {
        animation?.SetAnimation(0, "base", false);
        isDie = false;
        if (playerSimulator is not null) playerSimulator.moto = moto;
    }

    protected override void OnStarted()
    {
        foreach (var b in bodyTrigger) if (b is not null) b.trigger = PlayerDie;
        foreach (var m in motoTriggers) if (m is not null) m.trigger = PlayerDie;
        // The wheels count a floor that kills too: landing upright in a pit is a crash.
        foreach (var w in GetComponentsInChildren<WheelBase>(includeInactive: true))
        {
            var floor = w.GetComponent<WheelFloorSensor>() ?? w.gameObject.AddComponent<WheelFloorSensor>();
            floor.layermask = 1 << BikeLayers.Kill;
            floor.trigger = PlayerDie;
        }
        RxManager.playerWin.SubscribeBound(this, _ => PlayerWin());
    }

    protected internal override void OnPhysicsStep()
    {
        if (player.Alive() && playerTrigger.Alive())
        {
            playerTrigger.position = player.position;
            playerTrigger.rotation = player.rotation;
            // Moved by code, never by its own speed: keep it awake so that its sensors keep meeting the map.
            playerTrigger.WakeUp();
        }
    }

    /// <summary>The crash: runs once; later reports of the same bike are ignored.</summary>
    public void PlayerDie()
    {
        if (isDie) return;
        if (GameplayManager.Existing is { } game) game.Vibration();
        isDie = true;
        var sim = playerSimulator;
        if (sim.Alive())
        {
            var main = PhysicSettingBase.Instance?.sceneMoto;
            if (main is not null && sim.transform.parent is null) Runtime.Current?.MoveObjectToScene(sim.gameObject, main);
            sim.PlayerDie();
        }
        motoControl?.PlayerDie();
        motoPosition?.PlayerDie();
        animation?.SetAnimation(0, "die", false);
        if (explosionPos is not null)
        {
            var p = explosionPos.position;
            explosionForceData.position = new Vector3(p.X, p.Y - 0.1f, 0);
            ExplosionForce.Explosion(explosionForceData);
            if (effectExplosion is not null) SmartPool.Instance?.Spawn(effectExplosion, p, 0);
        }
        RxManager.playerDie.OnNext(true);
        RxManager.ShakeCamera.OnNext(true);
        EquipPowerUp(false, false, false, false);
        if (isActiveAndEnabled) StartSequence(WaitAndShowGameOverPanel());
    }

    private IEnumerator WaitAndShowGameOverPanel()
    {
        yield return new WaitSeconds(1f);
        var race = GameServices.Find<IBikeRaceHost>();
        var done = race?.IsDoneMap ?? false;
        var finished = GameplayManager.Existing?.IsFinishMap == true;
        if (!done && !finished) race?.ShowGameOver();
    }

    /// <summary>The finish sound, unless the rider has crashed.</summary>
    public void PlayerWin()
    {
        if (!isDie) motoControl?.bikeAudio?.PlayFinishEngine();
    }

    /// <summary>Destroys the rider simulator (a root object of its own) and the bike.</summary>
    public void Destroy()
    {
        if (playerSimulator.Alive()) SceneObject.Destroy(playerSimulator.gameObject);
        SceneObject.Destroy(gameObject);
    }

    /// <summary>Copies the handling row of the current handling level onto the controller.</summary>
    public void ApplyStatHandling()
    {
        if (GameServices.Find<IBikeRaceHost>() is not { } race) return;
        var (rows, level) = race.Handling();
        ApplyStatHandling(rows, level);
    }

    /// <summary>
    /// Applies the first row whose level is at least <paramref name="level"/>, its two torques times the bike's
    /// <see cref="MotoController.handlingScale"/>; with none, the asset's values stay.
    /// </summary>
    public void ApplyStatHandling(IReadOnlyList<BikeHandling> rows, int level)
    {
        if (motoControl is null) return;
        var row = PickHandling(rows, level);
        if (row is null) return;
        var h = row.Value;
        // The row's torques on top of the bike's own weight in them; its spin caps as written.
        var k = float.IsFinite(motoControl.handlingScale) && motoControl.handlingScale > 0 ? motoControl.handlingScale : 1f;
        motoControl.speedAngleLeft = h.handLeft * k;
        motoControl.speedAngleRight = h.handRight * k;
        motoControl.maxSpeedAngleLeft = h.maxHandLeft;
        motoControl.maxSpeedAngleRight = h.maxHandRight;
    }

    /// <summary>The first row (in table order) whose level is greater than or equal to <paramref name="level"/>.</summary>
    public static BikeHandling? PickHandling(IReadOnlyList<BikeHandling> rows, int level)
    {
        for (var i = 0; i < rows.Count; i++)
            if (rows[i].levelHandling >= level) return rows[i];
        return null;
    }

    /// <summary>Shows or hides the four power-ups and their indicators.</summary>
    public void EquipPowerUp(bool cacheMagnet, bool cacheStartNitro, bool cacheSuperSpin, bool cacheCashNitro)
    {
        Show(magnet, magnetImage, cacheMagnet);
        Show(nitroStart, nitroStartImage, cacheStartNitro);
        Show(superSpin, superSpinImage, cacheSuperSpin);
        if (cashNitro.Alive()) cashNitro.enabled = cacheCashNitro;
        if (cashNitroImage.Alive()) cashNitroImage.enabled = cacheCashNitro;
    }

    private static void Show(SceneObject? o, SpriteRenderer? image, bool on)
    {
        if (o.Alive()) o.SetActive(on);
        if (image.Alive()) image.enabled = on;
    }
}

/// <summary>
/// Cash nitro: while enabled, every <see cref="coinToTriggerNitro"/> coins counted here give
/// <see cref="nitroBonus"/> seconds of nitro.
/// </summary>
public class CashNitro : Component
{
    public int coinToTriggerNitro = 10;
    [NonSerialized] public int currentCoin;
    public float nitroBonus = 1f;
    [NonSerialized] public OnNextNitro onNextNitro;

    protected override void OnCreated() => onNextNitro = new OnNextNitro(false, nitroBonus);

    public void AddCurrentCoin(int n)
    {
        currentCoin += n;
        if (currentCoin <= coinToTriggerNitro) return;
        var cash = GameplayManager.Existing?.cacheCashNitro == true;
        onNextNitro = onNextNitro with { isNitro = cash };
        RxManager.addTimeNitro.OnNext(onNextNitro);
        currentCoin -= coinToTriggerNitro;
    }
}
