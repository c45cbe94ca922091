using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>On the bike's start-nitro object: each time the object is shown, one unit of nitro (2 s) goes into the store.</summary>
public class NitroStart : Component
{
    public float nitroBonus = 2f;
    [NonSerialized] public OnNextNitro onnextNitro;

    protected override void OnCreated() => onnextNitro = new OnNextNitro(true, nitroBonus);

    protected override void OnShown() => RxManager.addTimeNitro.OnNext(onnextNitro);
}

/// <summary>On the bike's super-spin object; its race effect is the object and its indicator being shown.</summary>
public class SupperSpin : Component
{
    public float spinBonus = 1.2f;
}

/// <summary>
/// A coin placed in a map. The bike (tagged "Player" or "Motor") collects it: its value goes to the
/// race's coins, its sound plays, with cash nitro it adds its nitro seconds, its sparkle comes from
/// the pool and the coin goes. The magnet's area (tagged "TriggerMagnet") only starts it flying to
/// the magnet; it is collected when the bike itself touches it. Rivals never collect coins.
/// </summary>
public class TriggerMagnet : Component
{
    public const string MagnetTag = "TriggerMagnet";

    public int coinValue = 1;
    /// <summary>Seconds of nitro this coin gives with cash nitro.</summary>
    public float timeNitro = 0.25f;
    [NonSerialized] public OnNextNitro onNextNitro;
    public AudioClip? audioCoin;
    /// <summary>Pooled effect spawned where the coin was collected. May be absent.</summary>
    public SceneObject? effectCoin;
    /// <summary>Asset path of <see cref="effectCoin"/> when it is not set directly (map files name it so; every coin then shares one template and one pool).</summary>
    public string effectCoinPath = "";
    public CoinTargetPlayer? coinTargetPlayer;

    /// <summary>Collected already (the frame and a wheel may enter in the same step).</summary>
    [NonSerialized] public bool collected;

    protected override void OnCreated()
    {
        onNextNitro = new OnNextNitro(false, timeNitro);
        if (effectCoin is null && effectCoinPath.Length > 0 && Runtime.Current?.Assets is { } assets)
            effectCoin = assets.Exists(effectCoinPath) ? assets.Load<SceneObject>(effectCoinPath) : null;
        coinTargetPlayer ??= GetComponent<CoinTargetPlayer>();
        if (coinTargetPlayer is not null) coinTargetPlayer.enabled = false;
    }

    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        if (collected) return;
        if (coinTargetPlayer is not null && !coinTargetPlayer.enabled && other.CompareTag(MagnetTag))
        {
            coinTargetPlayer.target = other.transform;
            coinTargetPlayer.enabled = true;
        }
        if (!other.CompareTag(MapTags.Player) && !other.CompareTag(MapTags.Motor)) return;
        collected = true;
        var game = GameplayManager.Existing;
        if (game is not null) game.coinCacheInMap += coinValue;
        if (audioCoin is not null) RxManager.playAudioE.OnNext(audioCoin);
        if (game is not null && game.cacheCashNitro) onNextNitro = onNextNitro with { isNitro = true };
        RxManager.addTimeNitro.OnNext(onNextNitro);
        if (effectCoin is not null) SmartPool.Instance?.Spawn(effectCoin, transform.position, transform.rotation);
        SceneObject.Destroy(gameObject);
    }
}

/// <summary>A coin flying to the magnet: closer every frame, faster and faster, on the target from half a second on.</summary>
public class CoinTargetPlayer : Component
{
    public Transform? target;
    public Rigidbody2D? rigid;
    [NonSerialized] public float time;

    protected override void OnCreated() => rigid ??= GetComponent<Rigidbody2D>();

    protected override void OnShown() => time = 0;

    protected internal override void OnFrame()
    {
        if (target is null || !target.gameObject.Alive()) return;
        time += Time.deltaTime;
        var k = Math.Clamp(time * 2f, 0f, 1f);
        var here = rigid is not null ? rigid.position : transform.position;
        var to = here + (target.position - here) * k;
        if (rigid is not null) rigid.position = to;
        else transform.position = to;
    }
}

/// <summary>
/// A spin trigger of a tutorial map: the first time the player's rider reaches it, the bike turns
/// itself to <see cref="angle"/> in the air, and releasing a tilt does not stop it meanwhile.
/// </summary>
public class TriggerSpinPlayer : Component
{
    public string tagTrigger = "Player";
    public float angle;
    /// <summary>Tilt direction: 1 counter-clockwise, −1 clockwise.</summary>
    public int rotate = 1;
    [NonSerialized] public bool trigger;

    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        if (trigger || !other.gameObject.CompareTag(tagTrigger)) return;
        var moto = GameplayManager.Existing?.player?.motoControl;
        trigger = true;
        gameObject.SetActive(false);
        var panel = UIManager.Instance?.gameplayPanel;
        if (panel is not null) panel.istutSpin = true;
        if (moto is null)
        {
            if (panel is not null) panel.istutSpin = false;
            return;
        }
        moto.SpinToAngle(angle, rotate, () => { if (panel is not null) panel.istutSpin = false; }, 10f);
    }
}
