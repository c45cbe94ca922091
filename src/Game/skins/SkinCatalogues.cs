using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>Class badge of a vehicle.</summary>
public enum ClassRacing
{
    Common = 0,
    Rare = 1,
    Epic = 2,
}

/// <summary>One vehicle of the vehicle-skin catalogue: its name, class and skin ids.</summary>
public sealed class SkinKestrel
{
    public string nameRacing = "";
    public ClassRacing classRacing;
    /// <summary>Skin ids separated by commas, in display order; the first is the vehicle's default skin.</summary>
    public string listIDSkinOfType = "";

    private List<int>? _listIDSkin;

    /// <summary>
    /// The ids of <see cref="listIDSkinOfType"/>, parsed on first use and kept. Every piece between
    /// commas must be a whole number (an empty list text is therefore a data error, not an empty list).
    /// </summary>
    public List<int> listIDSkin
    {
        get
        {
            if (_listIDSkin is { Count: > 0 }) return _listIDSkin;
            var list = new List<int>();
            foreach (var piece in listIDSkinOfType.Split(','))
            {
                var p = piece.Trim();
                if (!ConfigText.TryParseWhole(p, out var id))
                    throw new DataException($"skin list of vehicle '{nameRacing}'", $"'{p}' in \"{listIDSkinOfType}\" is not a skin id");
                list.Add(id);
            }
            _listIDSkin = list;
            return list;
        }
    }
}

/// <summary>Display name of one skin id (either family).</summary>
public sealed class SkinName
{
    public int skinID;
    public string nameSkin = "";
}

/// <summary>
/// The vehicle-skin catalogue: one entry per vehicle, in vehicle order (entry v belongs to the upgrade
/// table of vehicle v), plus the display names of the skins. A data asset: a template file whose
/// object carries this component.
/// </summary>
public sealed class DataSkinKestrel : Component
{
    public SkinKestrel[] listSkinData = Array.Empty<SkinKestrel>();
    public SkinName[] listSkinName = Array.Empty<SkinName>();

    /// <summary>The display name of a skin, or "Skin " and its id when the catalogue names none.</summary>
    public string NameOfSkin(int skinId)
    {
        foreach (var s in listSkinName)
            if (s.skinID == skinId) return s.nameSkin;
        return "Skin " + skinId.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>Result of a skin draw: whether a skin was found, and its id.</summary>
public readonly record struct DataSkinReturn(bool state, int id);

/// <summary>A shop skin: its id and a map number.</summary>
public class Skin
{
    public int skinID;
    public int levelUnlock;
}

/// <summary>A premium shop skin: bought with coins, or tried for a video.</summary>
public sealed class PremiumSkin : Skin
{
    /// <summary>Coin price; 30000 when the entry does not set it.</summary>
    public int coin = 30000;
    /// <summary>Shown as unlocked without being bought.</summary>
    public bool isFree;
}

/// <summary>A rescue shop skin: taken for a video from map <see cref="Skin.levelUnlock"/> on.</summary>
public sealed class RescueSkin : Skin { }

/// <summary>A coin shop skin: one of them is drawn at random for a fixed price.</summary>
public sealed class CoinSkin : Skin { }

/// <summary>The shop-skin catalogue: three ordered lists for the three tabs of the skin shop. A data asset like <see cref="DataSkinKestrel"/>.</summary>
public sealed class SkinData : Component
{
    public List<PremiumSkin> premiumSkin = new();
    public List<RescueSkin> rescueSkin = new();
    public List<CoinSkin> coinSkin = new();
}
