using Trusswork.Engine.Audio;

namespace Trusswork.Game.Services;

/// <summary>
/// Every sound of the game, made in code at start. Clips never change once made, so one set serves the
/// whole process (<see cref="Shared"/>).
/// </summary>
public sealed class SoundLibrary
{
    private static readonly Lazy<SoundLibrary> shared = new(CreateAll);

    public required AudioClip SnapStart { get; init; }
    public required AudioClip SnapEnd { get; init; }
    public required IReadOnlyList<AudioClip> BreakWood { get; init; }
    public required IReadOnlyList<AudioClip> BreakIron { get; init; }
    public required IReadOnlyList<AudioClip> Go { get; init; }
    public required IReadOnlyList<AudioClip> Win { get; init; }
    public required IReadOnlyList<AudioClip> Coin { get; init; }
    public required AudioClip Error { get; init; }
    public required AudioClip Destroy { get; init; }
    public required AudioClip ButtonClick { get; init; }
    public required AudioClip Swap { get; init; }
    public required AudioClip Timer { get; init; }
    public required AudioClip BattleStart { get; init; }
    public required AudioClip BattleLose { get; init; }
    public required IReadOnlyList<AudioClip> Music { get; init; }

    /// <summary>The clips made once for this process; every game plays them, none writes them.</summary>
    public static SoundLibrary Shared => shared.Value;

    /// <summary>Every clip, effects first, then the music loops.</summary>
    public IEnumerable<AudioClip> All =>
    [
        SnapStart, SnapEnd, .. BreakWood, .. BreakIron, .. Go, .. Win, .. Coin, Error, Destroy, ButtonClick, Swap,
        Timer, BattleStart, BattleLose, .. Music,
    ];

    // MIDI note numbers used below.
    private const int C2 = 36, D2 = 38, E2 = 40, F2 = 41, G2 = 43, A2 = 45;
    private const int G4 = 67, A4 = 69, C5 = 72, D5 = 74, E5 = 76, G5 = 79, A5 = 81, B5 = 83;
    private const int C6 = 84, D6 = 86, E6 = 88, FS4 = 66, F4 = 65, E4 = 64, FS5 = 78;

    /// <summary>Makes a fresh set of every clip.</summary>
    public static SoundLibrary CreateAll() => new()
    {
        SnapStart = SoundSynth.Click("snap_start", 820, decay: 0.03, brightness: 0.35, seed: 11),
        SnapEnd = SoundSynth.Click("snap_end", 1650, decay: 0.018, brightness: 0.9, seed: 12),
        BreakWood =
        [
            SoundSynth.WoodCrack("break_wood_1", seed: 21),
            SoundSynth.WoodCrack("break_wood_2", seed: 22, crackHz: 1800, thumpHz: 80),
        ],
        BreakIron =
        [
            SoundSynth.MetalClang("break_iron_1", 310, seed: 31),
            SoundSynth.MetalClang("break_iron_2", 365, seed: 32),
        ],
        Go = [SoundSynth.RisingChime("go", 300, 3200, [G5, D6])],
        Win =
        [
            SoundSynth.Arpeggio("win_1", [C5, E5, G5, C6]),
            SoundSynth.Arpeggio("win_2", [D5, FS5, A5, D6]),
        ],
        Coin =
        [
            SoundSynth.Ping("coin_1", B5, E6),
            SoundSynth.Ping("coin_2", A5, D6, gap: 0.065),
        ],
        Error = SoundSynth.Buzz("error", 150),
        Destroy = SoundSynth.Crunch("destroy_beam", seed: 41),
        ButtonClick = SoundSynth.Click("button_click", 1250, decay: 0.012, brightness: 0.6, seed: 13),
        Swap = SoundSynth.Slide("swap", 480, 900),
        Timer = SoundSynth.Click("timer_tick", 2300, decay: 0.01, brightness: 1.0, seed: 14),
        BattleStart = SoundSynth.Melody("battle_start", [G4, C5, E5, G5], [0.11, 0.11, 0.11, 0.55]),
        BattleLose = SoundSynth.Melody("battle_lose", [G4, FS4, F4, E4], [0.24, 0.24, 0.24, 0.8], harmonics: 4,
            vibrato: 0.012),
        Music =
        [
            // I - vi - IV - V in C, gentle and bright.
            SoundSynth.MusicLoop("music_1", 100,
            [
                new(C2, 60, 64, 67, 72), new(A2, 57, 60, 64, 69), new(F2, 53, 57, 60, 65), new(G2, 55, 59, 62, 67),
            ], [0, 2, 1, 2, 3, 2, 1, 2], seed: 51),
            // ii7 - V - Imaj7 - vi, slower and softer.
            SoundSynth.MusicLoop("music_2", 88,
            [
                new(D2, 62, 65, 69, 72), new(G2, 62, 67, 71, 74), new(C2, 60, 64, 67, 71), new(A2, 60, 64, 69, 72),
            ], [0, 1, 2, 3, 2, 1, -1, 1], seed: 52),
            // IV - V - iii - vi, then lifted an octave and home to I before it turns again.
            SoundSynth.MusicLoop("music_3", 112,
            [
                new(F2, 65, 69, 72), new(G2, 67, 71, 74), new(E2, 64, 67, 71), new(A2, 64, 69, 72),
                new(F2, 77, 81, 84), new(G2, 79, 83, 86), new(C2, 72, 76, 79), new(C2, 76, 79, 84),
            ], [0, 1, 2, 1, 0, 2, 1, -1], seed: 53),
        ],
    };
}
