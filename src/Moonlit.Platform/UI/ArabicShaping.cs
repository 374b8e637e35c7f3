using System.Text;

namespace Moonlit.Platform;

/// <summary>
/// Arabic drawn without a shaping engine: each letter takes its joined form (isolated, final, initial or medial,
/// from the presentation forms every Arabic font carries), lam with alef becomes its ligature, and each line is
/// turned into the left-to-right order the glyphs are drawn in, Latin words and numbers kept reading forwards.
/// </summary>
public static class ArabicShaping
{
    // Letter → first of its presentation forms (isolated, final[, initial, medial]) and whether it joins on
    // both sides (dual) or only to the letter before it (right-joining).
    private static readonly Dictionary<char, (char Isolated, bool Dual)> Forms = new()
    {
        ['\u0621'] = ('\uFE80', false), ['\u0622'] = ('\uFE81', false), ['\u0623'] = ('\uFE83', false),
        ['\u0624'] = ('\uFE85', false), ['\u0625'] = ('\uFE87', false), ['\u0626'] = ('\uFE89', true),
        ['\u0627'] = ('\uFE8D', false), ['\u0628'] = ('\uFE8F', true), ['\u0629'] = ('\uFE93', false),
        ['\u062A'] = ('\uFE95', true), ['\u062B'] = ('\uFE99', true), ['\u062C'] = ('\uFE9D', true),
        ['\u062D'] = ('\uFEA1', true), ['\u062E'] = ('\uFEA5', true), ['\u062F'] = ('\uFEA9', false),
        ['\u0630'] = ('\uFEAB', false), ['\u0631'] = ('\uFEAD', false), ['\u0632'] = ('\uFEAF', false),
        ['\u0633'] = ('\uFEB1', true), ['\u0634'] = ('\uFEB5', true), ['\u0635'] = ('\uFEB9', true),
        ['\u0636'] = ('\uFEBD', true), ['\u0637'] = ('\uFEC1', true), ['\u0638'] = ('\uFEC5', true),
        ['\u0639'] = ('\uFEC9', true), ['\u063A'] = ('\uFECD', true), ['\u0641'] = ('\uFED1', true),
        ['\u0642'] = ('\uFED5', true), ['\u0643'] = ('\uFED9', true), ['\u0644'] = ('\uFEDD', true),
        ['\u0645'] = ('\uFEE1', true), ['\u0646'] = ('\uFEE5', true), ['\u0647'] = ('\uFEE9', true),
        ['\u0648'] = ('\uFEED', false), ['\u0649'] = ('\uFEEF', false), ['\u064A'] = ('\uFEF1', true),
    };

    // Lam followed by these alefs: the ligature's isolated form (its final form is the next code).
    private static readonly Dictionary<char, char> LamAlef = new()
    {
        ['\u0622'] = '\uFEF5', ['\u0623'] = '\uFEF7', ['\u0625'] = '\uFEF9', ['\u0627'] = '\uFEFB',
    };

    private const char Lam = '\u0644';
    // The hamza joins neither way; the tatweel joins both ways and keeps its own shape.
    private const char Hamza = '\u0621', Tatweel = '\u0640';

    public static bool HasArabic(string text)
    {
        foreach (char c in text) if (c >= '\u0600' && c <= '\u06FF') return true;
        return false;
    }

