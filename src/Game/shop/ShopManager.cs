using System.Globalization;
using MotoKestrel.Engine;
using MotoKestrel.Engine.Animation;

namespace MotoKestrel.Game;

/// <summary>
/// The records of the shop skins (premium, rescue and coin skins): which are owned, which may be
/// tried, which one is selected and which one is being tried; and the animated preview of any skin
/// id. Every selection is announced on <see cref="RxManager.selectSkinId"/>. All state but
/// <see cref="isRandomSkin"/> lives in the preference store.
/// </summary>
public class ShopManager : SingletonDontDestroy<ShopManager>, IRaceSkinTrial
{
    /// <summary>The special skin: owned from the start.</summary>
    public const int SKIN_SPECIAL_OFFER = 30;

    public const string KeySkin = "KEYSKIN";
    public const string KeyTrySkin = "KEYTRYSKIN";
    public const string KeyCurrentSkin = "CURENTSKIN";
    public const string KeyTrySkinNow = "TRYSKIN";

    /// <summary>Asset path of a skin's animated preview.</summary>
    public const string PreviewPathFormat = "CharacterAnimation/Anim {0}/bike_00_SkeletonData";

    /// <summary>While true the garage may show a random locked skin; set at every new player bike, cleared by any selection.</summary>
    [NonSerialized] public bool isRandomSkin = true;

    /// <summary>Creates the manager and makes it the race's skin-trial service.</summary>
    public static ShopManager? Register(Runtime rt)
    {
        var shop = Instance;
        if (shop is not null) rt.SetService<IRaceSkinTrial>(shop);
        return shop;
    }

    private static string Id(int id) => id.ToString(CultureInfo.InvariantCulture);

    // ---------------- queries ----------------

    /// <summary>Skin 0 and the special skin are always owned; any other once its "KEYSKIN" key exists.</summary>
    public bool IsOwnSkin(int skinId) => skinId == 0 || skinId == SKIN_SPECIAL_OFFER || PlayerPrefs.HasKey(KeySkin + Id(skinId));

    public bool IsTrySkin(int skinId) => PlayerPrefs.HasKey(KeyTrySkin + Id(skinId));

    /// <summary>The skin being tried now, or −1.</summary>
    public int GetCurrentSkinTry() => PlayerPrefs.GetInt(KeyTrySkinNow, -1);

    /// <summary>The trial skin while one runs, else the selected shop skin.</summary>
    public int GetSkinIdCurrent()
    {
        var t = GetCurrentSkinTry();
        return t >= 0 ? t : PlayerPrefs.GetInt(KeyCurrentSkin, 0);
    }

    public bool IsSelectedSkin(int skinId) => skinId == GetSkinIdCurrent();

    /// <summary>Every premium, then coin, then rescue skin of the shop catalogue is owned (true for an empty catalogue).</summary>
    public bool IsUnlockAllSkin()
    {
        var data = GameplayManager.Instance?.skinData;
        if (data is null) return true;
        foreach (var s in data.premiumSkin) if (!IsOwnSkin(s.skinID)) return false;
        foreach (var s in data.coinSkin) if (!IsOwnSkin(s.skinID)) return false;
        foreach (var s in data.rescueSkin) if (!IsOwnSkin(s.skinID)) return false;
        return true;
    }

    public static string PreviewPath(int skinId) => string.Format(CultureInfo.InvariantCulture, PreviewPathFormat, skinId);

    /// <summary>The animated preview of a skin of either family; "MISS" and the id are logged and null returned when there is none.</summary>
    public SkeletonData? GetSkeletonBySkinId(int skinId)
    {
        var assets = Runtime.Current?.Assets;
        var path = PreviewPath(skinId);
        if (assets is null || !assets.Exists(path))
        {
            Log.Error("MISS" + Id(skinId));
            return null;
        }
        // A preview that exists but cannot be read is logged by the store with its path and reason.
        return assets.Load<SkeletonData>(path);
    }

    public SkeletonData? GetSkeletonCurrent() => GetSkeletonBySkinId(GetSkinIdCurrent());

    // ---------------- changes ----------------

    /// <summary>Owns a shop skin (it is not selected); with <paramref name="showPopupNewSkin"/> the id goes out on <see cref="RxManager.NewSkinPanel"/>.</summary>
    public void UnlockSkin(int skinId, bool showPopupNewSkin)
    {
        PlayerPrefs.SetInt(KeySkin + Id(skinId), 1);
        // Written to disk at once: the skin may have been paid for.
        PlayerPrefs.Save();
        if (showPopupNewSkin) RxManager.NewSkinPanel.OnNext(skinId);
    }

    /// <summary>
    /// Selects a skin: a tryable one becomes (or stays) the trial skin; an owned, untried one ends any
    /// trial and becomes the selection, and the bike the player rides; any other is ignored.
    /// </summary>
    public void SetCurrentSkinSelect(int skinId)
    {
        if (IsTrySkin(skinId))
        {
            PlayerPrefs.SetInt(KeyTrySkinNow, skinId);
            RxManager.selectSkinId.OnNext(skinId);
        }
        else if (IsOwnSkin(skinId))
        {
            PlayerPrefs.DeleteKey(KeyTrySkinNow);
            PlayerPrefs.SetInt(KeyCurrentSkin, skinId);
            // The race rides the current vehicle skin: a skin chosen in the shop is the one ridden.
            GameplayManager.Instance?.SetCurrentSkinID(skinId);
            RxManager.selectSkinId.OnNext(skinId);
        }
        isRandomSkin = false;
    }

    /// <summary>Owns a skin and wears it.</summary>
    public void UnlockAndSelectSkin(int skinId, bool showPopupNewSkin)
    {
        UnlockSkin(skinId, showPopupNewSkin);
        SetCurrentSkinSelect(skinId);
    }

    /// <summary>Marks a skin for a trial and selects it (callers show the rewarded video first).</summary>
    public void OnClickTrySkin(int skinId)
    {
        PlayerPrefs.SetInt(KeyTrySkin + Id(skinId), 1);
        SetCurrentSkinSelect(skinId);
    }

    public void RemoveTrySkin() => PlayerPrefs.DeleteKey(KeyTrySkinNow);

    /// <summary>Ends a running trial: its mark goes, and the selection falls back to the selected skin.</summary>
    public void CheckFinishTrySkin()
    {
        var t = GetCurrentSkinTry();
        if (t <= 0) return;
        PlayerPrefs.DeleteKey(KeyTrySkin + Id(t));
        PlayerPrefs.DeleteKey(KeyTrySkinNow);
        PlayerPrefs.Save();
    }

    /// <summary>Tells every skin tile which skin is selected now.</summary>
    public void PushNotiSelectCurrentSkin() => RxManager.selectSkinId.OnNext(GetSkinIdCurrent());

    // ---------------- the race's side ----------------

    public void AllowRandomSkin() => isRandomSkin = true;

    /// <summary>The skin of the player's next bike: the trial skin while a trial runs, else the current vehicle skin.</summary>
    public int RaceSkin => GetCurrentSkinTry() is var t and >= 0 ? t : GameplayManager.Instance?.GetCurrentSkinID() ?? 0;
}
