using Trusswork.Game.Core;

namespace Trusswork.Game.Services;

/// <summary>
/// Whether this is the very first start after installation. Decided when created, so it must be created
/// before anything asks it: the stored key is overwritten at once.
/// </summary>
public sealed class FirstLoadEvent : Singleton<FirstLoadEvent>
{
    public const string KEY = "FIRST_LOAD";

    public bool isFirstLoad;

    protected override void Awake()
    {
        isFirstLoad = Runtime.Store.GetInt(KEY) == 0;
        Runtime.Store.SetInt(KEY, 1);
    }

    /// <summary>Runs <paramref name="action"/> at once on the first start; otherwise does nothing.</summary>
    public void FirstLoad(Action action)
    {
        if (isFirstLoad)
            action();
    }

    /// <summary>Runs <paramref name="action"/> at once on every start but the first.</summary>
    public void NotFirstLoad(Action action)
    {
        if (!isFirstLoad)
            action();
    }
}