    /// <summary>The text in drawing order, line by line; text without Arabic letters comes back unchanged.</summary>
    public static string ToVisual(string text)
    {
        if (!HasArabic(text)) return text;
        var lines = Shape(text).Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var chars = lines[i].Select(c => (int)c).ToArray();
            lines[i] = string.Concat(VisualOrder(chars, 0, chars.Length).Select(v => (char)v.Char));
        }
        return string.Join('\n', lines);
    }

    private static bool JoinsForward(char c) => c == Tatweel || (Forms.TryGetValue(c, out var f) && f.Dual);
    private static bool Joins(char c) => c == Tatweel || (Forms.ContainsKey(c) && c != Hamza);
    private static bool IsMark(char c) => c >= '\u064B' && c <= '\u065F';

    /// <summary>
    /// Each Arabic letter in its joined form, in reading order (lines are then broken and put in drawing
    /// order one by one, so a wrapped paragraph reads from its first line down).
    /// </summary>
    public static string Shape(string line)
    {
        if (!HasArabic(line)) return line;
        // Pick each letter's form from its neighbours (vowel marks are looked through).
        var shaped = new StringBuilder(line.Length);
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            if (!Forms.TryGetValue(c, out var form)) { shaped.Append(c); continue; }
            int prev = i - 1;
            while (prev >= 0 && IsMark(line[prev])) prev--;
            int next = i + 1;
            while (next < line.Length && IsMark(line[next])) next++;
            bool joinedBefore = prev >= 0 && JoinsForward(line[prev]);
            if (c == Lam && next < line.Length && LamAlef.TryGetValue(line[next], out var ligature))
            {
                shaped.Append(joinedBefore ? (char)(ligature + 1) : ligature);
                i = next;
                continue;
            }
            bool joinedAfter = form.Dual && next < line.Length && Joins(line[next]);
            int offset = form.Dual
                ? (joinedBefore, joinedAfter) switch { (false, false) => 0, (true, false) => 1, (false, true) => 2, _ => 3 }
                : (c != Hamza && joinedBefore ? 1 : 0);
            shaped.Append((char)(form.Isolated + offset));
        }
        return shaped.ToString();
    }

    private enum Dir : byte { R, L, Number, Neutral }

    /// <summary>
    /// One line of a right-to-left paragraph in drawing order (left to right): the indices of its characters,
    /// each with the character to draw (brackets mirrored where they stand in right-to-left text). Latin words
    /// and numbers keep reading forwards; the spaces and punctuation between two Latin words go with them,
    /// everything else with the Arabic around it.
    /// </summary>
    public static List<(int Index, int Char)> VisualOrder(IReadOnlyList<int> chars, int from, int to)
    {
        int n = to - from;
        var dir = new Dir[n];
        for (int i = 0; i < n; i++) dir[i] = DirOf(chars[from + i]);
        // A number right after Latin (with nothing Arabic between) is part of the Latin run.
        var lastStrong = Dir.R;
        for (int i = 0; i < n; i++)
        {
            if (dir[i] is Dir.R or Dir.L) lastStrong = dir[i];
            else if (dir[i] == Dir.Number && lastStrong == Dir.L) dir[i] = Dir.L;
        }
        // One separator between two digits belongs to the number (3.5, 1,000, 10:30).
        for (int i = 1; i + 1 < n; i++)
            if (dir[i] == Dir.Neutral && chars[from + i] is '.' or ',' or ':' or '/' && dir[i - 1] == Dir.Number && dir[i + 1] == Dir.Number)
                dir[i] = Dir.Number;
        // Neutrals between two Latin characters are Latin; all others take the paragraph's direction.
        for (int i = 0; i < n;)
        {
            if (dir[i] != Dir.Neutral) { i++; continue; }
            int j = i;
            while (j < n && dir[j] == Dir.Neutral) j++;
            bool latin = i > 0 && dir[i - 1] == Dir.L && j < n && dir[j] == Dir.L;
            for (int k = i; k < j; k++) dir[k] = latin ? Dir.L : Dir.R;
            i = j;
        }
        // Levels 1 (right to left) and 2 (forwards): reverse the forward runs, then the whole line.
        var order = new List<(int Index, int Char)>(n);
        for (int i = 0; i < n; i++)
        {
            int c = chars[from + i];
            order.Add((from + i, dir[i] == Dir.R ? Mirror(c) : c));
        }
        for (int i = 0; i < n;)
        {
            if (dir[i] == Dir.R) { i++; continue; }
            int j = i;
            while (j < n && dir[j] != Dir.R) j++;
            order.Reverse(i, j - i);
            i = j;
        }
        order.Reverse();
        return order;
    }

    private static Dir DirOf(int c)
    {
        if (c is >= '0' and <= '9' or >= 0x660 and <= 0x669 or >= 0x6F0 and <= 0x6F9) return Dir.Number;
        if (c is >= 0x600 and <= 0x6FF or >= 0xFB50 and <= 0xFDFF or >= 0xFE70 and <= 0xFEFF) return Dir.R;
        if (c <= 0xFFFF ? char.IsLetter((char)c) : System.Text.Rune.IsLetter(new System.Text.Rune(c))) return Dir.L;
        return Dir.Neutral;
    }

    /// <summary>The bracket facing the other way, for brackets set in right-to-left text.</summary>
    public static int Mirror(int c) => c switch
    {
        '(' => ')', ')' => '(', '[' => ']', ']' => '[', '{' => '}', '}' => '{', '<' => '>', '>' => '<',
        '«' => '»', '»' => '«', '‹' => '›', '›' => '‹', _ => c,
    };

}
