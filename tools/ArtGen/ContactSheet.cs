/*
 * Builds one opaque PNG that shows a list of pictures in a grid. Write sizes the sheet, fills in
 * the checkered ground, has Generator.Paint render the pictures in parallel into one array slot
 * apiece, then places them one after another in list order and hands the buffer to PngWriter.
 * Place shrinks a picture and blends it into that shared buffer, so the ground has to be filled in
 * first.
 */
using ArtGen.Png;

namespace ArtGen;

/// <summary>
/// All pictures side by side on a mid-grey ground, each shrunk into a cell, to judge the set as a
/// whole: line weights, colours and how the tintable ones read.
/// </summary>
internal static class ContactSheet
{
    private const int Columns = 10;

    public static void Write(string path, IReadOnlyList<Picture> pictures, Palette palette, int cell)
    {
        // At least one column, so an empty list does not divide by zero below; 3 pictures give 3
        // columns, 23 give 10 columns and 3 rows.
        var columns = Math.Clamp(pictures.Count, 1, Columns);
        var rows = (pictures.Count + columns - 1) / columns;
        int width = columns * cell, height = Math.Max(1, rows) * cell;
        var sheet = new byte[width * height * 4];
        for (var k = 0; k < width * height; k++)
        {
            var checker = ((k % width / 16) + (k / width / 16)) % 2 == 0;
            sheet[k * 4] = sheet[(k * 4) + 1] = sheet[(k * 4) + 2] = (byte)(checker ? 120 : 132);
            sheet[(k * 4) + 3] = 255;
        }

        var painted = new byte[pictures.Count][];
        Parallel.For(0, pictures.Count, i => painted[i] = Generator.Paint(pictures[i], palette));
        for (var i = 0; i < pictures.Count; i++)
        {
            Place(sheet, width, cell, painted[i], pictures[i].Width, pictures[i].Height, (i % columns) * cell, i / columns * cell);
        }

        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllBytes(path, PngWriter.Encode(width, height, sheet));
    }

    /// <summary>Box-filters the picture down into its cell (keeping its proportions) and lays it over the ground.</summary>
    private static void Place(byte[] sheet, int sheetWidth, int cell, byte[] rgba, int w, int h, int cellX, int cellY)
    {
        // Keeps 6 pixels free on both sides and never enlarges: in a cell of 120, a 256×208
        // picture is scaled by 108/256 to 108×87.
        var scale = MathF.Min(1f, (cell - 12f) / MathF.Max(w, h));
        var tw = Math.Max(1, (int)(w * scale));
        var th = Math.Max(1, (int)(h * scale));
        var ox = cellX + ((cell - tw) / 2);
        var oy = cellY + ((cell - th) / 2);
        for (var ty = 0; ty < th; ty++)
        {
            for (var tx = 0; tx < tw; tx++)
            {
                // Source columns under this target pixel, at least one; from 256 to 108, pixel 0
                // takes columns 0 and 1, pixel 2 takes 4 to 6.
                int sx0 = tx * w / tw, sx1 = Math.Max(sx0 + 1, (tx + 1) * w / tw);
                int sy0 = ty * h / th, sy1 = Math.Max(sy0 + 1, (ty + 1) * h / th);
                float r = 0, g = 0, b = 0, a = 0;
                for (var sy = sy0; sy < sy1; sy++)
                {
                    for (var sx = sx0; sx < sx1; sx++)
                    {
                        var j = ((sy * w) + sx) * 4;
                        // Weighting by alpha keeps the colour stored in clear pixels out of the
                        // average.
                        var al = rgba[j + 3] / 255f;
                        r += rgba[j] * al;
                        g += rgba[j + 1] * al;
                        b += rgba[j + 2] * al;
                        a += al;
                    }
                }

                var n = (sx1 - sx0) * (sy1 - sy0);
                var cover = a / n;
                var k = (((oy + ty) * sheetWidth) + ox + tx) * 4;
                // Skips fully clear boxes, where r / a would divide by zero; the sheet's own alpha
                // stays 255.
                if (a > 0f)
                {
                    sheet[k] = (byte)((r / a * cover) + (sheet[k] * (1f - cover)));
                    sheet[k + 1] = (byte)((g / a * cover) + (sheet[k + 1] * (1f - cover)));
                    sheet[k + 2] = (byte)((b / a * cover) + (sheet[k + 2] * (1f - cover)));
                }
            }
        }
    }
}
