namespace Trusswork.Engine.UI;

/// <summary>
/// Marks the control that the back key (Esc, a phone's back button) presses while it is the front-most one a
/// finger could reach: a panel's close cross, a screen's way home.
/// </summary>
public sealed class BackButton : Component
{
}
