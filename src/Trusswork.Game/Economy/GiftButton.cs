using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.UI;
using Trusswork.Game.Core;

namespace Trusswork.Game.Economy;

/// <summary>A gift box of the gift panel: it wobbles while it may be opened, and opens once.</summary>
public sealed class GiftButton : GameBehaviour
{
    /// <summary>The box has been opened.</summary>
    public bool isPlayed;

    /// <summary>The closed box and the opened one.</summary>
    public SceneObject? closedFace;
    public SceneObject? openedFace;

    /// <summary>The closed box's picture, which shakes.</summary>
    public Image? boxIcon;

    public GiftControl gifts = null!;

    /// <summary>The box's place in the row, which sets its own rhythm.</summary>
    public int index;

    private bool frozen;
    private float openedAt = -1f;

    public void OnClick() => gifts.OnClickItem(this);

    /// <summary>Opens the box: its lid flies and what it held shows.</summary>
    public void OpenAnim()
    {
        isPlayed = true;
        closedFace?.SetActive(false);
        openedFace?.SetActive(true);
        openedAt = Runtime.Clock.UnscaledTime;
    }

    /// <summary>Closed again, for a new gift.</summary>
    public void Close()
    {
        isPlayed = false;
        frozen = false;
        closedFace?.SetActive(true);
        openedFace?.SetActive(false);
    }

    /// <summary>A box not opened stands still until another may be opened.</summary>
    public void StopAnimator() => frozen = !isPlayed;

    public void ResumeAnimtor() => frozen = false;

    /// <summary>The box wobbles (not opened, not frozen).</summary>
    public bool IsMoving => !isPlayed && !frozen;

    private static float Frac(float x) => x - MathF.Floor(x);

    protected override void LateUpdate()
    {
        var rect = GetComponent<RectTransform>();
        if (rect == null)
            return;
        var t = Runtime.Clock.UnscaledTime;
        if (isPlayed)
        {
            // A pop on opening, settling at rest.
            var k = Math.Clamp((t - openedAt) / 0.35f, 0f, 1f);
            rect.DrawScale = 1f + 0.25f * MathF.Sin(k * MathF.PI);
            rect.DrawOffset = Vector2.Zero;
            return;
        }
        rect.DrawScale = 1f;
        // A shake and a hop every second or so, each box in its own time.
        var phase = Frac(t * 0.8f + index * 0.33f);
        var burst = frozen || phase > 0.3f ? 0f : MathF.Sin(phase / 0.3f * MathF.PI);
        if (boxIcon != null)
            boxIcon.Rotation = burst * 9f * MathF.Sin(t * 28f);
        rect.DrawOffset = new Vector2(0, -22f * burst);
    }
}

/// <summary>The label over an opened box: what it held, "+{0}".</summary>
public sealed class Gift : GameBehaviour
{
    public Text? valueTxt;

    public void Init(int value)
    {
        if (valueTxt != null)
            valueTxt.Value = "+" + value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        SceneObject.SetActive(true);
    }
}
