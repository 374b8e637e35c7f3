/*
 * Parses big-endian font bytes to find which characters a face can draw and how tall its line is.
 * Read checks the file signature, walks the table directory to the cmap, and hands that slice to
 * ReadCmap, which picks one subtable and expands it into a set of code points. Metrics walks the
 * same directory on its own and falls back to defaults where Read throws. Nothing is kept between
 * calls.
 */
using System.Buffers.Binary;

namespace Moonlit.Platform.Raylib;

/// <summary>Reads which code points a TrueType/OpenType font maps to glyphs (its cmap table), nothing more.</summary>
public static class FontCmap
{
    public static HashSet<int> Read(string path) => Read(File.ReadAllBytes(path));

    public static HashSet<int> Read(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12) throw new InvalidDataException("not a font file: too short");
        uint tag = U32(font, 0);
        if (tag == 0x74746366) throw new InvalidDataException("a font collection (.ttc): extract one face first");
        if (tag != 0x00010000 && tag != 0x4F54544F && tag != 0x74727565) throw new InvalidDataException("not a TrueType/OpenType font");
        int tables = U16(font, 4);
        for (int i = 0; i < tables; i++)
        {
            // Directory records are 16 bytes each and follow the 12-byte header, so the third
            // starts at 12 + 2 * 16 = 44.
            int rec = 12 + i * 16;
            if (U32(font, rec) != 0x636D6170) continue; // 'cmap'
            // The record holds the table's offset from the start of the font; slicing there lets
            // ReadCmap count its offsets from the cmap's own start.
            return ReadCmap(font.Slice((int)U32(font, rec + 8)));
        }
        throw new InvalidDataException("the font has no cmap table");
    }

    private static HashSet<int> ReadCmap(ReadOnlySpan<byte> cmap)
    {
        int count = U16(cmap, 2);
        int best = -1, bestRank = 0;
        for (int i = 0; i < count; i++)
        {
            int rec = 4 + i * 8;
            int platform = U16(cmap, rec), encoding = U16(cmap, rec + 2);
            int offset = (int)U32(cmap, rec + 4);
            int format = U16(cmap, offset);
            // Full Unicode tables beat BMP ones.
            int rank = (format, platform, encoding) switch
            {
                (12, 3, 10) or (12, 0, _) => 3,
                (4, 3, 1) or (4, 0, _) => 2,
                _ => 0,
            };
            // Strictly greater, so the first of equally ranked subtables wins and rank 0 is never
            // chosen.
            if (rank > bestRank) { bestRank = rank; best = offset; }
        }
        if (best < 0) throw new InvalidDataException("the font has no Unicode cmap subtable");
        var sub = cmap.Slice(best);
        var set = new HashSet<int>();
        if (U16(sub, 0) == 12)
        {
            uint groups = U32(sub, 12);
            for (int g = 0; g < groups; g++)
            {
                int at = 16 + g * 12;
                uint start = U32(sub, at), end = U32(sub, at + 4), glyph = U32(sub, at + 8);
                // A group maps consecutive characters to consecutive glyphs: with start 32 and
                // glyph 3, character 34 gets glyph 5. Glyph 0 means missing, so it is left out.
                for (uint c = start; c <= end; c++)
                    if (glyph + (c - start) != 0) set.Add((int)c);
            }
        }
        else
        {
            int segX2 = U16(sub, 6);
            // Four parallel arrays, with two padding bytes after the first: for two segments segX2
            // is 4, giving 14, 20, 24 and 28.
            int ends = 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
            for (int s = 0; s < segX2 / 2; s++)
            {
                int end = U16(sub, ends + s * 2), start = U16(sub, starts + s * 2);
                short delta = (short)U16(sub, deltas + s * 2);
                int rangeOffset = U16(sub, ranges + s * 2);
                // 0xFFFF only closes the segment list and is no character.
                for (int c = start; c <= end && c != 0xFFFF; c++)
                {
                    int glyph;
                    // The sum wraps at 16 bits: character 65 with delta -36 gives glyph 29.
                    if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                    else
                    {
                        // The range offset counts from its own entry's position, not from the
                        // start of the subtable.
                        int at = ranges + s * 2 + rangeOffset + (c - start) * 2;
                        glyph = U16(sub, at);
                        // The delta applies only to a nonzero entry; zero already means no glyph
                        // and must stay so.
                        if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                    }
                    if (glyph != 0) set.Add(c);
                }
            }
        }
        return set;
    }

    /// <summary>
    /// The face's line box (ascender to descender, as raylib sizes a font by) and its ascender, in ems, from its
    /// 'hhea' and 'head' tables; (1, 0.8) when it has none.
    /// </summary>
    public static (float LineBox, float Ascent) Metrics(ReadOnlySpan<byte> font)
    {
        int unitsPerEm = 0, ascent = 0, descent = 0;
        bool hhea = false;
        int tables = font.Length >= 12 ? U16(font, 4) : 0;
        for (int i = 0; i < tables && 12 + i * 16 + 16 <= font.Length; i++)
        {
            int rec = 12 + i * 16;
            int at = (int)U32(font, rec + 8);
            uint tag = U32(font, rec);
            if (tag == 0x68656164 && at + 20 <= font.Length) unitsPerEm = U16(font, at + 18); // 'head'
            else if (tag == 0x68686561 && at + 8 <= font.Length)                                // 'hhea'
            {
                ascent = (short)U16(font, at + 4);
                descent = (short)U16(font, at + 6);
                hhea = true;
            }
        }
        // Descent is normally negative, so subtracting it adds the depth below the baseline: 1000
        // units per em, ascent 1069 and descent -293 give 1.362 and 1.069.
        if (unitsPerEm <= 0 || !hhea || ascent - descent <= 0) return (1f, 0.8f);
        return ((ascent - descent) / (float)unitsPerEm, ascent / (float)unitsPerEm);
    }

    /// <summary>
    /// Slice throws when the bytes run out, so a truncated table fails instead of yielding made-up
    /// values.
    /// </summary>
    private static int U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.Slice(at, 2));
    private static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b.Slice(at, 4));
}
