namespace Trusswork.Game.League;

/// <summary>
/// A curve through authored keys, straight between them and flat beyond the first and the last. Keys are
/// (x, y) pairs with x rising.
/// </summary>
public sealed class LeagueCurve
{
    private readonly float[] xs;
    private readonly float[] ys;

    public LeagueCurve(IReadOnlyList<(float X, float Y)> keys)
    {
        if (keys.Count == 0)
            throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        xs = [.. keys.Select(k => k.X)];
        ys = [.. keys.Select(k => k.Y)];
        for (var i = 1; i < xs.Length; i++)
        {
            if (!(xs[i] > xs[i - 1]))
                throw new ArgumentException("Curve keys must rise in x.", nameof(keys));
        }
    }

    public IReadOnlyList<(float X, float Y)> Keys => [.. xs.Zip(ys)];

    public float Evaluate(float x)
    {
        if (float.IsNaN(x) || x <= xs[0])
            return ys[0];
        var last = xs.Length - 1;
        if (x >= xs[last])
            return ys[last];
        var i = Array.BinarySearch(xs, x);
        if (i >= 0)
            return ys[i];
        var hi = ~i;
        var lo = hi - 1;
        var t = (x - xs[lo]) / (xs[hi] - xs[lo]);
        return ys[lo] + (ys[hi] - ys[lo]) * t;
    }
}
