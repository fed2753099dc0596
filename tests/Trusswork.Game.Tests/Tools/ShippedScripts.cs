using System.Drawing;
using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.UI;

namespace Trusswork.Game.Tests.Tools;

/// <summary>What the tests that make the shipped touch scripts share: where a control is, and the shipped copy.</summary>
internal static class ShippedScripts
{
    /// <summary>Set to 1 to write fresh copies of the scripts into content/scripts.</summary>
    public const string WRITE = "TRUSSWORK_WRITE_SCRIPTS";

    /// <summary>
    /// The shipped copy of <paramref name="file"/>, checked to be the one made now (written first when
    /// <see cref="WRITE"/> is set).
    /// </summary>
    public static string CheckShipped(string file, string made)
    {
        if (Environment.GetEnvironmentVariable(WRITE) == "1")
            File.WriteAllText(Path.Combine(RepositoryRoot(), "content", "scripts", file), made);
        var shipped = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "scripts", file));
        Assert.Equal(made, shipped);
        return shipped;
    }

    public static Vector2 Center(Scene scene, string name) =>
        Center(scene.Find(name) ?? throw new InvalidOperationException($"'{name}' is not in the scene."));

    /// <summary>The middle of a control on screen, in whole window pixels.</summary>
    public static Vector2 Center(SceneObject obj)
    {
        Assert.True(obj.ActiveInHierarchy, $"'{obj.Name}' is not on screen.");
        RectangleF r = obj.GetComponent<RectTransform>()!.GetPixelRect();
        return new Vector2(MathF.Round(r.X + r.Width / 2), MathF.Round(r.Y + r.Height / 2));
    }

    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Trusswork.sln")))
            dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("The repository root was not found.");
    }
}
