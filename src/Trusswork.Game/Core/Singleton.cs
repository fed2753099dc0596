namespace Trusswork.Game.Core;

/// <summary>
/// Base of every controller: one T per game, which the game's <see cref="TrussworkGame.Get{T}"/> finds in the active
/// scene on first use or creates on a new scene object (for example <c>Game.DrawControl</c>). Never null.
/// </summary>
public abstract class Singleton<T> : GameBehaviour where T : Singleton<T>, new()
{
}
