namespace MotoKestrel.Game;

/// <summary>One arena: a run of consecutive maps with a name and a background picture.</summary>
public sealed class LevelArena
{
    public string nameArena = "";
    /// <summary>How many maps the arena holds.</summary>
    public int numberLevelOfThisArena;
    /// <summary>Number of the arena's background picture ("BGUI/bg arena {bg}").</summary>
    public int bg;
}

/// <summary>The arenas in order: the first holds maps 1 … n₁, the next the following n₂ maps, and so on.</summary>
public sealed class LevelArenaData
{
    public LevelArena[] listLevelArena = Array.Empty<LevelArena>();

    public void InitListLevel(int n)
    {
        listLevelArena = new LevelArena[n];
        for (var i = 0; i < n; i++) listLevelArena[i] = new LevelArena();
    }

    /// <summary>Total number of maps of all arenas.</summary>
    public int MapCount()
    {
        var total = 0;
        foreach (var a in listLevelArena) total += a.numberLevelOfThisArena;
        return total;
    }

    /// <summary>First map of arena <paramref name="index"/> (0-based); map numbers start at 1.</summary>
    public int StartMap(int index)
    {
        var start = 1;
        for (var i = 0; i < index && i < listLevelArena.Length; i++) start += listLevelArena[i].numberLevelOfThisArena;
        return start;
    }

    /// <summary>The 0-based arena that holds <paramref name="map"/>, or −1 when no arena does.</summary>
    public int IndexOfMap(int map)
    {
        var start = 1;
        for (var i = 0; i < listLevelArena.Length; i++)
        {
            var n = listLevelArena[i].numberLevelOfThisArena;
            if (map >= start && map < start + n) return i;
            start += n;
        }
        return -1;
    }

    /// <summary>
    /// Reads the arena text. Columns are found by their header names, compared as they are:
    /// "NameArena" (the whole cell, untrimmed), "NumberLevel" and "BG" (lenient: a cell that is not a
    /// number gives 0); other columns are ignored.
    /// </summary>
    public static LevelArenaData Parse(ConfigText text)
    {
        var header = text.HeaderCells();
        var data = new LevelArenaData();
        data.InitListLevel(text.RecordCount);
        for (var r = 0; r < text.RecordCount; r++)
        {
            var arena = data.listLevelArena[r];
            var cells = text.Cells(r);
            for (var j = 0; j < cells.Length && j < header.Length; j++)
            {
                switch (header[j])
                {
                    case "NameArena": arena.nameArena = cells[j]; break;
                    case "NumberLevel": arena.numberLevelOfThisArena = ConfigText.Lenient(cells[j]); break;
                    case "BG": arena.bg = ConfigText.Lenient(cells[j]); break;
                }
            }
        }
        return data;
    }
}
