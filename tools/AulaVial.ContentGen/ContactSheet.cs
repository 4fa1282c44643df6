/*
 * Lays out a list of finished picture files as one PNG grid, six cells to a row, each scaled to
 * fit its cell with its file name below. Program calls it after generation with the paths written
 * in that run, in that order. Drawing text needs the fonts that Gfx.LoadFonts sets up earlier.
 */
using SkiaSharp;

namespace AulaVial.ContentGen;

/// <summary>All pictures side by side on one page, to judge them together.</summary>
internal static class ContactSheet
{
    public static void Write(string path, IReadOnlyList<string> pictures)
    {
        const int cellW = 340, cellH = 220, cols = 6, pad = 10, label = 22;
        // Rounds up to whole rows: 13 pictures give (13 + 5) / 6 = 3. An empty list gives 0, which
        // Math.Max below raises to 1, since a surface cannot have zero height.
        int rows = (pictures.Count + cols - 1) / cols;
        Gfx.Render(path, cols * cellW, Math.Max(1, rows) * cellH, cv =>
        {
            cv.Clear(Pal.Asphalt);
            for (int i = 0; i < pictures.Count; i++)
            {
                using var img = SKImage.FromEncodedData(pictures[i]);
                float x = i % cols * cellW, y = i / cols * cellH;
                float boxW = cellW - 2 * pad, boxH = cellH - 2 * pad - label;
                // The smaller ratio makes both sides fit without distortion. An 800×450 picture in
                // the 320×178 box gets min(0.4, 0.396), so its height decides.
                float s = Math.Min(boxW / img.Width, boxH / img.Height);
                float w = img.Width * s, h = img.Height * s;
                var dst = new SKRect(x + pad + (boxW - w) / 2, y + pad + (boxH - h) / 2, 0, 0);
                dst.Right = dst.Left + w;
                dst.Bottom = dst.Top + h;
                cv.DrawImage(img, dst, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
                cv.Text(Path.GetFileName(pictures[i]), x + cellW / 2f, y + cellH - pad - label / 2f, 15, Pal.Light, bold: false);
            }
        });
    }
}
