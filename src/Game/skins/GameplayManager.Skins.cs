namespace MotoKestrel.Game;

/// <summary>The skin operations under the game state's name; they live in <see cref="SkinOwnership"/>.</summary>
public partial class GameplayManager
{
    /// <summary>The skin catalogues, the owned vehicle skins, the current skin and the map-win skin table.</summary>
    public SkinOwnership Skins { get; }

    public DataSkinKestrel dataSkinKestrel { get => Skins.dataSkinKestrel; set => Skins.dataSkinKestrel = value; }
    public SkinData skinData { get => Skins.skinData; set => Skins.skinData = value; }
    public Random skinRandom { get => Skins.skinRandom; set => Skins.skinRandom = value; }
    public bool CheckUnlockKestrel(int id) => Skins.CheckUnlockKestrel(id);
    public void UnlockSkinKestrel(int skin) => Skins.UnlockSkinKestrel(skin);
    public void SetCurrentSkinID(int id) => Skins.SetCurrentSkinID(id);
    public int GetCurrentSkinID() => Skins.GetCurrentSkinID();
    public int GetIDSkinByIDVehicle(int idVehicle) => Skins.GetIDSkinByIDVehicle(idVehicle);
    public bool CheckIDSkinInSelectVehicleType() => Skins.CheckIDSkinInSelectVehicleType(selectedIDVehicleUpgrade);
    public void UnlockRandomSkinInCurrentVehicle() => Skins.UnlockRandomSkinInCurrentVehicle(selectedIDVehicleUpgrade);
    public DataSkinReturn GetRandomSkin() => Skins.GetRandomSkin(currentIDVehicleUpgrade);
    public Dictionary<int, int> dictSkinUnlockWin => Skins.dictSkinUnlockWin;
}
