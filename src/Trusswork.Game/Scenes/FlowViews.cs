using Trusswork.Engine;
using Trusswork.Engine.UI;
using Trusswork.Game.Core;
using Trusswork.Game.Flow;

namespace Trusswork.Game.Scenes;

/// <summary>
/// Shows the main view while no level is being played and the gameplay view otherwise, following the game
/// status; the Go control only while building. Stands in for the view controller until it lands.
/// </summary>
public sealed class FlowViews : Behaviour
{
    public RectTransform? mainView;
    public RectTransform? gameplayView;
    public Button? goButton;
    public Text? levelTxt;
    public Text? menuLevelTxt;
    public LevelIndicatorView? indicator;

    private GameStatusEnum? shown;

    protected override void Start() => Apply();

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        var status = GameStatus.status;
        if (shown == status)
            return;
        shown = status;
        var onMenu = status == GameStatusEnum.NONE;
        mainView?.SceneObject.SetActive(onMenu);
        gameplayView?.SceneObject.SetActive(!onMenu);
        goButton?.SceneObject.SetActive(status == GameStatusEnum.PLAYING);
        if (onMenu)
            indicator?.Refresh(LevelCounter.Counter);
        var label = Services.MonetisationSdk.Instance.Translate("Generic.Level") + " " + LevelCounter.LevelNumber;
        if (levelTxt != null)
            levelTxt.Value = label;
        if (menuLevelTxt != null)
            menuLevelTxt.Value = label;
    }
}
