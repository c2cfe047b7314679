/*
 * Measures and draws strings through one shared encoder, so overlong text is measured at the same
 * cut length as it is drawn.
 */
using Raylib_cs;

namespace Varnelo.Engine.Backends;

/// <summary>Text through Raylib's default font, encoded on the stack (the string overloads allocate per call).</summary>
internal static unsafe class Text
{
    private const int MaxBytes = 1024;

    public static int Measure(string text, int size)
    {
        if (string.IsNullOrEmpty(text)) return 0;
        byte* buf = stackalloc byte[MaxBytes + 1];
        Encode(text, buf);
        return Raylib.MeasureText((sbyte*)buf, size);
    }

    public static void Draw(string text, int x, int y, int size, Color color)
    {
        if (string.IsNullOrEmpty(text)) return;
        byte* buf = stackalloc byte[MaxBytes + 1];
        Encode(text, buf);
        Raylib.DrawText((sbyte*)buf, x, y, size, color);
    }

    private static void Encode(string text, byte* buf)
    {
        var span = new Span<byte>(buf, MaxBytes);
        // GetBytes throws when the span is too small, so text over 1024 bytes keeps its first 256
        // chars, at most 768 bytes: 1025 ASCII letters become 256.
        int n = System.Text.Encoding.UTF8.GetByteCount(text) <= MaxBytes
            ? System.Text.Encoding.UTF8.GetBytes(text, span)
            : System.Text.Encoding.UTF8.GetBytes(text.AsSpan(0, MaxBytes / 4), span); // overlong labels are cut
        // n can reach 1024, so the terminator needs the callers' extra byte.
        buf[n] = 0;
    }
}
