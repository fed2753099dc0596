using System.Collections;
using System.Reflection;
using Trusswork.Game.Content;

namespace Trusswork.Game.Tests.Content;

/// <summary>
/// Compares two levels field by field, through every record and list they hold, by reflection: a field added to the
/// definition is compared without anyone adding it here, so a writer that forgets it fails the round trips.
/// </summary>
internal static class LevelFields
{
    /// <summary>Every field that differs, as its JSON-like path and both values; empty when the levels are equal.</summary>
    public static IReadOnlyList<string> Differences(LevelDefinition a, LevelDefinition b, params string[] ignored)
    {
        var found = new List<string>();
        Compare(a, b, "$", found, ignored);
        return found;
    }

    /// <summary>Fails naming the first few fields that differ.</summary>
    public static void AssertEqual(LevelDefinition expected, LevelDefinition actual, params string[] ignored)
    {
        var differences = Differences(expected, actual, ignored);
        Assert.True(differences.Count == 0, $"{expected.Source}: {string.Join("; ", differences.Take(5))}");
    }

    private static void Compare(object? a, object? b, string path, List<string> found, string[] ignored)
    {
        if (a == null || b == null)
        {
            if (!(a == null && b == null))
                found.Add($"{path}: {a ?? "null"} against {b ?? "null"}");
            return;
        }
        var type = a.GetType();
        if (type != b.GetType())
        {
            found.Add($"{path}: a {type.Name} against a {b.GetType().Name}");
            return;
        }
        if (a is string || type.IsValueType)
        {
            if (!a.Equals(b))
                found.Add($"{path}: {a} against {b}");
            return;
        }
        if (a is IEnumerable listA)
        {
            var (x, y) = (listA.Cast<object?>().ToList(), ((IEnumerable)b).Cast<object?>().ToList());
            if (x.Count != y.Count)
                found.Add($"{path}: {x.Count} items against {y.Count}");
            for (var i = 0; i < Math.Min(x.Count, y.Count); i++)
                Compare(x[i], y[i], $"{path}[{i}]", found, ignored);
            return;
        }
        // The fields a record is made with; what it works out from them (its computed properties) follows.
        var fields = type.GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.CanWrite);
        Assert.NotEmpty(fields);
        foreach (var p in fields.Where(p => !(path == "$" && ignored.Contains(p.Name))))
            Compare(p.GetValue(a), p.GetValue(b), $"{path}.{p.Name}", found, ignored);
    }
}
