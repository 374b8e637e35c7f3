namespace Moonlit.Platform;

/// <summary>
/// Where a text's lines break within a width: at spaces, and between Chinese, Japanese or Korean characters,
/// never before a closing mark (、。」) or small kana, nor after an opening one (「（), so no line of Japanese starts
/// with a lone closing mark. A closing mark that cannot go down with the character before it hangs past the edge.
/// </summary>
public static class LineBreaking
{
    /// <summary>Lines as ranges of the characters (newlines dropped, spaces at a break trimmed), with their widths.</summary>
    public static List<(int From, int To, float Width)> Lines(IReadOnlyList<int> chars, Func<int, float> advanceAt, float maxWidth)
    {
        var lines = new List<(int, int, float)>();
        int start = 0;
        for (int i = 0; i <= chars.Count; i++)
        {
            if (i < chars.Count && chars[i] != '\n') continue;
            int end = i > start && chars[i - 1] == '\r' ? i - 1 : i;
            Paragraph(chars, advanceAt, start, end, maxWidth, lines);
            start = i + 1;
        }
        return lines;
    }

    /// <summary>
    /// As <see cref="Lines"/>, but with the lines as even as their count allows: the narrowest width that still
    /// takes no more lines is used, so a title that needs two lines splits near its middle rather than leaving
    /// one word alone under a full line.
    /// </summary>
    public static List<(int From, int To, float Width)> Balanced(IReadOnlyList<int> chars, Func<int, float> advanceAt, float maxWidth)
    {
        var lines = Lines(chars, advanceAt, maxWidth);
        if (lines.Count < 2) return lines;
        float lo = 0f, hi = 0f;
        foreach (var l in lines) hi = MathF.Max(hi, l.Width);
        // Half a pixel is as close as the drawing can tell.
        while (hi - lo > 0.5f)
        {
            float mid = (lo + hi) * 0.5f;
            var tried = Lines(chars, advanceAt, mid);
            if (tried.Count <= lines.Count && tried.TrueForAll(l => l.Width <= mid)) hi = mid;
            else lo = mid;
        }
        return Lines(chars, advanceAt, hi);
    }

    private static void Paragraph(IReadOnlyList<int> chars, Func<int, float> advanceAt, int from, int to, float maxWidth, List<(int, int, float)> lines)
    {
        int lineStart = from;
        float width = 0f;
        for (int i = from; i < to; i++)
        {
            float adv = advanceAt(i);
            if (width + adv > maxWidth && i > lineStart && chars[i] != ' ')
            {
                int end = BreakBefore(chars, lineStart, i);
                if (end < 0)
                {
                    // Nowhere to break: cut the word here, unless that would start a line with a closing mark.
                    if (NoBreakBefore(chars[i])) { width += adv; continue; }
                    end = i;
                }
                lines.Add(Slice(chars, advanceAt, lineStart, end));
                lineStart = end;
                while (lineStart < to && chars[lineStart] == ' ') lineStart++;
                i = lineStart - 1;
                width = 0f;
                continue;
            }
            width += adv;
        }
        lines.Add(Slice(chars, advanceAt, lineStart, to));
    }

    /// <summary>The last place in (lineStart, upTo] a line may end at, or -1.</summary>
    private static int BreakBefore(IReadOnlyList<int> chars, int lineStart, int upTo)
    {
        for (int k = upTo; k > lineStart; k--)
            if (MayBreak(chars[k - 1], chars[k])) return k;
        return -1;
    }

    /// <summary>Whether a line may end between these two characters.</summary>
    public static bool MayBreak(int before, int after)
    {
        if (after == ' ') return false;  // the break comes after the spaces, which are trimmed
        if (before == ' ') return !NoBreakBefore(after);  // French puts a space before : ; ! ?
        if (!IsCjk(before) && !IsCjk(after)) return false;
        return !NoBreakBefore(after) && !NoBreakAfter(before);
    }

    public static bool IsCjk(int c) => c is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF;

    /// <summary>Characters a line never starts with: closing marks, stops, small kana, the prolonged sound mark.</summary>
    public static bool NoBreakBefore(int c) => c <= 0xFFFF && NoStart.Contains((char)c);

    /// <summary>Characters a line never ends with: opening marks.</summary>
    public static bool NoBreakAfter(int c) => c <= 0xFFFF && NoEnd.Contains((char)c);

    private const string NoStart = "、。，．！？：；」』）］｝】〉》〕〙〗〟’”ー…‥々〻ゝゞヽヾぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶ・゠～,.!?:;)]}";
    private const string NoEnd = "「『（［｛【〈《〔〘〖〝‘“([{";

    private static (int, int, float) Slice(IReadOnlyList<int> chars, Func<int, float> advanceAt, int from, int to)
    {
        while (to > from && chars[to - 1] == ' ') to--;
        float w = 0;
        for (int i = from; i < to; i++) w += advanceAt(i);
        return (from, to, w);
    }
}
