using System.Text;
using System.Text.Json;

/// <summary>
/// Where a game data file goes wrong, said the way a designer looks for it: the file, the line and the field.
/// The readers report a file and a field path; the line is found by walking the text to that field.
/// </summary>
public readonly record struct DataFileProblem(string File, int Line, string Field, string Message)
{
    static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public override string ToString() =>
        $"{File}{(Line > 0 ? $", line {Line}" : "")}{(Field.Length > 0 ? $", field {Field}" : "")}: {Message}";

    /// <summary>A syntax error of a JSON text (its line and the path read so far), or null when the text is well formed.</summary>
    public static DataFileProblem? OfJsonSyntax(string file, string text)
    {
        try
        {
            using var _ = JsonDocument.Parse(text, Lenient);
            return null;
        }
        catch (JsonException e)
        {
            return new DataFileProblem(file, (int)(e.LineNumber ?? -1) + 1, Trim(e.Path), FirstSentence(e.Message));
        }
    }

    /// <summary>
    /// A reader's complaint ("Levels/X: invalid level template field 'enemies[2].number: must be …'") placed at its
    /// field's line in the text; the whole complaint is the message when it names no field.
    /// </summary>
    public static DataFileProblem OfReaderError(string file, string text, string error)
    {
        int open = error.IndexOf('\'');
        int close = open < 0 ? -1 : error.IndexOf('\'', open + 1);
        if (open < 0 || close < 0) return new DataFileProblem(file, 0, "", error);
        string quoted = error[(open + 1)..close];
        int colon = quoted.IndexOf(": ", StringComparison.Ordinal);
        string field = Trim(colon < 0 ? quoted : quoted[..colon]);
        string message = colon < 0 ? error[(close + 1)..].TrimStart(':', ' ') : quoted[(colon + 2)..];
        if (message.Length == 0) message = error;
        return new DataFileProblem(file, LineOf(text, field), field, FirstSentence(message));
    }

    /// <summary>The 1-based line where the field at this path ("enemies[2].number") is written; 0 when it isn't there.</summary>
    public static int LineOf(string text, string fieldPath)
    {
        if (fieldPath.Length == 0) return 0;
        var bytes = Encoding.UTF8.GetBytes(text);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        // The path of the value being read: property names and array positions, outermost first.
        var path = new List<string>();
        var arrayIndex = new Stack<int>();
        string? pendingName = null;
        int best = 0;
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName:
                        pendingName = reader.GetString();
                        string here = Join(path, pendingName);
                        if (here == fieldPath) return LineAt(bytes, reader.TokenStartIndex);
                        // The nearest enclosing field, should the field itself be missing (a required one left out).
                        if (fieldPath.StartsWith(here, StringComparison.Ordinal)) best = LineAt(bytes, reader.TokenStartIndex);
                        break;
                    case JsonTokenType.StartObject:
                    case JsonTokenType.StartArray:
                        string? segment = Segment(ref pendingName, arrayIndex);
                        if (segment != null) path.Add(segment);
                        if (path.Count > 0 && Join(path, null) == fieldPath) return LineAt(bytes, reader.TokenStartIndex);
                        arrayIndex.Push(reader.TokenType == JsonTokenType.StartArray ? 0 : -1);
                        if (segment == null) path.Add("");
                        break;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        arrayIndex.Pop();
                        if (path.Count > 0) path.RemoveAt(path.Count - 1);
                        break;
                    default:
                        Segment(ref pendingName, arrayIndex);
                        break;
                }
            }
        }
        catch (JsonException) { }
        return best;
    }

    /// <summary>The path segment a value opens: its property name, or its place in the enclosing array.</summary>
    static string? Segment(ref string? pendingName, Stack<int> arrayIndex)
    {
        if (pendingName != null)
        {
            string name = pendingName;
            pendingName = null;
            return name;
        }
        if (arrayIndex.Count > 0 && arrayIndex.Peek() >= 0)
        {
            int i = arrayIndex.Pop();
            arrayIndex.Push(i + 1);
            return $"[{i}]";
        }
        return null;
    }

    static string Join(List<string> path, string? last)
    {
        var sb = new StringBuilder();
        foreach (var s in path) Append(sb, s);
        if (last != null) Append(sb, last);
        return sb.ToString();
    }

    static void Append(StringBuilder sb, string segment)
    {
        if (segment.Length == 0) return;
        if (segment[0] != '[' && sb.Length > 0) sb.Append('.');
        sb.Append(segment);
    }

    static int LineAt(byte[] bytes, long index)
    {
        int line = 1;
        for (long i = 0; i < index && i < bytes.Length; i++)
            if (bytes[i] == '\n') line++;
        return line;
    }

    static string Trim(string? jsonPath) => (jsonPath ?? "").TrimStart('$').TrimStart('.');

    static string FirstSentence(string message)
    {
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut < 0) cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return cut < 0 ? message : message[..cut];
    }
}
