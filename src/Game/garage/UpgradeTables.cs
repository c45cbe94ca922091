namespace MotoKestrel.Game;

/// <summary>
/// Kinds of upgrade stats. The enumerator names are also the labels the upgrade screen shows,
/// so they are written exactly as displayed (blanks included).
/// </summary>
public enum NameStatUpgrade
{
    /// <summary>Speed.</summary>
    速 = 0,
    /// <summary>Handling: selects the row of the handling table the bike rides with.</summary>
    操控 = 1,
    /// <summary>Acceleration.</summary>
    增加速度 = 2,
    /// <summary>Nitro power (fuel).</summary>
    燃料度 = 3,
    /// <summary>Nitro time, in seconds.</summary>
    timeNitro = 4,
}

/// <summary>The texts shown for each stat kind (the enumerator names cannot hold the blanks around them).</summary>
public static class NameStatUpgradeText
{
    private static readonly string[] Keys = { "upgrade.speed", "upgrade.handling", "upgrade.acceleration", "upgrade.nitro" };

    /// <summary>The label of a stat kind in the player's language, as the upgrade screen writes it (in Chinese: " 速 ", " 操控 ", "增加速度", "燃料度 ").</summary>
    public static string DisplayName(this NameStatUpgrade kind)
    {
        var i = (int)kind;
        return i >= 0 && i < Keys.Length ? Strings.Get(Keys[i]) : kind.ToString();
    }
}

/// <summary>One stat of one upgrade level.</summary>
public sealed class StatUpgrade
{
    public NameStatUpgrade nameStatUpgrade;
    public float stat;
}

/// <summary>One upgrade level of one vehicle.</summary>
public sealed class ListStatUpgradeByLevel
{
    /// <summary>Level number from the table's first column.</summary>
    public int level;
    /// <summary>Position of this level across all vehicles, vehicle 0's levels first, without gaps.</summary>
    public int indexUpgrade;
    /// <summary>Coins to upgrade to the next level; on a vehicle's last level, the price of unlocking the next vehicle.</summary>
    public int priceUpgrade;
    /// <summary>Physics time scale at this level (1 = normal speed).</summary>
    public float timeConvert;
    public StatUpgrade[] statUpgrade = Array.Empty<StatUpgrade>();
    /// <summary>Highest map for which this level is on target.</summary>
    public int targetMap;

    public void InitNumberStat(int n)
    {
        statUpgrade = new StatUpgrade[n];
        for (var i = 0; i < n; i++) statUpgrade[i] = new StatUpgrade();
    }
}

/// <summary>The upgrade table of one vehicle: entry i is level index i.</summary>
public sealed class UpgradeData
{
    public ListStatUpgradeByLevel[] listStatUpgradeByLevel = Array.Empty<ListStatUpgradeByLevel>();

    public void InitNumberLevel(int n)
    {
        listStatUpgradeByLevel = new ListStatUpgradeByLevel[n];
        for (var i = 0; i < n; i++) listStatUpgradeByLevel[i] = new ListStatUpgradeByLevel();
    }
}

/// <summary>One row of the handling table: tilt torques and angular-speed caps for a handling level.</summary>
public sealed class HandlingStat
{
    public int levelHandling;
    public int handLeft;
    public int maxHandLeft;
    public int handRight;
    public int maxHandRight;
}

/// <summary>The handling table, in text order.</summary>
public sealed class DataHandling
{
    public HandlingStat[] listHandlingStat = Array.Empty<HandlingStat>();

    /// <summary>
    /// The row a bike with handling level <paramref name="levelHandling"/> rides with: the first row,
    /// in table order, whose level reaches it; null when none does (the bike then keeps its own values).
    /// </summary>
    public HandlingStat? RowForLevel(int levelHandling)
    {
        var rows = listHandlingStat;
        for (var i = 0; i < rows.Length; i++)
            if (rows[i].levelHandling >= levelHandling) return rows[i];
        return null;
    }
}

/// <summary>Parsers of the vehicle upgrade tables and the handling table.</summary>
public static class UpgradeTables
{
    /// <summary>Cells a vehicle level row must have: level, price, time scale, five stats, target map.</summary>
    public const int VehicleCells = 9;

    private static readonly string[] StatColumns = { "speed", "handling", "acceleration", "nitro power", "nitro time" };

    /// <summary>
    /// Reads one vehicle's table. Level, price, time scale and target map are lenient (a cell that is
    /// not a number gives 0); the five stats are strict. The time scale and the nitro time are written
    /// in hundredths. <paramref name="indexBase"/> is the number of levels of all earlier vehicles.
    /// </summary>
    public static UpgradeData ParseVehicle(ConfigText text, int indexBase)
    {
        var data = new UpgradeData();
        var n = text.RecordCount;
        data.InitNumberLevel(n);
        for (var i = 0; i < n; i++)
        {
            var cells = text.Cells(i);
            if (cells.Length < VehicleCells)
                throw text.Error(i, FormattableString.Invariant($"a level row has {VehicleCells} cells (level, price, time scale in hundredths, speed, handling, acceleration, nitro power, nitro time in hundredths, target map), found {cells.Length}"));
            var row = data.listStatUpgradeByLevel[i];
            row.level = ConfigText.Lenient(cells[0]);
            row.priceUpgrade = ConfigText.Lenient(cells[1]);
            row.timeConvert = ConfigText.Lenient(cells[2]) / 100f;
            row.InitNumberStat(cells.Length - 3);
            for (var k = 0; k < StatColumns.Length; k++)
            {
                var column = 3 + k;
                var v = text.Strict(cells[column], i, column, StatColumns[k]);
                row.statUpgrade[k].nameStatUpgrade = (NameStatUpgrade)k;
                row.statUpgrade[k].stat = k == (int)NameStatUpgrade.timeNitro ? v / 100f : v;
            }
            row.targetMap = ConfigText.Lenient(cells[8]);
            row.indexUpgrade = indexBase + i;
        }
        return data;
    }

    /// <summary>
    /// Reads the handling table. Columns are found by their (trimmed) header names "Level",
    /// "HandleLeft", "MaxHandleLeft", "HandleRight", "MaxHandleRight" in any order; other columns are
    /// ignored; every value read is strict.
    /// </summary>
    public static DataHandling ParseHandling(ConfigText text)
    {
        var header = text.HeaderCells();
        for (var j = 0; j < header.Length; j++) header[j] = header[j].Trim();
        var data = new DataHandling { listHandlingStat = new HandlingStat[text.RecordCount] };
        for (var r = 0; r < text.RecordCount; r++)
        {
            var row = new HandlingStat();
            var cells = text.Cells(r);
            for (var j = 0; j < cells.Length && j < header.Length; j++)
            {
                switch (header[j])
                {
                    case "Level": row.levelHandling = text.Strict(cells[j], r, j, header[j]); break;
                    case "HandleLeft": row.handLeft = text.Strict(cells[j], r, j, header[j]); break;
                    case "MaxHandleLeft": row.maxHandLeft = text.Strict(cells[j], r, j, header[j]); break;
                    case "HandleRight": row.handRight = text.Strict(cells[j], r, j, header[j]); break;
                    case "MaxHandleRight": row.maxHandRight = text.Strict(cells[j], r, j, header[j]); break;
                }
            }
            data.listHandlingStat[r] = row;
        }
        return data;
    }
}
