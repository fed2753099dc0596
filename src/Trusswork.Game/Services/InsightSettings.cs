using Trusswork.Engine.Storage;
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
/// "LOAD_PALETTE", 1 for the colour-blind-safe one. One per game, read from its store when first asked.
/// </summary>
public sealed class InsightSettings(KeyValueStore store)
{
    public const string LOAD_PALETTE = "LOAD_PALETTE";

    private static readonly string[] Keys = ["LOAD_READOUT", "TIMELINE", "SLOW_MOTION", "STRUCTURE_CHECK", "REST_METER"];

    private readonly bool[] on = new bool[Keys.Length];
    private LoadPalette palette;
    private bool loaded;

    public static string KeyOf(Insight insight) => Keys[(int)insight];

    public bool IsOn(Insight insight)
    {
        Load();
        return on[(int)insight];
    }

    public void Set(Insight insight, bool value)
    {
        Load();
        on[(int)insight] = value;
        store.SetInt(KeyOf(insight), value ? 0 : 1);
    }

    public LoadPalette Palette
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
            store.SetInt(LOAD_PALETTE, value == LoadPalette.ColourBlind ? 1 : 0);
        }
    }

    private void Load()
    {
        if (loaded)
            return;
        loaded = true;
        for (var i = 0; i < Keys.Length; i++)
            on[i] = store.GetInt(Keys[i]) != 1;
        palette = store.GetInt(LOAD_PALETTE) == 1 ? LoadPalette.ColourBlind : LoadPalette.Standard;
    }
}
