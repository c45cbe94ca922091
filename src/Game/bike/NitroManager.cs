using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;

namespace MotoKestrel.Game;

/// <summary>
/// The nitro store of the race screen. Flips (2 s each), the start-nitro power-up and, with cash
/// nitro, coins fill it; every frame it sets the main world's pace to the bike's upgrade time factor,
/// or 1.2 times that while nitro burns and the gas is held. Burning starts with one whole unit
/// (2 s) in store and then runs, paused while the gas is released, until the store is empty.
/// The gauge shows the whole units as "X{n}" and the unit being filled as a bar; while it burns the
/// bike shows its boost flame, a roar plays and the camera draws back a little.
/// </summary>
public class NitroManager : Component
{
    /// <summary>Speed factor of the race world while nitro burns.</summary>
    public const float nitroScale = 1.2f;
    /// <summary>Seconds of nitro per unit shown.</summary>
    public const float timeNotroX1 = 2.0f;
    /// <summary>Seconds of nitro one flip gives.</summary>
    public const float NitroPerFlip = 2.0f;

    [NonSerialized] public float currentNitro;
    public Text? textNitro;
    public Image? imageNitro;
    [NonSerialized] public bool isBurningNitro;

    /// <summary>The roar played (looping) while nitro burns. May be absent.</summary>
    public AudioSource? burnAudio;
    /// <summary>Shown while nitro burns (the gauge's glow). May be absent.</summary>
    public SceneObject? burnGlow;
    /// <summary>How much wider the race camera sees while nitro burns (1 = not at all).</summary>
    public float cameraWiden = 1.08f;

    /// <summary>Seconds of nitro burned since the last store clear-out of a new race (the run's report).</summary>
    [NonSerialized] public float secondsBurned;
    /// <summary>Nitro burning (gas held) in the last frame.</summary>
    [NonSerialized] public bool burningNow;

    private float _widen = 1f;
    private int _shownUnits = -1;

    protected override void OnCreated()
    {
        RxManager.flip.SubscribeBound(this, n =>
        {
            currentNitro += NitroPerFlip * n;
            RefreshDisplay();
        });
        RxManager.addTimeNitro.SubscribeBound(this, AddTimeNitro);
        RxManager.clearNitro.SubscribeBound(this, _ =>
        {
            currentNitro = 0;
            isBurningNitro = false;
            RefreshDisplay();
        });
        RxManager.resetTime.SubscribeBound(this, _ => secondsBurned = 0);
        currentNitro = 0;
        RefreshDisplay();
    }

    public void AddTimeNitro(OnNextNitro m)
    {
        // A bonus that is not a finite, positive amount adds nothing.
        if (m.isNitro && float.IsFinite(m.nitroBonus) && m.nitroBonus > 0) currentNitro += m.nitroBonus;
        RefreshDisplay();
    }

    protected internal override void OnFrame() => Tick(Time.deltaTime);

    protected override void OnHidden()
    {
        // Off the race screen nothing burns: the pace goes back to the bike's own, the roar stops.
        if (burningNow) SetBurning(null, false);
        if (PhysicSettingBase.Existing is { } physics) physics.timeScalePhysic = TimeConvert();
        _widen = 1f;
    }

    /// <summary>One frame of <paramref name="dt"/> game seconds.</summary>
    public void Tick(float dt)
    {
        var game = GameplayManager.Existing;
        var bike = game?.player;
        if (!bike.Alive() || bike.motoControl is null) return;
        var moto = bike.motoControl;
        var pace = TimeConvert();
        if (currentNitro >= timeNotroX1) isBurningNitro = true;
        var burning = isBurningNitro && moto.addSpeed && !bike.isDie;
        if (burning)
        {
            SetPace(pace * nitroScale);
            var used = MathF.Min(currentNitro, MathF.Max(0, dt));
            currentNitro = MathF.Max(0, currentNitro - dt);
            secondsBurned += used;
            RefreshDisplay();
            if (currentNitro <= 0) isBurningNitro = false;
        }
        else SetPace(pace);
        if (burning != burningNow) SetBurning(moto, burning);
        WidenCamera(game!, burning, dt);
    }

    private static void SetPace(float pace)
    {
        if (PhysicSettingBase.Existing is { } physics) physics.timeScalePhysic = pace;
    }

    private void SetBurning(MotoController? moto, bool on)
    {
        burningNow = on;
        moto ??= GameplayManager.Existing?.player?.motoControl;
        var effect = moto?.effectPowerUp;
        if (effect.Alive() && effect.activeSelf != on) effect.SetActive(on);
        if (burnGlow.Alive()) burnGlow.SetActive(on);
        if (burnAudio is null) return;
        if (on && !burnAudio.isPlaying) burnAudio.Play();
        else if (!on) burnAudio.Stop();
    }

    private void WidenCamera(GameplayManager game, bool burning, float dt)
    {
        var cam = game.cam?.gameCamera;
        if (cam is null) return;
        var goal = burning ? cameraWiden : 1f;
        if (MathF.Abs(goal - _widen) < 1e-4f && MathF.Abs(_widen - 1f) < 1e-4f) return;
        _widen += (goal - _widen) * (1f - MathF.Exp(-3f * MathF.Max(0, dt)));
        if (MathF.Abs(goal - _widen) < 1e-4f) _widen = goal;
        cam.orthographicSize = game.camSize * _widen;
    }

    /// <summary>The physics time factor of the bike's current upgrade level (1 when the tables cannot say).</summary>
    public static float TimeConvert()
    {
        if (GameplayManager.Existing is not { } game) return 1f;
        try
        {
            var t = game.GetUpgradeDataCurrent().timeConvert;
            return float.IsFinite(t) && t > 0 ? t : 1f;
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentOutOfRangeException or NullReferenceException) { return 1f; }
    }

    /// <summary>Whole units in store.</summary>
    public int Units => (int)(currentNitro * 0.5f);

    /// <summary>The fraction of the unit being filled.</summary>
    public float Fill => currentNitro % timeNotroX1 * 0.5f;

    public void RefreshDisplay()
    {
        var n = Units;
        if (textNitro is not null)
        {
            if (textNitro.gameObject.activeSelf != n > 0) textNitro.gameObject.SetActive(n > 0);
            // The text changes only when the count does.
            if (n > 0 && n != _shownUnits) textNitro.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "X{0}", n);
            _shownUnits = n;
        }
        if (imageNitro is not null) imageNitro.fillAmount = Fill;
    }
}
