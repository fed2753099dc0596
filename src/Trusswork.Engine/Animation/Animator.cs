namespace Trusswork.Engine.Animation;

/// <summary>One named state of an <see cref="Animator"/>: how long it lasts and what follows it.</summary>
public sealed class AnimatorState(string name, float length, bool loop)
{
    internal readonly List<(float Time, Action Action)> events = [];

    public string Name { get; } = name;

    /// <summary>Seconds at speed 1; never below a millisecond, so a state always advances.</summary>
    public float Length { get; } = Math.Max(length, 1e-3f);

    public bool Loop { get; } = loop;

    /// <summary>The state that follows when a one-shot state ends; null holds the last pose.</summary>
    public string? Next { get; set; }

    /// <summary>Picks the following state from the parameters when a one-shot state ends; wins over <see cref="Next"/>.</summary>
    public Func<Animator, string?>? ChooseNext { get; set; }
}

/// <summary>
/// Plays named states one at a time at a speed, holds integer, float and bool parameters, runs events at
/// times within a state, and reports each time a state reaches its end (every lap of a looping one).
/// Renderers read <see cref="CurrentState"/> and <see cref="NormalizedTime"/> to pose what they draw.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, AnimatorState> states = [];
    private readonly Dictionary<string, int> ints = [];
    private readonly Dictionary<string, float> floats = [];
    private readonly Dictionary<string, bool> bools = [];
    private string? defaultState;
    private AnimatorState? current;

    public float speed { get; set; } = 1f;

    /// <summary>Runs on real time, for interfaces that move while play is paused.</summary>
    public bool UseUnscaledTime { get; set; }

    public string? CurrentState => current?.Name;

    /// <summary>Seconds into the current state (at speed 1, this lap).</summary>
    public float StateTime { get; private set; }

    /// <summary>0..1 through the current state.</summary>
    public float NormalizedTime => current == null ? 0f : Math.Clamp(StateTime / current.Length, 0f, 1f);

    /// <summary>A one-shot state reached its end and nothing follows it.</summary>
    public bool IsFinished { get; private set; }

    /// <summary>Raised with the state's name when it reaches its end.</summary>
    public event Action<string>? StateEnded;

    /// <summary>Adds a state; the first one added plays when the animator starts unless another was asked for.</summary>
    public AnimatorState AddState(string name, float length, bool loop = false)
    {
        var state = new AnimatorState(name, length, loop);
        states[name] = state;
        defaultState ??= name;
        return state;
    }

    public bool HasState(string name) => states.ContainsKey(name);

    /// <summary>Runs <paramref name="action"/> each time <paramref name="state"/> passes <paramref name="time"/> seconds.</summary>
    public void AddEvent(string state, float time, Action action)
    {
        if (!states.TryGetValue(state, out var s))
            throw new ArgumentException($"Animator on '{Name}' has no state '{state}'.", nameof(state));
        s.events.Add((Math.Clamp(time, 0f, s.Length), action));
    }

    /// <summary>Starts <paramref name="state"/> from the beginning (or from <paramref name="normalizedTime"/>).</summary>
    public void Play(string state, float normalizedTime = 0f)
    {
        if (!states.TryGetValue(state, out var s))
        {
            Log.Warn($"Animator on '{Name}' has no state '{state}'.");
            return;
        }
        current = s;
        StateTime = Math.Clamp(normalizedTime, 0f, 1f) * s.Length;
        IsFinished = false;
    }

    public void SetInteger(string name, int value) => ints[name] = value;
    public int GetInteger(string name) => ints.GetValueOrDefault(name);
    public void SetFloat(string name, float value) => floats[name] = value;
    public float GetFloat(string name) => floats.GetValueOrDefault(name);
    public void SetBool(string name, bool value) => bools[name] = value;
    public bool GetBool(string name) => bools.GetValueOrDefault(name);

    protected internal override void Start()
    {
        if (current == null && defaultState != null)
            Play(defaultState);
    }

    protected internal override void Update()
    {
        if (current == null || IsFinished)
            return;
        var dt = (UseUnscaledTime ? Runtime.Clock.UnscaledDeltaTime : Runtime.Clock.DeltaTime) * Math.Max(0f, speed);
        Advance(dt);
    }

    private void Advance(float dt)
    {
        // A long frame may pass several ends; each is reported, but a runaway loop is not.
        for (var guard = 0; guard < 64 && current != null && !IsFinished; guard++)
        {
            var state = current;
            var from = StateTime;
            var to = from + dt;
            if (to < state.Length)
            {
                FireEvents(state, from, to, false);
                StateTime = to;
                return;
            }
            FireEvents(state, from, state.Length, true);
            dt = to - state.Length;
            StateTime = state.Length;
            StateEnded?.Invoke(state.Name);
            if (current != state || StateTime != state.Length)
                return; // a listener started a state; it runs from the next frame
            if (state.Loop)
            {
                StateTime = 0f;
                continue;
            }
            var next = state.ChooseNext?.Invoke(this) ?? state.Next;
            if (next != null && states.ContainsKey(next))
            {
                Play(next);
                continue;
            }
            IsFinished = true;
        }
    }

    /// <summary>Runs the events in [from, to), or [from, to] at the end of the state.</summary>
    private static void FireEvents(AnimatorState state, float from, float to, bool toEnd)
    {
        foreach (var (time, action) in state.events.ToArray())
        {
            if (time >= from && (time < to || (toEnd && time <= to)))
                action();
        }
    }
}
