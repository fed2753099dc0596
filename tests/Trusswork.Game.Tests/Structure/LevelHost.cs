using System.Globalization;
using Trusswork.Engine;
using Trusswork.Game.Content;
using Trusswork.Game.Core;
using Trusswork.Game.Flow;
using Trusswork.Game.Scenes;
using Trusswork.Game.Services;
using Trusswork.Game.Structure;

namespace Trusswork.Game.Tests.Structure;

/// <summary>
/// A headless host with a fresh game on it: either bare, for levels built from inline level files, or with the real
/// main scene and every shipped level.
/// </summary>
internal sealed class LevelHost : IDisposable
{
    public LevelHost(bool mainScene = false, string? cohort = null, string? dataDirectory = null)
    {
        if (mainScene)
        {
            game = new HeadlessGame(dataDirectory, cohort: cohort);
            Host = game.Host;
            Game = game.Game;
            return;
        }
        Host = new HeadlessHost(dataDirectory);
        Game = new TrussworkGame(Host.Runtime, cohort);
    }

    private readonly HeadlessGame? game;

    public HeadlessHost Host { get; }
    public TrussworkGame Game { get; }

    public static BeamTemplateSet Templates { get; } =
        LevelLoader.ParseTemplates(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", LevelLoader.BeamsFile)), LevelLoader.BeamsFile);

    /// <summary>A level file around <paramref name="points"/> and <paramref name="objects"/> (JSON arrays) over a lose zone.</summary>
    public static string Json(string points, string objects = """[{"id": "crate", "shape": {"box": [0.4, 0.4, 0.4]}, "position": [-1, 0.272, 0]}]""", string extra = "") =>
        string.Format(CultureInfo.InvariantCulture, """
        {{
          "number": 1, "name": "Test", "difficult": "MEDIUM", "totalCost": 1000, "star_1_cost": 500, "star_2_cost": 250,
          "camera": {{"start": [0, 1, 11], "down": -3, "up": 6}},
          "drawingSurface": {{"center": [0, 0, 0], "size": [14, 9]}},
          "points": {0},
          "objects": {1},
          "loseZones": [{{"center": [0, -6, 0], "size": [40, 2, 12]}}]{2}
        }}
        """, points, objects, extra);

    public static LevelDefinition Parse(string json) => LevelLoader.Parse(json, "test.json", LevelKind.Main, Templates);

    /// <summary>Builds the level from <paramref name="json"/> and starts it in the current game mode.</summary>
    public Level Start(string json)
    {
        var level = LevelBuilder.Build(Parse(json), Host.Scene);
        Game.LevelControl._levels = [level];
        level.SceneObject.SetActive(true);
        Game.LevelControl.currentLevel = level;
        level.Init();
        Host.Frame();
        return level;
    }

    public void Dispose() => Host.Dispose();
}
