using System.Runtime.InteropServices;
using Keel.Audio;

namespace Keel.Desktop.Audio;

/// <summary>
/// A clip as a 16-bit mono WAV file in unmanaged memory, for streamed (looping) playback: the stream decoder
/// reads from this memory for as long as the stream lives, so it is freed only with the audio output.
/// </summary>
internal sealed unsafe class WavImage : IDisposable
{
    public WavImage(AudioClip clip)
    {
        int n = clip.Samples.Length;
        Length = 44 + n * 2;
        Data = (byte*)NativeMemory.Alloc((nuint)Length);
        var span = new Span<byte>(Data, Length);
        WriteHeader(span, n, clip.SampleRate);
        var pcm = MemoryMarshal.Cast<byte, short>(span[44..]);
        for (int i = 0; i < n; i++) pcm[i] = ToPcm(clip.Samples[i]);
    }

    public byte* Data { get; private set; }
    public int Length { get; }

    public static short ToPcm(float v) => (short)(Math.Clamp(float.IsFinite(v) ? v : 0f, -1f, 1f) * short.MaxValue);

    private static void WriteHeader(Span<byte> h, int samples, int rate)
    {
        "RIFF"u8.CopyTo(h);
        BitConverter.TryWriteBytes(h[4..], 36 + samples * 2);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BitConverter.TryWriteBytes(h[16..], 16);
        BitConverter.TryWriteBytes(h[20..], (short)1);     // PCM
        BitConverter.TryWriteBytes(h[22..], (short)1);     // mono
        BitConverter.TryWriteBytes(h[24..], rate);
        BitConverter.TryWriteBytes(h[28..], rate * 2);     // bytes per second
        BitConverter.TryWriteBytes(h[32..], (short)2);     // block align
        BitConverter.TryWriteBytes(h[34..], (short)16);    // bits per sample
        "data"u8.CopyTo(h[36..]);
        BitConverter.TryWriteBytes(h[40..], samples * 2);
    }

    public void Dispose()
    {
        if (Data == null) return;
        NativeMemory.Free(Data);
        Data = null;
    }
}
