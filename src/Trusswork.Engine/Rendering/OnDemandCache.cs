using System.Diagnostics;

namespace Trusswork.Engine.Rendering;

/// <summary>
/// Things made once on first demand and kept (the shell's level pictures): asking for one not made yet answers
/// nothing and puts it in line; <see cref="MakeAsked"/> makes those in line, oldest first, within a time budget.
/// Only the names <paramref name="known"/> holds are ever made.
/// </summary>
public sealed class OnDemandCache<T>(Func<string, bool> known) where T : struct
{
    private readonly Dictionary<string, T> made = new(StringComparer.Ordinal);
    private readonly List<string> asked = [];
    private readonly HashSet<string> inLine = new(StringComparer.Ordinal);

    public int Count => made.Count;

    /// <summary>Asked for and not made yet.</summary>
    public int Waiting => asked.Count;

    public IEnumerable<T> Values => made.Values;

    /// <summary>The thing once made; null before, and for a name that is not known (never made).</summary>
    public T? Get(string name)
    {
        if (made.TryGetValue(name, out var value))
            return value;
        if (known(name) && inLine.Add(name))
            asked.Add(name);
        return null;
    }

    /// <summary>
    /// Makes what was asked for, oldest first: always the first in line, then more while
    /// <paramref name="budget"/> is not spent. Returns how many were made.
    /// </summary>
    public int MakeAsked(Func<string, T> make, TimeSpan budget)
    {
        var clock = Stopwatch.StartNew();
        var done = 0;
        while (done < asked.Count && (done == 0 || clock.Elapsed < budget))
        {
            made[asked[done]] = make(asked[done]);
            done++;
        }
        foreach (var name in asked.Take(done))
            inLine.Remove(name);
        asked.RemoveRange(0, done);
        return done;
    }

    /// <summary>Makes <paramref name="name"/> now unless it is made already or not known.</summary>
    public void MakeNow(string name, Func<string, T> make)
    {
        if (made.ContainsKey(name) || !known(name))
            return;
        made[name] = make(name);
        if (inLine.Remove(name))
            asked.Remove(name);
    }

    /// <summary>Forgets everything made (after the caller freed it) and everything in line.</summary>
    public void Clear()
    {
        made.Clear();
        asked.Clear();
        inLine.Clear();
    }
}
