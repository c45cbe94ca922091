using System.Globalization;
using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// One configuration text ("ConfigUpgrade/…") split into lines: a header line first, then one record
/// per line, cells separated by commas. Lines are split at line feeds only and empty pieces are kept,
/// so a trailing line break reads as one more (empty) record, exactly like a badly saved text does in
/// every reader of these tables. Whole numbers are read with the invariant culture.
/// </summary>
public sealed class ConfigText
{
    private const NumberStyles WholeNumber = NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign;

    /// <summary>Name used in error messages: the asset path with the file's extension when it came from a file.</summary>
    public string Name { get; }

    /// <summary>All lines, header included (line 1 of the file is entry 0).</summary>
    public string[] Lines { get; }

    public ConfigText(string name, string text)
    {
        Name = name;
        Lines = text.Split('\n');
    }

    /// <summary>Wraps a loaded text asset, naming it by its path (and file extension) for errors.</summary>
    public static ConfigText From(string path, TextAsset asset)
    {
        var ext = string.IsNullOrEmpty(asset.SourcePath) ? "" : Path.GetExtension(asset.SourcePath);
        return new ConfigText(path + ext, asset.text);
    }

    /// <summary>Number of records: every line after the header.</summary>
    public int RecordCount => Lines.Length - 1;

    /// <summary>The header cells, as they are.</summary>
    public string[] HeaderCells() => Lines[0].Split(',');

    /// <summary>The cells of record <paramref name="record"/> (0-based, the line after the header is record 0).</summary>
    public string[] Cells(int record) => Lines[record + 1].Split(',');

    /// <summary>The 1-based line number of a record in the file, for error messages.</summary>
    public static int LineOf(int record) => record + 2;

    /// <summary>
    /// A whole number: optional white space (carriage returns included), an optional sign, decimal
    /// digits, optional white space. Anything else, or a value outside 32 bits, does not parse.
    /// </summary>
    public static bool TryParseWhole(string cell, out int value) =>
        int.TryParse(cell, WholeNumber, CultureInfo.InvariantCulture, out value);

    /// <summary>A lenient cell: a whole number, or 0 when the cell is not one.</summary>
    public static int Lenient(string cell) => TryParseWhole(cell, out var v) ? v : 0;

    /// <summary>A strict cell: a whole number, or a data error naming this text, the line and the column.</summary>
    public int Strict(string cell, int record, int column, string what)
    {
        if (TryParseWhole(cell, out var v)) return v;
        throw Error(record, column, $"{what} '{Printable(cell)}' is not a whole number");
    }

    /// <summary>A data error at a record (0-based) and column (0-based; shown 1-based).</summary>
    public DataException Error(int record, int column, string message) =>
        new(Name, FormattableString.Invariant($"line {LineOf(record)}, column {column + 1}: {message}"));

    /// <summary>A data error about a whole record.</summary>
    public DataException Error(int record, string message) => new(Name, FormattableString.Invariant($"line {LineOf(record)}: {message}"));

    /// <summary>Shows control characters (a stray carriage return) in error messages.</summary>
    private static string Printable(string cell) => cell.Replace("\r", "\\r", StringComparison.Ordinal).Replace("\t", "\\t", StringComparison.Ordinal);
}
