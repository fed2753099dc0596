using Trusswork.Engine;
using Trusswork.Engine.Physics;
using Trusswork.Game.Core;

namespace Trusswork.Game.Structure;

/// <summary>
/// A zone a level's bodies must not reach: the game controller fails a running main level, and counts it as
/// the goal in the fall mode. Only the level's own bodies (loads and decks) count; a loose beam falling in
/// neither fails a bridge nor wins a fall level.
/// </summary>
public sealed class LoseTrigger : Behaviour, ITriggerHandler
{
    public void OnTriggerEnter(Collider other)
    {
        if (other.attachedRigidbody?.GetComponent<LvlObj>() == null)
            return;
        GameController.Instance.GameOver();
    }

    public void OnTriggerExit(Collider other)
    {
    }
}
