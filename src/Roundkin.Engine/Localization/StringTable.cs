using System.Text;

namespace Roundkin.Engine.Localization;

/// <summary>
/// The game's texts in all six languages, read from a tab-separated file that a
/// translator can open and save in a spreadsheet. The first row is
/// <c>key</c> followed by the language names; each further row is a key and its texts.
/// Rows starting with '#' and blank rows are skipped. In a text, <c>\n</c> is a line break,
/// <c>\t</c> a tab and <c>\\</c> a backslash. A cell wrapped in double quotes, as
/// spreadsheets write cells that contain quotes, is unwrapped with <c>""</c> read as <c>"</c>.
/// Problems are reported through the log and never thrown: a bad row is skipped or
/// padded, and an unreadable file gives an empty table.
/// </summary>
public sealed class StringTable
{
    private const string KeyHeader = "key";

    private readonly Dictionary<string, string[]> _rows;
    private readonly List<string> _keys;

    private readonly IReadOnlyList<string> _languages;

    private StringTable(Dictionary<string, string[]> rows, List<string> keys, IReadOnlyList<string> languages)
    {
        _rows = rows;
        _keys = keys;
        _languages = languages;
    }

    public static StringTable Empty { get; } = new(new Dictionary<string, string[]>(StringComparer.Ordinal), [], []);

    /// <summary>
    /// The languages that have a column in the file, in the order of <see cref="LanguageNames.All"/>
    /// (all six when the header is missing and the standard order is assumed). Texts of the
    /// others read as empty, so they fall back to English.
    /// </summary>
    public IReadOnlyList<string> Languages => _languages;

    /// <summary>Keys in file order.</summary>
    public IReadOnlyList<string> Keys => _keys;

    public bool ContainsKey(string key) => key is not null && _rows.ContainsKey(key);

    /// <summary>The text as written (empty when the cell is blank), or null when the key or language is unknown.</summary>
    public string? GetText(string key, string language)
    {
        if (key is null || !_rows.TryGetValue(key, out var cells)) return null;
        var column = IndexOfLanguage(language);
        return column < 0 ? null : cells[column];
    }

    /// <summary>Reads a UTF-8 file (UTF-16 too when it starts with a byte-order mark).</summary>
    public static StringTable Load(string path, Action<string>? log = null)
    {
        log ??= static _ => { };
        string text;
        try
        {
            using var reader = new StreamReader(path, new UTF8Encoding(false, throwOnInvalidBytes: true), detectEncodingFromByteOrderMarks: true);
            text = reader.ReadToEnd();
        }
        catch (DecoderFallbackException)
        {
            log($"String table '{path}' is not valid UTF-8; no texts loaded. Save it as UTF-8 text.");
            return Empty;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log($"String table '{path}' could not be read ({e.Message}); no texts loaded.");
            return Empty;
        }
        return Parse(text, log, path);
    }

    /// <summary>Parses the text of a string table; <paramref name="source"/> names it in log messages.</summary>
    public static StringTable Parse(string text, Action<string>? log = null, string source = "string table")
    {
        log ??= static _ => { };
        text ??= "";
        // A UTF-16 file read as UTF-8 decodes "validly" but is full of NULs.
        if (text.Contains('\0'))
        {
            log($"String table '{source}' is damaged (contains NUL characters); no texts loaded.");
            return Empty;
        }
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];

        var rows = new Dictionary<string, string[]>(StringComparer.Ordinal);
        var keys = new List<string>();
        var firstLines = new Dictionary<string, int>(StringComparer.Ordinal);
        int[]? columnToLanguage = null;
        var lineNumber = 0;

