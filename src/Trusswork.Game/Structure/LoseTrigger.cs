using Trusswork.Engine;
using Trusswork.Engine.Physics;
using Trusswork.Game.Core;

namespace Trusswork.Game.Structure;

/// <summary>
/// A zone the level's bodies must not reach: the game controller fails a running main level, counts it as the
/// goal in the fall mode, and ends a bonus level's coin rain. Pieces of the structure itself do not count: a
/// loose beam falling in neither fails a bridge nor wins a fall level.
/// </summary>
public sealed class LoseTrigger : GameBehaviour, ITriggerHandler
{
    public void OnTriggerEnter(Collider other)
    {
        if (IsStructure(other.AttachedRigidbody?.SceneObject ?? other.SceneObject))
            return;
        Game.GameController.GameOver();
    }

    public void OnTriggerExit(Collider other)
    {
    }

    public static bool IsStructure(SceneObject obj) =>
        obj.GetComponent<Beam>() != null || obj.GetComponent<PointBase>() != null;
}
