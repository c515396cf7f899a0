namespace Vantrel.App.Simulation;

/// <summary>CSV cells: quoted where they hold a comma, a quote or a line break, and split back from one line.</summary>
public static class CsvCell
{
    public static string Quote(string cell) =>
        cell.AsSpan().IndexOfAny(",\"\r\n") >= 0 ? "\"" + cell.Replace("\"", "\"\"") + "\"" : cell;

    /// <summary>The cells of one line, or null when a quoted cell is not closed or text follows its closing quote.</summary>
    public static List<string>? Split(string line)
    {
        var cells = new List<string>();
        var i = 0;
        while (true)
        {
            if (i < line.Length && line[i] == '"')
            {
                var cell = new System.Text.StringBuilder();
                i++;
                while (true)
                {
                    if (i >= line.Length) return null;
                    if (line[i] == '"')
                    {
                        if (i + 1 < line.Length && line[i + 1] == '"')
                        {
                            cell.Append('"');
                            i += 2;
                            continue;
                        }
                        i++;
                        break;
                    }
                    cell.Append(line[i++]);
                }
                cells.Add(cell.ToString());
                if (i == line.Length) return cells;
                if (line[i] != ',') return null;
                i++;
            }
            else
            {
                var comma = line.IndexOf(',', i);
                if (comma < 0)
                {
                    cells.Add(line[i..]);
                    return cells;
                }
                cells.Add(line[i..comma]);
                i = comma + 1;
            }
        }
    }
}
