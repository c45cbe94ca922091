/*
 * Passes each read, write and call on to the one UpgradeState held in Upgrades and keeps no
 * upgrade data of its own, so callers that use either name see the same values. Upgrades has no
 * setter and must be assigned in the constructor before CreatedParts runs, because the start-up
 * steps there fill the tables through it.
 */
namespace MotoKestrel.Game;

/// <summary>The upgrade operations under the game state's name; they live in <see cref="UpgradeState"/>.</summary>
public partial class GameplayManager
{
    /// <summary>The vehicle upgrade tables, the handling table and the stored position on the upgrade path.</summary>
    public UpgradeState Upgrades { get; }

    public UpgradeData currentUpgradeData { get => Upgrades.currentUpgradeData; set => Upgrades.currentUpgradeData = value; }
    public UpgradeData upgradeData { get => Upgrades.upgradeData; set => Upgrades.upgradeData = value; }
    public DataHandling dataHandling { get => Upgrades.dataHandling; set => Upgrades.dataHandling = value; }
    /// <summary>
    /// The position in this list is the vehicle id. ClampUpgradePosition relies on that and leaves
    /// the stored position alone while the list is empty.
    /// </summary>
    public List<UpgradeData> listUpgradeData => Upgrades.listUpgradeData;
    public int currenLevelUpgrade { get => Upgrades.currenLevelUpgrade; set => Upgrades.currenLevelUpgrade = value; }
    /// <summary>
    /// ClampUpgradePosition keeps this from 0 to Count - 1 of listUpgradeData.
    /// </summary>
    public int currentIDVehicleUpgrade { get => Upgrades.currentIDVehicleUpgrade; set => Upgrades.currentIDVehicleUpgrade = value; }
    public int selectedIDVehicleUpgrade { get => Upgrades.selectedIDVehicleUpgrade; set => Upgrades.selectedIDVehicleUpgrade = value; }
    public void ReadAllLevelUpgrade() => Upgrades.ReadAllLevelUpgrade();
    public void ReadDataInCSVFile() => Upgrades.ReadDataInCSVFile();
    public void ReadDataInCSVFile(int idVehicle) => Upgrades.ReadDataInCSVFile(idVehicle);
    /// <summary>
    /// Start-up runs this as a load step of its own, so a data error in the vehicle tables does not
    /// prevent it.
    /// </summary>
    public void LoadCSVHandling() => Upgrades.LoadCSVHandling();
    public ListStatUpgradeByLevel GetUpgradeDataCurrent() => Upgrades.GetUpgradeDataCurrent();
    public ListStatUpgradeByLevel GetUpgradeDataTargetByMap(int map) => Upgrades.GetUpgradeDataTargetByMap(map);
    public int GetDeltaLevelTargetByMap(int map) => Upgrades.GetDeltaLevelTargetByMap(map);
    public int GetCurrentLevelHandling() => Upgrades.GetCurrentLevelHandling();
}
