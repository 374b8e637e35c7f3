/*
 * Turns the saved pictures, read back from the output folder, into numbered contact sheets with an
 * index.tsv beside them. Write settles one thumbnail size for the whole run, then takes the
 * pictures a sheet at a time, drawing each one and listing it in the index. The pictures must
 * therefore already be on disk when it is called.
 */
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Moonlit.ContactSheet;

/// <summary>Lays the pictures out as grids of labelled thumbnails, so many to a sheet, in the order they were taken.</summary>
public static class Sheets
{
    private const int Gap = 8, LabelSize = 20;
    private static readonly Color Ground = new(40, 40, 46, 255), Label = new(235, 235, 235, 255);

    /// <summary>Writes DIR/sheet-NN.png and DIR/index.tsv; returns how many sheets.</summary>
    public static int Write(Options o, IReadOnlyList<(string Label, string File)> pictures)
    {
        int thumbW = o.Thumb, thumbH = (int)Math.Round(o.Thumb * (double)o.Height / o.Width);
        int cellW = thumbW + Gap, cellH = thumbH + LabelSize + Gap;
        // Rounds up so that a part-filled sheet still counts: 50 pictures at 24 to a sheet give
        // (50 + 23) / 24 = 3. With no pictures there is no sheet, only the index header.
        int sheets = (pictures.Count + o.PerSheet - 1) / o.PerSheet;
        using var index = new StreamWriter(Path.Combine(o.Out, "index.tsv"));
        index.WriteLine("sheet\tcell\tlabel\tpicture");
        for (int s = 0; s < sheets; s++)
        {
            var page = pictures.Skip(s * o.PerSheet).Take(o.PerSheet).ToList();
            // A short page shrinks to what it holds: 3 pictures make 3 columns and 1 row.
            int columns = Math.Min(o.Columns, page.Count), rows = (page.Count + columns - 1) / columns;
            var sheet = Raylib.GenImageColor(columns * cellW + Gap, rows * cellH + Gap, Ground);
            string name = $"sheet-{s + 1:00}.png";
            for (int k = 0; k < page.Count; k++)
            {
                int x = Gap + k % columns * cellW, y = Gap + k / columns * cellH;
                var picture = Raylib.LoadImage(Path.Combine(o.Out, page[k].File));
                Raylib.ImageResize(ref picture, thumbW, thumbH);
                Raylib.ImageDraw(ref sheet, picture, new Rectangle(0, 0, thumbW, thumbH), new Rectangle(x, y + LabelSize, thumbW, thumbH), Color.White);
                Raylib.UnloadImage(picture);
                Raylib.ImageDrawText(ref sheet, page[k].Label, x + 2, y + 1, LabelSize - 2, Label);
                index.WriteLine($"{name}\t{k + 1}\t{page[k].Label}\t{page[k].File}");
            }
            Raylib.ExportImage(sheet, Path.Combine(o.Out, name));
            Raylib.UnloadImage(sheet);
        }
        return sheets;
    }
}
