using System.Diagnostics;

namespace Norvik.Testing;

/// <summary>
/// What a PulseAudio source (a sink's monitor) delivers, recorded with parec as 32-bit float stereo,
/// kept as the mono mix and as each channel. <see cref="Stop"/> ends it and gives the mono samples.
/// </summary>
public sealed class Recording : IDisposable
{
    private readonly Process _parec;
    private readonly Thread _reader;
    private readonly List<float> _samples = new();
    private readonly List<float> _left = new();
    private readonly List<float> _right = new();

    private Recording(Process parec, int rate)
    {
        _parec = parec;
        SampleRate = rate;
        _reader = new Thread(Read) { IsBackground = true, Name = "parec reader" };
        _reader.Start();
    }

    public int SampleRate { get; }

    public static Recording Start(string server, string source, int rate)
    {
        var start = new ProcessStartInfo("parec") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { "--server=" + server, "--device=" + source, "--format=float32le", "--rate=" + rate, "--channels=2", "--raw", "--latency-msec=10" })
            start.ArgumentList.Add(arg);
        var parec = Process.Start(start) ?? throw new InvalidOperationException("parec (Debian package pulseaudio-utils) did not start");
        _ = parec.StandardError.ReadToEndAsync();
        return new Recording(parec, rate);
    }

    /// <summary>Waits until samples arrive (the monitor runs), up to five seconds.</summary>
    public void WaitForSamples()
    {
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (Count == 0 && DateTime.UtcNow < deadline)
            Thread.Sleep(5);
        if (Count == 0)
            throw new TimeoutException("the recording received nothing in five seconds");
    }

    /// <summary>Mono samples recorded so far.</summary>
    public int Count
    {
        get
        {
            lock (_samples)
                return _samples.Count;
        }
    }

    /// <summary>Waits until a sample after index <paramref name="from"/> is above the level; false after <paramref name="patience"/>.</summary>
    public bool WaitForSound(int from, float level, TimeSpan patience)
    {
        var deadline = Stopwatch.GetTimestamp() + (long)(patience.TotalSeconds * Stopwatch.Frequency);
        int checkedUpTo = from;
        while (Stopwatch.GetTimestamp() < deadline)
        {
            lock (_samples)
            {
                for (; checkedUpTo < _samples.Count; checkedUpTo++)
                    if (Math.Abs(_samples[checkedUpTo]) > level)
                        return true;
            }
            Thread.SpinWait(100);
        }
        return false;
    }

    public float[] Stop()
    {
        if (!_parec.HasExited)
            _parec.Kill();
        _parec.WaitForExit();
        _reader.Join();
        lock (_samples)
            return _samples.ToArray();
    }

    /// <summary>The left and the right channel, once stopped.</summary>
    public (float[] Left, float[] Right) Channels
    {
        get
        {
            lock (_samples)
                return (_left.ToArray(), _right.ToArray());
        }
    }

    private void Read()
    {
        var stream = _parec.StandardOutput.BaseStream;
        var buffer = new byte[8192];
        int kept = 0;
        while (true)
        {
            int read = stream.Read(buffer, kept, buffer.Length - kept);
            if (read <= 0)
                return;
            kept += read;
            int frames = kept / 8;
            lock (_samples)
            {
                for (int i = 0; i < frames; i++)
                {
                    float left = BitConverter.ToSingle(buffer, i * 8), right = BitConverter.ToSingle(buffer, i * 8 + 4);
                    _left.Add(left);
                    _right.Add(right);
                    _samples.Add((left + right) / 2);
                }
            }
            int rest = kept - frames * 8;
            Array.Copy(buffer, frames * 8, buffer, 0, rest);
            kept = rest;
        }
    }

    public void Dispose() => Stop();
}

/// <summary>Measures on recorded samples.</summary>
public static class Signal
{
    /// <summary>Index of the first sample above the level, from <paramref name="from"/>; -1 when none.</summary>
    public static int Onset(ReadOnlySpan<float> samples, float level = 0.01f, int from = 0)
    {
        for (int i = from; i < samples.Length; i++)
            if (Math.Abs(samples[i]) > level)
                return i;
        return -1;
    }

    /// <summary>Index of the last sample above the level; -1 when none.</summary>
    public static int LastAbove(ReadOnlySpan<float> samples, float level = 0.01f)
    {
        for (int i = samples.Length - 1; i >= 0; i--)
            if (Math.Abs(samples[i]) > level)
                return i;
        return -1;
    }

    public static float Peak(ReadOnlySpan<float> samples)
    {
        float peak = 0;
        foreach (var s in samples)
            peak = Math.Max(peak, Math.Abs(s));
        return peak;
    }

    /// <summary>Longest run of samples at or below the level, and where it ends.</summary>
    public static (int Length, int End) LongestQuiet(ReadOnlySpan<float> samples, float level)
    {
        int longest = 0, end = 0, run = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            run = Math.Abs(samples[i]) <= level ? run + 1 : 0;
            if (run > longest)
                (longest, end) = (run, i + 1);
        }
        return (longest, end);
    }

    /// <summary>Amplitude of one frequency in the samples (Goertzel), about the sine's own amplitude for a pure tone.</summary>
    public static double ToneAmplitude(ReadOnlySpan<float> samples, double frequency, int rate)
    {
        double w = 2 * Math.PI * frequency / rate, coefficient = 2 * Math.Cos(w), s1 = 0, s2 = 0;
        foreach (var x in samples)
        {
            double s0 = x + coefficient * s1 - s2;
            s2 = s1;
            s1 = s0;
        }
        double power = s1 * s1 + s2 * s2 - coefficient * s1 * s2;
        return 2 * Math.Sqrt(Math.Max(power, 0)) / samples.Length;
    }
}
