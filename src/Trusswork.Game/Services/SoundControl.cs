using Trusswork.Engine;
using Trusswork.Engine.Audio;
using Trusswork.Engine.UI;
using Trusswork.Game.Core;
using Trusswork.Game.Structure;

namespace Trusswork.Game.Services;

/// <summary>
/// The game's sound effects through a small pool of sources. A forced sound always plays, cutting off a
/// random busy source when none is idle; any other sound is dropped then. Nothing plays while the player
/// has switched effects off.
/// </summary>
public sealed class SoundControl : Singleton<SoundControl>
{
    /// <summary>Least gap between two beam-break sounds.</summary>
    public const float BREAK_DELAY = 0.1f;

    /// <summary>Sources made when the scene gives none.</summary>
    public const int POOL_SIZE = 6;

    public List<AudioSource> audioSources = [];

    public List<AudioClip> breakWoodClip = [];

    /// <summary>Break sounds of iron and super beams.</summary>
    public List<AudioClip> breadIronClip = [];

    public List<AudioClip> goClip = [];
    public List<AudioClip> winClip = [];
    public List<AudioClip> coin = [];
    public AudioClip? errorClip;
    public AudioClip? destroyClip;
    public AudioClip? buttonClick;
    public AudioClip? snapStart;
    public AudioClip? snapEnd;
    public AudioClip? battleStart;
    public AudioClip? battleLose;
    public AudioClip? swapSound;
    public AudioClip? timerSound;

    /// <summary>Buttons that <see cref="AddListenerToAllBtn"/> gives a click sound.</summary>
    public List<Button> buttons = [];

    /// <summary>Real seconds since start-up before which no break sound plays.</summary>
    public float lastBreakTime;

    private readonly HashSet<Button> clicking = [];

    /// <summary>Picks the clip of a list and the source to interrupt; tests may seed it.</summary>
    internal Random random = new();

    protected override void Awake()
    {
        if (audioSources.Count == 0)
        {
            for (var i = 0; i < POOL_SIZE; i++)
            {
                var obj = new SceneObject($"Sfx {i}", SceneObject.Scene);
                obj.Transform.SetParent(Transform, false);
                audioSources.Add(obj.AddComponent<AudioSource>());
            }
        }
        UseClips(SoundLibrary.Shared, onlyMissing: true);
    }

    /// <summary>Takes the clips of <paramref name="library"/>; with <paramref name="onlyMissing"/>, keeps those already set.</summary>
    public void UseClips(SoundLibrary library, bool onlyMissing = false)
    {
        static void Fill(List<AudioClip> list, IReadOnlyList<AudioClip> clips, bool onlyMissing)
        {
            if (onlyMissing && list.Count > 0)
                return;
            list.Clear();
            list.AddRange(clips);
        }
        AudioClip Pick(AudioClip? current, AudioClip clip) => onlyMissing && current != null ? current : clip;

        Fill(breakWoodClip, library.BreakWood, onlyMissing);
        Fill(breadIronClip, library.BreakIron, onlyMissing);
        Fill(goClip, library.Go, onlyMissing);
        Fill(winClip, library.Win, onlyMissing);
        Fill(coin, library.Coin, onlyMissing);
        errorClip = Pick(errorClip, library.Error);
        destroyClip = Pick(destroyClip, library.Destroy);
        buttonClick = Pick(buttonClick, library.ButtonClick);
        snapStart = Pick(snapStart, library.SnapStart);
        snapEnd = Pick(snapEnd, library.SnapEnd);
        battleStart = Pick(battleStart, library.BattleStart);
        battleLose = Pick(battleLose, library.BattleLose);
        swapSound = Pick(swapSound, library.Swap);
        timerSound = Pick(timerSound, library.Timer);
    }

    public void Snap(bool isStart) => PlaySound(isStart ? snapStart : snapEnd, 1f, true);

    /// <summary>A beam gives way; at most one break sound per <see cref="BREAK_DELAY"/>, and never at the cost of another sound.</summary>
    public void Break(BeamType beamType)
    {
        var now = Runtime.Clock.RealtimeSinceStartup;
        if (lastBreakTime >= now)
            return;
        lastBreakTime = now + BREAK_DELAY;
        PlaySound(RandomOf(beamType == BeamType.WOOD ? breakWoodClip : breadIronClip), 1f, false);
    }

    public void Go() => PlaySound(RandomOf(goClip), 0.2f, true);
    public void WinSound() => PlaySound(RandomOf(winClip), 0.5f, true);
    public void DestroyBeam() => PlaySound(destroyClip, 1f, true);
    public void ErrorSoundFx() => PlaySound(errorClip, 1f, true);
    public void CoinSound() => PlaySound(RandomOf(coin), 0.5f, true);
    public void ButtonClickSound() => PlaySound(buttonClick, 1f, true);
    public void Swap() => PlaySound(swapSound, 1f, true);
    public void BattleStart() => PlaySound(battleStart, 1f, true);
    public void BattleLose() => PlaySound(battleLose, 1f, true);
    public void BattleTimer() => PlaySound(timerSound, 0.5f, true);

    /// <summary>
    /// Plays <paramref name="audioClip"/> on the first idle source. With none idle, a forced sound cuts off
    /// a random source and any other is dropped.
    /// </summary>
    public void PlaySound(AudioClip? audioClip, float volume, bool force)
    {
        if (!A.CanSoundFX() || audioClip == null)
            return;
        var source = GetAudioSource();
        if (source == null)
        {
            if (!force)
                return;
            var usable = audioSources.Where(s => s is { IsDestroyed: false, IsActiveAndEnabled: true }).ToList();
            if (usable.Count == 0)
                return;
            source = usable[random.Next(usable.Count)];
        }
        source.volume = volume * A.SoundFxVolume();
        source.clip = audioClip;
        source.loop = false;
        source.Play();
    }

    /// <summary>The first source of the pool, in order, that is not playing; null when all are busy.</summary>
    public AudioSource? GetAudioSource() =>
        audioSources.FirstOrDefault(s => s is { IsDestroyed: false, IsActiveAndEnabled: true } && !s.isPlaying);

    /// <summary>Gives every button of <see cref="buttons"/> the click sound; a button is given it once.</summary>
    public void AddListenerToAllBtn()
    {
        foreach (var button in buttons)
        {
            if (button != null && clicking.Add(button))
                button.OnClick += () => PlaySound(buttonClick, 1f, true);
        }
    }

    private AudioClip? RandomOf(List<AudioClip> clips) => clips.Count == 0 ? null : clips[random.Next(clips.Count)];
}
