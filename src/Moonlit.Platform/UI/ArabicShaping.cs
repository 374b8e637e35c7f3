using System.Text;

namespace Moonlit.Platform;

/// <summary>
/// Arabic drawn without a shaping engine: each letter takes its joined form (isolated, final, initial or medial,
/// from the presentation forms every Arabic font carries), lam with alef becomes its ligature, and each line is
/// turned into the left-to-right order the glyphs are drawn in, runs of digits and Latin kept reading forwards.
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
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++) lines[i] = LineToVisual(lines[i]);
        return string.Join('\n', lines);
    }

    private static bool JoinsForward(char c) => c == Tatweel || (Forms.TryGetValue(c, out var f) && f.Dual);
    private static bool Joins(char c) => c == Tatweel || (Forms.ContainsKey(c) && c != Hamza);
    private static bool IsMark(char c) => c >= '\u064B' && c <= '\u065F';

    private static string LineToVisual(string line)
    {
        // Logical order first: pick each letter's form from its neighbours (vowel marks are looked through).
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

        // Then drawing order: the whole line reversed, with runs of digits and Latin turned back to read forwards.
        var chars = shaped.ToString().ToCharArray();
        Array.Reverse(chars);
        for (int i = 0; i < chars.Length;)
        {
            if (!IsForwards(chars[i])) { i++; continue; }
            int j = i;
            while (j + 1 < chars.Length && (IsForwards(chars[j + 1]) || chars[j + 1] is '.' or ',' or ':' && j + 2 < chars.Length && IsForwards(chars[j + 2]))) j++;
            Array.Reverse(chars, i, j - i + 1);
            i = j + 1;
        }
        return new string(chars);
    }

    private static bool IsForwards(char c) => char.IsAsciiLetterOrDigit(c) || (c >= '\u0660' && c <= '\u0669');
}
