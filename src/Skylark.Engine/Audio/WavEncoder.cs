using System.Buffers.Binary;

namespace Skylark.Engine.Audio;

/// <summary>
/// Writes a clip as a 16-bit mono PCM WAV file image. The audio backend loads clips from
/// this; it also lets a developer on a machine without speakers save a synthesized loop and
/// listen to it elsewhere.
/// </summary>
public static class WavEncoder
{
    public const int HeaderSize = 44;

    public static byte[] Encode(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var b = new byte[EncodedLength(clip)];
        Encode(clip, b);
        return b;
    }

    /// <summary>The size in bytes of <paramref name="clip"/>'s WAV image.</summary>
    public static int EncodedLength(AudioClip clip) => HeaderSize + clip.SampleCount * 2;

    /// <summary>
    /// Writes <paramref name="clip"/>'s WAV image into <paramref name="s"/> (at least
    /// <see cref="EncodedLength"/> bytes), so a backend can write it straight into its own
    /// memory without a managed copy of a long clip first.
    /// </summary>
    public static void Encode(AudioClip clip, Span<byte> s)
    {
        ArgumentNullException.ThrowIfNull(clip);
        int count = clip.SampleCount;
        int dataBytes = count * 2;
        if (s.Length < HeaderSize + dataBytes) throw new ArgumentException("the span is shorter than the clip's WAV image", nameof(s));
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);        // fmt chunk size
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);         // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);         // mono
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], clip.SampleRate * 2); // bytes per second
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);         // block align
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);        // bits per sample
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        if (clip.Is16Bit)
        {
            var pcm = clip.Pcm;
            for (int i = 0; i < pcm.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(s[(HeaderSize + i * 2)..], pcm[i]);
        }
        else
        {
            var samples = clip.Samples;
            for (int i = 0; i < samples.Length; i++)
                BinaryPrimitives.WriteInt16LittleEndian(s[(HeaderSize + i * 2)..], AudioClip.ToPcm16(samples[i]));
        }
    }
}
