using System.Collections;
using System.Globalization;
using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;

namespace MotoKestrel.Game;

/// <summary>
/// The power-up offer: one power-up for a rewarded video, for free once a day, or for coins. While it
/// is open the game stands still (time scale 0), and its back button comes only after 2 s of real
/// time. Opened from a list tile, or by the race flow before a race with <see cref="isCloseByDone"/>
/// and a callback that goes on with the race; closing restores the time scale it found.
/// </summary>
public class PopupBuyPowerUp : Component, IPowerUpOfferScreen
{
    public const string NameFormat = "{0}: <color=#FDF063>{1}";
    /// <summary>Real seconds before the back button shows.</summary>
    public const float BackDelay = 2f;

    public Image? imageMagnet, imageCashNitro, imageStartNitro, imageSuperSpin;
    public Text? textNumber, textName, textPrice;
    public Button? buttonAdsFree;
    public SceneObject? iconAds;
    public SceneObject? textFree;
    public Button? buttonBuy, buttonBack;
    public AudioClip? audioSuccess;

    [NonSerialized] public DataPowerUp? thisData;
    [NonSerialized] public float lastTimeScale = 1f;
    [NonSerialized] public Action? closePopup;
    [NonSerialized] public bool isCloseByDone;

    private static GameplayManager? Game => GameplayManager.Existing;

    protected override void OnCreated()
    {
        buttonAdsFree?.onClick.AddListener(OnClickAdsFree);
        buttonBuy?.onClick.AddListener(OnClickBuy);
        buttonBack?.onClick.AddListener(Close);
    }

    protected override void OnShown()
    {
        Game?.HideBanner();
        lastTimeScale = Time.timeScale;
        Time.timeScale = 0f;
        if (buttonBack is not null)
        {
            buttonBack.gameObject.SetActive(false);
            StartSequence(ShowBackLater());
        }
    }

    private IEnumerator ShowBackLater()
    {
        yield return new WaitRealSeconds(BackDelay);
        if (buttonBack is not null) buttonBack.gameObject.SetActive(true);
    }

    /// <summary>Opens the pop-up on an entry (a list tile's press).</summary>
    public void Show(DataPowerUp data)
    {
        if (!gameObject.activeSelf) gameObject.SetActive(true);
        FillData(data);
    }

    /// <summary>
    /// The race flow's offer: the first entry of <paramref name="type"/>, free or not as given. A type the
    /// list lacks opens nothing: one line says so and <paramref name="close"/> runs at once, so the race goes on.
    /// </summary>
    public void Open(PowerUpType type, bool isCloseByDone, Action close, bool isFree)
    {
        this.isCloseByDone = isCloseByDone;
        closePopup = close;
        var list = Game?.dataListPowerUp.listDataPowerUp ?? Array.Empty<DataPowerUp>();
        var data = Array.Find(list, d => d.powerUpType == type);
        if (data is null)
        {
            Log.Error($"The power-up list ({GameplayManager.PowerUpListPath}) has no {type}: no offer opens and the race goes on.");
            RunClose();
            return;
        }
        data.isFree = isFree;
        Show(data);
    }

    public void FillData(DataPowerUp data)
    {
        thisData = data;
        if (textName is not null) textName.text = string.Format(CultureInfo.InvariantCulture, NameFormat, data.ShownName(), data.ShownDescription());
        if (iconAds.Alive()) iconAds.SetActive(!data.isFree);
        if (textFree.Alive()) textFree.SetActive(data.isFree);
        var name = data.namePowerUp;
        Picture(imageMagnet, name == PowerUpStock.MagnetName);
        Picture(imageCashNitro, name == "CashNitro");
        Picture(imageStartNitro, name == "StartNitro");
        Picture(imageSuperSpin, name == "SuperSpin");
        var count = Game is { } g ? PowerUpStock.Count(g, name) : null;
        if (textNumber is not null) textNumber.text = count is { } c ? "x" + c.ToString(CultureInfo.InvariantCulture) : "";
        if (textPrice is not null) textPrice.text = data.numberCoinBuy.ToString(CultureInfo.InvariantCulture);
    }

