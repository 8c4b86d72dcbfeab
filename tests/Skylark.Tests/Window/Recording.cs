using System.Buffers.Binary;
using System.Numerics;

namespace Skylark.Tests.Window;

/// <summary>
/// What the game sent to the sound server, as 16-bit stereo read back from the sink's monitor,
/// measured by level and spectrum: RMS over a stretch, the RMS that falls in a band of
/// frequencies, the strongest frequency. All levels are dBFS of one channel (a full-scale sine
/// reads -3 dBFS), the two channels averaged.
/// </summary>
public sealed class Recording
{
    public const int Rate = 44100;
    private const int Fft = 4096;

    private readonly float[] _mono;

    private Recording(float[] mono) => _mono = mono;

    public double Seconds => _mono.Length / (double)Rate;

    /// <summary>Raw interleaved signed 16-bit little-endian stereo at <see cref="Rate"/>.</summary>
    public static Recording FromRaw(ReadOnlySpan<byte> raw)
    {
        int frames = raw.Length / 4;
        var mono = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            short l = BinaryPrimitives.ReadInt16LittleEndian(raw[(i * 4)..]);
            short r = BinaryPrimitives.ReadInt16LittleEndian(raw[(i * 4 + 2)..]);
            mono[i] = (l + r) / 65536f;
        }
        return new Recording(mono);
    }

    /// <summary>A 16-bit stereo WAV file at <see cref="Rate"/> (as the sound server's recorder writes one).</summary>
    public static Recording FromWav(string path)
    {
        var b = File.ReadAllBytes(path);
        int at = 12;
        while (at + 8 <= b.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(b, at, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(at + 4));
            if (id == "data") return FromRaw(b.AsSpan(at + 8, Math.Min(b.Length - at - 8, size < 0 ? int.MaxValue : size)));
            at += 8 + size + (size & 1);
        }
        throw new InvalidDataException($"{path}: no data chunk");
    }

    /// <summary>Samples with magnitude at full scale (a clipped mix shows runs of them).</summary>
    public int FullScaleSamples(double from = 0, double to = double.MaxValue)
    {
        var (a, e) = Span(from, to);
        int n = 0;
        for (int i = a; i < e; i++) if (MathF.Abs(_mono[i]) >= 0.998f) n++;
        return n;
    }

    public double PeakDb(double from, double to)
    {
        var (a, e) = Span(from, to);
        float pk = 0;
        for (int i = a; i < e; i++) pk = MathF.Max(pk, MathF.Abs(_mono[i]));
        return Db(pk * pk);
    }

    public double RmsDb(double from, double to)
    {
        var (a, e) = Span(from, to);
        double ss = 0;
        for (int i = a; i < e; i++) ss += (double)_mono[i] * _mono[i];
        return Db(e > a ? ss / (e - a) : 0);
    }

    /// <summary>The RMS of what lies between <paramref name="lowHz"/> and <paramref name="highHz"/> over the stretch.</summary>
    public double BandDb(double from, double to, double lowHz, double highHz)
    {
        var power = Spectrum(from, to);
        double sum = 0;
        for (int k = Bin(lowHz); k <= Math.Min(Bin(highHz), power.Length - 1); k++) sum += power[k];
        return Db(sum);
    }

    /// <summary>The frequency of the strongest bin between the two limits.</summary>
    public double PeakHz(double from, double to, double lowHz, double highHz)
    {
        var power = Spectrum(from, to);
        int best = Bin(lowHz);
        for (int k = Bin(lowHz); k <= Math.Min(Bin(highHz), power.Length - 1); k++) if (power[k] > power[best]) best = k;
        return best * (double)Rate / Fft;
    }

    /// <summary>
    /// Power per frequency bin, averaged over Hann-windowed frames of the stretch and scaled so
    /// the bins add up to the stretch's mean square.
    /// </summary>
    public double[] Spectrum(double from, double to)
    {
        var (a, e) = Span(from, to);
        var power = new double[Fft / 2 + 1];
        var window = new double[Fft];
        double wss = 0;
        for (int i = 0; i < Fft; i++) { window[i] = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / Fft); wss += window[i] * window[i]; }
        var buf = new Complex[Fft];
        int frames = 0;
        for (int start = a; start + Fft <= e; start += Fft / 2, frames++)
        {
            for (int i = 0; i < Fft; i++) buf[i] = new Complex(_mono[start + i] * window[i], 0);
            Transform(buf);
            for (int k = 0; k <= Fft / 2; k++)
            {
                double p = buf[k].Real * buf[k].Real + buf[k].Imaginary * buf[k].Imaginary;
                power[k] += (k == 0 || k == Fft / 2 ? 1 : 2) * p / (Fft * wss);
            }
        }
        if (frames > 0) for (int k = 0; k < power.Length; k++) power[k] /= frames;
        return power;
    }

    /// <summary>The first time from <paramref name="from"/> on that a 50 ms stretch is louder than <paramref name="db"/>; -1 if never.</summary>
    public double FirstLouderThan(double db, double from = 0)
    {
        for (double t = from; t + 0.05 <= Seconds; t += 0.01)
            if (RmsDb(t, t + 0.05) > db) return t;
        return -1;
    }

    /// <summary>Writes the recording as a mono 16-bit WAV, for a person to listen to after a failure.</summary>
    public void WriteWav(string path)
    {
        using var f = new BinaryWriter(File.Create(path));
        int bytes = _mono.Length * 2;
        f.Write("RIFF"u8); f.Write(36 + bytes); f.Write("WAVEfmt "u8); f.Write(16); f.Write((short)1); f.Write((short)1);
        f.Write(Rate); f.Write(Rate * 2); f.Write((short)2); f.Write((short)16); f.Write("data"u8); f.Write(bytes);
        foreach (var v in _mono) f.Write((short)Math.Clamp(v * 32767f, -32768f, 32767f));
    }

    private static int Bin(double hz) => (int)Math.Round(hz * Fft / Rate);

    private static double Db(double meanSquare) => 10 * Math.Log10(Math.Max(1e-12, meanSquare));

    private (int, int) Span(double from, double to)
    {
        int a = (int)Math.Clamp(from * Rate, 0, _mono.Length);
        int e = (int)Math.Clamp(to * Rate, a, _mono.Length);
        return (a, e);
    }

    // An in-place radix-2 FFT.
    private static void Transform(Complex[] x)
    {
        int n = x.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (x[i], x[j]) = (x[j], x[i]);
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            double ang = -2 * Math.PI / len;
            var wl = new Complex(Math.Cos(ang), Math.Sin(ang));
            for (int i = 0; i < n; i += len)
            {
                var w = Complex.One;
                for (int k = 0; k < len / 2; k++)
                {
                    var u = x[i + k];
                    var v = x[i + k + len / 2] * w;
                    x[i + k] = u + v;
                    x[i + k + len / 2] = u - v;
                    w *= wl;
                }
            }
        }
    }
}
