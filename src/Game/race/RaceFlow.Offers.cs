using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>The four race power-ups.</summary>
public enum PowerUpType
{
    Magnet = 0,
    CashNitro = 1,
    StartNitro = 2,
    SuperSpin = 3,
}

/// <summary>The start-of-race power-up offers: which maps offer which power-up, and which of them for free.</summary>
public sealed partial class RaceFlow
{
    public const string PowerUpStartGamePath = ConfigTexts.Prefix + "ShowPowerUpStartGame";

    /// <summary>Map number → the power-up offered at the start of that map.</summary>
    [NonSerialized] public Dictionary<int, PowerUpType> _dictPowerUpStartGame = new();
    /// <summary>Maps whose start offer is free.</summary>
    [NonSerialized] public List<int> _levelFreePowerUp = new();
    private bool _powerUpStartGameRead;

    /// <summary>The power-up a name in the offer table stands for; any other text is the magnet.</summary>
    public static PowerUpType PowerUpOfName(string name) => name switch
    {
        "磁铁" => PowerUpType.Magnet,
        "SuperSpin" => PowerUpType.SuperSpin,
        "CashNitro" => PowerUpType.CashNitro,
        "StartNitro" => PowerUpType.StartNitro,
        _ => PowerUpType.Magnet,
    };

    /// <summary>Reads the offer table once per run. A malformed line is a data error naming the line; the lines before it stay.</summary>
    public void ReadPowerUpStartGame()
    {
        if (_powerUpStartGameRead) return;
        _powerUpStartGameRead = true;
        try
        {
            var text = ConfigTexts.Load(PowerUpStartGamePath, required: true)!;
            ParsePowerUpStartGame(text, _dictPowerUpStartGame, _levelFreePowerUp);
        }
        catch (DataException e) { errors.ReportDataError(e.Message); }
    }

    /// <summary>
    /// Lines after the header: map number, power-up name, free flag (free when the cell holds a "1"
    /// anywhere). An empty line, a line with fewer than three cells, a map that is not a whole number
    /// above 0 or a map listed twice is a data error.
    /// </summary>
    public static void ParsePowerUpStartGame(ConfigText text, Dictionary<int, PowerUpType> offers, List<int> free)
    {
        for (var r = 0; r < text.RecordCount; r++)
        {
            var line = text.Lines[r + 1];
            if (line.Trim().Length == 0)
                throw text.Error(r, "the line is empty (a line break after the last line reads as one more line)");
            var cells = text.Cells(r);
            if (cells.Length < 3) throw text.Error(r, $"3 cells are needed (map, power-up, free), found {cells.Length}");
            var map = text.Strict(cells[0], r, 0, "map");
            if (map < 1) throw text.Error(r, 0, $"map {map} is not a map number");
            if (offers.ContainsKey(map)) throw text.Error(r, 0, $"map {map} is listed twice");
            offers[map] = PowerUpOfName(cells[1].Trim());
            if (cells[2].Contains('1', StringComparison.Ordinal)) free.Add(map);
        }
    }
}
