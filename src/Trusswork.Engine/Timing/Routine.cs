using System.Collections;

namespace Trusswork.Engine;

/// <summary>Yield this to wait scaled seconds.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield this to wait real seconds, unaffected by the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield this to resume after LateUpdate, at the end of the current frame.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Yield this to resume when the condition holds, checked once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>
/// An iterator advanced by the scheduler. Yield null for the next frame, a wait object, another
/// routine or a nested iterator (run to its end first).
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> stack = new();

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    public Behaviour Owner { get; }
    public bool IsDone { get; private set; }

    internal float WaitUntilScaled = float.NegativeInfinity;
    internal float WaitUntilReal = float.NegativeInfinity;
    internal bool WaitingEndOfFrame;
    internal Routine? WaitingFor;
    internal Func<bool>? WaitingCondition;
    internal int LastAdvancedFrame = -1;

    internal void Stop() => IsDone = true;

    internal bool IsWaiting(GameClock clock)
    {
        if (clock.Time < WaitUntilScaled || clock.UnscaledTime < WaitUntilReal)
            return true;
        if (WaitingFor is { IsDone: false })
            return true;
        if (WaitingCondition != null && !WaitingCondition())
            return true;
        return false;
    }

    /// <summary>Advances one step; returns false when finished.</summary>
    internal bool Advance(GameClock clock)
    {
        LastAdvancedFrame = clock.FrameCount;
        WaitingEndOfFrame = false;
        WaitingFor = null;
        WaitingCondition = null;
        while (stack.Count > 0 && !IsDone)
        {
            var top = stack.Peek();
            if (!top.MoveNext())
            {
                stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return true;
                case WaitForSeconds w:
                    WaitUntilScaled = clock.Time + w.Seconds;
                    return true;
                case WaitForSecondsRealtime w:
                    WaitUntilReal = clock.UnscaledTime + w.Seconds;
                    return true;
                case WaitForEndOfFrame:
                    WaitingEndOfFrame = true;
                    return true;
                case WaitUntil w:
                    WaitingCondition = w.Condition;
                    if (!w.Condition())
                        return true;
                    WaitingCondition = null;
                    continue;
                case Routine r:
                    WaitingFor = r;
                    return true;
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                default:
                    return true;
            }
        }
        IsDone = true;
        return false;
    }
}
