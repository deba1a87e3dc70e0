using System.Text;

namespace Game.Data.SheetAssets;

/// <summary>Turns a spreadsheet's CSV export into one JSON object text per data row (tool use).</summary>
public static class CSVToJson
{
    /// <summary>
    /// The first line names the columns; every further line (blank lines included) becomes one object
    /// whose members are the line's fields as texts, inserted unescaped. A row with more fields than
    /// there are columns throws.
    /// </summary>
    public static List<string> CsvToJson(string csv)
    {
        var lines = csv.Split('\n');
        var names = SplitFields(lines[0]);
        var result = new List<string>();
        for (int i = 1; i < lines.Length; i++)
        {
            var fields = SplitFields(lines[i]);
            if (fields.Count > names.Count)
                throw new FormatException($"CSVToJson::CsvToJson row {i} has {fields.Count} fields for {names.Count} columns");
            var text = new StringBuilder("{");
            for (int f = 0; f < fields.Count; f++)
            {
                text.Append('"').Append(names[f]).Append("\":\"").Append(fields[f]).Append('"');
                if (f < fields.Count - 1) text.Append(',');
            }
            result.Add(text.Append('}').ToString());
        }
        return result;
    }

    private static List<string> SplitFields(string line)
    {
        var fields = new List<string>();
        var field = new StringBuilder();
        bool quoted = false;
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            if (c == '\r' || c == '\n') continue;
            if (quoted)
            {
                if (c == '"' && i + 1 < line.Length && line[i + 1] == '"') { field.Append("\"\""); i++; }
                else if (c == '"') quoted = false;
                else field.Append(c);
            }
            else if (c == '"') quoted = true;
            else if (c == ',') { fields.Add(field.ToString()); field.Clear(); }
            else field.Append(c);
        }
        // A field after the last comma counts only when it holds something.
        if (field.Length > 0) fields.Add(field.ToString());
        return fields;
    }
}
