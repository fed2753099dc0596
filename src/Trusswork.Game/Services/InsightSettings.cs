using Trusswork.Engine;
using Trusswork.Game.Structure;

namespace Trusswork.Game.Services;

/// <summary>The helpers that show why a structure holds or fails; each can be switched off in the settings.</summary>
public enum Insight
{
    /// <summary>A beam's load as a share of its break force and its peak, beside the beam under the pointer.</summary>
    LoadReadout,

    /// <summary>The breaks of a failed run in order, each replayable.</summary>
    Timeline,

    /// <summary>Quarter speed at the first break, and the fail screen waiting for the load to settle.</summary>
    SlowMotion,

    /// <summary>Loose ends and groups that can move marked before Go.</summary>
    StructureCheck,

    /// <summary>How far the load is from rest, and the time left before the run completes by itself.</summary>
    RestMeter,
}

/// <summary>
/// The player's helper switches and the load colours' palette, kept in the store and read from memory: the beams ask
/// every frame. Switches are stored inverted like the sound switches (1 means off, absent means on); the palette is
/// "LOAD_PALETTE", 1 for the colour-blind-safe one.
/// </summary>
public static class InsightSettings
{
    public const string LOAD_PALETTE = "LOAD_PALETTE";

    private static readonly string[] Keys = ["LOAD_READOUT", "TIMELINE", "SLOW_MOTION", "STRUCTURE_CHECK", "REST_METER"];

    private static EngineRuntime? loadedFor;
    private static readonly bool[] on = new bool[Keys.Length];
    private static LoadPalette palette;

    public static string KeyOf(Insight insight) => Keys[(int)insight];

    public static bool IsOn(Insight insight)
    {
        Load();
        return on[(int)insight];
    }

    public static void Set(Insight insight, bool value)
    {
        Load();
        on[(int)insight] = value;
        EngineRuntime.Current.Store.SetInt(KeyOf(insight), value ? 0 : 1);
    }

    public static LoadPalette Palette
    {
        get
        {
            Load();
            return palette;
        }
        set
        {
            Load();
            palette = value;
            EngineRuntime.Current.Store.SetInt(LOAD_PALETTE, value == LoadPalette.ColourBlind ? 1 : 0);
        }
    }

    // Read once per runtime: a second game in the process (a test, the level check) has its own store.
    private static void Load()
    {
        if (!EngineRuntime.HasCurrent)
        {
            Array.Fill(on, true);
            palette = LoadPalette.Standard;
            return;
        }
        var runtime = EngineRuntime.Current;
        if (loadedFor == runtime)
            return;
        loadedFor = runtime;
        for (var i = 0; i < Keys.Length; i++)
            on[i] = runtime.Store.GetInt(Keys[i]) != 1;
        palette = runtime.Store.GetInt(LOAD_PALETTE) == 1 ? LoadPalette.ColourBlind : LoadPalette.Standard;
    }

    internal static void ResetStatics()
    {
        loadedFor = null;
    }
}
