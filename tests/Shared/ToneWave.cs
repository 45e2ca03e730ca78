/*
 * Builds a whole WAV file in memory: a 44-byte header, then one little-endian 16-bit sample per
 * frame. The header's sizes follow from the frame count, so they must change together with the
 * sample format.
 */
using System.Buffers.Binary;

namespace Norvik.Testing;

/// <summary>WAV files made in code: a mono 16-bit sine at 44.1 kHz.</summary>
public static class ToneWave
{
    public const int Rate = 44100;

    public static byte[] Sine(double frequency, double seconds, double amplitude = 0.5)
    {
        // Half a second gives 22050 frames and so 44 + 44100 bytes.
        int frames = (int)Math.Round(seconds * Rate);
        var bytes = new byte[44 + frames * 2];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own first 8 bytes: 44 - 8 = 36, plus the samples.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + frames * 2);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], Rate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], Rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], frames * 2);
        for (int i = 0; i < frames; i++)
        {
            double sample = amplitude * Math.Sin(2 * Math.PI * frequency * i / Rate);
            // An amplitude of 1 peaks at 32767; a larger one would not fit a short.
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], (short)Math.Round(sample * short.MaxValue));
        }
        return bytes;
    }
}