        using var reader = new StringReader(text);
        for (var line = reader.ReadLine(); line is not null; line = reader.ReadLine())
        {
            lineNumber++;
            if (line.Length == 0 || line[0] == '#' || string.IsNullOrWhiteSpace(line)) continue;
            var cells = line.Split('\t');

            if (columnToLanguage is null)
            {
                if (string.Equals(Unquote(cells[0]).Trim(), KeyHeader, StringComparison.OrdinalIgnoreCase))
                {
                    columnToLanguage = ReadHeader(cells, log, source, lineNumber);
                    continue;
                }
                log($"{source} line {lineNumber}: no header row (it should start with '{KeyHeader}'); assuming the columns {string.Join(", ", LanguageNames.All)}.");
                columnToLanguage = StandardColumns();
            }

            ReadRow(cells, columnToLanguage, rows, keys, firstLines, log, source, lineNumber);
        }
        if (columnToLanguage is null)
        {
            log($"String table '{source}' has no rows; no texts loaded.");
            return Empty;
        }
        var present = LanguageNames.All.Where((_, index) => columnToLanguage.Contains(index)).ToArray();
        return new StringTable(rows, keys, present);
    }

    private static int[] StandardColumns()
    {
        var map = new int[LanguageNames.All.Count + 1];
        map[0] = -1;
        for (var i = 0; i < LanguageNames.All.Count; i++) map[i + 1] = i;
        return map;
    }

    /// <summary>Maps each column to a language index (-1 for the key column and unknown columns).</summary>
    private static int[] ReadHeader(string[] cells, Action<string> log, string source, int lineNumber)
    {
        var map = new int[cells.Length];
        map[0] = -1;
        var seen = new bool[LanguageNames.All.Count];
        for (var column = 1; column < cells.Length; column++)
        {
            map[column] = -1;
            var name = Unquote(cells[column]).Trim();
            if (name.Length == 0) continue;
            var index = IndexOfLanguage(LanguageNames.Resolve(name, ignoreRegion: false));
            if (index < 0)
            {
                log($"{source} line {lineNumber}: column {column + 1} has unknown language '{name}'; it is ignored.");
            }
            else if (seen[index])
            {
                log($"{source} line {lineNumber}: language '{name}' appears twice; column {column + 1} is ignored.");
            }
            else
            {
                seen[index] = true;
                map[column] = index;
            }
        }
        for (var i = 0; i < seen.Length; i++)
        {
            if (!seen[i]) log($"{source} line {lineNumber}: no column for '{LanguageNames.All[i]}'; its texts fall back to {LanguageNames.Default}.");
        }
        return map;
    }

    private static void ReadRow(string[] cells, int[] columnToLanguage, Dictionary<string, string[]> rows, List<string> keys,
        Dictionary<string, int> firstLines, Action<string> log, string source, int lineNumber)
    {
        var key = Unquote(cells[0]).Trim();
        if (key.Length == 0)
        {
            log($"{source} line {lineNumber}: row has no key; it is ignored.");
            return;
        }
        if (firstLines.TryGetValue(key, out var firstLine))
        {
            log($"{source} line {lineNumber}: key '{key}' already defined on line {firstLine}; this row is ignored.");
            return;
        }

        if (cells.Length < columnToLanguage.Length)
        {
            log($"{source} line {lineNumber}: key '{key}' has {cells.Length - 1} of {columnToLanguage.Length - 1} texts; the missing ones fall back to {LanguageNames.Default}.");
        }
        else if (cells.Skip(columnToLanguage.Length).Any(c => c.Trim().Length > 0))
        {
            // Trailing empty cells are normal for spreadsheets; only text beyond the header is worth a word.
            log($"{source} line {lineNumber}: key '{key}' has more cells than the header; the extra ones are ignored.");
        }

        var texts = new string[LanguageNames.All.Count];
        Array.Fill(texts, "");
        for (var column = 1; column < columnToLanguage.Length && column < cells.Length; column++)
        {
            var language = columnToLanguage[column];
            if (language >= 0) texts[language] = Unescape(Unquote(cells[column]));
        }
        rows[key] = texts;
        keys.Add(key);
        firstLines[key] = lineNumber;
    }

    private static string Unquote(string cell)
    {
        if (cell.Length >= 2 && cell[0] == '"' && cell[^1] == '"')
        {
            return cell[1..^1].Replace("\"\"", "\"", StringComparison.Ordinal);
        }
        return cell;
    }

    private static string Unescape(string cell)
    {
        if (!cell.Contains('\\')) return cell;
        var result = new StringBuilder(cell.Length);
        for (var i = 0; i < cell.Length; i++)
        {
            var c = cell[i];
            if (c == '\\' && i + 1 < cell.Length)
            {
                var next = cell[i + 1];
                var replacement = next switch { 'n' => '\n', 't' => '\t', '\\' => '\\', _ => '\0' };
                if (replacement != '\0')
                {
                    result.Append(replacement);
                    i++;
                    continue;
                }
            }
            // Any other backslash is kept as written, so a stray one loses nothing.
            result.Append(c);
        }
        return result.ToString();
    }

    private static int IndexOfLanguage(string? language)
    {
        if (language is null) return -1;
        for (var i = 0; i < LanguageNames.All.Count; i++)
        {
            if (LanguageNames.All[i] == language) return i;
        }
        return -1;
    }
}
