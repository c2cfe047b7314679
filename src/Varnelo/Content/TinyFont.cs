/*
 * Draws short labels straight into a picture's pixels from a built-in glyph table. Height and
 * Measure give the size of text at scale 1, which the contact sheet uses to reserve room before
 * Draw paints; at scale 2 both sizes double.
 */
using Varnelo.Engine.Assets;

namespace Varnelo.Content;

/// <summary>A 3×5 pixel font for review labels (upper-case ASCII, digits and a few marks), drawn at 2× pixels.</summary>
internal static class TinyFont
{
    public const int Height = 10;

    /// <summary>
    /// Each glyph is 15 cells, three per row from the top: '1' reads 010, 110, 010, 010, 111. Draw
    /// indexes all 15, so a new entry needs that length.
    /// </summary>
    private static readonly Dictionary<char, string> Glyphs = new()
    {
        ['0'] = "111101101101111", ['1'] = "010110010010111", ['2'] = "111001111100111", ['3'] = "111001011001111",
        ['4'] = "101101111001001", ['5'] = "111100111001111", ['6'] = "111100111101111", ['7'] = "111001010010010",
        ['8'] = "111101111101111", ['9'] = "111101111001111",
        ['A'] = "010101111101101", ['B'] = "110101110101110", ['C'] = "011100100100011", ['D'] = "110101101101110",
        ['E'] = "111100110100111", ['F'] = "111100110100100", ['G'] = "011100101101011", ['H'] = "101101111101101",
        ['I'] = "111010010010111", ['J'] = "001001001101010", ['K'] = "101101110101101", ['L'] = "100100100100111",
        ['M'] = "101111111101101", ['N'] = "110101101101101", ['O'] = "010101101101010", ['P'] = "110101110100100",
        ['Q'] = "010101101110011", ['R'] = "110101110101101", ['S'] = "011100010001110", ['T'] = "111010010010010",
        ['U'] = "101101101101111", ['V'] = "101101101101010", ['W'] = "101101111111101", ['X'] = "101101010101101",
        ['Y'] = "101101010010010", ['Z'] = "111001010100111",
        ['/'] = "001001010100100", ['#'] = "101111101111101", ['-'] = "000000111000000", [':'] = "000010000010000",
        ['.'] = "000000000000010", [','] = "000000000010100", ['_'] = "000000000000111", ['('] = "010100100100010",
        [')'] = "010001001001010",
    };

    /// <summary>
    /// A character takes three columns and a gap, 4 cells of 2 pixels, so "ABC" measures 24.
    /// </summary>
    public static int Measure(string text) => text.Length * 8;

    public static void Draw(Picture img, int x, int y, string text, uint colour, int scale)
    {
        int px = scale * 2;
        for (int i = 0; i < text.Length; i++)
        {
            // A character without a glyph, such as a space, is skipped but keeps its width because
            // positions come from i.
            if (!Glyphs.TryGetValue(char.ToUpperInvariant(text[i]), out string g)) continue;
            for (int k = 0; k < 15; k++)
            {
                if (g[k] != '1') continue;
                // Cell 7 is column 1, row 2, so at scale 1 it lands 2 right and 4 down.
                int gx = x + i * 4 * px + (k % 3) * px, gy = y + (k / 3) * px;
                for (int sy = 0; sy < px; sy++)
                    for (int sx = 0; sx < px; sx++)
                    {
                        int dx = gx + sx, dy = gy + sy;
                        if ((uint)dx < (uint)img.Width && (uint)dy < (uint)img.Height) img.Rgba[dy * img.Width + dx] = colour;
                    }
            }
        }
    }
}
