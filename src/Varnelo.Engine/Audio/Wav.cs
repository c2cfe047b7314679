/*
 * Converts between WAV bytes and the 16-bit interleaved samples an AudioClip holds. Decode checks
 * the RIFF/WAVE header, then walks the chunks, noting the format fields and a slice of the sample
 * bytes. It validates and converts only after the walk, so the two chunks may come in either
 * order. A rejected file gives null with the reason in error; on success error stays null. Encode
 * writes a fixed 44-byte header and then the samples, in a layout Decode can read back.
 */
using System.Buffers.Binary;

namespace Varnelo.Engine.Audio;

/// <summary>Reads WAV files (PCM 8/16/24/32-bit and 32-bit float, mono or more channels) into 16-bit clips.</summary>
public static class Wav
{
    public static AudioClip Decode(ReadOnlySpan<byte> d, string name, out string error)
    {
        error = null;
        if (d.Length < 12 || !d[..4].SequenceEqual("RIFF"u8) || !d.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            error = "not a RIFF/WAVE file";
            return null;
        }
        int pos = 12;
        int format = 0, channels = 0, rate = 0, bits = 0;
        bool haveFmt = false;
        ReadOnlySpan<byte> data = default;
        bool haveData = false;
        while (pos + 8 <= d.Length)
        {
            var id = d.Slice(pos, 4);
            long len = BinaryPrimitives.ReadUInt32LittleEndian(d[(pos + 4)..]);
            int body = pos + 8;
            // The declared length is cut to the bytes really left, so the slices and the size
            // check below stay inside the input.
            long avail = Math.Min(len, d.Length - body);
            if (id.SequenceEqual("fmt "u8))
            {
                if (avail < 16) { error = "short format chunk"; return null; }
                format = BinaryPrimitives.ReadUInt16LittleEndian(d[body..]);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(d[(body + 2)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(d[(body + 4)..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(d[(body + 14)..]);
                // 0xFFFE marks the extensible header, where the real format code is the first two
                // bytes of the sub-format field at offset 24.
                if (format == 0xFFFE && avail >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(d[(body + 24)..]);
                haveFmt = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                data = d.Slice(body, (int)avail); // a cut-short file keeps what it has
                haveData = true;
            }
            // In long arithmetic: a chunk length near 4 GB must end the walk, not wrap the position round.
            long next = body + len + (len & 1);
            if (next > d.Length - 8L) break;
            pos = (int)next;
        }
        if (!haveFmt) { error = "no format chunk"; return null; }
        if (!haveData) { error = "no data chunk"; return null; }
        // A rate above the signed 32-bit range reads as negative and is refused here too. At least
        // one channel also keeps the frame division below from dividing by zero.
        if (channels < 1 || channels > 8 || rate < 1000 || rate > 384000) { error = $"{channels} channels at {rate} Hz is not supported"; return null; }
        bool pcm = format == 1 && bits is 8 or 16 or 24 or 32;
        bool flt = format == 3 && bits == 32;
        if (!pcm && !flt) { error = $"sample format {format} with {bits} bits is not supported (use PCM or float)"; return null; }
        int bytes = bits / 8;
        // Whole frames only: 10 bytes of 16-bit stereo make 10 / 4 = 2 frames, and the last 2
        // bytes are dropped.
        int frames = data.Length / (bytes * channels);
        var s = new short[frames * channels];
        for (int i = 0; i < s.Length; i++)
        {
            var p = data.Slice(i * bytes, bytes);
            // 8-bit samples are unsigned around 128, so 0 becomes -32768 and 255 becomes 32512.
            // Wider integers keep their top 16 bits; float 1.0 becomes 32767, and louder values
            // are clamped.
            s[i] = bits switch
            {
                8 => (short)((p[0] - 128) << 8),
                16 => BinaryPrimitives.ReadInt16LittleEndian(p),
                24 => (short)((p[1]) | (p[2] << 8)),
                _ when flt => (short)Math.Clamp(BinaryPrimitives.ReadSingleLittleEndian(p) * 32767f, -32768f, 32767f),
                _ => (short)(BinaryPrimitives.ReadInt32LittleEndian(p) >> 16),
            };
        }
        return new AudioClip(name, s, channels, rate);
    }

    /// <summary>Writes 16-bit PCM (for generated clips and tests).</summary>
    public static byte[] Encode(AudioClip clip)
    {
        int dataLen = clip.samples.Length * 2;
        var b = new byte[44 + dataLen];
        "RIFF"u8.CopyTo(b);
        // The RIFF size leaves out its own first 8 bytes, hence 36 rather than 44.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + dataLen);
        "WAVE"u8.CopyTo(b.AsSpan(8));
        "fmt "u8.CopyTo(b.AsSpan(12));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), (short)clip.channels);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), clip.sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), clip.sampleRate * clip.channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), (short)(clip.channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), dataLen);
        for (int i = 0; i < clip.samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(44 + i * 2), clip.samples[i]);
        return b;
    }
}
