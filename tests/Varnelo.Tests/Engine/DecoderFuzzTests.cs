/*
 * Damages valid picture, sound and sprite-sheet files and checks how their decoders answer. The
 * first theory makes or loads one valid file per kind, runs 3000 mutations through the matching
 * decoder and sorts the results into decoded and refused; an exception thrown by a decoder fails
 * the test by itself. The second builds a WAV by hand whose middle chunk claims far more bytes
 * than follow it.
 */
using System.Text;
using Varnelo.Engine.Assets;
using Varnelo.Engine.Audio;
using Varnelo.Tests.Save;

namespace Varnelo.Tests.Engine;

/// <summary>
/// Content files come from disk, where anything can be: every decoder must answer a damaged file with
/// a picture or sound or a reason, never an exception, and a crafted length must not wrap round.
/// </summary>
public sealed class DecoderFuzzTests
{
    private static string Asset(string relative) =>
        Path.Combine(Varnelo.Engine.Assets.Resources.root, relative);

    private static byte[] FirstOf(string folder, string pattern) =>
        File.ReadAllBytes(Directory.GetFiles(Asset(folder), pattern, SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal).First());

    public static TheoryData<string> Decoders() => new() { "png", "wav", "pxt" };

    [Theory]
    [MemberData(nameof(Decoders))]
    public void Damaged_files_decode_or_are_refused_with_a_reason(string kind)
    {
        byte[] valid = kind switch
        {
            "png" => Png.Encode(new Picture(7, 5, Enumerable.Range(0, 35).Select(i => (uint)(i * 0x01030507)).ToArray())),
            "wav" => FirstOf("Sounds", "*.wav"),
            _ => FirstOf("UI", "Joystick*.pxt"),
        };
        int decoded = 0, refused = 0;
        foreach (var bytes in Mutator.Mutations(valid, 3000, seed: kind.Length))
        {
            bool ok = kind switch
            {
                "png" => Png.Decode(bytes, out string e) != null || Reason(e),
                "wav" => Wav.Decode(bytes, "fuzz", out string e) != null || Reason(e),
                _ => PixelArt.ParseSheet(Encoding.UTF8.GetString(bytes), "fuzz.pxt") != PixelArtSheet.Empty,
            };
            if (ok) decoded++; else refused++;
        }
        Assert.True(refused > 0, "no damaged file was refused");
        // PNG stores a CRC for each chunk, so a decoder that checks them can refuse nearly every
        // mutation; that kind need not have a survivor.
        Assert.True(kind == "png" || decoded > 0, "no damaged file still decoded");
    }

    /// <summary>
    /// Returns false so that "picture != null || Reason(e)" counts as a refusal, after checking
    /// that the refusal came with a message.
    /// </summary>
    private static bool Reason(string error)
    {
        Assert.False(string.IsNullOrWhiteSpace(error));
        return false;
    }

    [Theory]
    [InlineData(0x7FFFFFFFu)]
    [InlineData(0xFFFFFFF0u)]
    [InlineData(0xFFFFFFFFu)]
    public void A_wav_chunk_length_near_four_gigabytes_ends_the_walk(uint length)
    {
        var d = new List<byte>();
        d.AddRange("RIFF"u8.ToArray()); d.AddRange(BitConverter.GetBytes(36u)); d.AddRange("WAVE"u8.ToArray());
        d.AddRange("fmt "u8.ToArray()); d.AddRange(BitConverter.GetBytes(16u));
        d.AddRange(BitConverter.GetBytes((ushort)1)); d.AddRange(BitConverter.GetBytes((ushort)1));
        d.AddRange(BitConverter.GetBytes(22050)); d.AddRange(BitConverter.GetBytes(44100)); d.AddRange(BitConverter.GetBytes((ushort)2)); d.AddRange(BitConverter.GetBytes((ushort)16));
        // The junk payload starts at byte 44. With 0xFFFFFFF0 added, a 32-bit offset wraps to 28,
        // back inside the fmt chunk, and the walk would read the same bytes again.
        d.AddRange("junk"u8.ToArray()); d.AddRange(BitConverter.GetBytes(length)); d.AddRange(new byte[12]);
        Assert.Null(Wav.Decode(d.ToArray(), "crafted", out string error));
        Assert.Equal("no data chunk", error);
    }
}