    private static void Picture(Image? image, bool on)
    {
        if (image is not null) image.gameObject.SetActive(on);
    }

    /// <summary>The video button, or the free one when the entry is free today.</summary>
    public void OnClickAdsFree()
    {
        var data = thisData;
        var game = Game;
        if (data is null || game is null) return;
        if (data.isFree)
        {
            PowerUpStock.AddOne(game, data.namePowerUp);
            game.OnClickFreePowerUp();
            if (iconAds.Alive()) iconAds.SetActive(true);
            if (textFree.Alive()) textFree.SetActive(false);
            data.isFree = false;
            Taken(data, sound: false);
            return;
        }
        game.ShowVideoReward(() => Taken(data, sound: false, add: true), FirebaseManager.RewardFor.TakePowerUp);
    }

    /// <summary>The buy button: the price in coins; with too few the coin shop opens and nothing is added.</summary>
    public void OnClickBuy()
    {
        var data = thisData;
        var game = Game;
        if (data is null || game is null) return;
        game.UseMoney(data.numberCoinBuy, () => Taken(data, sound: true, add: true));
    }

    private void Taken(DataPowerUp data, bool sound, bool add = false)
    {
        var game = Game;
        if (game is null) return;
        if (sound && audioSuccess is not null) RxManager.playAudioE.OnNext(audioSuccess);
        if (add) PowerUpStock.AddOne(game, data.namePowerUp);
        RxManager.byPowerUp.OnNext(true);
        FillData(data);
        if (isCloseByDone) Close();
    }

    /// <summary>Closes the pop-up: time runs at the scale it had, and the close callback runs once.</summary>
    public void Close()
    {
        isCloseByDone = true;
        if (gameObject.activeSelf) gameObject.SetActive(false);
        Time.timeScale = lastTimeScale;
        RunClose();
    }

    private void RunClose()
    {
        var c = closePopup;
        closePopup = null;
        c?.Invoke();
    }
}

/// <summary>A tile of the power-up list: its frame by rarity, its picture and owned count, a free mark; pressing it opens the offer.</summary>
public class PowerUpChild : Component
{
    public SceneObject? frameBlue, frameYellow;
    public Image? imageMagnet, imageCashNitro, imageStartNitro, imageSuperSpin;
    public SceneObject? freeMark;
    public Text? textNumber;
    /// <summary>The entry's name under its picture (optional).</summary>
    public Text? textName;
    public Button? button;
    [NonSerialized] public DataPowerUp? dataThisPowerUp;

    protected override void OnCreated() => button?.onClick.AddListener(() =>
    {
        if (dataThisPowerUp is not null) UIManager.Instance?.ShowPopupBuyPowerUp(dataThisPowerUp);
    });

    public void FillData(DataPowerUp data)
    {
        dataThisPowerUp = data;
        if (frameYellow.Alive()) frameYellow.SetActive(data.isRare);
        if (frameBlue.Alive()) frameBlue.SetActive(!data.isRare);
        if (freeMark.Alive()) freeMark.SetActive(data.isFree);
        var name = data.namePowerUp;
        if (textName is not null) textName.text = name;
        Show(imageMagnet, name == PowerUpStock.MagnetName);
        Show(imageCashNitro, name == "CashNitro");
        Show(imageStartNitro, name == "StartNitro");
        Show(imageSuperSpin, name == "SuperSpin");
        var count = GameplayManager.Existing is { } game ? PowerUpStock.Count(game, name) : null;
        if (textNumber is not null) textNumber.text = count is { } c ? c.ToString(CultureInfo.InvariantCulture) : "";
    }

    private static void Show(Image? image, bool on)
    {
        if (image is not null) image.gameObject.SetActive(on);
    }

    /// <summary>Back to the pool.</summary>
    public void DestroyThis() => SmartPool.Instance?.Despawn(gameObject);
}
