using Trusswork.Engine.Audio;

namespace Trusswork.Tests.Shared;

/// <summary>How far apart two clips sound, for tests that want every sound distinct.</summary>
internal static class ClipCompare
{
    /// <summary>RMS of the difference over the common length, relative to the louder clip's RMS, or the share of unequal length.</summary>
    public static double Difference(AudioClip a, AudioClip b)
    {
        var n = Math.Min(a.Samples.Length, b.Samples.Length);
        double diff = 0, ea = 0, eb = 0;
        for (var i = 0; i < n; i++)
        {
            var d = a.Samples[i] - b.Samples[i];
            diff += d * d;
            ea += a.Samples[i] * a.Samples[i];
            eb += b.Samples[i] * b.Samples[i];
        }
        var length = Math.Abs(a.Samples.Length - b.Samples.Length) / (double)Math.Max(a.Samples.Length, b.Samples.Length);
        return Math.Max(Math.Sqrt(diff / Math.Max(Math.Max(ea, eb), 1e-12)), length);
    }
}
