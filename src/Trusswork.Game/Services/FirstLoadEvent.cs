using System.Collections;
using Trusswork.Engine;
using Trusswork.Engine.Storage;
using Trusswork.Game.Core;

namespace Trusswork.Game.Services;

/// <summary>
/// Whether this is the very first start after installation. Decided when created, so it must be created
/// before anything asks it.
/// </summary>
/// <remarks>
/// The first start's set-up (the starter coins and super beams, the first skins, the first section, the league, ...)
/// and the mark that it was done are one batch of the store, from this object's creation to the end of the first
/// frame: a game killed in between starts afresh, never with the mark and without the gifts, nor with them twice.
/// </remarks>
public sealed class FirstLoadEvent : Singleton<FirstLoadEvent>
{
    public const string KEY = "FIRST_LOAD";

    public bool isFirstLoad;

    private KeyValueStore.BatchScope? setUp;

    protected override void Awake()
    {
        var store = Runtime.Store;
        isFirstLoad = store.GetInt(KEY) == 0;
        if (isFirstLoad)
        {
            setUp = store.BeginBatch();
            StartCoroutine(EndSetUp());
        }
        store.SetInt(KEY, 1);
    }

    // Every controller has been created and started by the end of the first frame.
    private IEnumerator EndSetUp()
    {
        yield return WaitForEndOfFrame.Instance;
        var scope = setUp;
        setUp = null;
        scope?.Complete();
        scope?.Dispose();
    }

    protected override void OnDestroy()
    {
        // A scene gone before its first frame ended wrote nothing of the set-up.
        setUp?.Dispose();
        setUp = null;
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
